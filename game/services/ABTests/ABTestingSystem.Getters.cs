/*
 * Declares the hub's tests and answers which cohort the player is in. Building the hub runs the
 * field initialisers, and each ABTest constructor adds itself to the list that ABTest.InitAllTest
 * later walks in this order. A getter takes its test from the live hub and passes it to Stored,
 * Flag or Within, which read the cohort from the cloud preferences and differ in how they treat a
 * missing hub and unexpected numbers. No getter checks isReady, so a call made before readiness
 * sees the cohort stored so far, which initialisation may still change.
 */
using Korvel.CloudSaves;

namespace Dornak.Features.ABTests;

// The test table and its getters. Each getter reads the stored cohort afresh (callers that need one every
// frame cache it); while no hub exists flags answer false, the six plain cohort getters -1 and the other
// numeric getters 0.
public sealed partial class ABTestingSystem
{
    /// <summary>
    /// Holds a boolean as text, parsed with bool.TryParse, so case does not matter. A missing or
    /// unreadable value counts as not unlocked, and GetExpeditionsCohort then falls back to the
    /// test's flag.
    /// </summary>
    public const string ExpeditionsUnlockedKey = "Expeditions_is_unlocked";

    /// <summary>
    /// The string is both the remote configuration key and part of the preference key, so changing
    /// it loses the players' stored cohorts. The number is the count of cohorts, numbered from 0:
    /// here a remote -4 fixes cohort 3, while -5 asks for cohort 4 and is refused, keeping the
    /// stored one.
    /// </summary>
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
    /// <summary>
    /// Stays registered, so a remote value can still store a cohort, but GetWarMachinesCohort does
    /// not read it.
    /// </summary>
    public readonly ABTest warMachines = new("WarMachines", 2);
    /// <summary>
    /// InitAllTest gives this test state 0 whatever the remote configuration holds, so a cohort
    /// written by ApplyTutorialCohort is not drawn over. ResetCohorts still puts it back to 0.
    /// </summary>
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
    /// <summary>
    /// Read through Within, whose upper bound is written out in the getter: 4 cohorts here go with
    /// a bound of 3 there. Change both together, or a new cohort is answered as 0. The same holds
    /// for newDailyQuests, woodMinePack and dailyQuestsReworked.
    /// </summary>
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

    // The getters name their test through the hub, with no delegate: a getter's first call, often mid-play (the
    // session's first ad offer), then makes nothing.
    private static ABTestingSystem? Live => HubExists ? Instance : null;

    /// <summary>
    /// Returns the cohort as stored, with no range check. Where absent is -1, a caller can tell a
    /// missing hub from cohort 0, which is also what a player who never received a cohort has.
    /// </summary>
    private static int Stored(ABTest? test, int absent) => test is null ? absent : test.CurrentCohort;

    /// <summary>
    /// Only cohort 1 counts as on. Cohort 0, the default for a player who was never assigned, is
    /// off, and so are 2 and above in tests with more cohorts.
    /// </summary>
    private static bool Flag(ABTest? test) => test is not null && test.CurrentCohort == 1;

    /// <summary>
    /// Folds a missing test and any cohort outside 1..max into 0, so callers can treat 0 as the
    /// plain game. With max 3, a stored 3 gives 3, while 4 and -1 both give 0.
    /// </summary>
    private static int Within(ABTest? test, int max)
    {
        if (test is null) return 0;
        // Read once into a local, because each read of CurrentCohort goes to the preferences.
        var cohort = test.CurrentCohort;
        return cohort >= 1 && cohort <= max ? cohort : 0;
    }

    /// <summary>
    /// True for cohort 1 alone, though the test has four; a player in cohort 2 gets false here and
    /// 2 from GetFreeGemsABCohortInt.
    /// </summary>
    public static bool GetFreeGemsABCohort() => Flag(Live?.freeGems);
    /// <summary>
    /// Answers 0 without a hub, unlike the other getters built on Stored, so a missing hub looks
    /// like cohort 0.
    /// </summary>
    public static int GetFreeGemsABCohortInt() => Stored(Live?.freeGems, 0);
    public static bool GetNoAdsCohort() => Flag(Live?.noAds);
    public static bool GetNoSoundCohort() => Flag(Live?.noSound);
    public static int GetBGMusicCohort() => Stored(Live?.bgMusic, -1);
    public static bool GetNoVibroCohort() => Flag(Live?.noVibro);
    public static bool GetNoLocalizationCohort() => Flag(Live?.noLocalization);
    public static bool GetAdsCrystalLotCohort() => Flag(Live?.adsCrystalLot);
    public static int GetAdsOffersCohort() => Stored(Live?.adsOffers, -1);
    public static int GetAdsOffersMultiRewardsCohort() => Stored(Live?.adsOffersMultiRewards, -1);
    public static bool GetAdsOffersDoubleRewardsCohort() => Flag(Live?.adsOffersDoubleRewards);
    public static int GetSoundAndVibroCohort() => Stored(Live?.soundAndVibro, -1);
    public static bool GetAdsItemParachuteCohort() => Flag(Live?.adsItemParachute);
    public static bool GetNoAdsWeekIAPCohort() => Flag(Live?.noAdsWeekIAP);
    public static bool GetNoAdsYearIAPCohort() => Flag(Live?.noAdsYearIAP);
    public static bool GetIapDealsX2Cohort() => Flag(Live?.iapDealsX2);
    public static bool GetNicknameAndGenderCohort() => Flag(Live?.nicknameAndGender);
    public static bool GetStarterPackCohort() => Flag(Live?.starterPacks);
    public static bool GetBuildingTimersCohort() => Flag(Live?.buildingTimers);
    public static bool GetArenaCohort() => Flag(Live?.arena);
    public static bool GetIDFAPreWindowCohort() => Flag(Live?.idfaPreWindow);
    public static int GetItemOfferCohort() => Stored(Live?.itemOffer, -1);
    public static bool GetLootBoxesCohort() => Flag(Live?.lootBoxes);

    /// <summary>The war machines are off for every player, whatever cohort is stored.</summary>
    public static bool GetWarMachinesCohort() => false;

    public static int GetTutorialCohort() => Stored(Live?.tutorial, -1);
    public static bool GetSlotBreakCohort() => Flag(Live?.slotBreak);
    public static bool GetNoRewardedAdButtonCohort() => Flag(Live?.noRewardedAdButton);
    public static bool GetShipCohort() => Flag(Live?.ship);
    public static bool GetAppOpenAds() => Flag(Live?.appOpenAds);
    public static bool GetQuestsCohort() => Flag(Live?.quests);

    /// <summary>True for a player who has unlocked the expeditions (also without a hub), else the test's flag.</summary>
    public static bool GetExpeditionsCohort() =>
        bool.TryParse(CloudPrefs.GetString(ExpeditionsUnlockedKey, "False"), out var unlocked) && unlocked || Flag(Live?.expeditions);

    public static bool GetExpeditionsDurationCohort() => Flag(Live?.expeditionsDuration);
    public static bool GetExpeditionsUnlockLocationCohort() => Flag(Live?.expeditionsUnlockLocation);
    public static bool GetExpeditionsAdsRewardCohort() => Flag(Live?.expeditionsAdsReward);
    public static bool GetAdsCoins() => Flag(Live?.adsCoins);
    public static bool GetExpeditionsAdsCoins() => Flag(Live?.expeditionsAdsCoins);
    public static bool GetAdsRewardRecalc() => Flag(Live?.adsRewardRecalc);
    public static int GetAAdsRewardRecalcKoefVariation() => Within(Live?.adsRewardRecalcKoefVariations, 3);
    public static bool GetAdsRewardRecalcIcon() => Flag(Live?.adsRewardRecalcIcon);
    public static bool GetSquadsCohort() => Flag(Live?.squads);
    public static bool GetDailyQuestsCohort() => Flag(Live?.dailyQuests);
    public static bool GetDailySuperRewardCohort() => Flag(Live?.dailySuperReward);
    /// <summary>
    /// ABObjectToggle relies on this range: 1 and 2 both switch on its DailyQuests and
    /// DailySuperReward conditions, and only 2 selects NewDailyQuests2. A 0, also given without a
    /// hub, still satisfies NewDailyQuests1, which tests for anything but 2.
    /// </summary>
    public static int GetNewDailyQuestsCohort() => Within(Live?.newDailyQuests, 2);
    public static bool GetPaidMergeCohort() => Flag(Live?.paidMerge);
    public static bool GetPaidMergeTimersCohort() => Flag(Live?.paidMergeTimers);
    public static bool GetIntervalByBridgesCohort() => Flag(Live?.showUpIntervalByBridges);
    public static bool GetStartBuffGoldShovelCohort() => Flag(Live?.startBuffGoldShovel);
    public static int GetWoodMinePackCohort() => Within(Live?.woodMinePack, 3);
    public static bool GetExtraIslandsCohort() => Flag(Live?.extraIslands);
    public static bool GetSeparateAdUnits() => Flag(Live?.separateAdUnits);
    public static int GetDailyQuestsReworked() => Within(Live?.dailyQuestsReworked, 2);
    public static bool GetRewardsPlatform() => Flag(Live?.rewardsPlatform);

    /// <summary>Writes the tutorial's cohort (the debug console's way to pick it); nothing without a hub.</summary>
    public static void ApplyTutorialCohort(int cohort)
    {
        // HubExists has already ruled out a null Instance. The value goes to the preferences
        // unchecked against the test's two cohorts, and GetTutorialCohort returns it from the next
        // call on; OnTestsReadyToUse is not raised, so code that has already read the old cohort
        // is not told.
        if (HubExists) Instance!.tutorial.CurrentCohort = cohort;
    }
}
