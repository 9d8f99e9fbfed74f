using Dornak.Features.Attack.Scripts;
using Dornak.Features.Utils;
using Dornak.Platform;

namespace Dornak.Features.Hero;

/// <summary>
/// The hero's stats, one per stat type the hero has (built here, never authored), and how stats are shown.
/// Items, buildings, skills and pets add modifiers to these stats.
/// </summary>
public class PlayerStats : Asset
{
    public sealed class StatsMap : SerializedMap<StatType, Stat> { }

    /// <summary>One row of the hero's table: type, base value, suffix, and whether stat lists show it.</summary>
    public readonly record struct HeroStat(StatType Type, float BaseValue, string Suffix, bool Showed);

    /// <summary>The hero's stats in the order they are built (and listed). The other stat types belong to buildings, machines and items only.</summary>
    public static readonly IReadOnlyList<HeroStat> Table = new HeroStat[]
    {
        new(StatType.Attack, 10f, "", true),
        new(StatType.AttackRadius, 1.5f, "", true),
        new(StatType.Health, 100f, "", true),
        new(StatType.Defense, 0f, "", true),
        new(StatType.Speed, 400f, "", true),
        new(StatType.Regen, 0f, "", true),
        new(StatType.Crit, 0f, "%", true),
        new(StatType.AttackSpeed, 100f, "", true),
        new(StatType.CritMult, 200f, "%", true),
        new(StatType.Splash, 0f, "%", true),
        new(StatType.LifeSteal, 0f, "", true),
        new(StatType.Evasion, 0f, "%", true),
        new(StatType.Luck, 0f, "%", true),
        new(StatType.WoodPerHit, 0f, "%", true),
        new(StatType.StonePerHit, 0f, "%", true),
        new(StatType.GoldIncome, 0f, "", true),
        new(StatType.WoodDamage, 0f, "", true),
        new(StatType.StoneDamage, 0f, "", true),
        new(StatType.GoldDrop, 100f, "%", true),
        new(StatType.WoodDrop, 100f, "%", true),
        new(StatType.StoneDrop, 100f, "%", true),
        new(StatType.CounterAttack, 0f, "", true),
        new(StatType.ReturnDamage, 0f, "", true),
        new(StatType.MeleeResistance, 0f, "", true),
        new(StatType.RangeResistance, 0f, "", true),
        new(StatType.HealthPerKill, 0f, "", true),
        new(StatType.HealthPerMine, 0f, "", true),
        new(StatType.SplashChance, 25f, "%", true),
        new(StatType.LifeSteelChance, 25f, "%", true),
        new(StatType.FishingSkill, 0f, "", true),
        new(StatType.ResourceAggroRadius, 2f, "", false),
        new(StatType.EnemyAggroRadius, 2f, "", false),
        new(StatType.KnockStrength, 0f, "", false),
    };

    public StatsMap stats = new();
    /// <summary>Display data of the hero's and items' stats.</summary>
    [Authored] public StatsData statsData = new();
    /// <summary>Display data of the war machines' stats.</summary>
    [Authored] public StatsData warMachinesStatsData = new();

    private readonly HashSet<StatType> _warnedAbsent = new();

    public PlayerStats()
    {
        foreach (var row in Table)
            stats[row.Type] = new Stat(row.Type.ToString(), row.Type, row.BaseValue, row.Suffix, row.Showed);
    }

    /// <summary>The hero's stat of that type, or null for a type the hero has no stat of.</summary>
    public Stat? this[StatType type] => stats.TryGetValue(type, out var s) ? s : null;

    /// <summary>Whether the hero has that stat and stat lists show it; false for a type the hero lacks.</summary>
    public bool IsShown(StatType type) => this[type] is { showed: true };

    /// <summary>The stats lists show, in table order.</summary>
    public IEnumerable<Stat> ShownStats()
    {
        foreach (var row in Table)
            if (stats.TryGetValue(row.Type, out var s) && s.showed) yield return s;
    }

    /// <summary>
    /// Adds a modifier to the hero's stat of its type. Items may carry stats the hero has no entry for
    /// (<c>Bash</c>, <c>StrongHit</c>...): such a modifier counts for nothing on the hero, and that is said
    /// once per type in the log rather than stopping the equip.
    /// </summary>
    public bool AddModifier(IStatModifier mod)
    {
        if (stats.TryGetValue(mod.StatType, out var stat))
        {
            stat.AddModifier(mod);
            return true;
        }
        if (_warnedAbsent.Add(mod.StatType))
            Log.Warning($"PlayerStats: the hero has no {mod.StatType} stat; a modifier of it from '{mod.SourceName}' is ignored");
        return false;
    }

    /// <summary>Takes a modifier off the hero's stat of its type; nothing for a type the hero lacks.</summary>
    public bool RemoveModifier(IStatModifier mod)
    {
        if (!stats.TryGetValue(mod.StatType, out var stat)) return false;
        stat.RemoveModifier(mod);
        return true;
    }

    /// <summary>Every stat drops all its modifiers and recomputes.</summary>
    public void RemoveAllModifiers()
    {
        foreach (var s in stats.Values) s.RemoveAllModifiers();
    }

    /// <summary>Every stat drops the modifiers whose source is <paramref name="source"/>.</summary>
    public void RemoveModifiersFromSource(object source)
    {
        foreach (var s in stats.Values) s.RemoveAllModifiersFromSource(source);
    }

    /// <summary>Every stat drops all listeners of its value-changed event.</summary>
    public void RemoveAllSubscriptions()
    {
        foreach (var s in stats.Values) s.RemoveSubscriptions();
    }
}
