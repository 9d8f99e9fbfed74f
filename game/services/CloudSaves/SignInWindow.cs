using Dornak.Features.Services;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace KorvelGames.CloudSaves;

/// <summary>
/// The sign-in choice at start-up (iOS): the social network, Sign in with Apple, or playing as a
/// guest. Called directly: <c>await Service&lt;SignInWindow&gt;.Get().ShowSignIn(...)</c>. Closing it any
/// other way than by its buttons (Escape) counts as the guest choice, so the login never waits for ever.
/// </summary>
public class SignInWindow : AWindow
{
    public enum SignInProvider
    {
        Social = 0,
        Apple = 1,
        Guest = 2,
    }

    [Authored] public GameObject? socialRoot;
    [Authored] public GameObject? appleRoot;
    [Authored] public GameObject? guestRoot;
    [Authored] public Button? socialButton;
    [Authored] public Button? appleButton;
    [Authored] public Button? guestButton;

    private TaskCompletionSource<SignInProvider>? _choice;

    /// <summary>Whether a choice is awaited.</summary>
    public bool IsAsking => _choice is not null;

    public override void OnCreate()
    {
        base.OnCreate();
        Service<SignInWindow>.Set(this);
    }

    /// <summary>Shows the available choices and gives the one the player clicks; a new call replaces the previous one.</summary>
    public Task<SignInProvider> ShowSignIn(bool socialAvailable, bool appleAvailable, bool guestAvailable)
    {
        var previous = _choice;
        var choice = new TaskCompletionSource<SignInProvider>(TaskCreationOptions.RunContinuationsAsynchronously);
        _choice = choice;
        previous?.TrySetResult(SignInProvider.Guest);
        socialRoot?.SetActive(socialAvailable);
        appleRoot?.SetActive(appleAvailable);
        guestRoot?.SetActive(guestAvailable);
        Bind(socialButton, SignInProvider.Social);
        Bind(appleButton, SignInProvider.Apple);
        Bind(guestButton, SignInProvider.Guest);
        base.Open();
        return choice.Task;
    }

    private void Bind(Button? button, SignInProvider provider)
    {
        if (button is null) return;
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(() => Finish(provider));
    }

    private void Finish(SignInProvider provider)
    {
        var choice = _choice;
        if (choice is null) return;
        _choice = null;
        base.Close();
        choice.TrySetResult(provider);
    }

    /// <summary>A close that is not a choice plays on as a guest.</summary>
    public override void Close()
    {
        if (_choice is not null) Finish(SignInProvider.Guest);
        else base.Close();
    }

    public override void RefreshView() { }
}
