/*
 * Fills the pages that show one item's details and actions, with a class for each kind of item.
 * Every page registers itself as a service under its own type; some add controls of their own in
 * BuildExtra. SpecialOpen then fills the page from the item cell it is given, while RefreshView
 * and Relabel renew the texts that can change afterwards. Overrides also run the inherited
 * version, and its place matters where both write the same control. The pet ring page goes
 * further: it charges the wallet, rerolls the ring's stats and saves the inventory.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Features.Utils.Balance;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.UI.Scripts;

/// <summary>
/// The page of an equipable: level, upgrade, equip or unequip into the equipable slots, sell, and for reaper and
/// katana items the ability panel with what the item's class does.
/// </summary>
public class EquipableItemPageView : ItemPageView
{
    /// <summary>
    /// Set by this class's BuildExtra. ToolItemPageView builds a goals panel instead without
    /// calling that version, so code using these two fields has to allow for null.
    /// </summary>
    public GameObject? abilityPlain;
    public Text? abilityText;

    public override WindowType PageType => WindowType.ItemPage;

    protected override float ExtraHeight => 44;

    protected override void Register() => Service<EquipableItemPageView>.Set(this);

    protected override void Unregister()
    {
        // Clears the registration only while it still points at this page, so tearing down an old
        // page can't remove a newer one that has already taken its place.
        if (ReferenceEquals(Service<EquipableItemPageView>.Get(), this)) Service<EquipableItemPageView>.Set(null);
    }

    /// <summary>
    /// The same type test decides the upgrade mark in ItemView.IsUpgradeAvailable; change both
    /// together, or cells and pages will disagree about what can be levelled.
    /// </summary>
    protected override bool CanLevel(Item item) => item is EquipableItem and not ConsumableEquipableItem and not Tool;

    protected override void BuildExtra(RectTransform root)
    {
        var panel = UiFactory.Stretch(root.Transform, "Ability");
        var back = panel.GameObject.AddComponent<Image>();
        back.sprite = "ui_button";
        back.type = ImageType.Sliced;
        back.border = new Vector4(28, 28, 28, 28);
        back.pixelsPerUnitMultiplier = 6;
        back.color = new Color(0.06f, 0.09f, 0.14f, 1f);
        // The panel is only a backdrop, so it must not catch pointer events.
        back.raycastTarget = false;
        abilityText = UiFactory.Label(panel.Transform, "Ability Text", "", 10, new Color(0.9f, 0.92f, 0.96f, 1f), TextAnchor.MiddleCenter);
        abilityText.GetComponent<RectTransform>()!.Stretch(6, 2, 6, 2);
        abilityPlain = panel.GameObject;
        // Starts hidden; SpecialOpen decides for each item whether the panel is shown.
        abilityPlain.SetActive(false);
    }

    protected override void SpecialOpen(ItemView view)
    {
        var window = Equipment;
        if (window is not null && view.item is { } item)
        {
            // Slots and container depend on the item, so the button is bound again on every open.
            BindEquip(view, window.SlotsFor(item), window.ContainerOf(item));
            if (equip is not null)
            {
                equip.GameObject.SetActive(true);
                // A worn item can be taken off whatever the slots hold; an unworn one needs an
                // available slot.
                equip.interactable = item.isEquiped || window.IsSlotAvailable(view);
            }
        }
        var shown = view.item as EquipableItem;
        // The property pattern is false for null as well, so an item that isn't an EquipableItem
        // hides the panel.
        var hasAbility = shown is { itemClassType: ItemClassType.Reaper or ItemClassType.Katana };
        abilityPlain?.SetActive(hasAbility);
        if (abilityText is not null) abilityText.text = shown is null ? "" : AbilityDescription(shown);
        base.SpecialOpen(view);
    }

    /// <summary>
    /// What a reaper or katana item's class does, with the balance figures; empty for other items. Percentages are
    /// the balance value times 100 rounded half to even; the lists show each rarity's value in its colour.
    /// </summary>
    public static string AbilityDescription(EquipableItem item)
    {
        static string L(string key) => ItemInfo.L(key);
        // The localized text is itself the format string: its placeholders must match the
        // arguments in number and order. For the helmet, {0} is the life steal value and {1} its
        // chance. A placeholder beyond the arguments makes string.Format throw.
        static string F(string key, params object[] args) => string.Format(CultureInfo.InvariantCulture, L(key), args);
        switch (item.itemClassType)
        {
            case ItemClassType.Reaper:
                return item.configType switch
                {
                    ItemConfigType.Weapon => L("ability_reaper_weapon"),
                    ItemConfigType.Armor => F("ability_reaper_armor", Percent(ReaperBalance.GetArmorDamageReturnPercent())),
                    ItemConfigType.Helmet => F("ability_reaper_helmet", Percent(ReaperBalance.GetMaskLifeStealValue()), Percent(ReaperBalance.GetMaskLifeStealChance())),
                    ItemConfigType.Wear => F("ability_reaper_wear", RarityList(ReaperBalance.GetWearHealValue)),
                    ItemConfigType.Gloves => F("ability_reaper_gloves", Percent(ReaperBalance.GetGlovesAbilityChance())),
                    ItemConfigType.Boots => F("ability_reaper_boots", Percent(ReaperBalance.GetBootsSlowdownPercent()), Percent(ReaperBalance.GetBootsDamagePercent())),
                    _ => "",
                };
            case ItemClassType.Katana:
                // The katana text depends on the class alone, whereas the reaper text also depends
                // on the config type.
                return F("ability_katana", RarityList(CinemaBalance.GetKatanaHeal));
            default:
                return "";
        }
    }

    /// <summary>
    /// The array order is the order in which RarityList prints, and a rarity left out here gets no
    /// figure in the ability texts.
    /// </summary>
    private static readonly Rarity[] ListedRarities = { Rarity.Common, Rarity.Uncommon, Rarity.Rare, Rarity.Epic, Rarity.Legendary };

    /// <summary>A whole percentage, half to even.</summary>
    public static int Percent(float share) => (int)MathF.Round(share * 100f, MidpointRounding.ToEven);

    /// <summary>The value of each rarity from Common to Legendary in the rarity's colour, joined by "/".</summary>
    public static string RarityList(Func<Rarity, float> value)
    {
        var sb = new StringBuilder();
        for (var i = 0; i < ListedRarities.Length; i++)
        {
            var r = ListedRarities[i];
            // Skips the first character and keeps the next six, so a colour written as "#1a2b3cff"
            // gives "1A2B3C" and the alpha digits are dropped. The slice throws if the string has
            // fewer than seven characters.
            var hex = Loot.LootRules.RarityColor(r).ToHex()[1..7].ToUpperInvariant();
            if (i > 0) sb.Append('/');
            // The invariant culture keeps a point as the decimal sign: values 1 and 1.5 read
            // "1/1.5" in any system language. The figures are printed as they are, without going
            // through Percent.
            sb.Append("<color=#").Append(hex).Append('>').Append(value(r).ToString(CultureInfo.InvariantCulture)).Append("</color>");
        }
        return sb.ToString();
    }

    protected override void Relabel()
    {
        base.Relabel();
        // Only the wording is redone here; whether the panel shows depends on the item's class,
        // which a relabel doesn't alter.
        if (abilityText is not null && ShownItem is EquipableItem e) abilityText.text = AbilityDescription(e);
    }
}

/// <summary>The page of bullets or a plate: the count and the class, equip or unequip into the consumable slots.</summary>
public class ConsumableItemPageView : ItemPageView
{
    public override WindowType PageType => WindowType.ConsumableItemPage;

    protected override int StatRows => 3;

    protected override void Register() => Service<ConsumableItemPageView>.Set(this);

    protected override void Unregister()
    {
        if (ReferenceEquals(Service<ConsumableItemPageView>.Get(), this)) Service<ConsumableItemPageView>.Set(null);
    }

    protected override void SpecialOpen(ItemView view)
    {
        var window = Equipment;
        // For any other item the count text and the equip button are left untouched, and only the
        // inherited part runs.
        if (view.item is ConsumableEquipableItem item)
        {
            // A plate shows just its count, while bullets add their class after three spaces.
            // SpecialOpenTexts builds the same string for Relabel, so a change here belongs there
            // too.
            if (info is not null)
                info.text = ItemInfo.L("item_count") + " " + item.count.ToString(CultureInfo.InvariantCulture)
                    + (item.configType == ItemConfigType.Plate ? "" : "   " + ItemInfo.L("class_" + item.itemClassType));
            if (window is not null)
            {
                BindEquip(view, window.consumableSlotViews, window.ContainerOf(item));
                var inventory = Inventory;
                if (equip is not null)
                {
                    // The null test on the inventory comes before CanEquipConsumable, which needs
                    // the worn items; without an inventory only a worn stack can be acted on, to
                    // take it off.
                    equip.GameObject.SetActive(true);
                    // Bullets fit only the class of the worn weapons, a plate only over worn armour.
                    equip.interactable = item.isEquiped || (inventory is not null && item.CanEquipConsumable(inventory.eItems) && window.IsSlotAvailable(view));
                }
            }
        }
        base.SpecialOpen(view);
    }

    protected override void Relabel()
    {
        base.Relabel();
        // Rewrites the count line only while the page is visible and has a cell. The equip binding
        // stays as SpecialOpen left it, since a relabel changes wording only.
        if (IsVisible && itemView is not null) SpecialOpenTexts();
    }

    private void SpecialOpenTexts()
    {
        if (info is not null && ShownItem is ConsumableEquipableItem item)
            info.text = ItemInfo.L("item_count") + " " + item.count.ToString(CultureInfo.InvariantCulture)
                + (item.configType == ItemConfigType.Plate ? "" : "   " + ItemInfo.L("class_" + item.itemClassType));
    }
}

/// <summary>
/// The page of a tool: its tier in the tier colour and, for a shovel or crowbar, one row per mining goal with its
/// bonus and progress. Equip or unequip into the tool slots.
/// </summary>
public class ToolItemPageView : EquipableItemPageView
{
    public Text? goals;
    public GameObject? achievementsGo;
    public RectTransform? achievementsRoot;
    /// <summary>
    /// The rows made for the tool on show. SpecialOpen adds them and ClearGoals destroys them, so a
    /// row added elsewhere must also go into this list to be removed.
    /// </summary>
    public readonly List<AchievementView> achievementViews = new();

    /// <summary>
    /// Sets the height reserved for goals, 24 per row. It doesn't limit the loop in SpecialOpen,
    /// which makes a row for each goal of the tool.
    /// </summary>
    public const int GoalRows = 6;

    public override WindowType PageType => WindowType.ToolPage;

    protected override int StatRows => 2;

    /// <summary>
    /// 18 for the title strip plus 6 rows of 24 gives 162. The 18 must match the downward offset of
    /// "Goal Rows" in BuildExtra.
    /// </summary>
    protected override float ExtraHeight => 18 + GoalRows * 24;

    /// <summary>
    /// Registers under the tool page's own type and skips the parent's version, so the equipable
    /// page's registration isn't overwritten.
    /// </summary>
    protected override void Register() => Service<ToolItemPageView>.Set(this);

    protected override void Unregister()
    {
        if (ReferenceEquals(Service<ToolItemPageView>.Get(), this)) Service<ToolItemPageView>.Set(null);
    }

    protected override bool CanLevel(Item item) => false;

    /// <summary>
    /// Deliberately leaves out the parent's version, so no ability panel is built in the space the
    /// goals use.
    /// </summary>
    protected override void BuildExtra(RectTransform root)
    {
        var panel = UiFactory.Stretch(root.Transform, "Goals");
        achievementsGo = panel.GameObject;
        goals = UiFactory.Label(panel.Transform, "Goals Title", "", 11, new Color(1f, 0.9f, 0.7f, 1f), TextAnchor.MiddleLeft);
        Place(goals.GetComponent<RectTransform>()!, 4, 0, 4, 16);
        // Anchored to the top edge and moved down 18 to clear the title; the height of 144 holds
        // six rows.
        achievementsRoot = UiFactory.Element(panel.Transform, "Goal Rows", new(0, 1), new(1, 1), new(0.5f, 1), new(0, -18), new(0, GoalRows * 24));
        var v = achievementsRoot.GameObject.AddComponent<VerticalLayoutGroup>();
        v.spacing = 2;
        v.childControlWidth = true;
        v.childForceExpandWidth = true;
        // The group sets the width of the rows but leaves their height as created.
        v.childControlHeight = false;
        // The title is created empty and entered here with its text key, instead of being given
        // fixed wording.
        captions.Add((goals, "tool_goals"));
    }

    protected override void SpecialOpen(ItemView view)
    {
        // Comes before the item check so that opening a second tool without a Close in between
        // doesn't stack its rows under the first one's.
        ClearGoals();
        if (view.item is Tool tool)
        {
            if (info is not null) info.text = ItemInfo.L("tool_tier") + " " + tool.tier.ToString(CultureInfo.InvariantCulture);
            // Fishing tools hide the whole goals panel and get no rows; their tier line is still
            // written.
            var gathering = !tool.IsFishing;
            achievementsGo?.SetActive(gathering);
            if (gathering && achievementsRoot is not null)
            {
                // Without a living hero the stats are null, and the rows are still created with
                // that null passed to SetData.
                var stats = Service<Player>.Get() is { IsAlive: true } hero ? hero.PlayerStats.statsData : null;
                foreach (var g in tool.goal.goals)
                {
                    var row = AchievementView.CreateRow(achievementsRoot.Transform);
                    row.SetData(g, stats, tool.goalsAchieved);
                    achievementViews.Add(row);
                }
            }
        }
        // Runs the equipable page's version, which binds the equip button and sets the ability
        // panel from the item's class. Hiding that panel therefore has to come after this call.
        base.SpecialOpen(view);
        // Tools have no class ability.
        abilityPlain?.SetActive(false);
    }

    public override void Close()
    {
        base.Close();
        ClearGoals();
    }

    private void ClearGoals()
    {
        // Destroys the row objects first and then empties the list, so no destroyed row is visited
        // next time. With no rows it does nothing, which lets both SpecialOpen and Close call it.
        foreach (var row in achievementViews) Destroy(row.GameObject);
        achievementViews.Clear();
    }
}

/// <summary>The page of an outfit ring: its power, level and upgrade, equip or unequip into the ring slots, sell.</summary>
public class OutfitRingItemPageView : ItemPageView
{
    public override WindowType PageType => WindowType.RingPage;

    protected override void Register() => Service<OutfitRingItemPageView>.Set(this);

    protected override void Unregister()
    {
        if (ReferenceEquals(Service<OutfitRingItemPageView>.Get(), this)) Service<OutfitRingItemPageView>.Set(null);
    }

    protected override bool CanLevel(Item item) => item is OutfitRing;

    protected override void SpecialOpen(ItemView view)
    {
        var window = Equipment;
        // The power line and the equip binding are set only for an OutfitRing; for anything else
        // they keep their earlier state.
        if (view.item is OutfitRing ring)
        {
            if (info is not null) info.text = ItemInfo.L("items_power") + " " + ring.ringPower.ToString(CultureInfo.InvariantCulture);
            if (window is not null && equip is not null)
            {
                BindEquip(view, window.ringSlotViews, window.ContainerOf(ring));
                equip.GameObject.SetActive(true);
                equip.interactable = ring.isEquiped || window.IsSlotAvailable(view);
            }
        }
        base.SpecialOpen(view);
    }

    /// <summary>
    /// Only the first stat's type goes into the reason. A ring without stats gives "RingSell|" with
    /// nothing after the bar, which avoids indexing an empty list.
    /// </summary>
    protected override string SellReason(Item item) => "RingSell|" + (item.stats.Count > 0 ? item.stats[0].statType.ToString() : "");
}

/// <summary>
/// The page of a pet ring: the pet's damage (with the next level's in green), level and upgrade, equip or unequip
/// into the ring slots, sell, and above Common a reroll of the ring's stats for crystals.
/// </summary>
public class PetRingItemPageView : ItemPageView
{
    public GameObject? rerollPanel;
    public Button? rerollButton;
    public Text? rerollCost;
    public Text? selfDamageText;

    public override WindowType PageType => WindowType.PetsPage;

    protected override float ExtraHeight => 30;

    protected override void Register() => Service<PetRingItemPageView>.Set(this);

    protected override void Unregister()
    {
        if (ReferenceEquals(Service<PetRingItemPageView>.Get(), this)) Service<PetRingItemPageView>.Set(null);
    }

    protected override bool CanLevel(Item item) => item is PetRing;

    protected override void BuildExtra(RectTransform root)
    {
        var panel = UiFactory.Stretch(root.Transform, "Reroll");
        rerollPanel = panel.GameObject;
        var layout = panel.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 8;
        layout.childAlignment = TextAnchor.MiddleCenter;
        rerollButton = UiFactory.Button(panel.Transform, "Reroll Button", "", new(90, 26), new Color(0.35f, 0.45f, 0.8f, 1f), 12);
        captions.Add((rerollButton.GetComponentInChildren<Text>(true)!, "pet_reroll"));
        var costRt = UiFactory.Element(panel.Transform, "Reroll Cost", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(90, 26));
        // The layout group places this element, so its width is given as a preferred width to keep
        // 90 units for the price.
        costRt.GameObject.AddComponent<LayoutElement>().preferredWidth = 90;
        rerollCost = UiFactory.Label(costRt.Transform, "Text", "", 11, Color.White, TextAnchor.MiddleLeft);
        ResourceTip.ForCost(rerollCost);
        // Added once at build time. The handler reads ShownItem when clicked, so it needs no new
        // binding when another ring is opened.
        rerollButton.onClick.AddListener(OnRerollClick);
        // A second name for the inherited info label, not a separate control; writing to either
        // changes the same text.
        selfDamageText = info;
    }

    protected override void SpecialOpen(ItemView view)
    {
        var window = Equipment;
        if (view.item is PetRing ring)
        {
            if (window is not null && equip is not null)
            {
                BindEquip(view, window.ringSlotViews, window.ContainerOf(ring));
                equip.GameObject.SetActive(true);
                equip.interactable = ring.isEquiped || window.IsSlotAvailable(view);
            }
            // Common rings can't be rerolled, so their panel is hidden; OnRerollClick and Reroll
            // check the same condition again.
            rerollPanel?.SetActive(ring.rarity != Rarity.Common);
            RefreshReroll(ring);
        }
        base.SpecialOpen(view);
    }

    public override void RefreshView()
    {
        // Runs first so that the damage text below is the last thing written to the info label.
        base.RefreshView();
        if (ShownItem is not PetRing ring) return;
        var damage = ItemInfo.L("items_pet_damage") + " " + ring.GetPetDamage(false).Format();
        // At the maximum level there is no next value to compare with, so the bracketed figure is
        // left out.
        if (!ring.IsMaxLevel) damage += " <color=#00DD00>(" + ring.GetPetDamage(true).Format() + ")</color>";
        if (info is not null) info.text = damage;
    }

    private void RefreshReroll(PetRing ring)
    {
        var price = PetRingBalance.GetRerollCost((int)ring.rarity);
        // With a wallet the price is coloured against what it holds; without one the plain price
        // is shown and the button below is disabled.
        if (rerollCost is not null) rerollCost.text = Wallet is { } w ? price.ToColoredCost(w, false, false).Trim() : price.ToStringCost(false).Trim();
        if (rerollButton is not null) rerollButton.interactable = Wallet is { } wallet && wallet >= price;
    }

    /// <summary>Asks to confirm with the price, then rerolls.</summary>
    public void OnRerollClick()
    {
        // RefusedLocked stands last, so it is asked only for a pet ring above Common.
        if (ShownItem is not PetRing ring || ring.rarity == Rarity.Common || RefusedLocked()) return;
        var price = PetRingBalance.GetRerollCost((int)ring.rarity);
        // The price here is only for the question; Reroll works it out again. With no living
        // confirm window the reroll runs at once.
        if (Service<InfoWindow>.Get() is { IsAlive: true } confirm) confirm.Open("RerollConfirm", price.ToStringCost(false).Trim(), Reroll);
        else Reroll();
    }

    /// <summary>New stats for crystals; a worn ring's old bonuses come off the hero and the new ones go on.</summary>
    public void Reroll()
    {
        // Repeats the checks of OnRerollClick because this may run later, as the confirm window's
        // callback, when the shown item or the wallet may have changed.
        if (ShownItem is not PetRing ring || Wallet is not { } wallet || ring.rarity == Rarity.Common || RefusedLocked()) return;
        var price = PetRingBalance.GetRerollCost((int)ring.rarity);
        // The negation of the test that enables the button, so both agree on what is affordable.
        // It returns before anything is charged or changed.
        if (!(wallet >= price))
        {
            SayText(price.NotEnoughText(wallet));
            return;
        }
        wallet.Sub(price, "PetStatsReroll");
        var hero = Service<Player>.Get() is { IsAlive: true } p ? p : null;
        // Remembered before the ring comes off, so the decision to put it back on doesn't depend
        // on a flag that unequipping may change.
        var equipped = ring.isEquiped && hero is not null;
        // Must precede RerollStats: the hero has to lose the old bonuses while the ring still
        // carries them. Afterwards the ring would hold only the new stats, and the wrong amounts
        // would come off.
        if (equipped) hero!.Unequip(ring);
        ring.RerollStats();
        if (equipped) hero!.Equip(ring);
        // Saves once the ring has its new stats and is back on the hero, so neither the payment
        // nor the result is stored halfway.
        Inventory?.Save();
        Say(null);
        // Opens the same cell again, which runs SpecialOpen and so renews the price and the button
        // against the reduced wallet.
        if (itemView is not null) Open(itemView);
        onUpgrade();
    }

    protected override string SellReason(Item item) => "RingSell|" + (item.stats.Count > 0 ? item.stats[0].statType.ToString() : "");
}

/// <summary>
/// The page of a chest: its icon and opening time (minutes go past 59), and the chests building's part with the
/// chest's rewards and, for a chest not started yet, the button that starts it in the chests window.
/// </summary>
public class ChestItemPageView : ItemPageView
{
    public Text? timer;
    /// <summary>The rewards and the open button, owned by the chests building.</summary>
    public Chests.Scripts.ChestItemPage? chestPart;

    public override WindowType PageType => WindowType.ChestPage;

    protected override int StatRows => 0;

    protected override void Register() => Service<ChestItemPageView>.Set(this);

    protected override void Unregister()
    {
        if (ReferenceEquals(Service<ChestItemPageView>.Get(), this)) Service<ChestItemPageView>.Set(null);
    }

    /// <summary>
    /// Built beside the extra area, under its parent, or inside it when there is no parent. The
    /// caption list is handed over so that the chest part can add its own labels.
    /// </summary>
    protected override void BuildExtra(RectTransform root) => chestPart = Chests.Scripts.ChestItemPage.Build(root.Transform.Parent ?? root.Transform, captions);

    protected override void SpecialOpen(ItemView view)
    {
        equip?.GameObject.SetActive(false);
        // Another name for the info label, assigned on each open; the opening time is written
        // through info.
        timer = info;
        if (view.item is Chest chest && info is not null) info.text = ItemInfo.L("chest_opening_time") + " " + Timer(chest.openingTime);
        base.SpecialOpen(view);
        // The chest part follows the page: shown here after the page's own contents and closed
        // again in Close.
        chestPart?.ShowInInventory(view);
    }

    public override void RefreshView()
    {
        // The level label is cleared after the inherited refresh, so anything that refresh writes
        // there doesn't remain.
        base.RefreshView();
        // A chest has no levels to show.
        if (levelText is not null) levelText.text = "";
    }

    public override void Close()
    {
        base.Close();
        chestPart?.Close();
    }

    /// <summary>Minutes and seconds, whole seconds down; minutes go past 59.</summary>
    public static string Timer(float seconds)
    {
        // The cast cuts off the fraction and negative times count as 0. For 3725.9 seconds s is
        // 3725, giving "62:05"; 6000 seconds give "100:00", as d2 sets a minimum of two digits,
        // not a limit.
        var s = Math.Max(0, (int)seconds);
        return string.Format(CultureInfo.InvariantCulture, "{0:d2}:{1:d2}", s / 60, s % 60);
    }
}

/// <summary>The page of a quest item: how many items of its kind the hero holds and which quest they belong to.</summary>
public class QuestItemPageView : ItemPageView
{
    public override WindowType PageType => WindowType.QuestsItemPage;

    protected override int StatRows => 0;

    protected override void Register() => Service<QuestItemPageView>.Set(this);

    protected override void Unregister()
    {
        if (ReferenceEquals(Service<QuestItemPageView>.Get(), this)) Service<QuestItemPageView>.Set(null);
    }

    /// <summary>The quest items the hero holds of the kind of <paramref name="item"/>, not the cell's own count.</summary>
    public int HeldCount(Item item) => Inventory?.questItems.Count(q => q.configType == item.configType) ?? 0;

    protected override void SpecialOpen(ItemView view)
    {
        equip?.GameObject.SetActive(false);
        if (rarity is not null) rarity.color = Color.White;
        if (view.item is { } item)
        {
            if (info is not null) info.text = Texts(item);
            var config = Inventory?.itemConfig;
            // The icon is replaced only when the quest data has an entry for this config type and
            // a non-empty icon under class None. If any step fails, the page keeps the icon it
            // already has.
            if (icon is not null && config is not null && config.questData.TryGetValue(item.configType, out var data)
                && data.icons.TryGetValue(ItemClassType.None, out var questIcon) && !string.IsNullOrEmpty(questIcon))
            {
                icon.sprite = questIcon;
                icon.color = Color.White;
            }
        }
        base.SpecialOpen(view);
    }

    /// <summary>
    /// Underscores in the config type's name become spaces, so a name of the form A_B reads "A B".
    /// The count comes from HeldCount and is 0 without an inventory.
    /// </summary>
    private string Texts(Item item) =>
        ItemInfo.L("quest_item_count") + " " + HeldCount(item).ToString(CultureInfo.InvariantCulture) + "   " + ItemInfo.L("quest_type") + " " + item.configType.ToString().Replace('_', ' ');

    public override void RefreshView()
    {
        base.RefreshView();
        if (levelText is not null) levelText.text = "";
        // Counts again on each refresh, because the number held can change while the page is open.
        if (ShownItem is QuestItem q && info is not null) info.text = Texts(q);
    }
}
