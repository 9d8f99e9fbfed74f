using System.Numerics;
using Dornak.Platform;
using Dornak.Platform.Tweens;
using Dornak.Platform.UI;

namespace Dornak.Features.UI;

/// <summary>A named ease, or an authored curve when switched on.</summary>
[ContentType]
public sealed class TweenerEasingData
{
    public bool enabledAnimationCurve;
    public AnimationCurve? animationCurve;
    public Ease ease = Ease.OutQuad;

    public Tween DoEase(Tween tween) =>
        enabledAnimationCurve && animationCurve is not null ? tween.SetEase(animationCurve) : tween.SetEase(ease);
}

/// <summary>Presses a button down to <see cref="pressedScale"/> and lets it spring back on release.</summary>
public class ButtonScaleAnimator : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    [Authored] public float pressDuration = 0.08f;
    [Authored] public float releaseDuration = 0.15f;
    [Authored] public Vector3 pressedScale = new(0.9f);
    [Authored] public Vector3 initialScale = Vector3.One;
    [Authored] public TweenerEasingData pressEase = new();
    [Authored] public TweenerEasingData releaseEase = new();
    [Authored] public Transform? target;
    public Tween tweenerCore;

    protected override void Awake()
    {
        target ??= Transform;
        // A button on the same object takes the pointer itself (one handler per event): follow its
        // press and release instead, so the animation runs whichever component comes first.
        if (GetComponent<Button>() is { } button)
        {
            button.onPointerDown.AddListener(Press);
            button.onPointerUp.AddListener(Release);
        }
    }

    public void OnPointerDown(PointerEventData e) => Press();
    public void OnPointerUp(PointerEventData e) => Release();

    public void Press()
    {
        tweenerCore.Complete();
        tweenerCore = pressEase.DoEase(target!.DOScale(pressedScale, pressDuration));
    }

    public void Release()
    {
        tweenerCore.Complete();
        tweenerCore = releaseEase.DoEase(target!.DOScale(initialScale, releaseDuration));
    }
}
