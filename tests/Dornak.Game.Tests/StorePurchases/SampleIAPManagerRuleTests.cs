/*
 * Drives SampleIAPManager through its three ways in: Grant credits a product id directly,
 * ProcessPurchase takes a delivery prepared by Paid, and BuyProductID goes through the store and
 * its dialog and needs frames to finish. xUnit builds the class anew for each test case, so the
 * constructor sets up a fresh world and waits until the manager is initialized. Small recording
 * classes stand behind the static Service slots and show what reached each feature. Those slots,
 * the manager's events and the log outlive an instance, so Dispose and the finally blocks must
 * undo whatever a test registers.
 */
using Dornak.Features.Ads;
using Dornak.Features.Services;
using Dornak.Features.Store;
using Dornak.Features.Utils;
using Dornak.Game.Tests.Resources;
using Dornak.Platform;
using Dornak.Platform.Services;

namespace Dornak.Game.Tests.StorePurchases;

/// <summary>The purchase service on a small world: its grant table, a grant that fails, deferred and repeated deliveries, receipts and subscriptions.</summary>
public sealed class SampleIAPManagerRuleTests : IDisposable
{
    private readonly WalletWorld _w = new();
    private readonly SampleIAPManager _manager;

    /// <summary>
    /// Joins the message and the exception text of an entry, so that receipt text leaking through a
    /// logged exception is found as well.
    /// </summary>
    private sealed class Lines : ILogSink
    {
        public readonly List<string> All = new();
        public void Write(in LogEntry entry) => All.Add(entry.Message + entry.Exception);
    }

    /// <summary>
    /// Returns a fixed multiplier and counts only the calls that pass true. A call with false reads
    /// the multiplier without counting as a use of the promotion.
    /// </summary>
    private sealed class Promotions(float multiplier) : IPromotions
    {
        public int Executed;
        public float HasActivePromotion(bool execute)
        {
            if (execute) Executed++;
            return multiplier;
        }
    }

    private sealed class StarterPacks : IStarterPacks
    {
        /// <summary>
        /// The number of confirmations that will still throw. With 2, the first two calls fail and
        /// the third records its key.
        /// </summary>
        public int FailuresLeft;
        public readonly List<string> Confirmed = new();
        public readonly List<string> Offered = new();
        public void ConfirmPurchase(string productId, string key)
        {
            // The count drops before the throw, so every failed attempt uses up one failure, and a
            // key enters Confirmed only when the call succeeds.
            if (FailuresLeft > 0) { FailuresLeft--; throw new InvalidOperationException("the pack's contents are not loaded"); }
            Confirmed.Add(key);
        }
        public void Offer(string key) => Offered.Add(key);
    }

    private sealed class MergeOffers : IMergeOffers
    {
        public readonly List<string> Claimed = new();
        public void ClaimReward(string productId) => Claimed.Add(productId);
    }

    private sealed class StartBuff : IStartBuff
    {
        public readonly List<bool> Activated = new();
        public void ActivateSubscription(bool bought) => Activated.Add(bought);
    }

    public SampleIAPManagerRuleTests()
    {
        _w.AddHero();
        _w.AddFacade();
        _manager = new GameObject("Store").AddComponent<SampleIAPManager>();
        _w.T.Frames(3);
        // A manager that does not initialize within the limit fails here, in the constructor,
        // before any test body can read products that are not loaded.
        Assert.True(_w.T.Engine.RunUntil(() => SampleIAPManager.IsInitialized, 300));
    }

    public void Dispose()
    {
        // The slots are static. An IMergeOffers left behind, for instance, would break the test
        // that expects that feature to be missing.
        Service<IPromotions>.Set(null);
        Service<IStarterPacks>.Set(null);
        Service<IMergeOffers>.Set(null);
        Service<IStartBuff>.Set(null);
        _w.Dispose();
    }

    private ResourcesData Wallet => _w.Wallet;

    /// <summary>
    /// Stamps a listed product as bought, through reflection, and returns that same object. The
    /// transaction id decides whether a delivery is new, so purchases meant to be separate need
    /// different ids. The receipt carries a marker, such as secret-token-s-1 for transaction s-1,
    /// which the log test searches for.
    /// </summary>
    private Product Paid(string id, string transaction)
    {
        var product = SampleIAPManager.GetProduct(id)!;
        typeof(Product).GetProperty(nameof(Product.TransactionId))!.SetValue(product, transaction);
        typeof(Product).GetProperty(nameof(Product.Receipt))!.SetValue(product, "{\"TransactionID\":\"" + transaction + "\",\"Token\":\"secret-token-" + transaction + "\"}");
        return product;
    }

    /// <summary>
    /// Reads the newest Crystals event and throws if there is none, so a grant that gives no
    /// crystals must still report an amount of 0.
    /// </summary>
    private float LastCrystalsPayload() =>
        (float)_w.EventsNamed("Crystals").Last().Data!["Income"]!["Amount"]!;

    // product, multiplier of the active promotion (0: no promotion service), then what the wallet holds after.
    public static TheoryData<string, float, ResourceType, float, ResourceType, float, float> GrantRows => new()
    {
        { "zql.crystallpack.6", 0f, ResourceType.Crystal, 14000, ResourceType.AdsCoin, 0, 14000 },
        { "zql.crystallpack.6", 2f, ResourceType.Crystal, 28000, ResourceType.AdsCoin, 0, 28000 },
        { "zql.crystallpack.1", 1.5f, ResourceType.Crystal, 300, ResourceType.AdsCoin, 0, 300 },
        { "zql.crystallpack.2", 1f, ResourceType.Crystal, 550, ResourceType.AdsCoin, 0, 550 },
        { "zqln.adspack.2", 0f, ResourceType.AdsCoin, 4500, ResourceType.Crystal, 450, 0 },
        // A promotion multiplies crystal packs only.
        { "zqln.adspack.3", 3f, ResourceType.AdsCoin, 12000, ResourceType.Crystal, 1000, 0 },
        { "zql.commoncontractspack.1", 0f, ResourceType.PetScrollMercentary, 1, ResourceType.Crystal, 0, 0 },
        { "zql.commoncontractspack.2", 0f, ResourceType.PetScrollMercentary, 15, ResourceType.Crystal, 0, 0 },
        { "zql.commoncontractspack.3", 0f, ResourceType.PetScrollMercentary, 40, ResourceType.Crystal, 0, 0 },
        { "zql.epiccontractspack.1", 0f, ResourceType.PetScrollHero, 1, ResourceType.Crystal, 0, 0 },
        { "zql.epiccontractspack.2", 0f, ResourceType.PetScrollHero, 5, ResourceType.Crystal, 0, 0 },
        { "zql.epiccontractspack.3", 0f, ResourceType.PetScrollHero, 12, ResourceType.Crystal, 0, 0 },
        { "zql.expcoinspack.1", 2f, ResourceType.Crystal, 0, ResourceType.AdsCoin, 0, 0 },
    };

    /// <summary>
    /// Checks the wallet and the reported amount separately, because they differ for ads packs:
    /// zqln.adspack.2 credits 450 crystals yet reports 0. For crystal packs both carry the
    /// multiplied amount; zql.crystallpack.1 has a base of 200, so a promotion of 1.5 gives 300.
    /// </summary>
    [Theory]
    [MemberData(nameof(GrantRows))]
    public void Each_product_credits_its_row_and_reports_the_crystals_it_gave(
        string product, float promotion, ResourceType a, float amountA, ResourceType b, float amountB, float crystalsPayload)
    {
        // A multiplier of 0 leaves the slot empty, so those rows also prove that a grant works at
        // its base amount without a promotion service.
        if (promotion > 0f) Service<IPromotions>.Set(new Promotions(promotion));
        SampleIAPManager.Grant(Wallet, product);
        Assert.Equal(amountA, Wallet[a]);
        Assert.Equal(amountB, Wallet[b]);
        Assert.Equal(crystalsPayload, LastCrystalsPayload());
    }

    [Fact]
    public void A_crystal_pack_spends_the_promotion_once_and_other_products_never_ask_for_it()
    {
        var promotions = new Promotions(2f);
        Service<IPromotions>.Set(promotions);
        SampleIAPManager.Grant(Wallet, "zqln.adspack.1");
        SampleIAPManager.Grant(Wallet, "zql.noads.week");
        // Executed rises only on calls that pass true, so 0 here means that no promotion was used
        // up by the ads pack or the no-ads week.
        Assert.Equal(0, promotions.Executed);
        SampleIAPManager.Grant(Wallet, "zql.crystallpack.3");
        Assert.Equal(1, promotions.Executed);
    }

    [Fact]
    public void Feature_products_go_to_their_feature_and_every_grant_is_announced_with_its_id()
    {
        var packs = new StarterPacks();
        var offers = new MergeOffers();
        var buff = new StartBuff();
        Service<IStarterPacks>.Set(packs);
        Service<IMergeOffers>.Set(offers);
        Service<IStartBuff>.Set(buff);
        var announced = new List<string>();
        Action<string> listen = announced.Add;
        SampleIAPManager.OnUserRewardedForIAPPurchase += listen;
        // A coin pack is granted only while a listing of it is loaded (it waits otherwise): one is here.
        var listing = new object();
        // Listings are shared static state, so the finally block releases this one with the same
        // owner object that took it.
        ListedProducts.Take("zql.expcoinspack.2", listing);
        try
        {
            // Gives the deliveries the transaction ids t-0 to t-5, so that none is taken for a
            // repeat of another.
            var n = 0;
            foreach (var id in new[] { "zql.starterpack.2", "zqln.adsoffer", "zql.mergeoffer_companion_rare", "zql.mergeoffer_epic", "zql.startwoodbuff", "zql.expcoinspack.2" })
                Assert.Equal(PurchaseProcessingResult.Complete, _manager.ProcessPurchase(Paid(id, "t-" + n++)));
            // Starter packs receive the id without its first segment: zql.starterpack.2 arrives as
            // starterpack.2 and zqln.adsoffer as adsoffer. Merge offers below receive the full id.
            Assert.Equal(["starterpack.2", "adsoffer"], packs.Confirmed);
            // Each offer is claimed by its own product, whatever a window shows at the time.
            Assert.Equal(["zql.mergeoffer_companion_rare", "zql.mergeoffer_epic"], offers.Claimed);
            Assert.Equal([true], buff.Activated);
            Assert.Equal(["zql.starterpack.2", "zqln.adsoffer", "zql.mergeoffer_companion_rare", "zql.mergeoffer_epic", "zql.startwoodbuff", "zql.expcoinspack.2"], announced);
        }
        finally
        {
            SampleIAPManager.OnUserRewardedForIAPPurchase -= listen;
            ListedProducts.Release("zql.expcoinspack.2", listing);
        }
    }

    /// <summary>
    /// Both values are checked in each case, so a week that also switched on the year, or the
    /// reverse, would fail.
    /// </summary>
    [Theory]
    [InlineData("zql.noads.week", true, false)]
    [InlineData("zql.noads.year", false, true)]
    public void No_ads_products_set_their_own_period(string product, bool week, bool year)
    {
        _manager.ProcessPurchase(Paid(product, "noads-1"));
        Assert.Equal(week ? 1 : 0, NoAdsState.Current.noadsWeekSavable.Value);
        Assert.Equal(year ? 1 : 0, NoAdsState.Current.noadsYearSavable.Value);
    }

    /// <summary>
    /// Follows one transaction through two failures. The delivery uses the first (2 to 1), the
    /// first retry uses the second (1 to 0), and the second retry succeeds. The purchase has to
    /// stay pending all that time, because completing it early would lose what the player paid for.
    /// </summary>
    [Fact]
    public void A_grant_that_fails_stays_pending_credits_nothing_and_is_granted_once_when_it_succeeds()
    {
        var packs = new StarterPacks { FailuresLeft = 2 };
        Service<IStarterPacks>.Set(packs);
        var product = Paid("zql.starterpack.1", "sp-1");
        var announced = 0;
        Action<string> listen = _ => announced++;
        SampleIAPManager.OnUserRewardedForIAPPurchase += listen;
        try
        {
            Assert.Equal(PurchaseProcessingResult.Pending, _manager.ProcessPurchase(product));
            // A failed attempt leaves no trace: no crystals, no Crystals event and no
            // announcement. Otherwise each retry would repeat them.
            Assert.Equal(0f, Wallet[ResourceType.Crystal]);
            Assert.Empty(_w.EventsNamed("Crystals"));
            Assert.Equal(0, announced);
            Assert.Equal(1, _manager.FailedGrants);

            // One frame more than the retry interval lets exactly one retry run. A second one in
            // this window would succeed and fill Confirmed too early.
            _w.T.Frames(SampleIAPManager.RetryFrames + 1);
            Assert.Empty(packs.Confirmed);
            Assert.Equal(1, _manager.FailedGrants);

            _w.T.Frames(SampleIAPManager.RetryFrames + 1);
            Assert.Equal(["starterpack.1"], packs.Confirmed);
            Assert.Equal(0, _manager.FailedGrants);
            Assert.Equal(1, announced);

            // The store delivers the same transaction again (a restart before it heard "complete"): no second grant.
            Assert.Equal(PurchaseProcessingResult.Complete, _manager.ProcessPurchase(product));
            // Waits through another retry interval to show that the repeated delivery was not
            // queued for a later grant either.
            _w.T.Frames(SampleIAPManager.RetryFrames + 1);
            Assert.Equal(["starterpack.1"], packs.Confirmed);
            Assert.Equal(1, announced);
        }
        finally { SampleIAPManager.OnUserRewardedForIAPPurchase -= listen; }
    }

    /// <summary>
    /// No IMergeOffers is registered at first, so the delivery is answered Pending. Once the
    /// service exists, RetryFailedGrants grants it at once, without waiting for the frame interval.
    /// </summary>
    [Fact]
    public void A_product_whose_feature_is_missing_waits_instead_of_being_completed_empty_handed()
    {
        Assert.Equal(PurchaseProcessingResult.Pending, _manager.ProcessPurchase(Paid("zql.mergeoffer_rare", "mo-1")));
        var offers = new MergeOffers();
        Service<IMergeOffers>.Set(offers);
        _manager.RetryFailedGrants();
        Assert.Equal(["zql.mergeoffer_rare"], offers.Claimed);
    }

    [Fact]
    public void A_listener_that_throws_does_not_keep_the_others_from_their_grant()
    {
        var second = 0;
        Action<string> bad = _ => throw new InvalidOperationException("broken listener");
        Action<string> good = _ => second++;
        // The throwing listener is added first on purpose. Handlers run in the order they were
        // added, so a plain event call would stop at it and never reach the second one.
        SampleIAPManager.OnUserRewardedForIAPPurchase += bad;
        SampleIAPManager.OnUserRewardedForIAPPurchase += good;
        try
        {
            Assert.Equal(PurchaseProcessingResult.Complete, _manager.ProcessPurchase(Paid("zql.crystallpack.1", "c-1")));
            Assert.Equal(1, second);
            Assert.Equal(200f, Wallet[ResourceType.Crystal]);
        }
        finally
        {
            SampleIAPManager.OnUserRewardedForIAPPurchase -= bad;
            SampleIAPManager.OnUserRewardedForIAPPurchase -= good;
        }
    }

    /// <summary>
    /// The crystals stay at 0 and the purchase appears only as one IapDeferred event, whose data is
    /// keyed by a text containing the product id.
    /// </summary>
    [Fact]
    public void A_deferred_purchase_is_reported_and_answered_complete_without_a_grant()
    {
        _w.Services.Store.DeferPurchases = true;
        SampleIAPManager.BuyProductID("zql.crystallpack.2");
        _w.T.Frames(30);
        Assert.Equal(0f, Wallet[ResourceType.Crystal]);
        var deferred = Assert.Single(_w.EventsNamed("IapDeferred"));
        Assert.NotNull(deferred.Data!["Deferred product zql.crystallpack.2"]);
        // No longer pending means the store was answered complete, so it has no reason to deliver
        // this purchase again.
        Assert.False(_w.Services.Store.IsPending("zql.crystallpack.2"));
    }

    [Fact]
    public void Purchases_go_through_the_store_dialog_a_cancel_gives_nothing_and_restore_only_once_started()
    {
        // The world's dialogs answer by themselves, and ConfirmPurchases chooses between accepting
        // and cancelling. The frames after each purchase give the store and the dialog time to
        // finish.
        var dialogs = (AutoDialogs)_w.Services.Dialogs;
        dialogs.ConfirmPurchases = false;
        SampleIAPManager.BuyProductID("zql.crystallpack.1");
        _w.T.Frames(30);
        Assert.Equal(0f, Wallet[ResourceType.Crystal]);
        // A cancel is the player's choice, so it must not be reported as an error.
        Assert.Empty(_w.EventsNamed("IapErrors"));

        dialogs.ConfirmPurchases = true;
        SampleIAPManager.BuyProductID("zql.crystallpack.1");
        _w.T.Frames(30);
        Assert.Equal(200f, Wallet[ResourceType.Crystal]);

        var restored = new List<bool>();
        Action<bool> listen = restored.Add;
        SampleIAPManager.OnPurchasesRestored += listen;
        try
        {
            // RestoreId is passed like a product id but starts a restore, which reports its result
            // through OnPurchasesRestored.
            SampleIAPManager.BuyProductID(SampleIAPManager.RestoreId);
            _w.T.Frames(5);
            Assert.Equal([true], restored);
            // Restoring delivers nothing consumable again.
            Assert.Equal(200f, Wallet[ResourceType.Crystal]);
        }
        finally { SampleIAPManager.OnPurchasesRestored -= listen; }
    }

    /// <summary>
    /// Receipts are sorted by id: the no-ads year and the crystal pack join ValidatedReceipts in
    /// order of delivery, while the subscription goes only to ValidatedTrialReceipt.
    /// </summary>
    [Fact]
    public void Only_subscription_ids_replace_the_subscription_receipt_and_no_receipt_text_reaches_the_log()
    {
        var capture = new Lines();
        // The sink has to be in place before the first delivery, since it sees only what is
        // written after it is added.
        Log.AddSink(capture);
        try
        {
            _manager.ProcessPurchase(Paid("zql.noads.year", "y-1"));
            _manager.ProcessPurchase(Paid("zql.crystallpack.1", "c-2"));
            _manager.ProcessPurchase(Paid("zql.subscription.month", "s-1"));
        }
        finally { Log.RemoveSink(capture); }
        Assert.Equal(["zql.noads.year", "zql.crystallpack.1"], _manager.ValidatedReceipts.Select(r => r.identifier));
        Assert.Contains("s-1", _manager.ValidatedTrialReceipt);
        Assert.DoesNotContain(capture.All, l => l.Contains("secret-token", StringComparison.Ordinal));
    }

    [Fact]
    public void An_active_subscription_after_an_unsubscribed_run_is_announced_once()
    {
        var activated = 0;
        Action listen = () => activated++;
        SampleIAPManager.OnSubscriptionActivated += listen;
        try
        {
            SampleIAPManager.BuyProductID("zql.subscription.week");
            _w.T.Frames(30);
            Assert.True(SampleIAPManager.IsSubscribed);
            Assert.True(_manager.WasEverSubscribed);
            Assert.Equal(1, activated);
            // The state is already known to be subscribed, so repeated checks find no change and
            // must not raise the event again.
            _manager.CheckSubscription();
            _manager.CheckSubscription();
            Assert.Equal(1, activated);
            Assert.True(_manager.LastSubscriptionState);
        }
        finally { SampleIAPManager.OnSubscriptionActivated -= listen; }
    }

    /// <summary>
    /// Level 12 is a floor, not a fixed value: a hero at 3 rises to 12, while one at 15 keeps 15.
    /// </summary>
    [Theory]
    [InlineData(3, 12)]
    [InlineData(15, 15)]
    public void The_sixth_starter_pack_raises_the_hero_to_level_12_and_offers_the_seventh_twenty_seconds_later(int level, int after)
    {
        var packs = new StarterPacks();
        Service<IStarterPacks>.Set(packs);
        var hero = Service<Dornak.Features.Hero.Player>.Get() ?? GameObject.FindObjectOfType<Dornak.Features.Hero.Player>()!;
        hero.level.Value = level;
        Assert.Equal(PurchaseProcessingResult.Complete, _manager.ProcessPurchase(Paid("zql.starterpack.6", "sp6")));
        Assert.Equal(after, hero.level.Value);
        Assert.Equal(["starterpack.6"], packs.Confirmed);
        // At 60 frames a second this is 19 seconds, just short of the delay. The 2 seconds added
        // below reach 21, past it.
        _w.T.Frames(60 * 19);
        Assert.Empty(packs.Offered);
        _w.T.Frames(60 * 2);
        Assert.Equal(["starterpack.7"], packs.Offered);
    }
}
