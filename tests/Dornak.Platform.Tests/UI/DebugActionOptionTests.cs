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
        foreach (var a in options.DebugActions) console.RunWhenRegistered(a);
        Assert.Equal(["Close all"], runs);

        t.Frames(3);
        console.AddAction("Notice", () => runs.Add("Notice"));
        t.Frames(3);
        Assert.Equal(["Close all", "Notice"], runs);
    }
}
