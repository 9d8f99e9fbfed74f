using Dornak.Features.Attack.Scripts;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Loot;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Features.WarMachines;
using Dornak.Features.Windows;
using Dornak.Platform;
using Newtonsoft.Json.Linq;

namespace Dornak.Game.Tests.WarMachines;

/// <summary>
/// The shipped game played through the garage window: the built garage opened, the turntable turned to each vehicle
/// (a locked one shows its lock and cannot be started), items equipped and taken off, a workshop item, a captain and
/// an extra academy slot bought, a stat trained, the machine's stats shown, a campaign stage started from Start, and
/// past stage 3 the bonus stage, whose button then counts down.
/// </summary>
public sealed class GarageWindowPlaythroughTests : IDisposable
{
    private readonly ConsoleBoots _boots = new("garagewindow");

    public void Dispose() => _boots.Dispose();

    private static GarageWindow Window => Service<GarageWindow>.Get()!;
    private static WMGarage Garage => Service<WMGarage>.Get()!;
    private static TankController Machine => Garage.machine!;

    private static List<JObject> Reports(BootedGame game, string key) =>
        game.AnalyticsEvents("WarMachines").Where(e => e["data"]?[key] is not null).ToList();

    private static void WinStage(BootedGame game)
    {
        game.Console("Win stage");
        ConsoleBoots.ConfirmResult(game);
    }

    [Fact]
    public void A_player_prepares_the_machine_in_the_garage_window_and_plays_a_campaign_stage_and_the_bonus_stage_from_it()
    {
        using var game = _boots.Boot();
        game.BuildHouse("Smith");
        game.BuildHouse("Merge");
        // What the buildings brought shows first; the player closes it.
        for (var i = 0; i < 10 && WindowOrder.CloseTopmost(); i++) game.RunFrames(20);
        game.OpenHouse("Garage");
        Assert.Equal("GarageWindow", Assert.Single(AWindow.Visible).GameObject.Name);
        var window = Window;
        Assert.True(window.isVisible, "the built garage did not open its window");
        Assert.True(window.itemsButton!.isOn);
        Assert.Equal(9, window.upgradesViews.Count);
        Assert.True(window.previewCamera!.Enabled);
        Assert.Same(window.previewCamera, window.cameraView!.camera);

        // The turntable to each vehicle: the APC is open at stage 0, the Jeep and the Tank show their locks.
        Assert.Equal(WarMachineType.APC, Garage.currentTank);
        Assert.False(window.lockPanel!.ActiveSelf);
        Assert.True(window.startButton!.interactable);
        var camera = window.previewCamera.Transform;
        var from = camera.Position;
        foreach (var vehicle in new[] { WarMachineType.Jeep, WarMachineType.Tank })
        {
            game.Click(window.nextVehicle!, 90);
            Assert.Equal(vehicle, Garage.currentTank);
            Assert.True(window.lockPanel.ActiveSelf, $"{vehicle} shows no lock");
            Assert.False(window.startButton.interactable);
            Assert.Contains(CountTexts.Of(Garage.modeConfig!.machinesConfig!.machines[vehicle].unlockLevel + 1), window.lockText!.text);
            // Its model is drawn dark.
            var (part, own) = window.changer!.renderersMap[vehicle][0];
            Assert.True(part.color.R < own.R || own.R == 0f);
        }
        Assert.True(System.Numerics.Vector3.Distance(from, camera.Position) > 1f, "the camera did not turn");
        game.Click(window.nextVehicle!, 90);
        Assert.Equal(WarMachineType.APC, Garage.currentTank);
        Assert.Equal(0f, System.Numerics.Vector3.Distance(from, camera.Position), 1);
        Assert.False(window.lockPanel.ActiveSelf);

        // The Jeep's starter kit is on it: taking its gun off and putting it back moves the machine's stat.
        game.Click(window.previousVehicle!, 90);
        game.Click(window.previousVehicle!, 90);
        Assert.Equal(WarMachineType.Jeep, Garage.currentTank);
        var kitGun = Garage.currentItems.Single(i => i.rarity == Rarity.Common && i.type == WMSlotType.Weapon);
        var held = window.itemsViews.Single(v => ReferenceEquals(v.item, kitGun));
        Assert.Same(window.weaponViewContainer, held.Transform.Parent);
        var gunStat = kitGun.modifiers[0].statType;
        var armed = Machine.stats.Value(gunStat);
        game.Click(held.button!, 10);
        Assert.True(window.modulesInfo!.GameObject.ActiveSelf);
        game.Click(window.modulesInfo.equipButton!, 10);
        Assert.False(kitGun.isEquiped.Value);
        Assert.True(Machine.stats.Value(gunStat) < armed, $"{gunStat} stayed {armed}");
        Assert.Same(window.container, window.itemsViews.Single(v => ReferenceEquals(v.item, kitGun)).Transform.Parent);
        game.Click(window.itemsViews.Single(v => ReferenceEquals(v.item, kitGun)).button!, 10);
        game.Click(window.modulesInfo.equipButton!, 10);
        Assert.True(kitGun.isEquiped.Value);
        Assert.Equal(armed, Machine.stats.Value(gunStat), 2);
        game.Click(window.modulesInfo.closeButton!, 10);
        Assert.False(window.modulesInfo.GameObject.ActiveSelf);
        game.Click(window.nextVehicle!, 90);
        game.Click(window.nextVehicle!, 90);
        Assert.Equal(WarMachineType.APC, Garage.currentTank);

        // The workshop: a chest's part for an APC item, then its card's Buy.
        game.Console("Add bolts");
        var parts = new ChestRandomMachineSlotParts { machineType = WarMachineType.APC, rarity = Rarity.Common, minAmount = 1, maxAmount = 1 };
        parts.CollectSilent(Service<Player>.Get()!);
        var fed = parts.LastGrant.item!;
        game.Click(window.workshopButton!.Transform, 10);
        Assert.True(window.modulesTab!.GameObject.ActiveSelf);
        Assert.False(window.itemsTab!.ActiveSelf);
        var card = window.modulesTab.views.Single(v => ReferenceEquals(v.item, fed));
        Scroll(game, card.buyButton!);
        game.Click(card.buyButton!, 10);
        Assert.True(fed.isBought.Value);
        Assert.DoesNotContain(window.modulesTab.views, v => ReferenceEquals(v.item, fed));

        // ... equipped from the items tab: the machine's stat rises.
        game.Click(window.itemsButton.Transform, 10);
        var stat = fed.modifiers[0].statType;
        var before = Machine.stats.Value(stat);
        game.Click(window.itemsViews.Single(v => ReferenceEquals(v.item, fed)).button!, 10);
        game.Click(window.modulesInfo.equipButton!, 10);
        Assert.True(fed.isEquiped.Value);
        Assert.True(Machine.stats.Value(stat) > before);
        Assert.Same(window.Holder(fed.type), window.itemsViews.Single(v => ReferenceEquals(v.item, fed)).Transform.Parent);
        game.Click(window.modulesInfo.closeButton!, 10);

        // The academy: three captains on offer; one bought, then an extra slot for 500 crystals fills the offer again.
        game.Click(window.academyButton!.Transform, 10);
        var academy = (CaptainsShopTab)window.captainsTab!;
        Assert.True(academy.GameObject.ActiveSelf);
        Assert.StartsWith("Refresh in ", academy.refreshTimerText!.text);
        Assert.Equal(3, academy.views.Count);
        var captainCard = academy.views[0];
        var captain = captainCard.item!;
        Scroll(game, captainCard.buyButton!);
        game.Click(captainCard.buyButton!, 10);
        Assert.True(captain.isBought.Value);
        Assert.Equal(2, academy.views.Count);
        ResourcesData.Current!.Add(ResourceType.Crystal, 600f, "test");
        var crystals = ResourcesData.Current[ResourceType.Crystal];
        academy.ShowSlotPrice();
        Assert.True(academy.addSlotButton!.interactable);
        game.Click(academy.addSlotButton, 10);
        Assert.Equal(crystals - 500f, ResourcesData.Current[ResourceType.Crystal]);
        Assert.Equal(4, Garage.captainsSlots!.Value);
        Assert.Equal(4, academy.views.Count);
        Assert.False(academy.addSlotButton.interactable);   // 5,000 next

        // The bought captain stands among the items; equipped, in the captain's holder.
        game.Click(window.itemsButton.Transform, 10);
        var captainView = window.itemsViews.Single(v => ReferenceEquals(v.item, captain));
        Assert.Same(window.container, captainView.Transform.Parent);
        game.Click(captainView.button!, 10);
        Assert.True(window.captainsInfo!.GameObject.ActiveSelf);
        game.Click(window.captainsInfo.equipButton!, 10);
        Assert.True(captain.isEquiped.Value);
        Assert.Same(window.captainViewContainer, window.itemsViews.Single(v => ReferenceEquals(v.item, captain)).Transform.Parent);
        game.Click(window.captainsInfo.closeButton!, 10);

        // Training: the attack row's upgrade, reported as a war-machine upgrade.
        var attackRow = window.upgradesViews.Single(r => r.data!.statType == StatType.Attack);
        var attack = Machine.stats.Value(StatType.Attack);
        Scroll(game, attackRow.upgradeButton!);
        game.Click(attackRow.upgradeButton!, 10);
        Assert.Equal(1, Garage.statModifiers[StatType.Attack].level.Value);
        Assert.True(Machine.stats.Value(StatType.Attack) > attack);
        Assert.Equal(1, (int)Assert.Single(Reports(game, "UpgradeStat"))["data"]!["UpgradeStat"]!["Attack"]!);

        // The stats window over the garage: a row per shown stat of the machine.
        game.Click(window.statsButton!, 40);
        var stats = Service<WarMachineStatsWindow>.Get()!;
        Assert.True(stats.isVisible);
        Assert.Equal(Machine.stats.stats.Values.Count(s => s.showed), stats.statViews.Count);
        Assert.Contains(stats.statViews, v => v.stat == Machine.stats[StatType.Attack]);
        game.Click(stats.closeButton!, 40);
        Assert.False(stats.isVisible);

        // Start: the start-stage window, and its Start plays the campaign stage.
        Assert.True(window.isVisible);
        Assert.False(window.startBonusLevelButton!.interactable);   // stage 0: no bonus stage yet
        game.Click(window.startButton!, 30);
        var start = Service<StartLevelWindow>.Get()!;
        Assert.True(start.isVisible);
        game.Click(start.startButton!, 10);
        Assert.True(Service<LevelController>.Get()!.IsPlaying);
        WinStage(game);
        Assert.Equal(1, start.currentLevel.Value);

        // Past stage 3 the bonus stage opens; played, its button counts down the counter's wait.
        start.SetCampaignStage(4);
        window.startBonusLevelTimer.Value = 0;
        GarageWindow.RequestOpen();
        game.RunFrames(30);
        Assert.True(window.isVisible);
        Assert.True(window.startBonusLevelButton.interactable);
        Assert.Equal("Bonus stage", window.bonusButtonText!.text);
        game.Click(window.startBonusLevelButton, 30);
        Assert.False(window.isVisible);
        var bonus = Service<LevelController>.Get()!;
        Assert.True(bonus.IsPlaying);
        Assert.Equal("0", (string?)Assert.Single(Reports(game, "BonusLevelStarted"))["data"]!["BonusLevelStarted"]);
        WinStage(game);
        Assert.Equal(1, window.startBonusLevel.Value);
        GarageWindow.RequestOpen();
        game.RunFrames(30);
        Assert.False(window.startBonusLevelButton.interactable);
        Assert.Matches(@"^00:0[56]:\d\d$", window.bonusButtonText.text);   // counter 1 waits 6 minutes
    }

    /// <summary>Scrolls a list until the button is the one under the pointer, as a player scrolls to it.</summary>
    private static void Scroll(BootedGame game, Dornak.Platform.UI.Button button)
    {
        var scroll = button.GetComponentInParent<Dornak.Platform.UI.ScrollRect>();
        if (scroll is null) return;
        var point = button.GetComponent<Dornak.Platform.UI.RectTransform>()!;
        for (var p = 1f; p >= 0f; p -= 0.125f)
        {
            scroll.verticalNormalizedPosition = p;
            game.RunFrames(3);
            if (Dornak.Platform.UI.UiSystem.Of(game.Engine).Raycast(point.ScreenRect.center)?.GetComponentInParent<Dornak.Platform.UI.Button>() == button) return;
        }
    }
}
