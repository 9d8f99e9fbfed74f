/*
 * Checks GameOptions.Parse from both sides. The table of bad command lines feeds one test, which
 * expects an ArgumentException whose message contains the given text. The other test parses good
 * lines and compares the resulting properties, including those left at their defaults.
 */
namespace Dornak.Platform.Tests.Hosting;

/// <summary>The command line: every bad one is refused with a message that says what is wrong.</summary>
public class GameOptionsTests
{
    /// <summary>
    /// Each row pairs the arguments with a part of the message. Scene names with a path or a file
    /// extension are refused, and sizes are tried above the range, below it and with signs. An
    /// option with an empty value and one with no value at all have messages of their own.
    /// </summary>
    public static TheoryData<string[], string> BadCommandLines => new()
    {
        { ["--scene", "../scenes/Start"], "--scene needs the name of a scene" },
        { ["--scene", "/etc/passwd"], "--scene needs the name of a scene" },
        { ["--scene", "Start.scene.json"], "--scene needs the name of a scene" },
        { ["--size", "100000x100000"], "--size needs WIDTHxHEIGHT from 320x200 to 8192x8192" },
        { ["--size", "100x100"], "--size needs WIDTHxHEIGHT" },
        { ["--size", "+800x-600"], "--size needs WIDTHxHEIGHT" },
        { ["hello"], "unexpected argument 'hello'" },
        { ["--headless", "stray"], "unexpected argument 'stray'" },
        { ["-x"], "unknown option '-x'" },
        { ["--nope"], "unknown option '--nope'" },
        { ["--headless", "--frames", "5", "--screenshot", "/tmp/a.png"], "cannot be used with --headless" },
        { ["--frames", "5", "--screenshot", "/tmp/a.txt"], "--screenshot needs a FILE.png" },
        { ["--screenshot", "/tmp/a.png"], "--screenshot needs --frames N" },
        { ["--data-dir", ""], "--data-dir needs a value, not an empty one" },
        { ["--content", " "], "--content needs a value, not an empty one" },
        { ["--data-dir"], "--data-dir needs a value" },
        { ["--frames", "0"], "--frames needs a whole number of at least 1" },
        { ["--seed", "twelve"], "--seed needs a whole number" },
        { ["--headless", "--exit-when-ready"], "--exit-when-ready needs the window" },
        { ["--headless", "--frames-after-home", "5"], "--frames-after-home needs the window" },
        { ["--frames-after-home", "0"], "--frames-after-home needs a whole number of at least 1" },
    };

    [Theory]
    [MemberData(nameof(BadCommandLines))]
    public void A_bad_command_line_is_refused_with_a_message_naming_the_fault(string[] args, string message)
    {
        var e = Assert.Throws<ArgumentException>(() => GameOptions.Parse(args));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_good_command_line_keeps_every_value()
    {
        // The values sit at the edges of what is accepted: the largest width with the smallest
        // height, a negative seed, an upper-case file extension, and a scene name with an
        // underscore, a hyphen and a digit.
        var o = GameOptions.Parse(["--frames", "90", "--screenshot", "/tmp/shot.PNG", "--scene", "Ui_Gallery-2", "--size", "8192x200", "--seed", "-7", "--data-dir", "/tmp/d"]);
        Assert.Equal((90, "/tmp/shot.PNG", "Ui_Gallery-2", 8192, 200, -7, "/tmp/d"), (o.Frames, o.Screenshot, o.Scene, o.Width, o.Height, o.Seed, o.DataDir));
        Assert.False(o.ExitWhenReady);
        Assert.True(GameOptions.Parse(["--exit-when-ready"]).ExitWhenReady);
        var home = GameOptions.Parse(["--frames-after-home", "30", "--fixed-step", "--screenshot", "/tmp/home.png"]);
        // Here --frames-after-home stands in for --frames, which a screenshot otherwise needs, and
        // Frames stays 0.
        Assert.Equal((30, true, 0, "/tmp/home.png"), (home.FramesAfterHome, home.FixedStep, home.Frames, home.Screenshot));
    }
}
