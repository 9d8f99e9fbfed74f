using System.Numerics;
using Dornak.Platform.Tweens;
using Dornak.Platform.UI;

namespace Dornak.Features.Windows;

/// <summary>Showing and hiding canvas groups: at once, or with the window animation.</summary>
public static class WindowExtension
{
    public const float FadeDuration = 0.05f;
    public const float ScaleDuration = 0.2f;

    /// <summary>Instant show or hide: alpha 1 or 0, interactable and hit-testable exactly when shown.</summary>
    public static void SetActive(this CanvasGroup canvasGroup, bool isActive)
    {
        canvasGroup.alpha = isActive ? 1f : 0f;
        canvasGroup.interactable = isActive;
        canvasGroup.blocksRaycasts = isActive;
    }

    /// <summary>
    /// Animated show or hide: the earlier animation of the window is stopped without completing (its
    /// callback never comes), the group takes or loses the pointer at once, the alpha goes from where
    /// it is to 1 or 0 in 0.05 s (linear), and the scale jumps to <paramref name="finalSize"/>
    /// (showing) or <paramref name="startSize"/> (hiding) and overshoots to the other in 0.2 s;
    /// both in unscaled time. <paramref name="callback"/> runs when the scale animation completes.
    /// </summary>
    public static void SetActiveWithAnimation(this CanvasGroup canvasGroup, AWindow window, bool isActive,
        float startSize, float finalSize, RectTransform rectTransform, Action? callback)
    {
        window.tween.Kill();
        window.tween2.Kill();

        canvasGroup.interactable = isActive;
        canvasGroup.blocksRaycasts = isActive;

        window.tween = Tweens.To(canvasGroup, CanvasGroupAlpha.Instance, isActive ? 1f : 0f, FadeDuration)
            .SetEase(Ease.Linear)
            .SetUpdate(true);

        var t = rectTransform.Transform;
        t.LocalScale = new Vector3(isActive ? finalSize : startSize);
        var scale = t.DOScale(isActive ? startSize : finalSize, ScaleDuration)
            .SetEase(Ease.OutBack)
            .SetUpdate(true);
        if (callback is not null) scale.OnComplete(callback);
        window.tween2 = scale;
    }
}
