using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Tutorial;

/// <summary>The HUD the tutorial hides while it runs, a service: canvases, and HUD parts that are no canvas of their own.</summary>
public class TutorialUI : Behaviour
{
    [Authored] public List<Canvas> canvases = new();
    [Authored] public List<GameObject> objects = new();

    protected override void Awake() => Service<TutorialUI>.Set(this);

    public void DisableUI() => Show(false);

    public void EnableUI() => Show(true);

    /// <summary>True when every listed canvas and part is shown.</summary>
    public bool Shown
    {
        get
        {
            foreach (var c in canvases) if (c is { IsAlive: true } && !c.Enabled) return false;
            foreach (var o in objects) if (o is { IsAlive: true } && !o.ActiveSelf) return false;
            return true;
        }
    }

    private void Show(bool on)
    {
        foreach (var c in canvases) if (c is { IsAlive: true }) c.Enabled = on;
        foreach (var o in objects) if (o is { IsAlive: true }) o.SetActive(on);
    }
}
