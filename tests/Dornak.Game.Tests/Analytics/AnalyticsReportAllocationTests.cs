/*
 * Warms up the reporting path, measures the bytes further reports allocate, and expects zero, once
 * for a reused map and once for wallet changes. The last event is then read back, which ties its
 * content to the number of calls made, warm-up included.
 */
using Dornak.Features.Analytics;
using Dornak.Game.Tests.Resources;
using Newtonsoft.Json;

namespace Dornak.Game.Tests.Analytics;

/// <summary>
/// Events reported while playing (play-time marks, wallet changes at every kill) allocate nothing once warm:
/// measured on the test's own thread; the events still read back as before, cohort copy included.
/// </summary>
public class AnalyticsReportAllocationTests : IDisposable
{
    private readonly WalletWorld _w = new(initializeWallet: false);

    public void Dispose() => _w.Dispose();

    private static long BytesOver(int times, Action report) => Dornak.Platform.SteadyAllocation.Bytes(report, times, warmUp: 20);

    private string Last(string name) => _w.EventsNamed(name).Last().Data!.ToString(Formatting.None);

    [Fact]
    public void A_report_through_the_facade_with_a_reused_map_and_its_cohort_copy_allocates_nothing()
    {
        _w.AddFacade();
        var map = new Dictionary<string, object?>(1);
        var second = 0;
        void Report()
        {
            // The key wraps at 300, so the same texts return during the 1500 measured calls.
            map[Dornak.Platform.InvariantText.Of(second++ % 300)] = "";
            VardelosAnalytics.Report("PlayTimeSeconds", map);
            map.Clear();
        }
        Assert.Equal(0, BytesOver(1500, Report));
        // 20 + 1500 calls count from 0 to 1519, and 1519 % 300 is 19.
        Assert.Equal("{\"19\":\"\"}", Last("PlayTimeSeconds"));
        Assert.Equal("{\"0\":{\"PlayTimeSeconds\":{\"19\":\"\"}}}", Last("CohortData"));
    }

    [Fact]
    public void Wallet_changes_that_repeat_are_reported_without_allocating()
    {
        _w.AddFacade();
        var deltas = new[] { 12f, 1.5f, -0.25f, 40f };
        var i = 0;
        Assert.Equal(0, BytesOver(1200, () => WalletAnalyticsReporter.Report("Gold", deltas[i++ % deltas.Length])));
        // The last of 1220 calls has index 1219, and 1219 % 4 = 3 picks 40.
        Assert.Equal("{\"Gold\":\"40\"}", Last("GameData"));
        Assert.Equal("{\"0\":{\"GameData\":{\"Gold\":\"40\"}}}", Last("CohortData"));
    }
}
