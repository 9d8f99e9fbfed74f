namespace Dornak.Features.Ads;

/// <summary>The offer kinds of rewarded ads. Numbers are scene data: never renumber.</summary>
public enum AdsOffer
{
    ChooseReward = 0,
    SkipBuilding = 7,
    AdsSlotsRepair = 8,
    AddFishingTry = 9,
}
