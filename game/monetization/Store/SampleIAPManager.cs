using Dornak.Features.Analytics;
using Dornak.Features.Hero;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Services;
using Newtonsoft.Json;

namespace Dornak.Features.Store;

/// <summary>
/// The one entry of every real-money purchase and the store's one listener: it starts the store with the
/// island, buys by product id through the store's own dialog, restores, and grants each purchase the store
/// reports paid, once per transaction. The transactions already granted are kept with the wallet's values in
/// the preference store, which writes both in one commit, so a purchase the store delivers again (after a
/// quit before it was completed) is completed without paying twice. A grant that fails is left pending with
/// the store and tried again; its wallet credits come last, so a failure credits nothing.
/// </summary>
public sealed class SampleIAPManager : Behaviour, IStoreListener
{
    public const string CrystalReason = "IAPStore";
    public const string PackReason = "InApp";
    /// <summary>The id <see cref="BuyProductID"/> takes as "restore purchases".</summary>
    public const string RestoreId = "restore";
    /// <summary>The preference holding the last granted transactions, one a line.</summary>
    public const string GrantedKey = "store_granted_transactions";
    public const string ReceiptsKey = "validatedReceiptsByTicks";
    public const string TrialReceiptKey = "validatedTrialRecept";
    /// <summary>Only these ids are subscription products; "zql.noads.year" is a one-time purchase.</summary>
    public const string SubscriptionPrefix = "subscription.";
    /// <summary>Frames between two tries of the grants that failed.</summary>
    public const int RetryFrames = 300;
    /// <summary>Unscaled seconds after the sixth starter pack until the seventh is offered.</summary>
    public const float NextStarterPackDelay = 20f;
    private const int GrantedKept = 64;

    /// <summary>What one product credits to the wallet: the first row whose text the id contains counts.</summary>
    public sealed record GrantRow(string Match, (ResourceType Type, float Amount)[] Credits, string Reason, bool Promoted = false);

    /// <summary>The wallet credits of the store's products, checked in order.</summary>
    public static readonly GrantRow[] Rows =
    [
        new("crystallpack.6", [(ResourceType.Crystal, 14000)], CrystalReason, Promoted: true),
        new("crystallpack.5", [(ResourceType.Crystal, 6500)], CrystalReason, Promoted: true),
        new("crystallpack.4", [(ResourceType.Crystal, 2500)], CrystalReason, Promoted: true),
        new("crystallpack.3", [(ResourceType.Crystal, 1200)], CrystalReason, Promoted: true),
        new("crystallpack.2", [(ResourceType.Crystal, 550)], CrystalReason, Promoted: true),
        new("crystallpack.1", [(ResourceType.Crystal, 200)], CrystalReason, Promoted: true),
        new("adspack.1", [(ResourceType.AdsCoin, 2000), (ResourceType.Crystal, 200)], PackReason),
        new("adspack.2", [(ResourceType.AdsCoin, 4500), (ResourceType.Crystal, 450)], PackReason),
        new("adspack.3", [(ResourceType.AdsCoin, 12000), (ResourceType.Crystal, 1000)], PackReason),
        new("commoncontractspack.1", [(ResourceType.PetScrollMercentary, 1)], PackReason),
        new("commoncontractspack.2", [(ResourceType.PetScrollMercentary, 15)], PackReason),
        new("commoncontractspack.3", [(ResourceType.PetScrollMercentary, 40)], PackReason),
        new("epiccontractspack.1", [(ResourceType.PetScrollHero, 1)], PackReason),
        new("epiccontractspack.2", [(ResourceType.PetScrollHero, 5)], PackReason),
        new("epiccontractspack.3", [(ResourceType.PetScrollHero, 12)], PackReason),
    ];

    /// <summary>The starter packs by the text their ids hold; "adsoffer" covers both ad-offer packs.</summary>
    public static readonly string[] StarterPackKeys =
    [
        "adsoffer", "starterpack.1", "starterpack.2", "starterpack.3", "starterpack.4", "starterpack.5", "starterpack.6", "starterpack.7",
    ];

    public static readonly string[] MergeOfferKeys =
    [
        "mergeoffer_uncommon", "mergeoffer_rare", "mergeoffer_epic", "mergeoffer_legendary", "mergeoffer_mythical",
        "mergeoffer_companion_uncommon", "mergeoffer_companion_rare", "mergeoffer_companion_epic", "mergeoffer_companion_legendary", "mergeoffer_companion_mythical",
        "mergeoffer_hero_uncommon", "mergeoffer_hero_rare", "mergeoffer_hero_epic", "mergeoffer_hero_legendary", "mergeoffer_hero_mythical",
    ];

    public const string StartBuffProduct = "startwoodbuff";
    /// <summary>The text the no-ads products' ids hold.</summary>
    public const string NoAdsProduct = "noads";

    /// <summary>A kept store receipt whose revenue is still to be reported.</summary>
    public sealed class Receipts
    {
        [JsonProperty("receipt")] public string receipt = "";
        [JsonProperty("identifier")] public string identifier = "";
    }

    private sealed class RunStatics
    {
        public Action? InitializationComplete;
        public Action? SubscriptionActivated;
        public Action<bool>? SubscriptionChanged;
        public Action<bool>? PurchasesRestored;
        public Action<string>? Rewarded;
        public SampleIAPManager? Live;
        public bool IsSubscribed;
    }

    private static RunStatics Statics => EngineState<RunStatics>.Current;

    public static event Action? OnInitializationComplete { add => Statics.InitializationComplete += value; remove => Statics.InitializationComplete -= value; }
    public static event Action? OnSubscriptionActivated { add => Statics.SubscriptionActivated += value; remove => Statics.SubscriptionActivated -= value; }
    /// <summary>Raised with the new state whenever a check finds the subscription started or lapsed.</summary>
    public static event Action<bool>? OnSubscriptionChanged { add => Statics.SubscriptionChanged += value; remove => Statics.SubscriptionChanged -= value; }
    public static event Action<bool>? OnPurchasesRestored { add => Statics.PurchasesRestored += value; remove => Statics.PurchasesRestored -= value; }
    /// <summary>Raised after a purchase was granted, with its product id, also for ids no row matches: the grants other features own.</summary>
    public static event Action<string>? OnUserRewardedForIAPPurchase { add => Statics.Rewarded += value; remove => Statics.Rewarded -= value; }

    /// <summary>The store's controller once it is up, from the live manager.</summary>
    public static IStoreController? StoreController => Statics.Live is { IsAlive: true } m ? m.Controller : null;
    public static bool IsInitialized => StoreController is not null;
    public static bool IsSubscribed => Statics.IsSubscribed;
    public static Product? GetProduct(string productId) => StoreController?.WithId(productId);

    public IStoreController? Controller { get; private set; }

    private OutsideServices? _services;
    private SavableString _granted = null!;
    private SavableList<Receipts> _receipts = null!;
    private SavableString _trialReceipt = null!;
    private SavableBool _wasEverSubscribed = null!;
    private SavableBool _lastSubscriptionState = null!;
    /// <summary>Purchases answered pending because their grant failed, tried again every <see cref="RetryFrames"/>.</summary>
    private readonly List<Product> _failed = new();
    private int _retryIn;
    private float _nextPackIn = -1f;

    public bool WasEverSubscribed => _wasEverSubscribed.Value;
    public bool LastSubscriptionState => _lastSubscriptionState.Value;
    public IReadOnlyList<Receipts> ValidatedReceipts => _receipts.Value;
    public string ValidatedTrialReceipt => _trialReceipt.Value ?? "";

    /// <summary>Takes the first kept receipt of <paramref name="productId"/> off the list (its revenue is being
    /// reported); null when none is kept.</summary>
    public string? TakeReceipt(string productId)
    {
        var list = _receipts.Value;
        var at = -1;
        for (var i = 0; i < list.Count; i++)
            if (list[i].identifier == productId) { at = i; break; }
        if (at < 0) return null;
        var receipt = list[at].receipt;
        var rest = new List<Receipts>(list);
        rest.RemoveAt(at);
        _receipts.Value = rest;
        return receipt;
    }

    protected override void Awake()
    {
        // None of these are part of the cloud copy: a copy from elsewhere could mark purchases still to come as
        // granted, and receipts are purchase tokens that stay on this device.
        _granted = new SavableString(GrantedKey, "") { LocalOnly = true };
        _receipts = new SavableList<Receipts>(ReceiptsKey) { LocalOnly = true };
        _trialReceipt = new SavableString(TrialReceiptKey, "") { LocalOnly = true };
        _wasEverSubscribed = new SavableBool("wasEverSubscribed", false);
        _lastSubscriptionState = new SavableBool("lastSubscriptionState", false);
        Statics.Live = this;
        Log.Info($"Store receipts kept for revenue: {_receipts.Value.Count}");
    }

    protected override void Start()
    {
        if (Engine.Current.GetModule<OutsideServices>() is not { } services) return;
        // Also when the store was started earlier (a purchase from the console before the island loaded):
        // this becomes its one listener and is handed what is still pending.
        _services = services;
        services.Store.Initialize(this);
    }

    protected override void Update()
    {
        if (_nextPackIn >= 0f)
        {
            _nextPackIn -= Time.UnscaledDeltaTime;
            if (_nextPackIn < 0f) Service<IStarterPacks>.Get()?.Offer("starterpack.7");
        }
        if (_failed.Count == 0 || --_retryIn > 0) return;
        _retryIn = RetryFrames;
        RetryFailedGrants();
    }

    protected override void OnApplicationFocus(bool focus)
    {
        if (focus) CheckSubscription();
    }

    protected override void OnDestroy()
    {
        _services?.Store.Detach(this);
        _services = null;
        Controller = null;
        if (ReferenceEquals(Statics.Live, this)) Statics.Live = null;
    }

    /// <summary>Starts the purchase of <paramref name="productId"/> through the store's dialog; "restore" restores.</summary>
    public static void BuyProductID(string productId)
    {
        if (StoreController is not { } controller)
        {
            Log.Info("BuyProductID FAIL. Not initialized.");
            return;
        }
        if (productId == RestoreId) { RestorePurchases(); return; }
        if (controller.WithId(productId) is not { AvailableToPurchase: true })
        {
            Log.Info("BuyProductID: FAIL. Not purchasing product, either is not found or is not available for purchase");
            return;
        }
        Log.Info("Purchasing product:" + productId);
        controller.InitiatePurchase(productId);
    }

    public static void RestorePurchases()
    {
        if (StoreController is not { } controller) return;
        controller.RestoreTransactions((ok, _) => OnPurchaseRestored(ok));
    }

    public static void OnPurchaseRestored(bool result)
    {
        Log.Info(result ? "Restore purchases succeeded." : "Restore purchases failed.");
        Statics.PurchasesRestored?.Invoke(result);
    }

    public void OnInitialized(IStoreController controller)
    {
        Controller = controller;
        CheckSubscription();
        Log.Info("OnInitialized: PASS");
        Statics.InitializationComplete?.Invoke();
    }

    public void OnInitializeFailed(string reason)
    {
        var text = "OnInitializeFailed InitializationFailureReason:" + reason;
        Log.Warning(text);
        VardelosAnalytics.Report("IapErrors", new Dictionary<string, object?> { [text] = "" });
    }

    public void OnPurchaseFailed(Product product, PurchaseFailureReason reason)
    {
        if (reason == PurchaseFailureReason.UserCancelled) return;
        var text = $"OnPurchaseFailed: FAIL. Product: '{product.Id}', PurchaseFailureReason: {reason}";
        Log.Warning(text);
        VardelosAnalytics.Report("IapErrors", new Dictionary<string, object?> { [text] = "" });
    }

    /// <summary>Whether a subscription is active now; raises <see cref="OnSubscriptionActivated"/> when it turned active.</summary>
    public bool CheckSubscription()
    {
        if (Controller is not { } controller) return false;
        var was = Statics.IsSubscribed;
        // Subscribed while any period runs: an expired month bought before this week's must not hide the week.
        var subscribed = false;
        foreach (var p in controller.Products)
        {
            if (p.Type != ProductType.Subscription || !p.HasReceipt) continue;
            var info = controller.GetSubscriptionInfo(p.Id);
            subscribed |= info is { IsSubscribed: true } && !p.IsDeferred;
        }
        Statics.IsSubscribed = subscribed;
        if (Statics.IsSubscribed)
        {
            if (!_wasEverSubscribed.Value) _wasEverSubscribed.Value = true;
            if (!_lastSubscriptionState.Value) Statics.SubscriptionActivated?.Invoke();
        }
        _lastSubscriptionState.Value = Statics.IsSubscribed;
        // A lapse is found here too (on a focus, at start): what pays out only to subscribers hears of it.
        if (was != Statics.IsSubscribed) Statics.SubscriptionChanged?.Invoke(Statics.IsSubscribed);
        return Statics.IsSubscribed;
    }

    public PurchaseProcessingResult ProcessPurchase(Product product)
    {
        var id = product.Id;
        if (product.IsDeferred)
        {
            Log.Info("Deferred product " + id);
            VardelosAnalytics.Report("IapDeferred", new Dictionary<string, object?> { ["Deferred product " + id] = "" });
            return PurchaseProcessingResult.Complete;
        }
        // Nothing to credit without a receipt; the store is still told the purchase is done.
        if (!product.HasReceipt) return PurchaseProcessingResult.Complete;
        var transaction = product.TransactionId ?? id;
        var granted = _granted.Value ?? "";
        if (granted.Split('\n').Contains(transaction))
        {
            Log.Info($"Purchase {id} ({transaction}) was granted before: completed without a second grant");
            return PurchaseProcessingResult.Complete;
        }
        if (ListedProducts.NeedsListing(id) && !ListedProducts.IsListed(id))
        {
            // Its listing grants it, and none is loaded: the purchase waits, paid, for the next listing of it to load.
            if (!_failed.Contains(product))
            {
                Log.Info($"Purchase {id} waits for a listing of it to load");
                _failed.Add(product);
            }
            return PurchaseProcessingResult.Pending;
        }
        if (ResourcesData.Current is not { } wallet)
        {
            // Kept pending by the store and delivered again once a wallet exists.
            Log.Warning($"Purchase {id} arrived with no wallet: kept for later");
            return PurchaseProcessingResult.Pending;
        }
        try
        {
            Grant(wallet, id, this);
        }
        catch (Exception e)
        {
            // The player paid: the purchase stays with the store and is tried again, never completed empty-handed.
            Log.Exception(e, $"Store: the grant of {id} failed; kept pending and tried again");
            if (!_failed.Contains(product)) _failed.Add(product);
            _retryIn = RetryFrames;
            return PurchaseProcessingResult.Pending;
        }
        KeepReceipt(product);
        // The mark one-time listings lock on, saved in the same commit as the grant.
        new SavableInt(BoughtKey(id), 0).Value = 1;
        var lines = granted.Length == 0 ? new List<string>() : granted.Split('\n').ToList();
        lines.Add(transaction);
        if (lines.Count > GrantedKept) lines.RemoveRange(0, lines.Count - GrantedKept);
        _granted.Value = string.Join('\n', lines);
        VardelosAnalytics.Report("IapPurchased", new Dictionary<string, object?> { [id] = transaction });
        Log.Info("ProcessPurchase: " + id);
        RaiseRewarded(id);
        return PurchaseProcessingResult.Complete;
    }

    /// <summary>Grants again the purchases whose grant failed; those that now succeed are completed with the store.</summary>
    public void RetryFailedGrants()
    {
        if (Controller is not { } controller) return;
        foreach (var product in _failed.ToList())
        {
            if (ProcessPurchase(product) != PurchaseProcessingResult.Complete) continue;
            _failed.Remove(product);
            controller.ConfirmPendingPurchase(product);
        }
    }

    public int FailedGrants => _failed.Count;

    /// <summary>Tries the pending purchases again at once (a listing that grants one has just loaded).</summary>
    public static void RetryPendingGrants()
    {
        if (Statics.Live is { IsAlive: true } live && live._failed.Count > 0) live.RetryFailedGrants();
    }

    /// <summary>The saved mark that <paramref name="productId"/> was granted at least once.</summary>
    public static string BoughtKey(string productId) => "iap_bought_" + productId;

    public static bool WasBought(string productId) => new SavableInt(BoughtKey(productId), 0).Value == 1;

    private void KeepReceipt(Product product)
    {
        var receipt = product.Receipt ?? "";
        // The receipt is a purchase token: the log names the purchase, never the token.
        if (product.Id.Contains(SubscriptionPrefix, StringComparison.Ordinal))
        {
            _trialReceipt.Value = receipt;
            Log.Info($"Subscription receipt kept for {product.Id} ({product.TransactionId})");
            return;
        }
        var list = new List<Receipts>(_receipts.Value) { new() { receipt = receipt, identifier = product.Id } };
        _receipts.Value = list;
        Log.Info($"Receipt kept for {product.Id} ({product.TransactionId})");
    }

    private static void RaiseRewarded(string productId)
    {
        if (Statics.Rewarded is not { } handlers) return;
        // Each listener grants its own product; one that fails does not keep the others from theirs.
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<string>)d)(productId); }
            catch (Exception e) { Log.Exception(e, $"Store: a listener of the grant of {productId} failed"); }
        }
    }

    /// <summary>
    /// Grants what the product sells. The features' grants run first and the wallet credits last, so a feature
    /// that fails leaves the wallet untouched and the purchase can be granted again whole.
    /// </summary>
    public static void Grant(ResourcesData wallet, string productId, SampleIAPManager? manager = null)
    {
        foreach (var key in StarterPackKeys)
        {
            if (!productId.Contains(key, StringComparison.Ordinal)) continue;
            Required<IStarterPacks>(productId).ConfirmPurchase(productId, key);
            if (key == "starterpack.6")
            {
                RaiseHeroTo(12);
                if (manager is not null) manager._nextPackIn = NextStarterPackDelay;
            }
        }
        foreach (var key in MergeOfferKeys)
            if (productId.Contains(key, StringComparison.Ordinal)) { Required<IMergeOffers>(productId).ClaimReward(productId); break; }
        if (productId.Contains(StartBuffProduct, StringComparison.Ordinal)) Required<IStartBuff>(productId).ActivateSubscription(true);
        if (productId.Contains(Buildings.MineBuffHelper.Product, StringComparison.Ordinal)) Buildings.MineBuffHelper.ApplyPurchase();
        if (productId.Contains(NoAdsProduct, StringComparison.Ordinal)) Ads.NoAdsState.Current.Grant(productId);
        if (productId.Contains(SubscriptionPrefix, StringComparison.Ordinal)) manager?.CheckSubscription();

        var crystals = 0f;
        var row = Array.Find(Rows, r => productId.Contains(r.Match, StringComparison.Ordinal));
        if (row is not null)
        {
            if (row.Promoted)
            {
                var multiplier = Service<IPromotions>.Get()?.HasActivePromotion(execute: true) ?? 1f;
                crystals = row.Credits[0].Amount * multiplier;
            }
            else
            {
                var cost = new Cost();
                foreach (var (type, amount) in row.Credits) cost.resources[type] = amount;
                wallet.Add(cost, row.Reason);
            }
        }
        wallet.Add(ResourceType.Crystal, crystals, CrystalReason);
        VardelosAnalytics.Report("Crystals", new Dictionary<string, object?>
        {
            ["Income"] = new Dictionary<string, object?> { ["Type"] = "IAP", ["Amount"] = crystals },
        });
    }

    /// <summary>A feature a product needs; its absence fails the grant, which then waits instead of being lost.</summary>
    private static T Required<T>(string productId) where T : class =>
        Service<T>.Get() ?? throw new InvalidOperationException($"{productId} needs {typeof(T).Name}, which is not there yet");

    private static void RaiseHeroTo(int level)
    {
        if (GameObject.FindObjectOfType<Player>() is not { } hero) return;
        while (hero.level.Value < level) hero.GiveExp(Utils.Balance.Balance.Player.GetExp(hero.level.Value + 1));
    }
}
