using Dornak.Features.Attack.Scripts;
using Dornak.Features.Equipment.Scripts;

namespace Dornak.Features.Utils.Balance;

/// <summary>The equipment balance: stat values by level and rarity, maximum levels, upgrade, craft and trader prices.</summary>
public static class Items
{
    private static readonly double[] TierMultipliers = { 1.0, 1.2, 1.4, 1.7, 2.2, 3.0, 5.0 };

    private static readonly float[] CraftCosts =
    {
        200, 400, 600, 1000, 2000, 3000, 5000, 10000, 15000, 40000, 80000, 120000, 250000, 500000, 1000000,
    };

    private static readonly int[] MaxLevels = { 10, 40, 60, 80, 100, 140, 200 };

    /// <summary>The tier multiplier: 1.0, 1.2, 1.4, 1.7, 2.2, 3.0 for tiers 0 to 5, 5 for tier 6, 1 otherwise.</summary>
    public static double TierMultiplier(int tier) => tier >= 0 && tier < TierMultipliers.Length ? TierMultipliers[tier] : 1.0;

    /// <summary>A main stat's value at a level for a tier (the rarity's number). Stats from <c>StrongHit</c> to <c>WoodDrop</c>, and above <c>AttackRadius</c>, have no equipment value.</summary>
    public static float GetValue(StatType statType, int level, int tier)
    {
        var n = (int)statType;
        if (n is >= 22 and <= 32 || n > 33 || n < 0)
            throw new ArgumentOutOfRangeException(nameof(statType), statType, "no equipment value for this stat");
        var m = TierMultiplier(tier);
        double L = level, r = tier;
        return statType switch
        {
            StatType.Attack => (float)((r + 1) * 10 + m * L),
            StatType.Health => (float)((r + 1) * 100 + m * L * 10),
            StatType.Speed => level + 10 * tier + 30,
            StatType.Regen => (float)(0.5 * r + 0.5 + m * L * 0.06),
            StatType.AttackSpeed => level + (5 * tier + 20),
            StatType.Defense => (float)(2 * r + 1 + m * L * 0.2),
            _ => 0f,
        };
    }

    /// <summary>10, 40, 60, 80, 100, 140, 200 for <c>Common</c> to <c>Immortal</c>; 200 above.</summary>
    public static int GetMaxLevel(Rarity rarity)
    {
        var r = (int)rarity;
        return r >= 0 && r < MaxLevels.Length ? MaxLevels[r] : 200;
    }

    /// <summary>The price of raising an equipable from its current level.</summary>
    public static Cost GetUpgradeCost(EquipableItem item) => GetUpgradeCost(item, item.level);

    /// <summary>The price of raising an equipable from <paramref name="level"/>: moon essence and gold, both step-rounded.</summary>
    public static Cost GetUpgradeCost(EquipableItem item, int level)
    {
        double L = level;
        var essence = Math.Round(L * L * L / 2400 + (0.2 * L + 1 + L * L / 200), MidpointRounding.ToEven);
        var gold = Math.Pow((L + 10) * 0.1, 5) * 10 + (10 * L + 20);
        var cost = new Cost(ResourceType.MoonEssence, ((float)essence).CircleNumber());
        cost[ResourceType.Gold] = ((float)gold).CircleNumber();
        return cost;
    }

    /// <summary>The price of raising an outfit ring from its current level.</summary>
    public static Cost GetUpgradeCost(OutfitRing item) => GetUpgradeCost(item, item.level);

    /// <summary>The rune price of raising an outfit ring of its power from <paramref name="level"/>.</summary>
    public static Cost GetUpgradeCost(OutfitRing item, int level)
    {
        var runes = (0.5 * level + 1) * (2 * Math.Pow(1.6, 0.1 * item.ringPower) + 1);
        return new Cost(ResourceType.Rune, (float)Math.Round(runes, MidpointRounding.ToEven));
    }

    /// <summary>The smith's price of a craft after <paramref name="tries"/> earlier ones.</summary>
    public static Cost GetCraftCost(int tries, ResourceType resourceType)
    {
        var amount = tries < CraftCosts.Length
            ? CraftCosts[Math.Max(0, tries)]
            : (float)(Math.Pow(1.25, tries - 14) * (tries - 14) * 1_000_000);
        return new Cost(resourceType, amount);
    }

    /// <summary>
    /// The trader's lucky-coin price of an item of a rarity. <c>Legendary</c> and above have no trader price
    /// (an empty cost): a shop row must not offer such an item for it.
    /// </summary>
    public static Cost GetTraidersItemCost(Rarity rarity) => rarity switch
    {
        Rarity.Common => new Cost(ResourceType.LuckyCoin, 3),
        Rarity.Uncommon => new Cost(ResourceType.LuckyCoin, 10),
        Rarity.Rare => new Cost(ResourceType.LuckyCoin, 32),
        Rarity.Epic => new Cost(ResourceType.LuckyCoin, 100),
        Rarity.Legendary or Rarity.Mythical or Rarity.Immortal => new Cost(),
        _ => throw new ArgumentOutOfRangeException(nameof(rarity), rarity, "no trader price for this rarity"),
    };
}
