using Korvel.CloudSaves;

namespace Dornak.Features.ABTests;

// The test table and its getters. Each getter reads the stored cohort afresh (callers that need one every
// frame cache it); while no hub exists flags answer false, the six plain cohort getters -1 and the other
// numeric getters 0.
public sealed partial class ABTestingSystem
{
    public const string ExpeditionsUnlockedKey = "Expeditions_is_unlocked";

    public readonly ABTest freeGems = new("FreeGemsABTest", 4);
    public readonly ABTest noAds = new("NoAds", 2);
    public readonly ABTest noSound = new("NoSound", 2);
    public readonly ABTest bgMusic = new("BGMusic", 4);
    public readonly ABTest noVibro = new("NoVibro", 2);
    public readonly ABTest noLocalization = new("NoLocalizationTest", 2);
    public readonly ABTest adsCrystalLot = new("AdsCrystalLot", 2);
    public readonly ABTest adsOffers = new("AdsOffers", 5);
    public readonly ABTest adsOffersMultiRewards = new("AdsOffersMultiRewards", 5);
    public readonly ABTest adsOffersDoubleRewards = new("AdsOffersDoubleRewards", 2);
    public readonly ABTest soundAndVibro = new("SoundAndVibro", 3);
    public readonly ABTest adsItemParachute = new("AdsItemParachute", 2);
    public readonly ABTest noAdsWeekIAP = new("NoAdsWeekIAP", 2);
    public readonly ABTest noAdsYearIAP = new("NoAdsYearIAP", 2);
    public readonly ABTest iapDealsX2 = new("IapDealsX2", 2);
    public readonly ABTest nicknameAndGender = new("NicknameAndGender", 2);
    public readonly ABTest starterPacks = new("StarterPacks", 2);
    public readonly ABTest buildingTimers = new("BuildingTimers", 2);
    public readonly ABTest arena = new("Arena", 2);
    public readonly ABTest idfaPreWindow = new("IDFAPreWindow", 2);
    public readonly ABTest itemOffer = new("ItemOffer", 3);
    public readonly ABTest lootBoxes = new("LootBoxes", 2);
    public readonly ABTest warMachines = new("WarMachines", 2);
    public readonly ABTest tutorial = new("Tutorial", 2, WithoutRemoteConfig: true);
    public readonly ABTest slotBreak = new("SlotBreak", 2);
    public readonly ABTest noRewardedAdButton = new("NoRewardedAdButton", 2);
    public readonly ABTest ship = new("Ship", 2);
    public readonly ABTest appOpenAds = new("AppOpenAds", 2);
    public readonly ABTest quests = new("Quests", 2);
    public readonly ABTest expeditions = new("Expeditions", 2);
    public readonly ABTest expeditionsDuration = new("ExpeditionsDuration", 2);
    public readonly ABTest expeditionsUnlockLocation = new("ExpeditionsUnlockLocation", 2);
    public readonly ABTest expeditionsAdsReward = new("ExpeditionsAdsReward", 2);
    public readonly ABTest adsCoins = new("AdsCoins", 2);
    public readonly ABTest expeditionsAdsCoins = new("ExpeditionsAdsCoins", 2);
    public readonly ABTest adsRewardRecalc = new("AdsRewardRecalc", 2);
    public readonly ABTest adsRewardRecalcKoefVariations = new("AdsRewardRecalcKoefVariations", 4);
    public readonly ABTest adsRewardRecalcIcon = new("AdsRewardRecalcIcon", 2);
    public readonly ABTest squads = new("Squads", 2);
    public readonly ABTest dailyQuests = new("DailyQuests", 2);
    public readonly ABTest dailySuperReward = new("DailySuperReward", 2);
    public readonly ABTest newDailyQuests = new("NewDailyQuests", 3);
    public readonly ABTest paidMerge = new("PaidMerge", 2);
    public readonly ABTest paidMergeTimers = new("PaidMergeTimers", 2);
    public readonly ABTest showUpIntervalByBridges = new("ShowUpIntervalByBridges", 2);
    public readonly ABTest startBuffGoldShovel = new("StartBuffGoldShovel", 2);
    public readonly ABTest woodMinePack = new("WoodMinePack", 4);
    public readonly ABTest extraIslands = new("ExtraIslands", 2);
    public readonly ABTest separateAdUnits = new("SeparateAdUnits", 2);
    public readonly ABTest dailyQuestsReworked = new("DailyQuestsReworked", 3);
    public readonly ABTest rewardsPlatform = new("RewardsPlatform", 2);

    private static int Stored(Func<ABTestingSystem, ABTest> test, int absent) =>
        HubExists ? test(Instance!).CurrentCohort : absent;

    private static bool Flag(Func<ABTestingSystem, ABTest> test) => HubExists && test(Instance!).CurrentCohort == 1;

    private static int Within(Func<ABTestingSystem, ABTest> test, int max)
    {
        if (!HubExists) return 0;
        var cohort = test(Instance!).CurrentCohort;
        return cohort >= 1 && cohort <= max ? cohort : 0;
    }

    public static bool GetFreeGemsABCohort() => Flag(static h => h.freeGems);
    public static int GetFreeGemsABCohortInt() => Stored(static h => h.freeGems, 0);
    public static bool GetNoAdsCohort() => Flag(static h => h.noAds);
    public static bool GetNoSoundCohort() => Flag(static h => h.noSound);
    public static int GetBGMusicCohort() => Stored(static h => h.bgMusic, -1);
    public static bool GetNoVibroCohort() => Flag(static h => h.noVibro);
    public static bool GetNoLocalizationCohort() => Flag(static h => h.noLocalization);
    public static bool GetAdsCrystalLotCohort() => Flag(static h => h.adsCrystalLot);
    public static int GetAdsOffersCohort() => Stored(static h => h.adsOffers, -1);
    public static int GetAdsOffersMultiRewardsCohort() => Stored(static h => h.adsOffersMultiRewards, -1);
    public static bool GetAdsOffersDoubleRewardsCohort() => Flag(static h => h.adsOffersDoubleRewards);
    public static int GetSoundAndVibroCohort() => Stored(static h => h.soundAndVibro, -1);
    public static bool GetAdsItemParachuteCohort() => Flag(static h => h.adsItemParachute);
    public static bool GetNoAdsWeekIAPCohort() => Flag(static h => h.noAdsWeekIAP);
    public static bool GetNoAdsYearIAPCohort() => Flag(static h => h.noAdsYearIAP);
    public static bool GetIapDealsX2Cohort() => Flag(static h => h.iapDealsX2);
    public static bool GetNicknameAndGenderCohort() => Flag(static h => h.nicknameAndGender);
    public static bool GetStarterPackCohort() => Flag(static h => h.starterPacks);
    public static bool GetBuildingTimersCohort() => Flag(static h => h.buildingTimers);
    public static bool GetArenaCohort() => Flag(static h => h.arena);
    public static bool GetIDFAPreWindowCohort() => Flag(static h => h.idfaPreWindow);
    public static int GetItemOfferCohort() => Stored(static h => h.itemOffer, -1);
    public static bool GetLootBoxesCohort() => Flag(static h => h.lootBoxes);

    /// <summary>The war machines are off for every player, whatever cohort is stored.</summary>
    public static bool GetWarMachinesCohort() => false;

    public static int GetTutorialCohort() => Stored(static h => h.tutorial, -1);
    public static bool GetSlotBreakCohort() => Flag(static h => h.slotBreak);
    public static bool GetNoRewardedAdButtonCohort() => Flag(static h => h.noRewardedAdButton);
    public static bool GetShipCohort() => Flag(static h => h.ship);
    public static bool GetAppOpenAds() => Flag(static h => h.appOpenAds);
    public static bool GetQuestsCohort() => Flag(static h => h.quests);

    /// <summary>True for a player who has unlocked the expeditions (also without a hub), else the test's flag.</summary>
    public static bool GetExpeditionsCohort() =>
        bool.TryParse(CloudPrefs.GetString(ExpeditionsUnlockedKey, "False"), out var unlocked) && unlocked || Flag(static h => h.expeditions);

    public static bool GetExpeditionsDurationCohort() => Flag(static h => h.expeditionsDuration);
    public static bool GetExpeditionsUnlockLocationCohort() => Flag(static h => h.expeditionsUnlockLocation);
    public static bool GetExpeditionsAdsRewardCohort() => Flag(static h => h.expeditionsAdsReward);
    public static bool GetAdsCoins() => Flag(static h => h.adsCoins);
    public static bool GetExpeditionsAdsCoins() => Flag(static h => h.expeditionsAdsCoins);
    public static bool GetAdsRewardRecalc() => Flag(static h => h.adsRewardRecalc);
    public static int GetAAdsRewardRecalcKoefVariation() => Within(static h => h.adsRewardRecalcKoefVariations, 3);
    public static bool GetAdsRewardRecalcIcon() => Flag(static h => h.adsRewardRecalcIcon);
    public static bool GetSquadsCohort() => Flag(static h => h.squads);
    public static bool GetDailyQuestsCohort() => Flag(static h => h.dailyQuests);
    public static bool GetDailySuperRewardCohort() => Flag(static h => h.dailySuperReward);
    public static int GetNewDailyQuestsCohort() => Within(static h => h.newDailyQuests, 2);
    public static bool GetPaidMergeCohort() => Flag(static h => h.paidMerge);
    public static bool GetPaidMergeTimersCohort() => Flag(static h => h.paidMergeTimers);
    public static bool GetIntervalByBridgesCohort() => Flag(static h => h.showUpIntervalByBridges);
    public static bool GetStartBuffGoldShovelCohort() => Flag(static h => h.startBuffGoldShovel);
    public static int GetWoodMinePackCohort() => Within(static h => h.woodMinePack, 3);
    public static bool GetExtraIslandsCohort() => Flag(static h => h.extraIslands);
    public static bool GetSeparateAdUnits() => Flag(static h => h.separateAdUnits);
    public static int GetDailyQuestsReworked() => Within(static h => h.dailyQuestsReworked, 2);
    public static bool GetRewardsPlatform() => Flag(static h => h.rewardsPlatform);

    /// <summary>Writes the tutorial's cohort (the debug console's way to pick it); nothing without a hub.</summary>
    public static void ApplyTutorialCohort(int cohort)
    {
        if (HubExists) Instance!.tutorial.CurrentCohort = cohort;
    }
}
