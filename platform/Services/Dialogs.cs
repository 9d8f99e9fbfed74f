namespace Dornak.Platform.Services;

/// <summary>A store product as the purchase dialog shows it.</summary>
public sealed record PurchaseQuestion(string ProductId, string Title, string Description, string Price);

/// <summary>The sign-in choice: an existing local account or a new one.</summary>
public sealed record SignInQuestion(string Provider, IReadOnlyList<string> Accounts);

/// <summary>
/// What the stand-ins show to the player where the real service shows something of its own. The
/// UI toolkit implements it in the window; <see cref="AutoDialogs"/> answers by itself (headless runs,
/// tests). Every answer arrives through the callback, later.
/// </summary>
public interface IServiceDialogs
{
    /// <summary>A full-screen ad with a countdown of <paramref name="seconds"/>; true when watched to the end, false when closed early.</summary>
    void ShowAd(string adUnit, string format, float seconds, Action<bool> done);
    /// <summary>Asks to confirm a purchase; true when the player confirmed.</summary>
    void ConfirmPurchase(PurchaseQuestion question, Action<bool> done);
    /// <summary>Asks which account to sign in with; the account name, or null when cancelled.</summary>
    void SignIn(SignInQuestion question, Action<string?> done);
    /// <summary>The store's review sheet; true when the player left a rating.</summary>
    void Review(Action<bool> done);
    /// <summary>The rewards platform's panel; closed by the player.</summary>
    void Overlay(string placement, Action done);
    /// <summary>A short video card for <paramref name="seconds"/>.</summary>
    void Video(string clip, float seconds, Action done);
    /// <summary>A notification shown on the desktop.</summary>
    void Notify(string title, string text);
}

/// <summary>How the self-answering dialogs and the stand-ins answer a run without a player (setting "scriptedAnswers").</summary>
public enum ScriptedAnswer { Accept, Cancel, Fail, Never }

/// <summary>Answers every question by itself after the stand-in's delay, as configured.</summary>
public sealed class AutoDialogs : IServiceDialogs
{
    private readonly Engine _engine;

    public AutoDialogs(Engine engine) => _engine = engine;

    /// <summary>Leaves every question unanswered (a player who walked away).</summary>
    public bool NeverAnswer { get; set; }

    /// <summary>Sets every answer the way <paramref name="answer"/> says: accept confirms, watches and signs in;
    /// cancel declines each question; fail and never leave the dialogs accepting (the stand-ins fail or stay silent).</summary>
    public void Apply(ScriptedAnswer answer)
    {
        var yes = answer != ScriptedAnswer.Cancel;
        WatchAds = ConfirmPurchases = Rate = yes;
        Account = yes ? "player" : null;
        NeverAnswer = answer == ScriptedAnswer.Never;
    }

    public bool WatchAds { get; set; } = true;
    public bool ConfirmPurchases { get; set; } = true;
    /// <summary>The account to choose; null cancels the sign-in.</summary>
    public string? Account { get; set; } = "player";
    public bool Rate { get; set; } = true;
    /// <summary>The answer to the game's question whether to take a cloud save: true restores it, false keeps the
    /// local save, null leaves the question to a player (setting "restoreAnswer", option --auto-answer).</summary>
    public bool? RestoreCloudSave { get; set; }

    /// <summary>Answers the cloud restore question after the usual delay; false when it is left to a player.</summary>
    public bool AnswerRestore(Action<bool> done)
    {
        if (RestoreCloudSave is not { } restore) return false;
        After(0.1f, () => done(restore));
        return true;
    }
    private readonly RecentWindow<(string Title, string Text)> _notifications = new(100);
    /// <summary>The most recent notifications shown.</summary>
    public IReadOnlyList<(string Title, string Text)> Notifications => _notifications.Snapshot();

    private void After(float seconds, Action a)
    {
        if (!NeverAnswer) _engine.Routines.Start(null, Wait(seconds, a));
    }

    private static System.Collections.IEnumerator Wait(float s, Action a)
    {
        yield return new WaitForSecondsRealtime(s);
        a();
    }

    public void ShowAd(string adUnit, string format, float seconds, Action<bool> done) => After(WatchAds ? seconds : 0.5f, () => done(WatchAds));
    public void ConfirmPurchase(PurchaseQuestion q, Action<bool> done) => After(0.1f, () => done(ConfirmPurchases));
    public void SignIn(SignInQuestion q, Action<string?> done) => After(0.1f, () => done(Account));
    public void Review(Action<bool> done) => After(0.1f, () => done(Rate));
    public void Overlay(string placement, Action done) => After(0.1f, done);
    public void Video(string clip, float seconds, Action done) => After(seconds, done);
    public void Notify(string title, string text) => _notifications.Add((title, text));
}
