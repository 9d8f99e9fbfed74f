using System.Numerics;
using Qor.Foundation.Scripts.Styles;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Equipment.Scripts;

/// <summary>
/// One equipment slot: it accepts one kind of item (an equipable item type, a consumable or tool config type, or any ring),
/// locks below its hero level, and shows a break panel while its slot is broken.
/// </summary>
public class SlotView : Behaviour
{
    [Authored] public EquipmentSlotGroup group;
    [Authored] public ItemType itemType;
    [Authored] public ItemConfigType configType;
    /// <summary>The hero level the slot unlocks at.</summary>
    [Authored] public int levelCondition;
    [Authored] public RectTransform? root;
    [Authored] public GameObject? lockPanel;
    [Authored] public Text? lockText;
    [Authored] public GameObject? breakPanel;
    /// <summary>The caption naming what the slot takes: shown only while the slot is open and empty, never under the lock's level or an item.</summary>
    [Authored] public Text? kindText;
    [Authored] public Button? button;

    public bool isLocked;
    public bool hasItem;
    public bool isBroken;
    /// <summary>The cell the slot holds (or held last: emptying a slot keeps the reference).</summary>
    public ItemView? itemView;

    /// <summary>The slot would take this item (kind only: lock and occupant aside).</summary>
    public bool IsRight(Item? item) => group switch
    {
        EquipmentSlotGroup.Equipable => item is EquipableItem e and not ConsumableEquipableItem and not Tool && e.itemType == itemType,
        EquipmentSlotGroup.Consumable => item is ConsumableEquipableItem && item.configType == configType,
        EquipmentSlotGroup.Tool => item is Tool && item.configType == configType,
        EquipmentSlotGroup.Ring => item is OutfitRing or PetRing,
        _ => false,
    };

    public bool IsRight(ItemView view) => IsRight(view.item);

    /// <summary>Unlocked and empty.</summary>
    public bool IsFree => !isLocked && !hasItem;

    /// <summary>Re-evaluates the lock for the hero's level.</summary>
    public void Init(int heroLevel)
    {
        isLocked = heroLevel < levelCondition;
        lockPanel?.SetActive(isLocked);
        RefreshKind();
        if (lockText is null) return;
        // Every level-up re-checks every slot; the text is made again only when what it is made of changed.
        var format = LocalizeTextStyle.GetLocalizedString("slot_level");
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        if (ReferenceEquals(lockText.text, _lockTextMade) && _lockTextMade is not null && ReferenceEquals(format, _lockFormat)
            && ReferenceEquals(culture, _lockCulture) && _lockLevel == levelCondition) return;
        lockText.text = _lockTextMade = string.Format(culture, format, levelCondition);
        _lockFormat = format;
        _lockCulture = culture;
        _lockLevel = levelCondition;
    }

    private string? _lockTextMade, _lockFormat;
    private System.Globalization.CultureInfo? _lockCulture;
    private int _lockLevel;

    /// <summary>Takes the cell into the slot.</summary>
    public void Equip(ItemView view)
    {
        itemView = view;
        hasItem = true;
        view.slot = this;
        if (root is not null && view.GameObject.GetComponent<RectTransform>() is { } rt)
        {
            view.Transform.SetParent(root.Transform, false);
            rt.anchorMin = Vector2.Zero;
            rt.anchorMax = Vector2.One;
            rt.Stretch(0, 0, 0, 0);
        }
        RefreshKind();
    }

    /// <summary>Gives the cell back into <paramref name="section"/>.</summary>
    public void Unequip(Transform? section)
    {
        if (itemView is not null)
        {
            if (section is not null) itemView.Transform.SetParent(section, false);
            itemView.slot = null;
        }
        hasItem = false;
        RefreshKind();
    }

    private void RefreshKind() => kindText?.GameObject.SetActive(!isLocked && !hasItem);

    public void SetBroken(bool broken)
    {
        isBroken = broken;
        breakPanel?.SetActive(broken);
    }
}
