using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.Animation;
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
    [Authored] public Animator? animator;
    /// <summary>The looks of the preview's figure.</summary>
    [Authored] public SkinController? controller;

    public SkinType Shown { get; private set; }

    /// <summary>The last pose asked for.</summary>
    public string Playing { get; private set; } = "";

    public bool IsOn => (previewRoot ?? GameObject).ActiveInHierarchy;

    protected override void Awake() => Service<SkinsPreview>.Set(this);

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Service<SkinsPreview>.Get(), this)) Service<SkinsPreview>.Set(null);
    }

    public void Enable() => (previewRoot ?? GameObject).SetActive(true);

    public void Disable() => (previewRoot ?? GameObject).SetActive(false);

    public void Set(SkinType type)
    {
        Shown = type;
        if (controller is { IsAlive: true }) controller.Set(type);
        else Log.Warning($"SkinsPreview: no figure to show the {type} skin on");
    }

    /// <summary>Plays a pose of the figure's animator; a pose it does not have is left out.</summary>
    public void Play(string state)
    {
        Playing = state ?? "";
        if (animator is { IsAlive: true } && !string.IsNullOrEmpty(state)) animator.Play(state);
    }
}
