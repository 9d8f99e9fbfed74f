using Dornak.Features.Analytics;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Loot;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Features.Utils.Balance;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Cinema;

/// <summary>
/// Re-draws one owned item for ad coins: a normal reroll draws a new type and element class, a VIP reroll only a
/// new element class. The list holds the items above common of no class or an element class, best first.
/// </summary>
public class CinemaRerollItemWindow : AWindow
{
    public const string VipSlot = "VIP Reroll";
    public const string NormalSlot = "Reroll";

    [Authored] public string vipStr = "";
    [Authored] public string nonVipStr = "";
    [Authored] public Template? itemViewTemplate;
    [Authored] public RerollSlot? rerollSlot;
    [Authored] public RectTransform? itemsContainer;
    [Authored] public Button? reroll;
    [Authored] public Text? cost;
    [Authored] public Text? notif;
    /// <summary>Says why the list is empty when no item can be rerolled.</summary>
    [Authored] public GameObject? empty;
    public Player? player;
    public readonly List<ItemView> itemViews = new();
    public bool isVip;

    private readonly List<ItemView> _spare = new();
    private Action<ItemView>? _select;

    public static CinemaRerollItemWindow? Current => Service<CinemaRerollItemWindow>.Get() is { IsAlive: true } w ? w : null;

    public override void OnCreate()
    {
        base.OnCreate();
        Service<CinemaRerollItemWindow>.Set(this);
        _select = Select;
        reroll?.onClick.AddListener(Reroll);
    }

    protected override void Start() => player = Service<Player>.Get();

    public override void RefreshView() { }

    public void Open(bool vip)
    {
        Clear();
        isVip = vip;
        Open();
        rerollSlot?.Hide();
        if (cost is not null) cost.text = "";
        if (notif is not null) notif.text = Qor.Foundation.Scripts.Styles.LocalizeTextStyle.GetLocalizedString(vip ? vipStr : nonVipStr);
        if (reroll is not null) reroll.interactable = false;
        CreateViews();
    }

    /// <summary>Whether an item can be rerolled: above common, and of no class or an element class.</summary>
    public static bool Eligible(EquipableItem item) =>
        item.rarity >= Rarity.Uncommon && item.itemClassType <= ItemClassType.Electro;

    public void Clear()
    {
        foreach (var view in itemViews) DestroyView(view, remove: false);
        itemViews.Clear();
    }

    public void CreateViews()
    {
        if (Inventory() is not { } inventory) return;
        foreach (var item in inventory.eItems)
            if (Eligible(item)) CreateItemView(item);
        Sort();
        empty?.SetActive(itemViews.Count == 0);
    }

    public void CreateItemView(EquipableItem item)
    {
        ItemView view;
        if (_spare.Count > 0)
        {
            view = _spare[^1];
            _spare.RemoveAt(_spare.Count - 1);
            view.GameObject.SetActive(true);
        }
        else if (itemViewTemplate is not null && itemsContainer is not null)
            view = itemViewTemplate.Instantiate(itemsContainer.Transform).GetComponent<ItemView>()
                ?? throw new InvalidOperationException($"The reroll card template '{itemViewTemplate.Name}' has no ItemView");
        else return;
        view.Init(item, _select!);
        itemViews.Add(view);
    }

    public void DestroyView(ItemView view, bool remove = true)
    {
        if (remove) itemViews.Remove(view);
        view.GameObject.SetActive(false);
        view.Transform.SetAsLastSibling();
        _spare.Add(view);
    }

    /// <summary>Best rarity first, then item type, then class; the order of equal items is kept.</summary>
    public void Sort()
    {
        var sorted = itemViews.OrderByDescending(static v => v.item!.rarity)
            .ThenBy(static v => ((EquipableItem)v.item!).itemType)
            .ThenBy(static v => ((EquipableItem)v.item!).itemClassType).ToList();
        itemViews.Clear();
        itemViews.AddRange(sorted);
        for (var i = 0; i < itemViews.Count; i++) itemViews[i].Transform.SetSiblingIndex(i);
    }

    /// <summary>A card's item goes into the slot with its price; the slot's own item pressed again leaves it.</summary>
    public void Select(ItemView view)
    {
        if (rerollSlot is null || view.item is not EquipableItem item) return;
        if (!ReferenceEquals(rerollSlot.Item, item)) rerollSlot.Show(item, _select!);
        else if (rerollSlot.selected)
        {
            rerollSlot.Hide();
            if (cost is not null) cost.text = "";
        }
        UpdatePrice();
    }

    private void UpdatePrice()
    {
        var wallet = Wallet();
        if (rerollSlot is { selected: true, Item: { } item } && cost is not null)
        {
            var price = CinemaBalance.GetRerollCost(item.rarity, isVip);
            cost.text = wallet is not null ? price.ToColoredCost(wallet, false, false) : price.ToStringCost(false);
        }
        if (reroll is not null)
            reroll.interactable = rerollSlot is { selected: true, Item: { } chosen } && wallet is not null
                && wallet >= CinemaBalance.GetRerollCost(chosen.rarity, isVip);
    }

    /// <summary>
    /// Pays and re-draws the slot's item. The wallet is asked again at the press (it may have fallen since the pick),
    /// and the item is saved with the payment, so a paid reroll is never lost.
    /// </summary>
    public void Reroll()
    {
        if (rerollSlot is not { selected: true, Item: { } item } || Inventory() is not { } inventory) return;
        var wallet = Wallet();
        var price = CinemaBalance.GetRerollCost(item.rarity, isVip);
        if (wallet is null || !(wallet >= price))
        {
            UpdatePrice();
            return;
        }
        wallet.Sub(price, "Reroll");
        if (itemViews.Find(v => ReferenceEquals(v.item, item)) is { } card) DestroyView(card);

        var wasEquipped = item.isEquiped;
        var oldType = item.itemType;
        // Its stats leave the hero with it and come back as the new ones.
        if (wasEquipped) inventory.Unequip(item);
        var random = Engine.Current.Random;
        if (isVip)
        {
            var old = item.itemClassType;
            do item.itemClassType = (ItemClassType)random.Range(1, 4);
            while (item.itemClassType == old);
        }
        else
        {
            var t = random.Range(0, 6);
            item.itemType = (ItemType)t;
            item.configType = (ItemConfigType)t;
            item.itemClassType = (ItemClassType)random.Range(1, 4);
        }
        item.Init(inventory.Config, 0);
        item.UpdateValue();
        // A new type belongs in another slot: the item stays off; a new class only goes back on.
        if (wasEquipped && item.itemType == oldType) inventory.Equip(item, false);
        inventory.Save();

        rerollSlot.Hide();
        LootChain.ShowItem(Service<NewItem>.Get(), item);
        CreateItemView(item);
        if (cost is not null) cost.text = "";
        if (reroll is not null) reroll.interactable = false;
        VardelosAnalytics.Report("AdsShop", new Dictionary<string, object?> { ["AdsSlot"] = isVip ? VipSlot : NormalSlot });
    }

    private Inventory? Inventory() => LootRules.InventoryOf(player ??= Service<Player>.Get());

    private ResourcesData? Wallet() => ResourcesData.Of(player ??= Service<Player>.Get()) ?? ResourcesData.Current;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Service<CinemaRerollItemWindow>.Get(), this)) Service<CinemaRerollItemWindow>.Set(null);
    }
}

/// <summary>The slot of the reroll window: the chosen item, or nothing.</summary>
public class RerollSlot : Behaviour
{
    [Authored] public ItemView? itemView;
    public bool selected;

    public EquipableItem? Item => selected ? itemView?.item as EquipableItem : null;

    public void Show(EquipableItem item, Action<ItemView> onClick)
    {
        if (itemView is null) return;
        itemView.GameObject.SetActive(true);
        itemView.Init(item, onClick);
        selected = true;
    }

    public void Hide()
    {
        if (itemView is not null)
        {
            itemView.GameObject.SetActive(false);
            itemView.item = null;
        }
        selected = false;
    }
}
