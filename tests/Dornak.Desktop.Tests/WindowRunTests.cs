/*
 * Runs the game program as a child process on an Xvfb display and judges it from outside, by its
 * exit code, captured output and the screenshot it writes. The tests go through RunWindow, which
 * starts a display for that one run, waits for the process to end and returns a GameRun. The
 * game's data folder lies in a temporary folder that is disposed after the test.
 */
using Dornak.Platform;

namespace Dornak.Desktop.Tests;

/// <summary>The window in a virtual display (Xvfb, which CI installs): what a player's console shows.</summary>
public sealed class WindowRunTests : IDisposable
{
    private readonly TempFolder _tmp = new();

    public void Dispose() => _tmp.Dispose();

    private GameRun RunWindow(params string[] args)
    {
        using var display = VirtualDisplay.Start();
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h && File.Exists(h) ? h : "dotnet";
        var psi = new System.Diagnostics.ProcessStartInfo(dotnet, [GameProcess.Program, "--data-dir", _tmp["data"], .. args])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.Environment["DISPLAY"] = display.Name;
        using var p = System.Diagnostics.Process.Start(psi)!;
        // Both pipes are read while the game runs: a child that fills an unread pipe blocks on its
        // write and would never exit.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(180_000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the window run did not end within three minutes");
        }
        p.WaitForExit();
        // Result waits until each pipe is at its end, so the texts are complete.
        return new GameRun(p.ExitCode, output.Result, err.Result);
    }

    [Fact]
    public void Without_a_sound_device_the_console_shows_one_warning_and_nothing_of_the_sound_library()
    {
        var run = RunWindow("--frames", "3");
        Assert.True(run.ExitCode == 0, run.ToString());
        var all = run.Out + run.Err;
        Assert.DoesNotContain("ALSA", all);
        Assert.DoesNotContain("AUDIO:", all);
        // With no playback device present, exactly one line over both streams may mention audio,
        // in whatever case.
        if (!File.Exists("/dev/snd/pcmC0D0p")) Assert.Single(all.Split('\n'), l => l.Contains("audio", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void The_window_keeps_drawing_while_the_amounts_change_every_frame()
    {
        var shot = _tmp["shot.png"];
        var run = RunWindow("--frames", "120", "--screenshot", shot, "--debug-action", "Add resources every frame", "--debug-action", "Add resources");
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(new FileInfo(shot).Length > 10_000);
    }

    [Fact]
    public void A_missing_default_font_is_a_content_error_not_a_crash()
    {
        var content = ContentCopy.With(_tmp["content"], "fonts/NotoSans-Regular.ttf", null);
        var run = RunWindow("--frames", "3", "--content", content);
        Assert.True(run.ExitCode == ExitCodes.Content, run.ToString());
        Assert.Contains("fonts/NotoSans-Regular.ttf", run.Err);
        // .NET starts the lines of a printed stack trace this way, so finding it would mean an
        // unhandled or dumped exception.
        Assert.DoesNotContain("   at ", run.Out + run.Err);
    }
}
