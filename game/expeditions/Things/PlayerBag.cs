using Dornak.Features.Hero;
using Dornak.Features.Loot;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;

namespace KorvelGames.Expeditions;

/// <summary>A keyed item of the zone bag: its shown name and icon.</summary>
public class ResourceItem
{
    public string name = "";
    public string? icon;

    public string Name => name;
    public string? Icon => icon;
}

/// <summary>So many of one bag item.</summary>
public struct ResourceItemBlock
{
    public string key;
    public int count;

    public ResourceItemBlock(string key, int count)
    {
        this.key = key;
        this.count = count;
    }

    public readonly string Key => key;
    public readonly int Count => count;
}

/// <summary>The table of bag items by key.</summary>
public class ResourceItemsConfig : Asset
{
    public sealed class Items : SerializedMap<string, ResourceItem> { }

    [Authored] public Items resourceItems = new();

    public bool TryGetData(string key, out ResourceItem? item) => resourceItems.TryGetValue(key, out item);
}

/// <summary>A reward that puts a block of bag items into the zone bag (nothing without a bag in the scene).</summary>
public class ResourceItemLootable : ILootable
{
    public ResourceItemBlock item;

    public void Collect(Player? hero) => Collect();

    public void Collect() => Service<PlayerBag>.Get()?.TryAddItems(item.key, item.count);

    public LootData GetData(Player? hero) => GetData();

    public LootData GetData()
    {
        var bag = Service<PlayerBag>.Get();
        if (bag is not null && item.key is not null && bag.TryGetData(item.key, out var data) && data is not null)
            return new LootData(data.name, item.count, LootRules.White, data.icon ?? "");
        return new LootData("", 0f, LootRules.White, "");
    }
}

/// <summary>The zone bag: counts of keyed items, kept in memory only, empty whenever a zone loads.</summary>
public class PlayerBag : Behaviour
{
    [Authored] public ResourceItemsConfig? itemsConfig;

    private readonly Dictionary<string, int> _itemsStash = new(StringComparer.Ordinal);

    protected override void Awake() => Service<PlayerBag>.Set(this);

    protected override void OnDestroy()
    {
        if (Service<PlayerBag>.Get() == this) Service<PlayerBag>.Set(null);
    }

    public int GetItemsCount(string key) => _itemsStash.GetValueOrDefault(key);

    public bool TryAddItems(string key, int count)
    {
        if (count <= 0) return false;
        // Checked: a stash that would pass int.MaxValue refuses instead of wrapping negative.
        var held = GetItemsCount(key);
        if (held > int.MaxValue - count) return false;
        _itemsStash[key] = held + count;
        return true;
    }

    public bool TryRemoveItems(string key, int count)
    {
        if (count <= 0 || GetItemsCount(key) < count) return false;
        _itemsStash[key] -= count;
        return true;
    }

    public bool TryGetData(string key, out ResourceItem? item)
    {
        item = null;
        return itemsConfig is not null && itemsConfig.TryGetData(key, out item);
    }
}
