using Dornak.Features.Equipment.Scripts;

namespace Dornak.Features.Utils.Balance;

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
