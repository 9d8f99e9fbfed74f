using Dornak.Features.Services;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace KorvelGames.CloudSaves;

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
