/*
 * Checks three components that change visibility over time by running a simulated engine frame by
 * frame and reading ActiveSelf around the moment of change. Each test gets its own WalletWorld,
 * because xUnit builds a new instance of the class per test, and Dispose closes it. Time passes
 * only when a test asks for frames, through Seconds or directly.
 */
using Dornak.Features.Locations;
using Dornak.Features.Triggers;
using Dornak.Game.Tests.Resources;
using Dornak.Platform;
using Dornak.Platform.Services;

namespace Dornak.Game.Tests.Triggers;

/// <summary>The components that switch objects on later: after a delay, after the game loaded, while no rewarded ad is ready.</summary>
public sealed class SceneEnablersTests : IDisposable
{
    private readonly WalletWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Turns seconds into frames at 60 a second, so 1.9 gives 114. Rounding keeps a float product
    /// just below a whole number from losing a frame.
    /// </summary>
    private void Seconds(float s) => _w.T.Frames((int)Math.Round(s * 60));

    [Fact]
    public void A_delayed_enabler_shows_its_target_after_its_seconds_of_unscaled_time()
    {
        var target = new GameObject("Offer");
        target.SetActive(false);
        var e = new GameObject("Delay").AddComponent<EnableWithDelay>();
        e.targetObject = target;
        e.delay = 2;
        // With scaled time stopped, the target can appear only if the delay counts unscaled time.
        // The checks fall at 114 frames (1.9 s) and 126 frames (2.1 s), either side of the 2 s
        // delay.
        _w.T.Engine.Time.TimeScale = 0f;
        Seconds(1.9f);
        Assert.False(target.ActiveSelf);
        Seconds(0.2f);
        Assert.True(target.ActiveSelf);
    }

    [Fact]
    public void After_each_game_loaded_event_the_object_and_everything_below_it_turn_on_a_second_later()
    {
        var root = new GameObject("Decor");
        var child = new GameObject("Lamp");
        child.Transform.SetParent(root.Transform, false);
        var grandchild = new GameObject("Flame");
        grandchild.Transform.SetParent(child.Transform, false);
        root.AddComponent<EnableChildrenAfterGameLoaded>();
        child.SetActive(false);
        grandchild.SetActive(false);
        _w.T.Frame();

        LevelLoader.RaiseGameLoaded();
        Seconds(0.9f);
        Assert.False(child.ActiveSelf);
        Seconds(0.2f);
        Assert.True(child.ActiveSelf);
        Assert.True(grandchild.ActiveSelf);
    }

    [Fact]
    public void The_no_ad_notice_shows_until_a_rewarded_ad_is_ready_and_then_stays_hidden()
    {
        var notice = new GameObject("No ads").AddComponent<EnableIfNoRewardedeAvailable>();
        _w.T.Frames(301);
        Assert.True(notice.GameObject.ActiveSelf);

        var ads = _w.Services.Ads;
        ads.InitializeSdk();
        Assert.True(_w.T.Engine.RunUntil(() => ads.IsInitialized, 600));
        // Loading and the ready check must use the same unit, so it is looked up once, with the
        // button's default as fallback.
        var unit = _w.Services.Settings.GetString("rewardedAdUnit", Dornak.Features.Ads.RewardedAdButton.DefaultAdUnit);
        ads.LoadAd(AdFormat.Rewarded, unit);
        Assert.True(_w.T.Engine.RunUntil(() => ads.IsAdReady(AdFormat.Rewarded, unit), 600));
        _w.T.Frames(301);
        Assert.False(notice.GameObject.ActiveSelf);
    }
}
