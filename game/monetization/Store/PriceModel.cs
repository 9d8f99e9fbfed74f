using System.Globalization;
using Dornak.Features.Attribution;
using Dornak.Features.Utils;
using Dornak.Platform.Services;

namespace Dornak.Features.Store;

/// <summary>A price that can be paid and says when it has been: a wallet cost pays at once, a store product when its purchase is granted.</summary>
public interface IBuyable : IDisposable
{
    event Action? Bought;
    bool CanBuy();
    /// <summary>Pays the price; paying one that <see cref="CanBuy"/> refuses is a programming error.</summary>
    void Buy(string sourceInfo);
    string GetUIString();
}

/// <summary>A wallet cost: paid inside <see cref="Buy"/>, which raises <see cref="Bought"/> before it returns.</summary>
public sealed class ResourceBuyable(Cost cost, ResourcesData resourcesData) : IBuyable
{
    public readonly Cost cost = cost;
    public readonly ResourcesData resourcesData = resourcesData;

    public event Action? Bought;

    public bool CanBuy() => resourcesData >= cost;

    public void Buy(string sourceInfo)
    {
        if (!CanBuy()) throw new InvalidOperationException($"The wallet cannot pay {cost} ({sourceInfo})");
        resourcesData.Sub(cost, sourceInfo);
        Bought?.Invoke();
    }

    public string GetUIString() => cost.ToString();

    public void Dispose() { }
}

/// <summary>
/// A store product as a price: <see cref="Buy"/> only opens the store's purchase; <see cref="Bought"/> comes from the
/// purchase service once it granted the product, to every buyable of that product, whoever started the purchase.
/// The owner disposes it, which stops it listening.
/// </summary>
public sealed class IAPBuyable : IBuyable
{
    public readonly IAPCost cost;
    private readonly Action<string> _onGranted;

    public event Action? Bought;

    public IAPBuyable(IAPCost cost)
    {
        this.cost = cost;
        _onGranted = OnGranted;
        SampleIAPManager.OnUserRewardedForIAPPurchase += _onGranted;
    }

    public bool CanBuy() => cost.IsValid();

    public void Buy(string sourceInfo)
    {
        if (!CanBuy()) throw new InvalidOperationException($"The store cannot sell {cost.ProductId} now ({sourceInfo})");
        cost.Waste(sourceInfo);
    }

    public string GetUIString() => cost.ToString();

    private void OnGranted(string grantedId)
    {
        if (grantedId == cost.ProductId) Bought?.Invoke();
    }

    public void Dispose() => SampleIAPManager.OnUserRewardedForIAPPurchase -= _onGranted;
}

/// <summary>A store product seen as a cost, shown as its price ("4.99USD"); "NaN" until the store knows it.</summary>
[Serializable]
public sealed class IAPCost : ICost, IComparable<IAPCost>
{
    public string productId = "";

    public IAPCost() { }
    public IAPCost(string productId) => this.productId = productId;

    public string ProductId => productId;

    /// <summary>The store is up and the device has some network.</summary>
    public bool IsValid() =>
        SampleIAPManager.IsInitialized && OnlineSdks.Services?.Network.Reachability is not (null or NetworkReachability.NotReachable);

    public bool IsCanWaste() => IsValid();

    public void Waste(string source)
    {
        if (IsValid()) SampleIAPManager.BuyProductID(productId);
    }

    public override string ToString() => PriceText(SampleIAPManager.GetProduct(productId));

    /// <summary>The price as this game's store texts show it: the decimal price followed by its currency code.</summary>
    public static string PriceText(Product? product) =>
        product is null ? "NaN" : product.Metadata.LocalizedPrice.ToString(CultureInfo.InvariantCulture) + product.Metadata.IsoCurrencyCode;

    /// <summary>
    /// Cheaper first. Before the store is up every price is unknown and all compare equal; once it is, a product the
    /// store does not know sorts after every known one, so a sorted list stays in one consistent order.
    /// </summary>
    public int CompareTo(IAPCost? other)
    {
        if (!SampleIAPManager.IsInitialized) return 0;
        var mine = SampleIAPManager.GetProduct(productId);
        var theirs = other is null ? null : SampleIAPManager.GetProduct(other.productId);
        return (mine, theirs) switch
        {
            (null, null) => 0,
            (null, _) => 1,
            (_, null) => -1,
            _ => mine.Metadata.LocalizedPrice.CompareTo(theirs.Metadata.LocalizedPrice),
        };
    }
}
