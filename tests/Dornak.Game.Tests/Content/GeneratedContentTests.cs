using System.Diagnostics;
using Dornak.Platform;

namespace Dornak.Game.Tests.Content;

/// <summary>Scenes and templates written by the generators under tools/scenes are checked in; an edit by hand
/// (or a generator changed without running it) is lost at the next run of the generator, so the test command catches it.</summary>
public class GeneratedContentTests
{
    [Fact]
    public async Task Every_generated_file_matches_what_its_generator_writes()
    {
        var content = ContentPaths.Resolve(null);
        var checker = Path.GetFullPath(Path.Combine(content, "..", "tools", "scenes", "check_generated.py"));
        Assert.True(File.Exists(checker), $"no generator check at {checker}");
        var start = new ProcessStartInfo("python3")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("-B");
        start.ArgumentList.Add(checker);
        using var run = Process.Start(start)!;
        var stderr = run.StandardError.ReadToEndAsync();
        var stdout = run.StandardOutput.ReadToEnd();
        Assert.True(run.WaitForExit(120_000), "the generator check did not finish in two minutes");
        Assert.True(run.ExitCode == 0, stdout + await stderr);
    }
}
