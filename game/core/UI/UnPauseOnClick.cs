using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.UI;

/// <summary>A button that resumes a paused game: time scale 1, paused audio resumed, then it hides itself.</summary>
public class UnPauseOnClick : Behaviour
{
    /// <summary>Resumes the paused audio; the sound feature sets it.</summary>
    public static Action? ResumeAudio { get => Statics.ResumeAudio; set => Statics.ResumeAudio = value; }

    /// <summary>What this type keeps for a run, one per engine.</summary>
    private sealed class RunStatics
    {
        public Action? ResumeAudio;
    }

    private static RunStatics Statics => EngineState<RunStatics>.Current;

    private Button? _button;

    protected override void Start()
    {
        _button = GetComponent<Button>();
        _button?.onClick.AddListener(OnClick);
        GameObject.SetActive(false);
    }

    private void OnClick()
    {
        Time.TimeScale = 1f;
        ResumeAudio?.Invoke();
        GameObject.SetActive(false);
    }
}
