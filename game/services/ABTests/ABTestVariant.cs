namespace Dornak.Features.ABTests;

/// <summary>The tests a scene object can be shown, hidden or flipped by; the numbers are scene data.</summary>
public enum ABTestVariant
{
    FreeGems = 0,
    NoAds = 1,
    AdsCrystalLot = 2,
    AdsItemParachute = 3,
    NoAdsWeekIAP = 4,
    IapDealsX2 = 5,
    NicknameAndGender = 6,
    IDFAPreWindow = 7,
    LootBoxes = 8,
    WarMachines = 9,
    SlotBreak = 10,
    NoAdsYearIAP = 11,
    Ship = 12,
    Quests = 13,
    Squads = 14,
    DailyQuests = 15,
    DailySuperReward = 16,
    NewDailyQuests1 = 17,
    NewDailyQuests2 = 18,
    StartBuffGoldShovel = 19,
    WoodMinePack = 20,
    ExtraIslands = 21,
    PaidMerge = 30,
    DailyQuestsReworked = 31,
    Expeditions = 100,
}
