using Dornak.Features.Utils;

namespace Dornak.Features.Equipment.Scripts;

/// <summary>
/// The base of every inventory item. So far only the fields other features read; generation,
/// stats growth and persistence come with the item model itself.
/// </summary>
public abstract class Item
{
    public string icon = "";
    public bool isEquiped;
    /// <summary>Unique per item.</summary>
    public int identifier;
    public Rarity rarity;
    public ItemConfigType configType;
    public int level;
    public int maxLevel;
    /// <summary>The item's stats, in display order.</summary>
    public List<StatModifier> stats = new();

    public bool IsMaxLevel => level >= maxLevel;
}

/// <summary>An item the hero equips (weapon, armour...).</summary>
public class EquipableItem : Item
{
    public ItemClassType itemClassType;
}

/// <summary>A mining tool (shovel, crowbar, axe...), or a fishing rod or bait.</summary>
public class Tool : Item
{
    /// <summary>How many of its mining goals are reached.</summary>
    public int goalsAchieved;
    public int tier;

    public bool IsFishing => configType is ItemConfigType.FishingRod or ItemConfigType.FishingBait;
}
