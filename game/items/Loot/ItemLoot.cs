using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Platform;

namespace Dornak.Features.Loot;

/// <summary>One item as a reward; the inventory keeps it in the list of its kind.</summary>
public class ItemLoot : ILootable
{
    /// <summary>Raised for every collected item, with its kind and the loot.</summary>
    public static event Action<ItemConfigType, ItemLoot>? OnCollectItem
    {
        add => Statics.OnCollectItem += value;
        remove => Statics.OnCollectItem -= value;
    }

    /// <summary>What this type keeps for a run, one per engine.</summary>
    private sealed class RunStatics
    {
        public Action<ItemConfigType, ItemLoot>? OnCollectItem;
    }

    private static RunStatics Statics => EngineState<RunStatics>.Current;

    public Item item;

    /// <summary>The creator's handler of this loot's collection (the quest-item drop sets it).</summary>
    public Action<ItemConfigType, ItemLoot>? OnCollectItemHandler { get; set; }

    public ItemLoot() => item = new EquipableItem();
    public ItemLoot(Item item) => this.item = item;

    /// <summary>The item the last collection put into the inventory.</summary>
    public Item? Granted { get; private set; }

    /// <summary>
    /// Adds the item to the inventory list of its kind: equipables, bullets and plates, tools, quest items,
    /// outfit rings, pet rings or chests; a kind the inventory keeps no list for is reported, not added.
    /// </summary>
    public void Collect(Player? hero)
    {
        Grant(LootRules.InventoryOf(hero));
        OnCollectItemHandler?.Invoke(item.configType, this);
        Statics.OnCollectItem?.Invoke(item.configType, this);
    }

    /// <summary>The same through the inventory service; the creator's handler is not raised on this path.</summary>
    public void Collect()
    {
        Grant(Service<Inventory>.Get());
        Statics.OnCollectItem?.Invoke(item.configType, this);
    }

    private void Grant(Inventory? inventory)
    {
        if (inventory is null)
        {
            Log.Warning($"ItemLoot: there is no inventory to take {item.GetType().Name} {item.configType}");
            return;
        }
        var granted = LootRules.ForGrant(item);
        try { inventory.Add(granted); }
        catch (ArgumentException e)
        {
            Log.Warning($"ItemLoot: {e.Message}; the item was not added");
            return;
        }
        Granted = granted;
    }

    public LootData GetData(Player? hero) => new(item.name, 1f, LootRules.RarityColor(item.rarity), item.icon);

    /// <summary>Sets the item up again first, so a freshly made item has its name and icon.</summary>
    public LootData GetData()
    {
        var config = LootRules.InventoryOf(Service<Player>.Get())?.itemConfig ?? ItemConfig.Current;
        if (config is not null)
        {
            try { item.Init(config, 0); }
            catch (ItemConfigException e) { Log.Warning($"ItemLoot: {e.Message}"); }
        }
        return GetData(null);
    }

    public override string ToString() => LootRules.ItemText(item);
}
