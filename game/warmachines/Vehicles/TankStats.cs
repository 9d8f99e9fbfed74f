/*
 * Keeps a war machine's numbers in one dictionary keyed by StatType. Callers either take a Stat to
 * put modifiers on it, as the yard does for splash with itself as the source, or read its current
 * value as a plain number. Modifiers are later taken off by handing over that same source object.
 * A small state holder beside the table keeps the machine's StateType for whoever reads it.
 */
using Dornak.Features.Attack.Scripts;
using Dornak.Features.StateMachine.Scripts;
using Dornak.Features.Utils;

namespace Dornak.Features.WarMachines;

/// <summary>The war machine's stat table: eleven stats with their base values, as every machine starts.</summary>
public sealed class TankStats
{
    public readonly Dictionary<StatType, Stat> stats = new()
    {
        [StatType.Speed] = new Stat(nameof(StatType.Speed), StatType.Speed, 1000f, true),
        [StatType.Attack] = new Stat(nameof(StatType.Attack), StatType.Attack, 15f, true),
        [StatType.Health] = new Stat(nameof(StatType.Health), StatType.Health, 600f, true),
        [StatType.AttackSpeed] = new Stat(nameof(StatType.AttackSpeed), StatType.AttackSpeed, 250f, true),
        [StatType.AttackRadius] = new Stat(nameof(StatType.AttackRadius), StatType.AttackRadius, 8f, false),
        [StatType.Crit] = new Stat(nameof(StatType.Crit), StatType.Crit, 0f, "%", true),
        [StatType.CritMult] = new Stat(nameof(StatType.CritMult), StatType.CritMult, 200f, true),
        [StatType.Defense] = new Stat(nameof(StatType.Defense), StatType.Defense, 0f, "%", true),
        [StatType.Splash] = new Stat(nameof(StatType.Splash), StatType.Splash, 0f, "%", true),
        [StatType.ReturnDamage] = new Stat(nameof(StatType.ReturnDamage), StatType.ReturnDamage, 0f, "%", true),
        [StatType.Regen] = new Stat(nameof(StatType.Regen), StatType.Regen, 0f, true),
    };

    /// <summary>
    /// Throws KeyNotFoundException for a StatType that has no entry in the table, and so does
    /// Value; neither adds a missing stat.
    /// </summary>
    public Stat this[StatType type] => stats[type];

    public float Value(StatType type) => stats[type].Value;

    /// <summary>Takes off every modifier <paramref name="source"/> put on any stat.</summary>
    public void ClearAllModifiersFromSource(object source)
    {
        foreach (var stat in stats.Values) stat.RemoveAllModifiersFromSource(source);
    }
}

/// <summary>The machine's state as the stage modes read it: only ever stored, never run.</summary>
public sealed class TankStateController : IStateController
{
    public StateType currentState = StateType.Attack;

    public StateType CurrentState
    {
        get => currentState;
        set => currentState = value;
    }

    /// <summary>
    /// Leaves the state as it is: only assigning CurrentState or the field changes what readers
    /// see.
    /// </summary>
    public void ChangeState(StateType newState) { }
}
