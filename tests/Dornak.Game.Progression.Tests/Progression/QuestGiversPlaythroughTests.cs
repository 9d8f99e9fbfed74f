using System.Numerics;
using Dornak.Features.Buildings;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Quests;
using Dornak.Features.Quests.Scripts;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.UI;
using QuestWindow = Dornak.Features.Quests.Scripts.QuestWindow;

namespace Dornak.Game.Tests.Progression;

/// <summary>
/// The shipped game, booted headless and played through the quest givers: the hero walks into the wolves' giver,
/// which starts its quest; the side panel follows it; with the pelts brought he walks in again and hands them over
/// once, the giver grows a level and the pelt carrier walks off with them. The main quest's giver, once its goals are
/// met, pays the gate key, and the window's close opens the gate.
/// </summary>
public sealed class QuestGiversPlaythroughTests : IDisposable
{
    private readonly BootedGame _game = new("quest-givers", new BootOptions
    {
        Seed = 63, Language = "English", Preferences = store => store.SetInt(DebugConsole.PreferenceKey, 1),
    });
    private Engine Engine => _game.Engine;

    public QuestGiversPlaythroughTests() => _game.Boot(240);

    public void Dispose() => _game.Dispose();

    private static Player Hero => Service<Player>.Get()!;
    private static Inventory Inventory => Service<Inventory>.Get()!;
    private static QuestWindow Window => Service<QuestWindow>.Get()!;
    private static QuestPanel Panel => Service<QuestPanel>.Get()!;
    private static Quest QuestOf(ItemConfigType t) => QuestsData.Instance!.GetQuestsDataByKey(t)!;
    private static GameObject Giver(ItemConfigType t) => GameObject.Find("Quest Giver " + t)!.Transform.GetChild(0).GameObject;

    private static string Markers(ItemConfigType t)
    {
        var markers = Giver(t).Transform.Find("Markers")!;
        return string.Join(",", Enumerable.Range(0, markers.ChildCount).Select(markers.GetChild).Where(m => m.GameObject.ActiveSelf).Select(m => m.Name));
    }

    private static int ShownLevel(ItemConfigType t)
    {
        var levels = Giver(t).Transform.Find("Levels")!;
        return Enumerable.Range(0, levels.ChildCount).Single(i => levels.GetChild(i).GameObject.ActiveSelf);
    }

    /// <summary>Three metres south of the giver, then north into it until its window shows.</summary>
    private void WalkInto(ItemConfigType t)
    {
        var at = Giver(t).Transform.Position;
        Hero.navMeshAgent!.Warp(at - new Vector3(0, 0, 3));
        Engine.RunFrames(5);
        Assert.True(_game.Walk([Key.W], () => Window.IsVisible, 300), "walked into the giver of " + t);
        Engine.RunFrames(20);
    }

    private void CloseWindow()
    {
        _game.Press(Key.Escape, 30);
        Assert.False(Window.IsVisible);
    }

    private static string Rows() => string.Join(",", Panel.questViews.Select(v => v.questKey + " " + v.style!.GetVariable("have") + "/" + v.style.GetVariable("need")));

    [Fact]
    public void A_giver_starts_its_quest_takes_the_items_once_grows_a_level_and_sends_its_unit_off_and_the_main_quest_opens_the_gate()
    {
        Hero.immortality = true;
        var wallet = ResourcesData.Current!;
        Assert.Equal("CanStartQuest", Markers(ItemConfigType.Quest_1));
        Assert.False(Panel.root!.ActiveSelf);

        // Walking into the wolves' giver starts its quest: its goal is short, so the window says not yet.
        WalkInto(ItemConfigType.Quest_1);
        var pelts = QuestOf(ItemConfigType.Quest_1);
        Assert.True(pelts.IsRunning);
        Assert.Equal(QuestWindowLayout.OneGoal, Window.Layout);
        Assert.Equal("0/3", Window.style!.GetVariable("progress"));
        Assert.True(Window.cantFinishButtonRoot!.ActiveSelf);
        Assert.False(Window.finishButtonRoot!.ActiveSelf);
        CloseWindow();
        Assert.Equal("CantFinishQuest", Markers(ItemConfigType.Quest_1));

        // The side panel lists it, and follows the relics' quest started at its own giver.
        Assert.True(Panel.root.ActiveSelf);
        Assert.True(_game.RunUntil(() => Panel.Expanded && Rows() == "Quest_1 0/3", 60), Rows());
        WalkInto(ItemConfigType.Quest_2);
        CloseWindow();
        Assert.True(_game.RunUntil(() => Panel.Expanded && Rows() == "Quest_1 0/3,Quest_2 0/2", 60), Rows());
        _game.Console("Give goal items: Quest_1");
        Assert.Equal("Quest_1 3/3,Quest_2 0/2", Rows());
        Assert.Equal("CanFinishQuest", Markers(ItemConfigType.Quest_1));

        // With the pelts, the window shows the reward; handing over pays once and closes it.
        var carrier = GameObject.Find("Pelt Carrier")!;
        var carrierStart = carrier.Transform.Position;
        var gold = wallet[ResourceType.Gold];
        WalkInto(ItemConfigType.Quest_1);
        Assert.Equal(QuestWindowLayout.Reward, Window.Layout);
        Assert.True(Window.finishButtonRoot.ActiveSelf);
        _game.Click(Window.finishButton!, 2);
        _game.Click(Window.finishButton!, 30);
        Assert.True(pelts.QuestFinished.Value);
        Assert.Equal(gold + 200f, wallet[ResourceType.Gold]);
        Assert.Equal(0, Quest.CountHeld(Inventory, ItemConfigType.Quest_1));
        Assert.False(Window.IsVisible);
        Assert.Equal(1, ShownLevel(ItemConfigType.Quest_1));
        Assert.Equal("", Markers(ItemConfigType.Quest_1));
        Assert.Null(Giver(ItemConfigType.Quest_1).GetComponent<Features.Triggers.ColliderTagProvider>());
        Assert.True(_game.RunUntil(() => Rows() == "Quest_2 0/2", 60), Rows());

        // The pelt carrier takes the bundle into the village.
        Assert.True(_game.RunUntil(() => Vector3.Distance(carrier.Transform.Position, carrierStart) > 3f, 600));
        var target = GameObject.Find("Pelt Carrier Target")!.Transform;
        Assert.True(_game.RunUntil(() => !carrier.IsAlive || Vector3.Distance(carrier.Transform.Position, target.Position) < 0.8f, 900));

        // The main quest: its giver starts it, the goal panel shows its goal while it runs.
        WalkInto(ItemConfigType.Quest_Main);
        var main = QuestOf(ItemConfigType.Quest_Main);
        Assert.True(main.IsRunning);
        var goals = GameObject.FindObjectsOfType<QuestUpgradePanel>().Single();
        Assert.True(goals.panel!.ActiveSelf);
        Assert.Single(goals.questItems);
        CloseWindow();
        _game.Console("Give goal items: main quest");
        ABuilding.Find("Smith")!.BuildFree();
        Engine.RunFrames(2);
        Assert.Equal("CanFinishQuest", Markers(ItemConfigType.Quest_Main));

        var gate = GameObject.Find("Quest Gate")!.GetComponent<QuestMainObject>()!;
        Assert.False(gate.Opened);
        WalkInto(ItemConfigType.Quest_Main);
        var rings = Inventory.outfitRings.Count;
        _game.Click(Window.finishButton!, 60);
        Assert.True(main.QuestFinished.Value);
        Assert.Equal(1, Quest.CountHeld(Inventory, ItemConfigType.Quest_Reward_1));
        Assert.False(Window.IsVisible);
        Assert.True(gate.Opened);
        Assert.Equal(2, ShownLevel(ItemConfigType.Quest_Main));
        Assert.False(goals.panel.ActiveSelf);
        Assert.Equal("", Rows());
        Assert.False(Panel.root.ActiveSelf);
        // The ring reward lands at the giver, in front of it, where the hero stands.
        Assert.True(_game.RunUntil(() => Inventory.outfitRings.Count == rings + 1, 300));
    }
}
