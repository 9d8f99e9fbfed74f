using Dornak.Features.Utils;
using Dornak.Platform;

namespace Dornak.Features.Equipment.Scripts;

/// <summary>The pet ring balance: levels, rune prices, shop prices, stat counts and reroll prices.</summary>
public static class PetRingBalance
{
    public static int GetMaxLevel(int rarity) => 10 * rarity + 10;

    public static Cost GetUpgradeCost(PetRing ring) => GetUpgradeCost(ring, ring.level);

    /// <summary>The runes for raising a ring from <paramref name="level"/> to the next.</summary>
    public static Cost GetUpgradeCost(PetRing ring, int level)
    {
        float runes = level switch
        {
            <= 10 => MathF.Round(1.1f * MathF.Exp(0.3f * level), MidpointRounding.ToEven),
            <= 20 => 33,
            <= 30 => 180,
            <= 40 => 1076,
            <= 50 => 3930,
            <= 60 => 10155,
            _ => 30460,
        };
        return new Cost(ResourceType.Rune, runes);
    }

    /// <summary>A shop price around the base of the ring's kind, rising with the rings of that kind sold before.</summary>
    public static float GetBuyCost(bool isHero, int boughtAmount, IRandomSource random)
    {
        var factor = random.Range(0.8f, 1.2f);
        return factor * (isHero ? 35000f + 5000f * boughtAmount : 3500f + 100f * boughtAmount);
    }

    public static float GetBuyCost(bool isHero, int boughtAmount) => GetBuyCost(isHero, boughtAmount, Engine.Current.Random);

    public static int StatsCount(int rarity, bool isHero) => rarity switch
    {
        0 => 1,
        1 => 2,
        2 or 3 => isHero ? 3 : 2,
        4 => 3,
        5 or 6 => isHero ? 4 : 3,
        _ => 1,
    };

    public static Cost GetRerollCost(int rarity) => new(ResourceType.Crystal, 10 * rarity + 30);

    public static float PetScrollMercentaryMaxAmount(int buildingLevel) => buildingLevel + 1;

    public static float PetScrollHeroMaxAmount(int buildingLevel) => 1;
}
