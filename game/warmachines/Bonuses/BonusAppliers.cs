using Dornak.Features.Attack.Scripts;
using Dornak.Features.Bot.Scripts;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Utils.Balance;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;

namespace Dornak.Features.WarMachines;

/// <summary>
/// An effect put on the driven machine and later taken off again: a stat modifier, a heal, an extra gun, bullet
/// rebounds or a currency credit. The same effects serve the pickups of a stage and the level bonuses a player picks.
/// </summary>
[ContentType]
public interface IBonusApplier
{
    /// <summary>Starts the effect on the machine; <paramref name="level"/> is the stage number, which no effect reads.</summary>
    void Apply(TankController machine, int level);

    /// <summary>Ends what <see cref="Apply"/> started (a currency credit stays).</summary>
    void Disapply(TankController machine);
}

/// <summary>A stat modifier on the machine's stat of the modifier's type.</summary>
public sealed class ModifierBonus : IBonusApplier
{
    [Authored] public StatModifier modifier = new();

    public void Apply(TankController machine, int level)
    {
        if (machine.stats.stats.TryGetValue(modifier.statType, out var stat)) stat.AddModifier(modifier);
    }

    public void Disapply(TankController machine)
    {
        if (machine.stats.stats.TryGetValue(modifier.statType, out var stat)) stat.RemoveModifier(modifier);
    }
}

/// <summary>
/// Heals a share of the machine's health; taking it off deals the same share back through the machine's defence,
/// which can finish a machine that has been hit since. A stage pickup's heal is meant to stay for the stage.
/// </summary>
public sealed class HealBonus : IBonusApplier
{
    [Authored] public float percent = 0.2f;

    public void Apply(TankController machine, int level) =>
        machine.ApplyDamage(-(percent * machine.stats.Value(StatType.Health)), DamageType.Poison, null);

    public void Disapply(TankController machine) =>
        machine.ApplyDamage(percent * machine.stats.Value(StatType.Health), DamageType.Poison, null);
}

/// <summary>An extra gun on the turret, firing at <see cref="damageMultiplier"/> of the machine's attack.</summary>
public sealed class ShootSourceBonus : IBonusApplier
{
    [Authored] public float damageMultiplier = 0.4f;

    public void Apply(TankController machine, int level) => machine.AddShootSource(damageMultiplier);

    public void Disapply(TankController machine) => machine.RemoveShootSource(damageMultiplier);
}

/// <summary>Bullets bounce on to <see cref="times"/> more enemies, each bounce at <see cref="damageMultiplier"/>.</summary>
public sealed class BulletReboundBonus : IBonusApplier
{
    [Authored] public int times = 1;
    [Authored] public float damageMultiplier = 0.5f;

    public void Apply(TankController machine, int level) => machine.AddBulletRebound(times, damageMultiplier);

    public void Disapply(TankController machine) => machine.RemoveBulletRebound(times);
}

/// <summary>
/// Credits <see cref="cost"/> times the bonus-stage multiplier of the campaign counter (counter + 1) and the global
/// income multiplier. Taking it off takes nothing back.
/// </summary>
public sealed class CurrenciesBonus : IBonusApplier
{
    public const string Reason = "WarMachines Bonus";

    [Authored] public Cost cost = new();

    /// <summary>What <see cref="Apply"/> credits at campaign counter <paramref name="campaignLevel"/>.</summary>
    public Cost Reward(int campaignLevel) =>
        cost * (WMBalance.GetStageMultiplier(0, true, campaignLevel) * IncomeHelper.gameScale);

    public void Apply(TankController machine, int level)
    {
        var counter = Service<StartLevelWindow>.Get() is { IsAlive: true, currentLevel: { } c } ? c.Value : 0;
        ResourcesData.Current?.Add(Reward(counter), Reason);
    }

    public void Disapply(TankController machine) { }
}
