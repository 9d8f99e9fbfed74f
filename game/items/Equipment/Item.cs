using Dornak.Features.Utils;

namespace Dornak.Features.Equipment.Scripts;

/// <summary>The base of every inventory item: its look, identity, rarity, kind, level and stats.</summary>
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
    /// <summary>The item's stat modifiers, in display order.</summary>
    public List<StatModifier> stats = new();

    public bool IsMaxLevel() => level >= maxLevel;
}
