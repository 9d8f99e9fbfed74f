/*
 * Pins down how a Stat turns its base value and modifiers into one number, and when it announces a
 * change. Modifiers fold in a fixed order, whatever order they were added in, and the result is
 * rounded to four decimals. The lowercase value field holds the last result, while reading the
 * Value property may recompute and raise OnValueUpdate, so tests that count events pick between
 * them with care. The last tests cover StatModifier itself: its text, its level formula and its
 * copies.
 */
using Dornak.Game.Tests.Utils;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Utils;

namespace Dornak.Game.Tests.Stats;

public class StatTests
{
    private static StatModifier Mod(StatModType type, float value, object? source = null) => new(StatType.Attack, value, type, source);

    /// <summary>Base, then modifiers as "F5", "A10", "M-20" (Flat, PercentAdd, PercentMult), in the order they are added.</summary>
    public static TheoryData<float, string[], float> Folds => new()
    {
        { 12.5f, [], 12.5f },
        { 1f / 3f, [], 0.3333f },
        { 10f, ["F5", "A10", "A20", "M50"], 29.25f },
        { 10f, ["M50", "A20", "F5", "A10"], 29.25f },
        { 10f, ["A10", "M50", "A20", "F5"], 29.25f },
        { 100f, ["M-20", "M50"], 120f },
        { 100f, ["A-20", "A50"], 130f },
        { 100f, ["M-20", "A50"], 120f },
        { 0f, ["F2", "F3", "M100"], 10f },
        // Ties at the fifth decimal go to the even fourth decimal.
        { 0.03125f, [], 0.0312f },
        { 0.09375f, [], 0.0938f },
        { 0.00005f, [], 0f },
    };

    [Theory, MemberData(nameof(Folds))]
    public void The_final_value_folds_flats_then_summed_percent_additions_then_each_multiplier(float baseValue, string[] mods, float expected)
    {
        var stat = new Stat("Attack", StatType.Attack, baseValue, true);
        foreach (var m in mods)
        {
            // Any letter other than F or A counts as a multiplier. The number is parsed with the
            // invariant culture, so the cases do not depend on the machine's settings.
            var type = m[0] switch { 'F' => StatModType.Flat, 'A' => StatModType.PercentAdd, _ => StatModType.PercentMult };
            stat.AddModifier(Mod(type, float.Parse(m[1..], System.Globalization.CultureInfo.InvariantCulture)));
        }
        Assert.Equal(expected, stat.Value);
        // The stat keeps its modifier list sorted by type, which is what makes the result
        // independent of the order of adding.
        Assert.Equal(stat.StatModifiers.Select(x => x.Type).Order(), stat.StatModifiers.Select(x => x.Type));
    }

    /// <summary>
    /// Adding a modifier recomputes and announces 15 immediately, but the stat still counts as
    /// changed. The first read of Value therefore announces 15 again, and the read after it comes
    /// from the stored result in silence.
    /// </summary>
    [Fact]
    public void An_add_recomputes_at_once_and_the_first_read_after_it_recomputes_once_more()
    {
        var stat = new Stat("Health", StatType.Health, 10f, true);
        var seen = new List<float>();
        stat.OnValueUpdate += seen.Add;
        Assert.Equal(10f, stat.Value);
        Assert.Equal([10f], seen);

        stat.AddModifier(Mod(StatModType.Flat, 5f));
        Assert.Equal([10f, 15f], seen);
        // Reads the field, which raises nothing, so the property read below is the one that causes
        // the third event.
        Assert.Equal(15f, stat.value);
        Assert.Equal(15f, stat.Value);
        Assert.Equal([10f, 15f, 15f], seen);
        Assert.Equal(15f, stat.Value);
        Assert.Equal(3, seen.Count);
    }

    /// <summary>
    /// The handlers are attached after the modifier, so what they hear comes from SetValue and the
    /// removal. At 50 percent, 2 becomes 3 and 3 becomes 4.5. Removing the modifier from b
    /// announces its bare 3, and the later change to 0 reaches a alone.
    /// </summary>
    [Fact]
    public void A_modifier_held_by_two_stats_recomputes_both_when_its_value_changes_and_a_removed_one_no_longer_does()
    {
        var mod = Mod(StatModType.PercentMult, 100f);
        var a = new Stat("A", StatType.Attack, 2f, true);
        var b = new Stat("B", StatType.Attack, 3f, true);
        a.AddModifier(mod);
        b.AddModifier(mod);
        var heardA = new List<float>();
        var heardB = new List<float>();
        a.OnValueUpdate += heardA.Add;
        b.OnValueUpdate += heardB.Add;

        mod.SetValue(50f);
        Assert.Equal([3f], heardA);
        Assert.Equal([4.5f], heardB);

        b.RemoveModifier(mod);
        mod.SetValue(0f);
        Assert.Equal([3f, 2f], heardA);
        Assert.Equal([4.5f, 3f], heardB);
    }

    /// <summary>
    /// The total goes 1 + 2 + 2 = 5, then 3, then 1. The third removal finds nothing left and
    /// changes nothing.
    /// </summary>
    [Fact]
    public void A_modifier_added_twice_counts_twice_and_each_removal_takes_one()
    {
        var stat = new Stat("A", StatType.Attack, 1f, true);
        var mod = Mod(StatModType.Flat, 2f);
        stat.AddModifier(mod);
        stat.AddModifier(mod);
        Assert.Equal(5f, stat.Value);
        stat.RemoveModifier(mod);
        Assert.Equal(3f, stat.Value);
        stat.RemoveModifier(mod);
        stat.RemoveModifier(mod);
        Assert.Equal(1f, stat.Value);
    }

    /// <summary>
    /// Before the removal the stat is (1 + 2 + 3) * 2 = 12. Two modifiers share the owner and leave
    /// together in a single event, and 1 + 3 = 4 remains. Sources are matched by object, so a new
    /// object matches nothing.
    /// </summary>
    [Fact]
    public void Removal_by_source_recomputes_once_when_something_matched_and_not_at_all_otherwise()
    {
        var owner = new object();
        var stat = new Stat("A", StatType.Attack, 1f, true);
        stat.AddModifier(Mod(StatModType.Flat, 2f, owner));
        stat.AddModifier(Mod(StatModType.Flat, 3f, new object()));
        stat.AddModifier(Mod(StatModType.PercentMult, 100f, owner));
        _ = stat.Value;
        var events = 0;
        stat.OnValueUpdate += _ => events++;

        Assert.False(stat.RemoveAllModifiersFromSource(new object()));
        Assert.Equal(0, events);
        Assert.True(stat.RemoveAllModifiersFromSource(owner));
        Assert.Equal(1, events);
        Assert.Equal(4f, stat.value);
        Assert.Single(stat.StatModifiers);
    }

    /// <summary>
    /// The two events are the clearing of the empty stat and the adding of the modifier.
    /// RemoveSubscriptions drops the listeners, so the later changes pass unheard, though the value
    /// is still brought back to its base of 7.
    /// </summary>
    [Fact]
    public void Clearing_an_empty_stat_still_announces_and_dropped_subscriptions_announce_nothing()
    {
        var stat = new Stat("A", StatType.Attack, 7f, true);
        var events = 0;
        stat.OnValueUpdate += _ => events++;
        stat.RemoveAllModifiers();
        Assert.Equal(1, events);

        var mod = Mod(StatModType.Flat, 1f);
        stat.AddModifier(mod);
        stat.RemoveSubscriptions();
        mod.SetValue(4f);
        stat.RemoveAllModifiers();
        Assert.Equal(2, events);
        Assert.Equal(7f, stat.Value);
        // The stat no longer listens to a removed modifier.
        mod.SetValue(9f);
        Assert.Equal(7f, stat.value);
    }

    /// <summary>
    /// Assigning baseValue does not mark the stat as changed, so Value keeps returning the stored
    /// 1. A flat modifier of 0 adds nothing but forces the recomputation that picks up the 5. Code
    /// that sets the base must trigger one itself.
    /// </summary>
    [Fact]
    public void Assigning_the_base_counts_only_from_the_next_recomputation()
    {
        var stat = new Stat("A", StatType.Attack, 1f, true);
        Assert.Equal(1f, stat.Value);
        stat.baseValue = 5f;
        Assert.Equal(1f, stat.Value);
        stat.AddModifier(Mod(StatModType.Flat, 0f));
        Assert.Equal(5f, stat.Value);
    }

    /// <summary>
    /// Zero gets no sign, and a negative number brings its own minus. The culture is fixed because
    /// the decimal separator would otherwise follow the machine.
    /// </summary>
    [Theory]
    [InlineData(5f, "%", "+5%")]
    [InlineData(-3f, "%", "-3%")]
    [InlineData(0f, "%", "0%")]
    [InlineData(1234f, "", "+1.23K")]
    public void A_modifier_text_carries_a_plus_only_when_positive(float value, string suffix, string expected)
    {
        var mod = new StatModifier("m", "", StatType.Crit, value, StatModType.Flat, suffix, null);
        using var _ = new Utils.CultureScope("en-US");
        Assert.Equal(expected, mod.ToString());
    }

    /// <summary>
    /// The formula is 3 * (level + 1), so level 4 gives 15 and the next level 18. The levelled copy
    /// takes name, order and suffix from the template but its source name from the argument. A copy
    /// made without a formula cannot be levelled and throws.
    /// </summary>
    [Fact]
    public void A_level_formula_gives_the_value_and_the_next_level_value_and_a_copy_does_not_take_it()
    {
        var template = new StatModifier("Sword", StatType.Attack, 3f, StatModType.Flat) { baseValue = 3f, order = 7, suffix = "!" };
        var levelled = new StatModifier(template, "Smith", l => template.baseValue * (l + 1));
        levelled.UpdateValue(4);
        Assert.Equal(15f, levelled.Value);
        Assert.Equal(18f, levelled.GetNextLevelValue(4));
        Assert.Equal(("Sword", 7, "!", "Smith"), (levelled.name, levelled.order, levelled.suffix, levelled.SourceName));

        var plain = new StatModifier(template);
        Assert.Null(plain.getValue);
        Assert.Throws<InvalidOperationException>(() => plain.UpdateValue(1));
    }

    [Fact]
    public void Percent_stats_read_as_fractions_and_texts_carry_the_suffix()
    {
        var stat = new Stat("Crit", StatType.Crit, 25f, "%", true);
        using var _ = new Utils.CultureScope("en-US");
        Assert.Equal(0.25f, stat.GetPercentValue());
        // Unlike a modifier's text, a stat's text has no leading plus.
        Assert.Equal("25%", stat.ToString());
    }
}
