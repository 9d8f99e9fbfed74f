/*
 * Shows the countdown text and publishes itself as a service from Awake until OnDestroy.
 * UpdateValue writes only the text and OnTimer and OffTimer switch only the canvas, so a caller
 * needs both.
 */
using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Arena;

/// <summary>The countdown over the ring between two waves.</summary>
public class TxtArenaTimer : Behaviour
{
    [Authored] public Text? txt;
    [Authored] public Canvas? canvas;

    protected override void Awake() => Service<TxtArenaTimer>.Set(this);

    protected override void OnDestroy()
    {
        // Clears the slot only while it holds this instance, so a late destroy cannot unregister a
        // newer timer.
        if (ReferenceEquals(Service<TxtArenaTimer>.Get(), this)) Service<TxtArenaTimer>.Set(null);
    }

    /// <summary>"Next Wave  N sec", the seconds truncated toward zero.</summary>
    public static string Format(float time) => ArenaTexts.NextWave(time);

    public void UpdateValue(float time)
    {
        if (txt is not null) txt.text = Format(time);
    }

    public void OnTimer()
    {
        if (canvas is not null) canvas.Enabled = true;
    }

    public void OffTimer()
    {
        if (canvas is not null) canvas.Enabled = false;
    }
}
