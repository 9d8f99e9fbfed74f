using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.CrystalShop;

/// <summary>A button elsewhere that opens the crystal shop, scrolled to <see cref="position"/> (1 the top of its list).</summary>
public sealed class OpenShopButton : Behaviour
{
    [Authored] public Button? button;
    [Authored] public float position = 1f;

    private Action? _open;

    protected override void Start()
    {
        button ??= GetComponent<Button>();
        _open = Open;
        button?.onClick.AddListener(_open);
    }

    protected override void OnDestroy()
    {
        if (_open is not null) button?.onClick.RemoveListener(_open);
    }

    public void Open()
    {
        if (Service<IAPShopUIManager>.Get() is not { IsAlive: true } shop) return;
        shop.OpenIAPShopWindow();
        shop.set(position);
    }
}
