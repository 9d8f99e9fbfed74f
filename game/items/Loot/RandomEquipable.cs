using Dornak.Features.Equipment.Scripts;
using Dornak.Platform;

namespace Dornak.Features.Loot;

/// <summary>The random equipable rule shared by chests, rewards and lootboxes.</summary>
public static class RandomEquipable
{
    /// <summary>Class of a random equipable: none for a common one, else fire, poison or electro.</summary>
    public static ItemClassType DrawClass(Rarity rarity, IRandomSource random) =>
        rarity == Rarity.Common ? ItemClassType.None : (ItemClassType)random.Range(1, 4);

    /// <summary>A new equipable of <paramref name="rarity"/>: type first, then class, level 1, set up with the configuration.</summary>
    public static EquipableItem Make(Rarity rarity, ItemConfig? config, IRandomSource? random = null)
    {
        random ??= Engine.Current.Random;
        var t = random.Range(0, 6);
        var item = new EquipableItem
        {
            rarity = rarity,
            itemType = (ItemType)t,
            itemClassType = DrawClass(rarity, random),
            level = 1,
            configType = (ItemConfigType)t,
        };
        if (config is not null) item.Init(config, 0);
        return item;
    }
}
