/*
 * Checks the stage HUD: WmProgressBar with its segments, the objective line that LevelHudHandler
 * shows for a while, and the row of chosen bonuses. SegmentTemplate, Child, Bar and Hud build
 * these views in code, and other tests in the assembly can use the internal ones. Time is passed
 * in by hand through Advance and Step, so fills and the objective line can be stopped at exact
 * moments. The bonus row is driven through the stage world, by choosing bonuses and preparing the
 * next stage.
 */
using System.Numerics;
using Dornak.Features.Services;
using Dornak.Features.WarMachines;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.WarMachines;

/// <summary>The stage HUD's bar in its five looks, its objective line and its row of chosen bonuses.</summary>
public sealed class StageHudTests : IDisposable
{
    private readonly StageWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>A segment as the HUD's templates hold one: a lit and a dim child, stretched over a parent 200 wide.</summary>
    internal static ProgressBarSegment SegmentTemplate(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var rect = RectTransform.Of(go);
        rect.sizeDelta = new Vector2(200f, 20f);
        var s = go.AddComponent<ProgressBarSegment>();
        s.activeState = Child("Lit", go);
        s.disabledState = Child("Dim", go);
        var lit = RectTransform.Of(s.activeState);
        // Anchors on the parent's corners with no extra size make the lit child exactly as wide as
        // its parent. Its right edge then reads 0 when full and minus the missing width otherwise,
        // so a quarter of 200 gone is −50.
        lit.anchorMin = Vector2.Zero;
        lit.anchorMax = Vector2.One;
        lit.sizeDelta = Vector2.Zero;
        return s;
    }

    private static GameObject Child(string name, GameObject parent)
    {
        var c = new GameObject(name);
        c.Transform.SetParent(parent.Transform, false);
        // The returned rect is dropped; the call is made so that the child has one for the layout.
        RectTransform.Of(c);
        return c;
    }

    internal static WmProgressBar Bar()
    {
        var go = new GameObject("Bar");
        RectTransform.Of(go).sizeDelta = new Vector2(200f, 20f);
        var bar = go.AddComponent<WmProgressBar>();
        bar.positiveSegmentPrefab = SegmentTemplate("Positive");
        bar.negativeSegmentPrefab = SegmentTemplate("Negative");
        bar.timerSegmentPrefab = SegmentTemplate("Timer");
        bar.valueText = Child("Value", go).AddComponent<Text>();
        // The bar is its own container, so segments stand beside the value text. Counting them
        // therefore has to filter the children by component.
        bar.container = go.Transform;
        return bar;
    }

    /// <summary>The HUD with its bar, objective line and icon row, as the war-machine HUD holds it.</summary>
    internal static LevelHudHandler Hud()
    {
        var go = new GameObject("Stage Hud");
        // The HUD stays inactive until its style variables, bar and containers are set, so it does
        // not start with missing references.
        go.SetActive(false);
        var style = go.AddComponent<StyleContext>();
        style.variables.Add(new StyleVariable { name = LevelHudHandler.DetailsVariable });
        style.variables.Add(new StyleVariable { name = LevelHudHandler.ValueVariable });
        var hud = go.AddComponent<LevelHudHandler>();
        hud.styleContext = style;
        hud.progressBar = Bar();
        hud.progressBar.Transform.SetParent(go.Transform, false);
        hud.objectiveText = Child("Objective", go).Transform;
        hud.statusContainer = Child("Statuses", go).Transform;
        var icon = new GameObject("Icon");
        icon.SetActive(false);
        hud.viewPrefab = icon.AddComponent<BonusStatusView>();
        hud.viewPrefab.iconImage = Child("Image", icon).AddComponent<Image>();
        go.SetActive(true);
        return hud;
    }

    /// <summary>
    /// One letter per segment, from first to last, so the string also gives the number of segments.
    /// A "-" means neither child is on.
    /// </summary>
    private static string Looks(WmProgressBar bar) => string.Concat(bar.segments.Select(s =>
        (s.activeState!.ActiveSelf, s.disabledState!.ActiveSelf) switch { (true, true) => "B", (true, false) => "L", (false, true) => "d", _ => "-" }));

    /// <summary>
    /// A positive bar lights one segment per step, while a negative one starts lit and loses them
    /// from the end. The count in the text is not capped, hence 5/3. A timer shows the time left:
    /// 65 − 5 = 60 seconds reads 01:00. Timer and smooth bars use a single segment with both
    /// children on.
    /// </summary>
    [Theory]
    // type, max, steps of 1 (no fill): the segments' looks (L lit, d dim, B both) and the text
    [InlineData(ProgressBarType.Positive, 3, 0, "ddd", "0/3")]
    [InlineData(ProgressBarType.Positive, 3, 2, "LLd", "2/3")]
    [InlineData(ProgressBarType.Positive, 3, 5, "LLL", "5/3")]
    [InlineData(ProgressBarType.Negative, 3, 1, "LLd", "1/3")]
    [InlineData(ProgressBarType.Negative, 3, 3, "ddd", "3/3")]
    [InlineData(ProgressBarType.Timer, 65, 0, "B", "01:05")]
    [InlineData(ProgressBarType.Timer, 65, 5, "B", "01:00")]
    [InlineData(ProgressBarType.NegativeSmooth, 4, 1, "B", "1/4")]
    [InlineData(ProgressBarType.PositiveSmooth, 2, 0, "B", "0/2")]
    public void The_bar_shows_its_count_in_segments_and_text(ProgressBarType type, int max, int steps, string looks, string text)
    {
        var bar = Bar();
        // A first set-up with seven segments leaves something to clear away, so any left showing
        // would spoil the looks and the count at the end.
        bar.Setup(ProgressBarType.Positive, 7);
        bar.Setup(type, max);
        for (var i = 0; i < steps; i++) bar.Step(1, -1f);
        Assert.Equal(looks, Looks(bar));
        Assert.Equal(text, bar.ValueText);
        // A set-up again starts afresh: only the new segments stand under the bar.
        Assert.Equal(looks.Length, bar.container!.Children.Count(c => c.GameObject.ActiveSelf && c.GameObject.GetComponent<ProgressBarSegment>() is not null));
    }

    [Fact]
    public void A_smooth_fill_moves_the_lit_edge_over_a_second_and_a_new_fill_finishes_the_old_one_first()
    {
        var bar = Bar();
        bar.Setup(ProgressBarType.NegativeSmooth, 4);
        var s = bar.segments[0];
        // A step of 0 keeps the count and starts the fill alone. Its goal is 0.25 × 200 = 50 off
        // the right edge, so half a second gives −25.
        bar.Step(0, 0.25f);
        s.Advance(0.5f);
        Assert.Equal(-25f, s.RightEdge, 3);
        s.Advance(0.5f);
        Assert.Equal(-50f, s.RightEdge, 3);
        Assert.False(s.Filling);
        bar.Step(0, 0.5f);
        s.Advance(0.25f);
        // The running fill is a quarter of the way from −50 to −100, at −62.5. Starting from
        // there, half a second towards −200 would give −131.25; the expected −150 needs the old
        // fill to jump to −100 first.
        bar.Step(0, 1.5f);
        // The running fill ended at its own goal (100 of 200) before the next one (clamped to 1) began.
        s.Advance(0.5f);
        Assert.Equal(-150f, s.RightEdge, 3);
        // −1 changes only the count and the text.
        s.Advance(1f);
        bar.Step(1, -1f);
        Assert.False(s.Filling);
        Assert.Equal(-200f, s.RightEdge, 3);
        Assert.Equal("1/4", bar.ValueText);
        Assert.True(s.activeState!.ActiveSelf && s.disabledState!.ActiveSelf);
    }

    [Fact]
    public void The_objective_line_shows_for_four_seconds_of_game_time_and_goes_back_to_its_scale()
    {
        var hud = Hud();
        _w.Frame(0.016f);
        var t = hud.objectiveText!;
        Assert.False(hud.TextShown);
        // A scale other than 1 shows that the line returns to the scale it had, not to a fixed
        // one.
        t.LocalScale = new Vector3(2f);
        hud.PushText();
        Assert.True(hud.TextShown);
        hud.Step(2f);
        Assert.True(t.LocalScale.X > 2f && t.LocalScale.X < 2f * LevelHudHandler.PushScale);
        // A paused game holds it.
        hud.Step(0f);
        Assert.True(hud.TextShown);
        // This makes 3.9 seconds in total, just short of four; the next 0.2 passes the mark. The
        // step of 0 above added nothing.
        hud.Step(1.9f);
        Assert.True(hud.TextShown);
        hud.Step(0.2f);
        Assert.False(hud.TextShown);
        Assert.Equal(new Vector3(2f), t.LocalScale);
    }

    [Fact]
    public void The_icon_row_follows_the_bonuses_chosen_and_empties_when_the_next_stage_is_prepared()
    {
        var bonuses = new List<LevelBonus>
        {
            new() { name = "wm_bonus_rebound", icon = "rebound" },
            new() { name = "wm_bonus_firepower", icon = "fire" },
            new() { name = "wm_bonus_extra_gun", icon = "gun" },
        };
        var choose = _w.ChooseWindow(bonuses);
        var hud = Hud();
        _w.Frame(0.016f);
        _w.Prepare(0);
        for (var i = 0; i < 3; i++)
        {
            choose.Open();
            choose.ApplyBonus();
            Assert.Equal(i + 1, hud.views.Count);
        }
        // The icons are compared with the window's own list of active bonuses, so the row must
        // follow the order of choosing, whatever order the bonuses were offered in.
        Assert.Equal(choose.activeBonuses.Select(b => b.icon), hud.views.Select(v => v.iconImage!.sprite));
        // Preparing a stage empties the list of views at once; their objects are looked for under
        // the container only after the next frame.
        _w.Prepare(1);
        Assert.Empty(hud.views);
        _w.Frame(0.016f);
        Assert.DoesNotContain(hud.statusContainer!.Children, c => c.GameObject.GetComponent<BonusStatusView>() is not null);
    }
}
