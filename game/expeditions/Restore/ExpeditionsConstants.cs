using Dornak.Features.ABTests;

namespace KorvelGames.Expeditions;

/// <summary>The fixed numbers of the expeditions period.</summary>
public static class ExpeditionsConstants
{
    public const int DefaultDurationHours = 168;
    public const int LongDurationHours = 336;

    /// <summary>How many hours the period lasts: twice as long for the "ExpeditionsDuration" test's second cohort. Read anew at every call.</summary>
    public static int GetAvailabilityDurationWithAB() =>
        ABTestingSystem.GetExpeditionsDurationCohort() ? LongDurationHours : DefaultDurationHours;
}
