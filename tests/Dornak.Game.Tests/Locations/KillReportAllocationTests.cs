/*
 * Measures the kill counter with a real SQLite preference store in a temporary directory of its
 * own. After the measured increments it checks that the last event and the stored value both carry
 * the current total.
 */
using Dornak.Features.Game;
using Dornak.Game.Tests.ABTests;
using Dornak.Platform;

namespace Dornak.Game.Tests.Locations;

/// <summary>The kill report made at every kill (the kill total counted and sent) costs no garbage while the totals are small.</summary>
public sealed class KillReportAllocationTests : IDisposable
{
    private readonly ABTestWorld _w = new();
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "dornak-kill-report", Guid.NewGuid().ToString("N"));
    private readonly SqlitePreferenceStore _store;

    public KillReportAllocationTests()
    {
        // Installed before the game data is created, so the counter reads from and writes to this
        // store.
        _store = SqlitePreferenceStore.Install(_w.T.Engine, _dir);
        new GameObject("Analytics").AddComponent<Dornak.Features.Analytics.VardelosAnalytics>();
    }

    public void Dispose()
    {
        // The store is closed before its directory is deleted, since an open database file can
        // block the deletion.
        _store.Dispose();
        _w.Dispose();
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void Counting_and_reporting_kills_allocates_nothing_and_each_report_carries_its_total()
    {
        var data = new GameObject("Game Data").AddComponent<GameData>();
        _w.T.Frames(2);
        var bytes = SteadyAllocation.Bytes(() => data.killedWolfs.Value += 1, times: 200, warmUp: 20);
        Assert.Equal(0, bytes);
        // Read back, so the test need not know how many warm-up calls were made.
        var total = data.killedWolfs.Value;
        Assert.Equal($"{{\"Enemies\":\"{total}\"}}", _w.EventsNamed("GameData").Last().Data!.ToString(Newtonsoft.Json.Formatting.None));
        Assert.Equal(total, _store.GetInt("killedWolfs"));
    }
}
