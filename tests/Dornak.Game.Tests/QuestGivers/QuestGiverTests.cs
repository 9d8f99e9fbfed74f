/*
 * Drives quest givers through GiverWorld and checks what the player would see: markers, levels,
 * the window, the burst and the hidden parts. A test adds a giver, runs a frame so the systems
 * pick it up, changes the quest or reports a contact, then runs more frames before looking.
 * Finishing goes either straight through the quest or through the window, and only the window
 * route is used to check level changes. A last fixture measures the memory allocated by the two
 * systems once they are settled.
 */
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Quests;
using Dornak.Features.Savables;
using Dornak.Features.Triggers;
using Dornak.Features.Utils;
using Dornak.Platform;
using QuestWindow = Dornak.Features.Quests.Scripts.QuestWindow;

namespace Dornak.Game.Tests.QuestGivers;

/// <summary>The quest givers: markers per state, visual levels, opening the window, the finished look and the main quest's crown.</summary>
public sealed class QuestGiverTests : IDisposable
{
    private readonly GiverWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The first row already holds all five pelts, yet the giver must offer the quest: goals count
    /// only once it is started.
    /// </summary>
    public static TheoryData<string, bool, int, string> MarkerCases() => new()
    {
        // case, started, pelts held (of 5), markers shown
        { "not started", false, 5, "CanStartQuest" },
        { "started, goals short", true, 4, "CantFinishQuest" },
        { "started, goals met", true, 5, "CanFinishQuest" },
    };

    [Theory]
    [MemberData(nameof(MarkerCases))]
    public void A_giver_shows_only_the_marker_of_its_quests_state(string @case, bool started, int held, string shown)
    {
        // AddGiver starts with CantStartQuest, a state that has no marker of its own, so the
        // marker seen after the frame must come from the system.
        var g = _w.AddGiver(ItemConfigType.Quest_1);
        if (started) _w.Pelts.Start();
        _w.Q.Give(ItemConfigType.Quest_1, held);
        _w.Frame();
        Assert.True(shown == g.ShownMarkers, @case + ": " + g.ShownMarkers);
    }

    [Fact]
    public void The_marker_follows_the_quest_from_start_to_goals_met()
    {
        var g = _w.AddGiver(ItemConfigType.Quest_1);
        _w.Frame();
        Assert.Equal("CanStartQuest", g.ShownMarkers);
        _w.Pelts.Start();
        _w.Frame();
        Assert.Equal("CantFinishQuest", g.ShownMarkers);
        _w.Q.Give(ItemConfigType.Quest_1, 5);
        _w.Frame();
        Assert.Equal("CanFinishQuest", g.ShownMarkers);
    }

    /// <summary>
    /// There are three levels, indices 0 to 2, so a stored 7 shows 2 and a stored -1 shows 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(7, 2)]
    [InlineData(-1, 0)]
    public void The_stored_level_is_shown_clamped_to_the_levels_there_are(int stored, int shown)
    {
        // The level must be stored before the giver is added: no frame runs here, so it is applied
        // while the giver is being activated.
        _w.Q.W.T.Store.SetInt(QuesterComponent.LevelKey("clamp"), stored);
        var g = _w.AddGiver(ItemConfigType.Quest_1, guid: "clamp");
        Assert.Equal(shown, g.ShownLevel);
    }

    [Fact]
    public void Walking_into_a_giver_twice_opens_its_window_twice_and_consumes_each_contact()
    {
        var window = _w.AddWindow();
        var g = _w.AddGiver(ItemConfigType.Quest_1);
        _w.Frame();
        var opened = 0;
        window.OpeningEvent += () => opened++;

        _w.Touch(g);
        _w.Frames(2);
        Assert.False(g.Entity.Has<TouchEnterComponent>());
        Assert.Equal(ItemConfigType.Quest_1, QuesterSystem.CurrentQuestItemType);
        Assert.Same(g.Root, QuesterSystem.CurrentQuester!.Value.root);
        Assert.True(window.IsVisible);
        // The test never starts the quest itself, so the contact and the window it opens must have
        // done so.
        Assert.True(_w.Pelts.QuestStarted.Value);

        // The window is not closed between the contacts, and the second one must still raise
        // OpeningEvent.
        _w.Touch(g);
        _w.Frames(2);
        Assert.False(g.Entity.Has<TouchEnterComponent>());
        Assert.Equal(2, opened);
    }

    /// <summary>
    /// The particle count follows the reward but is held at 30: 250 gold gives 30, 12 gold gives
    /// 12. The burst is created with 5, so either result shows it was overwritten.
    /// </summary>
    [Theory]
    [InlineData(250f, 30)]
    [InlineData(12f, 12)]
    public void A_finished_quest_bursts_by_its_first_reward_hides_its_roots_and_leaves_the_system(float gold, int particles)
    {
        _w.Pelts.resourceRewards = new Cost(ResourceType.Gold, gold);
        var g = _w.AddGiver(ItemConfigType.Quest_1);
        _w.Frame();
        _w.Pelts.Start();
        _w.Q.Give(ItemConfigType.Quest_1, 5);
        _w.Pelts.Finish();
        _w.Frame();

        Assert.Equal(particles, g.Burst.bursts[0].count);
        Assert.True(g.Burst.isPlaying);
        Assert.False(g.Roof.ActiveSelf);
        Assert.False(g.Entity.IsAlive);
        // The tag provider is looked for one frame after the entity is gone, which gives the
        // component time to be removed.
        _w.Frame();
        Assert.Null(g.Root.GetComponent<ColliderTagProvider>());
    }

    [Fact]
    public void A_giver_hidden_at_load_leaves_the_system_without_holding_up_the_givers_after_it()
    {
        // Both flags are set before the giver exists, so it meets its quest already finished, as
        // after loading a save.
        _w.Main.QuestStarted.Value = true;
        _w.Main.QuestFinished.Value = true;
        // Added first so that it comes ahead of the other giver. If its removal cut the system's
        // pass short, the other would get neither its marker nor InitializedMarker.
        var hidden = _w.AddGiver(ItemConfigType.Quest_Main, guid: "hidden", disableOnNextStart: true);
        var other = _w.AddGiver(ItemConfigType.Quest_1, guid: "other");
        _w.Frame();
        _w.Frame();

        Assert.False(hidden.Root.ActiveSelf);
        Assert.False(hidden.Entity.IsAlive);
        Assert.Equal("CanStartQuest", other.ShownMarkers);
        Assert.True(other.Entity.Has<InitializedMarker>());
    }

    [Fact]
    public void Finishing_the_main_quest_crowns_its_giver_lights_its_looks_and_the_window_adds_one_level_more()
    {
        var window = _w.AddWindow();
        var g = _w.AddGiver(ItemConfigType.Quest_Main, guid: "main");
        var side = _w.AddGiver(ItemConfigType.Quest_1, guid: "side");
        _w.Frame();
        Assert.False(g.Lantern.root!.ActiveSelf);
        Assert.True(g.Lantern.inactiveRoot!.ActiveSelf);

        _w.Touch(g);
        _w.Frames(2);
        // The window was opened while the key item was still missing, so it is refreshed before
        // the finish click to take the item into account.
        _w.Q.Give(ItemConfigType.Quest_Main);
        window.Refresh();
        window.OnFinishClicked();

        var stored = new SavableInt(QuesterComponent.LevelKey("main"), 0).Value;
        // The stored level is one past the last index, 2 + 1 = 3, while the shown level is clamped
        // to 2. Code that reads the stored value has to allow for this.
        Assert.Equal(3, stored);
        Assert.Equal(2, g.ShownLevel);
        Assert.True(g.Lantern.root.ActiveSelf);
        Assert.False(g.Lantern.inactiveRoot.ActiveSelf);
        // The side giver must keep level 0, since the crown belongs only to the giver of the main
        // quest.
        Assert.Equal(0, side.ShownLevel);
    }

    [Fact]
    public void A_finished_side_quest_raises_its_giver_one_level_not_to_the_top()
    {
        var window = _w.AddWindow();
        var g = _w.AddGiver(ItemConfigType.Quest_1, guid: "pelts");
        _w.Frame();
        _w.Touch(g);
        _w.Frames(2);
        _w.Q.Give(ItemConfigType.Quest_1, 5);
        window.Refresh();
        window.OnFinishClicked();

        // Only the window's single step applies here, from 0 to 1, with no jump to the top level.
        Assert.Equal(1, new SavableInt(QuesterComponent.LevelKey("pelts"), 0).Value);
        Assert.Equal(1, g.ShownLevel);
    }

    [Fact]
    public void A_ring_reward_lands_at_the_drop_point_of_the_giver_met_last()
    {
        var g = _w.AddGiver(ItemConfigType.Quest_1);
        g.Root.Transform.Position = new System.Numerics.Vector3(6, 0, 3);
        _w.Frame();
        // The contact alone makes this giver the one met last; no window is added in this test.
        _w.Touch(g);
        _w.Frame();

        var at = Quest.RewardDropPoint!(_w.Q.Hero);

        // The drop point sits 2 along z from the giver, so (6, 0, 3) becomes (6, 0, 5). The hero
        // is passed in, but the giver decides the place.
        Assert.True(System.Numerics.Vector3.Distance(new System.Numerics.Vector3(6, 0, 5), at) < 0.01f, at.ToString());
    }
}

/// <summary>The givers' and units' frame once everything has settled.</summary>
public sealed class QuestGiverFrameTests : IDisposable
{
    private readonly GiverWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void A_steady_frame_of_givers_and_waiting_units_allocates_nothing()
    {
        // A goal of 30 wood with 5 collected keeps the quest open, so the systems still have
        // started, unfinished quests to look at while being measured.
        _w.Relics.resourceGoal = new Cost(ResourceType.Wood, 30);
        _w.Relics.Start();
        _w.Relics.Collect(ResourceType.Wood, 5);
        _w.Pelts.Start();
        _w.AddGiver(ItemConfigType.Quest_Main, guid: "a");
        _w.AddGiver(ItemConfigType.Quest_1, guid: "b");
        _w.AddGiver(ItemConfigType.Quest_2, guid: "c");
        // Lets the first-time work finish before measuring, since setting up a giver may allocate.
        _w.Frames(5);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            // The two systems are called directly, so allocations by the rest of the frame are not
            // counted. Null is passed for the argument, so neither Update may come to depend on it
            // without changing this test.
            _w.Givers.Update(null!);
            _w.Units.Update(null!);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
