/*
 * Both ways of collecting go through Grant, which draws an equipable at that moment and puts it in
 * the hero's inventory. Collect then hands the result to the loot chain, while CollectSilent shows
 * nothing. Until the draw, GetData can only offer a placeholder name.
 */
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Platform;

namespace Dornak.Features.Loot;

/// <summary>A random equipable of a rarity found in a chest.</summary>
public class RandomItem : IChestLootable
{
    public Rarity rarity;

    public EquipableItem? Made { get; private set; }

    public void Collect(Player? player, IReadOnlyList<IChestLootable> loot, int nextIndex, NewItem? newItem)
    {
        var item = Grant(player);
        LootChain.Show(newItem, item is null ? null : LootChain.ItemView(newItem, item), player, loot, nextIndex);
    }

    public void CollectSilent(Player? hero) => Grant(hero);

    private EquipableItem? Grant(Player? hero)
    {
        var inventory = LootRules.InventoryOf(hero);
        // With no inventory nothing is drawn, and Made keeps any earlier item.
        if (inventory is null) return null;
        var item = RandomEquipable.Make(rarity, inventory.itemConfig ?? ItemConfig.Current);
        inventory.Add(item, inventory.eItems);
        return Made = item;
    }

    public (string name, string icon) GetData(Player? hero) =>
        ("???", (LootRules.InventoryOf(hero)?.itemConfig ?? ItemConfig.Current)?.randomIcon ?? "");

    public Color GetAdditionalData(Player? hero) => LootRules.RarityColor(rarity);
}
