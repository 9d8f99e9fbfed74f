using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Dornak.Desktop.Tests;

/// <summary>
/// The kill trial: the game, adding resources every frame, is killed (SIGKILL, no chance to save) at a
/// random frame, then started again on the same folder, cycle after cycle. The amounts on disk may only
/// ever grow: any read lower than one before is a value lost. DORNAK_KILL_CYCLES sets the number of
/// cycles (a few by default; tools/kill-trial.sh runs fifty).
/// </summary>
public sealed class KillTrialTests : IDisposable
{
    private static readonly string[] Keys = ["Gold", "Wood", "Stone"];
    private readonly TempFolder _tmp = new();

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        _tmp.Dispose();
    }

    private static int Cycles =>
        int.TryParse(Environment.GetEnvironmentVariable("DORNAK_KILL_CYCLES"), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 4;

    /// <summary>The committed amounts, read as another program would while the game runs (WAL allows it).</summary>
    private static double[] Committed(string prefs)
    {
        var values = new double[Keys.Length];
        if (!File.Exists(prefs)) return values;
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = prefs, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT key, text FROM prefs WHERE key IN ('Gold', 'Wood', 'Stone')";
        try
        {
            using var r = cmd.ExecuteReader();
            while (r.Read()) values[Array.IndexOf(Keys, r.GetString(0))] = double.Parse(r.GetString(1), CultureInfo.InvariantCulture);
        }
        catch (SqliteException e) when (e.SqliteErrorCode == 1) { /* the table is not made yet */ }
        return values;
    }

    [Fact]
    public void Killed_at_random_while_resources_are_added_and_reopened_no_value_is_lost()
    {
        var data = _tmp["data"];
        var prefs = Path.Combine(data, "prefs.db");
        var random = new Random(19);
        var highest = new double[Keys.Length];
        var lost = new List<string>();
        void Check(double[] now, string when)
        {
            for (var i = 0; i < Keys.Length; i++)
            {
                if (now[i] < highest[i]) lost.Add($"{Keys[i]} {now[i]} after {highest[i]} ({when})");
                highest[i] = Math.Max(highest[i], now[i]);
            }
        }

        for (var cycle = 1; cycle <= Cycles; cycle++)
        {
            using var game = GameProcess.Start(["--headless", "--frames", "100000000", "--data-dir", data, "--debug-action", "Add resources every frame"]);
            GameProcess.ReadUntil(game, l => l.Contains("Adding resources every frame", StringComparison.Ordinal));
            var start = Committed(prefs);
            Check(start, $"cycle {cycle}, at start");
            // A random frame: some tens of commits in, never the same point twice.
            var target = start[0] + random.Next(1, 240);
            var deadline = Environment.TickCount64 + 60_000;
            double[] now;
            while ((now = Committed(prefs))[0] < target)
            {
                Assert.True(Environment.TickCount64 < deadline, "the game stopped adding resources");
                if (game.HasExited) Assert.Fail("the game ended: " + game.StandardError.ReadToEnd());
                Thread.Sleep(2);
            }
            GameProcess.Kill(game);
            Check(now, $"cycle {cycle}, before the kill");
            Check(Committed(prefs), $"cycle {cycle}, after the kill");
        }

        var last = GameProcess.Run(["--headless", "--frames", "3", "--data-dir", data]);
        Assert.True(last.ExitCode == 0, last.ToString());
        Check(Committed(prefs), "after the last start");
        Assert.True(lost.Count == 0, $"{lost.Count} values lost:\n" + string.Join("\n", lost));
        Assert.Empty(Directory.GetFiles(data, "*.broken-*"));
        Assert.True(highest[0] > Cycles, $"only {highest[0]} gold was ever committed");
    }
}
