using Dornak.Platform.Services;

namespace Dornak.Platform.Tests.Services.Hardening;

/// <summary>
/// The data folder's remote-config.json (what an operator changed on the server) is a data file like the
/// others: a folder in its place stops the start with its name, a garbled one is set aside, and a value
/// no 32-bit integer can hold is left out with a warning instead of ending the fetch in an overflow.
/// </summary>
public sealed class RemoteConfigDataFileTests : IDisposable
{
    private readonly TestEngine _t = new();
    private string Data => Path.Combine(_t.TempDir, "data");
    private string File_ => Path.Combine(Data, "remote-config.json");

    public RemoteConfigDataFileTests()
    {
        Directory.CreateDirectory(Data);
        File.WriteAllText(Path.Combine(_t.ContentRoot, "remote-config.json"), """{ "Arena": 1, "Ship": 2 }""");
    }

    public void Dispose() => _t.Dispose();

    private OutsideServices Services() => new(_t.Engine, _t.ContentRoot, Data, null);

    [Fact]
    public void A_folder_in_place_of_the_file_stops_the_start_naming_it()
    {
        Directory.CreateDirectory(File_);
        var e = Assert.Throws<DataFileException>(Services);
        Assert.Equal(File_, e.FilePath);
        Assert.Contains("is a folder", e.Message);
        Assert.Equal(ExitCodes.DataFile, e.ExitCode);
    }

    [Theory]
    [InlineData("{ \"Arena\": 3,")]
    [InlineData("[1, 2]")]
    [InlineData("\"Arena\"")]
    public void A_garbled_file_is_set_aside_and_the_served_values_stay(string garbled)
    {
        File.WriteAllText(File_, garbled);
        using var log = new CaptureLogSink();
        using var s = Services();

        Assert.False(File.Exists(File_));
        var kept = Assert.Single(Directory.GetFiles(Data, "remote-config.json.broken-*"));
        Assert.EndsWith("remote-config.json.broken-20260101-120000", kept);
        Assert.Equal(garbled, File.ReadAllText(kept));
        Assert.Equal(1, s.Online.ServedValues()["Arena"]);
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("remote-config.json") && m.Contains(kept));
    }

    [Theory]
    [InlineData("123456789012345678901234567890")]
    [InlineData("9223372036854775808")]
    [InlineData("4294967296")]
    [InlineData("1.5")]
    [InlineData("\"ten\"")]
    public void A_value_no_whole_32_bit_number_can_hold_is_left_out_with_its_line_and_key(string value)
    {
        File.WriteAllText(File_, "{ \"Ship\": 5,\n  \"Arena\": " + value + " }");
        using var log = new CaptureLogSink();
        using var s = Services();

        var served = s.Online.ServedValues();
        Assert.Equal(5, served["Ship"]);
        Assert.Equal(1, served["Arena"]);
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("remote-config.json(2): field 'Arena'"));
        Assert.True(File.Exists(File_));

        // Changing a value from the console keeps the file's other values.
        s.Online.SetServedValue("Ship", 7);
        Assert.Equal(7, s.Online.ServedValues()["Ship"]);
    }
}

/// <summary>A folder named like the lock file is reported as what it is, not as a permission problem.</summary>
public sealed class LockFolderTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "dornak-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void A_folder_named_game_lock_is_reported_as_a_folder()
    {
        Directory.CreateDirectory(Path.Combine(_dir, DataFolderLock.FileName));
        var e = Assert.Throws<DataFileException>(() => DataFolderLock.Acquire(_dir));
        Assert.Equal(Path.Combine(_dir, DataFolderLock.FileName), e.FilePath);
        Assert.Contains("is a folder", e.Message);
        Assert.DoesNotContain("permission", e.Message);
        Assert.Equal(ExitCodes.DataFile, e.ExitCode);
    }
}
