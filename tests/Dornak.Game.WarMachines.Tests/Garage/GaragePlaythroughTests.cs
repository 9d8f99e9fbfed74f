using Dornak.Features.Attack.Scripts;
using Dornak.Features.Buildings;
using Dornak.Features.Chests.Scripts;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Loot;
using Dornak.Features.Services;
using Dornak.Features.UI;
using Dornak.Features.Utils;
using Dornak.Features.WarMachines;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.WarMachines;

/// <summary>
/// The shipped home island played headless: the hero walks into the unbuilt garage and builds it, a chest's machine
/// parts fill the fed item's gauge, and in the garage window the player buys, equips, upgrades, wears and repairs the
/// item while the machine's stat follows; after a restart the machine carries the equipped item again.
/// </summary>
public sealed class GaragePlaythroughTests : IDisposable
{
    private readonly string _dir = BootedGame.NewDataDir("garage");

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    private BootedGame Boot()
    {
        var game = new BootedGame("garage", new BootOptions
        {
            DataDir = _dir,
            Cohorts = new Dictionary<string, int> { ["BuildingTimers"] = 0, ["Tutorial"] = 0 },
            Preferences = store => store.SetInt(DebugConsole.PreferenceKey, 1),
        });
        Assert.Null(game.Start());
        game.Boot(600);
        game.RunFrames(5);
        return game;
    }

    private static Player Hero => Service<Player>.Get()!;
    private static WMGarage Garage => (WMGarage)ABuilding.Find("Garage")!;
    private static GarageWindow Panel => Service<GarageWindow>.Get()!;

    [Fact]
    public void The_player_builds_the_garage_feeds_buys_equips_upgrades_and_repairs_an_item_and_the_machine_follows_also_after_a_restart()
    {
        WarMachineType vehicle;
        StatType stat;
        float equippedValue;
        using (var game = Boot())
        {
            var garage = Garage;
            var machine = garage.machine!;
            Assert.False(garage.isBuilded.Value);
            Assert.False(garage.isAvailable());   // it waits for the merge house
            game.BuildHouse("Smith");
            game.BuildHouse("Merge");
            Assert.True(garage.isAvailable());

            // Set down a few steps west of the shed's door zone, the hero walks east into it: the build window offers it.
            Hero.WarpTo(garage.Transform.Position + new System.Numerics.Vector3(-4f, 0f, -3f));
            game.RunFrames(5);
            Assert.True(game.Walk([Key.D], () => garage.HeroInside), $"the hero got to {Hero.Transform.Position}");
            game.RunFrames(40);
            var build = BuildWindow.Current!;
            Assert.True(build.IsVisible);
            Assert.Same(garage, build.building);
            game.Press(Key.F6, 10);
            game.Click(build.buildButton!, 40);
            Assert.True(garage.isBuilded.Value);
            Assert.True(Panel.IsVisible, "the built garage did not open its window");
            Assert.Empty(Panel.itemsViews);

            // A war-machine chest's parts for the APC's common items, shown in the chest's pop-up: the fed item's
            // gauge runs to full over a second and turns to the good colour.
            var parts = new ChestRandomMachineSlotParts { machineType = WarMachineType.APC, rarity = Rarity.Common, minAmount = 1, maxAmount = 2 };
            var popup = GameObject.FindObjectOfType<NewItem>()!;
            ChestRewards.Present(popup, ChestRewards.CreditAll([parts], Hero, popup), 0);
            game.RunFrames(2);
            var fed = parts.LastGrant.item!;
            Assert.Equal(1, fed.partsCount.Value);
            var view = GameObject.FindObjectOfType<TankItemProgressView>()!;
            Assert.InRange(view.progress!.size, 0f, 0.1f);   // two frames into its second
            game.RunFrames(75);
            Assert.Equal(1f, view.progress.size, 3);
            Assert.Equal(view.progressGoodColor, view.progressHandler!.color);
            Assert.Equal("1/1", view.progressText!.text);
            game.Click(popup.button!, 20);

            // Buy it from its workshop card.
            game.Console("Add bolts");
            game.Console("Garage window");
            Assert.True(Panel.IsVisible);
            game.Click(Panel.workshopButton!.Transform, 10);
            Assert.True(Panel.modulesTab!.GameObject.ActiveSelf);
            vehicle = fed.machineType;
            stat = fed.modifiers[0].statType;
            var before = machine.stats.Value(stat);
            var card = Panel.modulesTab.views.Single(v => ReferenceEquals(v.item, fed));
            Assert.True(card.buyButton!.interactable);
            // The workshop's cards scroll: the one the chest fed (the game's random source picks it) may lie below the
            // frame, so the list is scrolled until the card is the one under the pointer, as a player scrolls to it.
            var scroll = card.GetComponentInParent<Dornak.Platform.UI.ScrollRect>()!;
            var point = card.buyButton.GetComponent<RectTransform>()!;
            for (var p = 1f; p >= 0f; p -= 0.125f)
            {
                scroll.verticalNormalizedPosition = p;
                game.RunFrames(3);
                if (Dornak.Platform.UI.UiSystem.Of(game.Engine).Raycast(point.ScreenRect.center)?.GetComponentInParent<Dornak.Platform.UI.Button>() == card.buyButton) break;
            }
            game.Click(card.buyButton, 10);
            Assert.Equal((1, true), (fed.level.Value, fed.isBought.Value));
            Assert.Equal(before, machine.stats.Value(stat), 2);   // bought, not yet equipped

            // Equip it from its slot's item panel (on the items tab): the machine's stat rises by its value.
            game.Click(Panel.itemsButton!.Transform, 10);
            Assert.True(Panel.itemsTab!.ActiveSelf);
            var slot = Panel.itemsViews.Single(v => ReferenceEquals(v.item, fed));
            game.Click(slot.button!, 10);
            var info = Panel.modulesInfo!;
            Assert.True(info.GameObject.ActiveSelf);
            game.Click(info.equipButton!, 10);
            Assert.True(fed.isEquiped.Value);
            Assert.True(machine.stats.Value(stat) > before, $"{stat} stayed {machine.stats.Value(stat)}");
            var atLevel1 = machine.stats.Value(stat);

            // Further chests, until one feeds this item (each picks one of the three common items), give the next
            // part; the upgrade raises the stat again.
            for (var chest = 0; chest < 50 && fed.partsCount.Value == 0; chest++) parts.CollectSilent(Hero);
            Assert.Equal(1, fed.partsCount.Value);
            game.Click(Panel.itemsViews.Single(v => ReferenceEquals(v.item, fed)).button!, 10);
            Assert.True(info.upgradeButton!.interactable);
            game.Click(info.upgradeButton, 10);
            Assert.Equal(2, fed.level.Value);
            var atLevel2 = machine.stats.Value(stat);
            Assert.True(atLevel2 > atLevel1, $"{stat}: {atLevel1} then {atLevel2}");

            // Worn, it gives less; repaired, all of it again.
            game.Console("Wear equipped items");
            Assert.Equal(fed.maxEndurance - 1, fed.currentEndurance.Value);
            Assert.True(machine.stats.Value(stat) < atLevel2);
            game.Click(Panel.itemsViews.Single(v => ReferenceEquals(v.item, fed)).button!, 10);
            Assert.True(info.repairButton!.interactable);
            game.Click(info.repairButton, 10);
            Assert.Equal(fed.maxEndurance, fed.currentEndurance.Value);
            Assert.Equal(atLevel2, machine.stats.Value(stat), 2);
            equippedValue = atLevel2 - before;
            game.RunFrames(5);
        }

        using (var game = Boot())
        {
            var garage = Garage;
            Assert.True(garage.isBuilded.Value);
            var item = garage.allItems[vehicle].Single(i => i.rarity == Rarity.Common && i.modifiers[0].statType == stat);
            Assert.Equal((2, true, true), (item.level.Value, item.isBought.Value, item.isEquiped.Value));
            // The machine carries the saved equipment from the first frame.
            var machine = garage.machine!;
            var bare = new TankStats().Value(stat);
            Assert.True(machine.stats.Value(stat) > bare, $"{stat} is {machine.stats.Value(stat)} after the restart");
            garage.Dequip(item);
            var without = machine.stats.Value(stat);
            garage.Equip(item);
            Assert.Equal(equippedValue, machine.stats.Value(stat) - without, 1);
        }
    }
}
