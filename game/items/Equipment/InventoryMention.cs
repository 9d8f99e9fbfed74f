using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Equipment.Scripts;

/// <summary>The badge on the HUD's inventory button: lit while something the hero wears can be upgraded with what the wallet holds.</summary>
public class InventoryMention : Behaviour
{
    [Authored] public Image? image;

    protected override void Awake()
    {
        image ??= GetComponent<Image>();
        Service<InventoryMention>.Set(this);
        SetState(false);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Service<InventoryMention>.Get(), this)) Service<InventoryMention>.Set(null);
    }

    public bool IsLit => image is not null && image.Enabled;

    public void SetState(bool state)
    {
        if (image is not null) image.Enabled = state;
    }
}
