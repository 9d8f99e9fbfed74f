using Dornak.Platform;

namespace Dornak.Features.ABTests;

/// <summary>
/// Shows, hides or flips its object by a cohort once the tests are ready, so a scene can gate an object
/// on a test with no code of its own. With <see cref="toggle"/> the object's state flips once when the
/// condition holds; without it the object is shown exactly when the condition matches
/// <see cref="exactStateForCohorB"/>.
/// </summary>
public sealed class ABObjectToggle : Behaviour
{
    [Authored] public ABTestVariant test;
    [Authored] public bool toggle;
    [Authored] public bool exactStateForCohorB;
    public bool bInited;

    private Action? _apply;

    protected override void Awake()
    {
        if (ABTestingSystem.isReady)
        {
            Apply();
            return;
        }
        _apply = Apply;
        ABTestingSystem.OnTestsReadyToUse += _apply;
    }

    protected override void OnDestroy()
    {
        if (_apply is not null) ABTestingSystem.OnTestsReadyToUse -= _apply;
    }

    /// <summary>Whether the variant's condition holds for this player; false for a number with no condition.</summary>
    public static bool Condition(ABTestVariant variant) => variant switch
    {
        ABTestVariant.FreeGems => ABTestingSystem.GetFreeGemsABCohort(),
        ABTestVariant.NoAds => ABTestingSystem.GetNoAdsCohort(),
        ABTestVariant.AdsCrystalLot => ABTestingSystem.GetAdsCrystalLotCohort(),
        ABTestVariant.AdsItemParachute => ABTestingSystem.GetAdsItemParachuteCohort(),
        ABTestVariant.NoAdsWeekIAP => ABTestingSystem.GetNoAdsWeekIAPCohort(),
        ABTestVariant.IapDealsX2 => ABTestingSystem.GetIapDealsX2Cohort(),
        ABTestVariant.NicknameAndGender => ABTestingSystem.GetNicknameAndGenderCohort(),
        ABTestVariant.IDFAPreWindow => ABTestingSystem.GetIDFAPreWindowCohort(),
        ABTestVariant.LootBoxes => ABTestingSystem.GetLootBoxesCohort(),
        ABTestVariant.WarMachines => false,
        ABTestVariant.SlotBreak => ABTestingSystem.GetSlotBreakCohort(),
        ABTestVariant.NoAdsYearIAP => ABTestingSystem.GetNoAdsYearIAPCohort(),
        ABTestVariant.Ship => ABTestingSystem.GetShipCohort(),
        ABTestVariant.Quests => ABTestingSystem.GetQuestsCohort(),
        ABTestVariant.Squads => ABTestingSystem.GetSquadsCohort(),
        ABTestVariant.DailyQuests => ABTestingSystem.GetDailyQuestsCohort() || ABTestingSystem.GetNewDailyQuestsCohort() > 0,
        ABTestVariant.DailySuperReward => ABTestingSystem.GetDailySuperRewardCohort() || ABTestingSystem.GetNewDailyQuestsCohort() > 0,
        ABTestVariant.NewDailyQuests1 => ABTestingSystem.GetNewDailyQuestsCohort() != 2,
        ABTestVariant.NewDailyQuests2 => ABTestingSystem.GetNewDailyQuestsCohort() == 2,
        ABTestVariant.StartBuffGoldShovel => ABTestingSystem.GetStartBuffGoldShovelCohort(),
        ABTestVariant.WoodMinePack => ABTestingSystem.GetWoodMinePackCohort() > 0,
        ABTestVariant.ExtraIslands => ABTestingSystem.GetExtraIslandsCohort(),
        ABTestVariant.PaidMerge => ABTestingSystem.GetPaidMergeCohort(),
        ABTestVariant.DailyQuestsReworked => ABTestingSystem.GetDailyQuestsReworked() > 0,
        ABTestVariant.Expeditions => ABTestingSystem.GetExpeditionsCohort(),
        _ => false,
    };

    /// <summary>Applies the cohort once; a flip whose condition does not hold yet is tried again on the next call.</summary>
    public void Apply()
    {
        if (bInited) return;
        if (Condition(test))
        {
            // Flips the object's own state: under a hidden parent an object reads inactive in the
            // hierarchy, and flipping that would show a shown object instead of hiding it.
            if (toggle) GameObject.SetActive(!GameObject.ActiveSelf);
            else GameObject.SetActive(exactStateForCohorB);
        }
        else
        {
            if (toggle) return;
            GameObject.SetActive(!exactStateForCohorB);
        }
        bInited = true;
    }
}
