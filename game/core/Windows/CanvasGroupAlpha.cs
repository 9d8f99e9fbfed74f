using Dornak.Platform.Tweens;
using Dornak.Platform.UI;

namespace Dornak.Features.Windows;

/// <summary>The alpha of a canvas group, as a tween target.</summary>
public sealed class CanvasGroupAlpha : FloatProperty<CanvasGroup>
{
    public static readonly CanvasGroupAlpha Instance = new();

    public override float GetValue(CanvasGroup target) => target.alpha;
    public override void SetValue(CanvasGroup target, float value) => target.alpha = value;
}
