using Dornak.Platform;

namespace Dornak.Features.Equipment.Scripts;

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
