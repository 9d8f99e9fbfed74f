/*
 * Holds one ready item that GetData previews and collecting puts into the inventory. Regenerate
 * replaces it, so it must run before the preview for both to reflect the same draw. Collecting
 * does not draw again, so until the first Regenerate the reward is the level 1 common weapon set
 * below.
 */
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Platform;

namespace Dornak.Features.Loot;

/// <summary>An equipable item reward that the expeditions store draws again before showing it.</summary>
public class RandomItemLoot : ILootable
{
    public bool isSpecificClassType;
    public ItemClassType classType;
    public bool isSpecificItemType;
    public ItemConfigType itemType;
    public bool isSpecificRarity;
    public Rarity rarity;
    public EquipableItem item = new()
    {
        rarity = Rarity.Common, configType = ItemConfigType.Weapon, itemType = ItemType.Weapon, itemClassType = ItemClassType.None, level = 1,
    };

    /// <summary>Draws a new item; each part its flag fixes is taken as configured.</summary>
    public void Regenerate(IRandomSource? random = null)
    {
        random ??= Engine.Current.Random;
        var r = isSpecificRarity ? rarity : (Rarity)random.Range(0, 5);
        var t = isSpecificItemType ? (int)itemType : random.Range(0, 6);
        // Needs the rarity chosen above: a common item gets class None without a draw, while a
        // fixed class is kept even for a common item.
        var c = isSpecificClassType ? classType : RandomEquipable.DrawClass(r, random);
        // One number sets both types, so they agree: t = 0 gives value 0 in each.
        item = new EquipableItem { rarity = r, itemType = (ItemType)t, configType = (ItemConfigType)t, itemClassType = c, level = 1 };
        if (ItemConfig.Current is { } config) item.Init(config, 0);
    }

    public void Collect(Player? hero) => Add(LootRules.InventoryOf(hero));
    public void Collect() => Add(Service<Inventory>.Get());

    private void Add(Inventory? inventory)
    {
        if (inventory is null) return;
        var granted = LootRules.ForGrant(item);
        inventory.Add(granted, inventory.eItems);
    }

    public LootData GetData(Player? hero) => new(item.name, 1f, LootRules.RarityColor(item.rarity), item.icon);
    public LootData GetData() => GetData(null);

    public override string ToString() => LootRules.ItemText(item);
}
