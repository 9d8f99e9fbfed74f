using Dornak.Features.Attack.Scripts;
using Dornak.Features.Equipment.Scripts;
using static Dornak.Features.Utils.Balance.BalanceMath;

namespace Dornak.Features.Utils.Balance;

/// <summary>Prices and bonuses of the laboratory's stat elements.</summary>
public static class LaboratoryBalance
{
    /// <summary>The star price of an element's next level.</summary>
    public static Cost GetUpgradeCost(int level)
    {
        if (level == 0) return new Cost(ResourceType.Star, Circle(5f));
        var b = 1f + 0.4f * level;
        return new Cost(ResourceType.Star, Circle(Round(25f * (b * b))));
    }

    /// <summary>An element's bonus to a hero stat; nothing at level 0, whatever the stat.</summary>
    public static float GetValue(StatType statType, int level)
    {
        if (level == 0) return 0f;
        return statType switch
        {
            StatType.Attack => 0.4f * level + 1f,
            StatType.Health => 2.5f * level + 5f,
            StatType.Regen => 0.02f * level + 0.05f,
            StatType.AttackSpeed => 0.15f * level + 0.5f,
            _ => throw BadStat(statType),
        };
    }
}

/// <summary>The reaper smith's upgrade prices and the fixed figures of the reaper items' abilities.</summary>
public static class ReaperBalance
{
    // The price of the step from each level; a reaper item's level is its rarity and stops at Legendary (4).
    private static readonly float[] SmithPrices = [1, 4, 18, 100, 1488];
    private static readonly float[] WearHeals = [30, 50, 70, 90, 110];

    /// <summary>The expedition-gold price of a reaper item's next level; the item type does not matter.</summary>
    public static Cost GetSmithItemUpgradeCost(ItemConfigType type, int level) =>
        new(ResourceType.ExpeditionsCoinGold, level >= 0 && level < SmithPrices.Length ? SmithPrices[level] : 0f);

    /// <summary>The mask's life steal triggers on every hit.</summary>
    public static float GetMaskLifeStealChance() => 1f;

    /// <summary>The share of the damage that the mask heals.</summary>
    public static float GetMaskLifeStealValue() => 0.03f;

    public static float GetBootsSlowdownPercent() => 0.4f;

    public static float GetBootsDamagePercent() => 0.3f;

    public static float GetWearHealValue(Rarity rarity) =>
        (int)rarity >= 0 && (int)rarity < WearHeals.Length ? WearHeals[(int)rarity] : 0f;

    /// <summary>The armour returns the whole damage taken.</summary>
    public static float GetArmorDamageReturnPercent() => 1f;

    public static float GetGlovesAbilityChance() => 0.04f;
}

/// <summary>The cinema's ad-coin economy: its level curve, reward, the hero training it sells, rerolls and the katana's heal.</summary>
public static class CinemaBalance
{
    public static float GetKatanaHeal(Rarity rarity) => (int)rarity + 5;

    /// <summary>The ad-coin price of an item reroll; a VIP reroll costs twice the normal one before rounding.</summary>
    public static Cost GetRerollCost(Rarity rarity, bool vip)
    {
        var f = vip ? 1f : 0.5f;
        return new Cost(ResourceType.AdsCoin, Circle(f * 175f * Pow(3.3f, (int)rarity - 1)));
    }

    /// <summary>The ad coins earned needed to pass a cinema level.</summary>
    public static float GetCinemaLevelRequiredExp(int cinemaLevel) => Circle(10f * Pow(1.6f, cinemaLevel - 1));

    /// <summary>Ad coins granted per rewarded ad at a cinema level.</summary>
    public static float GetAdsCoinReward(int level) => level + 10;

    /// <summary>The ad-coin price of the next hero training level.</summary>
    public static Cost GetStatUpgradeCost(int upgradeLevel) => new(ResourceType.AdsCoin,
        upgradeLevel <= 50 ? Circle(7f * Pow(1.05f, upgradeLevel)) : Circle(25f * Pow(1.025f, upgradeLevel)));

    /// <summary>The cinema training's bonus to a hero stat; 0 for every stat it does not train.</summary>
    public static float GetValue(StatType statType, int level) => statType switch
    {
        StatType.Attack => level,
        StatType.Health => 10 * level,
        StatType.Regen => 0.1f * level,
        StatType.Defense => 0.25f * level,
        _ => 0f,
    };
}

/// <summary>Rewards offered through rewarded ads and how often the rewarded-ad button shows up.</summary>
public static class RewardedBalance
{
    private static readonly float[] EssencesFromTwoBridges = [2, 3, 7, 12, 20, 30, 40, 45, 60, 70, 80, 100, 110, 120];
    private static readonly float[] ShowUpIntervals = [300, 300, 240, 180, 120, 60, 40, 20];
    private static readonly float[] SushiByFishingTier = [2, 2, 2, 3, 3, 4, 4, 4, 5, 6, 7, 8, 10, 11, 12, 13, 15, 17, 19];

    /// <summary>Essences offered by a rewarded ad, by the number of bridges opened.</summary>
    public static float GetEssencesAmountByBridge(int openedBridgesAmount) => openedBridgesAmount switch
    {
        >= 2 and <= 15 => EssencesFromTwoBridges[openedBridgesAmount - 2],
        >= 16 and <= 27 => 120f,
        _ => 1f,
    };

    /// <summary>Seconds between show-ups of the rewarded-ad button, by the number of bridges opened.</summary>
    public static float GetShowUpIntervalByBridge(int openedBridgesAmount) =>
        openedBridgesAmount >= 0 && openedBridgesAmount < ShowUpIntervals.Length ? ShowUpIntervals[openedBridgesAmount] : 20f;

    /// <summary>
    /// Sushi offered by a rewarded ad, by the hero's best fishing rod and best bait tiers (0 when the hero has none),
    /// taken from the hero's tool list (configuration type and tier of each tool).
    /// </summary>
    public static float GetSushiAmountByEquip(IEnumerable<(ItemConfigType configType, int tier)> tools)
    {
        int rod = 0, bait = 0;
        foreach (var (configType, tier) in tools)
        {
            if (configType == ItemConfigType.FishingRod) rod = Math.Max(rod, tier);
            else if (configType == ItemConfigType.FishingBait) bait = Math.Max(bait, tier);
        }
        return GetSushiAmountByEquip(rod, bait);
    }

    public static float GetSushiAmountByEquip(int bestRodTier, int bestBaitTier)
    {
        var i = bestRodTier + bestBaitTier - 2;
        return i >= 0 && i < SushiByFishingTier.Length ? SushiByFishingTier[i] : 1f;
    }
}
