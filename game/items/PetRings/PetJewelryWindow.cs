using System.Globalization;
using Dornak.Features.Buildings;
using Dornak.Features.Hero;
using Dornak.Features.Localization;
using Dornak.Features.Processing;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.UI;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;
using Newtonsoft.Json;
using Qor.Foundation.Scripts.Styles;

namespace Dornak.Features.Equipment.Scripts;

/// <summary>
/// The pet-ring shop: a recruiting scroll has a new ring generated into the stock, which the player then buys
/// with gold; scrolls refill on a wall-clock grid while the window is open, and the shop level (bought with gold)
/// raises the mercenary refill and unlocks hero recruiting at level 5. Its second tab is the pet-ring merge.
/// </summary>
public partial class PetJewelryWindow : IProcessable, IRemovable<PetRingShopItemView>
{
    public const string StockKey = "pet_jewelry";
    public const string LastRefreshKey = "lastPetJewelryRefresh";
    public const string MercsBoughtKey = "pet_jewelry_mercs_bought";
    public const string HeroesBoughtKey = "pet_jewelry_heroes_bought";
    /// <summary>The shop level kept here until the pet jewelry building stands on the island.</summary>
    public const string StandInLevelKey = "pet_jewelry_level";
    public const int HeroLevel = 5;

    [Authored] public RectTransform? body;
    /// <summary>Seconds between scroll refills, on a grid counted from 1970.</summary>
    [Authored] public long refreshFrequency = 4 * 3600;

    // Written with the window's template (tools/scenes/make_merge_windows.py).
    [Authored] public PetsMergeTab? mergeTab;
    [Authored] public GameObject? recruitTab;
    [Authored] public Button? recruitButton;
    [Authored] public Text? recruitCaption;
    [Authored] public Button? mergeButton;
    [Authored] public Text? mergeCaption;
    [Authored] public Button? buttonUpgrade;
    [Authored] public Text? upgradeCaption;
    [Authored] public Button? btnMercScroll;
    [Authored] public Text? mercCaption;
    [Authored] public Button? btnHeroScroll;
    [Authored] public Text? heroCaption;
    [Authored] public Text? costView;
    [Authored] public Text? levelText;
    [Authored] public Text? textCostMerc;
    [Authored] public Text? textCostHero;
    [Authored] public Text? textTimer;
    [Authored] public Text? message;
    [Authored] public GameObject? lockPanel;
    [Authored] public Text? lockText;
    [Authored] public RectTransform? ringsContainer;
    /// <summary>One stocked ring.</summary>
    [Authored] public Template? stockRow;
    public readonly List<PetRing> rings = new();
    public readonly List<PetRingShopItemView> itemViews = new();
    public Player? player;
    public PetRingItemBuyPage? itemBuyPageView;
    public SavableString stockSave = null!;
    public SavableLong lastPetJewelryRefresh = null!;
    public SavableInt mercsBought = null!;
    public SavableInt heroesBought = null!;
    public SavableInt standInLevel = null!;

    private readonly List<(Text text, string key)> _captions = new();
    private Action<SystemLanguage>? _onLanguage;
    private bool _built;
    private bool _loaded;

    partial void Created()
    {
        stockSave = new SavableString(StockKey, "");
        lastPetJewelryRefresh = new SavableLong(LastRefreshKey, 0);
        mercsBought = new SavableInt(MercsBoughtKey, 0);
        heroesBought = new SavableInt(HeroesBoughtKey, 0);
        standInLevel = new SavableInt(StandInLevelKey, 0);
    }

    private static ResourcesData? Wallet => ResourcesData.Current;
    private static PetJewelry? Building => Service<PetJewelry>.Get() is { IsAlive: true } b ? b : null;

    /// <summary>The shop level: the building's once it stands, else the stand-in kept by the window.</summary>
    public int ShopLevel
    {
        get => Building?.level?.Value ?? standInLevel.Value;
        set
        {
            if (Building?.level is { } l) l.Value = value;
            else standInLevel.Value = value;
        }
    }

    /// <summary>The shop works once its building is built; without a building on the island it always works.</summary>
    public bool IsBuilt => Building is not { } b || b.isBuilded is null || b.isBuilded.Value;

    protected override void Start()
    {
        BuildTabs();
        player = Service<Player>.Get();
        itemBuyPageView = Service<PetRingItemBuyPage>.Get();
        EnsureLoaded();
        // The pet jewelry house opens the window; the console too.
        DebugConsole.Current.AddAction("Pet merge window", () => { if (!IsVisible) { Open(); OnMergeClicked(); } }, ItemsDebugActions.Group);
        DebugConsole.Current.AddAction("Pet jewelry window", () => { if (!IsVisible) Open(); }, ItemsDebugActions.Group);
    }

    protected override void OnDestroy()
    {
        if (_onLanguage is not null) LocalizationDataTable.LanguageChanged -= _onLanguage;
        if (ReferenceEquals(Service<PetJewelryWindow>.Get(), this)) Service<PetJewelryWindow>.Set(null);
    }

    protected override void Update()
    {
        if (IsVisible) Process(Time.UnscaledDeltaTime);
    }

    private void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        Load(stockSave.Value ?? "");
    }

    private void BuildTabs()
    {
        if (_built) return;
        _built = true;
        Caption(recruitCaption, "pets_recruit_tab");
        Caption(mergeCaption, "merge_title");
        recruitButton?.onClick.AddListener(OnRecruitClicked);
        mergeButton?.onClick.AddListener(OnMergeClicked);
        mergeTab?.Build();
        Caption(upgradeCaption, "pets_upgrade");
        buttonUpgrade?.onClick.AddListener(UpgradeLevel);
        Caption(mercCaption, "pets_recruit_merc");
        btnMercScroll?.onClick.AddListener(() => TryBuyMerc(false));
        Caption(heroCaption, "pets_recruit_hero");
        btnHeroScroll?.onClick.AddListener(() => TryBuyMerc(true));
        Caption(lockText, "pets_hero_locked");
        Relabel();
        _onLanguage = _ => Relabel();
        LocalizationDataTable.LanguageChanged += _onLanguage;
    }

    private void Caption(Text? caption, string key)
    {
        if (caption is not null) _captions.Add((caption, key));
    }

    private void Relabel()
    {
        foreach (var (t, key) in _captions) t.text = LocalizeTextStyle.GetLocalizedString(key);
        mergeTab?.Relabel();
        foreach (var v in itemViews) v.Refresh();
        UpdateCostView();
    }

    // Stock.

    /// <summary>Reads the stock record by record: a record that cannot be read is skipped with a warning, the rest loads.</summary>
    public void Load(string text)
    {
        rings.Clear();
        if (string.IsNullOrEmpty(text)) return;
        var config = Service<Inventory>.Get()?.Config ?? ItemConfig.Current;
        foreach (var piece in text.Split(Inventory.Separator))
        {
            try
            {
                var ring = Item.FromRecord<PetRing>(piece);
                if (config is not null) ring.Init(config, 0);
                // A stocked ring is never sold for nothing: one saved without a price is priced again.
                if (!(ring.ringCost > 0) || !float.IsFinite(ring.ringCost)) ring.ringCost = Price(ring.isHero);
                rings.Add(ring);
            }
            catch (Exception e) when (e is JsonException or ItemConfigException or ArgumentException or InvalidOperationException)
            {
                Log.Warning($"PetJewelryWindow: a stock record cannot be read and is skipped ({e.Message}): {piece}");
            }
        }
    }

    public void Save() => stockSave.Value = ToString();

    public override string ToString() => Inventory.FormatList(rings);

    private float Price(bool isHero) => PetRingBalance.GetBuyCost(isHero, isHero ? heroesBought.Value : mercsBought.Value);

    public override void Open()
    {
        BuildTabs();
        EnsureLoaded();
        ShowRecruitTab();
        CleanViews();
        CreateRingViews();
        base.Open();
        Say("");
        UpdateCostView();
        // Also while the house is unbuilt (the per-frame step waits for it): the plate never shows over the button.
        ShowHeroLock();
        Process(0);
    }

    /// <summary>
    /// Below the hero level the lock plate takes the hero button's place: the button and its scroll count would
    /// show through it, under its text.
    /// </summary>
    private void ShowHeroLock()
    {
        var heroLocked = ShopLevel < HeroLevel;
        lockPanel?.SetActive(heroLocked);
        btnHeroScroll?.GameObject.SetActive(!heroLocked);
        textCostHero?.GameObject.SetActive(!heroLocked);
    }

    public override void Close()
    {
        base.Close();
        if (itemBuyPageView is { IsVisible: true }) itemBuyPageView.Close();
        mergeTab?.OnClose();
    }

    private void ShowRecruitTab()
    {
        recruitButton!.interactable = false;
        mergeButton!.interactable = true;
        mergeTab!.GameObject.SetActive(false);
        recruitTab!.SetActive(true);
    }

    public void OnRecruitClicked()
    {
        ShowRecruitTab();
        mergeTab!.OnClose();
        CleanViews();
        CreateRingViews();
    }

    public void OnMergeClicked()
    {
        BuildTabs();
        recruitButton!.interactable = true;
        mergeButton!.interactable = false;
        recruitTab!.SetActive(false);
        mergeTab!.GameObject.SetActive(true);
        mergeTab.OnOpen();
    }

    public void CleanViews()
    {
        foreach (var v in itemViews) if (v.IsAlive) Destroy(v.GameObject);
        itemViews.Clear();
    }

    public void CreateRingViews()
    {
        foreach (var ring in rings) CreateRow(ring);
    }

    private PetRingShopItemView CreateRow(PetRing ring)
    {
        var row = stockRow!.Instantiate<PetRingShopItemView>(ringsContainer!.Transform);
        var ui = Service<UiData>.Get() ?? new UiData();
        row.Init(ring, ui, OpenItemPage, player ??= Service<Player>.Get()!, this);
        itemViews.Add(row);
        return row;
    }

    public static Cost GetCostUpgrade(int level) => new(ResourceType.Gold, (level + 1) * (level + 1) * 2000f * MathF.Pow(2, level));

    public Cost GetCostUpgrade() => GetCostUpgrade(ShopLevel);

    public void UpdateCostView()
    {
        if (buttonUpgrade is null) return;
        var wallet = Wallet;
        var price = GetCostUpgrade();
        buttonUpgrade.interactable = wallet is not null && wallet >= price;
        if (costView is not null) costView.text = wallet is null ? price.ToStringCost(false) : price.ToColoredCost(wallet, true, false).Trim();
        if (levelText is not null) levelText.text = LocalizeTextStyle.GetLocalizedString("pets_shop_level") + " " + ShopLevel.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Buys the next shop level; it comes with one mercenary scroll.</summary>
    public void UpgradeLevel()
    {
        var before = ShopLevel;
        if (!PetJewelryPayment.UpgradeLevel(Wallet, before).Paid)
        {
            Say("not_enough_resources");
            return;
        }
        ShopLevel = before + 1;
        UpdateCostView();
        Say("");
        RefreshView();
    }

    /// <summary>Refills, the countdown and the buttons, while the window is open.</summary>
    public void Process(float deltaTime)
    {
        if (!IsBuilt || !IsVisible) return;
        var wallet = Wallet;
        if (wallet is null) return;
        var now = FloatExtension.UtcNowSeconds();
        if (LongExtension.NeedRefreshAt(lastPetJewelryRefresh.Value, refreshFrequency, now))
        {
            PetJewelryPayment.Refill(wallet, ShopLevel);
            lastPetJewelryRefresh.Value = now;
            RefreshView();
        }
        if (Time.FrameCount % 30 == 0 || deltaTime == 0)
        {
            if (textTimer is not null)
                textTimer.text = LocalizeTextStyle.GetLocalizedString("pets_free_in") + " " + LongExtension.CooldownStringAt(lastPetJewelryRefresh.Value, refreshFrequency, 3, now);
            // The wallet changes under the open window (a purchase, a reward): the price colour and button follow.
            UpdateCostView();
        }
        var heroScrolls = wallet[ResourceType.PetScrollHero];
        var mercScrolls = wallet[ResourceType.PetScrollMercentary];
        if (btnHeroScroll is not null) btnHeroScroll.interactable = ShopLevel >= HeroLevel && heroScrolls >= 1;
        if (btnMercScroll is not null) btnMercScroll.interactable = mercScrolls >= 1;
        ShowHeroLock();
        if (textCostMerc is not null) textCostMerc.text = CostExtensions.SpriteTag(ResourceType.PetScrollMercentary) + mercScrolls.Format() + "/1";
        if (textCostHero is not null) textCostHero.text = CostExtensions.SpriteTag(ResourceType.PetScrollHero) + heroScrolls.Format() + "/1";
    }

    public override void RefreshView()
    {
        if (itemBuyPageView is { IsVisible: true }) itemBuyPageView.Close();
        CleanViews();
        CreateRingViews();
        Save();
        UpdateCostView();
    }

    /// <summary>Where the crystal shop opens for a player out of hero scrolls (1 the top of its list).</summary>
    public const float HeroScrollShopPosition = 0.15f;

    /// <summary>Spends a scroll of the kind to recruit a ring into the stock.</summary>
    public void TryBuyMerc(bool isHero)
    {
        switch (PetJewelryPayment.Recruit(Wallet, isHero, ShopLevel).Refusal)
        {
            case PaymentRefusal.NoWallet:
                return;
            case PaymentRefusal.NotOffered:
                Say("pets_hero_locked");
                return;
            case PaymentRefusal.None:
                break;
            case PaymentRefusal.Short when isHero && Service<CrystalShop.IAPShopUIManager>.Get() is { IsAlive: true } shop:
                // Hero scrolls come from the crystal shop: it opens near its ring listings.
                shop.OpenIAPShopWindow();
                shop.set(HeroScrollShopPosition);
                return;
            default:
                Say("not_enough_resources");
                return;
        }
        Say("");
        BuyMercentary(isHero);
        Process(0);
    }

    public void BuyMercentary(bool isHero)
    {
        var config = Service<Inventory>.Get()?.Config ?? ItemConfig.Current ?? throw new InvalidOperationException("there is no item configuration");
        var ring = PetRingGenerator.GenerateRing(ShopLevel, isHero, isHero ? Rarity.Uncommon : Rarity.Common, -1, config, Engine.Current.Random);
        ring.configType = ItemConfigType.Ring;
        ring.ringCost = Price(isHero);
        rings.Add(ring);
        CreateRow(ring).Transform.SetSiblingIndex(0);
        Save();
    }

    public void OpenItemPage(PetRingShopItemView row)
    {
        var page = itemBuyPageView ??= Service<PetRingItemBuyPage>.Get();
        if (page is null) return;
        page.isIAPShop = false;
        page.Open(row, this);
    }

    /// <summary>A bought row leaves the stock, which is saved at once, and its kind's price rises.</summary>
    public void Remove(PetRingShopItemView row)
    {
        if (row.item is { } ring)
        {
            if (ring.isHero) heroesBought.Value = heroesBought.Value + 1;
            else mercsBought.Value = mercsBought.Value + 1;
            rings.Remove(ring);
        }
        itemViews.Remove(row);
        Save();
    }

    public void SayNotEnough() => Say("not_enough_resources");

    private void Say(string key)
    {
        if (message is not null) message.text = key.Length == 0 ? "" : LocalizeTextStyle.GetLocalizedString(key);
    }
}
