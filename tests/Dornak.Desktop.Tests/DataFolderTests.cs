/*
 * Starts the built game as a child process through GameProcess and judges it by its exit code, its
 * two output streams and the files it leaves behind. The data folder tests first prepare a folder
 * in a given state, run the game on it, then compare what is left with what was there. xUnit makes
 * a new instance for each test and each theory row, so no two of them share a data folder. The
 * command line tests need no such folder and only pass arguments.
 */
using Dornak.Platform;

namespace Dornak.Desktop.Tests;

/// <summary>
/// The game's data folder as a player's machine can leave it: in use by another copy, damaged,
/// unreadable, or not a usable folder at all. Nothing the player owns may be lost or overwritten,
/// and a refusal is one clear line and a documented exit code, never a stack trace.
/// </summary>
public sealed class DataFolderTests : IDisposable
{
    private readonly TempFolder _tmp = new();
    /// <summary>
    /// TempFolder creates just the parent, so this folder is absent until the game or the test
    /// makes it.
    /// </summary>
    private string Data => _tmp["data"];

    public void Dispose() => _tmp.Dispose();

    private string[] Headless(int frames = 3) => ["--headless", "--frames", frames.ToString(), "--data-dir", Data];

    /// <summary>
    /// Empty entries are dropped before counting, so the newline that ends the message is not taken
    /// for a second line. Both streams are searched for "   at ", which begins each frame of a .NET
    /// stack trace.
    /// </summary>
    private static void AssertOneLineRefusal(GameRun run, int code, params string[] mentions)
    {
        Assert.True(run.ExitCode == code, run.ToString());
        var lines = run.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Length == 1, "one line expected:\n" + run);
        foreach (var m in mentions) Assert.Contains(m, lines[0]);
        Assert.DoesNotContain("   at ", run.Out + run.Err);
    }

    [Fact]
    public void A_second_copy_on_the_same_folder_is_refused_and_the_lock_goes_with_a_killed_game()
    {
        // So many frames keep this copy running, and holding the folder, until it is killed below.
        using var first = GameProcess.Start(["--headless", "--frames", "100000000", "--data-dir", Data]);
        // Without this wait the second copy could reach the folder first and the wrong one would
        // be refused.
        GameProcess.ReadUntil(first, l => l.Contains("Starting", StringComparison.Ordinal));

        var second = GameProcess.Run(Headless());
        AssertOneLineRefusal(second, ExitCodes.AlreadyRunning, Data, "already running");
        Assert.DoesNotContain("Starting", second.Out);

        // Kill returns after the process has exited, so the third run does not race a dying one. A
        // killed game cannot tidy up, so a lock that outlived it would fail that run.
        GameProcess.Kill(first);
        var third = GameProcess.Run(Headless());
        Assert.True(third.ExitCode == 0, third.ToString());
    }

    public static TheoryData<string> DataFileNames => new() { "prefs.db", "cloud.db", "settings.json", "purchases.json", "notifications.json", "device-id", "state/game.log" };

    [Theory]
    [MemberData(nameof(DataFileNames))]
    public void A_data_file_that_cannot_be_opened_is_named_and_left_where_it_is(string name)
    {
        // A normal run first, which has to leave the folder in place for the file written below.
        Assert.Equal(0, GameProcess.Run(Headless()).ExitCode);
        var file = Path.Combine(Data, name);
        if (!File.Exists(file)) File.WriteAllText(file, name.EndsWith(".json", StringComparison.Ordinal) ? "{}" : "id");
        // Read now, because with its rights gone the file may be closed to the test as well.
        var before = File.ReadAllBytes(file);
        File.SetUnixFileMode(file, UnixFileMode.None);

        // Root ignores file modes, so those rights are dropped or the open would succeed.
        var run = GameProcess.Run(Headless(), asPlainUser: true);

        AssertOneLineRefusal(run, ExitCodes.DataFile, file, "permission denied");
        File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal(before, File.ReadAllBytes(file));
        // No access is not damage: the file must not be set aside as the broken ones are.
        Assert.Empty(Directory.GetFiles(Data, "*.broken-*"));
    }

    [Fact]
    public void A_data_folder_that_is_a_file_or_read_only_is_refused()
    {
        File.WriteAllText(_tmp["plain-file"], "x");
        var onFile = GameProcess.Run(["--headless", "--frames", "3", "--data-dir", _tmp["plain-file"]]);
        AssertOneLineRefusal(onFile, ExitCodes.DataFolder, _tmp["plain-file"], "not a folder");

        Directory.CreateDirectory(Data);
        // Without the write right the folder can be listed and entered, but nothing can be created
        // in it.
        File.SetUnixFileMode(Data, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        var readOnly = GameProcess.Run(Headless(), asPlainUser: true);
        AssertOneLineRefusal(readOnly, ExitCodes.DataFolder, Data, "permission denied");
    }

    [Fact]
    public void Damaged_data_files_are_kept_aside_with_a_warning_and_the_game_plays_on()
    {
        Directory.CreateDirectory(Data);
        var damaged = new Dictionary<string, string>
        {
            ["prefs.db"] = "this is no database, only text long enough to look like a header of one",
            ["cloud.db"] = "neither is this one, though it is quite long enough to be read as a header",
            ["purchases.json"] = "{\"owned\": [{\"Id\": \"zql.noads\", \"Transaction\": \"t-1\"",
            ["notifications.json"] = "{\"NextId\": 4, \"Pending\": {\"3\": ",
        };
        foreach (var (name, text) in damaged) File.WriteAllText(Path.Combine(Data, name), text);

        // Long enough for the game to write every file of its own again.
        var run = GameProcess.Run(Headless(120));

        Assert.True(run.ExitCode == 0, run.ToString());
        foreach (var (name, text) in damaged)
        {
            // Single demands exactly one kept copy for each file and returns its path, which the
            // game must also have printed.
            var kept = Assert.Single(Directory.GetFiles(Data, name + ".broken-*"));
            Assert.Matches(@"\.broken-\d{8}-\d{6}$", kept);
            Assert.Equal(text, File.ReadAllText(kept));
            Assert.Contains(kept, run.Out);
        }
    }

    [Fact]
    public void A_bad_store_catalogue_is_a_content_error_naming_the_product()
    {
        // The first product is well formed and the second has an unknown type, so the zero-based
        // index in the message must be 1.
        var content = ContentCopy.With(_tmp["content"], "store-catalogue.json",
            "{\"products\": [{\"id\": \"zql.crystallpack.1\", \"type\": \"Consumable\", \"price\": 0.99}, {\"id\": \"zql.noads\", \"type\": \"Forever\"}]}");
        var run = GameProcess.Run([.. Headless(), "--content", content]);
        AssertOneLineRefusal(run, ExitCodes.Content, "store-catalogue.json", "products[1]", "type");
    }
}

/// <summary>A bad command line as the player types it: exit 64, a message, no stack trace, no window, no data touched.</summary>
public sealed class CommandLineTests
{
    /// <summary>
    /// Each row is a whole command line, from one to five arguments, gathered by params.
    /// </summary>
    [Theory]
    [InlineData("--scene", "../scenes/Start")]
    [InlineData("--scene", "/etc/passwd")]
    [InlineData("--size", "100000x100000")]
    [InlineData("hello")]
    [InlineData("-x")]
    [InlineData("--headless", "--frames", "3", "--screenshot", "/tmp/dornak-never.png")]
    [InlineData("--data-dir", "")]
    public void Is_refused_with_exit_64_and_a_message(params string[] args)
    {
        var run = GameProcess.Run(args);
        Assert.True(run.ExitCode == ExitCodes.Usage, run.ToString());
        Assert.NotEmpty(run.Err.Trim());
        Assert.DoesNotContain("   at ", run.Out + run.Err);
        Assert.DoesNotContain("Starting", run.Out);
    }
}
