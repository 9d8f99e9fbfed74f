/*
 * Checks the stat table that a new PlayerStats builds: which stats it holds and in what order,
 * their base values and suffixes, which ones are listed, and how modifiers are added and taken
 * off. FreshValues feeds the theory one row per stat in the table, and the tests that touch the
 * table build their own PlayerStats, so modifiers do not carry over through the instance. The
 * Warnings helper listens to the shared log while a test counts warnings, and has to be disposed
 * to stop listening.
 */
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Utils;
using Dornak.Platform;

namespace Dornak.Game.Tests.Hero;

public class PlayerStatsTests
{
    /// <summary>
    /// Registers itself with the static Log on construction and unregisters on Dispose, so it
    /// should be held in a using; otherwise it would go on collecting messages from later tests.
    /// Entries of other levels are dropped, which lets a test count warnings alone.
    /// </summary>
    private sealed class Warnings : ILogSink, IDisposable
    {
        public readonly List<string> Messages = new();
        public Warnings() => Log.AddSink(this);
        public void Write(in LogEntry entry) { if (entry.Level == LogLevel.Warning) Messages.Add(entry.Message); }
        public void Dispose() => Log.RemoveSink(this);
    }

    public static TheoryData<StatType, float, string> FreshValues()
    {
        // Holds just the stats whose base is not 0 or whose value carries a suffix. A stat left
        // out of it is expected to read 0 with an empty suffix.
        var special = new Dictionary<StatType, (float, string)>
        {
            [StatType.Attack] = (10, ""), [StatType.Health] = (100, ""), [StatType.Speed] = (400, ""),
            [StatType.AttackSpeed] = (100, ""), [StatType.CritMult] = (200, "%"), [StatType.SplashChance] = (25, "%"),
            [StatType.LifeSteelChance] = (25, "%"), [StatType.AttackRadius] = (1.5f, ""), [StatType.EnemyAggroRadius] = (2, ""),
            [StatType.ResourceAggroRadius] = (2, ""), [StatType.GoldDrop] = (100, "%"), [StatType.WoodDrop] = (100, "%"),
            [StatType.StoneDrop] = (100, "%"), [StatType.Crit] = (0, "%"), [StatType.Splash] = (0, "%"),
            [StatType.Evasion] = (0, "%"), [StatType.Luck] = (0, "%"), [StatType.WoodPerHit] = (0, "%"), [StatType.StonePerHit] = (0, "%"),
        };
        var data = new TheoryData<StatType, float, string>();
        // The 33 stats are spelled out rather than taken from the enum, because the enum also has
        // members the hero's table lacks, such as Bash, for which the indexer returns null.
        foreach (var t in new[]
                 {
                     StatType.Attack, StatType.Health, StatType.Speed, StatType.Regen, StatType.Crit, StatType.AttackSpeed, StatType.CritMult,
                     StatType.Splash, StatType.Defense, StatType.LifeSteal, StatType.Evasion, StatType.Luck, StatType.WoodPerHit,
                     StatType.StonePerHit, StatType.GoldIncome, StatType.WoodDamage, StatType.StoneDamage, StatType.GoldDrop,
                     StatType.RangeResistance, StatType.MeleeResistance, StatType.ReturnDamage, StatType.CounterAttack,
                     StatType.HealthPerKill, StatType.HealthPerMine, StatType.SplashChance, StatType.LifeSteelChance, StatType.StoneDrop,
                     StatType.WoodDrop, StatType.AttackRadius, StatType.ResourceAggroRadius, StatType.EnemyAggroRadius,
                     StatType.KnockStrength, StatType.FishingSkill,
                 })
        {
            // Regen, for example, is not in the dictionary and becomes the row (Regen, 0, ""),
            // while CritMult becomes (CritMult, 200, "%").
            var (v, suffix) = special.TryGetValue(t, out var s) ? s : (0f, "");
            data.Add(t, v, suffix);
        }
        return data;
    }

    [Theory, MemberData(nameof(FreshValues))]
    public void A_fresh_hero_reads_the_base_of_its_table(StatType type, float expected, string suffix)
    {
        var stat = new PlayerStats()[type]!;
        Assert.Equal(expected, stat.Value);
        Assert.Equal(suffix, stat.suffix);
        Assert.Equal(type.ToString(), stat.name);
    }

    [Fact]
    public void The_table_holds_33_stats_in_building_order_and_lists_show_30_of_them()
    {
        var stats = new PlayerStats();
        Assert.Equal(33, stats.stats.Count);
        // The order is observable through Keys, so moving an entry among the first five or adding
        // one after KnockStrength breaks this test even when the values stay the same.
        Assert.Equal(new[] { StatType.Attack, StatType.AttackRadius, StatType.Health, StatType.Defense, StatType.Speed },
            stats.stats.Keys.Take(5));
        Assert.Equal(StatType.KnockStrength, stats.stats.Keys.Last());
        var shown = stats.ShownStats().Select(s => s.statType).ToList();
        Assert.Equal(30, shown.Count);
        Assert.DoesNotContain(StatType.ResourceAggroRadius, shown);
        Assert.DoesNotContain(StatType.EnemyAggroRadius, shown);
        Assert.DoesNotContain(StatType.KnockStrength, shown);
        // These are valid enum members without an entry in the table. Looking one up must give
        // null and IsShown must give false, neither of them throwing.
        foreach (var absent in new[] { StatType.MineIncome, StatType.Bash, StatType.StrongHit, StatType.ShipCapacity, StatType.DefenceMineCapacity })
        {
            Assert.Null(stats[absent]);
            Assert.False(stats.IsShown(absent));
        }
    }

    [Fact]
    public void Stored_names_keep_their_spelling_and_numbers()
    {
        // Enum.Parse is case-sensitive and throws on an unknown name, so renaming a member fails
        // here, and so does inserting one ahead of these and shifting their numbers.
        Assert.Equal(30, (int)Enum.Parse<StatType>("LifeSteelChance"));
        Assert.Equal(47, (int)Enum.Parse<StatType>("DefenceMineIncome"));
        Assert.Equal(48, (int)Enum.Parse<StatType>("DefenceMineCapacity"));
        Assert.Equal(10, (int)Enum.Parse<StatType>("Defense"));
        Assert.Equal(49, Enum.GetValues<StatType>().Length);
    }

    [Fact]
    public void Removing_by_source_leaves_other_sources_and_the_bases_untouched()
    {
        var stats = new PlayerStats();
        object sword = new(), ring = new();
        stats.AddModifier(new StatModifier(StatType.Attack, 5, StatModType.Flat, sword));
        stats.AddModifier(new StatModifier(StatType.Health, 50, StatModType.PercentAdd, sword));
        stats.AddModifier(new StatModifier(StatType.Attack, 3, StatModType.Flat, ring));

        // Attack stands at 10 + 5 + 3 = 18 before this call. Taking the sword away removes its 5
        // and also its bonus on Health, a different stat, leaving 10 + 3 = 13 and 100.
        stats.RemoveModifiersFromSource(sword);

        Assert.Equal(13, stats[StatType.Attack]!.Value);
        Assert.Equal(100, stats[StatType.Health]!.Value);
        Assert.Equal(10, stats[StatType.Attack]!.baseValue);
        stats.RemoveAllModifiers();
        Assert.Equal(10, stats[StatType.Attack]!.Value);
    }

    [Fact]
    public void A_modifier_of_a_stat_the_hero_lacks_is_ignored_with_one_warning()
    {
        // Must be listening before the first modifier is added, or the warning would be missed.
        using var warnings = new Warnings();
        var stats = new PlayerStats();
        var bash = new StatModifier("Bash", "Weapon", StatType.Bash, 5, StatModType.Flat);

        Assert.False(stats.AddModifier(bash));
        // A second source for the same missing stat: the call still returns false, but the single
        // match on "Bash" below requires that neither it nor the later removal warns again.
        Assert.False(stats.AddModifier(new StatModifier("Bash", "Gloves", StatType.Bash, 2, StatModType.Flat)));
        Assert.False(stats.AddModifier(new StatModifier("StrongHit", "Weapon", StatType.StrongHit, 1, StatModType.Flat)));
        Assert.False(stats.RemoveModifier(bash));
        Assert.True(stats.AddModifier(new StatModifier("Attack", "Weapon", StatType.Attack, 1, StatModType.Flat)));

        Assert.Single(warnings.Messages, m => m.Contains("Bash"));
        Assert.Single(warnings.Messages, m => m.Contains("StrongHit"));
        Assert.Equal(33, stats.stats.Count);
        Assert.Equal(11, stats[StatType.Attack]!.Value);
    }

    [Fact]
    public void Dropping_subscriptions_silences_every_stat()
    {
        var stats = new PlayerStats();
        var calls = 0;
        foreach (var s in stats.stats.Values) s.OnValueUpdate += _ => calls++;
        stats.RemoveAllSubscriptions();
        // The modifier has no source, which AddModifier accepts. Speed still rises from 400 to
        // 410, so silence comes from the dropped handlers and not from an unchanged value.
        stats.AddModifier(new StatModifier(StatType.Speed, 10, StatModType.Flat, null));
        Assert.Equal(0, calls);
        Assert.Equal(410, stats[StatType.Speed]!.Value);
    }
}
