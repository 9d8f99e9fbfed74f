using Dornak.Features.Bot.Scripts;
using Dornak.Features.Locations;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.UI;
using KorvelGames.Expeditions;
using KorvelGames.Expeditions.UI;
using KorvelGames.Expeditions.Utils;
using static Dornak.Game.Tests.Expeditions.ZonePlay;

namespace Dornak.Game.Tests.Expeditions;

/// <summary>
/// The shipped game, headless, plays zone 1 through its HUD: the quests window from its button, a row's show button
/// guiding to its target, the cut scene skipped, the finished quests' panels fading before the next one shows, a
/// side-quest reward claimed, the nearest chest shown, the locations window's teleport and a cleared zone's reward.
/// </summary>
public sealed class ZoneHudPlaythroughTests
{
    private static ResourcesData Wallet => ResourcesData.Current!;
    private static float Silver => Wallet[ResourceType.ExpeditionsCoinSilver];
    private static QuestsWindow Quests => Service<QuestsWindow>.Get()!;
    private static SideQuestsWindow SideQuests => Service<SideQuestsWindow>.Get()!;
    private static LocationsWindow Locations => Service<LocationsWindow>.Get()!;
    private static WaitInteractionButton HudButton(string name) => GameObject.Find(name)!.GetComponent<WaitInteractionButton>()!;
    private static Quest Q(int i) => QuestsHandler.TryGetQuestByKey($"z1_q{i}", out var q) ? q : throw new Xunit.Sdk.XunitException($"no quest z1_q{i}");

    private static void ClickHud(BootedGame game, string name) => game.Click(GameObject.Find(name)!.GetComponent<Button>()!, 20);

    /// <summary>Walking a step ends a guide and lets the camera follow the avatar again.</summary>
    private static void WalkAStep(BootedGame game) => Step(game, Key.S);

    [Fact]
    public void A_player_plays_zone_one_through_its_hud_and_windows()
    {
        using var game = Boot("zone-hud", 89);
        EnterZone(game);
        var camera = Service<CameraTargetHandler>.Get()!;
        var drawer = Service<NavigationPathDrawer>.Get()!;

        // The quests window from its HUD button: the first quest's panel, its row "0/2".
        Assert.False(Quests.IsVisible);
        ClickHud(game, "Quests Button");
        Assert.True(Quests.IsVisible);
        var first = Quests.panelWidgetsLookup["z1_q1"];
        Assert.Equal("Clear the way", first.nameText!.text);
        var row = first.aimWidgets.Single();
        Assert.Equal("Break the crates by the fog", row.descriptionText!.text);
        Assert.Equal("0/2", row.counterText!.text);

        // The row's show button closes the window; the camera flies to the nearer crate and the markers pop up.
        game.Click(row.showButton!, 5);
        var crates = new[] { Obstacle("Crate L1"), Obstacle("Crate L2") };
        var guide = ExpeditionsStatics.Current!;
        Assert.Contains(guide.Destination, crates.Select(c => c.Transform));
        Assert.True(game.RunUntil(() => !Quests.IsVisible, 30), "the show button closes the quests window");
        Assert.True(camera.IsFocusing);
        Assert.True(game.RunUntil(() => drawer.currentPath.Count > 1, 240), "the route is drawn once the camera is at the crate");
        Assert.True(game.RunUntil(() => !camera.IsFocusing, 900), "the camera comes back to the avatar");
        Assert.True(drawer.IsRemovalScheduled);

        // Breaking both crates finishes the first quest; the fog's cut scene starts, and its skip button ends it.
        BreakByStriking(game, crates[0]);
        BreakByStriking(game, crates[1]);
        var reveal = GameObject.FindObjectsOfType<CutScenePlayer>().Single(p => p.GameObject.Name == "Zone1FogReveal");
        Assert.True(reveal.IsRunning);
        var skipCanvas = GameObject.Find("Cut Scene Canvas")!.GetComponent<Canvas>()!;
        game.RunFrames(2);
        Assert.True(skipCanvas.Enabled, "the skip button shows during the cut scene");
        game.Click(GameObject.Find("ZoneSkipCutScene")!.GetComponent<Button>()!, 5);
        Assert.False(reveal.IsRunning);
        Assert.False(skipCanvas.Enabled);
        Assert.True(Q(2).IsFinished);
        Assert.True(Q(3).IsStarted);

        // The quest steps opened the quests window: the finished panels wait a second, fade and go, then the next shows.
        Assert.True(game.RunUntil(() => Quests.IsVisible, 60), "a quest step brings the quests window up");
        Assert.True(game.RunUntil(() => !first.IsAlive, 200), "the finished panel fades out and goes");
        Assert.True(game.RunUntil(() => Quests.panelWidgetsLookup.ContainsKey("z1_q3"), 60), "the next quest's panel comes after it");
        var third = Quests.panelWidgetsLookup["z1_q3"];
        Assert.Single(Quests.panelWidgetsLookup);
        game.RunFrames(30);
        Assert.Equal(1f, third.canvasGroup!.alpha, 2);
        game.Press(Key.Escape);
        Assert.False(Quests.IsVisible);

        // The nearest chest: the camera flies to the zone's chest; a step ends the guide.
        ClickHud(game, "Chest Button");
        var chest = Zone.Chests.Single();
        Assert.Same(chest.Transform, ExpeditionsStatics.Current!.Destination);
        Assert.True(camera.IsFocusing);
        Assert.True(game.RunUntil(() => drawer.currentPath.Count > 1, 240));
        WalkAStep(game);
        Assert.False(camera.IsFocusing);

        // The chest counts for the side quests: its first reward waits, the button pulses; claiming it stops the pulse.
        UseByWalkingIn(game, chest);
        var lid = Service<RewardPresentationWindow>.Get()!;
        Assert.True(game.RunUntil(() => lid.IsVisible, 240), "the lid opens into the rewards");
        for (var i = 0; i < 3 && lid.IsVisible; i++) game.Click(lid.nextButton!);
        game.RunFrames(20);
        if (Quests.IsVisible) game.Press(Key.Escape);
        var sideButton = HudButton("Side Quests Button");
        Assert.True(sideButton.IsPulsing);
        Assert.True(sideButton.IsNotifyShown);
        Assert.Equal(1, new SavableInt(ProgressKeys.SideQuestsUnclaimed).Value);
        ClickHud(game, "Side Quests Button");
        Assert.True(SideQuests.IsVisible);
        var chestsBar = SideQuests.progressBars[0];
        Assert.Equal("1/10", chestsBar.counterText!.text);
        var reward = chestsBar.currentButtons[0];
        Assert.True(reward.IsUnlocked);
        game.Click(reward.button!, 5);
        var silver = Silver;
        var energy = Wallet[ResourceType.ExpeditionsEnergy];
        Assert.False(SideQuests.backCloseButton!.interactable);
        game.Click(reward.Popup!.claimButton!, 5);
        Assert.True(reward.IsClaimed);
        Assert.Equal(energy + 20 * IncomeHelper.gameScale, Wallet[ResourceType.ExpeditionsEnergy], 3);
        var presentation = Service<RewardPresentationWindow>.Get()!;
        if (presentation.IsVisible) game.Click(presentation.nextButton!);
        game.RunFrames(10);
        if (reward.Popup is { } open) game.Click(open.closeButton!);
        Assert.True(SideQuests.backCloseButton.interactable);
        Assert.False(sideButton.IsPulsing);
        Assert.False(sideButton.IsNotifyShown);
        Assert.Equal(0, new SavableInt(ProgressKeys.SideQuestsUnclaimed).Value);
        game.Press(Key.Escape);
        Assert.False(SideQuests.IsVisible);
        Assert.Equal(silver, Silver);

        // Clearing every obstacle of the zone unlocks its clear reward once: the locations button pulses with its notice.
        var locationsButton = HudButton("Locations Button");
        foreach (var obstacle in Zone.Obstacles.Where(o => !o.IsDestroyed).ToList())
        {
            if (obstacle.IsLocked) continue;
            game.Console("Add 50 expedition energy", 1);
            obstacle.Hit(obstacle.CurrentDurability);
            game.RunFrames(2);
        }
        // The broken obstacles' coins land.
        game.RunFrames(240);
        Assert.Equal(100, Zone.ObstacleClearedPercent);
        Assert.True(locationsButton.IsPulsing);
        Assert.True(locationsButton.IsNotifyShown);
        Assert.Equal(1, new SavableInt(ProgressKeys.LocationsUnclaimed).Value);
        // The zone's recount after the claim below, or at the next start, announces nothing.
        Zone.UpdateObstaclesClearedPercent();
        Assert.Equal(1, new SavableInt(ProgressKeys.LocationsUnclaimed).Value);

        // The locations window lists zone 1 at 100 %; claiming its reward stops the button's pulse.
        if (Quests.IsVisible) game.Press(Key.Escape);
        ClickHud(game, "Locations Button");
        Assert.True(Locations.IsVisible);
        var zone1 = Locations.locationWidgetsDict[11];
        Assert.Equal("100%", zone1.obstaclesClearedPercentText!.text);
        Assert.Equal("Zone 1", zone1.locationNameText!.text);
        Assert.Equal("1/1", zone1.chestsLeftText!.text);
        game.Click(zone1.rewardButton!.button!, 5);
        silver = Silver;
        game.Click(zone1.rewardButton.Popup!.claimButton!, 5);
        Assert.Equal(silver + 120 * IncomeHelper.gameScale, Silver, 3);
        if (presentation.IsVisible) game.Click(presentation.nextButton!);
        game.RunFrames(10);
        if (zone1.rewardButton.Popup is { } locPopup) game.Click(locPopup.closeButton!);
        Assert.False(locationsButton.IsPulsing);
        Assert.False(locationsButton.IsNotifyShown);
        Assert.Equal(0, new SavableInt(ProgressKeys.LocationsUnclaimed).Value);
        Zone.UpdateObstaclesClearedPercent();
        Assert.Equal(0, new SavableInt(ProgressKeys.LocationsUnclaimed).Value);
        Assert.False(locationsButton.IsPulsing);
        game.Press(Key.Escape);

        // Through the gate to zone 2, whose locations window lists both; its teleport takes the avatar to zone 1's start.
        var gate = Zone.Gates.Single(g => g.GameObject.Name == "Gate to 2");
        UseByWalkingIn(game, gate);
        Assert.True(game.RunUntil(() => Service<LevelObserver>.Get() is { IsAlive: true, LocationId: Location.ExpeditionsZone2 } && Service<PlayerCharacter>.Get() is { IsAlive: true }, 600));
        game.RunFrames(30);
        if (Quests.IsVisible) game.Press(Key.Escape);
        ClickHud(game, "Locations Button");
        Assert.Equal(new[] { 11, 12 }, Locations.widgetsInOrder.Select(w => w.locationId).ToArray());
        var lastZone = new SavableString(ZoneKeys.LastZone).Value;
        game.Click(Locations.locationWidgetsDict[11].teleportButton!, 5);
        Assert.True(game.RunUntil(() => Service<LevelObserver>.Get() is { IsAlive: true, LocationId: Location.ExpeditionsZone1 } && Service<PlayerCharacter>.Get() is { IsAlive: true }, 600),
            "the teleport boots zone 1");
        game.RunFrames(30);
        Assert.True(System.Numerics.Vector3.Distance(Zone.PlayerStartPoint!.Position, Avatar.Transform.Position) < 1.5f, "the avatar starts at the zone's start point");
        Assert.Equal(lastZone, new SavableString(ZoneKeys.LastZone).Value);
        // Back in zone 1, its cleared reward stays claimed and nothing pulses for it.
        Assert.False(HudButton("Locations Button").IsPulsing);
    }
}
