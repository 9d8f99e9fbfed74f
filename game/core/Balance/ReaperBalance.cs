using Dornak.Features.Equipment.Scripts;

namespace Dornak.Features.Utils.Balance;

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
