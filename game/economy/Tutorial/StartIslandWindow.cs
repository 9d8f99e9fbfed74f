using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.Tweens;
using Dornak.Platform.UI;

namespace Dornak.Features.Tutorial;

/// <summary>
/// The end of the run: each time its object is activated it fades in over a second, raises
/// <see cref="OnAnimationAppearEnd"/> while fully shown, waits a second, fades out, deactivates itself and raises
/// <see cref="OnAnimationDisappearEnd"/>.
/// </summary>
public class StartIslandWindow : Behaviour
{
    public const float FadeSeconds = 1f;
    public const float ShownSeconds = 1f;

    [Authored] public StyleContext? style;
    [Authored] public CanvasGroup? canvasGroup;

    public event Action OnAnimationAppearEnd = static () => { };
    public event Action OnAnimationDisappearEnd = static () => { };

    private Tween _fade;
    private Action? _shown;
    private Action? _hidden;

    protected override void Start() => style?.ApplyStyle("Default");

    protected override void OnEnable()
    {
        _fade.Kill();
        if (canvasGroup is null)
        {
            Shown();
            return;
        }
        _shown ??= Shown;
        _fade = Tweens.To(canvasGroup, CanvasGroupAlpha.Instance, 1f, FadeSeconds).SetEase(Ease.Linear).OnComplete(_shown);
    }

    protected override void OnDisable() => _fade.Kill();

    private void Shown()
    {
        try { OnAnimationAppearEnd(); }
        catch (Exception e) { Log.Error("StartIslandWindow: the end steps failed: " + e); }
        if (canvasGroup is null)
        {
            Hidden();
            return;
        }
        _hidden ??= Hidden;
        _fade = Tweens.To(canvasGroup, CanvasGroupAlpha.Instance, 0f, FadeSeconds).SetDelay(ShownSeconds).SetEase(Ease.Linear).OnComplete(_hidden);
    }

    private void Hidden()
    {
        GameObject.SetActive(false);
        OnAnimationDisappearEnd();
    }
}
