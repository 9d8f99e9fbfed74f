/*
 * Draws the shop's cards and ties each button to its lot's Activate. CinemaItem.CreateView makes a
 * card and calls Init, which stores the lot, wires the button and ends in the virtual Refresh, so
 * an override of Refresh runs before the derived Init has finished. Buff and loot cards then
 * replace the direct purchase with a confirmation. Refresh repaints from the wallet and shop
 * level, while UpdateView redraws a running buff's time. A buff card also follows its lot's
 * activation count until it is destroyed.
 */
using System.Globalization;
using Dornak.Features.Buffs;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Loot;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Cinema;

/// <summary>
/// One lot's card: icon, name, price and button. Below its lot's level a lock overlay covers the card and takes
/// its clicks: the overlay is the lock.
/// </summary>
public class CinemaItemView : Behaviour
{
    /// <summary>
    /// The authored parts may be left unset; each is tested for null before use.
    /// </summary>
    [Authored] public Button? buyButton;
    [Authored] public Text? itemName;
    [Authored] public Image? icon;
    [Authored] public Text? cost;
    [Authored] public Text? buttonLabel;
    [Authored] public GameObject? locker;
    [Authored] public Text? lockLevel;
    public CinemaItem? item;
    public CinemaBuilding? cinemaBuilding;
    protected CinemaWindow? window;

    public virtual void Init(CinemaItem lot, CinemaWindow owner)
    {
        item = lot;
        window = owner;
        cinemaBuilding = owner.cinemaBuilding;
        if (icon is not null) icon.sprite = lot.icon;
        if (itemName is not null) itemName.text = lot.name;
        if (buttonLabel is not null) buttonLabel.text = lot.cost[ResourceType.AdsCoin] > 0 ? "BUY" : "OPEN";
        if (lockLevel is not null) lockLevel.text = string.Format(CultureInfo.InvariantCulture, "LEVEL {0}", lot.openLevel);
        if (buyButton is not null)
        {
            // Clearing first keeps a second Init from making one press buy twice.
            buyButton.onClick.RemoveAllListeners();
            buyButton.onClick.AddListener(lot.Activate);
        }
        Refresh();
    }

    /// <summary>
    /// Nothing here listens to the wallet or the shop level, so a change in either shows only after
    /// another call. Before Init it does nothing.
    /// </summary>
    public virtual void Refresh()
    {
        if (item is null) return;
        var wallet = Wallet();
        if (buyButton is not null) buyButton.interactable = wallet is not null && wallet >= item.cost;
        // A lot of level 5 is locked at shop level 4 and open at 5; with no building nothing is
        // locked.
        var locked = cinemaBuilding is not null && cinemaBuilding.cinemalevel.Value < item.openLevel;
        locker?.SetActive(locked);
        // The lock lies over the price and the button's caption: neither shows under it.
        buttonLabel?.GameObject.SetActive(!locked);
        if (cost is not null)
            cost.text = !locked && item.cost[ResourceType.AdsCoin] > 0 && wallet is not null ? item.cost.ToColoredCost(wallet, false, false) : "";
    }

    public virtual void UpdateView() { }

    /// <summary>Whether the card can be pressed: no lock over it and its button on.</summary>
    public bool Pressable => locker is not { ActiveSelf: true } && buyButton is { interactable: true };

    /// <summary>
    /// The same lookup as CinemaItem.Wallet, so the card judges the price against the wallet that
    /// pays it.
    /// </summary>
    protected static ResourcesData? Wallet() => ResourcesData.Of(Service<Player>.Get()) ?? ResourcesData.Current;

    /// <summary>Buff and loot cards ask first in the window's small popup.</summary>
    protected void ConfirmFirst(CinemaItem lot)
    {
        // Must run after the base Init, whose direct purchase listener it replaces.
        if (buyButton is null) return;
        buyButton.onClick.RemoveAllListeners();
        buyButton.onClick.AddListener(() =>
        {
            // The popup is looked up at the press; without one the purchase goes straight through.
            if (window?.confirmPopup is { } popup) popup.Open(lot.Activate);
            else lot.Activate();
        });
    }
}

/// <summary>A buff's card: its colour and "+N%", the button off for the whole run, the time left while it runs.</summary>
public class CinemaBuffItemView : CinemaItemView
{
    [Authored] public Image? bg;
    public BuffItem? buffItem;

    private Action<int>? _onActivations;
    private long _shownEnd = long.MinValue;
    private long _shownSecond = long.MinValue;

    public override void Init(CinemaItem lot, CinemaWindow owner)
    {
        // Set before the base Init because that calls Refresh, which reads this field here. A lot
        // of another kind fails the cast.
        buffItem = (BuffItem)lot;
        base.Init(lot, owner);
        if (bg is not null) bg.color = buffItem.color;
        if (buttonLabel is not null) buttonLabel.text = "USE";
        ConfirmFirst(lot);
        if (itemName is not null)
            itemName.text = string.Format(CultureInfo.InvariantCulture, "{0}:<color=#{1}>+{2}%", buffItem.statModifier.statType,
                Hex(buffItem.color), buffItem.statModifier.value);
        if (_onActivations is not null) buffItem.activations.ValueChanged -= _onActivations;
        _onActivations = OnActivations;
        buffItem.activations.ValueChanged += _onActivations;
        // A run restored from the save changes no count, so its state is applied by hand.
        OnActivations(buffItem.activations.Value);
    }

    /// <summary>
    /// Handles both ends of a run: a nonzero count turns the button off, and zero repaints the
    /// price over the time left. BuffItem.Activate raises the count before it writes
    /// activationTime, so the times are not read here.
    /// </summary>
    private void OnActivations(int n)
    {
        if (buyButton is null) return;
        if (n != 0) buyButton.interactable = false;
        else
        {
            buyButton.interactable = true;
            Refresh();
        }
    }

    public override void Refresh()
    {
        base.Refresh();
        // An idle buff can always be pressed: its purchase refuses what the wallet cannot pay.
        if (buyButton is not null && buffItem is not null) buyButton.interactable = !buffItem.IsRunning;
        // The base call has just overwritten the time text, so the remembered second is dropped to
        // make UpdateView write again within the same second.
        _shownSecond = long.MinValue;
        if (buffItem is { IsRunning: true }) UpdateView();
    }

    public override void UpdateView()
    {
        if (buffItem is not { IsRunning: true } buff || cost is null) return;
        var now = FloatExtension.UtcNowSeconds();
        var end = buff.EndsAt;
        // Limits redrawing to once a second unless the end moves: a run started at 1000 ends at
        // 4600, and a second activation moves that to 8200 and redraws at once.
        if (now == _shownSecond && end == _shownEnd) return;
        _shownSecond = now;
        _shownEnd = end;
        cost.text = LongExtension.BuildingString(buff.activationTime.Value, buff.duration * buff.activations.Value, now);
    }

    /// <summary>
    /// Six hex digits without alpha: 0.36, 0.62, 0.86 scale to 92, 158, 219 and give 5C9EDB.
    /// </summary>
    private static string Hex(Color c) => string.Format(CultureInfo.InvariantCulture, "{0:X2}{1:X2}{2:X2}",
        (int)MathF.Round(Math.Clamp(c.R, 0f, 1f) * 255f), (int)MathF.Round(Math.Clamp(c.G, 0f, 1f) * 255f), (int)MathF.Round(Math.Clamp(c.B, 0f, 1f) * 255f));

    protected override void OnDestroy()
    {
        // The shop keeps the lot after the card is gone, so the lot would otherwise still call a
        // destroyed card.
        if (buffItem is not null && _onActivations is not null) buffItem.activations.ValueChanged -= _onActivations;
    }
}

/// <summary>An item or resource lot's card: the item's first stat on its rarity colour, or "x" and the amount.</summary>
public class CinemaItemLootView : CinemaItemView
{
    [Authored] public Image? bg;
    [Authored] public Text? additionalInfo;
    [Authored] public StatView? statView;

    public override void Init(CinemaItem lot, CinemaWindow owner)
    {
        base.Init(lot, owner);
        ConfirmFirst(lot);
        if (lot is not LootItem loot) return;
        var data = loot.lootable.GetData(Service<Player>.Get());
        if (additionalInfo is not null) additionalInfo.color = data.color;
        if (loot.lootable is ItemLoot { item: EquipableItem template })
        {
            var statsData = Service<Player>.Get()?.PlayerStats.statsData;
            if (statView is not null)
            {
                // The stat shows only when the template has one and the hero's stat data is at
                // hand.
                statView.GameObject.SetActive(template.stats.Count > 0 && statsData is not null);
                if (template.stats.Count > 0 && statsData is not null) statView.Init(template.stats[0], statsData);
            }
            additionalInfo?.GameObject.SetActive(false);
            itemName?.GameObject.SetActive(false);
            if (bg is not null) bg.color = data.color;
        }
        else
        {
            // Reverses the visibility set for items, so a card given a resource lot shows its
            // amount and name again.
            if (additionalInfo is not null)
            {
                additionalInfo.GameObject.SetActive(true);
                additionalInfo.text = "x" + data.amount.Format();
            }
            statView?.GameObject.SetActive(false);
            itemName?.GameObject.SetActive(true);
        }
    }
}
