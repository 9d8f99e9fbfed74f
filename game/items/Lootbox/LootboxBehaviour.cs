using System.Globalization;
using Dornak.Features.Analytics;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Loot;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;

namespace Dornak.Features.Lootbox.Scripts;

/// <summary>
/// The lootbox service: pays for a box, draws its item set from the box's reward table (every n-th draw of a
/// table adds its guaranteed rarity, counted by a saved counter per table) and puts the items into the inventory.
/// A paid box is written down as pending in the same frame the wallet pays, and crossed off in the same frame its
/// items are saved, so a box paid for but not yet opened when the game was killed is opened at the next start.
/// </summary>
public class LootboxBehaviour : Behaviour
{
    public const string PaymentReason = "LootboxShop";
    public const string CounterPrefix = "Lootbox_";
    public const string CounterSuffix = "_Counter";
    /// <summary>Paid boxes whose items are not in the inventory yet, by type number, comma-separated.</summary>
    public const string PendingKey = "Lootbox_Pending";
    public const string AnalyticsLot = "Item_SpecialChestx10";

    /// <summary>The configuration; the item configuration's when not authored.</summary>
    [Authored] public LootboxConfig? lootboxConfig;
    public Player? player;

    /// <summary>A box was paid for; the lootbox window opens it.</summary>
    public static event Action<LootboxType>? OnLootboxPurchaseConfurmed
    {
        add => Statics.OnLootboxPurchaseConfurmed += value;
        remove => Statics.OnLootboxPurchaseConfurmed -= value;
    }
    /// <summary>A crystal price the wallet could not cover (raised 0.2 s after the press): the way to the crystal shop.</summary>
    public static event Action? OnNotEnoughCrystals
    {
        add => Statics.OnNotEnoughCrystals += value;
        remove => Statics.OnNotEnoughCrystals -= value;
    }

    /// <summary>What this type keeps for a run, one per engine.</summary>
    private sealed class RunStatics
    {
        public Action<LootboxType>? OnLootboxPurchaseConfurmed;
        public Action? OnNotEnoughCrystals;
        // The counters, the pending boxes and the spend number stay on this device, as they always did.
        public readonly SavableMap<LootboxType, SavableInt> Counters = new(static t => new SavableInt(CounterKey(t)) { LocalOnly = true });
        private SavableString? _pending;

        public SavableString Pending => _pending ??= new SavableString(PendingKey, "") { LocalOnly = true };
    }

    private static RunStatics Statics => EngineState<RunStatics>.Current;

    public static LootboxBehaviour? Current => Service<LootboxBehaviour>.Get() is { IsAlive: true } s ? s : null;

    public LootboxConfig? Config => lootboxConfig ??= ItemConfig.Current?.lootboxConfig;

    protected override void Awake() => Service<LootboxBehaviour>.Set(this);

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Service<LootboxBehaviour>.Get(), this)) Service<LootboxBehaviour>.Set(null);
    }

    private bool _delivered;

    protected override void Start()
    {
        player = Service<Player>.Get();
        Init();
    }

    protected override void Update()
    {
        // On the first frame after every start step ran, once the inventory has loaded its lists.
        if (_delivered) return;
        _delivered = true;
        DeliverPending();
    }

    public static string CounterKey(LootboxType table) => CounterPrefix + table + CounterSuffix;

    /// <summary>Creates every reward table's counter at 0 when the store has none.</summary>
    public void Init()
    {
        if (Config is not { } config) return;
        foreach (var t in config.rewardData)
            if (Statics.Counters[t.rewardRarity] is { IsStored: false } counter) counter.Value = 0;
    }

    public static int Counter(LootboxType table) => Statics.Counters[table].Value;

    /// <summary>The box's price, or none for a kind the configuration does not sell.</summary>
    public BoxPriceData? Price(LootboxType type) => Config?.Box(type)?.priceData;

    /// <summary>Whether the wallet covers the box's price.</summary>
    public bool CanPay(LootboxType type) =>
        Price(type) is { } p && ResourcesData.Of(player) is { } wallet && wallet[p.priceType] >= p.price;

    /// <summary>
    /// Pays for a box and announces it. A price the wallet cannot cover takes nothing: for crystals the
    /// not-enough-crystals event follows 0.2 s later. True when the box was paid.
    /// </summary>
    public bool TryBuy(LootboxType type)
    {
        if (Price(type) is not { } price || ResourcesData.Of(player) is not { } wallet) return false;
        if (!wallet.TryTake(price.priceType, price.price, PaymentReason).Paid)
        {
            if (price.priceType == ResourceType.Crystal)
                Dornak.Platform.Tweens.Tweens.DelayedCall(0.2f, () => Statics.OnNotEnoughCrystals?.Invoke(), ignoreTimeScale: true);
            return false;
        }
        AddPending(type);
        // The crystal shop's spend numbers count the epic box alone among the boxes.
        if (type == LootboxType.Epic && price.priceType == ResourceType.Crystal) SendAnalytics(type, CrystalSpendCounter.Next());
        Statics.OnLootboxPurchaseConfurmed?.Invoke(type);
        return true;
    }

    /// <summary>Draws a paid box's items, adds them when asked, and crosses the box off the pending list.</summary>
    public List<EquipableItem> OnLootboxOpen(LootboxType boxType, bool addItemsToInventory)
    {
        var items = GenerateLootSet(boxType);
        if (addItemsToInventory) AddItemsToInventory(items);
        RemovePending(boxType);
        return items;
    }

    /// <summary>Opens every box paid for in an earlier run whose items never reached the inventory.</summary>
    public List<EquipableItem> DeliverPending()
    {
        var delivered = new List<EquipableItem>();
        foreach (var type in Pending())
        {
            var items = OnLootboxOpen(type, true);
            Log.Info($"Lootbox: a {type} box paid for in an earlier run was opened: {items.Count} items");
            delivered.AddRange(items);
        }
        return delivered;
    }

    public static List<LootboxType> Pending()
    {
        var list = new List<LootboxType>();
        foreach (var part in (Statics.Pending.Value ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            if (int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && Enum.IsDefined((LootboxType)n)) list.Add((LootboxType)n);
        return list;
    }

    private static void WritePending(List<LootboxType> list) =>
        Statics.Pending.Value = string.Join(",", list.Select(t => ((int)t).ToString(CultureInfo.InvariantCulture)));

    private static void AddPending(LootboxType type)
    {
        var list = Pending();
        list.Add(type);
        WritePending(list);
    }

    private static void RemovePending(LootboxType type)
    {
        var list = Pending();
        if (list.Remove(type)) WritePending(list);
    }

    /// <summary>The items of one opening, drawn with the engine's random source.</summary>
    public List<EquipableItem> GenerateLootSet(LootboxType boxType)
    {
        var random = Engine.Current.Random;
        var config = Config ?? throw new InvalidOperationException("no lootbox configuration");
        // Set up (identifier, stats, looks) by the inventory when they are added.
        return DrawRarities(config, boxType, random).Select(r => RandomEquipable.Make(r, null, random)).ToList();
    }

    /// <summary>
    /// The rarities of one opening: <c>multiplier</c> draws, each adding 1 to the table's saved counter first, then
    /// taking every row whose fresh draw from 0 to 1 is at most its chance, then the guaranteed rarity when the
    /// counter is a multiple of the guarantee's. An opening that would give nothing gives one item of the table's
    /// likeliest row (the guarantee's rarity for a table without rows), so no paid box is ever empty.
    /// </summary>
    public static List<Rarity> DrawRarities(LootboxConfig config, LootboxType boxType, IRandomSource random)
    {
        var box = config.Box(boxType) ?? throw new ArgumentException($"the lootbox configuration has no {boxType} box", nameof(boxType));
        var table = config.Table(box.rewardRarity) ?? throw new ArgumentException($"the lootbox configuration has no {box.rewardRarity} reward table", nameof(boxType));
        var saved = Statics.Counters[box.rewardRarity];
        var rarities = new List<Rarity>();
        for (var d = 0; d < box.multiplier; d++)
        {
            var counter = saved.Value + 1;
            saved.Value = counter;
            foreach (var row in table.lootData)
                if (random.Value <= row.chance) rarities.Add(row.rarity);
            if (table.hasGuarantee && table.guaranteeCounter > 0 && counter % table.guaranteeCounter == 0) rarities.Add(table.guaranteeLootRarity);
        }
        if (rarities.Count == 0) rarities.Add(Consolation(table));
        return rarities;
    }

    private static Rarity Consolation(RewardData table)
    {
        LootData? best = null;
        foreach (var row in table.lootData)
            if (best is null || row.chance > best.chance) best = row;
        return best?.rarity ?? table.guaranteeLootRarity;
    }

    private Inventory? Inventory => (player ??= Service<Player>.Get())?.Inventory ?? Service<Inventory>.Get();

    /// <summary>Every item, in order, into the equipables; the inventory sets each up, numbers it and saves.</summary>
    public void AddItemsToInventory(List<EquipableItem> items)
    {
        if (Inventory is not { } inventory) throw new InvalidOperationException("no inventory to put the lootbox items in");
        foreach (var item in items) inventory.Add(item, inventory.eItems);
    }

    /// <summary>Reports a crystal spend on a box: "Crystals" with the spend, and "CrystalsShop" with its price.</summary>
    public void SendAnalytics(LootboxType boxType, int id)
    {
        if (Price(boxType) is not { } price) return;
        var cost = price.price.ToString(CultureInfo.InvariantCulture);
        var balance = (ResourcesData.Of(player)?[ResourceType.Crystal] ?? 0f).Format();
        VardelosAnalytics.Report("Crystals", new Dictionary<string, object?>
        {
            ["Spends"] = new Dictionary<string, object?>
            {
                [id.ToString(CultureInfo.InvariantCulture)] = new Dictionary<string, object?>
                {
                    ["Lot"] = AnalyticsLot, ["Amount"] = "1", ["Cost"] = cost, ["Discount"] = 0, ["Balance"] = balance,
                },
            },
        });
        VardelosAnalytics.Report("CrystalsShop", new Dictionary<string, object?> { [AnalyticsLot] = cost });
    }
}
