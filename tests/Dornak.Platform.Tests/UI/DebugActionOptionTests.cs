/*
 * Checks how debug actions asked for by name are run or reported, and how the command line turns
 * the console on. RunWhenRegistered runs an action that exists and otherwise keeps the name
 * waiting. A name still unmatched after PendingGraceFrames without new registrations is logged as
 * a warning and added to Unmatched. Tests step the engine around that limit and read the warnings
 * from a CaptureLogSink.
 */
using Dornak.Platform.UI;

namespace Dornak.Platform.Tests.UI;

public class DebugActionOptionTests
{
    [Fact]
    public void Actions_named_on_the_command_line_run_once_each_as_soon_as_they_are_registered()
    {
        var options = GameOptions.Parse(["--frames", "10", "--debug-action", "Notice", "--debug-action", "Close all"]);
        Assert.Equal(["Notice", "Close all"], options.DebugActions);

        using var t = new TestEngine();
        var console = DebugConsole.Of(t.Engine);
        var runs = new List<string>();
        console.AddAction("Close all", () => runs.Add("Close all"));
        // "Close all" is already registered and runs at once, while "Notice" is kept until its
        // registration below.
        foreach (var a in options.DebugActions) console.RunWhenRegistered(a);
        Assert.Equal(["Close all"], runs);

        t.Frames(3);
        console.AddAction("Notice", () => runs.Add("Notice"));
        // More frames after the run show that a name that has been served is not run again.
        t.Frames(3);
        Assert.Equal(["Close all", "Notice"], runs);
    }

    [Theory]
    [InlineData("Notise", "'Notice'")]
    [InlineData("close all", "'Close all windows'")]
    [InlineData("Reward", "'Reward choice', 'Reward resources'")]
    public void A_name_no_action_has_is_reported_once_with_the_close_matches(string asked, string suggested)
    {
        using var t = new TestEngine();
        using var log = new CaptureLogSink();
        var console = DebugConsole.Of(t.Engine);
        // "Reward resources" is registered before "Reward choice", yet the expected warning names
        // the choice first, so suggestions do not follow registration order. "close all" differs
        // in case from an action's opening words and is still only suggested, not run.
        foreach (var name in new[] { "Notice", "Resources", "Close all windows", "Reward resources", "Reward choice", "Camera focus" })
            console.AddAction(name, () => { });
        console.RunWhenRegistered(asked);
        // Stops 5 frames short of the limit, where nothing may be logged; the 10 frames after the
        // check go past it.
        t.Frames(console.PendingGraceFrames - 5);
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains(asked, StringComparison.Ordinal));
        t.Frames(10);
        var report = Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains($"'{asked}'", StringComparison.Ordinal));
        Assert.Contains("did you mean: " + suggested + "?", report.Message);
        t.Frames(200);
        Assert.Single(log.Entries, e => e.Message.Contains($"'{asked}'", StringComparison.Ordinal));
        Assert.Equal([asked], console.Unmatched);
    }

    [Fact]
    public void While_a_starting_game_still_registers_actions_an_unknown_name_waits()
    {
        using var t = new TestEngine();
        using var log = new CaptureLogSink();
        var console = DebugConsole.Of(t.Engine);
        console.RunWhenRegistered("Notise");
        for (var i = 0; i < 5; i++)
        {
            // Each round ends 20 frames before the limit and then registers an action, which
            // starts the wait over. If the wait ran on regardless, the name would be given up
            // during the later rounds.
            t.Frames(console.PendingGraceFrames - 20);
            console.AddAction("Scene action " + i, () => { });
        }
        Assert.Empty(console.Unmatched);
        console.AddAction("Notice", () => { });
        t.Frames(console.PendingGraceFrames + 1);
        Assert.Equal(["Notise"], console.Unmatched);
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.EndsWith("did you mean: 'Notice'?", StringComparison.Ordinal));
    }

    [Fact]
    public void A_name_far_from_every_action_lists_them_all_and_a_short_run_still_reports_it()
    {
        using var log = new CaptureLogSink();
        // The engine is disposed before the log is read: three frames are too few for the wait to
        // run out, so the warning comes from shutting down with a name still pending. The sink is
        // created outside the block so that it outlives the engine.
        using (var t = new TestEngine())
        {
            var console = DebugConsole.Of(t.Engine);
            console.AddAction("Notice", () => { });
            console.AddAction("Rate us", () => { });
            console.RunWhenRegistered("Teleport home");
            t.Frames(3);
        }
        var report = Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Equal("No debug action is named 'Teleport home'; the actions are: 'Notice', 'Rate us'", report.Message);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_debug_console_option_turns_the_console_on_in_any_build_and_the_gallery_hint_says_what_backquote_does(bool option)
    {
        // A fresh directory for each run keeps saved data of one case from reaching another.
        var dir = Path.Combine(Path.GetTempPath(), "dornak-console-option", Guid.NewGuid().ToString("N"));
        string[] args = option ? ["--headless", "--debug-console", "--data-dir", dir] : ["--headless", "--data-dir", dir];
        var options = GameOptions.Parse(args);
        Assert.Equal(option, options.DebugConsole);
        try
        {
            // Declared inside the try block, so the app is disposed before the finally block
            // deletes the directory it may be using.
            using var app = new GameApp(options, new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)));
            var console = DebugConsole.Of(app.Engine);
            Assert.Equal(option, console.EnabledInRelease);
            Assert.Equal(option || DebugConsole.IsDebugBuild, console.IsAvailable);
            Assert.Equal(console.IsAvailable ? "` opens the console" : "the console is off in this build: start with --debug-console",
                UiGalleryDemo.ConsoleHint());
        }
        finally
        {
            // A directory that was not created or is still in use raises an IOException, which
            // must not fail the test.
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }
}
