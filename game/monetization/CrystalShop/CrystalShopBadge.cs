using Dornak.Features.Services;
using Dornak.Platform;

namespace Dornak.Features.CrystalShop;

/// <summary>The dot on the HUD's crystal button: a free listing is waiting in the shop.</summary>
public sealed class CrystalShopBadge : Behaviour
{
    [Authored] public GameObject? dot;

    protected override void Awake()
    {
        Service<CrystalShopBadge>.Set(this);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Service<CrystalShopBadge>.Get(), this)) Service<CrystalShopBadge>.Set(null);
    }

    /// <summary>Shows the dot exactly when <paramref name="waiting"/>.</summary>
    public static void Show(bool waiting)
    {
        if (Service<CrystalShopBadge>.Get() is { IsAlive: true, dot: { } d }) d.SetActive(waiting);
    }

    public static bool Shown => Service<CrystalShopBadge>.Get() is { IsAlive: true, dot: { } d } && d.ActiveSelf;
}
