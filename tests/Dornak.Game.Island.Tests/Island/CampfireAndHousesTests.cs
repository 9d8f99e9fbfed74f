/*
 * Boots the island headless on a manual clock and drives its buildings by calling their open and
 * close methods and the build window directly, without walking the hero. The data folder and the
 * clock are fields, so two boots within one test share them, which is how a restart is played. The
 * hero and the buildings are looked up statically, so the helpers work only after a boot, and an
 * object fetched in one boot must be fetched again in the next.
 */
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Buildings;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;

namespace Dornak.Game.Tests.Island;

/// <summary>
/// The campfire and the window houses of the shipped island: the campfire heals the hero standing at it while it
/// burns and burns out on the wall clock; every house opens its own window once built, the chest house unlocking
/// only at war-machine stage 5.
/// </summary>
public sealed class CampfireAndHousesTests : IDisposable
{
    private readonly string _dir = BootedGame.NewDataDir("houses");
    private readonly ManualClock _clock = new(BootOptions.DefaultStart);

    public void Dispose()
    {
        // Only I/O errors are swallowed, so a folder that is missing or still in use does not fail
        // a test that has passed.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// The number goes in as the BuildingTimers cohort: with 0 a paid building stands at once, with
    /// 1 it first goes through construction.
    /// </summary>
    private BootedGame Boot(int timers = 0)
    {
        var game = new BootedGame("houses", new BootOptions
        {
            DataDir = _dir, Clock = _clock, Cohorts = new Dictionary<string, int> { ["BuildingTimers"] = timers },
        });
        Assert.Null(game.Start());
        game.Boot(600);
        game.RunFrames(5);
        return game;
    }

    private static Player Hero => Service<Player>.Get()!;

    private static void HoldPrice(ABuilding b)
    {
        var wallet = ResourcesData.Of(Hero)!;
        // Adding the difference lands on the exact price from either side: holding 80 against a
        // price of 50 adds -30. A balance of zero after the purchase then proves the full charge.
        foreach (var (type, amount) in b.cost.resources) wallet.Add(type, amount - wallet[type], "Test");
    }

    /// <summary>
    /// Filtering by source keeps other regeneration modifiers out of the count. The list is a
    /// snapshot, so call this again after each change.
    /// </summary>
    private static List<IStatModifier> CampRegen() =>
        Hero.GetStat(StatType.Regen)!.StatModifiers.Where(m => m.SourceName == Campfire.RegenSource).ToList();

    [Fact]
    public void The_campfire_heals_once_while_the_hero_stands_at_it_and_burns_out_on_the_wall_clock_also_while_closed()
    {
        long built;
        using (var game = Boot())
        {
            var fire = (Campfire)ABuilding.Find("Campfire")!;
            // The waits of 599 and 1 seconds and the restart at 600 below all rest on this value.
            Assert.Equal(600f, fire.burnTime);
            // Unaffordable: nothing is built and the build window stays open.
            fire.OnOpenBuilding();
            game.RunFrames(30);
            var window = BuildWindow.Current!;
            Assert.True(window.IsVisible);
            window.Build(fire);
            Assert.False(fire.isBuilded.Value);
            Assert.True(window.IsVisible);

            HoldPrice(fire);
            window.Build(fire);
            game.RunFrames(30);
            Assert.True(fire.isBuilded.Value);
            Assert.False(window.IsVisible);
            built = fire.buildTime.Value;
            Assert.Equal(FloatExtension.UtcNowSeconds(), built);

            // At the fire: a flat regeneration of a tenth of the health, once however often the zone reports him.
            var health = Hero.GetStatValue(StatType.Health);
            // Read before the hero is reported at the fire, as the baseline that leaving must
            // restore. With health 100 and regeneration 2, standing there gives 12.
            var regen = Hero.GetStatValue(StatType.Regen);
            fire.OnOpenBuilding();
            fire.OnOpenBuilding();
            var mod = Assert.Single(CampRegen());
            Assert.Equal("RegenCampfire", ((StatModifier)mod).name);
            Assert.Equal(0.1f * health, mod.Value, 3);
            Assert.Equal(regen + 0.1f * health, Hero.GetStatValue(StatType.Regen), 3);
            fire.OnCloseBuilding();
            Assert.Empty(CampRegen());
            Assert.Equal(regen, Hero.GetStatValue(StatType.Regen), 3);

            // Burning out while the hero stands at it takes the regeneration away at that moment.
            fire.OnOpenBuilding();
            // At 599 seconds the fire still burns; the next second makes 600 and puts it out, so
            // the end of the burn time is already out.
            game.Wait(599, 2);
            Assert.True(fire.isBuilded.Value);
            Assert.Single(CampRegen());
            game.Wait(1, 2);
            Assert.False(fire.isBuilded.Value);
            Assert.Empty(CampRegen());
            Assert.True(fire.costObject!.ActiveSelf);
            Assert.True(fire.lockedState!.ActiveSelf);
            Assert.False(fire.unlockedState!.ActiveSelf);

            // Bought again, it burns again; the game closes with it lit.
            HoldPrice(fire);
            Assert.True(fire.TryUpgrade());
            // Must be read again: the first fire was lit some 600 seconds earlier, so its time
            // plus 600 would only reach about the relighting, with the new fire still burning.
            built = fire.buildTime.Value;
            game.RunFrames(5);
        }

        // Set between the two boots, so the whole burn passes with no game running.
        _clock.UtcNow = DateTimeOffset.FromUnixTimeSeconds(built + 600).UtcDateTime;
        using (var game = Boot())
        {
            game.RunFrames(3);
            var fire = (Campfire)ABuilding.Find("Campfire")!;
            Assert.False(fire.isBuilded.Value);
            Assert.True(fire.costObject!.ActiveSelf);
        }
    }

    [Fact]
    public void With_timers_the_campfire_is_charged_opens_no_timer_window_and_burns_its_full_time_from_its_completion()
    {
        using var game = Boot(1);
        var fire = (Campfire)ABuilding.Find("Campfire")!;
        fire.OnOpenBuilding();
        game.RunFrames(30);
        HoldPrice(fire);
        BuildWindow.Current!.Build(fire);
        game.RunFrames(3);
        foreach (var type in fire.cost.resources.Keys) Assert.Equal(0, ResourcesData.Of(Hero)![type]);
        Assert.False(BuildingTimeWindow.Current!.isShow);
        Assert.False(fire.isBuilded.Value);
        game.Wait(1, 2);
        Assert.True(fire.isBuilded.Value);
        // The build time is the second of completion, not of payment, so construction takes
        // nothing off the burn.
        Assert.Equal(FloatExtension.UtcNowSeconds(), fire.buildTime.Value);
    }

    [Theory]
    [InlineData("Merge", WindowType.Merge)]
    [InlineData("ToolShop", WindowType.Tools)]
    [InlineData("Jewelry", WindowType.Outfit)]
    [InlineData("PetJewelry", WindowType.Pets)]
    [InlineData("Medals", WindowType.Medals)]
    [InlineData("Chest", WindowType.Chests)]
    public void Every_window_house_opens_its_own_window_once_built_and_the_build_window_before(string house, WindowType own)
    {
        using var game = Boot();
        var building = ABuilding.Find(house)!;
        Assert.False(building.isBuilded.Value);
        building.OnOpenBuilding();
        game.RunFrames(30);
        Assert.True(BuildWindow.Current!.IsVisible);
        Assert.Same(building, BuildWindow.Current.building);
        building.OnCloseBuilding();
        game.RunFrames(30);
        // No window may be left here, or the single visible one checked next could be a leftover.
        Assert.Empty(AWindow.Visible);

        game.OpenHouse(house);
        var shown = Assert.Single(AWindow.Visible);
        Assert.Equal(own, shown.GetComponent<WindowProvider>()!.value.type);
        building.OnCloseBuilding();
        game.RunFrames(30);
        Assert.Empty(AWindow.Visible);
    }

    [Fact]
    public void The_chest_house_stays_locked_through_stage_4_and_unlocks_the_moment_stage_5_is_reached()
    {
        using var game = Boot();
        var chest = ABuilding.Find("Chest")!;
        for (var stage = 1; stage <= 4; stage++)
        {
            game.Console("Next stage", 2);
            Assert.False(chest.isAvailable());
            Assert.False(chest.interactableZone!.ActiveSelf);
            Assert.Null(chest.marker);
        }
        // The fifth advance must switch the same chest object over within the running game,
        // without a reboot.
        game.Console("Next stage", 2);
        Assert.True(chest.isAvailable());
        Assert.True(chest.interactableZone!.ActiveSelf);
        Assert.True(chest.costObject!.ActiveSelf);
        Assert.NotNull(chest.marker);
    }
}
