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

/// <summary>
/// Asks whether to take the cloud save that differs from this device's. Called directly:
/// <c>await Service&lt;RestoreSavesWindow&gt;.Get().ShowRestoreDialog(text)</c>. Closing it any other way
/// than by its buttons (Escape) keeps the local save.
/// </summary>
public class RestoreSavesWindow : AWindow
{
    /// <summary>The style variable the info line shows.</summary>
    public const string InfoVariable = "info";

    [Authored] public Button? restoreButton;
    [Authored] public Button? cancelButton;
    [Authored] public Text? infoLastSaves;
    /// <summary>Set when the player chose to restore; never cleared. The A/B hub reads it.</summary>
    public bool isOnRestore;

    private TaskCompletionSource<bool>? _answer;

    public override void OnCreate()
    {
        base.OnCreate();
        Service<RestoreSavesWindow>.Set(this);
    }

    /// <summary>Shows <paramref name="info"/>; true when the player pressed restore, false for cancel.</summary>
    public Task<bool> ShowRestoreDialog(string info)
    {
        var previous = _answer;
        var answer = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        _answer = answer;
        previous?.TrySetResult(false);
        // The record comes from the cloud: no tag inside it is read as rich text.
        var shown = RichText.Escape(info);
        if (styleContext is not null && styleContext.HasVariable(InfoVariable)) styleContext.SetVariable(InfoVariable, shown);
        else if (infoLastSaves is not null) infoLastSaves.text = shown;
        if (restoreButton is not null)
        {
            restoreButton.onClick.RemoveAllListeners();
            restoreButton.onClick.AddListener(() => Answer(true));
        }
        if (cancelButton is not null)
        {
            cancelButton.onClick.RemoveAllListeners();
            cancelButton.onClick.AddListener(() => Answer(false));
        }
        Open();
        // A run without a player answers as its settings (or --auto-answer) say; otherwise the question waits.
        if (Engine.Current.GetModule<Dornak.Platform.Services.OutsideServices>()?.Dialogs is Dornak.Platform.Services.AutoDialogs auto
            && auto.AnswerRestore(restore =>
            {
                if (!ReferenceEquals(_answer, answer)) return;
                Log.Info("Cloud: the restore question was answered by the scripted answers: " + (restore ? "restore" : "keep the local save"));
                Answer(restore);
            }))
            Log.Info("Cloud: the restore question is answered by the scripted answers");
        return answer.Task;
    }

    private void Answer(bool restore)
    {
        var answer = _answer;
        if (answer is null) return;
        _answer = null;
        base.Close();
        // Set before the caller resumes, so code that runs then already sees it.
        if (restore) isOnRestore = true;
        answer.TrySetResult(restore);
    }

    /// <summary>A close that is not an answer keeps the local save.</summary>
    public override void Close()
    {
        if (_answer is not null) Answer(false);
        else base.Close();
    }

    public override void RefreshView() { }
}

/// <summary>Marks the object that carries the cloud-save set-up; no behaviour of its own.</summary>
public class CloudSaves : Behaviour { }

/// <summary>Marks the object that carries the cloud-save set-up; no behaviour of its own.</summary>
public class CloudSavesInitializer : Behaviour { }
