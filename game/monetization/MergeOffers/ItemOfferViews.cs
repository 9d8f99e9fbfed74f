/*
 * Draws one merge offer in its window and passes the purchase on to EquipOfferManager. A caller
 * runs ItemOfferWindow.InitView and then Open; InitView hands the offer to
 * EquipItemOffer_UIItem.Init, which takes a pooled LineItemOffer per rung, paints it with the
 * OfferPicture of that rung's rarity and sets up the way to pay. An offer with a product id uses
 * the store button, which may have to wait for SampleIAPManager to initialise; the others use the
 * crystal button. Close gives the lines back to the pool and drops the offer, so each opening
 * needs a fresh InitView.
 */
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Loot;
using Dornak.Features.Pools;
using Dornak.Features.Services;
using Dornak.Features.Store;
using Dornak.Features.UI;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.MergeOffers;

/// <summary>How an offer's piece is drawn at one rarity: its icon, the background sprite and the background colour.</summary>
public readonly record struct OfferPicture(string Icon, string Background, Color Tint)
{
    /// <summary>
    /// Equipment and mercenary rings: the default border tinted with the rarity's colour; hero rings: the rarity's
    /// ring border on white.
    /// </summary>
    public static OfferPicture Of(ItemOffer offer, int rarity, ItemConfig? config, UiData? uiData)
    {
        // Without UiData the rarity record is the default one, so the ring border read from it
        // below falls back to an empty name, which Paint takes as no change of sprite.
        var data = uiData?.GetRarity((Rarity)rarity) ?? default;
        var border = uiData?.defaultRarityBorder ?? "";
        if (!offer.isPetRing) return new OfferPicture(ItemIcon(offer, config), border, data.color);
        // Ring icons are keyed by pet class together with the hero flag; a pair with no entry gets
        // the default ring icon, and no config at all gives an empty name.
        var icon = config is null ? "" : config.petRingIcons.TryGetValue(new RingKey(offer.petClassType, offer.isHero), out var ring) ? ring.icon : config.ringDefaultIcon;
        return offer.isHero ? new OfferPicture(icon, data.mercBorderSprite ?? "", Color.White) : new OfferPicture(icon, border, data.color);
    }

    private static string ItemIcon(ItemOffer offer, ItemConfig? config)
    {
        // The cast carries the number of the ItemType over to ItemConfigType, so the two
        // enumerations must keep matching numbers for the kinds on offer.
        if (config is null || !config.itemData.TryGetValue((ItemConfigType)offer.itemType, out var item)) return "";
        return item.icons.TryGetValue(offer.itemClassType, out var icon) ? icon : "";
    }
}

/// <summary>One rung of the merge ladder: three pieces of a rarity on a normal line, the merged piece on the final line.</summary>
public sealed class LineItemOffer : APoolable
{
    [Authored] public List<LootableView> items = new();
    [Authored] public List<GameObject> otherImage = new();
    [Authored] public GameObject? oulineReward;
    [Authored] public GameObject? glow;
    [Authored] public GameObject? txtReward;
    [Authored] public StyleContext? style;

    public bool IsFinal { get; private set; }

    public override void OnGet()
    {
        base.OnGet();
        style?.ApplyStyle("Default");
    }

    /// <summary>
    /// Sets again whatever OnFinalLine changes, because a pooled line may have been the final one
    /// last time, with its first two pieces hidden and its glow and reward text on.
    /// </summary>
    public void Init(OfferPicture picture, bool isFirstLine)
    {
        IsFinal = false;
        glow?.SetActive(false);
        txtReward?.SetActive(false);
        foreach (var o in otherImage) o.SetActive(true);
        foreach (var view in items)
        {
            view.GameObject.SetActive(true);
            Paint(view, picture);
        }
        oulineReward?.SetActive(isFirstLine);
    }

    public void OnFinalLine(OfferPicture picture)
    {
        IsFinal = true;
        foreach (var o in otherImage) o.SetActive(false);
        // With three pieces, indexes 0 and 1 are hidden and only index 2 stays, painted as the
        // merged piece.
        for (var i = 0; i < items.Count; i++) items[i].GameObject.SetActive(i >= 2);
        if (items.Count > 2) Paint(items[2], picture);
        oulineReward?.SetActive(false);
        glow?.SetActive(true);
        txtReward?.SetActive(true);
    }

    public static void Paint(LootableView view, OfferPicture picture)
    {
        if (view.icon is not null) view.icon.sprite = picture.Icon;
        if (view.background is not null)
        {
            view.background.Enabled = true;
            // An empty border name leaves the sprite the view already has, while the tint is
            // written regardless.
            if (picture.Background.Length > 0) view.background.sprite = picture.Background;
            view.background.color = picture.Tint;
        }
        if (view.name is not null) view.name.text = "";
    }
}

/// <summary>
/// The merge-offer window's content: the ladder from the offer's lower to its upper rarity, the reward, the upgrade
/// resources and either the crystal button or the store's button.
/// </summary>
public sealed class EquipItemOffer_UIItem : Behaviour
{
    [Authored] public RectTransform? parentLines;
    [Authored] public LineItemOffer? lineTemplate;
    [Authored] public RectTransform? lastLine;
    [Authored] public LootableView? rewardItem;
    [Authored] public Text? costTxt;
    [Authored] public Text? rewardResTxt;
    [Authored] public Button? btnBuy;
    [Authored] public SampleIAPProductButton? sampleIAPProductButton;

    public Pool<LineItemOffer>? poolLines;
    public ItemOffer? itemOffer;
    public readonly List<LineItemOffer> lines = new();
    public ItemConfig? itemConfig;
    public UiData? uiData;
    /// <summary>
    /// True while _onIap is attached to the store manager's event, which keeps it from being
    /// attached twice.
    /// </summary>
    public bool isSubscribedOnIap;
    public string productId = "";

    private Action? _onIap, _buy, _storePressed;

    protected override void Awake()
    {
        if (lineTemplate is not null) poolLines = new Pool<LineItemOffer>(lineTemplate);
        _buy = BuyWithCrystals;
        _storePressed = RememberStorePress;
        btnBuy?.onClick.AddListener(_buy);
        if (sampleIAPProductButton is not null) sampleIAPProductButton.Pressed += _storePressed;
    }

    /// <summary>
    /// OnInitializationComplete belongs to the type, not to an instance, so a handler left on it
    /// would keep this object reachable and could run after its destruction.
    /// </summary>
    protected override void OnDestroy()
    {
        if (isSubscribedOnIap && _onIap is not null) SampleIAPManager.OnInitializationComplete -= _onIap;
        isSubscribedOnIap = false;
        if (sampleIAPProductButton is not null && _storePressed is not null) sampleIAPProductButton.Pressed -= _storePressed;
    }

    public void Init(ItemOffer offer)
    {
        itemConfig ??= Service<Inventory>.Get()?.itemConfig ?? ItemConfig.Current;
        uiData ??= Service<UiData>.Get();
        // Comes before the assignment below, since Clear also sets itemOffer to null.
        Clear();
        itemOffer = offer;
        var from = offer.From;
        var to = offer.To;
        if (poolLines is not null && parentLines is not null)
        {
            // For an offer [2, 4] the loop adds lines for rarities 2 and 3, the first of them
            // outlined, and the final line shows 4. Each line is moved to the end of its siblings
            // as it is added, so their order follows the ladder whatever place a reused line held
            // before.
            for (var r = from; r < to; r++)
            {
                var line = poolLines.Get(parentLines.Transform);
                line.Init(OfferPicture.Of(offer, r, itemConfig, uiData), r == from);
                lines.Add(line);
                line.Transform.SetAsLastSibling();
            }
            var final = poolLines.Get(parentLines.Transform);
            final.OnFinalLine(OfferPicture.Of(offer, to, itemConfig, uiData));
            lines.Add(final);
            final.Transform.SetAsLastSibling();
            lastLine?.Transform.SetAsLastSibling();
        }
        if (rewardItem is not null) LineItemOffer.Paint(rewardItem, OfferPicture.Of(offer, to, itemConfig, uiData));
        if (rewardResTxt is not null) rewardResTxt.text = ResourcesText(offer.resForUpgrade);
        if (offer.IsStorePriced)
        {
            OnIAP(offer.productId);
            return;
        }
        productId = "";
        btnBuy?.GameObject.SetActive(true);
        sampleIAPProductButton?.GameObject.SetActive(false);
        if (costTxt is not null) costTxt.text = offer.cost.ToString();
        RefreshBuyButton();
    }

    /// <summary>The crystal button is pressable exactly while the crystals held cover the offer's price.</summary>
    public void RefreshBuyButton()
    {
        if (btnBuy is null || itemOffer is null) return;
        // No wallet means the button is off; holding exactly the price is enough.
        btnBuy.interactable = ResourcesData.Current is { } wallet && wallet[ResourceType.Crystal] >= itemOffer.CrystalPrice;
    }

    /// <summary>Per resource its sprite tag, its compact amount and a blank, a line each.</summary>
    public static string ResourcesText(Cost cost)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var (type, amount) in cost.resources)
            sb.Append(CostExtensions.SpriteTag(type)).Append(amount.Format()).Append(' ').Append('\n');
        return sb.ToString();
    }

    /// <summary>
    /// Shows the store button at once if the store is ready, otherwise when its initialisation
    /// completes. The waiting handler reads productId when it runs, so a second store offer opened
    /// in the meantime only replaces the id.
    /// </summary>
    public void OnIAP(string id)
    {
        productId = id;
        if (SampleIAPManager.IsInitialized) { InitIapButton(); return; }
        if (isSubscribedOnIap) return;
        _onIap ??= () =>
        {
            SampleIAPManager.OnInitializationComplete -= _onIap;
            isSubscribedOnIap = false;
            InitIapButton();
        };
        SampleIAPManager.OnInitializationComplete += _onIap;
        isSubscribedOnIap = true;
    }

    /// <summary>
    /// The reverse of what Init does for a crystal offer: the same two buttons serve both kinds, so
    /// each path has to hide the other's.
    /// </summary>
    public void InitIapButton()
    {
        btnBuy?.GameObject.SetActive(false);
        if (sampleIAPProductButton is null) return;
        sampleIAPProductButton.GameObject.SetActive(true);
        sampleIAPProductButton.SetProductID(productId);
        sampleIAPProductButton.UpdateText();
    }

    /// <summary>
    /// Emptying the list after the reclaim keeps a second call, such as Init after Close, from
    /// handing the same line back twice.
    /// </summary>
    public void Clear()
    {
        if (poolLines is not null) foreach (var line in lines) poolLines.Reclaim(line);
        lines.Clear();
        itemOffer = null;
    }

    private void BuyWithCrystals()
    {
        // Asked again at the press: crystals spent while the window stood open buy nothing.
        if (itemOffer is not { } offer || EquipOfferManager.Current is not { } manager) return;
        if (!manager.BuyWithCrystals(offer)) RefreshBuyButton();
    }

    /// <summary>
    /// Tells the manager which offer the press was for, as the product id alone can't: it holds
    /// only the lower rarity, and for rings the hero flag, so two item offers of different types
    /// that start at rare share one id.
    /// </summary>
    private void RememberStorePress()
    {
        if (itemOffer is { } offer && offer.productId == productId) EquipOfferManager.Current?.RememberStorePurchase(offer);
    }
}

/// <summary>The merge-offer window: one offer at a time, filled before each opening and emptied by each closing.</summary>
public sealed class ItemOfferWindow : Windows.AWindow
{
    [Authored] public EquipItemOffer_UIItem? item;

    public ItemOffer? itemOffer;
    public EquipOfferManager? equipOfferManager;
    /// <summary>
    /// Set by Open and cleared by Close; callers read it to swap the offer in an open window
    /// without opening it again.
    /// </summary>
    public bool isShowed;

    public override void OnCreate()
    {
        base.OnCreate();
        Service<ItemOfferWindow>.Set(this);
    }

    protected override void Start() => equipOfferManager = EquipOfferManager.Current;

    protected override void OnDestroy()
    {
        // Checks that this window is still the registered one, so that destroying an old window
        // doesn't unregister its successor.
        if (ReferenceEquals(Service<ItemOfferWindow>.Get(), this)) Service<ItemOfferWindow>.Set(null);
    }

    public void InitView(ItemOffer offer)
    {
        itemOffer = offer;
        item?.Init(offer);
    }

    public override void Open()
    {
        isShowed = true;
        base.Open();
    }

    /// <summary>
    /// Clears the content before the base class closes; until the next InitView a press on the
    /// crystal button does nothing, as the item's offer is null.
    /// </summary>
    public override void Close()
    {
        item?.Clear();
        itemOffer = null;
        isShowed = false;
        base.Close();
    }

    public override void RefreshView() { }
}
