/*
 * Exercises the quest pieces placed in the world: objects that give an item after the hero stands
 * at them, objects shown or hidden by quest state, the main gate, and the rules for enemy drops.
 * Trigger and time steps are called by hand through TouchableQuestObject and Step, so the timings
 * are exact. Results are read from the inventory, the active flags and the store that QuestWorld
 * provides. The drop rules are called as static functions on QuestDrops, with the random draw
 * passed in.
 */
using System.Numerics;
using Dornak.Features.Enemies;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Quests;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.Physics;

namespace Dornak.Game.Tests.Quests;

/// <summary>Quest objects a hero stands at, quest-state objects, the main quest's gate, carrier notices and quest drops.</summary>
public sealed class QuestWorldObjectsTests : IDisposable
{
    private readonly QuestWorld _w = new();
    private readonly Collider _feet;

    public QuestWorldObjectsTests()
    {
        // The collider carries the Player tag because it stands in for the hero when it enters and
        // leaves a trigger.
        _feet = new GameObject("Feet") { Tag = "Player" }.AddComponent<SphereCollider>();
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Opens the inherited trigger handlers to the tests, so entering and leaving need no physics
    /// step.
    /// </summary>
    private sealed class TouchableQuestObject : QuestObject
    {
        public void Enter(Collider c) => OnTriggerEnter(c);
        public void Exit(Collider c) => OnTriggerExit(c);
    }

    /// <summary>
    /// Position and default name are fixed, so two calls with the same name yield the same key and
    /// share stored state. The frame at the end runs after the fields are set, so the object comes
    /// up with its timer and notice wired.
    /// </summary>
    private TouchableQuestObject Shrine(string name = "Shrine", bool animation = true)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(3.456f, 0f, -2f);
        var o = go.AddComponent<TouchableQuestObject>();
        o.questSet = new QuestSet { type = ItemConfigType.Quest_1 };
        o.timeToGet = 2f;
        o.playerAnimation = animation;
        o.timeObj = new GameObject("Timer");
        o.timeObj.SetActive(false);
        o.timeFiller = o.timeObj.AddComponent<Dornak.Platform.UI.Image>();
        var notice = new GameObject("Notice").AddComponent<MeshRenderer>();
        o.questNotifs.Add(notice);
        _w.Frame();
        return o;
    }

    [Fact]
    public void The_key_is_the_position_with_two_decimals_then_the_name()
    {
        // 3.456 is rounded to 3.46, and whole numbers still get two decimals.
        Assert.Equal("(3.46, 0.00, -2.00)_Shrine_quest", QuestObject.Key(new Vector3(3.456f, 0f, -2f), "Shrine"));
        var o = Shrine();
        // The store's key rule turns brackets, commas and points into underscores.
        Assert.Equal("_3_46_ 0_00_ -2_00__Shrine_quest", o.atOnce!.name);
    }

    [Fact]
    public void Standing_fills_the_timer_and_gives_the_item_once_while_the_hero_is_held_and_let_go()
    {
        var o = Shrine();
        o.Enter(_feet);
        // Half a second of the two needed fills 0.5 / 2 = 0.25 of the timer.
        o.Step(0.5f);
        Assert.Equal(0.25f, o.timeFiller!.fillAmount, 3);
        Assert.True(o.timeObj!.ActiveSelf);
        Assert.True(_w.Hero.entity.Has<BlockPlayerMarker>());

        // Brings the total to 2.1 seconds, past the two needed, so the item is given and the hero
        // released in this step.
        o.Step(1.6f);

        Assert.Equal(1, _w.Held(ItemConfigType.Quest_1));
        Assert.False(_w.Hero.entity.Has<BlockPlayerMarker>());
        Assert.False(o.questNotifs[0].Enabled);
        // Neither a direct call nor five more seconds of standing may give a second item.
        o.GiveQuestItem();
        o.Step(5f);
        Assert.Equal(1, _w.Held(ItemConfigType.Quest_1));
        Assert.False(o.timeObj.ActiveSelf);
    }

    [Fact]
    public void Leaving_at_ninety_percent_starts_the_next_visit_from_the_full_time()
    {
        var o = Shrine();
        o.Enter(_feet);
        // 1.8 of 2 seconds is ninety percent; leaving now puts the timer back to 2 instead of
        // keeping the remaining 0.2.
        o.Step(1.8f);
        o.Exit(_feet);
        Assert.Equal(2f, o.timer);
        Assert.False(o.timeObj!.ActiveSelf);
        Assert.False(_w.Hero.entity.Has<BlockPlayerMarker>());
        o.Enter(_feet);
        // The same 1.8 seconds again leaves 0.2 to go, so nothing is given yet. Had progress been
        // kept, this step would have crossed the line. The next 0.3 does.
        o.Step(1.8f);
        Assert.Equal(0, _w.Held(ItemConfigType.Quest_1));
        o.Step(0.3f);
        Assert.Equal(1, _w.Held(ItemConfigType.Quest_1));
    }

    [Fact]
    public void A_mined_out_object_ignores_standing_and_one_taken_in_an_earlier_run_shows_no_notice()
    {
        var o = Shrine("Stone shrine");
        // With isResource set, five seconds of standing give nothing although two would do
        // otherwise; the item comes from GiveQuestItem, and the repeated call adds no second one.
        o.isResource = true;
        o.Enter(_feet);
        o.Step(5f);
        Assert.Equal(0, _w.Held(ItemConfigType.Quest_1));
        o.GiveQuestItem();
        o.GiveQuestItem();
        Assert.Equal(1, _w.Held(ItemConfigType.Quest_1));

        // Same name and position mean the same stored key, so the new object comes up as taken
        // with its notice off.
        var again = Shrine("Stone shrine");
        Assert.True(again.Taken);
        Assert.False(again.questNotifs[0].Enabled);
    }

    [Fact]
    public void An_object_of_a_type_without_its_entry_refuses_to_make_the_item()
    {
        var o = Shrine();
        // QuestWorld's config has no entry for this type, so the call must throw instead of adding
        // an item without data.
        o.questSet.type = ItemConfigType.Quest_9_2;
        Assert.Throws<InvalidOperationException>(o.GiveQuestItem);
    }

    /// <summary>
    /// The rows add one condition at a time, so each shows which rule has the last word at that
    /// point.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, bool> StateCases() => new()
    {
        // case, started, finished, building built, shown
        { "waiting", false, false, false, false },
        { "running: activated then deactivated", true, false, false, false },
        { "finished", true, true, false, true },
        { "finished, building built", true, true, true, false },
    };

    /// <summary>
    /// The rules act in sequence on one root. A started quest activates and then deactivates it, so
    /// it ends hidden; a finished quest shows it again; the built hall hides it last. That gives
    /// hidden, hidden, shown, hidden down the rows.
    /// </summary>
    [Theory]
    [MemberData(nameof(StateCases))]
    public void A_state_object_follows_its_rules_in_order_a_later_one_winning(string @case, bool started, bool finished, bool built, bool shown)
    {
        // The component refers to the building by the name StateHall, so the hall is given that
        // name before OnCreate and its built state is set afterwards.
        var hall = new GameObject("Hall").AddComponent<Features.Buildings.OpenWindowHouse>();
        hall.buildingData = new Features.UI.BuildingData { name = "StateHall" };
        hall.OnCreate();
        hall.isBuilded.Value = built;
        var q = new Quest { questKey = ItemConfigType.Quest_2 };
        var data = new QuestsData { quests = { q } };
        data.Init();
        q.QuestStarted.Value = started;
        q.QuestFinished.Value = finished;
        var root = new GameObject("Root");
        var light = root.AddComponent<MeshRenderer>();
        var c = new QuestObjectComponent
        {
            root = root, behaviours = new() { light }, itemType = ItemConfigType.Quest_2, disableOnStart = true,
            activateOnStartQuest = true, deactivateOnStartQuest = true, activateOnFinishQuest = true, deactivateOnBuilding = "StateHall",
            reverseBehaviour = true,
        };
        // The root starts hidden, so in the waiting row it stays hidden because nothing touched
        // it.
        root.SetActive(false);

        QuestObjectSystem.Apply(ref c, data);
        // A second pass over unchanged state must end in the same result, since the rules are
        // applied repeatedly.
        QuestObjectSystem.Apply(ref c, data);

        Assert.True(shown == root.ActiveSelf, @case);
        // The behaviours run against the root (reversed); untouched while no rule applies.
        var touched = started || built;
        // With the root shown in the finished row the light is off; in the running and built rows
        // the root is hidden and the light on. In the waiting row the light keeps its initial
        // enabled state.
        Assert.True(light.Enabled == (touched ? !shown : true), @case);
    }

    [Fact]
    public void The_main_gate_opens_once_and_comes_up_open_after_a_restart()
    {
        var gate = new GameObject("Gate").AddComponent<QuestMainObject>();
        gate.type = ItemConfigType.Quest_Main;
        gate.guid = "village-gate";
        gate.closedState = new GameObject("Wings");
        var main = new GameObject("Main").AddComponent<QuestMain>();
        main.keyObjects.Add(gate);
        _w.Frame();
        // OpenHeld returns how many gates this call opened: 0 without the item, 1 once it is held,
        // then 0 because the gate is already open.
        Assert.Equal(0, main.OpenHeld(_w.Inventory));
        Assert.True(gate.closedState.ActiveSelf);
        _w.Give(ItemConfigType.Quest_Main);

        Assert.Equal(1, main.OpenHeld(_w.Inventory));
        Assert.Equal(0, main.OpenHeld(_w.Inventory));
        Assert.False(gate.closedState.ActiveSelf);
        Assert.Equal("True", _w.W.T.Store.GetString("village-gate_isOpened", ""));

        // This gate shares just the guid with the first and is not listed in any QuestMain, so its
        // open state can come only from the store.
        var later = new GameObject("Gate").AddComponent<QuestMainObject>();
        later.guid = "village-gate";
        later.closedState = new GameObject("Wings");
        _w.Frame();
        Assert.False(later.closedState.ActiveSelf);
    }

    /// <summary>
    /// Pending plus held must stay below need: 0 + 1 and 1 + 1 drop for a need of 3, while 2 + 1
    /// and 0 + 3 do not, and a need of 0 is met from the start. With probability on, the draw must
    /// be below the chance, so 29 passes at 30 and 30 fails.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 1, false, 100, 0, true)]
    [InlineData(3, 1, 1, false, 100, 0, true)]
    [InlineData(3, 2, 1, false, 100, 0, false)]
    [InlineData(3, 0, 3, false, 100, 0, false)]
    [InlineData(0, 0, 0, false, 100, 0, false)]
    [InlineData(3, 0, 0, true, 30, 29, true)]
    [InlineData(3, 0, 0, true, 30, 30, false)]
    public void A_kill_drops_only_while_pending_and_held_items_do_not_cover_the_goal(int need, int pending, int held, bool isProbability, int probability, int draw, bool drops)
    {
        Assert.Equal(drops, QuestDrops.ShouldDrop(need, pending, held, isProbability, probability, () => draw));
    }

    [Fact]
    public void Pending_drops_count_until_picked_up_and_the_entry_goes_at_zero()
    {
        QuestDrops.TempLoot[ItemConfigType.Quest_1] = 2;
        QuestDrops.DecreaseTempLoot(ItemConfigType.Quest_1);
        Assert.Equal(1, QuestDrops.TempLoot[ItemConfigType.Quest_1]);
        QuestDrops.DecreaseTempLoot(ItemConfigType.Quest_1);
        Assert.False(QuestDrops.TempLoot.ContainsKey(ItemConfigType.Quest_1));
        // Decreasing a type that has no entry must neither throw nor create a negative count.
        QuestDrops.DecreaseTempLoot(ItemConfigType.Quest_1);
        Assert.Empty(QuestDrops.TempLoot);
    }

    /// <summary>
    /// The drop is available between start and finish; before the start and after the finish it is
    /// not.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    public void A_drop_only_on_quest_waits_for_its_quest_to_run(bool started, bool finished, bool available)
    {
        var q = new Quest { questKey = ItemConfigType.Quest_1 };
        var data = new QuestsData { quests = { q } };
        data.Init();
        q.QuestStarted.Value = started;
        q.QuestFinished.Value = finished;
        Assert.Equal(available, QuestDrops.Available(new QuestSet { type = ItemConfigType.Quest_1, availableOnlyOnQuest = true }, data));
        // Without availableOnlyOnQuest the same quest state does not matter, so this holds in all
        // three rows.
        Assert.True(QuestDrops.Available(new QuestSet { type = ItemConfigType.Quest_1 }, data));
    }
}
