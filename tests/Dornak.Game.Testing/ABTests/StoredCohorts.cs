using Dornak.Features.ABTests;
using Dornak.Game.Tests.CoreSupport;
using Dornak.Platform;

namespace Dornak.Game.Tests.ABTests;

/// <summary>A hub over cohorts stored by an earlier run: it announces them in its first frame.</summary>
public static class StoredCohorts
{
    public static ABTestingSystem StartHub(CoreTestEngine t, params (string Test, int Cohort)[] cohorts)
    {
        foreach (var (test, cohort) in cohorts) t.Store.SetInt("ABTest_" + test + "_CurrentCohort", cohort);
        t.Store.SetInt(ABTestingSystem.IsTestInitializedKey, 1);
        var hub = new GameObject("A/B tests").AddComponent<ABTestingSystem>();
        t.Frame();
        Assert.True(ABTestingSystem.isReady);
        return hub;
    }
}
