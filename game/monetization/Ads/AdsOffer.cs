namespace Dornak.Features.Ads;

/// <summary>The offer kinds of rewarded ads. Reported and counted by name; the numbers are fixed.</summary>
public enum AdsOffer
{
    RandomResource = 0,
    SpinWheel = 1,
    ChooseReward = 2,
    DoubleRandomResource = 3,
    AdsCrystalLot = 4,
    AdsItemParachute = 5,
    FiveRandomResource = 6,
    SkipBuilding = 7,
    AdsSlotsRepair = 8,
    AddFishingTry = 9,
}
