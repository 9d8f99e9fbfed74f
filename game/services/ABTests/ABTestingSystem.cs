namespace Dornak.Features.ABTests;

/// <summary>
/// The A/B hub's static face: readiness and the cohort getters that the rest of the game reads.
/// While no hub has drawn the cohorts the getters give their "no hub" answers.
/// </summary>
public static partial class ABTestingSystem
{
    /// <summary>Set once the hub has applied its cohorts.</summary>
    public static bool isReady { get; private set; }

    /// <summary>Raised when the cohorts are ready to use.</summary>
    public static event Action? OnTestsReadyToUse;

    private static int? _bgMusicCohort;
    private static bool? _noLocalizationCohort;

    /// <summary>The background-music cohort 0 to 3; -1 without a hub.</summary>
    public static int GetBGMusicCohort() => _bgMusicCohort ?? -1;

    /// <summary>True when the player is in cohort 1 of the no-localization test; false without a hub.</summary>
    public static bool GetNoLocalizationCohort() => _noLocalizationCohort ?? false;

    /// <summary>Called by the hub when it has its cohorts: stores them, marks readiness and raises the event.</summary>
    public static void SetReady(int bgMusicCohort, bool noLocalizationCohort)
    {
        _bgMusicCohort = bgMusicCohort;
        _noLocalizationCohort = noLocalizationCohort;
        OnTestsReadyToUse?.Invoke();
        isReady = true;
    }

    /// <summary>Forgets the hub (a new engine in the same process starts without one).</summary>
    public static void Reset()
    {
        _bgMusicCohort = null;
        _noLocalizationCohort = null;
        isReady = false;
        OnTestsReadyToUse = null;
    }
}
