using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Skins;

/// <summary>
/// Shows a skin on a copy of the hero's figure while a window asks for one; a service. The figure and the camera
/// that films it stand away from the island (the camera sees no farther than the figure), under a stage that is
/// switched off while no window shows it, so neither renders nor updates then.
/// </summary>
public class SkinsPreview : Behaviour
{
    /// <summary>The stage: the figure and its camera; off until a window asks.</summary>
    [Authored] public GameObject? previewRoot;
    /// <summary>Films the figure for the window's picture.</summary>
    [Authored] public Camera? camera;
    /// <summary>The parts of the figure a skin tints.</summary>
    [Authored] public List<MeshRenderer> tinted = new();
    /// <summary>Looks of this preview's own; a type not listed here looks as the skins shop's skin of that type.</summary>
    [Authored] public List<Skin> looks = new();

    public SkinType Shown { get; private set; }

    public bool IsOn => (previewRoot ?? GameObject).ActiveInHierarchy;

    protected override void Awake() => Service<SkinsPreview>.Set(this);

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Service<SkinsPreview>.Get(), this)) Service<SkinsPreview>.Set(null);
    }

    public void Enable() => (previewRoot ?? GameObject).SetActive(true);

    public void Disable() => (previewRoot ?? GameObject).SetActive(false);

    /// <summary>The colours of a skin, from this preview's looks or else the skins shop's data.</summary>
    public Skin? LookOf(SkinType type) =>
        looks.FirstOrDefault(l => l.type == type) ?? GameObject.FindObjectOfType<SkinsShop>()?.skins.FirstOrDefault(s => s.type == type);

    public void Set(SkinType type)
    {
        Shown = type;
        if (LookOf(type) is not { } look)
        {
            Log.Warning($"SkinsPreview: no look for the {type} skin; the figure keeps its colours");
            return;
        }
        foreach (var part in tinted)
            if (part is { IsAlive: true }) part.color = look.color;
    }
}
