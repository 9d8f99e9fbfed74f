using Dornak.Features.Attack.Scripts;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Utils;
using Dornak.Platform;

namespace Dornak.Features.WarMachines;

/// <summary>
/// The stored record of a captain. Its portrait is kept as its index in the captains' portrait list, so a captain
/// keeps its face across launches whatever the portrait's file is called; an index outside the list reads as the
/// first portrait (or none).
/// </summary>
public sealed class WMItemSerializer
{
    public int machineType;
    public int type;
    public int rarity;
    public Color rarityColor;
    public string name = "";
    public int maxEndurance;
    public int specialIndex;
    public List<StatWrapper> stats = new();
    public int icon;

    public WMItemSerializer() { }

    public WMItemSerializer(WMItem item, WMCaptainsConfig? captains)
    {
        machineType = (int)item.machineType;
        type = (int)item.type;
        rarity = (int)item.rarity;
        rarityColor = item.rarityColor;
        name = item.name;
        maxEndurance = item.maxEndurance;
        specialIndex = item.specialIndex;
        foreach (var m in item.modifiers)
            stats.Add(new StatWrapper { statType = m.statType, statModType = m.type, suffix = m.suffix, baseValue = m.baseValue });
        icon = captains is null ? 0 : Math.Max(0, captains.icons.IndexOf(item.icon));
    }

    /// <summary>The portrait of an index; the first one for an index the list does not have.</summary>
    public static string IconOf(int index, WMCaptainsConfig? captains)
    {
        if (captains is null || captains.icons.Count == 0) return "";
        return index >= 0 && index < captains.icons.Count ? captains.icons[index] : captains.icons[0];
    }

    /// <summary>A new item from the record; its level, parts, experience, endurance and flags come from its saved keys.</summary>
    public WMItem GetItem(WMCaptainsConfig? captains)
    {
        var info = new WMSlotInfo { icon = IconOf(icon, captains), name = name };
        foreach (var s in stats)
            info.modifiers.Add(new StatModifier(s.statType.ToString(), s.statType, 0f, s.statModType, 0, s.suffix, null) { baseValue = s.baseValue });
        return new WMItem((WarMachineType)machineType, (Rarity)rarity, (WMSlotType)type, info, rarityColor, maxEndurance, specialIndex);
    }
}

/// <summary>Parts a stage gives toward one machine item.</summary>
public sealed class WMItemPartsReward
{
    public Rarity rarity;
    public WarMachineType machineType;
    public WMSlotType slotType;
    public int partsCount;

    public WMItemPartsReward() { }

    public WMItemPartsReward(WMItem item, int count)
    {
        rarity = item.rarity;
        machineType = item.machineType;
        slotType = item.type;
        partsCount = count;
    }
}

/// <summary>The item-parts rewards of a stage, as the start-stage window stores them.</summary>
public sealed class WMStageRewards
{
    public List<WMItemPartsReward> list = new();
}
