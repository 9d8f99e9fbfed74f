/*
 * Starts the game as an iOS device and steps it until the sign-in window asks its question. The
 * test then compares canvas sorting orders, clicks the guest button and follows the start-up until
 * the island's gold counter exists.
 */
using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.Services;
using Dornak.Platform.UI;
using Korvel.CloudSaves.Auth;
using KorvelGames.CloudSaves;

namespace Dornak.Game.Tests.Cloud;

/// <summary>The shipped start-up on an iOS device: the sign-in choice over the loading screen.</summary>
public class StartUpSignInTests : IDisposable
{
    private readonly BootedGame _game = new("start-up-sign-in", new BootOptions { DevicePlatform = "ios" });

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_sign_in_window_shows_above_the_loading_screen_and_the_guest_plays_on()
    {
        // A player at the keys: the start-up does not answer the login's questions by itself.
        ((AutoDialogs)_game.Services.Dialogs).NeverAnswer = true;
        Assert.Null(_game.Start());
        SignInWindow? window = null;
        // The condition also stores the window it finds, so the lines after the wait can use it.
        Assert.True(_game.RunUntil(() => (window = Service<SignInWindow>.Get()) is { IsAsking: true }, 1200));
        _game.RunFrames(20);
        Assert.True(window!.IsVisible);
        Assert.Equal(1f, window.canvasGroup!.alpha);
        var cloudCanvas = window.GetComponentInParent<Canvas>()!;
        // The window's own canvas is left out, since its order cannot be greater than itself.
        foreach (var loading in GameObject.FindObjectsOfType<Canvas>())
            if (!ReferenceEquals(loading, cloudCanvas) && loading.GameObject.Name.Contains("Loading"))
                Assert.True(cloudCanvas.sortingOrder > loading.sortingOrder, "the sign-in window draws under the loading screen");

        Assert.True(window.socialRoot!.ActiveSelf && window.appleRoot!.ActiveSelf && window.guestRoot!.ActiveSelf);
        _game.Click(window.guestButton!, settleFrames: 1);
        Assert.False(window.IsVisible);
        // Playing as a guest ends the login with NotSignedIn, so the start-up goes on without an
        // authenticated account.
        Assert.True(_game.RunUntil(() => DornakCloudSaves.LastLogin == LoginOutcome.NotSignedIn, 1200));
        Assert.False(CloudAuthenticator.IsAuthenticated);
        Assert.True(_game.RunUntil(() => GameObject.Find("Gold") is not null, 1200), "the island loads after the login");
    }
}
