using Dornak.Features.Attack.Scripts;
using Dornak.Features.Loot;
using Dornak.Features.Utils;
using Dornak.Platform;

namespace Dornak.Features.Equipment.Scripts;

public sealed class IconsByClassType : SerializedMap<ItemClassType, string> { }

public sealed class ItemVisuals : SerializedMap<ItemClassType, Template> { }

/// <summary>What an item kind looks like: icons and models by class, its display name, its slot kind.</summary>
[ContentType]
public sealed class ItemData
{
    public IconsByClassType icons = new();
    public string name = "";
    public ItemVisuals visual = new();
    public ItemType type;
    /// <summary>The model is worn twice (one in each hand).</summary>
    public bool isDoubled;
}

/// <summary>What a tool of one tier looks like.</summary>
[ContentType]
public sealed class ToolData
{
    public string icon = "";
    public Color color = Color.White;
    public string name = "";
    public Template? visual;
}

/// <summary>A tool kind's looks by tier.</summary>
public sealed class ToolsData : SerializedMap<int, ToolData> { }

public sealed class ItemDataMap : SerializedMap<ItemConfigType, ItemData> { }

public sealed class ToolsDataMap : SerializedMap<ItemConfigType, ToolsData> { }

public sealed class OutfitRingIcons : SerializedMap<StatType, string> { }

/// <summary>A pet ring's kind: its pet class and whether it is a hero ring.</summary>
[ContentType]
public struct RingKey : IEquatable<RingKey>
{
    public PetClassType classType;
    public bool isHero;

    public RingKey(PetClassType classType, bool isHero)
    {
        this.classType = classType;
        this.isHero = isHero;
    }

    public bool Equals(RingKey other) => classType == other.classType && isHero == other.isHero;
    public override bool Equals(object? obj) => obj is RingKey k && Equals(k);
    public override int GetHashCode() => ((int)classType << 1) | (isHero ? 1 : 0);
}

/// <summary>What a pet ring kind looks like and which pet it summons.</summary>
[ContentType]
public sealed class RingData
{
    public string name = "";
    public string icon = "";
    public Template? petPrefab;
}

public sealed class PetRingIcons : SerializedMap<RingKey, RingData> { }

/// <summary>One chest kind: its picture, how long it takes to open, and what it holds.</summary>
[ContentType]
public sealed class ChestLoot
{
    public string icon = "";
    public float openingTime = 3600f;
    public List<IChestLootable> lootables = new();
}

public sealed class ChestDataMap : SerializedMap<int, ChestLoot> { }

/// <summary>The chest kinds by id. Ids from <see cref="WAR_MACHINES_MINIMUM_ID"/> up are war-machine chests.</summary>
[ContentType]
public sealed class ChestConfig
{
    public const int WAR_MACHINES_MINIMUM_ID = 1000;
    public ChestDataMap chestData = new();
}

/// <summary>The attribute templates of one item slot kind, by class.</summary>
[ContentType]
public sealed class ItemClassNode
{
    public ClassStats stats = new();
}

/// <summary>A list of stat modifier templates.</summary>
[ContentType]
public sealed class StatList
{
    public List<StatModifier> statModifiers = new();
}

public sealed class ClassStats : SerializedMap<ItemClassType, StatList> { }

public sealed class Attributes : SerializedMap<ItemType, ItemClassNode> { }

public sealed class DefaultStats : SerializedMap<ItemType, StatModifier> { }

/// <summary>
/// The stat templates of equipment: per slot kind one main stat (<see cref="defaultStats"/>), whose value
/// follows the level, and per slot kind and class the extra attributes. An attribute whose <c>order</c> is
/// -1 keeps its base value whatever the rarity.
/// </summary>
public class AttributesConfig : Asset
{
    [Authored] public Attributes attributes = new();
    [Authored] public DefaultStats defaultStats = new();
}

/// <summary>The item configuration: looks and names of every item kind, tool tiers, ring pictures and chest kinds.</summary>
public class ItemConfig : Asset
{
    /// <summary>The configuration items are set up with: the registered one.</summary>
    public static ItemConfig? Current => Services.Service<ItemConfig>.Get();

    [Authored] public ItemDataMap itemData = new();
    [Authored] public ItemDataMap questData = new();
    [Authored] public ToolsDataMap toolsData = new();
    [Authored] public AttributesConfig attributesConfig = new();
    [Authored] public string ringDefaultIcon = "";
    [Authored] public string outfitRingDefaultIcon = "";
    [Authored] public Template? ringDefaultPet;
    [Authored] public PetRingIcons petRingIcons = new();
    [Authored] public OutfitRingIcons outfitRingIcons = new();
    [Authored] public string chestIcon = "";
    [Authored] public string randomIcon = "";
    [Authored] public ChestConfig chestConfig = new();
    /// <summary>The lootbox boxes and reward tables.</summary>
    [Authored] public Lootbox.Scripts.LootboxConfig? lootboxConfig;

    /// <summary>The looks of an item kind; a kind without an entry is a configuration error naming the item.</summary>
    public ItemData GetItemData(ItemConfigType type, Item forItem) =>
        itemData.TryGetValue(type, out var d)
            ? d
            : throw new ItemConfigException($"{Describe(forItem)}: the item configuration '{Name}' has no entry for {type}");

    internal static string Describe(Item item) =>
        $"{item.GetType().Name} id {item.identifier} ({item.rarity} {item.configType}, level {item.level})";
}

/// <summary>An item that the configuration cannot set up (a kind, class or tier without an entry).</summary>
public sealed class ItemConfigException(string message) : InvalidOperationException(message);
