using Dornak.Features.Services;
using Dornak.Features.WarMachines;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Hud;

/// <summary>
/// The shipped island: each window of the garage, the skins shop, the ad wheel, the parachute and the install offer
/// opens and closes by a real click on its own cross (nothing lies over the cross), leaving no window open.
/// </summary>
public sealed class NewWindowsCloseByCrossTests : IDisposable
{
    private readonly BootedGame _game = new("close-by-cross", new BootOptions
    {
        Seed = 3,
        Preferences = store => store.SetInt(DebugConsole.PreferenceKey, 1),
    });

    public NewWindowsCloseByCrossTests() => _game.BootUntil(_game.HomeLoaded, 900);

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData("Garage window", "GarageWindow")]
    [InlineData("Skins shop", "SkinsShopWindow")]
    [InlineData("Ad wheel", "AddWheelCanvas")]
    [InlineData("Parachute window", "DropboxWindow")]
    [InlineData("Install offer window", "PromoAdWindow")]
    public void The_window_opens_and_its_cross_closes_it(string action, string window)
    {
        _game.Console(action, 40);
        var shown = AWindow.Visible.SingleOrDefault(w => w.GetType().Name == window);
        Assert.True(shown is not null, $"'{action}' shows no {window}: {string.Join(", ", AWindow.Visible.Select(w => w.GetType().Name))}");
        CloseByCross(shown);
        Assert.Empty(AWindow.Visible);
    }

    [Fact]
    public void The_machine_stats_window_closes_by_its_cross_back_to_the_garage_and_the_garage_by_its_own()
    {
        _game.Console("Garage window", 40);
        var garage = Service<GarageWindow>.Get()!;
        _game.Click(garage.statsButton!, 40);
        var stats = Service<WarMachineStatsWindow>.Get()!;
        Assert.True(stats.IsVisible);
        CloseByCross(stats);
        Assert.False(stats.IsVisible);
        Assert.True(garage.IsVisible);
        CloseByCross(garage);
        Assert.Empty(AWindow.Visible);
    }

    private void CloseByCross(AWindow window)
    {
        Assert.NotNull(window.closeButton);
        _game.Click(window.closeButton, 40);
        Assert.False(window.IsVisible, $"a click on {window.GetType().Name}'s cross leaves it open");
    }
}
