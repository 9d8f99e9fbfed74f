using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Fishing;

/// <summary>
/// The line's tension bar, 0 to 1: it fills fast while the reel is held against a pulling fish, slowly while held
/// against a resting one, and eases off while the reel is let go. Its colour runs green, yellow, red.
/// </summary>
public class FishingLineProgress : Behaviour
{
    /// <summary>The bar's fill (horizontal fill amount = tension).</summary>
    [Authored] public Image? fill;
    [Authored] public float fishingLineFishActive = 0.45f;
    [Authored] public float fishingLineFishNotActive = 0.1f;
    [Authored] public float fishingLineNotActive = -0.3f;
    public float value;

    /// <summary>Adds the rate of this frame's reel and fish state.</summary>
    public void Step(float dt, bool held, bool fishActive)
    {
        var rate = held ? (fishActive ? fishingLineFishActive : fishingLineFishNotActive) : fishingLineNotActive;
        SetValue(value + rate * dt);
    }

    /// <summary>Sets the tension within 0 and 1 and colours the bar for it.</summary>
    public void SetValue(float v)
    {
        v = Math.Clamp(v, 0f, 1f);
        if (v == value && fill is not null && fill.fillAmount == v) return;
        value = v;
        if (fill is null) return;
        fill.fillAmount = v;
        fill.color = FishingRules.TensionColor(v);
    }
}
