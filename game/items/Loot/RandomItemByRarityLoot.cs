using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Services;

namespace Dornak.Features.Loot;

/// <summary>A random equipable of a given rarity, shown in the new-item pop-up when it is collected.</summary>
public class RandomItemByRarityLoot : ILootable
{
    public Rarity rarity;

    /// <summary>The item the last collection made.</summary>
    public EquipableItem? Made { get; private set; }

    public void Collect(Player? hero) => Grant(LootRules.InventoryOf(hero));
    public void Collect() => Grant(Service<Inventory>.Get());

    private void Grant(Inventory? inventory)
    {
        if (inventory is null) return;
        var item = RandomEquipable.Make(rarity, inventory.itemConfig ?? ItemConfig.Current);
        inventory.Add(item, inventory.eItems);
        Made = item;
        LootChain.ShowItem(Service<NewItem>.Get(), item);
    }

    public LootData GetData(Player? hero) =>
        new("random", 1f, LootRules.RarityColor(rarity), (LootRules.InventoryOf(hero)?.itemConfig ?? ItemConfig.Current)?.randomIcon ?? "");

    public LootData GetData() => GetData(null);
}
