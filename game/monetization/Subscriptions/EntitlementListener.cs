using Dornak.Features.Savables;
using Dornak.Features.Analytics;
using Dornak.Features.Store;
using Dornak.Platform;
using Dornak.Platform.Services;
using Newtonsoft.Json;

namespace Dornak.Features.Subscriptions;

/// <summary>
/// Keeps the entitlement service in step with the store and reports the revenue of confirmed purchases once each:
/// a subscription once per purchase or renewal date (never for a trial), any other product once per kept receipt.
/// </summary>
public class EntitlementListener : Behaviour
{
    /// <summary>How the revenue reaches the analytics SDK's log.</summary>
    public const string RevenueEvent = "purchase_revenue";
    public const int SyncEveryFrames = 17999;

    [Authored] public float timeInit = 10f;

    public SavableLong latestRevenueReportTicks = null!;
    public bool isInitialized;
    public float currentTime;

    private Action<IReadOnlyList<Entitlement>?, string?>? _onInfo;
    private int _frame;

    /// <summary>A store receipt: its payload is itself JSON text holding the signed purchase.</summary>
    public sealed class Receipt { public string? Payload; }
    public sealed class PayloadAndroid { public string? Json; public string? signature; }

    private static OutsideServices? Services => Engine.Current.GetModule<OutsideServices>();

    protected override void Awake()
    {
        _onInfo = OnCustomerInfo;
        Init();
    }

    public void Init()
    {
        latestRevenueReportTicks = new SavableLong("latestPurchaseDateTicks", 0);
        // The device id goes to the entitlement service as its attribution id; it is an identifier of the player's
        // device, so it is never written to the log.
        Services?.Entitlements.SyncPurchases();
    }

    protected override void Update()
    {
        _frame++;
        if (!isInitialized)
        {
            currentTime += Time.DeltaTime;
            if (currentTime < timeInit) return;
            isInitialized = true;
            ValidatePurchases();
            return;
        }
        if (_frame % SyncEveryFrames == 1) ValidatePurchases();
    }

    public void ValidatePurchases()
    {
        Log.Info("validate purchases 1");
        if (Services?.Entitlements is not { } sdk) { Log.Info("validate purchases 2"); return; }
        Log.Info("validate purchases 3");
        sdk.SyncPurchases();
        Log.Info("validate purchases 4");
        sdk.GetCustomerInfo(_onInfo!);
    }

    public void OnCustomerInfo(IReadOnlyList<Entitlement>? all, string? error)
    {
        var manager = GameObject.FindObjectOfType<SampleIAPManager>();
        foreach (var e in all ?? [])
        {
            // Only the subscription products: a no-ads year purchase also holds "year" but is a one-time product,
            // and reporting it with the subscription's receipt would move the date past a real renewal.
            if (e.ProductIdentifier.Contains(SampleIAPManager.SubscriptionPrefix, StringComparison.Ordinal))
            {
                var trial = manager?.ValidatedTrialReceipt ?? "";
                if (!string.Equals(e.PeriodType, "trial", StringComparison.OrdinalIgnoreCase) && e.IsActive && !e.IsSandbox &&
                    trial.Length > 0 && e.LatestPurchaseDateTicks > latestRevenueReportTicks.Value)
                {
                    Log.Info("Sub condition met!");
                    if (SampleIAPManager.GetProduct(e.ProductIdentifier) is { } product) SendPurchaseRevenue(product, trial, "subscription");
                    latestRevenueReportTicks.Value = e.LatestPurchaseDateTicks;
                }
            }
            else if (!e.IsSandbox && manager?.TakeReceipt(e.ProductIdentifier) is { } receipt &&
                     SampleIAPManager.GetProduct(e.ProductIdentifier) is { } product)
            {
                SendPurchaseRevenue(product, receipt, "purchase");
            }
            Log.Info("validate purchases 5");
        }
        if (error is not null) Log.Info("validate purchases 6");
    }

    public static void SendPurchaseRevenue(Product product, string receipt, string label)
    {
        var signed = ReadSigned(receipt);
        Services?.AnalyticsSdk.ReportEvent(RevenueEvent, new Dictionary<string, object?>
        {
            ["price"] = (double)product.Metadata.LocalizedPrice,
            ["currency"] = product.Metadata.IsoCurrencyCode,
            ["productId"] = product.Id,
            // The signed purchase is for the SDK's validation only: the log says whether it came, never what it holds.
            ["signed"] = signed is { Json.Length: > 0 },
        });
        VardelosAnalytics.Report("IapPurchased", new Dictionary<string, object?> { [product.Id] = product.Metadata.LocalizedPriceString });
    }

    /// <summary>The signed purchase inside a receipt, or null when the receipt is not of that form.</summary>
    public static PayloadAndroid? ReadSigned(string receipt)
    {
        try
        {
            var outer = JsonConvert.DeserializeObject<Receipt>(receipt);
            if (outer?.Payload is not { Length: > 0 } payload || payload[0] != '{') return null;
            return JsonConvert.DeserializeObject<PayloadAndroid>(payload);
        }
        catch (JsonException) { return null; }
    }
}
