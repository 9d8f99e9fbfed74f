using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Store;

/// <summary>
/// A buy button for one store product: it shows the product's title, description and price once the store knows
/// them, and a press buys it through <see cref="SampleIAPManager"/> (the store's own purchase dialog); what the
/// product sells is granted by the manager once the store reports it paid.
/// </summary>
public sealed class SampleIAPProductButton : Behaviour
{
    [Authored] public string productId = "";
    [Authored] public Button? button;
    [Authored] public Text? titleText;
    [Authored] public Text? descText;
    [Authored] public Text? priceText;

    /// <summary>Raised on every press, before the purchase starts.</summary>
    public event Action? Pressed;

    private Action? _buy;
    private Action? _update;

    protected override void Start()
    {
        _buy ??= Buy;
        _update ??= UpdateText;
        button?.onClick.AddListener(_buy);
        if (SampleIAPManager.IsInitialized) UpdateText();
        SampleIAPManager.OnInitializationComplete += _update;
    }

    protected override void OnEnable()
    {
        if (SampleIAPManager.IsInitialized) UpdateText();
    }

    protected override void OnDestroy()
    {
        if (_buy is not null) button?.onClick.RemoveListener(_buy);
        if (_update is not null) SampleIAPManager.OnInitializationComplete -= _update;
    }

    public void SetProductID(string id) => productId = id;

    /// <summary>Writes the product's texts; nothing while the store does not know the product.</summary>
    public void UpdateText()
    {
        if (SampleIAPManager.GetProduct(productId) is not { } product) return;
        var m = product.Metadata;
        if (titleText is not null) titleText.text = TitleOf(m.LocalizedTitle);
        if (descText is not null) descText.text = m.LocalizedDescription;
        if (priceText is not null) priceText.text = IAPCost.PriceText(product);
    }

    /// <summary>Rewrites the texts (the offers that show the button call it when they show it).</summary>
    public void Refresh() => UpdateText();

    /// <summary>A store title without the app name the store puts after it in brackets.</summary>
    public static string TitleOf(string title)
    {
        var bracket = title.IndexOf('(', StringComparison.Ordinal);
        return bracket < 0 ? title : title[..bracket];
    }

    /// <summary>Buys <see cref="productId"/>.</summary>
    public void Buy()
    {
        Pressed?.Invoke();
        if (productId.Length == 0) return;
        SampleIAPManager.BuyProductID(productId);
    }
}
