using System.Globalization;
using System.Numerics;
using System.Text;
using Qor.Foundation.Scripts.Styles;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Equipment.Scripts;

/// <summary>
/// The item page over the inventory: name, rarity, level, stats and, by kind, equip, unequip, upgrade (with its price)
/// and sell; a chest shows its opening time and a quest item how many of its kind the hero holds.
/// An action the wallet cannot pay says so and changes nothing.
/// </summary>
public class ItemPageView : Behaviour
{
    public EquipmentWindow? window;
    public ItemView? shown;
    public Text? title;
    public Text? info;
    public Text? message;
    public Button? equip;
    public Button? unequip;
    public Button? upgrade;
    public Button? sell;
    public Button? close;
    public Text? upgradeCaption;
    /// <summary>A chest's rewards and its open button.</summary>
    public Chests.Scripts.ChestItemPage? chestPart;

    public static ItemPageView Create(Transform parent, EquipmentWindow window, List<(Text, string)> captions)
    {
        var rt = UiFactory.Element(parent, "Item Page", new(1, 0.5f), new(1, 0.5f), new(1, 0.5f), new(-10, -30), new(250, 270));
        var back = rt.GameObject.AddComponent<Image>();
        back.sprite = "ui_panel";
        back.type = ImageType.Sliced;
        back.border = new Vector4(24, 24, 24, 24);
        back.pixelsPerUnitMultiplier = 3;
        back.color = new Color(0.1f, 0.13f, 0.19f, 0.98f);
        var page = rt.GameObject.AddComponent<ItemPageView>();
        page.window = window;
        page.title = UiFactory.Label(rt.Transform, "Item Name", "", 15, new Color(1f, 0.9f, 0.7f, 1f), TextAnchor.UpperCenter);
        page.title.GetComponent<RectTransform>()!.Stretch(10, 226, 10, 10);
        page.info = UiFactory.Label(rt.Transform, "Item Info", "", 11, Color.White, TextAnchor.UpperLeft);
        page.info.GetComponent<RectTransform>()!.Stretch(14, 100, 14, 40);
        page.message = UiFactory.Label(rt.Transform, "Message", "", 11, new Color(1f, 0.45f, 0.4f, 1f), TextAnchor.MiddleCenter);
        page.message.GetComponent<RectTransform>()!.Stretch(10, 80, 10, 172);
        var row = UiFactory.Element(rt.Transform, "Buttons", new(0, 0), new(1, 0), new(0.5f, 0), new(0, 40), new(-16, 36));
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 4;
        var green = new Color(0.3f, 0.6f, 0.35f, 1f);
        page.equip = UiFactory.Button(row.Transform, "Equip Button", "", new(70, 32), green, 12);
        page.unequip = UiFactory.Button(row.Transform, "Unequip Button", "", new(70, 32), new Color(0.45f, 0.45f, 0.5f, 1f), 12);
        page.upgrade = UiFactory.Button(row.Transform, "Upgrade Button", "", new(90, 32), new Color(0.85f, 0.6f, 0.25f, 1f), 10);
        page.upgradeCaption = page.upgrade.GetComponentInChildren<Text>(true);
        page.sell = UiFactory.Button(row.Transform, "Sell Button", "", new(60, 32), new Color(0.55f, 0.3f, 0.3f, 1f), 12);
        page.close = UiFactory.Button(rt.Transform, "Page Close", "", new(80, 24), new Color(0.2f, 0.27f, 0.38f, 1f), 11);
        var closeRt = page.close.GetComponent<RectTransform>()!;
        closeRt.anchorMin = closeRt.anchorMax = closeRt.pivot = new Vector2(0.5f, 0);
        closeRt.anchoredPosition = new Vector2(0, 8);
        foreach (var (b, key) in new[] { (page.equip, "equip"), (page.unequip, "unequip"), (page.sell, "sell"), (page.close, "close") })
            captions.Add((b.GetComponentInChildren<Text>(true)!, key));
        page.equip.onClick.AddListener(page.OnEquip);
        page.unequip.onClick.AddListener(page.OnUnequip);
        page.upgrade.onClick.AddListener(page.OnUpgrade);
        page.sell.onClick.AddListener(page.OnSell);
        page.close.onClick.AddListener(page.Hide);
        page.chestPart = Chests.Scripts.ChestItemPage.Build(rt.Transform, captions);
        rt.GameObject.SetActive(false);
        return page;
    }

    public bool IsShown => GameObject.ActiveSelf && shown is not null;

    private static ResourcesData? Wallet => ResourcesData.Current;

    public void Show(ItemView view)
    {
        shown = view;
        if (message is not null) message.text = "";
        GameObject.SetActive(true);
        Refresh();
    }

    public void Hide()
    {
        shown = null;
        chestPart?.Close();
        GameObject.SetActive(false);
    }

    /// <summary>Fills the page from the shown item and decides which buttons it has.</summary>
    public void Refresh()
    {
        var item = shown?.item;
        if (item is null) return;
        if (title is not null) title.text = ItemName(item);
        if (info is not null) info.text = Describe(item, shown!.questCount);
        var equipable = item is EquipableItem || item is OutfitRing || item is PetRing;
        // An input of a running merge stays as it is until the merge is collected.
        var locked = ItemLocks.IsLocked(item);
        if (locked && message is not null) message.text = LocalizeTextStyle.GetLocalizedString(ItemLocks.MessageKey);
        equip?.GameObject.SetActive(equipable && !locked && !item.isEquiped && window is not null && window.IsSlotAvailable(shown!));
        unequip?.GameObject.SetActive(equipable && !locked && item.isEquiped);
        var upgradable = (item is EquipableItem and not ConsumableEquipableItem and not Tool or OutfitRing) && !locked;
        upgrade?.GameObject.SetActive(upgradable);
        if (upgradable && upgradeCaption is not null)
            upgradeCaption.text = item.IsMaxLevel
                ? LocalizeTextStyle.GetLocalizedString("item_max")
                : LocalizeTextStyle.GetLocalizedString("upgrade") + " " + Price(item.cost);
        if (upgrade is not null) upgrade.interactable = upgradable && !item.IsMaxLevel;
        sell?.GameObject.SetActive(SellPrice(item).Count > 0 && !item.IsUsingInQuest && !locked);
        chestPart?.ShowInInventory(shown!);
    }

    /// <summary>What selling pays: the item's sell value, for the kinds that have one.</summary>
    public static Cost SellPrice(Item item) => item is Chest or QuestItem ? new Cost() : item.GetSellCost();

    public static string ItemName(Item item) =>
        (string.IsNullOrEmpty(item.name) ? LocalizeTextStyle.GetLocalizedString("slot_" + item.configType) : item.name);

    /// <summary>Rarity, level and stats; a chest's opening time (minutes are not capped at 59) and a quest item's count.</summary>
    public static string Describe(Item item, int questCount)
    {
        var sb = new StringBuilder();
        sb.Append(LocalizeTextStyle.GetLocalizedString("rarity_" + item.rarity)).Append('\n');
        switch (item)
        {
            case Chest chest:
                sb.Append(LocalizeTextStyle.GetLocalizedString("chest_opening_time")).Append(' ').Append(Timer(chest.openingTime)).Append('\n');
                break;
            case QuestItem:
                sb.Append(LocalizeTextStyle.GetLocalizedString("quest_item_count")).Append(' ').Append(questCount.ToString(CultureInfo.InvariantCulture)).Append('\n');
                break;
            case Tool tool:
                sb.Append(LocalizeTextStyle.GetLocalizedString("tool_tier")).Append(' ').Append(tool.tier.ToString(CultureInfo.InvariantCulture)).Append('\n');
                break;
            case ConsumableEquipableItem c:
                sb.Append(LocalizeTextStyle.GetLocalizedString("item_count")).Append(' ').Append(c.count.ToString(CultureInfo.InvariantCulture)).Append('\n');
                break;
            default:
                sb.Append(LocalizeTextStyle.GetLocalizedString("item_level")).Append(' ').Append(item.GetLevel()).Append('\n');
                break;
        }
        foreach (var s in item.stats)
            sb.Append(LocalizeTextStyle.GetLocalizedString(StatView.NameKey(s.statType))).Append(": +").Append(s.value.Format()).Append(s.suffix).Append('\n');
        return sb.ToString();
    }

    /// <summary>Minutes and seconds, whole seconds down; minutes go past 59.</summary>
    public static string Timer(float seconds)
    {
        var s = Math.Max(0, (int)seconds);
        return (s / 60).ToString("00", CultureInfo.InvariantCulture) + ":" + (s % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    public static string Price(Cost cost) =>
        string.Join(" ", cost.GetResources().Where(r => r.Value > 0).Select(r => r.Value.Format() + " " + LocalizeTextStyle.GetLocalizedString("resource_" + r.Key)));

    private void OnEquip()
    {
        if (shown is null || window is null || RefusedLocked()) return;
        if (!window.Equip(shown)) Say("slot_unavailable");
        Refresh();
    }

    private void OnUnequip()
    {
        if (shown is null || window is null || RefusedLocked()) return;
        window.Unequip(shown);
        Refresh();
    }

    private void OnUpgrade()
    {
        var item = shown?.item;
        var wallet = Wallet;
        if (item is null || wallet is null || item.IsMaxLevel || RefusedLocked()) return;
        if (!item.CanUpgrade(wallet))
        {
            Say("not_enough_resources");
            return;
        }
        var equipped = item.isEquiped;
        // The hero's stats follow the new level: take the item off and put it on again around the upgrade.
        var hero = Service<Player>.Get();
        if (equipped && hero is { IsAlive: true }) hero.Unequip(item);
        item.TryUpgrade(wallet);
        if (equipped && hero is { IsAlive: true }) hero.Equip(item);
        Service<Inventory>.Get()?.Save();
        if (message is not null) message.text = "";
        shown!.Refresh();
        window?.RefreshView();
        Refresh();
    }

    private void OnSell()
    {
        var item = shown?.item;
        var wallet = Wallet;
        var inventory = Service<Inventory>.Get();
        if (item is null || wallet is null || inventory is null || window is null || RefusedLocked()) return;
        var price = SellPrice(item);
        if (price.Count == 0) return;
        if (item.isEquiped) window.Unequip(shown!);
        inventory.Remove(item);
        foreach (var (type, amount) in price.GetResources()) wallet.GetResource(type).ChangeAmount(amount, "SellItem");
        Hide();
        window.Open();
    }

    private bool RefusedLocked()
    {
        if (!ItemLocks.IsLocked(shown?.item)) return false;
        Say(ItemLocks.MessageKey);
        return true;
    }

    private void Say(string key)
    {
        if (message is not null) message.text = LocalizeTextStyle.GetLocalizedString(key);
    }
}
