using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.Tweens;
using Dornak.Platform.UI;
using Korvel.CloudSaves.Auth;
using KorvelGames.CloudSaves;

namespace Dornak.Game.Tests.Cloud;

/// <summary>The shipped start-up on an iOS device: the sign-in choice over the loading screen.</summary>
public class StartUpSignInTests : IDisposable
{
    private readonly CloudWorld _w = new("ios");

    public void Dispose() => _w.Dispose();

    [Fact]
    public void The_sign_in_window_shows_above_the_loading_screen_and_the_guest_plays_on()
    {
        EcsModule.For(_w.T.Engine);
        TweenRunner.For(_w.T.Engine);
        InputState.Of(_w.T.Engine);
        UiSystem.Of(_w.T.Engine);
        // A player at the keys: the start-up does not answer the login's questions by itself.
        _w.Dialogs.NeverAnswer = true;
        _w.T.Engine.Scenes.LoadScene("Start");
        SignInWindow? window = null;
        Assert.True(_w.T.Engine.RunUntil(() => (window = Service<SignInWindow>.Get()) is { IsAsking: true }, 1200));
        _w.T.Frames(20);
        Assert.True(window!.IsVisible);
        Assert.Equal(1f, window.canvasGroup!.alpha);
        var cloudCanvas = window.GetComponentInParent<Canvas>()!;
        foreach (var loading in GameObject.FindObjectsOfType<Canvas>())
            if (!ReferenceEquals(loading, cloudCanvas) && loading.GameObject.Name.Contains("Loading"))
                Assert.True(cloudCanvas.sortingOrder > loading.sortingOrder, "the sign-in window draws under the loading screen");

        Assert.True(window.socialRoot!.ActiveSelf && window.appleRoot!.ActiveSelf && window.guestRoot!.ActiveSelf);
        _w.Click(window.guestButton!);
        Assert.False(window.IsVisible);
        Assert.True(_w.T.Engine.RunUntil(() => DornakCloudSaves.LastLogin == LoginOutcome.NotSignedIn, 1200));
        Assert.False(CloudAuthenticator.IsAuthenticated);
        Assert.True(_w.T.Engine.RunUntil(() => GameObject.Find("Gold") is not null, 1200), "the island loads after the login");
    }
}
