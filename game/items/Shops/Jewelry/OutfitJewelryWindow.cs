using System.Globalization;
using Dornak.Features.Buildings;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Processing;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.UI;
using Dornak.Features.UI.Scripts;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;
using Qor.Foundation.Scripts.Styles;

namespace Dornak.Features.Shops;

/// <summary>
/// The outfit ring shop: a stock of generated rings sold for gold, restocked at every boundary of a fixed period
/// grid and at every upgrade of the shop; a higher shop level makes stronger rings and more of them.
/// </summary>
/// <remarks>
/// The stock is saved as the records of its rings joined by "/" ("jewelry"); it is read record by record, and a
/// record that cannot be read, or whose ring has no price, is left out with a warning. The size of a restock depends
/// only on the shop level: <see cref="amount"/> + 2 × level.
/// </remarks>
public class OutfitJewelryWindow : AWindow, IProcessable, IRemovable<OutfitRingShopItemView>
{
    public const string StockKey = "jewelry";
    public const string LevelKey = "OutfitJewelry_level";
    public const string MenuId = "outfit_jewelry";

    /// <summary>Seconds of the restock grid, counted from 1970.</summary>
    [Authored] public long refreshFrequency = 21600;
    /// <summary>The rings of a restock at level 0.</summary>
    [Authored] public int amount = 4;
    [Authored] public OutfitRingShopItemView? itemViewPrefab;
    [Authored] public RectTransform? ringsContainer;
    [Authored] public Text? costView;
    [Authored] public Button? buttonUpgrade;
    /// <summary>Shown while the stock is empty.</summary>
    [Authored] public GameObject? emptyHint;
    /// <summary>Says why an upgrade was refused.</summary>
    [Authored] public Text? message;

    public OutfitRingGenerator ringGenerator = new();
    public readonly List<OutfitRing> rings = new();
    public readonly List<OutfitRingShopItemView> itemViews = new();
    public Player? player;
    public OutfitRingItemBuyPage? itemBuyPageView;
    public SavableLong lastRefresh = null!;
    public SavableString jewelry = null!;
    private SavableInt? _ownLevel;
    private bool _started;
    private IRandomSource? _random;

    /// <summary>Where restocks draw from: the engine's random source unless a test hands in its own.</summary>
    public IRandomSource Random
    {
        get => _random ?? Engine.Current.Random;
        set => _random = value;
    }

    public override void OnCreate()
    {
        base.OnCreate();
        lastRefresh = new SavableLong("lastJewelryRefresh", 0);
        jewelry = new SavableString(StockKey, "");
        Service<OutfitJewelryWindow>.Set(this);
        buttonUpgrade?.onClick.AddListener(() => UpgradeLevel());
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Service<OutfitJewelryWindow>.Get(), this)) Service<OutfitJewelryWindow>.Set(null);
    }

    protected override void Start()
    {
        itemBuyPageView = Service<OutfitRingItemBuyPage>.Get();
        player = Service<Player>.Get();
        if (player is not null) ringGenerator.Init(player);
        Load(jewelry.Value ?? "");
        DebugConsole.Current.AddAction("Outfit jewelry window", OpenFromMenu, ItemsDebugActions.Group);
        _started = true;
    }

    protected override void Update() => Process(Time.DeltaTime);

    private void OpenFromMenu()
    {
        if (!IsVisible) Open();
    }

    private OutfitJewelry? Building => Service<OutfitJewelry>.Get() is { IsAlive: true } b ? b : null;

    /// <summary>The shop level: the building's when it stands, else the same key kept here.</summary>
    public SavableInt LevelValue => Building?.level ?? (_ownLevel ??= new SavableInt(LevelKey, 0));

    public int Level => LevelValue.Value;

    /// <summary>Without a building the shop works from the menu; with one, only once it is built.</summary>
    public bool IsOpenForTrade => Building is not { } b || b.isBuilded.Value;

    private ResourcesData? Wallet => ResourcesData.Of(player ??= Service<Player>.Get());

    /// <summary>The rings of a restock at a level.</summary>
    public int RestockSize(int level) => Math.Max(0, amount) + 2 * Math.Max(0, level);

    /// <summary>Level L to L + 1 costs (L + 1)² × 2000 × 2^L gold.</summary>
    public static Cost GetCostUpgrade(int level) =>
        new(ResourceType.Gold, (float)((level + 1.0) * (level + 1.0) * 2000.0 * Math.Pow(2, level)));

    public Cost GetCostUpgrade() => GetCostUpgrade(Level);

    public override void Open()
    {
        BuildRows();
        base.Open();
        if (message is not null) message.text = "";
        UpdateCostView();
    }

    public override void Close()
    {
        base.Close();
        if (itemBuyPageView is { IsVisible: true } page) page.Close();
    }

    public void UpdateCostView()
    {
        var wallet = Wallet;
        var price = GetCostUpgrade();
        if (buttonUpgrade is not null && buttonUpgrade.GetComponent<Image>() is { } img)
            img.color = wallet is not null && wallet >= price ? Affordable : Unaffordable;
        if (costView is not null && wallet is not null) costView.text = price.ToColoredCost(wallet, true, false);
        SetVariable("level", Level.ToString(CultureInfo.InvariantCulture));
        SetVariable("time", Countdown(FloatExtension.UtcNowSeconds()));
        style?.ApplyStyle(styleValue);
    }

    private static readonly Color Affordable = new(0.91f, 0.64f, 0.24f, 1f);
    private static readonly Color Unaffordable = new(0.55f, 0.55f, 0.58f, 1f);

    public string Countdown(long now) => LongExtension.CooldownStringAt(lastRefresh.Value, refreshFrequency, 3, now);

    private void SetVariable(string name, string value)
    {
        if (styleContext is null) return;
        if (styleContext.HasVariable(name)) styleContext.SetVariable(name, value);
        else styleContext.DeclareVariable(name, value);
    }

    /// <summary>Pays the next level from the wallet and restocks at once with rings of the new level; refused, it says so and changes nothing.</summary>
    public bool UpgradeLevel()
    {
        var before = Level;
        if (!OutfitJewelryPayment.UpgradeLevel(Wallet, GetCostUpgrade(), before).Paid)
        {
            if (message is not null) message.text = LocalizeTextStyle.GetLocalizedString("not_enough_resources");
            return false;
        }
        if (message is not null) message.text = "";
        LevelValue.Value = before + 1;
        RefreshView();
        UpdateCostView();
        return true;
    }

    /// <summary>The restock: a new stock of <see cref="RestockSize"/> rings of the current level, saved at once.</summary>
    public override void RefreshView()
    {
        if (itemBuyPageView is { IsVisible: true } page) page.Close();
        rings.Clear();
        var level = Level;
        var config = ItemConfig.Current;
        if (config is not null)
            for (var i = 0; i < RestockSize(level); i++)
                rings.Add(ringGenerator.GenerateRing(level, config, Random));
        Save();
        BuildRows();
    }

    public void Process(float deltaTime)
    {
        if (!_started || !IsOpenForTrade) return;
        var now = FloatExtension.UtcNowSeconds();
        if (LongExtension.NeedRefreshAt(lastRefresh.Value, refreshFrequency, now))
        {
            RefreshView();
            lastRefresh.Value = now;
        }
        if (Time.FrameCount % 30 == 0 && IsVisible)
        {
            SetVariable("time", Countdown(now));
            style?.ApplyStyle(styleValue);
            foreach (var v in itemViews) v.RefreshPrice();
        }
    }

    /// <summary>Reads a saved stock record by record: one that cannot be read, or a ring without a price, is left out with a warning.</summary>
    public void Load(string text)
    {
        rings.Clear();
        if (text.Length == 0) return;
        var config = ItemConfig.Current;
        var dropped = 0;
        foreach (var piece in text.Split(Inventory.Separator))
        {
            try
            {
                var ring = Item.FromRecord<OutfitRing>(piece);
                if (config is not null) ring.Init(config, 0);
                if (!HasPrice(ring)) throw new ArgumentException("the ring has no price");
                rings.Add(ring);
            }
            catch (Exception e) when (e is Newtonsoft.Json.JsonException or ItemConfigException or ArgumentException or InvalidOperationException)
            {
                dropped++;
                Log.Warning($"Outfit jewelry: a stock record cannot be used and is left out ({e.Message}): {(piece.Length <= 120 ? piece : piece[..120] + "…")}");
            }
        }
        if (dropped > 0) Save();
    }

    /// <summary>A ring may be sold only for a positive, finite amount of gold.</summary>
    public static bool HasPrice(OutfitRing ring) => float.IsFinite(ring.ringCost) && ring.ringCost > 0;

    public void Save() => jewelry.Value = ToString();

    public override string ToString() => Inventory.FormatList(rings);

    /// <summary>A bought row leaves the stock, which is saved at once.</summary>
    public void Remove(OutfitRingShopItemView row)
    {
        if (row.item is { } ring) rings.Remove(ring);
        itemViews.Remove(row);
        Save();
        if (emptyHint is not null) emptyHint.SetActive(rings.Count == 0);
    }

    /// <summary>Opens the buy page on a row, this window as its source.</summary>
    public void OpenItemPage(OutfitRingShopItemView row)
    {
        itemBuyPageView ??= Service<OutfitRingItemBuyPage>.Get();
        itemBuyPageView?.Open(row, this);
    }

    private void BuildRows()
    {
        foreach (var v in itemViews)
            if (v.IsAlive) Destroy(v.GameObject);
        itemViews.Clear();
        if (emptyHint is not null) emptyHint.SetActive(rings.Count == 0);
        if (itemViewPrefab is null || ringsContainer is null) return;
        var hero = player ??= Service<Player>.Get();
        var ui = Service<UiData>.Get();
        if (hero is null || ui is null) return;
        foreach (var ring in rings)
        {
            var row = Instantiate(itemViewPrefab, ringsContainer.Transform);
            row.GameObject.SetActive(true);
            row.Init(ring, ui, OpenItemPage, hero, this);
            itemViews.Add(row);
        }
    }
}
