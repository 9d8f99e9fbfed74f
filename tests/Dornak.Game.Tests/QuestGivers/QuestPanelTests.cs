/*
 * Checks two quest panels against a running game world: the list of running side quests and the
 * goal panel of the main quest. Each test builds a panel from its content template, starts or
 * finishes quests, hands over items and reads the panel's public state. Item counts are checked
 * with no frame in between, while folding and new rows need enough frames for the animation to
 * run. xUnit builds a new instance for each test, so every test has a fresh world, which Dispose
 * ends.
 */
using System.Numerics;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Quests;
using Dornak.Platform;

namespace Dornak.Game.Tests.QuestGivers;

/// <summary>The side panel of running side quests and the main quest's goal panel, as shipped.</summary>
public sealed class QuestPanelTests : IDisposable
{
    private readonly GiverWorld _w = new();

    public void Dispose() => _w.Dispose();

    private QuestPanel AddPanel()
    {
        var panel = ContentDatabase.For(_w.Engine).GetTemplate("QuestPanel").Instantiate(null).GetComponent<QuestPanel>()!;
        _w.Frame();
        return panel;
    }

    private QuestUpgradePanel AddUpgradePanel()
    {
        var panel = ContentDatabase.For(_w.Engine).GetTemplate("QuestUpgradePanel").Instantiate(null).GetComponent<QuestUpgradePanel>()!;
        _w.Frame();
        return panel;
    }

    /// <summary>
    /// Flattens the rows to text such as "Quest_1 2/5", taken from each view's style variables, so
    /// one comparison covers row order, keys and both counts. No rows give an empty string.
    /// </summary>
    private static string Rows(QuestPanel p) =>
        string.Join(",", p.questViews.Select(v => v.questKey + " " + v.style!.GetVariable("have") + "/" + v.style.GetVariable("need")));

    [Fact]
    public void The_panel_lists_the_running_side_quests_only_and_nothing_once_the_main_quest_is_finished()
    {
        var panel = AddPanel();
        Assert.False(panel.root!.ActiveSelf);
        Assert.Equal("", Rows(panel));

        _w.Main.Start();
        _w.Pelts.Start();
        _w.Relics.Start();
        _w.Frames(20);
        Assert.True(panel.root.ActiveSelf);
        Assert.True(panel.Expanded);
        Assert.Equal("Quest_1 0/5,Quest_2 0/5", Rows(panel));

        // The pelts and relics quests are still running here, so the rows vanish because the main
        // quest finishes and not because their own quests ended.
        _w.Q.Give(ItemConfigType.Quest_Main);
        _w.Main.Finish();
        _w.Frames(20);
        Assert.Equal("", Rows(panel));
        Assert.False(panel.root.ActiveSelf);
    }

    [Fact]
    public void A_quest_item_coming_in_refreshes_the_held_counts_of_every_row()
    {
        var panel = AddPanel();
        _w.Pelts.Start();
        _w.Relics.Start();
        _w.Frames(20);
        _w.Q.Give(ItemConfigType.Quest_1, 2);
        _w.Q.Give(ItemConfigType.Quest_2);
        // No frame has passed since the items came in, so the item change itself must refresh the
        // counts.
        Assert.Equal("Quest_1 2/5,Quest_2 1/5", Rows(panel));
    }

    [Fact]
    public void Opening_the_folded_list_again_shows_it_at_its_full_height()
    {
        var panel = AddPanel();
        _w.Pelts.Start();
        _w.Frames(20);
        panel.CloseQuests();
        _w.Frames(30);
        Assert.False(panel.Expanded);
        Assert.Equal(0f, panel.questsRect!.Transform.LocalScale.Y);
        Assert.True(panel.buttonRoot!.ActiveSelf);

        panel.openButton!.onClick.Invoke();
        _w.Frames(30);
        Assert.True(panel.Expanded);
        Assert.Equal(Vector3.One, panel.questsRect.Transform.LocalScale);
        Assert.Single(panel.questViews);
    }

    [Fact]
    public void A_start_folds_the_list_up_and_opens_it_again_with_the_new_row()
    {
        var panel = AddPanel();
        _w.Pelts.Start();
        _w.Frames(20);
        _w.Relics.Start();
        _w.Frames(6);
        // Six frames after the start the list is already shrinking and still holds the old row
        // only; the relics row comes in once the list has folded.
        Assert.InRange(panel.questsRect!.Transform.LocalScale.Y, 0f, 0.9f);
        Assert.Equal("Quest_1 0/5", Rows(panel));

        _w.Frames(20);
        Assert.True(panel.Expanded);
        Assert.Equal(Vector3.One, panel.questsRect.Transform.LocalScale);
        Assert.Equal("Quest_1 0/5,Quest_2 0/5", Rows(panel));
    }

    [Fact]
    public void A_destroyed_panel_takes_only_its_own_handlers_and_the_givers_still_follow_the_finishes()
    {
        var panel = AddPanel();
        var giver = _w.AddGiver(ItemConfigType.Quest_Main, guid: "after");
        _w.Frame();
        // The panel goes before any quest runs, so the giver reaching level 2 shows that the
        // panel's removal left the giver's own handlers in place.
        EngineObject.Destroy(panel.GameObject);
        _w.Frames(2);

        _w.Main.Start();
        _w.Q.Give(ItemConfigType.Quest_Main);
        _w.Main.Finish();

        Assert.Equal(2, giver.ShownLevel);
    }

    [Fact]
    public void The_goal_panel_shows_the_main_quests_goals_with_what_is_held_only_while_it_runs()
    {
        // Three items are needed so that a partial count can be seen: 0/3, then 2/3, and the third
        // item comes just before the finish.
        _w.Main.itemGoals[0].count = 3;
        var panel = AddUpgradePanel();
        Assert.False(panel.panel!.ActiveSelf);

        _w.Main.Start();
        Assert.True(panel.panel.ActiveSelf);
        Assert.Equal("0/3", Assert.Single(panel.questItems).tmp!.text);
        _w.Q.Give(ItemConfigType.Quest_Main, 2);
        Assert.Equal("2/3", Assert.Single(panel.questItems).tmp!.text);

        _w.Q.Give(ItemConfigType.Quest_Main);
        _w.Main.Finish();
        Assert.False(panel.panel.ActiveSelf);
        Assert.Empty(panel.questItems);
    }
}
