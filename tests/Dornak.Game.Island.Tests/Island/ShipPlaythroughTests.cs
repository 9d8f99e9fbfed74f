using System.Numerics;
using Dornak.Features.ABTests;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Buildings;
using Dornak.Features.Hero;
using Node = Dornak.Features.Resources.Source.Resource;
using Dornak.Features.Services;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Island;

using Ship = Dornak.Features.Buildings.Ship;

/// <summary>
/// The ship of the shipped island, played headless for a player of the "Ship" test's cohort 1: the hero breaks a
/// cage by the dock, the freed child boards the built ship, at UTC midnight the people become stew and the ship
/// sails out, and the window collects the stew, buys capacity and radius and a lot of the market. A restart keeps
/// the saved stew (collectable from the next boundary) and the market as it was.
/// </summary>
public sealed class ShipPlaythroughTests : IDisposable
{
    private readonly string _dir = BootedGame.NewDataDir("ship");
    // One clock for both runs of a restart, as the machine's clock goes on while the game is closed.
    private readonly ManualClock _clock = new(BootOptions.DefaultStart);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    private BootedGame Boot()
    {
        var game = new BootedGame("ship", new BootOptions
        {
            DataDir = _dir,
            Clock = _clock,
            Cohorts = new Dictionary<string, int> { ["Ship"] = 1, ["BuildingTimers"] = 0 },
            Preferences = store => store.SetInt(DebugConsole.PreferenceKey, 1),
        });
        Assert.Null(game.Start());
        game.Boot(600);
        game.RunFrames(5);
        Assert.True(ABTestingSystem.GetShipCohort());
        return game;
    }

    private static Player Hero => Service<Player>.Get()!;
    private static Ship TheShip => Service<Ship>.Get()!;
    private static ShipWindow Window => Service<ShipWindow>.Get()!;
    private static float Stew => ResourcesData.Of(Hero)![ResourceType.Stew];

    private static Node Cage(string name) =>
        GameObject.FindObjectsOfType<Node>().Single(r => r.GameObject.Name == name);

    /// <summary>Seconds to the next UTC midnight of the game's clock, and a minute past it.</summary>
    private static void PastMidnight(BootedGame game)
    {
        var now = game.Clock.UtcNow;
        game.Clock.Advance(now.Date.AddDays(1) - now + TimeSpan.FromMinutes(1));
    }

    [Fact]
    public void A_broken_cages_child_boards_the_ship_the_stew_comes_at_midnight_and_the_window_sells_what_it_shows()
    {
        using var game = Boot();
        var ship = (Ship)game.BuildHouse("Ship");
        game.RunFrames(5);
        Assert.Equal(3, Window.items.Count);
        // The fresh market brings one arrow to the ship.
        var arrow = ship.marker;
        Assert.NotNull(arrow);
        var cage = Cage("Cage2");
        var at = cage.Transform.Position;
        Assert.True(game.Walk([Key.S], () => Hero.Transform.Position.Z <= at.Z + 0.5f), $"the hero got to {Hero.Transform.Position}");
        Assert.True(game.RunUntil(() => ship.PeopleCount == 1, 60 * 40), "no captive boarded the ship");
        var gold = ResourcesData.Of(Hero)![ResourceType.Gold];
        Assert.True(gold > 0, "the captives handed over nothing");

        PastMidnight(game);
        game.RunFrames(3);
        // A second fresh market while the first arrow stands brings no second one.
        Assert.Same(arrow, ship.marker);
        Assert.Equal(0, ship.PeopleCount);
        var stew = ship.savedReward.Value;
        Assert.True(stew > 0);
        Assert.True(ship.CanCollect);
        // The ship stands in view of the hero at the dock: it sails out and comes back.
        Assert.True(game.RunUntil(() => ship.IsShipAnimationPlaying, 120), "the ship did not sail out");
        Assert.True(game.RunUntil(() => !ship.IsShipAnimationPlaying, 60 * 40), "the sail-out never ended");

        ship.OnOpenBuilding();
        game.RunFrames(30);
        Assert.True(Window.IsVisible);
        Assert.Null(ship.marker);
        game.Click(Window.collectButton!, 10);
        Assert.Equal((stew, false, 0f), (Stew, ship.CanCollect, ship.savedReward.Value));
        game.Click(Window.collectButton!, 10);
        Assert.Equal(stew, Stew);

        game.Console("Add resources");
        var capacity = ship.modifiers[StatType.ShipCapacity].level.Value;
        game.Click(Window.shipUpgrade!.upgradeButton!, 10);
        var up = ship.modifiers[StatType.ShipCapacity];
        Assert.True(capacity + 1 == up.level.Value, $"gold {ResourcesData.Of(Hero)![ResourceType.Gold]} cost {up.cost} can {up.CanUpgrade(ResourcesData.Of(Hero)!)} active {Window.shipUpgrade.GameObject.ActiveInHierarchy} bound {Window.shipUpgrade.data?.name} rect {Window.shipUpgrade.upgradeButton!.GetComponent<RectTransform>()!.ScreenRect} collect {Window.collectButton!.GetComponent<RectTransform>()!.ScreenRect} row {Window.shipUpgrade.GetComponent<RectTransform>()!.ScreenRect} inter {Window.shipUpgrade.upgradeButton!.interactable}");
        game.Console("Add stew");
        game.Click(Window.itemsButton!, 10);
        Assert.Equal(ShipTab.Items, Window.shipTab);
        var radius = ship.modifiers[StatType.AttackRadius].level.Value;
        game.Click(Window.radiusUpgrade!.upgradeButton!, 10);
        Assert.Equal(radius + 1, ship.modifiers[StatType.AttackRadius].level.Value);

        var lots = Window.items.Count;
        var row = Window.shipItemViews[0];
        var lot = row.item!;
        game.Click(row.openItemPage!, 30);
        var page = Service<ShipItemBuyPage>.Get()!;
        Assert.True(page.IsVisible);
        Assert.Equal(lot.count.ToString(System.Globalization.CultureInfo.InvariantCulture), page.countText!.text);
        Assert.Equal(lots, Window.items.Count);
        game.Click(page.buy!, 30);
        Assert.False(page.IsVisible);
        Assert.Equal(lots - 1, Window.items.Count);
        Assert.Contains(lot, Hero.Inventory!.eConsumableItems);
        Assert.DoesNotContain(row, Window.shipItemViews);
        // The bought lot is shown in the reward pop-up; its button takes it away again.
        var popup = Service<NewItem>.Get()!;
        Assert.True(popup.IsVisible);
        game.Click(popup.button!, 30);
        Assert.False(popup.IsVisible);
        Assert.True(Window.IsVisible);
        // The row's buy button buys the same way.
        var second = Window.shipItemViews[0];
        var secondLot = second.item!;
        // The lots are drawn from the game's random source, so their prices vary with what drew before: stew enough.
        game.Console("Add stew", 5);
        game.Click(second.buy!, 10);
        Assert.Equal(lots - 2, Window.items.Count);
        Assert.Contains(secondLot, Hero.Inventory!.eConsumableItems);
        popup.Close();
        game.RunFrames(30);

        var before = Window.ToString();
        var crystals = ResourcesData.Of(Hero)![ResourceType.Crystal];
        game.Click(Window.refreshButton!, 10);
        Assert.True(ResourcesData.Of(Hero)![ResourceType.Crystal] < crystals);
        Assert.Equal(1, Window.refreshCount.Value);
        Assert.NotEqual(before, Window.ToString());
    }

    [Fact]
    public void A_restart_over_midnight_keeps_the_stew_saved_collectable_from_the_next_boundary_and_the_market_unchanged()
    {
        string market;
        float stew;
        using (var game = Boot())
        {
            var ship = (Ship)game.BuildHouse("Ship");
            game.RunFrames(5);
            ship.OnPeopleArrived();
            ship.OnPeopleArrived();
            PastMidnight(game);
            game.RunFrames(3);
            stew = ship.savedReward.Value;
            Assert.True(stew > 0);
            market = Window.ToString();
            Assert.NotEqual("", market);
        }
        using (var game = Boot())
        {
            var ship = TheShip;
            Assert.Equal((stew, false), (ship.savedReward.Value, ship.CanCollect));
            Assert.Equal(market, Window.ToString());
            PastMidnight(game);
            game.RunFrames(3);
            Assert.Equal((stew, true), (ship.savedReward.Value, ship.CanCollect));
            Assert.NotEqual(market, Window.ToString());
        }
    }
}
