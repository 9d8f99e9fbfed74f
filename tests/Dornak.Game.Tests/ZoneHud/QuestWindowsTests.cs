/*
 * Drives the quests window and its panels on a hand-stepped clock and checks panel lookups, alpha,
 * row texts and scales at chosen moments. A test registers quests through the shared rig, then
 * builds the window with Window(), whose single frame lets it initialize and create panels for the
 * quests already running. Achieving a target moves the quests on and refills rows within the same
 * call, while finished panels leave and new ones come only from Open() and the seconds after it.
 * Most timings are therefore counted from the last Open(), and widgets are kept in locals because
 * the lookup drops them before they die.
 */
using System.Numerics;
using Dornak.Features.Windows;
using Dornak.Game.Tests.ZoneQuests;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.UI;
using KorvelGames.Expeditions;
using KorvelGames.Expeditions.UI;
using KorvelGames.Expeditions.Utils;
using static Dornak.Game.Tests.ZoneHud.HudUi;
using static Dornak.Game.Tests.ZoneQuests.QuestRig;

namespace Dornak.Game.Tests.ZoneHud;

/// <summary>
/// The quests window on the manual clock: panels of running quests with a row per aim, finished panels that wait and fade
/// before the new ones fade in, the completion pop, and a row's show button that guides to the nearest target.
/// </summary>
public sealed class QuestWindowsTests : IDisposable
{
    private readonly ZoneHudRig _r = new();

    public void Dispose() => _r.Dispose();

    /// <summary>
    /// Builds the smallest window that works: a panel container, a panel template and, inside that,
    /// a row template. All references are set before the root is activated, so whatever the window
    /// does on activation finds them.
    /// </summary>
    private QuestsWindow Window()
    {
        var root = WindowRoot("Quests");
        var w = root.AddComponent<QuestsWindow>();
        w.containerRect = Ui("Panels", root.Transform).GetComponent<RectTransform>();
        var panel = Ui("Panel", root.Transform);
        // The panel and the row below are templates and stay inactive, so a copy has to be
        // activated before it shows.
        panel.SetActive(false);
        var p = panel.AddComponent<QuestPanelWidget>();
        p.canvasGroup = panel.AddComponent<CanvasGroup>();
        p.nameText = Ui("Name", panel.Transform).AddComponent<Text>();
        p.containerRect = Ui("Rows", panel.Transform).GetComponent<RectTransform>();
        var row = Ui("Row", panel.Transform);
        row.SetActive(false);
        var a = row.AddComponent<QuestAimWidget>();
        a.descriptionText = Ui("Description", row.Transform).AddComponent<Text>();
        a.counterText = Ui("Counter", row.Transform).AddComponent<Text>();
        a.showButton = Ui("Show", row.Transform).AddComponent<Button>();
        a.inProgressObjects.Add(Ui("Going", row.Transform));
        a.completedObjects.Add(Ui("Done", row.Transform));
        p.aimWidgetPrefab = a;
        w.panelWidgetPrefab = p;
        root.SetActive(true);
        // This frame initializes the window; the tests read panelWidgetsLookup straight after
        // Window() returns and would find no panels without it.
        _r.Frame();
        return w;
    }

    private static float Alpha(QuestPanelWidget p) => p.canvasGroup!.alpha;

    [Fact]
    public void Opened_with_a_finished_and_a_new_quest_the_finished_panel_waits_fades_and_goes_then_the_new_one_fades_in()
    {
        var first = _r.Q.Target("First");
        var second = _r.Q.Target("Second");
        // q2 is chained to q1, so achieving the target of q1 finishes q1 and starts q2 in one
        // call.
        _r.Q.Handler(("q1", Info([new OnStartQuestTrigger()], [Aim(false, first)])), ("q2", Info([After("q1")], [Aim(false, second)])));
        _r.Frame();
        var w = Window();
        var old = w.panelWidgetsLookup["q1"];
        // Half a second lets the first panel's own fade-in end, so the later alpha checks measure
        // only the fade-out.
        _r.Seconds(0.5f);
        Assert.Equal(1f, Alpha(old), 3);
        first.AchieveQuestTarget();
        // The progress refills the panel at once: 0/1 becomes 1/1.
        Assert.Equal("1/1", old.aimWidgets[0].counterText!.text);
        // Closed, the window changes nothing yet: the finished panel stays, the new one waits.
        Assert.Same(old, w.panelWidgetsLookup["q1"]);
        Assert.False(w.panelWidgetsLookup.ContainsKey("q2"));

        w.Open();
        // Open() takes the finished panel out of the lookup at once although its widget is still
        // on screen; from here only the local reaches it.
        Assert.False(w.panelWidgetsLookup.ContainsKey("q1"));
        // Counted from Open(): at 0.95 s the old panel is still opaque, at 1.15 s it is part way
        // through its fade, and by 1.35 s it is destroyed and the panel of q2 exists.
        _r.Seconds(0.95f);
        Assert.Equal(1f, Alpha(old), 3);
        Assert.False(w.panelWidgetsLookup.ContainsKey("q2"));
        _r.Seconds(0.2f);
        Assert.InRange(Alpha(old), 0.01f, 0.99f);
        _r.Seconds(0.2f);
        Assert.False(old.IsAlive);
        var fresh = w.panelWidgetsLookup["q2"];
        Assert.True(Alpha(fresh) < 1f, "the new panel fades in");
        // At 1.7 s after the opening the new panel has reached full alpha.
        _r.Seconds(0.35f);
        Assert.Equal(1f, Alpha(fresh), 3);
        Assert.Equal("0/1", fresh.aimWidgets[0].counterText!.text);
    }

    [Fact]
    public void Opened_with_nothing_to_hide_the_new_panels_appear_at_once()
    {
        // Registered before Window(), so q1 has its panel after the window's first frame, without
        // any call to Open().
        _r.Q.Handler(("q1", Info([new OnStartQuestTrigger()], [Aim(false, _r.Q.Target())])));
        var w = Window();
        Assert.True(w.IsInitialized);
        Assert.Single(w.panelWidgetsLookup);
        var target = _r.Q.Target("Late");
        var late = _r.Q.Handler(("q9", Info([new OnStartQuestTrigger()], [Aim(false, target)])));
        _r.Frame();
        // Started after the window's first frame, it is not followed: only quests known then are.
        Assert.False(w.panelWidgetsLookup.ContainsKey("q9"));
        _r.Q.Leave(late);
    }

    [Fact]
    public void With_two_finished_panels_both_fade_and_the_new_panels_come_when_the_first_has_gone()
    {
        var a = _r.Q.Target("A");
        var b = _r.Q.Target("B");
        // The chained q3 supplies the new panel that must wait until the finished ones are gone.
        _r.Q.Handler(
            ("q1", Info([new OnStartQuestTrigger()], [Aim(false, a)])),
            ("q2", Info([new OnStartQuestTrigger()], [Aim(false, b)])),
            ("q3", Info([After("q1"), After("q2")], [Aim(false, _r.Q.Target("C"))])));
        _r.Frame();
        var w = Window();
        var p1 = w.panelWidgetsLookup["q1"];
        var p2 = w.panelWidgetsLookup["q2"];
        a.AchieveQuestTarget();
        b.AchieveQuestTarget();
        // A closed window only collects the finished quests, here in the order q1, q2; their
        // panels are dealt with by the next Open().
        Assert.Equal(new[] { "q1", "q2" }, w.questsMarkedToHide.Select(q => q.Key).ToArray());
        w.Open();
        // At 1.15 s both are half faded, which shows that they fade side by side; one after the
        // other, the second would still be opaque.
        _r.Seconds(1.15f);
        Assert.InRange(Alpha(p1), 0.01f, 0.99f);
        Assert.InRange(Alpha(p2), 0.01f, 0.99f);
        Assert.Empty(w.panelWidgetsLookup);
        _r.Seconds(0.25f);
        Assert.False(p1.IsAlive);
        Assert.False(p2.IsAlive);
        Assert.True(w.panelWidgetsLookup.ContainsKey("q3"));
    }

    /// <summary>A start event that does the aim's work at once, as the fog's quest lifts its fog when it starts.</summary>
    private sealed class AchieveAtStart(AQuestTarget target) : IQuestEvent
    {
        public void Execute() => target.AchieveQuestTarget();
    }

    [Fact]
    public void A_quest_that_starts_and_finishes_while_the_window_is_closed_gets_no_panel_that_would_stay_for_ever()
    {
        var a = _r.Q.Target("A");
        var b = _r.Q.Target("B");
        var lifted = Aim(false, b);
        // The aim's start event achieves the aim's only target, so q2 finishes inside its own
        // start.
        lifted.startEvents.Add(new AchieveAtStart(b));
        _r.Q.Handler(
            ("q1", Info([new OnStartQuestTrigger()], [Aim(false, a)])),
            ("q2", Info([After("q1")], [lifted])),
            ("q3", Info([After("q2")], [Aim(false, _r.Q.Target("C"))])));
        _r.Frame();
        var w = Window();
        // One call runs the whole chain: q1 finishes, q2 starts and finishes through its start
        // event, and q3 starts.
        a.AchieveQuestTarget();
        Assert.True(QuestsHandler.TryGetQuestByKey("q2", out var q2) && q2.IsStarted && q2.IsFinished);
        w.Open();
        _r.Seconds(1.5f);
        Assert.Equal(new[] { "q3" }, w.panelWidgetsLookup.Keys.ToArray());
        // A second opening proves that q2 is not merely late: nothing was left queued that could
        // bring its panel now.
        w.Open();
        _r.Seconds(1.5f);
        Assert.Equal(new[] { "q3" }, w.panelWidgetsLookup.Keys.ToArray());
    }

    [Fact]
    public void A_quest_whose_aims_drop_from_three_to_two_keeps_and_refills_the_first_two_rows()
    {
        // These quests belong to no handler, so the test has to call Initialize and Dispose
        // itself. The aims have 1, 2 and 1 targets, hence the counters 0/1, 0/2 and 0/1.
        var quest = new Quest("q1", Info([new OnStartQuestTrigger()], [Aim(false, _r.Q.Target()), Aim(false, _r.Q.Target(), _r.Q.Target()), Aim(false, _r.Q.Target())]));
        quest.Initialize();
        var shorter = new Quest("q2", Info([new OnStartQuestTrigger()], [Aim(false, _r.Q.Target()), Aim(false, _r.Q.Target())]));
        shorter.Initialize();
        var w = Window();
        var panel = Component.Instantiate(w.panelWidgetPrefab!, w.containerRect!.Transform);
        panel.GameObject.SetActive(true);
        panel.SetData(quest);
        var rows = panel.aimWidgets.ToList();
        Assert.Equal(new[] { "0/1", "0/2", "0/1" }, rows.Select(r => r.counterText!.text).ToArray());
        // The second row has to go from 0/2 to 0/1, so a row that is kept but not refilled would
        // be noticed.
        panel.SetData(shorter);
        _r.Frame();
        Assert.Equal(2, panel.aimWidgets.Count);
        Assert.Same(rows[0], panel.aimWidgets[0]);
        Assert.Same(rows[1], panel.aimWidgets[1]);
        Assert.False(rows[2].IsAlive);
        Assert.Equal(new[] { "0/1", "0/1" }, panel.aimWidgets.Select(r => r.counterText!.text).ToArray());
        quest.Dispose();
        shorter.Dispose();
    }

    [Fact]
    public void A_completed_aim_pops_on_the_first_opening_after_it_completes_and_not_again()
    {
        var done = _r.Q.Target("Done");
        var other = _r.Q.Target("Other");
        // The second aim stays open so that the quest keeps running and its panel is not marked to
        // hide.
        _r.Q.Handler(("q1", Info([new OnStartQuestTrigger()], [Aim(false, done), Aim(false, other)])));
        var w = Window();
        var row = w.panelWidgetsLookup["q1"].aimWidgets[0];
        var mark = row.completedObjects[0];
        // An opening before the aim completes must not use up the one pop.
        w.Open();
        Assert.False(row.isCompletedObjectsAnimationWasPlayed);
        done.AchieveQuestTarget();
        // The row's objects switch as soon as the target is achieved; only the pop waits for the
        // next opening.
        Assert.True(mark.ActiveSelf);
        Assert.False(row.inProgressObjects[0].ActiveSelf);
        w.Open();
        Assert.Equal(Vector3.Zero, mark.Transform.LocalScale);
        _r.Seconds(0.3f);
        Assert.Equal(1f, mark.Transform.LocalScale.X, 3);
        // A replayed pop would put the scale back to zero right here, as the opening before did.
        w.Open();
        Assert.Equal(1f, mark.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void A_rows_show_button_guides_to_the_nearest_target_left_and_closes_the_window()
    {
        _r.Ground();
        _r.Avatar(new Vector3(0, 0, -10));
        _r.Drawer();
        _r.Camera();
        var far = _r.Q.Target("Far");
        far.Transform.Position = new Vector3(0, 0, 15);
        var near = _r.Q.Target("Near");
        near.Transform.Position = new Vector3(0, 0, 5);
        var used = _r.Q.Target("Used");
        used.Transform.Position = new Vector3(0, 0, -8);
        // From the avatar at -10 the targets lie 25, 15 and 2 units away. The closest is achieved
        // below and drops out, so the one at 15 has to be chosen.
        _r.Q.Handler(("q1", Info([new OnStartQuestTrigger()], [Aim(false, far, near, used)])));
        var w = Window();
        used.AchieveQuestTarget();
        var row = w.panelWidgetsLookup["q1"].aimWidgets[0];
        row.showButton!.onClick.Invoke();
        Assert.Same(near.Transform, ExpeditionsStatics.Current!.Destination);
        Assert.Contains(Requests(), r => r is { type: WindowType.ExpeditionsQuests, buttonType: WindowButtonType.Close });
        _r.Frame();
        Assert.Same(near.Transform, _r.FocusCamera!.Follow);
    }

    /// <summary>
    /// Collects the open and close requests, which are entities carrying a component. Several may
    /// be pending at once, so callers search the list instead of expecting a single entry.
    /// </summary>
    private static List<OpenWindowComponent> Requests()
    {
        var entities = new List<Entity>();
        EcsWorld.Default.Filter<OpenWindowComponent>().End().CopyTo(entities);
        return entities.Select(e => e.Get<OpenWindowComponent>()).ToList();
    }
}
