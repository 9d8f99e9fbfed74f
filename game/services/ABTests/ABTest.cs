using System.Globalization;
using Dornak.Features.Analytics;
using Dornak.Platform;
using Korvel.CloudSaves;

namespace Dornak.Features.ABTests;

/// <summary>
/// One A/B test: its name (also its key in the remote configuration), how many cohorts it splits players
/// into, and the player's cohort, kept in a cloud-synced preference so it follows the player to another
/// device. Building a test registers it in <see cref="AllTests"/>, replacing an older test of the same name.
/// </summary>
public sealed class ABTest
{
    // Each engine has its own list: a game started after another registers its tests anew.
    private static List<ABTest> allTests => EngineState<ABTestList>.Current;

    /// <summary>Every registered test, in registration order.</summary>
    public static IReadOnlyList<ABTest> AllTests => allTests;

    public readonly string name;
    /// <summary>The remote integer applied at the last initialisation (0 when none).</summary>
    public int state;
    public readonly int countCohort;
    /// <summary>The test never takes a remote integer.</summary>
    public readonly bool withoutRemoteConfig;
    private readonly string _key;

    public ABTest(string InName, int InCountCohort, bool WithoutRemoteConfig = false)
    {
        name = InName;
        countCohort = InCountCohort;
        withoutRemoteConfig = WithoutRemoteConfig;
        _key = "ABTest_" + InName + "_CurrentCohort";
        allTests.RemoveAll(t => string.Equals(t.name, InName, StringComparison.Ordinal));
        allTests.Add(this);
    }

    public string PrefsKey => _key;

    /// <summary>The stored cohort; 0 for a player who never received one.</summary>
    public int CurrentCohort
    {
        get => CloudPrefs.GetInt(_key, 0);
        set => CloudPrefs.SetInt(_key, value);
    }

    /// <summary>
    /// Applies <see cref="state"/>: 1 draws a cohort, a negative n fixes cohort -n-1, 0 and anything above 1
    /// keep the stored cohort. A fixed cohort this test does not have is refused, so no consumer ever reads
    /// a cohort outside its range because of a mistyped remote value.
    /// </summary>
    public void InitCohort()
    {
        Log.Info($"ABTest {name}: state {state.ToString(CultureInfo.InvariantCulture)}");
        if (state == 1)
        {
            var cohort = Engine.Current.Random.Range(0, countCohort);
            CurrentCohort = cohort;
            Log.Info($"ABTest {name}: drew cohort {cohort.ToString(CultureInfo.InvariantCulture)}");
            VardelosAnalytics.Report("ABTestInitialization", new Dictionary<string, object?> { [name] = cohort.ToString(CultureInfo.InvariantCulture) });
        }
        else if (state == 0)
        {
            Log.Info($"ABTest {name}: keeps cohort {CurrentCohort.ToString(CultureInfo.InvariantCulture)}");
        }
        else if (state < 0)
        {
            var fixedCohort = -(long)state - 1;
            if (fixedCohort >= countCohort)
            {
                Log.Warning($"ABTest {name}: the remote value {state.ToString(CultureInfo.InvariantCulture)} asks for cohort {fixedCohort.ToString(CultureInfo.InvariantCulture)}, "
                    + $"but the test has {countCohort.ToString(CultureInfo.InvariantCulture)} cohorts; cohort {CurrentCohort.ToString(CultureInfo.InvariantCulture)} is kept");
                return;
            }
            var cohort = (int)fixedCohort;
            CurrentCohort = cohort;
            Log.Info($"ABTest {name}: fixed cohort {cohort.ToString(CultureInfo.InvariantCulture)}");
            VardelosAnalytics.Report("ABTestInitializationConstantCohort", new Dictionary<string, object?> { [name] = cohort.ToString(CultureInfo.InvariantCulture) });
        }
    }

    /// <summary>Applies the remote integer of every test (0 for all when <paramref name="withRemoteConfigData"/> is false).</summary>
    public static void InitAllTest(bool withRemoteConfigData, Func<string, int> remoteValue)
    {
        foreach (var test in allTests.ToArray())
        {
            test.state = withRemoteConfigData && !test.withoutRemoteConfig ? remoteValue(test.name) : 0;
            test.InitCohort();
        }
    }

    /// <summary>Puts every test back to cohort 0.</summary>
    public static void ResetCohorts()
    {
        foreach (var test in allTests)
        {
            Log.Info($"ABTest {test.name}: cohort {test.CurrentCohort.ToString(CultureInfo.InvariantCulture)} reset to 0");
            test.CurrentCohort = 0;
        }
    }

    public static void LogAllTestPrefsData()
    {
        foreach (var test in allTests)
            Log.Info($"ABTest {test.name}: cohort {test.CurrentCohort.ToString(CultureInfo.InvariantCulture)} of {test.countCohort.ToString(CultureInfo.InvariantCulture)}");
    }

    /// <summary>Forgets every test (a new engine in the same process starts without any).</summary>
    internal static void Clear() => allTests.Clear();
}

/// <summary>The A/B tests one engine registered.</summary>
internal sealed class ABTestList : List<ABTest>;
