using System.Globalization;
using Dornak.Features.Ads;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.Store;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.Tweens;
using Dornak.Platform.UI;
using Dornak.Features.PushNotifications;

namespace Dornak.Features.CrystalShop;

/// <summary>
/// The crystal shop: crystal packs for money (the store's dialog), then resource, equipment, pet-ring, free and ad
/// listings. The rules decide (<see cref="CrystalShopRules"/>); this draws the rows, asks for confirmation and shows
/// the running promotion. The groups refresh on their grids from the first opening on, open or closed.
/// </summary>
public class IAPShopUIManager : AWindow
{
    /// <summary>The crystal packs the shop sells, by store product and crystals.</summary>
    public static readonly (string Product, float Crystals)[] Packs =
    [
        ("zql.crystallpack.1", 200), ("zql.crystallpack.2", 550), ("zql.crystallpack.3", 1200),
        ("zql.crystallpack.4", 2500), ("zql.crystallpack.5", 6500), ("zql.crystallpack.6", 14000),
    ];

    [Authored] public RectTransform? list;
    [Authored] public ScrollRect? scrollRect;
    [Authored] public Template? packRow, listingRow;
    [Authored] public RectTransform? promotionPanel, confirmPanel, notEnoughPanel;
    [Authored] public Text? promotionCountdown, promotionDescription, standardText, confirmText, timersText;
    [Authored] public Image? confirmIcon;
    [Authored] public Button? bntGoldPurchaseConfirmed, cancelButton;
    /// <summary>The promotion banner's own styles: one per promotion, "Default" when none runs.</summary>
    [Authored] public StyleContext? promotionStyle;

    /// <summary>Seconds between a press and the shop's answer (the dialog, or the not-enough note).</summary>
    public const float AnswerDelay = 0.2f;
    /// <summary>The local notification armed while a free listing waits.</summary>
    public const string StoreNotification = "Store";

    public CrystalShopRules Rules { get; private set; } = null!;
    public readonly List<GemsProductComponent> gems = new();
    public readonly List<(ShopListingRow Row, SpendCrystallsButton? Lot, BuyPetButton? Pet)> rows = new();

    public bool isInited;
    /// <summary>The listing pressed last.</summary>
    public SpendCrystallsButton? lastPressedGoldButton;
    /// <summary>The listing the confirmation dialog was shown for: the confirm acts on this one.</summary>
    private SpendCrystallsButton? _pendingLot;
    private ShownOffer _pendingOffer;
    private SpendCrystallsButton? _answerLot;
    private bool _answerAffordable;
    private Tween _answer;
    private Action? _giveAnswer, _sayNotEnough, _onRingShort;
    private Action<ResourceType, float>? _onAdReward;
    private Action<SpendCrystallsButton>? _onPressed;
    private Player? _player;
    private float _pendingScroll = float.NaN;

    private ResourcesData? Wallet => ResourcesData.Of(_player ??= Service<Player>.Get());
    private Inventory? Inventory => (_player ??= Service<Player>.Get())?.Inventory;

    public override void OnCreate()
    {
        base.OnCreate();
        Service<IAPShopUIManager>.Set(this);
        Rules = new CrystalShopRules(Engine.Current.Random);
        foreach (var lot in CrystalShopCatalogue.Listings()) Rules.Add(lot);
        Rules.PetButtons.AddRange(CrystalShopCatalogue.Rings());
        bntGoldPurchaseConfirmed?.onClick.AddListener(OnPurchaseButtonClicked);
        cancelButton?.onClick.AddListener(HideDialogs);
        _giveAnswer = GiveAnswer;
        _sayNotEnough = ShowNotEnough;
        _onAdReward = OnPlayerGetAdReward;
        _onPressed = OnSpendCristallsButtonPressed;
        _onRingShort = OnNotEnoughtCrystallsWhenBuying;
        RewardedAdButton.OnPlayerGetAdReward += _onAdReward;
        CrystalShopEvents.OnSpendCristallsButtonPressed += _onPressed;
        PetRingItemBuyPage.OnNotEnoughtCrystalls += _onRingShort;
    }

    protected override void OnDestroy()
    {
        if (_onAdReward is not null) RewardedAdButton.OnPlayerGetAdReward -= _onAdReward;
        if (_onPressed is not null) CrystalShopEvents.OnSpendCristallsButtonPressed -= _onPressed;
        if (_onRingShort is not null) PetRingItemBuyPage.OnNotEnoughtCrystalls -= _onRingShort;
        _answer.Kill();
        if (ReferenceEquals(Service<IAPShopUIManager>.Get(), this)) Service<IAPShopUIManager>.Set(null);
    }

    protected override void Start()
    {
        DebugConsole.Current.AddAction("Crystal shop", static () => Dornak.Platform.Ecs.EcsWorld.Default.Post(new OpenWindowComponent
            { type = WindowType.IAPShop, buttonType = WindowButtonType.Open, mode = WindowMode.Single }), WindowsDebugActions.Group);
        DebugConsole.Current.AddAction("Crystal shop item page", ShowFirstItemPage, WindowsDebugActions.Group);
        CrystalShopBadge.Show(Rules.AnyFreeLeft());
    }

    private static readonly bool[] WeekThenYear = [true, false];

    // The rows are made at the first opening, not while the scene that holds the window is still being made.
    private bool _rowsBuilt;

    private void BuildRows()
    {
        if (_rowsBuilt || list is null) return;
        _rowsBuilt = true;
        if (packRow is not null)
            foreach (var (product, crystals) in Packs)
            {
                var go = packRow.Instantiate(list.Transform);
                if (go.GetComponent<SampleIAPProductButton>() is { } b) b.SetProductID(product);
                if (go.GetComponent<GemsProductComponent>() is { } g)
                {
                    g.standardAmount = crystals;
                    if (g.amount is not null) g.amount.text = crystals.ToString(CultureInfo.InvariantCulture);
                    gems.Add(g);
                }
            }
        if (noAdsRow is not null)
            foreach (var isWeek in WeekThenYear)
                if (noAdsRow.Instantiate(list.Transform).GetComponent<NoAdsShopListing>() is { } n)
                {
                    n.Init(isWeek);
                    noAds.Add(n);
                }
        if (listingRow is null) return;
        foreach (var lot in Rules.GoldButtons) AddRow(lot, null);
        foreach (var pet in Rules.PetButtons) AddRow(null, pet);
        foreach (var lot in Rules.FreeButtons) AddRow(lot, null);
        if (adIapRow is not null) adIapRow.Instantiate(list.Transform);
    }

    /// <summary>The timed ad-or-purchase listing, last in the list.</summary>
    [Authored] public Template? adIapRow;
    /// <summary>The no-ads products, after the crystal packs (one row each, week then year).</summary>
    [Authored] public Template? noAdsRow;
    public readonly List<NoAdsShopListing> noAds = new();

    private void AddRow(SpendCrystallsButton? lot, BuyPetButton? pet)
    {
        var row = listingRow!.Instantiate<ShopListingRow>(list!.Transform);
        if (row is null) return;
        row.Bind(lot, pet);
        rows.Add((row, lot, pet));
    }

    /// <summary>Opens the shop; callers may then scroll it with <see cref="set"/>.</summary>
    public void OpenIAPShopWindow() => Dornak.Platform.Ecs.EcsWorld.Default.Post(new OpenWindowComponent
        { type = WindowType.IAPShop, buttonType = WindowButtonType.Open, mode = WindowMode.Single });

    /// <summary>Closes the shop.</summary>
    public void CloseIAPShopWindow() => Dornak.Platform.Ecs.EcsWorld.Default.Post(new OpenWindowComponent
        { type = WindowType.IAPShop, buttonType = WindowButtonType.Close, mode = WindowMode.Single });

    /// <summary>
    /// Sets the list's vertical position (1 the top). Asked for before the shop has opened, it is kept and applied
    /// once the rows are there, so a caller's position is not lost to the opening.
    /// </summary>
    public void set(float value)
    {
        if (!IsVisible) _pendingScroll = value;
        if (scrollRect is not null) scrollRect.verticalNormalizedPosition = value;
    }

    public override void Open()
    {
        if (!isInited)
        {
            isInited = true;
            Rules.Refreshing(FloatExtension.UtcNowSeconds());
        }
        BuildRows();
        base.Open();
        var random = Engine.Current.Random;
        foreach (var lot in Rules.GoldButtons) lot.Restore(random);
        foreach (var lot in Rules.FreeButtons) lot.Restore(random);
        foreach (var pet in Rules.PetButtons) pet.Restore(random);
        HideDialogs();
        RefreshView();
        UpdatePromotion();
        foreach (var n in noAds) n.SetShown(true);
        if (!float.IsNaN(_pendingScroll) && scrollRect is not null) scrollRect.verticalNormalizedPosition = _pendingScroll;
        _pendingScroll = float.NaN;
    }

    public override void Close()
    {
        HideDialogs();
        foreach (var n in noAds) n.SetShown(false);
        base.Close();
    }

    protected override void Update()
    {
        if (!isInited) return;
        if (Rules.Refreshing(FloatExtension.UtcNowSeconds()))
        {
            CrystalShopBadge.Show(Rules.AnyFreeLeft());
            if (IsVisible) RefreshView();
        }
        if (!IsVisible) return;
        if (Time.FrameCount % 30 == 0) WriteTimers();
        if (Time.FrameCount % 60 == 0) UpdatePromotion();
    }

    private long _timersWrittenAt = -1;

    // The timers change once a second: their text is made only then.
    private void WriteTimers()
    {
        if (timersText is null) return;
        var now = FloatExtension.UtcNowSeconds();
        if (now == _timersWrittenAt) return;
        _timersWrittenAt = now;
        timersText.text = Rules.TimeLeft(Rules.itemsLastRefresh, Rules.itemsFrequency, now) + "  " + Rules.TimeLeft(Rules.resLastRefresh, Rules.resFrequency, now);
    }

    public override void RefreshView()
    {
        foreach (var (row, lot, pet) in rows)
        {
            if (lot is not null) row.Show(lot, Wallet);
            else if (pet is not null) row.Show(pet);
        }
    }

    /// <summary>The running promotion's countdown, style and the packs' promoted amounts, or the plain shop.</summary>
    public void UpdatePromotion()
    {
        var promotions = Service<PromotionBehaviour>.Get();
        PromotionBehaviour.Promotion? best = null;
        var running = promotions is not null && promotions.HasActivePromotion(out best) && best is not null;
        standardText?.GameObject.SetActive(!running);
        promotionPanel?.GameObject.SetActive(running);
        if (running)
        {
            var left = PromotionBehaviour.CountdownText(best!.TimeLeft(Engine.Current.Clock.UtcNow));
            if (promotionCountdown is not null) promotionCountdown.text = left;
            if (promotionStyle is not null)
            {
                promotionStyle.DeclareVariable("offer_timer", left);
                var style = string.IsNullOrEmpty(best.style) ? "Default" : best.style;
                if (promotionStyle.CurrentStyle != style) promotionStyle.ApplyStyle(style);
            }
            foreach (var g in gems) g.EnableNewAmount(best.multiplier);
        }
        else
            foreach (var g in gems) g.DisableNewAmount();
    }

    /// <summary>The promotion style the banner shows, or null while no promotion runs.</summary>
    public string? PromotionStyleShown => promotionPanel is { } p && p.GameObject.ActiveSelf ? promotionStyle?.CurrentStyle : null;

    /// <summary>
    /// A press of a crystal, free or ad listing. A sold-out listing is refused; a free listing is taken at once; the
    /// ad listing asks for its ad and closes the shop; an equipment listing shows its item page; a resource listing
    /// is answered a moment later with the dialog or the not-enough note.
    /// </summary>
    public void OnSpendCristallsButtonPressed(SpendCrystallsButton x)
    {
        if (Wallet is not { } wallet || x.SoldOut) return;
        HideDialogs();
        lastPressedGoldButton = x;
        var outcome = Rules.Press(x, wallet, Inventory);
        switch (outcome)
        {
            case ListingOutcome.AdRequested:
                Service<RewardedAdButton>.Get()?.ShowRewardedAds(AdsOffer.AdsCrystalLot);
                CloseIAPShopWindow();
                break;
            case ListingOutcome.Bought:
                var left = Rules.AnyFreeLeft();
                CrystalShopBadge.Show(left);
                if (left) PushNotificationSystem.ScheduledPushComponent(StoreNotification, (int)Rules.freeFrequency);
                RefreshView();
                break;
            case ListingOutcome.ShowItemPage:
                Service<ItemGemBuyPage>.Get()?.OpenBuyGem(x, ResourceType.Crystal, x.CurrentCost);
                break;
            case ListingOutcome.AskConfirmation:
            case ListingOutcome.NotEnoughCrystals:
                AnswerLater(x, affordable: outcome == ListingOutcome.AskConfirmation);
                break;
        }
    }

    /// <summary>The page of the strongest equipment listing, as its press shows it (the shop's stock made first when it is not yet).</summary>
    private void ShowFirstItemPage()
    {
        if (!isInited)
        {
            isInited = true;
            Rules.Refreshing(FloatExtension.UtcNowSeconds());
        }
        SpendCrystallsButton? strongest = null;
        foreach (var lot in Rules.GoldButtons)
            if (lot.isEquip && (strongest is null || lot.rarity > strongest.rarity)) strongest = lot;
        if (strongest is null) return;
        strongest.Restore(Engine.Current.Random);
        Service<ItemGemBuyPage>.Get()?.OpenBuyGem(strongest, ResourceType.Crystal, strongest.CurrentCost);
    }

    /// <summary>A ring listing's press: the ring shop's page sells it, priced by the listing.</summary>
    public void OpenRingPage(BuyPetButton pet, PetRingShopItemView view)
    {
        if (pet.SoldOut) return;
        HideDialogs();
        _answer.Kill();
        pet.OpenItemPage(view);
    }

    /// <summary>The item page's buy: the same test of the crystals as a resource press, for the page's listing.</summary>
    public void OnPurchaseItemButtonClicked(SpendCrystallsButton listing)
    {
        if (Wallet is not { } wallet) return;
        var outcome = Rules.PressItemPage(listing, wallet);
        if (outcome == ListingOutcome.SoldOut) return;
        lastPressedGoldButton = listing;
        AnswerLater(listing, affordable: outcome == ListingOutcome.AskConfirmation);
    }

    // The answer is decided at the press and shown a moment later; a newer press replaces an answer not yet shown.
    private void AnswerLater(SpendCrystallsButton listing, bool affordable)
    {
        _answerLot = listing;
        _answerAffordable = affordable;
        _answer.Kill();
        _answer = Tweens.DelayedCall(AnswerDelay, _giveAnswer!, ignoreTimeScale: true);
    }

    private void GiveAnswer()
    {
        var lot = _answerLot;
        _answerLot = null;
        if (lot is null || !IsVisible) return;
        if (_answerAffordable) Ask(lot);
        else ShowNotEnough();
    }

    /// <summary>The ring page found the crystals short: the shop says so a moment later.</summary>
    public void OnNotEnoughtCrystallsWhenBuying() => Tweens.DelayedCall(AnswerDelay, _sayNotEnough!, ignoreTimeScale: true);

    private string RowIcon(SpendCrystallsButton lot) =>
        lot.isEquip ? lot.item?.icon ?? "" : Wallet?.GetIcon(lot.rewardRes) ?? "";

    private void Ask(SpendCrystallsButton lot)
    {
        _pendingLot = lot;
        _pendingOffer = ShownOffer.Of(lot);
        if (confirmIcon is not null) confirmIcon.sprite = RowIcon(lot);
        if (confirmText is not null) confirmText.text = ShopListingRow.CrystalSprite + lot.CurrentCost.Format();
        confirmPanel?.GameObject.SetActive(true);
    }

    /// <summary>
    /// The dialog's confirm: it acts on the listing the dialog was shown for, and the rules test stock and crystals
    /// again. A bought equipment listing closes the shop, so its item shows in the new-item window.
    /// </summary>
    public void OnPurchaseButtonClicked()
    {
        var lot = _pendingLot;
        var shown = _pendingOffer;
        HideDialogs();
        if (Wallet is not { } wallet || lot is null) return;
        switch (Rules.Confirm(lot, wallet, Inventory, shown))
        {
            case ListingOutcome.NotEnoughCrystals:
                ShowNotEnough();
                break;
            // Refreshed while the dialog was up: a resource listing is asked again at its new price; a new item
            // is not the one its page showed, so the player chooses again from the list.
            case ListingOutcome.OfferChanged when !lot.isEquip && !lot.SoldOut:
                Ask(lot);
                break;
            case ListingOutcome.Bought when lot.isEquip:
                CloseIAPShopWindow();
                break;
        }
        RefreshView();
    }

    private void OnPlayerGetAdReward(ResourceType type, float amount)
    {
        if (Wallet is { } wallet && Rules.OnPlayerGetAdReward(type, wallet) && IsVisible) RefreshView();
    }

    private void ShowNotEnough()
    {
        if (!IsVisible) return;
        notEnoughPanel?.GameObject.SetActive(true);
        // The crystal packs are at the top of the list.
        if (scrollRect is not null) scrollRect.verticalNormalizedPosition = 1f;
    }

    private void HideDialogs()
    {
        _pendingLot = null;
        confirmPanel?.GameObject.SetActive(false);
        notEnoughPanel?.GameObject.SetActive(false);
    }
}
