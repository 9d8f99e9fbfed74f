/*
 * Tests how the island's store turns purchases into wallet amounts, from three sides: a console
 * purchase that runs through the local store, direct calls to `SampleIAPManager.Grant`, and a
 * transaction handed to `ProcessPurchase` by hand. The constructor loads the home scene and waits
 * for the store for every case, and the results are read from the current `ResourcesData`.
 */
using Dornak.Features.CrystalShop;
using Dornak.Features.Store;
using Dornak.Features.Utils;
using Dornak.Game.Tests.Resources;
using Dornak.Platform;
using Dornak.Platform.Services;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Store;

/// <summary>The island's store: a granted purchase credits what it sells, once, and the HUD shows it.</summary>
public sealed class SampleIAPManagerTests : IDisposable
{
    private readonly WalletWorld _w = new(initializeWallet: false);

    /// <summary>
    /// The promotion key has to be written before the scene loads, so that the scene starts with
    /// the promotion over; a doubled pack would break the expected amounts. The wait for the store
    /// comes last because the cases use its products straight away.
    /// </summary>
    public SampleIAPManagerTests()
    {
        // These tests are about the store's grants: the first-launch promotion that doubles a pack is over.
        _w.T.Store.SetString(PromotionBehaviour.WelcomingName, "0");
        _w.T.Engine.Scenes.LoadScene("Home");
        _w.T.Frames(3);
        Assert.True(_w.T.Engine.RunUntil(() => _w.Services.Store.IsInitialized, 300));
    }

    public void Dispose() => _w.Dispose();

    private static ResourcesData Wallet => ResourcesData.Current!;

    [Fact]
    public void Buying_crystals_from_the_console_credits_them_once_and_the_hud_counter_shows_them()
    {
        var console = DebugConsole.Of(_w.T.Engine);
        // Adds the service commands to the console; without it the "Buy 200 crystals" line below
        // would not be known.
        ServiceDemo.Register(_w.Services, console);
        var counter = GameObject.FindObjectsOfType<ResourceView>().Single(v => v.GameObject.Name == "Crystal");
        Assert.True(console.Run("Buy 200 crystals"));
        Assert.True(_w.T.Engine.RunUntil(() => Wallet[ResourceType.Crystal] > 0f, 300));
        // The wallet changes first; the extra frames give the HUD counter time to follow and would
        // also expose a late second credit.
        _w.T.Frames(30);
        Assert.Equal(200f, Wallet[ResourceType.Crystal]);
        Assert.Equal("200", counter.text!.text);
        Assert.False(((LocalStore)_w.Services.Store).IsPending("zql.crystallpack.1"));

        Assert.True(console.Run("Buy 200 crystals"));
        _w.T.Frames(60);
        // Two purchases must give 400. A total of 600 would mean that one of them was credited
        // twice.
        Assert.Equal(400f, Wallet[ResourceType.Crystal]);
    }

    /// <summary>
    /// Each row names a product and two resources with their expected amounts. A 0 states that the
    /// pack must leave that resource alone, while "zqln.adspack.2" credits both: 4500 ads coins and
    /// 450 crystals.
    /// </summary>
    public static TheoryData<string, ResourceType, float, ResourceType, float> Grants => new()
    {
        { "zql.crystallpack.6", ResourceType.Crystal, 14000, ResourceType.AdsCoin, 0 },
        { "zqln.adspack.2", ResourceType.AdsCoin, 4500, ResourceType.Crystal, 450 },
        { "zql.epiccontractspack.3", ResourceType.PetScrollHero, 12, ResourceType.Crystal, 0 },
        { "zql.expcoinspack.1", ResourceType.Crystal, 0, ResourceType.AdsCoin, 0 },
    };

    [Theory]
    [MemberData(nameof(Grants))]
    public void Each_pack_credits_what_it_sells(string product, ResourceType a, float amountA, ResourceType b, float amountB)
    {
        // Goes round the store and its receipts, so the rows test the product table alone. The
        // amounts are wallet totals and hold because these resources start at 0.
        SampleIAPManager.Grant(Wallet, product);
        Assert.Equal(amountA, Wallet[a]);
        Assert.Equal(amountB, Wallet[b]);
    }

    [Fact]
    public void A_transaction_delivered_again_is_completed_without_a_second_grant()
    {
        var store = GameObject.FindObjectsOfType<SampleIAPManager>().Single();
        var product = _w.Services.Store.Controller!.WithId("zql.crystallpack.2")!;
        // The transaction id tells a repeat from a new purchase: "local-7" twice credits 550 once,
        // and "local-8" for the same product adds another 550 to make 1100. The repeat still
        // returns `Complete`, so the store regards it as finished.
        SetReceipt(product, "local-7");
        Assert.Equal(PurchaseProcessingResult.Complete, store.ProcessPurchase(product));
        Assert.Equal(PurchaseProcessingResult.Complete, store.ProcessPurchase(product));
        Assert.Equal(550f, Wallet[ResourceType.Crystal]);
        SetReceipt(product, "local-8");
        store.ProcessPurchase(product);
        Assert.Equal(1100f, Wallet[ResourceType.Crystal]);
    }

    /// <summary>
    /// Sets the properties by reflection, which also reaches setters that are not public. The id
    /// goes into both the property and the receipt's JSON so that the two agree whichever one is
    /// read.
    /// </summary>
    private static void SetReceipt(Product p, string transaction)
    {
        typeof(Product).GetProperty(nameof(Product.TransactionId))!.SetValue(p, transaction);
        typeof(Product).GetProperty(nameof(Product.Receipt))!.SetValue(p, "{\"TransactionID\":\"" + transaction + "\"}");
    }
}
