using Dornak.Features.Analytics;
using Dornak.Features.Store;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace KorvelGames.Expeditions.UI;

/// <summary>
/// A listing sold for a store product whose whole grant is the listing's reward (an expedition coin pack). It holds its
/// product while loaded, so a purchase that completes while no listing of it is loaded waits with the store and is
/// granted here when one loads; a second listing of the same product answers nothing.
/// </summary>
public class IapStoreLot : AStoreLot
{
    [Authored] public Text? priceText;
    [Authored] public string productId = "";

    private StoreProductSale? _sale;

    public string PriceString => priceText?.text ?? "";

    protected override void Start() => _sale = new StoreProductSale(this, productId, priceText);

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _sale?.Stop();
    }

    public void UpdateText() => _sale?.UpdateText();

    public override void OnClick() => StoreProductSale.Buy(productId);

    public void OnIapReward(string grantedId) => _sale?.OnIapReward(grantedId);
}

/// <summary>
/// The store-product side of a listing: the price text once the store knows the product, the purchase through the
/// store's dialog, and the grant answered while the listing holds the product ({"IapStore": {"IapLot": id}}).
/// </summary>
public sealed class StoreProductSale
{
    private readonly AStoreLot _lot;
    private readonly string _productId;
    private readonly Text? _priceText;
    private readonly Action _updateText;
    private readonly Action<string> _onReward;
    private readonly bool _holds;

    public StoreProductSale(AStoreLot lot, string productId, Text? priceText)
    {
        _lot = lot;
        _productId = productId;
        _priceText = priceText;
        _updateText = UpdateText;
        _onReward = OnIapReward;
        if (SampleIAPManager.IsInitialized) UpdateText();
        SampleIAPManager.OnInitializationComplete += _updateText;
        SampleIAPManager.OnUserRewardedForIAPPurchase += _onReward;
        // Last, so that a purchase waiting for this listing finds it listening.
        if (productId.Length > 0) _holds = ListedProducts.Take(productId, lot);
    }

    public void Stop()
    {
        SampleIAPManager.OnInitializationComplete -= _updateText;
        SampleIAPManager.OnUserRewardedForIAPPurchase -= _onReward;
        if (_holds) ListedProducts.Release(_productId, _lot);
    }

    public void UpdateText()
    {
        if (_priceText is not null && SampleIAPManager.GetProduct(_productId) is { } product) _priceText.text = IAPCost.PriceText(product);
    }

    public static void Buy(string productId) => SampleIAPManager.BuyProductID(productId);

    public void OnIapReward(string grantedId)
    {
        if (!Matches(grantedId, _productId) || !ListedProducts.Holds(_productId, _lot)) return;
        _lot.Collect();
        VardelosAnalytics.Report(ExpeditionsStoreRules.AnalyticsEvent, new Dictionary<string, object?>
        {
            ["IapStore"] = new Dictionary<string, object?> { ["IapLot"] = _productId },
        });
    }

    /// <summary>
    /// The granted id names the listing's product: its id, or the store's own id of that product. This store names a
    /// product by one id only, so both come to the same test; an unknown id matches nothing.
    /// </summary>
    public static bool Matches(string grantedId, string productId) =>
        productId.Length > 0 && string.Equals(grantedId, productId, StringComparison.Ordinal);
}

/// <summary>A second face of a store-product listing elsewhere on screen: it copies the listing's look and presses it.</summary>
public class IapStoreLotLink : Behaviour
{
    [Authored] public IapStoreLot? lot;
    [Authored] public Image? iconImage;
    [Authored] public Text? amountText;
    [Authored] public Text? priceText;

    private Button? _button;
    private Action? _onClick;

    protected override void Awake()
    {
        _button = GetComponent<Button>();
        if (_button is not null) _button.onClick.AddListener(_onClick = Press);
    }

    protected override void OnEnable() => Copy();

    protected override void OnDestroy()
    {
        if (_onClick is not null) _button?.onClick.RemoveListener(_onClick);
    }

    public void Copy()
    {
        if (lot is null) return;
        if (iconImage is not null) iconImage.sprite = lot.Icon;
        if (amountText is not null) amountText.text = lot.AmountString;
        if (priceText is not null) priceText.text = lot.PriceString;
    }

    private void Press() => lot?.OnClick();
}
