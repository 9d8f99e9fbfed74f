using Dornak.Features.Savables;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Services;

namespace Dornak.Features.Store;

/// <summary>
/// The game's side of the store: starts it with the island and credits what a granted purchase sells
/// (the crystal packs, the ad-coin and contract packs) to the wallet, once per transaction. The
/// transactions already granted are kept with the wallet's values in the preference store, which
/// writes both in one commit, so a purchase the store delivers again (after a quit before it was
/// completed) is completed without paying twice.
/// </summary>
public sealed class StorePurchases : Behaviour, IStoreListener
{
    public const string CrystalReason = "IAPStore";
    public const string PackReason = "InApp";
    /// <summary>The preference holding the last granted transactions, one a line.</summary>
    public const string GrantedKey = "store_granted_transactions";
    private const int GrantedKept = 64;

    /// <summary>Crystals by the text the product id contains; the first that matches counts.</summary>
    public static readonly (string Id, int Crystals)[] CrystalPacks =
    [
        ("crystallpack.6", 14000), ("crystallpack.5", 6500), ("crystallpack.4", 2500),
        ("crystallpack.3", 1200), ("crystallpack.2", 550), ("crystallpack.1", 200),
    ];

    /// <summary>Bundles credited at once with <see cref="PackReason"/>.</summary>
    public static readonly (string Id, (ResourceType Type, float Amount)[] Items)[] Packs =
    [
        ("adspack.1", [(ResourceType.AdsCoin, 2000), (ResourceType.Crystal, 200)]),
        ("adspack.2", [(ResourceType.AdsCoin, 4500), (ResourceType.Crystal, 450)]),
        ("adspack.3", [(ResourceType.AdsCoin, 12000), (ResourceType.Crystal, 1000)]),
        ("commoncontractspack.1", [(ResourceType.PetScrollMercentary, 1)]),
        ("commoncontractspack.2", [(ResourceType.PetScrollMercentary, 15)]),
        ("commoncontractspack.3", [(ResourceType.PetScrollMercentary, 40)]),
        ("epiccontractspack.1", [(ResourceType.PetScrollHero, 1)]),
        ("epiccontractspack.2", [(ResourceType.PetScrollHero, 5)]),
        ("epiccontractspack.3", [(ResourceType.PetScrollHero, 12)]),
    ];

    /// <summary>Raised after a purchase was granted, with the product id, for the grants other features own.</summary>
    public static event Action<string>? Granted
    {
        add => Statics.Granted += value;
        remove => Statics.Granted -= value;
    }

    /// <summary>What this type keeps for a run, one per engine.</summary>
    private sealed class RunStatics
    {
        public Action<string>? Granted;
    }

    private static RunStatics Statics => EngineState<RunStatics>.Current;

    public IStoreController? Controller { get; private set; }

    private OutsideServices? _services;
    private SavableString _granted = null!;

    protected override void Awake()
    {
        // Never part of the cloud copy: a copy from elsewhere could mark purchases still to come as granted.
        _granted = new SavableString(GrantedKey, "") { LocalOnly = true };
    }

    protected override void Start()
    {
        if (Engine.Current.GetModule<OutsideServices>() is not { } services) return;
        // Also when the store was started earlier (a purchase from the console before the island loaded):
        // this becomes its one listener and is handed what is still pending.
        _services = services;
        services.Store.Initialize(this);
    }

    protected override void OnDestroy()
    {
        _services?.Store.Detach(this);
        _services = null;
        Controller = null;
    }

    public void OnInitialized(IStoreController controller) => Controller = controller;

    public void OnInitializeFailed(string reason) => Log.Warning("The store did not start: " + reason);

    public void OnPurchaseFailed(Product product, PurchaseFailureReason reason)
    {
        if (reason != PurchaseFailureReason.UserCancelled) Log.Warning($"Purchase of {product.Id} failed: {reason}");
    }

    public PurchaseProcessingResult ProcessPurchase(Product product)
    {
        // Nothing to credit without a receipt; the store is still told the purchase is done.
        if (!product.HasReceipt) return PurchaseProcessingResult.Complete;
        var transaction = product.TransactionId ?? product.Id;
        var granted = _granted.Value ?? "";
        if (granted.Split('\n').Contains(transaction))
        {
            Log.Info($"Purchase {product.Id} ({transaction}) was granted before: completed without a second grant");
            return PurchaseProcessingResult.Complete;
        }
        if (ResourcesData.Current is not { } wallet)
        {
            // Kept pending by the store and delivered again once a wallet exists.
            Log.Warning($"Purchase {product.Id} arrived with no wallet: kept for later");
            return PurchaseProcessingResult.Pending;
        }
        Grant(wallet, product.Id);
        var lines = granted.Length == 0 ? new List<string>() : granted.Split('\n').ToList();
        lines.Add(transaction);
        if (lines.Count > GrantedKept) lines.RemoveRange(0, lines.Count - GrantedKept);
        _granted.Value = string.Join('\n', lines);
        Log.Info("Store granted " + product.Id);
        Statics.Granted?.Invoke(product.Id);
        return PurchaseProcessingResult.Complete;
    }

    /// <summary>Credits what the product sells.</summary>
    public static void Grant(ResourcesData wallet, string productId)
    {
        foreach (var (id, items) in Packs)
        {
            if (!productId.Contains(id, StringComparison.Ordinal)) continue;
            var cost = new Cost();
            foreach (var (type, amount) in items) cost.resources[type] = amount;
            wallet.Add(cost, PackReason);
        }
        var crystals = 0;
        foreach (var (id, amount) in CrystalPacks)
            if (productId.Contains(id, StringComparison.Ordinal)) { crystals = amount; break; }
        if (crystals > 0) wallet.Add(ResourceType.Crystal, crystals, CrystalReason);
        if (productId.Contains(NoAdsProduct, StringComparison.Ordinal)) Ads.NoAdsState.Current.Grant(productId);
        if (productId.Contains(Buildings.MineBuffHelper.Product, StringComparison.Ordinal)) Buildings.MineBuffHelper.ApplyPurchase();
    }

    /// <summary>The text the no-ads products' ids hold.</summary>
    public const string NoAdsProduct = "noads";
}
