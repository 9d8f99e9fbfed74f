using System.Globalization;
using Dornak.Features.Savables;
using Dornak.Platform;
using Dornak.Platform.Services;
using Dornak.Platform.UI;
using Korvel.CloudSaves;

namespace Dornak.Features.ABTests;

/// <summary>
/// The debug console's "A/B tests" group: one row per test showing the player's cohort and what the
/// remote configuration will answer for it from the next fetch on (clicking the row cycles that value:
/// keep, draw, then each fixed cohort). The tutorial's row, which takes no remote value, sets the cohort itself.
/// </summary>
/// <remarks>
/// Remote values reach a player only while the tests are not initialised yet and the play time is within
/// the limit: a fresh installation, or after "Fetch the configuration again at next start".
/// </remarks>
public sealed class ABTestsDebugActions : Behaviour
{
    public const string Group = "A/B tests";
    public const string RowPrefix = "A/B ";

    private Action? _refresh;

    protected override void Start()
    {
        var console = DebugConsole.Current;
        console.AddAction("Log A/B cohorts", ABTest.LogAllTestPrefsData, Group);
        console.AddAction("Fetch the configuration again at next start", FetchAgainAtNextStart, Group);
        Refresh();
        _refresh = Refresh;
        ABTestingSystem.OnTestsReadyToUse += _refresh;
    }

    protected override void OnDestroy()
    {
        if (_refresh is not null) ABTestingSystem.OnTestsReadyToUse -= _refresh;
    }

    /// <summary>The remote values a row cycles through for a test of <paramref name="cohorts"/> cohorts: keep, draw, cohort 0, cohort 1...</summary>
    public static int[] Choices(int cohorts)
    {
        var values = new int[cohorts + 2];
        values[0] = 0;
        values[1] = 1;
        for (var c = 0; c < cohorts; c++) values[c + 2] = -c - 1;
        return values;
    }

    public static string Describe(int remoteValue) => remoteValue switch
    {
        0 => "keep",
        1 => "draw",
        < 0 => "cohort " + (-(long)remoteValue - 1).ToString(CultureInfo.InvariantCulture),
        _ => "keep (" + remoteValue.ToString(CultureInfo.InvariantCulture) + ")",
    };

    /// <summary>Writes every row again from the stored cohorts and the served configuration.</summary>
    public void Refresh()
    {
        if (!ABTestingSystem.HubExists) return;
        var console = DebugConsole.Current;
        var online = Engine.Current.GetModule<OutsideServices>()?.Online;
        var served = online?.ServedValues() ?? new Dictionary<string, int>();
        foreach (var test in ABTest.AllTests)
        {
            var t = test;
            var cohort = "cohort " + t.CurrentCohort.ToString(CultureInfo.InvariantCulture);
            if (t.withoutRemoteConfig)
            {
                var options = new string[t.countCohort];
                for (var c = 0; c < options.Length; c++) options[c] = cohort + " | set cohort " + c.ToString(CultureInfo.InvariantCulture);
                console.AddEnumeration(RowPrefix + t.name, options, Math.Clamp(t.CurrentCohort, 0, options.Length - 1), i =>
                {
                    t.CurrentCohort = i;
                    Refresh();
                });
                continue;
            }
            var choices = Choices(t.countCohort);
            var now = served.GetValueOrDefault(t.name);
            var index = Array.IndexOf(choices, now);
            var labels = new List<string>(choices.Length + 1);
            foreach (var v in choices) labels.Add(cohort + " | next start: " + Describe(v));
            if (index < 0)
            {
                // A value the row does not offer (out of range, or above 1) stays visible until changed.
                labels.Add(cohort + " | next start: " + Describe(now));
                index = labels.Count - 1;
            }
            console.AddEnumeration(RowPrefix + t.name, labels, index, i =>
            {
                if (online is null || i >= choices.Length) return;
                try { online.SetServedValue(t.name, choices[i]); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
                {
                    Log.Warning("A/B tests: the remote configuration file was not changed: " + e.Message);
                }
                Refresh();
            });
        }
    }

    /// <summary>Makes the next start wait for the server again, as on a first start (cohorts stay as they are until it answers).</summary>
    public static void FetchAgainAtNextStart()
    {
        new SavableBool(RemoteConfigClient.ConfigWasAlreadyLoadedKey, false).Value = false;
        CloudPrefs.SetInt(ABTestingSystem.IsTestInitializedKey, 0);
        CloudPrefs.Save();
        Log.Info("A/B tests: the next start fetches the remote configuration again");
    }
}
