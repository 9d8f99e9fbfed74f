using Dornak.Features.Buildings;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.Shops;
using Dornak.Features.UI.Scripts;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Island;

/// <summary>
/// The smith and the trader of the shipped village, played headless: the hero walks into the unbuilt building and
/// gets its build window, builds it there, and from then on the building's own shop opens while the hero stands in
/// its zone and closes when he leaves. The HUD's "More" menu leads to neither shop.
/// </summary>
public sealed class SmithAndTraderPlaythroughTests : IDisposable
{
    private readonly BootedGame _game = new("smith-trader", new BootOptions
    {
        DataDir = BootedGame.NewDataDir("smith-trader"),
        DeleteDataOnDispose = true,
        // Without construction timers the build button builds at once; F6 is a console shortcut.
        Cohorts = new Dictionary<string, int> { ["BuildingTimers"] = 0 },
        Preferences = store => store.SetInt(DebugConsole.PreferenceKey, 1),
    });

    public SmithAndTraderPlaythroughTests()
    {
        Assert.Null(_game.Start());
        _game.Boot(600);
        _game.RunFrames(5);
    }

    public void Dispose() => _game.Dispose();

    private static Player Hero => Service<Player>.Get()!;

    /// <summary>In the building's zone the build window shows it; its button builds it, and the shop opens in its place.</summary>
    private void BuildFromInside(ABuilding building, Func<bool> shopShown)
    {
        Assert.True(building.HeroInside);
        _game.RunFrames(40);
        var build = BuildWindow.Current!;
        Assert.True(build.IsVisible);
        Assert.Same(building, build.building);
        Assert.False(shopShown());
        _game.Press(Key.F6, 10);
        _game.Click(build.buildButton!, 40);
        Assert.True(building.isBuilded.Value);
        Assert.False(build.IsVisible);
        Assert.True(building.HeroInside);
        Assert.True(shopShown(), "the built building did not open its shop for the hero standing in it");
    }

    /// <summary>Out of the zone the shop closes; back in, it opens again.</summary>
    private void LeaveAndComeBack(ABuilding building, Key away, Key back, Func<bool> shopShown)
    {
        Assert.True(_game.Walk([away], () => !building.HeroInside), $"the hero got to {Hero.Transform.Position}");
        _game.RunFrames(40);
        Assert.False(shopShown());
        Assert.True(Hero.canMove);
        Assert.True(_game.Walk([back], () => building.HeroInside), $"the hero got to {Hero.Transform.Position}");
        _game.RunFrames(40);
        Assert.True(shopShown());
    }

    [Fact]
    public void The_more_menu_lists_neither_shop()
    {
        _game.Click("More Button", 30);
        var menu = Service<HudMenuWindow>.Get()!;
        Assert.True(menu.IsVisible);
        var captions = menu.rows.Select(r => r.caption.text).ToList();
        Assert.DoesNotContain("Smith", captions);
        Assert.DoesNotContain("Trader", captions);
        Assert.DoesNotContain(menu.rows, r => r.entry.Id is "smith" or "trader");
    }

    [Fact]
    public void The_smith_built_from_its_zone_opens_its_window_on_contact()
    {
        var smith = ABuilding.Find("Smith")!;
        var window = Service<SmithWindow>.Get()!;
        // South-west to the smith's row, then west into its zone.
        Assert.True(_game.Walk([Key.A, Key.S], () => Hero.Transform.Position.Z <= -12f), $"the hero got to {Hero.Transform.Position}");
        Assert.True(_game.Walk([Key.A], () => smith.HeroInside), $"the hero got to {Hero.Transform.Position}");
        BuildFromInside(smith, () => window.IsVisible);
        LeaveAndComeBack(smith, Key.D, Key.A, () => window.IsVisible);
    }

    [Fact]
    public void The_trader_after_the_merge_house_built_from_its_zone_opens_its_window_on_contact()
    {
        var trader = ABuilding.Find("Traider")!;
        Assert.IsType<SmithTraider>(trader);
        var window = Service<SmithTraiderWindow>.Get()!;
        Assert.False(trader.isAvailable());
        Assert.False(trader.interactableZone!.ActiveSelf);
        _game.BuildHouse("Smith");
        _game.BuildHouse("Merge");
        Assert.True(trader.isAvailable());
        Assert.True(trader.interactableZone.ActiveSelf);
        Assert.Equal(trader.Transform.Position, Service<CameraFocuses>.Get()!.TraiderTransform!.Position);

        // South past the campfire to the landing place's row, then east to the trader's door.
        Assert.True(_game.Walk([Key.S], () => Hero.Transform.Position.Z <= -18f), $"the hero got to {Hero.Transform.Position}");
        Assert.True(_game.Walk([Key.D], () => trader.HeroInside), $"the hero got to {Hero.Transform.Position}");
        BuildFromInside(trader, () => window.IsVisible);
        // The stock is there at the first opening.
        Assert.Equal(window.amount, window.itemViews.Count);
        LeaveAndComeBack(trader, Key.A, Key.D, () => window.IsVisible);
    }
}
