using Newtonsoft.Json;
using Qor.Foundation.Scripts.Styles;
using Dornak.Features.Analytics;
using Dornak.Features.Buildings;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Localization;
using Dornak.Features.Processing;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Features.Utils.Balance;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.UI;

namespace Dornak.Features.UI.Scripts;

/// <summary>
/// The equipment trader: a stock of level-1 equipables for lucky coins, restocked at every boundary of a period
/// grid, and the lucky-coin gacha paid in gold whose price rises with each play until the next restock.
/// A gacha play is decided, paid and saved in one frame, before its reveal; a reveal the player never collected
/// is shown again at the next start, and its coins are credited when it is collected.
/// </summary>
public class SmithTraiderWindow : AWindow, IProcessable, IRemovable<EquipableShopItemView>
{
    public const string SMITH_TRAIDER_KEY = "SMITH_TRAIDER";
    public const string LastRefreshKey = "lastTraiderRefresh";
    public const string ChainKey = "luckyCoinChain";
    public const string SkipAnimationKey = "skip_gacha_animation";
    /// <summary>The index of the coin amount of a play not collected yet; -1 when there is none.</summary>
    public const string PendingKey = "gacha_pending";
    public const string GachaReason = "Gacha";
    public const string RewardReason = "GachaReward";

    /// <summary>Rarity weights of a stock item, in pick order.</summary>
    public static readonly (Rarity rarity, float weight)[] RarityWeights =
        { (Rarity.Common, 65), (Rarity.Uncommon, 26), (Rarity.Rare, 7), (Rarity.Epic, 2) };

    /// <summary>Lucky coins a gacha play wins, with their weights, in pick order.</summary>
    public static readonly (int coins, float weight)[] CoinWeights = { (1, 50), (2, 40), (10, 10) };

    /// <summary>Seconds of the restock grid, counted from 1970.</summary>
    [Authored] public long refreshFrequency = 4 * 3600;
    /// <summary>Items in a fresh stock.</summary>
    [Authored] public int amount = 6;
    [Authored] public EquipableShopItemView? shopItemViewPrefab;
    [Authored] public RectTransform? itemsRoot;
    [Authored] public Text? time;
    [Authored] public Text? luckyCoins;
    [Authored] public Text? coinCost;
    [Authored] public Button? getGachaCoin;
    [Authored] public Toggle? animationSlider;
    [Authored] public Text? message;

    public SavableLong lastRefresh = null!;
    public SavableInt luckyCoinChain = null!;
    public SavableString smithTrader = null!;
    public SavableBool skipGachaAnimation = null!;
    public SavableInt pending = null!;
    public readonly List<EquipableItem> items = new();
    public readonly List<EquipableShopItemView> itemViews = new();
    public Player? player;
    public EquipableItemBuyPage? itemBuyPageView;
    public Cost cost = new();

    /// <summary>Raised with the coins won, once per play, when the play is decided.</summary>
    public static event Action<int>? GachaPlayed
    {
        add => Statics.GachaPlayed += value;
        remove => Statics.GachaPlayed -= value;
    }

    /// <summary>What this type keeps for a run, one per engine.</summary>
    private sealed class RunStatics
    {
        public Action<int>? GachaPlayed;
    }

    private static RunStatics Statics => EngineState<RunStatics>.Current;

    private bool _loaded;
    private bool _pendingShown;
    private string _messageKey = "";
    private Action<SystemLanguage>? _onLanguage;
    private Action<float>? _onCoins;

    public override void OnCreate()
    {
        base.OnCreate();
        skipGachaAnimation = new SavableBool(SkipAnimationKey, false);
        lastRefresh = new SavableLong(LastRefreshKey, 0);
        luckyCoinChain = new SavableInt(ChainKey, 0);
        smithTrader = new SavableString(SMITH_TRAIDER_KEY, "");
        pending = new SavableInt(PendingKey, -1);
        if (animationSlider is not null)
        {
            animationSlider.SetIsOnWithoutNotify(skipGachaAnimation.Value);
            animationSlider.onValueChanged.AddListener(on => skipGachaAnimation.Value = on);
            skipGachaAnimation.ValueChanged += on => animationSlider.SetIsOnWithoutNotify(on);
        }
        Service<SmithTraiderWindow>.Set(this);
        _onLanguage = _ => ShowMessage(_messageKey);
        LocalizationDataTable.LanguageChanged += _onLanguage;
    }

    protected override void OnDestroy()
    {
        if (_onLanguage is not null) LocalizationDataTable.LanguageChanged -= _onLanguage;
        if (_onCoins is not null && Wallet is { } w) w.GetResource(ResourceType.LuckyCoin).ValueChangedDelta -= _onCoins;
        if (ReferenceEquals(Service<SmithTraiderWindow>.Get(), this)) Service<SmithTraiderWindow>.Set(null);
    }

    protected override void Start()
    {
        itemBuyPageView = Service<EquipableItemBuyPage>.Get();
        player = Service<Player>.Get();
        EnsureLoaded();
        getGachaCoin?.onClick.RemoveAllListeners();
        getGachaCoin?.onClick.AddListener(() => GetGachaCoin());
        if (Wallet is { } wallet)
        {
            _onCoins = _ => OnLuckyCoinsChanged();
            wallet.GetResource(ResourceType.LuckyCoin).ValueChangedDelta += _onCoins;
        }
        OnLuckyCoinsChanged();
        cost = Items.GetCraftCost(luckyCoinChain.Value, ResourceType.Gold);
        ShowCost();
        DebugConsole.Current.AddAction("Trader window", () => RequestOpen(), ItemsDebugActions.Group);
    }

    private ResourcesData? Wallet => ResourcesData.Of(player ?? Service<Player>.Get());

    public static void RequestOpen() =>
        EcsWorld.Default.Post(new OpenWindowComponent { type = WindowType.Traider, buttonType = WindowButtonType.Open, mode = WindowMode.Single });

    private void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        Load(smithTrader.Value ?? "");
    }

    public override void Open()
    {
        EnsureLoaded();
        ShowCost();
        ShowMessage("");
        CreateItemViews();
        SetTime();
        base.Open();
    }

    /// <summary>The trader works while its building is built; without a building on the island it always works.</summary>
    private static bool Available()
    {
        var building = Service<SmithTraider>.Get();
        if (building is null || !building.IsAlive) return true;
        return building.isBuilded is not null && building.isBuilded.Value;
    }

    public void Process(float deltaTime)
    {
        if (!Available()) return;
        EnsureLoaded();
        var now = FloatExtension.UtcNowSeconds();
        if (LongExtension.NeedRefreshAt(lastRefresh.Value, refreshFrequency, now))
        {
            luckyCoinChain.Value = 0;
            RefreshView();
            if (getGachaCoin is not null) getGachaCoin.interactable = true;
            lastRefresh.Value = now;
        }
        // The countdown is only seen while the window is open: a closed trader makes no text a frame.
        if (IsVisible && Engine.Current.Time.FrameCount % 30 == 0) SetTime();
        // A play paid before the game stopped and never collected: its reveal comes back once the island is up.
        if (!_pendingShown && pending.Value >= 0)
        {
            _pendingShown = true;
            Reveal(pending.Value);
        }
    }

    /// <summary>The countdown to the next restock, in the style variable "time" and the countdown text.</summary>
    private void SetTime()
    {
        var text = LongExtension.CooldownString(lastRefresh.Value, refreshFrequency, 3);
        if (styleContext is not null)
        {
            if (styleContext.HasVariable("time")) styleContext.SetVariable("time", text);
            else styleContext.DeclareVariable("time", text);
            styleContext.ApplyStyle("Default");
        }
        if (time is not null) time.text = LocalizeTextStyle.GetLocalizedString("traider_restock") + " " + text;
    }

    /// <summary>Restock: a fresh stock of <see cref="amount"/> items, saved, and the price of the gacha from the chain.</summary>
    public override void RefreshView()
    {
        if (itemBuyPageView is { IsAlive: true, IsVisible: true }) itemBuyPageView.Close();
        DestroyRows();
        items.Clear();
        for (var i = 0; i < amount; i++) items.Add(GenerateItem());
        if (IsVisible) CreateItemViews();
        Save();
        cost = Items.GetCraftCost(luckyCoinChain.Value, ResourceType.Gold);
        ShowCost();
    }

    private void CreateItemViews()
    {
        DestroyRows();
        var hero = player ?? Service<Player>.Get();
        var ui = Service<UiData>.Get();
        if (shopItemViewPrefab is null || hero is null || ui is null) return;
        foreach (var item in items)
        {
            var row = Instantiate(shopItemViewPrefab, itemsRoot?.Transform ?? Transform);
            row.GameObject.SetActive(true);
            row.Init(item, ui, OpenItemPage, hero, this);
            itemViews.Add(row);
        }
    }

    private void DestroyRows()
    {
        foreach (var row in itemViews)
            if (row.IsAlive) Destroy(row.GameObject);
        itemViews.Clear();
    }

    /// <summary>Opens the buy page on a stock row, with this window as the shop.</summary>
    public void OpenItemPage(EquipableShopItemView row)
    {
        var page = itemBuyPageView ??= Service<EquipableItemBuyPage>.Get();
        page?.Open(row, this);
    }

    /// <summary>A bought row's item leaves the stock, and the stock is saved at once.</summary>
    public void Remove(EquipableShopItemView row)
    {
        if (row.item is not null) items.Remove(row.item);
        itemViews.Remove(row);
        Save();
        ShowMessage("");
    }

    /// <summary>One stock item: never boots, rarity by weight, a class only above common, level 1.</summary>
    public EquipableItem GenerateItem(IRandomSource? random = null)
    {
        random ??= Engine.Current.Random;
        var t = random.Range(0, 5);
        var rarity = RarityWeights[Choose(RarityWeights.Select(w => w.weight).ToList(), random)].rarity;
        var item = new EquipableItem
        {
            rarity = rarity,
            itemType = (ItemType)t,
            configType = (ItemConfigType)t,
            itemClassType = rarity > Rarity.Common ? (ItemClassType)random.Range(1, 4) : ItemClassType.None,
            level = 1,
        };
        if (ConfigOf() is { } config) item.Init(config, 0);
        return item;
    }

    private ItemConfig? ConfigOf() => LootRulesConfig();

    private static ItemConfig? LootRulesConfig() =>
        Loot.LootRules.InventoryOf(Service<Player>.Get())?.itemConfig ?? Service<ItemConfig>.Get() ?? ItemConfig.Current;

    /// <summary>
    /// The weighted pick: r = the sum of the weights × a uniform draw in [0, 1]; the first index whose weight is
    /// strictly above what is left of r, else the last.
    /// </summary>
    public static int Choose(IReadOnlyList<float> weights, IRandomSource? random = null)
    {
        if (weights.Count == 0) throw new ArgumentException("nothing to choose from", nameof(weights));
        random ??= Engine.Current.Random;
        var s = 0f;
        foreach (var w in weights) s += w;
        var r = s * random.Value;
        for (var i = 0; i < weights.Count; i++)
        {
            if (r < weights[i]) return i;
            r -= weights[i];
        }
        return weights.Count - 1;
    }

    /// <summary>Reads the stock record by record: a record that cannot be read is skipped with a warning, the rest loads.</summary>
    public void Load(string serializedData)
    {
        items.Clear();
        if (string.IsNullOrEmpty(serializedData)) return;
        var config = LootRulesConfig();
        foreach (var piece in serializedData.Split(Inventory.Separator))
        {
            try
            {
                var item = Item.FromRecord<EquipableItem>(piece);
                if (config is not null) item.Init(config, 0);
                items.Add(item);
            }
            catch (Exception e) when (e is JsonException or ItemConfigException or ArgumentException or InvalidOperationException)
            {
                Log.Warning($"SmithTraiderWindow: a stock record cannot be read and is skipped ({e.Message}): {piece}");
            }
        }
    }

    public void Save() => smithTrader.Value = ToString();

    /// <summary>The stock as saved: each item's record joined by "/".</summary>
    public override string ToString() => Format();

    public string Format() => Inventory.FormatList(items);

    public void OnLuckyCoinsChanged()
    {
        if (luckyCoins is null) return;
        var held = Wallet?[ResourceType.LuckyCoin] ?? 0;
        luckyCoins.text = "<sprite=\"LuckyCoin\" index=0>" + held.Format();
    }

    private void ShowCost()
    {
        if (coinCost is null) return;
        var wallet = Wallet;
        coinCost.text = wallet is not null ? cost.ToColoredCost(wallet, false, false) : cost.ToString();
    }

    /// <summary>
    /// One gacha play: enough gold (an equal amount is enough) pays the price; the coins are drawn and the play is
    /// saved in the same frame, then revealed. Nothing happens while an earlier play waits to be collected.
    /// </summary>
    public bool GetGachaCoin()
    {
        if (pending.Value >= 0)
        {
            Reveal(pending.Value);
            return false;
        }
        if (!TraderGachaPayment.PayPlay(Wallet, cost).Paid)
        {
            ShowMessage("not_enough_resources");
            return false;
        }
        luckyCoinChain.Value += 1;
        cost = Items.GetCraftCost(luckyCoinChain.Value, ResourceType.Gold);
        ShowCost();
        var index = Choose(CoinWeights.Select(w => w.weight).ToList());
        pending.Value = index;
        var coins = CoinWeights[index].coins;
        Statics.GachaPlayed?.Invoke(coins);
        VardelosAnalytics.Report("PlayerBehaviour", new Dictionary<string, object?> { ["GetGacha"] = coins.ToString(System.Globalization.CultureInfo.InvariantCulture) });
        Reveal(index);
        return true;
    }

    /// <summary>Shows the reveal of a decided play; collecting credits its coins and clears the saved play.</summary>
    private void Reveal(int index)
    {
        if (index < 0 || index >= CoinWeights.Length)
        {
            pending.Value = -1;
            return;
        }
        _pendingShown = true;
        var labels = CoinWeights.Select(w => w.coins.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToList();
        var window = Service<GachaWindow>.Get();
        if (window is null || !window.IsAlive)
        {
            // No reveal to show it in: the play is still the player's.
            Collect(index);
            return;
        }
        window.SetupData(skipGachaAnimation);
        window.ShowGacha(index, labels, () => Collect(index));
    }

    private void Collect(int index)
    {
        if (pending.Value != index) return;
        TraderGachaPayment.CreditCoins(Wallet, CoinWeights[index].coins);
        pending.Value = -1;
    }

    /// <summary>A purchase the wallet cannot cover says so.</summary>
    public void SayNotEnough() => ShowMessage("not_enough_resources");

    private void ShowMessage(string key)
    {
        _messageKey = key;
        if (message is not null) message.text = key.Length == 0 ? "" : LocalizeTextStyle.GetLocalizedString(key);
    }

    public string MessageKey => _messageKey;
}
