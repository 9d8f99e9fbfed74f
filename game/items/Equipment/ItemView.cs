using System.Globalization;
using System.Numerics;
using Dornak.Features.Loot;
using Dornak.Features.UI;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Equipment.Scripts;

/// <summary>
/// An item cell: the rarity frame, the icon, the level (or count, or tier), the equipped marker and the upgrade mark;
/// a click opens the item's page.
/// </summary>
public class ItemView : Behaviour
{
    public static readonly Vector2 Size = new(44, 44);

    public Item? item;
    public ViewContainer? viewContainer;
    public SlotView? slot;
    [Authored] public Image? frame;
    [Authored] public Image? icon;
    [Authored] public Text? level;
    [Authored] public Image? equipped;
    [Authored] public Image? mention;
    [Authored] public Image? lockImage;
    [Authored] public Button? button;
    /// <summary>How many quest items of the cell's kind the hero holds (quest cells only).</summary>
    public int questCount;

    /// <summary>The cell's template (tools/scenes/make_equipment_window.py).</summary>
    public const string Template = "InventoryCell";

    /// <summary>An empty cell of the cell template under <paramref name="parent"/>.</summary>
    public static ItemView Create(Transform parent) => ContentDatabase.Current.GetTemplate(Template).Instantiate<ItemView>(parent);

    /// <summary>Shows <paramref name="shown"/>; a click runs <paramref name="onClick"/> with this cell.</summary>
    public void Init(Item shown, Action<ItemView> onClick, int count = 0)
    {
        item = shown;
        questCount = count;
        slot = null;
        if (frame is not null) frame.color = FrameColor(shown);
        if (icon is not null)
        {
            icon.sprite = string.IsNullOrEmpty(shown.icon) ? null : shown.icon;
            icon.color = string.IsNullOrEmpty(shown.icon) ? new Color(1, 1, 1, 0) : Color.White;
        }
        if (level is not null) level.text = Caption(shown, count);
        lockImage?.GameObject.SetActive(shown.IsUsingInQuest);
        mention?.GameObject.SetActive(false);
        if (button is not null)
        {
            button.onClick.RemoveAllListeners();
            button.onClick.AddListener(() => onClick(this));
        }
        Refresh();
    }

    /// <summary>The rarity colour; a tool shows its tier colour instead.</summary>
    public static Color FrameColor(Item item) => item is Tool t && ToolTierColors.TryGet(t.tier, out var c) ? c : LootRules.RarityColor(item.rarity);

    /// <summary>What the corner text says: a count for consumables and quest items, a tier for tools, else the level.</summary>
    public static string Caption(Item item, int questCount = 0) => item switch
    {
        ConsumableEquipableItem c => "x" + c.count.ToString(CultureInfo.InvariantCulture),
        QuestItem => "x" + questCount.ToString(CultureInfo.InvariantCulture),
        Tool t => "T" + t.tier.ToString(CultureInfo.InvariantCulture),
        Chest => "",
        _ => item.level.ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>Follows the item's equipped flag and level.</summary>
    public void Refresh()
    {
        if (item is null) return;
        equipped?.GameObject.SetActive(item.isEquiped);
        if (level is not null) level.text = Caption(item, questCount);
    }

    /// <summary>An upgrade can be paid and the item is below its maximum; lights the mark of an unequipped cell.</summary>
    public bool IsUpgradeAvailable(ResourcesData? wallet)
    {
        var available = item is EquipableItem and not ConsumableEquipableItem and not Tool && wallet is not null && item.CanUpgrade(wallet);
        mention?.GameObject.SetActive(available);
        return available;
    }
}

/// <summary>The frame colours of tool tiers.</summary>
public static class ToolTierColors
{
    private static readonly Color[] Colors =
    {
        new(0.62f, 0.62f, 0.62f, 1f), new(0.36f, 0.72f, 0.36f, 1f), new(0.3f, 0.55f, 0.9f, 1f),
        new(0.65f, 0.4f, 0.85f, 1f), new(0.95f, 0.65f, 0.2f, 1f), new(0.95f, 0.65f, 0.2f, 1f),
    };

    public static bool TryGet(int tier, out Color color)
    {
        var ok = tier >= 1 && tier <= Colors.Length;
        color = ok ? Colors[tier - 1] : default;
        return ok;
    }
}
