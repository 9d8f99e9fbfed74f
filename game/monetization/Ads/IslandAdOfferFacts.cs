/*
 * Answers what the HUD ad offer's rules ask about the island, reading the live services on each
 * call and keeping no state of its own. RewardedAdButton holds one instance and passes it to
 * AdOfferRules whenever it lists, picks or sizes a reward. A missing building, estimator or
 * resource table reads as false or 0 instead of failing, so such an answer can mean "not there" as
 * well as "not built" or "none".
 */
using Dornak.Features.ABTests;
using Dornak.Features.Bot.Scripts;
using Dornak.Features.Buildings;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Fishing;
using Dornak.Features.Rewards;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.StartBuff;
using Dornak.Features.Utils;
using Dornak.Features.Utils.Balance;

namespace Dornak.Features.Ads;

/// <summary>The island as the HUD ad offer sees it: the buildings, the estimator, the wallet and the ad units.</summary>
public sealed class IslandAdOfferFacts : IAdOfferFacts
{
    public bool SmithBuilt => Service<Smith>.Get() is { IsAlive: true } smith && smith.isBuilded is { Value: true };

    // The controller's own value while it is there; else read afresh from its key (a kept copy would miss its writes).
    public bool FishingPlayed => Service<FishingController>.Get() is { IsAlive: true } fishing && fishing.isFirstOpen is { } first
        ? !first.Value
        : !new SavableBool(FishingController.FirstFishKey, true).Value;

    public bool ShipBuilt => Service<Ship>.Get() is { IsAlive: true } ship && ship.isBuilded is { Value: true };

    public float MaxStew => Service<Ship>.Get() is { IsAlive: true } ship ? ship.MaxStewAmount : 0f;

    public bool HasEstimates => BotGPM.instance is not null;

    /// <summary>
    /// The offer calls BotGPM's CalcGPD before its rules read this. A type without an entry gives
    /// 0, just as a missing estimator does; HasEstimates tells the two apart.
    /// </summary>
    public float DailyEstimate(ResourceType type) =>
        BotGPM.instance is { } bot && bot.currentResourcePerDay.TryGetValue(type, out var perDay) ? perDay.Value : 0f;

    public bool WasToppedUp(ResourceType type) => ResourcesData.Current?.GetResource(type).IsWasTopUp() == true;

    public bool SeparateUnits => ABTestingSystem.GetSeparateAdUnits();

    public bool SeparateUnitReady => AdsSdkWrapper.IsRewardedAvailable(AdsSdkWrapper.SeparateUnit());

    public int BuiltBridges => StartBuffBtn.BuiltBridges();

    public float SushiAmount
    {
        get
        {
            // The best tier of each kind counts, not the sum: rods of tier 1 and 3 with a bait of
            // tier 2 give (3, 2). Without an inventory both stay 0.
            int rod = 0, bait = 0;
            if (Service<Inventory>.Get() is { } inventory)
                foreach (var tool in inventory.tools)
                {
                    if (tool is null) continue;
                    if (tool.configType == Dornak.Features.Equipment.Scripts.ItemConfigType.FishingRod) rod = Math.Max(rod, tool.tier);
                    else if (tool.configType == Dornak.Features.Equipment.Scripts.ItemConfigType.FishingBait) bait = Math.Max(bait, tool.tier);
                }
            return RewardedBalance.GetSushiAmountByEquip(rod, bait);
        }
    }

    public float ChoiceAmount(ResourceType type) => ChooseRewardWindow.SetAmountRewardRes(type);
}
