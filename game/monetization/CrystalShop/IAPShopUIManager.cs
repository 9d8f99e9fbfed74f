using System.Globalization;
using Dornak.Features.Ads;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.Store;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;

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

    public CrystalShopRules Rules { get; private set; } = null!;
    public readonly List<GemsProductComponent> gems = new();
    public readonly List<(ShopListingRow Row, SpendCrystallsButton? Lot, BuyPetButton? Pet)> rows = new();

    public bool isInited;
    private SpendCrystallsButton? _pendingLot;
    private BuyPetButton? _pendingPet;
    private Action<ResourceType, float>? _onAdReward;
    private Player? _player;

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
        _onAdReward = OnPlayerGetAdReward;
        RewardedAdButton.OnPlayerGetAdReward += _onAdReward;
    }

    protected override void OnDestroy()
    {
        if (_onAdReward is not null) RewardedAdButton.OnPlayerGetAdReward -= _onAdReward;
        if (ReferenceEquals(Service<IAPShopUIManager>.Get(), this)) Service<IAPShopUIManager>.Set(null);
    }

    protected override void Start()
    {
        DebugConsole.Current.AddAction("Crystal shop", static () => Dornak.Platform.Ecs.EcsWorld.Default.Post(new OpenWindowComponent
            { type = WindowType.IAPShop, buttonType = WindowButtonType.Open, mode = WindowMode.Single }), WindowsDebugActions.Group);
    }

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
        if (listingRow is null) return;
        foreach (var lot in Rules.GoldButtons) AddRow(lot, null);
        foreach (var pet in Rules.PetButtons) AddRow(null, pet);
        foreach (var lot in Rules.FreeButtons) AddRow(lot, null);
    }

    private void AddRow(SpendCrystallsButton? lot, BuyPetButton? pet)
    {
        var row = listingRow!.Instantiate<ShopListingRow>(list!.Transform);
        if (row is null) return;
        row.button?.onClick.AddListener(() => OnRowPressed(lot, pet));
        rows.Add((row, lot, pet));
    }

    public void OpenIAPShopWindow() => Dornak.Platform.Ecs.EcsWorld.Default.Post(new OpenWindowComponent
        { type = WindowType.IAPShop, buttonType = WindowButtonType.Open, mode = WindowMode.Single });

    /// <summary>Sets the list's vertical position (1 the top).</summary>
    public void set(float value)
    {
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
    }

    public override void Close()
    {
        HideDialogs();
        base.Close();
    }

    protected override void Update()
    {
        if (!isInited) return;
        if (Rules.Refreshing(FloatExtension.UtcNowSeconds()) && IsVisible) RefreshView();
        if (!IsVisible) return;
        if (Time.FrameCount % 30 == 0) WriteTimers();
        if (Time.FrameCount % 60 == 0) UpdatePromotion();
    }

    private void WriteTimers()
    {
        if (timersText is null) return;
        var now = FloatExtension.UtcNowSeconds();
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

    /// <summary>The running promotion's countdown and the packs' promoted amounts, or the plain shop.</summary>
    public void UpdatePromotion()
    {
        var promotions = Service<PromotionBehaviour>.Get();
        PromotionBehaviour.Promotion? best = null;
        var running = promotions is not null && promotions.HasActivePromotion(out best) && best is not null;
        standardText?.GameObject.SetActive(!running);
        promotionPanel?.GameObject.SetActive(running);
        if (running)
        {
            if (promotionCountdown is not null) promotionCountdown.text = PromotionBehaviour.CountdownText(best!.TimeLeft(Engine.Current.Clock.UtcNow));
            foreach (var g in gems) g.EnableNewAmount(best!.multiplier);
        }
        else
            foreach (var g in gems) g.DisableNewAmount();
    }

    /// <summary>A press of a listing row.</summary>
    public void OnRowPressed(SpendCrystallsButton? lot, BuyPetButton? pet)
    {
        if (Wallet is not { } wallet) return;
        HideDialogs();
        if (pet is not null)
        {
            if (pet.SoldOut) return;
            if (pet.currentCost > wallet[ResourceType.Crystal]) { ShowNotEnough(); return; }
            Ask(null, pet, pet.item?.icon ?? "", pet.currentCost);
            return;
        }
        if (lot is null) return;
        switch (Rules.Press(lot, wallet, Inventory))
        {
            case ListingOutcome.AskConfirmation:
            case ListingOutcome.ShowItemPage when Rules.PressItemPage(lot, wallet) == ListingOutcome.AskConfirmation:
                Ask(lot, null, RowIcon(lot), lot.CurrentCost);
                break;
            case ListingOutcome.ShowItemPage:
            case ListingOutcome.NotEnoughCrystals:
                ShowNotEnough();
                break;
            case ListingOutcome.AdRequested:
                Service<RewardedAdButton>.Get()?.ShowRewardedAds(AdsOffer.AdsCrystalLot);
                CloseSelf();
                break;
            case ListingOutcome.Bought:
                RefreshView();
                break;
        }
    }

    private string RowIcon(SpendCrystallsButton lot) =>
        lot.isEquip ? lot.item?.icon ?? "" : Wallet?.GetIcon(lot.rewardRes) ?? "";

    private void Ask(SpendCrystallsButton? lot, BuyPetButton? pet, string icon, float price)
    {
        _pendingLot = lot;
        _pendingPet = pet;
        if (confirmIcon is not null) confirmIcon.sprite = icon;
        if (confirmText is not null) confirmText.text = "<sprite=\"Crystal\" index=0>" + price.Format();
        confirmPanel?.GameObject.SetActive(true);
    }

    /// <summary>The dialog's confirm: it acts on the listing the dialog was shown for, and the rules test stock and crystals again.</summary>
    public void OnPurchaseButtonClicked()
    {
        var lot = _pendingLot;
        var pet = _pendingPet;
        HideDialogs();
        if (Wallet is not { } wallet) return;
        if (pet is not null)
        {
            if (!pet.Buy(wallet, Inventory)) ShowNotEnough();
        }
        else if (lot is not null && Rules.Confirm(lot, wallet, Inventory) == ListingOutcome.NotEnoughCrystals) ShowNotEnough();
        RefreshView();
    }

    private void OnPlayerGetAdReward(ResourceType type, float amount)
    {
        if (Wallet is { } wallet && Rules.OnPlayerGetAdReward(type, wallet) && IsVisible) RefreshView();
    }

    private void ShowNotEnough()
    {
        notEnoughPanel?.GameObject.SetActive(true);
        // The crystal packs are at the top of the list.
        set(1f);
    }

    private void HideDialogs()
    {
        _pendingLot = null;
        _pendingPet = null;
        confirmPanel?.GameObject.SetActive(false);
        notEnoughPanel?.GameObject.SetActive(false);
    }

    private void CloseSelf() => Dornak.Platform.Ecs.EcsWorld.Default.Post(new OpenWindowComponent
        { type = WindowType.IAPShop, buttonType = WindowButtonType.Close, mode = WindowMode.Single });
}
