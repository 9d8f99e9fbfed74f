/*
 * Checks the two columns of text that StatBreakdown.Build makes from a stat's modifiers, and what
 * StatView.Init and UpdateValue put into a row. The breakdown tests make a stat with StatWith and
 * compare labels on the left with figures on the right, line by line. The row tests assemble a
 * StatView by hand in Row, then read back its style variables, text, icon and colour. A test class
 * instance is made per case, so each case has its own HeroWorld, disposed when it ends.
 */
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.UI;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Hero;

/// <summary>The stat rows, the stats window's list and the breakdown of one stat.</summary>
public sealed class StatsWindowTests : IDisposable
{
    private readonly HeroWorld _w = new();
    public void Dispose() => _w.Dispose();

    // Keys read as themselves, so the columns can be compared whole.
    private static string Key(string k) => k;

    /// <summary>
    /// Adds the modifiers in the order given; each Source turns up as a row label on the left.
    /// Percentages are whole numbers, so 20f is 20%, not 0.2.
    /// </summary>
    private static Stat StatWith(float baseValue, params (StatModType Type, float Value, string Source)[] mods)
    {
        var stat = new Stat("Attack", StatType.Attack, baseValue, true);
        foreach (var (type, value, source) in mods)
            stat.AddModifier(new StatModifier { type = type, value = value, statType = StatType.Attack, sourceName = source });
        return stat;
    }

    [Fact]
    public void A_stat_without_modifiers_shows_only_its_flat_section()
    {
        var (left, right) = StatBreakdown.Build(StatWith(10f), Key);
        Assert.Equal("<size=140%><color=#FFFFAA>Stats_BaseValue</color></size>\nStats_StartValue:\n<color=green>Stats_Total:\n\n</color>", left);
        // The right column opens with an empty line at the header's size, which keeps its figures
        // level with the rows on the left. Both strings must therefore keep the same line breaks.
        Assert.Equal("<size=140%>\n</size>10\n<color=green>10\n\n</color>", right);
    }

    [Fact]
    public void Flat_values_and_added_percentages_have_their_totals_and_the_overall_line_their_product()
    {
        // Flat part: 10 + 5 = 15. Added percentages start from 100%, so 100 + 20 = 120%. The
        // overall line names both factors on the left and gives 15 * 1.2 = 18 on the right.
        var stat = StatWith(10f, (StatModType.Flat, 5f, "Sword"), (StatModType.PercentAdd, 20f, "Ring"));
        var (left, right) = StatBreakdown.Build(stat, Key);
        Assert.Equal(
            "<size=140%><color=#FFFFAA>Stats_BaseValue</color></size>\nStats_StartValue:\nSword:\n<color=green>Stats_Total:\n\n</color>" +
            "<size=140%><color=#FFFFAA>Stats_AdditionalPercents</color></size>\nStats_BaseValue:\nRing:\n<color=green>Stats_Total:\n\n</color>" +
            "<size=140%><color=#FFFFAA>Stats_TotalOverall\n</size></color><color=green>15 * x120", left);
        Assert.Equal(
            "<size=140%>\n</size>10\n5\n<color=green>15\n\n</color>" +
            "<size=140%>\n</size>100%\n20%\n<color=green>120%\n\n</color>" +
            "<size=140%>\n</size><color=green>18", right);
    }

    [Fact]
    public void A_multiplier_counts_one_plus_its_percentage_and_modifiers_of_nothing_are_left_out()
    {
        // The crown gives 1 + 50 / 100 = 1.5, so the overall figure is 10 * 1.5 = 15. The zero
        // percentage is the only one of its type, so its whole section must go, not just its row.
        var stat = StatWith(10f, (StatModType.PercentMult, 50f, "Crown"), (StatModType.Flat, 0f, "Nothing"), (StatModType.PercentAdd, 0f, "Zero"));
        var (left, right) = StatBreakdown.Build(stat, Key);
        Assert.DoesNotContain("Nothing", left);
        Assert.DoesNotContain("Zero", left);
        Assert.DoesNotContain("Stats_AdditionalPercents", left);
        Assert.Contains("Stats_Multiplicators</color></size>\nStats_BaseValue:\nCrown:\n", left);
        Assert.Contains("<size=140%>\n</size>x1\nx1.5\n<color=green>x1.5\n\n</color>", right);
        Assert.EndsWith("<color=green>10 * x1.5", left);
        Assert.EndsWith("<color=green>15", right);
    }

    /// <summary>
    /// The object stays inactive until its references and both style variables are in place, so
    /// nothing run by activation meets a half-filled view.
    /// </summary>
    private static StatView Row()
    {
        var go = new GameObject("Row");
        go.SetActive(false);
        var view = go.AddComponent<StatView>();
        view.background = new GameObject("Bg").AddComponent<Image>();
        view.icon = new GameObject("Icon").AddComponent<Image>();
        view.value = new GameObject("Value").AddComponent<Text>();
        view.style = go.AddComponent<StyleContext>();
        view.style.DeclareVariable(StatView.StatVariable);
        view.style.DeclareVariable(StatView.ValueVariable);
        go.SetActive(true);
        return view;
    }

    [Theory]
    [InlineData(false, 3, "5")]
    [InlineData(true, 3, "5 <color=#00DD00>(10)")]
    // The next level's value equals the current one: no green part.
    [InlineData(true, 0, "5")]
    public void A_modifier_row_shows_the_next_level_in_green_only_when_it_differs(bool showNext, int level, string expected)
    {
        var row = Row();
        // The figure in front comes from value, which is 5 even though getValue(3) is 8. The green
        // one is getValue(level + 1): level 3 gives 2 + 4 * 2 = 10, while level 0 asks for level 1
        // and gets 5, the same as the current figure.
        var mod = new StatModifier { value = 5f, type = StatModType.Flat, statType = StatType.Health, getValue = l => l <= 1 ? 5f : 2f + l * 2f };
        var data = new StatsData { [StatType.Health] = new StatData { icon = "heart", color = Color.Red } };
        row.Init(mod, data);
        row.UpdateValue(level, showNext);
        Assert.Equal(expected, row.style!.GetVariable(StatView.ValueVariable));
        Assert.Equal("Health", row.style.GetVariable(StatView.StatVariable));
        Assert.Equal(expected, row.value!.text);
        Assert.Equal("heart", row.icon!.sprite);
        Assert.Equal(Color.Red, row.background!.color);
    }

    [Fact]
    public void A_stat_without_display_data_leaves_its_row_as_it_was_and_says_so()
    {
        var row = Row();
        row.icon!.sprite = "before";
        var logged = new System.Collections.Concurrent.ConcurrentQueue<string>();
        // Has to be listening before Init runs, or the message is missed; the using takes it off
        // the shared log again even if an assertion fails.
        using var sink = new Capture(logged);
        row.Init(new Stat("Luck", StatType.Luck, 3f, true), new StatsData());
        Assert.Equal("before", row.icon.sprite);
        Assert.Equal("", row.value!.text);
        Assert.Contains("Can't find Luck in player stats", logged);
    }

    /// <summary>
    /// The log is static, so entries from other threads can arrive here too. That is why the queue
    /// is a concurrent one and the test looks for its message instead of counting entries.
    /// </summary>
    private sealed class Capture : ILogSink, IDisposable
    {
        private readonly System.Collections.Concurrent.ConcurrentQueue<string> _into;
        /// <summary>
        /// The queue is stored before the sink is registered, because Write may be called as soon
        /// as AddSink has run.
        /// </summary>
        public Capture(System.Collections.Concurrent.ConcurrentQueue<string> into) { _into = into; Log.AddSink(this); }
        public void Write(in LogEntry entry) => _into.Enqueue(entry.Message);
        public void Dispose() => Log.RemoveSink(this);
    }

    [Fact]
    public void A_locked_row_is_black_with_the_locked_icon_and_a_dash()
    {
        var row = Row();
        // A locked row needs no stat and no StatsData: the icon comes from UiData, and the name
        // and value are fixed texts.
        row.Init(new UiData { locked = "lock" });
        Assert.Equal(new Color(0, 0, 0, 1), row.background!.color);
        Assert.Equal("lock", row.icon!.sprite);
        Assert.Equal("Locked", row.style!.GetVariable(StatView.StatVariable));
        Assert.Equal("-", row.value!.text);
    }
}
