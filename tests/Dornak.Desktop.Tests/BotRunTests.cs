namespace Dornak.Desktop.Tests;

/// <summary>The program's headless bot simulation: a table with a line a simulated day, in a folder that goes with the run.</summary>
public class BotRunTests
{
    [Fact]
    public void A_two_day_bot_run_prints_a_line_a_day_and_leaves_no_data_folder_behind()
    {
        // A temp folder of the run's own, so that what it leaves there is its own.
        var tmp = Path.Combine(Path.GetTempPath(), "dornak-bot-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(tmp);
        try
        {
            var run = GameProcess.Run(["--headless", "--bot", "--days", "2", "--seed", "5"], environment: new Dictionary<string, string> { ["TMPDIR"] = tmp });
            Check(run, tmp);
        }
        finally
        {
            Directory.Delete(tmp, recursive: true);
        }
    }

    private static void Check(GameRun run, string tmp)
    {
        Assert.True(run.ExitCode == 0, run.ToString());
        var lines = run.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Where(l => l.StartsWith('|')).ToList();
        Assert.StartsWith("| day |", lines[0], StringComparison.Ordinal);
        Assert.Contains("a day Gold", lines[0], StringComparison.Ordinal);
        var days = lines.Skip(1).Select(l => l.Split('|', StringSplitOptions.TrimEntries)[1]).ToList();
        Assert.Equal(["1", "2"], days);
        var folders = Path.Combine(tmp, "dornak-bot");
        Assert.True(!Directory.Exists(folders) || Directory.GetDirectories(folders).Length == 0, "the bot's data folder was left behind");
    }
}
