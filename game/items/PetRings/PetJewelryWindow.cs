using System.Globalization;
using System.Numerics;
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

    public PetsMergeTab? mergeTab;
    public GameObject? recruitTab;
    public Button? recruitButton;
    public Button? mergeButton;
    public Button? buttonUpgrade;
    public Button? btnMercScroll;
    public Button? btnHeroScroll;
    public Text? costView;
    public Text? levelText;
    public Text? textCostMerc;
    public Text? textCostHero;
    public Text? textTimer;
    public Text? message;
    public GameObject? lockPanel;
    public RectTransform? ringsContainer;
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
        var parent = (body ?? GetComponent<RectTransform>())!.Transform;
        var tabs = UiFactory.Element(parent, "Tabs", new(0, 1), new(0, 1), new(0, 1), new(14, -50), new(200, 24));
        var tabLayout = tabs.GameObject.AddComponent<HorizontalLayoutGroup>();
        tabLayout.spacing = 4;
        recruitButton = UiFactory.Button(tabs.Transform, "Recruit Tab", "", new(96, 24), new Color(0.2f, 0.27f, 0.38f, 1f), 11);
        mergeButton = UiFactory.Button(tabs.Transform, "Merge Tab Button", "", new(96, 24), new Color(0.2f, 0.27f, 0.38f, 1f), 11);
        Caption(recruitButton, "pets_recruit_tab");
        Caption(mergeButton, "merge_title");
        recruitButton.onClick.AddListener(OnRecruitClicked);
        mergeButton.onClick.AddListener(OnMergeClicked);

        var area = UiFactory.Element(parent, "Merge Tab", new(0, 0), new(1, 1), new(0, 1), new(14, -80), new(-28, -96));
        mergeTab = area.GameObject.AddComponent<PetsMergeTab>();
        mergeTab.Build();
        area.GameObject.SetActive(false);

        var recruit = UiFactory.Element(parent, "Recruit Tab Area", new(0, 0), new(1, 1), new(0, 1), new(14, -80), new(-28, -96));
        recruitTab = recruit.GameObject;
        var listArea = UiFactory.Element(recruit.Transform, "Stock", new(0, 0), new(0, 1), new(0, 1), Vector2.Zero, new(330, 0));
        ringsContainer = UiFactory.ScrollList(listArea.Transform, "Stock List", 4, out _);

        var text = new Color(0.93f, 0.9f, 0.82f, 1f);
        levelText = Label(recruit.Transform, "Shop Level", 13, text, new(344, 0), new(230, 20));
        buttonUpgrade = UiFactory.Button(recruit.Transform, "Upgrade Button", "", new(120, 28), new Color(0.85f, 0.6f, 0.25f, 1f), 11);
        PlaceTopLeft(buttonUpgrade, new(344, -24));
        Caption(buttonUpgrade, "pets_upgrade");
        costView = Label(recruit.Transform, "Upgrade Cost", 11, text, new(470, -24), new(120, 28));
        buttonUpgrade.onClick.AddListener(UpgradeLevel);

        btnMercScroll = UiFactory.Button(recruit.Transform, "Mercenary Scroll Button", "", new(150, 28), new Color(0.3f, 0.6f, 0.35f, 1f), 11);
        PlaceTopLeft(btnMercScroll, new(344, -70));
        Caption(btnMercScroll, "pets_recruit_merc");
        textCostMerc = Label(recruit.Transform, "Mercenary Scrolls", 11, text, new(500, -70), new(90, 28));
        btnMercScroll.onClick.AddListener(() => TryBuyMerc(false));

        btnHeroScroll = UiFactory.Button(recruit.Transform, "Hero Scroll Button", "", new(150, 28), new Color(0.3f, 0.45f, 0.75f, 1f), 11);
        PlaceTopLeft(btnHeroScroll, new(344, -106));
        Caption(btnHeroScroll, "pets_recruit_hero");
        textCostHero = Label(recruit.Transform, "Hero Scrolls", 11, text, new(500, -106), new(90, 28));
        btnHeroScroll.onClick.AddListener(() => TryBuyMerc(true));
        var lockRt = UiFactory.Element(recruit.Transform, "Hero Lock", new(0, 1), new(0, 1), new(0, 1), new(344, -106), new(246, 28));
        var shade = lockRt.GameObject.AddComponent<Image>();
        shade.color = new Color(0.03f, 0.04f, 0.07f, 0.75f);
        var lockText = UiFactory.Label(lockRt.Transform, "Lock Text", "", 10, Color.White, TextAnchor.MiddleCenter);
        _captions.Add((lockText, "pets_hero_locked"));
        lockPanel = lockRt.GameObject;

        textTimer = Label(recruit.Transform, "Refill Timer", 11, text, new(344, -142), new(246, 20));
        message = Label(recruit.Transform, "Message", 11, new Color(1f, 0.45f, 0.4f, 1f), new(344, -166), new(246, 34));
        Relabel();
        _onLanguage = _ => Relabel();
        LocalizationDataTable.LanguageChanged += _onLanguage;
    }

    private static Text Label(Transform parent, string name, float size, Color color, Vector2 position, Vector2 box)
    {
        var t = UiFactory.Label(parent, name, "", size, color, TextAnchor.MiddleLeft);
        PlaceTopLeft(t, position, box);
        return t;
    }

    private static void PlaceTopLeft(Component c, Vector2 position, Vector2? size = null)
    {
        var rt = c.GetComponent<RectTransform>()!;
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0, 1);
        rt.anchoredPosition = position;
        if (size is { } s) rt.sizeDelta = s;
    }

    private void Caption(Button b, string key) => _captions.Add((b.GetComponentInChildren<Text>(true)!, key));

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
        var row = PetRingShopItemView.Create(ringsContainer!.Transform);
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
            default:
                // No crystal shop to send the player to yet: the window says what is missing.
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
