using Dornak.Platform;
using Dornak.Platform.Services;
using Dornak.Platform.UI;

namespace Dornak.Features.Store;

/// <summary>
/// An offer's buy button for one store product: it shows the product's price and a press starts the store's
/// purchase dialog; what the product sells is granted by <see cref="SampleIAPManager"/> once the store reports it paid.
/// </summary>
public sealed class SampleIAPProductButton : Behaviour
{
    [Authored] public string productId = "";
    [Authored] public Button? button;
    [Authored] public Text? priceText;

    /// <summary>Raised on every press, before the purchase starts.</summary>
    public event Action? Pressed;

    private Action? _buy;

    protected override void Awake()
    {
        _buy ??= Buy;
        button?.onClick.AddListener(_buy);
    }

    protected override void OnEnable() => Refresh();

    protected override void OnDestroy()
    {
        if (_buy is not null) button?.onClick.RemoveListener(_buy);
    }

    /// <summary>Writes the product's price (empty while the store does not know the product).</summary>
    public void Refresh()
    {
        if (priceText is null) return;
        var product = Store()?.Controller?.WithId(productId);
        priceText.text = product?.Metadata.LocalizedPriceString ?? "";
    }

    /// <summary>Starts the purchase of <see cref="productId"/>, once the store is ready.</summary>
    public void Buy()
    {
        Pressed?.Invoke();
        if (productId.Length == 0 || Store() is not { } store) return;
        store.PurchaseWhenReady(productId);
    }

    private static IStore? Store() => Engine.Current.GetModule<OutsideServices>()?.Store;
}
