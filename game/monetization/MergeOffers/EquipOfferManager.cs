using Dornak.Features.ABTests;
using Dornak.Features.Analytics;
using Dornak.Features.Bot.Scripts;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Locations;
using Dornak.Features.Loot;
using Dornak.Features.Processing;
using Dornak.Features.Rewards;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.Store;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Newtonsoft.Json;

namespace Dornak.Features.MergeOffers;

/// <summary>
/// Watches what the hero wears and offers the missing third piece of a kind for a merge, with the resources of five
/// upgrade levels: at most two offers at a time, each for three hours; an ended offer keeps an equal one away for
/// 48 hours. In the "ItemOffer" test's cohort 1 the offers cost crystals, in cohort 2 store products (and the player
/// stays on store prices for good), cohort 0 has none.
///
/// A store purchase is granted to the offer the player pressed the store button of, saved at the press, so a store that
/// answers after the offer ended, with another offer in the window, or at the next start still gives what was paid
/// for. A claimed reward stays saved until the reward window has credited it, so a game that stops in between
/// presents it again at the next start.
/// </summary>
public sealed class EquipOfferManager : Behaviour, IDiffProcessable, IMergeOffers
{
    public const string OffersKey = "ItemOffers";
    public const string ForRealKey = "MergeOfferForReal";
    public const string RefreshKey = "RefreshOfferEquipItem";
    /// <summary>The offers whose store button was pressed, one per product, until the store grants one.</summary>
    public const string StorePendingKey = "MergeOfferStorePending";
    /// <summary>The offers claimed whose reward has not been credited yet.</summary>
    public const string UnclaimedKey = "MergeOfferUnclaimed";
    public const string Reason = "ItemOffer";
    public const int MaxActive = 2;

    /// <summary>Seconds an offer stays active.</summary>
    public static readonly long timeLiveOffer = 10800;

    /// <summary>Seconds an ended offer stays in the list and keeps an equal offer away.</summary>
    [Authored] public long timeExpireOffer = 172800;
    /// <summary>The grid period of the offer update, seconds.</summary>
    [Authored] public long freqRefresh = 60;

    public Entity entity;
    public SavableLong? lastRefresh;
    public Inventory? inventory;
    public ItemOfferWindow? itemOfferWindow;
    public ItemOfferPanel? itemOfferPanel;
    public List<ItemOffer> offers = new();
    public LevelLoader? levelLoader;
    public bool isSubscribedOnLoader;

    private SavableString _offersSave = null!;
    private SavableString _storePending = null!;
    private SavableString _unclaimed = null!;
    private Action? _onLoaded, _onTests;
    private bool _loaded, _enrolled, _initialised;
    // Whether the list changed since it was last saved: the minute refresh saves only then (a refresh mostly changes
    // nothing, and writing the list is a serialisation). True at first, so the first refresh saves as it always did.
    private bool _unsaved = true;
    /// <summary>The claimed rewards on their way through the reward window in this run.</summary>
    private readonly List<ItemOffer> _presenting = new();

    public static EquipOfferManager? Current => Service<EquipOfferManager>.Get() is { IsAlive: true } m ? m : null;

    /// <summary>The player buys with store products: set once in cohort 2 and never removed.</summary>
    public static bool ForRealMoney => new SavableInt(ForRealKey, 0) { LocalOnly = true }.IsStored;

    public bool IsLoaded => _loaded;

    protected override void Awake()
    {
        _offersSave = new SavableString(OffersKey, "") { LocalOnly = true };
        _storePending = new SavableString(StorePendingKey, "") { LocalOnly = true };
        _unclaimed = new SavableString(UnclaimedKey, "") { LocalOnly = true };
        Service<EquipOfferManager>.Set(this);
        Service<IMergeOffers>.Set(this);
    }

    protected override void Start()
    {
        levelLoader = Service<LevelLoader>.Get();
        if (levelLoader is not { IsLoading: true }) { Init(); return; }
        _onLoaded = Init;
        LevelLoader.OnGameLoaded += _onLoaded;
        isSubscribedOnLoader = true;
    }

    protected override void OnDestroy()
    {
        if (isSubscribedOnLoader && _onLoaded is not null) LevelLoader.OnGameLoaded -= _onLoaded;
        isSubscribedOnLoader = false;
        if (_onTests is not null) ABTestingSystem.OnTestsReadyToUse -= _onTests;
        _onTests = null;
        if (entity.IsAlive) entity.Destroy();
        entity = Entity.Null;
        if (ReferenceEquals(Service<EquipOfferManager>.Get(), this)) Service<EquipOfferManager>.Set(null);
        if (ReferenceEquals(Service<IMergeOffers>.Get(), this)) Service<IMergeOffers>.Set(null);
    }

    public void Init()
    {
        if (_initialised) return;
        _initialised = true;
        if (isSubscribedOnLoader && _onLoaded is not null) LevelLoader.OnGameLoaded -= _onLoaded;
        isSubscribedOnLoader = false;
        itemOfferPanel = Service<ItemOfferPanel>.Get();
        itemOfferWindow = Service<ItemOfferWindow>.Get();
        inventory = Service<Inventory>.Get();
        lastRefresh = new SavableLong(RefreshKey, 0);
        if (ABTestingSystem.isReady) { ActiveABTest(ABTestingSystem.GetItemOfferCohort()); return; }
        _onTests = () =>
        {
            ABTestingSystem.OnTestsReadyToUse -= _onTests;
            _onTests = null;
            ActiveABTest(ABTestingSystem.GetItemOfferCohort());
        };
        ABTestingSystem.OnTestsReadyToUse += _onTests;
    }

    /// <summary>Cohort 0: no offers ever; 1: crystal prices; 2: store prices from now on.</summary>
    public void ActiveABTest(int cohort)
    {
        switch (cohort)
        {
            case 1:
                break;
            case 2:
                var marker = new SavableInt(ForRealKey, 0) { LocalOnly = true };
                if (!marker.IsStored) { marker.Value = 1; SavableStore.Flush(); }
                break;
            default:
                // A reward paid for before the player's cohort changed is still the player's.
                PresentUnclaimed();
                GameObject.SetActive(false);
                return;
        }
        Load();
        PresentUnclaimed();
        if (_enrolled) return;
        _enrolled = true;
        entity = EcsWorld.Default.NewEntity();
        entity.Add(new DiffProcessableComponent { diffProcessable = this });
    }

    /// <summary>Reads the saved offers and shows a panel button for each active one; with none saved, makes offers at once.</summary>
    public void Load()
    {
        var text = _offersSave.Value ?? "";
        _loaded = true;
        if (text.Length == 0)
        {
            offers.Clear();
            _unsaved = true;
            UpdateOffers();
            return;
        }
        offers = ReadList(text, OffersKey);
        foreach (var offer in offers)
            if (offer.itemOfferState == ItemOfferState.Active) Panel?.OnBtn(offer);
    }

    public void Save()
    {
        _offersSave.Value = WriteList(offers);
        _unsaved = false;
        SavableStore.Flush();
    }

    public void Process(long totalSeconds)
    {
        if (!_loaded) return;
        if (lastRefresh is not null && LongExtension.NeedRefreshAt(lastRefresh.Value, freqRefresh, totalSeconds))
        {
            lastRefresh.Value = totalSeconds;
            CheckExpiredOffer(totalSeconds);
            UpdateOffers();
            if (_unsaved) Save();
        }
        for (var i = 0; i < offers.Count; i++)
        {
            var offer = offers[i];
            if (offer.itemOfferState == ItemOfferState.Active && totalSeconds - offer.timeStartActive >= timeLiveOffer)
                OffActiveOffer(offer);
        }
    }

    public void CheckExpiredOffer() => CheckExpiredOffer(FloatExtension.UtcNowSeconds());

    /// <summary>Drops the ended offers that ended <see cref="timeExpireOffer"/> or more seconds ago.</summary>
    public void CheckExpiredOffer(long now)
    {
        // By hand, not RemoveAll with a closure over now: this runs at every refresh, and mostly nothing has ended.
        var removed = 0;
        for (var i = offers.Count - 1; i >= 0; i--)
        {
            var o = offers[i];
            if (o.itemOfferState != ItemOfferState.Expired || now - o.timeStartExpired < timeExpireOffer) continue;
            offers.RemoveAt(i);
            removed++;
        }
        if (removed > 0) Save();
    }

    /// <summary>The pieces the hero wears with their spares weighed into candidates, and up to two picked as active offers.</summary>
    public void UpdateOffers()
    {
        var active = 0;
        foreach (var o in offers) if (o.itemOfferState == ItemOfferState.Active) active++;
        var picks = MaxActive - active;
        // Both offers standing (most refreshes): no candidate could be taken, so none is weighed.
        if (picks <= 0) return;
        var candidates = Candidates(_candidates);
        var random = Engine.Current.Random;
        for (var p = 0; p < picks; p++)
        {
            if (candidates.Count == 0) continue;
            var candidate = candidates[random.Range(0, candidates.Count)];
            // Two worn rings of one class and hero flag can weigh the same: the second one is an offer made already.
            if (HasSameOffer(candidate))
            {
                candidates.Remove(candidate);
                continue;
            }
            offers.Add(candidate);
            OnActiveOffer(candidate);
            candidates.Remove(candidate);
        }
    }

    /// <summary>Every offer the worn pieces make now that no offer of the list (in any state) equals.</summary>
    public List<ItemOffer> Candidates() => Candidates(new List<ItemOffer>());

    // The refresh's own list: it asks every minute while a place is free, mostly of pieces that make no offer.
    private readonly List<ItemOffer> _candidates = new();

    /// <summary>The candidates written into <paramref name="result"/> (emptied first).</summary>
    private List<ItemOffer> Candidates(List<ItemOffer> result)
    {
        result.Clear();
        if (inventory is null) return result;
        // Read only once a piece makes an offer: the flag's lookup makes a savable.
        bool? forReal = null;
        bool Real() => forReal ??= ForRealMoney;
        foreach (var q in inventory.eItems)
        {
            if (!q.isEquiped || q.itemClassType is ItemClassType.None or ItemClassType.Reaper) continue;
            var real = Real();
            var weight = MergeOfferRules.Pow3((int)q.rarity);
            foreach (var r in inventory.eItems)
                if (!r.isEquiped && r.itemType == q.itemType && r.itemClassType == q.itemClassType) weight += MergeOfferRules.Pow3((int)r.rarity);
            var (digits, type) = Read(weight);
            Consider(result, new ItemOffer(q.itemType, q.itemClassType, digits, type, q.level, real));
        }
        foreach (var q in inventory.petRings)
        {
            if (!q.isEquiped) continue;
            var real = Real();
            var weight = MergeOfferRules.Pow3((int)q.rarity);
            foreach (var r in inventory.petRings)
                if (!r.isEquiped && r.classType == q.classType && r.isHero == q.isHero) weight += MergeOfferRules.Pow3((int)r.rarity);
            var (digits, type) = Read(weight);
            Consider(result, new ItemOffer(q.isHero, q.classType, digits, type, q.level, real));
        }
        return result;
    }

    private static (string digits, int[] type) Read(int weight) =>
        (new string(MergeOfferRules.ConvertTripleNumber(weight).ToArray()), MergeOfferRules.OfferOf(weight));

    private void Consider(List<ItemOffer> result, ItemOffer offer)
    {
        if (offer.offerType.Length > 0 && !HasSameOffer(offer)) result.Add(offer);
    }

    // A loop, not Exists with a lambda: the lambda's closure was made at every pick, a candidate or not.
    private bool HasSameOffer(ItemOffer offer)
    {
        foreach (var o in offers) if (offer.SameOffer(o)) return true;
        return false;
    }

    /// <summary>Makes the offer active: its button, its price and resources, the report, and the window when none shows.</summary>
    public void OnActiveOffer(ItemOffer offer)
    {
        offer.itemOfferState = ItemOfferState.Active;
        offer.timeStartActive = FloatExtension.UtcNowSeconds();
        _unsaved = true;
        Panel?.OnBtn(offer);
        CalcRes(offer, offer.level);
        Report("OfferShowed", offer);
        if (Window is { } window && !window.isShowed)
        {
            window.InitView(offer);
            window.Open();
        }
    }

    /// <summary>Fills the offer's resources for five upgrade levels from <paramref name="lvl"/> and adds their worth to its crystal price.</summary>
    public static void CalcRes(ItemOffer offer, int lvl)
    {
        var upgrade = MergeOfferRules.UpgradeResources(lvl);
        foreach (var (type, amount) in upgrade.resources) offer.resForUpgrade[type] = offer.resForUpgrade[type] + amount;
        var estimator = BotGPM.instance;
        estimator?.CalcGPD();
        var crystals = offer.CrystalPrice;
        foreach (var (type, amount) in offer.resForUpgrade.resources)
            crystals += MergeOfferRules.CrystalsFor(amount, PerDay(estimator, type));
        offer.cost[ResourceType.Crystal] = crystals;
        if (offer.isPetRing)
        {
            offer.resForUpgrade = new Cost(ResourceType.Rune, MergeOfferRules.RingRunes(offer.isHero, offer.From));
            return;
        }
        if (!ForRealMoney) return;
        offer.resForUpgrade[ResourceType.Gold] = offer.resForUpgrade[ResourceType.Gold]
            + MergeOfferRules.GoldCompensation(PerDay(estimator, ResourceType.Gold), offer.From, crystals);
    }

    private static float PerDay(BotGPM? estimator, ResourceType type) =>
        estimator is not null && estimator.currentResourcePerDay.TryGetValue(type, out var v) ? v.Value : 0f;

    /// <summary>Ends the offer: its button goes, the window closes when it shows it, and the list is saved.</summary>
    public void OffActiveOffer(ItemOffer offer)
    {
        offer.itemOfferState = ItemOfferState.Expired;
        offer.timeStartExpired = FloatExtension.UtcNowSeconds();
        Panel?.OffBtn(offer);
        if (Window is { isShowed: true } window && ReferenceEquals(window.itemOffer, offer)) window.Close();
        Save();
    }

    /// <summary>The crystal purchase: the price is asked of the wallet at the press, so crystals spent meanwhile buy nothing.</summary>
    public bool BuyWithCrystals(ItemOffer offer)
    {
        if (!offers.Contains(offer) || offer.itemOfferState != ItemOfferState.Active || offer.IsStorePriced) return false;
        if (ResourcesData.Current is not { } wallet) return false;
        var price = new Cost(ResourceType.Crystal, offer.CrystalPrice);
        if (!wallet.TrySub(price, Reason).Paid) return false;
        ClaimReward(offer);
        return true;
    }

    /// <summary>Keeps the offer whose store button was pressed, so the store's answer grants this offer and no other.</summary>
    public void RememberStorePurchase(ItemOffer offer)
    {
        if (!offer.IsStorePriced) return;
        var pending = ReadList(_storePending.Value ?? "", StorePendingKey);
        pending.RemoveAll(p => p.productId == offer.productId);
        pending.Add(Copy(offer));
        _storePending.Value = WriteList(pending);
    }

    public IReadOnlyList<ItemOffer> StorePending => ReadList(_storePending.Value ?? "", StorePendingKey);

    public IReadOnlyList<ItemOffer> Unclaimed => ReadList(_unclaimed.Value ?? "", UnclaimedKey);

    /// <summary>
    /// The store's grant of <paramref name="productId"/>: the offer saved when its store button was pressed, or else the
    /// active offer sold as that product. With neither there is nothing this purchase was for yet: the grant fails and
    /// the store keeps the purchase to try again, rather than taking the player's money for nothing.
    /// </summary>
    public void ClaimReward(string productId)
    {
        if (!_loaded) LoadQuietly();
        var pending = ReadList(_storePending.Value ?? "", StorePendingKey);
        var record = pending.Find(p => p.productId == productId);
        if (record is not null)
        {
            pending.Remove(record);
            _storePending.Value = WriteList(pending);
            ClaimReward(offers.Find(o => o.SameInstance(record)) ?? record);
            return;
        }
        var active = offers.Find(o => o.itemOfferState == ItemOfferState.Active && o.productId == productId);
        if (active is null) throw new InvalidOperationException($"no merge offer is waiting for {productId}");
        ClaimReward(active);
    }

    /// <summary>Ends the offer and presents its piece and resources, credited with the reason "ItemOffer".</summary>
    public void ClaimReward(ItemOffer offer)
    {
        if (ForRealMoney) Report("OfferBought", offer);
        if (offer.itemOfferState == ItemOfferState.Active) OffActiveOffer(offer);
        var unclaimed = ReadList(_unclaimed.Value ?? "", UnclaimedKey);
        var record = Copy(offer);
        unclaimed.Add(record);
        _unclaimed.Value = WriteList(unclaimed);
        Present(record);
    }

    /// <summary>The piece an offer grants: of the offer's kind and its lower rarity, at level 1.</summary>
    public Item Reward(ItemOffer offer)
    {
        var config = inventory?.itemConfig ?? Service<Inventory>.Get()?.itemConfig ?? ItemConfig.Current;
        if (offer.isPetRing)
        {
            var ring = new PetRing { classType = offer.petClassType, rarity = (Rarity)offer.From, level = 1, isHero = offer.isHero };
            ring.maxLevel = PetRingBalance.GetMaxLevel(offer.From);
            if (config is not null)
            {
                ring.RerollStats(Engine.Current.Random, config);
                ring.Init(config, 0);
            }
            return ring;
        }
        var item = new EquipableItem
        {
            itemType = offer.itemType, configType = (ItemConfigType)offer.itemType, itemClassType = offer.itemClassType,
            rarity = (Rarity)offer.From, level = 1,
        };
        if (config is not null) item.Init(config, 0);
        return item;
    }

    private void Present(ItemOffer record)
    {
        _presenting.Add(record);
        var piece = new ItemLoot(Reward(record));
        // The reward is the player's once the window has credited it; until then it stays saved.
        piece.OnCollectItemHandler = (_, _) => Forget(record);
        var loot = new List<ILootable> { piece };
        foreach (var (type, amount) in record.resForUpgrade.resources) loot.Add(new ResourcesLoot(type, amount));
        if (Service<RewardLootWindow>.Get() is { IsAlive: true } window)
        {
            window.ShowAndCollectLoot(loot, Reason);
            return;
        }
        // No reward window in this scene: credit at once, as the window would.
        var hero = Service<Player>.Get();
        if (ResourcesData.Of(hero) is { } wallet)
            foreach (var (type, amount) in record.resForUpgrade.resources) wallet.Add(type, amount, Reason);
        piece.Collect(hero);
    }

    private void Forget(ItemOffer record)
    {
        _presenting.Remove(record);
        var unclaimed = ReadList(_unclaimed.Value ?? "", UnclaimedKey);
        var i = unclaimed.FindIndex(u => u.SameInstance(record) && u.productId == record.productId);
        if (i < 0) return;
        unclaimed.RemoveAt(i);
        _unclaimed.Value = WriteList(unclaimed);
    }

    /// <summary>Rewards claimed before the game last stopped and never credited are presented again.</summary>
    private void PresentUnclaimed()
    {
        // A store grant delivered before the offers were loaded may have presented one already.
        foreach (var record in ReadList(_unclaimed.Value ?? "", UnclaimedKey))
            if (!_presenting.Exists(p => p.SameInstance(record) && p.productId == record.productId)) Present(record);
    }

    private void LoadQuietly()
    {
        var text = _offersSave.Value ?? "";
        offers = text.Length == 0 ? new List<ItemOffer>() : ReadList(text, OffersKey);
        _loaded = true;
    }

    private ItemOfferPanel? Panel => itemOfferPanel is { IsAlive: true } p ? p : itemOfferPanel = Service<ItemOfferPanel>.Get();
    private ItemOfferWindow? Window => itemOfferWindow is { IsAlive: true } w ? w : itemOfferWindow = Service<ItemOfferWindow>.Get();

    private static void Report(string what, ItemOffer offer) =>
        VardelosAnalytics.Report("MergeOffer", new Dictionary<string, object?>
        {
            [what] = new Dictionary<string, object?> { [offer.AnalyticsKey()] = offer.CrystalPrice },
        });

    private static ItemOffer Copy(ItemOffer offer) =>
        JsonConvert.DeserializeObject<ItemOffer>(offer.ToJson(), ItemOffer.Settings) ?? new ItemOffer();

    public static string WriteList(List<ItemOffer> list) => JsonConvert.SerializeObject(list, ItemOffer.Settings);

    /// <summary>The saved list, or an empty one for a text that is not one (logged).</summary>
    public static List<ItemOffer> ReadList(string text, string key)
    {
        if (text.Length == 0) return new List<ItemOffer>();
        try
        {
            var list = JsonConvert.DeserializeObject<List<ItemOffer>>(text, ItemOffer.Settings) ?? new List<ItemOffer>();
            list.RemoveAll(o => o is null);
            foreach (var o in list)
            {
                o.offerType ??= [];
                o.cost ??= new Cost();
                o.resForUpgrade ??= new Cost();
                o.productId ??= "";
            }
            return list;
        }
        catch (JsonException e)
        {
            Log.Warning($"Merge offers: the saved {key} cannot be read ({e.Message}); starting without them");
            return new List<ItemOffer>();
        }
    }

    /// <summary>The console's check of the two readings of a weight.</summary>
    public static void TestOffer(int weight)
    {
        var digits = MergeOfferRules.ConvertTripleNumber(weight);
        var old = MergeOfferRules.CalcOfferOld(digits);
        Log.Info("Len = " + old.Length);
        for (var i = 0; i < old.Length; i++) Log.Info($"[{i}] = {old[i]}");
        var now = MergeOfferRules.CalcOffer(digits);
        Log.Info("---Len = " + now.Length);
        for (var i = 0; i < now.Length; i++) Log.Info($"---[{i}] = {now[i]}");
    }
}
