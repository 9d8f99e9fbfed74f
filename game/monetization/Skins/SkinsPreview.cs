using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Skins;

/// <summary>Shows a skin on the preview model while a window asks for one; a service.</summary>
public class SkinsPreview : Behaviour
{
    [Authored] public GameObject? previewRoot;
    [Authored] public Image? model;
    [Authored] public List<Skin> looks = new();

    public SkinType Shown { get; private set; }

    protected override void Awake() => Service<SkinsPreview>.Set(this);

    public void Enable() => (previewRoot ?? GameObject).SetActive(true);

    public void Disable() => (previewRoot ?? GameObject).SetActive(false);

    public void Set(SkinType type)
    {
        Shown = type;
        if (model is null) return;
        foreach (var look in looks)
            if (look.type == type) model.color = look.color;
    }
}
