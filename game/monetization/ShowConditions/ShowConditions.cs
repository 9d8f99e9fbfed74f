using Dornak.Features.ABTests;
using Dornak.Features.Savables;
using Dornak.Features.Utils;
using KorvelGames.Expeditions;
using KorvelGames.Expeditions.Utils;
using Dornak.Platform;

namespace Dornak.Features.ShowConditions;

/// <summary>
/// Whether an offer (a skin, a listing) is listed at all. Configuration data picks the kind by its type name, e.g.
/// <c>"showCondition": { "type": "ExpeditionsPeriodShowCondition" }</c>; every answer is worked out at the call, so a
/// cohort that arrives or a period that ends is seen by the next call.
/// </summary>
[ContentType]
public interface IShowCondition
{
    bool Result { get; }
}

/// <summary>Always listed.</summary>
public sealed class AlwaysShowCondition : IShowCondition
{
    public bool Result => true;
}

/// <summary>
/// Listed while the expeditions are open to this player: the hub is ready, the player is admitted and has unlocked the
/// mode, and its one period has not started yet or still runs.
/// </summary>
public sealed class ExpeditionsPeriodShowCondition : IShowCondition
{
    private ExpeditionsKeys? _keys;

    public bool Result
    {
        get
        {
            if (!ABTestingSystem.isReady || !ABTestingSystem.GetExpeditionsCohort()) return false;
            _keys ??= new ExpeditionsKeys();
            return _keys.Unlocked.ReadStored() && IsRunningOrNotStarted(_keys.StartTime.ReadStored(), FloatExtension.UtcNowSeconds(),
                ExpeditionsConstants.GetAvailabilityDurationWithAB());
        }
    }

    /// <summary>The period's part of the answer: not started, or fewer whole hours gone than it lasts.</summary>
    public static bool IsRunningOrNotStarted(long startTime, long now, int durationHours) =>
        ExpeditionsPeriod.StateAt(startTime, now, durationHours) != ExpeditionsPeriodState.Over;
}

/// <summary>Listed for the ad-coins cohort once the hub is ready; never before.</summary>
public sealed class AdsCoinsShowCondition : IShowCondition
{
    public bool Result => ABTestingSystem.isReady && ABTestingSystem.GetAdsCoins();
}

/// <summary>
/// Reads both period keys afresh at every call (the entry writes them through values of its own), from one pair of
/// values per condition, so a condition asked again and again builds nothing new.
/// </summary>
internal sealed class ExpeditionsKeys
{
    public readonly SavableBool Unlocked = new(ExpeditionsPeriod.UnlockedKey, false);
    public readonly SavableLong StartTime = new(ExpeditionsPeriod.StartTimeKey, 0);
}
