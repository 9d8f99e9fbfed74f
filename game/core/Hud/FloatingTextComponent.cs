using Dornak.Platform.Tweens;

namespace Dornak.Features.Hud;

/// <summary>On each pooled floating text: the number and its running animation.</summary>
public struct FloatingTextComponent
{
    public FloatingNumber floatingNumber;
    public Sequence sequence;
}
