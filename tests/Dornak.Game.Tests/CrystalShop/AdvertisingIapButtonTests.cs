/*
 * Checks how AdvertisingIapButton swaps between its ad side and its purchase side around a
 * rewarded watch. Make builds a wired button in a WalletWorld, a test reports the watch through
 * OnRewardedCompleted, moves the clock, and reads AdFace and the timer text. Without a window the
 * tests redraw through Refresh; under a Shelf window the redraw comes from opening it. xUnit
 * builds a new instance per case, so each case starts with its own world and Dispose ends it.
 */
using Dornak.Features.CrystalShop;
using Dornak.Features.Loot;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Game.Tests.Resources;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.CrystalShop;

/// <summary>The ad-or-purchase listing on a manual clock: after a watch only the purchase, with its countdown, then the ad again.</summary>
public sealed class AdvertisingIapButtonTests : IDisposable
{
    private readonly WalletWorld _w = new();

    public AdvertisingIapButtonTests()
    {
        _w.AddHero();
        _w.AddFacade();
    }

    public void Dispose() => _w.Dispose();

    private sealed class Shelf : AWindow { }

    private AdvertisingIapButton Make(Transform? parent = null)
    {
        var go = new GameObject("AdIap");
        if (parent is not null) go.Transform.SetParent(parent);
        // Kept inactive until the buttons, timer and reward are assigned, so activation and the
        // frame after it meet a fully wired button.
        go.SetActive(false);
        var b = go.AddComponent<AdvertisingIapButton>();
        GameObject Child(string n) { var c = new GameObject(n); c.Transform.SetParent(go.Transform); return c; }
        b.adButton = Child("Ad").AddComponent<Button>();
        b.iapButton = Child("Iap").AddComponent<Button>();
        b.timerText = Child("Timer").AddComponent<Text>();
        b.adReward = new ResourcesLoot(ResourceType.Gold, 100);
        go.SetActive(true);
        _w.T.Frame();
        return b;
    }

    /// <summary>
    /// The text is what is left of 3600 seconds: 3599 seconds after the watch one second remains,
    /// shown as 00:00:01.
    /// </summary>
    [Theory]
    [InlineData(0, "01:00:00")]
    [InlineData(1, "00:59:59")]
    [InlineData(3599, "00:00:01")]
    public void After_a_watch_only_the_purchase_shows_with_its_countdown(int secondsLater, string shown)
    {
        var b = Make();
        b.Refresh();
        Assert.True(b.AdFace);
        var gold = _w.Wallet[ResourceType.Gold];
        b.OnRewardedCompleted();
        Assert.True(_w.Wallet[ResourceType.Gold] > gold);
        _w.T.Clock.AdvanceSeconds(secondsLater);
        b.Refresh();
        Assert.False(b.AdFace);
        Assert.Equal(shown, b.timerText!.text);
        // The key is built from the reward alone, so listings with an equal reward share it.
        Assert.Equal("ad_iap_btn_Gold_100", AdvertisingIapButton.KeyOf(b.adReward));
    }

    [Fact]
    public void The_ad_comes_back_when_its_hour_is_over()
    {
        var b = Make();
        b.OnRewardedCompleted();
        // Exactly 3600 seconds is already over; the ad needs no extra second.
        _w.T.Clock.AdvanceSeconds(3600);
        b.Refresh();
        Assert.True(b.AdFace);
        Assert.Equal("", b.timerText!.text);
    }

    [Fact]
    public void In_a_closed_window_the_listing_waits_and_catches_up_when_the_window_opens()
    {
        var shelfGo = new GameObject("Shelf");
        shelfGo.AddComponent<RectTransform>();
        shelfGo.AddComponent<CanvasGroup>();
        var shelf = shelfGo.AddComponent<Shelf>();
        var b = Make(shelfGo.Transform);
        b.OnRewardedCompleted();
        // The watch itself draws the countdown, even under a window that was not opened.
        Assert.Equal("01:00:00", b.timerText!.text);
        _w.T.Clock.AdvanceSeconds(3600);
        _w.T.Frames(61);
        // Closed: its hour is over, yet nothing was redrawn.
        Assert.False(b.AdFace);
        Assert.Equal("01:00:00", b.timerText.text);
        shelf.Open();
        Assert.True(b.AdFace);
        Assert.Equal("", b.timerText.text);
    }
}
