/*
 * Shows war machine items as garage slots, purchase cards and a detail panel, and lets the player
 * buy, upgrade and repair them. SetData and Open copy an item's values into the widgets once;
 * nothing here watches the item, so a change made elsewhere shows only after another fill. Buying,
 * upgrading and repairing act on the item directly with the hero's wallet and then raise an event,
 * whereas equipping is only announced for the garage window to perform. Stat rows on cards and
 * panel come from one shared helper.
 */
using System.Globalization;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.UI;
using Qor.Foundation.Scripts.Styles;

namespace Dornak.Features.WarMachines;

/// <summary>Where the machine item views get the wallet and the stat pictures from: the hero's.</summary>
internal static class MachineItemViewData
{
    /// <summary>
    /// Read afresh on each use; while it is null, the cards and the panel keep their buy, upgrade
    /// and repair buttons disabled.
    /// </summary>
    public static ResourcesData? Wallet => ResourcesData.Current;

    /// <summary>
    /// A living hero's stats data comes first; if there is no such hero, or it has no data, the
    /// PlayerStats service is asked. The result can still be null.
    /// </summary>
    public static StatsData? Stats =>
        (Service<Player>.Get() is { IsAlive: true } hero ? hero.playerStats : null)?.statsData ?? Service<PlayerStats>.Get()?.statsData;

    /// <summary>Shows one row a copy, reusing the rows already made and hiding spare ones.</summary>
    public static void FillRows(List<StatView> rows, Template? template, Transform? container, List<StatModifier> copies)
    {
        var stats = Stats;
        // Covers both lists, so one loop fills and hides. With 5 rows and 3 copies, rows 0 to 2
        // are filled and 3 and 4 hidden; with 2 rows and 4 copies, two rows are made.
        var n = Math.Max(rows.Count, copies.Count);
        for (var i = 0; i < n; i++)
        {
            if (i < copies.Count)
            {
                if (i >= rows.Count)
                {
                    // Stopping here leaves no stale row behind: a row is only made once the
                    // existing ones are used up, so those are already filled.
                    if (template is null || container is null) return;
                    var made = template.Instantiate(container);
                    if (made.GetComponent<StatView>() is not { } view) return;
                    // Earlier passes have filled the list up to i, so the new row lands exactly at
                    // index i, which the lines below rely on.
                    rows.Add(view);
                }
                // A reused row may have been hidden by an earlier, shorter fill.
                rows[i].GameObject.SetActive(true);
                if (stats is not null) rows[i].Init(copies[i], stats);
            }
            else rows[i].GameObject.SetActive(false);
        }
    }

    public static void DestroyRows(List<StatView> rows)
    {
        foreach (var r in rows) GameObject.Destroy(r.GameObject);
        // The list must be emptied along with the objects, or the next FillRows would reuse
        // destroyed rows.
        rows.Clear();
    }
}

/// <summary>A garage slot: the item's icon on its rarity colour, its level, its endurance gauge (machine parts) or name (captains).</summary>
public class TankItemView : Behaviour
{
    [Authored] public Image? icon;
    [Authored] public Image? back;
    [Authored] public Scrollbar? hpBar;
    [Authored] public Image? hpHandler;
    [Authored] public Text? level;
    [Authored] public GameObject? mention;
    [Authored] public Text? name;
    [Authored] public Button? button;
    public WMItem? item;

    /// <summary>
    /// Starts with a handler that does nothing, so raising it needs no null check.
    /// </summary>
    public event Action<WMItem> Clicked = static _ => { };

    /// <summary>
    /// The handler reads the item field at the moment of the click, so it is hooked up once and
    /// follows later SetData calls. Before the first SetData a click does nothing.
    /// </summary>
    protected override void Awake() => button?.onClick.AddListener(() => { if (item is not null) Clicked(item); });

    public void SetData(WMItem shown)
    {
        if (icon is not null) icon.sprite = shown.icon;
        if (back is not null) back.color = shown.rarityColor;
        // Captains show a name in place of the endurance gauge; the name is switched the opposite
        // way below.
        hpBar?.GameObject.SetActive(!shown.IsCaptain);
        if (name is not null)
        {
            name.GameObject.SetActive(shown.IsCaptain);
            name.text = shown.name;
        }
        if (level is not null) level.text = MachineGauges.LevelText(shown.level.Value);
        if (hpBar is not null) hpBar.size = MachineGauges.Share(shown.currentEndurance.Value, shown.maxEndurance);
        if (hpHandler is not null) hpHandler.color = MachineGauges.EnduranceColor(shown.currentEndurance.Value, shown.maxEndurance);
        item = shown;
    }

    /// <summary>
    /// The garage window passes the item's equipped flag here, so the badge has to be set again
    /// after equipping or dequipping.
    /// </summary>
    public void Notify(bool show) => mention?.SetActive(show);
}

/// <summary>A purchase card of an item not yet bought: its stats, price and (in the workshop) its parts.</summary>
public abstract class AWMItemBuyView : Behaviour
{
    [Authored] public Template? statViewPrefab;
    [Authored] public GameObject? available;
    [Authored] public GameObject? bought;
    [Authored] public Transform? statContainer;
    [Authored] public Button? buyButton;
    [Authored] public Text? cost;
    [Authored] public Image? icon;
    [Authored] public Image? back;
    [Authored] public Text? nameText;
    [Authored] public StyleContext? style;
    public WMItem? item;
    /// <summary>
    /// Kept between SetData calls so that FillRows can reuse the rows.
    /// </summary>
    public readonly List<StatView> stats = new();

    public event Action<WMItem> BuyClick = static _ => { };

    protected override void Awake() => buyButton?.onClick.AddListener(Buy);

    public virtual void SetData(WMItem shown)
    {
        item = shown;
        if (nameText is not null) nameText.text = shown.ShownName;
        if (icon is not null) icon.sprite = shown.icon;
        if (back is not null) back.color = shown.rarityColor;
        var isBought = shown.isBought.Value;
        available?.SetActive(!isBought);
        bought?.SetActive(isBought);
        // A bought item needs only the switch from the available object to the bought one. Buy
        // reaches this point through its own SetData call, so stats and price are not filled again
        // after a purchase.
        if (isBought) return;
        MachineItemViewData.FillRows(stats, statViewPrefab, statContainer, shown.GetModifiers());
        ShowProgress(shown);
        if (cost is not null) cost.text = shown.cost.ToString();
        // Asks CanUpgrade because a purchase is carried out as an upgrade.
        if (buyButton is not null) buyButton.interactable = MachineItemViewData.Wallet is { } w && shown.CanUpgrade(w);
        style?.ApplyStyle("Default");
    }

    /// <summary>
    /// Called only for items not yet bought, after the stat rows are filled; a card type overrides
    /// it to add its own widgets.
    /// </summary>
    protected virtual void ShowProgress(WMItem shown) { }

    /// <summary>Buying is the first upgrade: it pays, takes the part and makes the item level 1.</summary>
    public void Buy()
    {
        // Checked again on the press, since the button's state dates from the last SetData and the
        // wallet may have changed since. It must stay ahead of the next line, which marks the item
        // bought before TryUpgrade runs.
        if (item is null || MachineItemViewData.Wallet is not { } wallet || !item.CanUpgrade(wallet)) return;
        item.isBought.Value = true;
        item.TryUpgrade(wallet);
        SetData(item);
        // Raised last: in the garage it leads through the shop tab's Bought to the window's
        // Refresh, which destroys the cards, this one included.
        BuyClick(item);
    }
}

/// <summary>The workshop's card: the parts gauge beside the common part.</summary>
public class WMItemBuyView : AWMItemBuyView
{
    [Authored] public Scrollbar? progressBar;
    [Authored] public Text? progress;

    protected override void ShowProgress(WMItem shown)
    {
        if (progress is not null) progress.text = MachineGauges.Progress(shown.partsCount.Value, shown.partsDestination);
        if (progressBar is not null) progressBar.size = MachineGauges.Share(shown.partsCount.Value, shown.partsDestination);
    }
}

/// <summary>The academy's card: the icon of the vehicle the captain serves beside the common part.</summary>
public class WMCaptainBuyView : AWMItemBuyView
{
    [Authored] public Image? tankIconImage;

    protected override void ShowProgress(WMItem shown)
    {
        // The picture is looked up in the garage by the captain's machineType, not taken from the
        // captain's own icon.
        if (tankIconImage is not null) tankIconImage.sprite = Service<WMGarage>.Get()?.GetIcon(shown.machineType) ?? "";
    }
}

/// <summary>The list of purchase cards, one per item not yet bought.</summary>
public class ModulesShopTab : Behaviour
{
    [Authored] public Template? viewPrefab;
    [Authored] public Transform? container;
    public readonly List<AWMItemBuyView> views = new();

    public event Action Bought = static () => { };

    /// <summary>
    /// Adds to the cards already there, so a second call without Close would show items twice.
    /// Close also deactivates the tab, which is why the garage window calls Close, activates it
    /// again and only then calls Set.
    /// </summary>
    public void Set(List<WMItem> items)
    {
        foreach (var item in items)
        {
            if (item.isBought.Value || viewPrefab is null || container is null) continue;
            var card = viewPrefab.Instantiate(container).GetComponent<AWMItemBuyView>();
            if (card is null) continue;
            card.SetData(item);
            // Drops the item and passes on a bare signal. Bought is read when the card fires, so
            // listeners added after Set are heard too.
            card.BuyClick += _ => Bought();
            views.Add(card);
        }
    }

    public void Close()
    {
        foreach (var v in views) GameObject.Destroy(v.GameObject);
        views.Clear();
        GameObject.SetActive(false);
    }
}

/// <summary>
/// The item panel of the garage: level, stats, parts or experience, endurance, and the upgrade, repair and equip
/// buttons. The garage's window performs equip and dequip on its events.
/// </summary>
public class WMItemInfoWindow : Behaviour
{
    /// <summary>
    /// Both are localization keys, looked up in ShowEquip, not the text shown.
    /// </summary>
    public const string EquipKey = "equip";
    public const string DequipKey = "unequip";

    [Authored] public Template? statViewPrefab;
    [Authored] public Transform? statContainer;
    [Authored] public Image? icon;
    [Authored] public Image? back;
    [Authored] public Text? nameText;
    [Authored] public Text? level;
    [Authored] public Text? cost;
    [Authored] public Text? repairCost;
    [Authored] public Text? equipButtonText;
    [Authored] public Scrollbar? progressBar;
    [Authored] public Text? progress;
    [Authored] public Scrollbar? healthBar;
    [Authored] public Text? health;
    [Authored] public Image? hpHandler;
    [Authored] public Button? upgradeButton;
    [Authored] public Button? equipButton;
    [Authored] public Button? closeButton;
    [Authored] public Button? repairButton;
    [Authored] public Image? abilityIconImage;
    [Authored] public GameObject? backPanel;
    /// <summary>
    /// Stays set after Close, so it does not tell whether the panel is showing; the garage window
    /// also checks that the object is active before reopening it.
    /// </summary>
    public WMItem? item;
    public readonly List<StatView> views = new();

    // Raised after an upgrade or repair (named so to keep clear of the per-frame callback).
    public event Action Updated = static () => { };
    public event Action<WMItem> ItemEquip = static _ => { };
    public event Action<WMItem> ItemDequip = static _ => { };

    protected override void Awake()
    {
        upgradeButton?.onClick.AddListener(Upgrade);
        equipButton?.onClick.AddListener(Equip);
        closeButton?.onClick.AddListener(Close);
        repairButton?.onClick.AddListener(Repair);
    }

    /// <summary>
    /// Fills the panel without raising Updated. That must stay so: the garage window answers
    /// Updated with Refresh, which calls Open again, and the two would loop.
    /// </summary>
    public void Open(WMItem shown)
    {
        backPanel?.SetActive(true);
        GameObject.SetActive(true);
        if (nameText is not null) nameText.text = shown.ShownName;
        if (icon is not null) icon.sprite = shown.icon;
        if (back is not null) back.color = shown.rarityColor;
        var wallet = MachineItemViewData.Wallet;
        // One progress gauge serves both kinds: experience for captains, parts for machine items.
        // Experience is written without decimals, so 12 of 50 reads "12/50".
        if (shown.IsCaptain)
        {
            if (progress is not null)
                progress.text = string.Format(CultureInfo.InvariantCulture, "{0:0}/{1:0}", shown.experience.Value, shown.expDestination);
            if (progressBar is not null) progressBar.size = MachineGauges.Share(shown.experience.Value, shown.expDestination);
            if (abilityIconImage is not null) abilityIconImage.sprite = Service<WMGarage>.Get()?.GetIcon(shown.machineType) ?? "";
        }
        else
        {
            if (progress is not null) progress.text = MachineGauges.Progress(shown.partsCount.Value, shown.partsDestination);
            if (progressBar is not null) progressBar.size = MachineGauges.Share(shown.partsCount.Value, shown.partsDestination);
            if (health is not null) health.text = MachineGauges.Progress(shown.currentEndurance.Value, shown.maxEndurance);
            if (healthBar is not null) healthBar.size = MachineGauges.Share(shown.currentEndurance.Value, shown.maxEndurance);
            if (hpHandler is not null) hpHandler.color = MachineGauges.EnduranceColor(shown.currentEndurance.Value, shown.maxEndurance);
            if (repairCost is not null) repairCost.text = shown.repairCost.ToString();
            if (repairButton is not null) repairButton.interactable = wallet is not null && shown.CanRepair(wallet);
        }
        if (cost is not null) cost.text = shown.cost.ToString();
        if (level is not null) level.text = MachineGauges.LevelText(shown.level.Value);
        MachineItemViewData.FillRows(views, statViewPrefab, statContainer, shown.GetModifiers());
        if (upgradeButton is not null) upgradeButton.interactable = wallet is not null && shown.CanUpgrade(wallet);
        ShowEquip(shown.isEquiped.Value);
        item = shown;
    }

    public void Upgrade()
    {
        // Guards against a press made after the wallet changed, since the button was enabled or
        // disabled when the panel was last filled.
        if (item is null || MachineItemViewData.Wallet is not { } wallet || !item.CanUpgrade(wallet)) return;
        item.TryUpgrade(wallet);
        Reopen();
    }

    public void Repair()
    {
        if (item is null || MachineItemViewData.Wallet is not { } wallet || !item.CanRepair(wallet)) return;
        item.TryRepair(wallet);
        Reopen();
    }

    public void Equip()
    {
        if (item is null) return;
        // The flag is read before the event goes out, because the listener may change it. The
        // garage window's listener also refreshes, which closes and reopens this panel before the
        // label is set here.
        if (item.isEquiped.Value)
        {
            ItemDequip(item);
            ShowEquip(false);
        }
        else
        {
            ItemEquip(item);
            ShowEquip(true);
        }
    }

    public void Close()
    {
        MachineItemViewData.DestroyRows(views);
        backPanel?.SetActive(false);
        GameObject.SetActive(false);
    }

    private void Reopen()
    {
        MachineItemViewData.DestroyRows(views);
        // Both callers have returned already if item is null. The panel is refilled before Updated
        // goes out, so listeners find it showing the new level, endurance and costs.
        Open(item!);
        Updated();
    }

    // The button names what a press would do.
    private void ShowEquip(bool equipped)
    {
        // An equipped item gets the dequip label, and the other way round.
        if (equipButtonText is not null) equipButtonText.text = LocalizeTextStyle.GetLocalizedString(equipped ? DequipKey : EquipKey);
    }
}
