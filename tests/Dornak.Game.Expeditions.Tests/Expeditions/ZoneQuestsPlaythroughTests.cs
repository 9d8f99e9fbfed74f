using System.Numerics;
using Dornak.Features.Bot.Scripts;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.UI;
using KorvelGames.Expeditions;
using KorvelGames.Expeditions.UI;
using static Dornak.Game.Tests.Expeditions.ZonePlay;

namespace Dornak.Game.Tests.Expeditions;

/// <summary>
/// The shipped game, headless, plays zone 1's quests in order: the first starts on entry, breaking its crates starts the
/// fog's quest (a cut scene, the fog lifts), the crates it hid unlock, the chest and cage, the camp and the gate; each
/// finished quest pays once and the next starts; leaving and coming back keeps every state.
/// </summary>
public sealed class ZoneQuestsPlaythroughTests
{
    private static ResourcesData Wallet => ResourcesData.Current!;
    private static float Energy => Wallet[ResourceType.ExpeditionsEnergy];
    private static float Silver => Wallet[ResourceType.ExpeditionsCoinSilver];
    private static float Gold => Wallet[ResourceType.Gold];

    private static Quest Q(int i) => QuestsHandler.TryGetQuestByKey($"z1_q{i}", out var q) ? q : throw new Xunit.Sdk.XunitException($"no quest z1_q{i}");

    private static void GoHome(BootedGame game)
    {
        game.Click(GameObject.FindObjectsOfType<ZoneHud>().Single().quitButton!);
        Assert.True(game.RunUntil(game.HomeLoaded, 600), "the Home button takes the player home");
        game.RunFrames(30);
    }

    /// <summary>The quests window with the finished-quests bar, opened by its HUD button unless a quest step has opened it.</summary>
    private static QuestsWindow OpenQuests(BootedGame game)
    {
        var window = Service<QuestsWindow>.Get()!;
        if (!window.IsVisible) game.Click(GameObject.Find("Quests Button")!.GetComponent<Button>()!, 20);
        Assert.True(window.IsVisible, "the HUD button opens the quests window");
        return window;
    }

    private static void CloseWindow(BootedGame game, QuestsWindow window)
    {
        game.Press(Key.Escape);
        Assert.False(window.IsVisible, "Escape closes the quests window");
    }

    private static Obstacle Crate(string name) => Obstacle(name);

    [Fact]
    public void Zone_ones_quests_play_in_order_pay_once_and_keep_their_state_over_a_visit_home()
    {
        using var game = Boot("zone-quests", 88);
        EnterZone(game);
        Assert.True(Q(1).IsStarted);
        Assert.False(Q(2).IsStarted);
        var fog = Zone.Clouds.Single();
        Assert.True(fog.IsLocked);
        Assert.True(Crate("Crate H1").IsLocked);
        Assert.False(Crate("Crate L1").IsLocked);
        var reveal = GameObject.FindObjectsOfType<CutScenePlayer>().Single(p => p.GameObject.Name == "Zone1FogReveal");
        Assert.False(reveal.IsPlayed);

        var energy = Energy;
        BreakByStriking(game, Crate("Crate L1"));
        Assert.False(Q(1).IsFinished);
        BreakByStriking(game, Crate("Crate L2"));
        // The first quest pays its energy once, and the fog's quest starts: the camera looks at it and it lifts.
        Assert.True(Q(1).IsFinished);
        Assert.Equal(energy - 40 + 20, Energy);
        Assert.True(Q(2).IsStarted);
        Assert.True(reveal.IsRunning);
        Assert.True(fog.IsClean);
        Assert.True(Q(2).IsFinished);
        Assert.True(Q(3).IsStarted);
        Assert.False(Crate("Crate H1").IsLocked);
        Assert.True(game.RunUntil(() => !reveal.IsRunning, 600), "the cut scene ends by itself");
        game.RunFrames(240);
        Assert.Equal(40f + 30f, Silver);

        var gold = Gold;
        BreakByStriking(game, Crate("Crate H1"));
        BreakByStriking(game, Crate("Crate H2"));
        Assert.True(Q(3).IsFinished);
        Assert.Equal(gold + 300, Gold);
        Assert.True(Q(4).IsStarted);
        game.RunFrames(240);
        // The hidden crates' coins (30 each) have landed.
        Assert.Equal(40f + 30f + 60f, Silver);

        var items = Service<Inventory>.Get()!.eItems.Count;
        UseByWalkingIn(game, Zone.Chests.Single());
        var lid = Service<RewardPresentationWindow>.Get()!;
        Assert.True(game.RunUntil(() => lid.IsVisible, 240), "the lid opens into the rewards");
        for (var i = 0; i < 3; i++) game.Click(lid.nextButton!);
        game.RunFrames(20);
        var cage = Zone.IslandersReleases.Single();
        UseByWalkingIn(game, cage);
        Assert.True(game.RunUntil(() => Q(4).IsFinished, 600), "freeing the islanders finishes the rescue");
        Assert.Equal(items + 1, Service<Inventory>.Get()!.eItems.Count);
        Assert.True(Q(5).IsStarted);

        UseByWalkingIn(game, Zone.EnemiesDestructors.Single());
        Assert.True(game.RunUntil(() => Zone.EnemiesDestructors.Single().IsAchieved, 600));
        Assert.False(Q(5).IsFinished);
        game.RunFrames(30);
        var kept = (Energy, Silver, Gold);

        // Through the gate to zone 2; coming back finds the gate used, which finishes the last quest once.
        UseByWalkingIn(game, Zone.Gates.Single(g => g.GameObject.Name == "Gate to 2"));
        Assert.True(game.RunUntil(() => Loaded("ExpeditionsZone2") && Service<LevelObserver>.Get() is { IsAlive: true, LocationId: Dornak.Features.Locations.Location.ExpeditionsZone2 }, 600));
        game.RunFrames(30);
        GoHome(game);
        EnterZone(game);
        game.RunFrames(60);
        Assert.True(Q(5).IsFinished);
        Assert.Equal(kept.Silver + 60 * IncomeHelper.gameScale, Silver, 3);
        // Back where it left, the avatar stands in the gate's offer; a step west takes it out.
        var input = InputState.Of(game.Engine);
        input.SetKeyRaw(Key.A, true);
        Assert.True(game.RunUntil(() => !Confirm.IsVisible, 120), "stepping off the gate withdraws its offer");
        input.SetKeyRaw(Key.A, false);
        game.RunFrames(10);

        // The finished-quests bar: five quests done, the thresholds 1, 3 and 5 wait; the one at 3 is claimed once.
        var panel = OpenQuests(game);
        var bar = panel.rewardsProgressBar!;
        Assert.Equal(5, bar.Progress);
        Assert.Equal("5/10", bar.counterText!.text);
        Assert.Equal([true, true, true, false], bar.currentButtons.Select(b => b.IsUnlocked).ToArray());
        var three = bar.currentButtons[1];
        var silver = Silver;
        Assert.NotNull(three.Reward);
        Assert.NotNull(three.rewardPopupPrefab);
        game.Click(three.button!);
        var popup = three.Popup!;
        Assert.NotNull(popup);
        Assert.True(popup.claimButton!.GameObject.ActiveInHierarchy);
        game.Click(popup.claimButton!);
        game.RunFrames(5);
        Assert.Equal(silver + 100 * IncomeHelper.gameScale, Silver, 3);
        Assert.True(three.IsClaimed);
        Assert.False(three.glowObject!.ActiveSelf);
        Assert.Null(three.Popup);
        var presentation = Service<RewardPresentationWindow>.Get()!;
        if (presentation.IsVisible) game.Click(presentation.nextButton!);
        game.RunFrames(20);
        // Opened again, the reward shows as taken, with no claim button.
        game.Click(three.button!);
        Assert.False(three.Popup!.claimButton!.GameObject.ActiveInHierarchy);
        game.Click(three.Popup!.closeButton!);
        Assert.Null(three.Popup);
        Assert.Equal(silver + 100 * IncomeHelper.gameScale, Silver, 3);
        CloseWindow(game, panel);
        var afterGate = (Energy, Silver, Gold, Items: Service<Inventory>.Get()!.eItems.Count);

        // Home and back: every quest stays as it was, nothing pays again, the fog stays lifted, no cut scene replays.
        GoHome(game);
        EnterZone(game);
        game.RunFrames(120);
        for (var i = 1; i <= 5; i++)
        {
            Assert.True(Q(i).IsStarted, $"quest {i} started");
            Assert.True(Q(i).IsFinished, $"quest {i} finished");
        }
        Assert.True(Zone.Clouds.Single().IsClean);
        Assert.False(GameObject.FindObjectsOfType<CutScenePlayer>().Single(p => p.GameObject.Name == "Zone1FogReveal").IsRunning);
        Assert.Equal(afterGate.Silver, Silver);
        Assert.Equal(afterGate.Gold, Gold);
        Assert.Equal(afterGate.Items, Service<Inventory>.Get()!.eItems.Count);
        Assert.True(Energy >= afterGate.Energy, "coming back pays nothing and spends nothing (the restore may add)");

        var again = OpenQuests(game).rewardsProgressBar!;
        Assert.Equal(5, again.Progress);
        Assert.Equal([false, true, false, false], again.currentButtons.Select(b => b.IsClaimed).ToArray());
    }

    [Fact]
    public void A_zone_with_running_quests_and_its_reward_bar_shown_or_hidden_allocates_nothing_a_steady_frame()
    {
        using var game = Boot("zone-quests-frames", 88);
        EnterZone(game);
        // Past the first five minutes of play time, whose every second is reported.
        game.Engine.RunFrames(4 * 310, 0.25f);
        game.RunFrames(60);
        Assert.True(Q(1).IsStarted);
        foreach (var shown in new[] { false, true })
        {
            if (shown)
            {
                OpenQuests(game);
                game.RunFrames(30);
            }
            var before = GC.GetAllocatedBytesForCurrentThread();
            game.RunFrames(600);
            var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 600.0;
            // What remains is the play time's once-a-second save.
            Assert.True(perFrame < 64, $"{perFrame:0.#} bytes allocated per steady frame (bar shown: {shown})");
        }
    }
}
