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
    public Image? frame;
    public Image? icon;
    public Text? level;
    public Image? equipped;
    public Image? mention;
    public Image? lockImage;
    public Button? button;
    /// <summary>How many quest items of the cell's kind the hero holds (quest cells only).</summary>
    public int questCount;

    /// <summary>Builds an empty cell under <paramref name="parent"/>.</summary>
    public static ItemView Create(Transform parent)
    {
        var rt = UiFactory.Element(parent, "Item Cell", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, Size);
        var view = rt.GameObject.AddComponent<ItemView>();
        view.frame = rt.GameObject.AddComponent<Image>();
        view.frame.sprite = "ui_button";
        view.frame.type = ImageType.Sliced;
        view.frame.border = new Vector4(28, 28, 28, 28);
        view.frame.pixelsPerUnitMultiplier = 8;
        view.button = rt.GameObject.AddComponent<Button>();
        var iconRt = UiFactory.Stretch(rt.Transform, "Icon", 5, 5, 5, 5);
        view.icon = iconRt.GameObject.AddComponent<Image>();
        view.icon.preserveAspect = true;
        view.icon.raycastTarget = false;
        view.level = UiFactory.Label(rt.Transform, "Level", "", 10, Color.White, TextAnchor.LowerRight);
        view.level.GetComponent<RectTransform>()!.Stretch(2, 1, 3, 1);
        view.equipped = Corner(rt.Transform, "Equipped", new Color(0.35f, 0.85f, 0.4f, 1f), new(0, 1));
        view.mention = Corner(rt.Transform, "Upgrade Mark", new Color(1f, 0.8f, 0.2f, 1f), new(1, 1));
        view.lockImage = Corner(rt.Transform, "Quest Lock", new Color(0.6f, 0.6f, 0.7f, 1f), new(0, 0));
        return view;
    }

    private static Image Corner(Transform parent, string name, Color color, Vector2 anchor)
    {
        var rt = UiFactory.Element(parent, name, anchor, anchor, anchor, new(anchor.X > 0 ? -2 : 2, anchor.Y > 0 ? -2 : 2), new(9, 9));
        var img = rt.GameObject.AddComponent<Image>();
        img.sprite = "ui_circle";
        img.color = color;
        img.raycastTarget = false;
        rt.GameObject.SetActive(false);
        return img;
    }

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
