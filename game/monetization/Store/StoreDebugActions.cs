/*
 * Registers console actions that go through the same SampleIAPManager.BuyProductID call as a shop
 * button, so a test purchase takes the normal route; restoring is that call with RestoreId in
 * place of a product id.
 */
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Store;

/// <summary>Debug console group "Store": buying each pack of the grant table through the store's dialog, and restoring.</summary>
public sealed class StoreDebugActions : Behaviour
{
    public const string Group = "Store";

    protected override void Start()
    {
        var console = DebugConsole.Current;
        foreach (var row in SampleIAPManager.Rows)
        {
            // The grant table holds only the tail of an id, so the prefix is put back here: a
            // Match of "adspack.1" gives "zqln.adspack.1", one without "adspack" gets "zql.".
            var id = (row.Match.Contains("adspack", StringComparison.Ordinal) ? "zqln." : "zql.") + row.Match;
            console.AddAction("Buy " + id, () => SampleIAPManager.BuyProductID(id), Group);
        }
        console.AddAction("Restore purchases", () => SampleIAPManager.BuyProductID(SampleIAPManager.RestoreId), Group);
        console.AddAction("Store state", Describe, Group);
        console.AddAction("Purchases restored window", () => Services.Service<PurchasesRestoredUIWindow>.Get()?.Show(true), Windows.WindowsDebugActions.Group);
    }

    private static void Describe()
    {
        var m = GameObject.FindObjectOfType<SampleIAPManager>();
        Log.Info($"Store: initialised {SampleIAPManager.IsInitialized}, subscribed {SampleIAPManager.IsSubscribed}, " +
                 $"grants waiting {m?.FailedGrants ?? 0}, receipts kept {m?.ValidatedReceipts.Count ?? 0}");
    }
}
