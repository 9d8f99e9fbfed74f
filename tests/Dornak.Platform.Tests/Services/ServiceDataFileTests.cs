/*
 * Starts the services, the preference store and the whole game over data folders in awkward
 * states: files cut short, a database held by another connection, no player to answer, a folder
 * already in use. Each services test puts its files in place first and then builds
 * OutsideServices, since damage is dealt with while that is constructed. Results that need time
 * arrive only while the test runs engine frames. The lock tests at the end build GameApp itself
 * and need no TestEngine.
 */
using Dornak.Platform.Services;
using Microsoft.Data.Sqlite;

namespace Dornak.Platform.Tests.Services;

/// <summary>
/// The stand-ins' own files in the data folder: a damaged one is kept aside before anything new is
/// written over it, and a run without a player still finishes its purchases by the scripted answers.
/// </summary>
public sealed class ServiceDataFileTests : IDisposable
{
    private readonly TestEngine _t = new();
    private string Data => Path.Combine(_t.TempDir, "data");

    public ServiceDataFileTests()
    {
        Directory.CreateDirectory(Data);
        // The catalogue has to exist before Services() builds anything over the content root. The
        // tests buy the one-off zql.noads and the consumable crystal pack from it.
        File.WriteAllText(Path.Combine(_t.ContentRoot, "store-catalogue.json"), """
            { "products": [
              { "id": "zql.crystallpack.1", "type": "Consumable", "title": "200 Crystals", "price": 0.99 },
              { "id": "zql.noads", "type": "NonConsumable", "title": "No ads", "price": 4.99 } ] }
            """);
    }

    public void Dispose()
    {
        // Pooled SQLite connections keep their database file open after they are closed, so the
        // pools are emptied before the engine is disposed.
        SqliteConnection.ClearAllPools();
        _t.Dispose();
    }

    private OutsideServices Services(string? settings = null)
    {
        // Settings are written ahead of the constructor below, so that the services start with
        // them.
        if (settings is not null) File.WriteAllText(Path.Combine(Data, "settings.json"), settings);
        var s = new OutsideServices(_t.Engine, _t.ContentRoot, Data, null);
        // Background work runs inline on the calling thread, so its callbacks need no locking or
        // waiting here.
        s.Dispatcher.BackgroundRunner = work => work();
        return s;
    }

    /// <summary>
    /// Records what the store reports, so a test can wait on a field while it runs frames.
    /// Purchases are answered with Complete, which leaves none of them pending.
    /// </summary>
    private sealed class Listener : IStoreListener
    {
        public IStoreController? Controller;
        public bool InitFailed;
        public readonly List<string> Granted = new();
        public readonly List<PurchaseFailureReason> Failed = new();
        public void OnInitialized(IStoreController controller) => Controller = controller;
        public void OnInitializeFailed(string reason) => InitFailed = true;
        public PurchaseProcessingResult ProcessPurchase(Product product) { Granted.Add(product.Id); return PurchaseProcessingResult.Complete; }
        public void OnPurchaseFailed(Product product, PurchaseFailureReason reason) => Failed.Add(reason);
    }

    /// <summary>
    /// Both texts stop in the middle of a JSON string, as a file does when its writing was
    /// interrupted.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "purchases.json", """{"owned":[{"Id":"zql.noads","Transaction":"local-1""" },
        { "notifications.json", """{"NextId":3,"Pending":{"2":{"Title":"Chest""" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_kept_aside_before_the_next_write_replaces_it(string name, string damaged)
    {
        File.WriteAllText(Path.Combine(Data, name), damaged);
        // The sink has to be listening before Services() runs, because the warning is logged
        // during construction.
        using var log = new CaptureLogSink();
        using var s = Services();

        var kept = Assert.Single(Directory.GetFiles(Data, name + ".broken-*"));
        // The suffix is a date and a time, 2026-01-01 12:00:00, and can be spelled out here
        // because the test clock stands at a known moment.
        Assert.EndsWith(".broken-20260101-120000", kept);
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains(kept, StringComparison.Ordinal));

        // The next write makes a new file and leaves the kept one as it was.
        if (name == "purchases.json")
        {
            var l = new Listener();
            s.Store.Initialize(l);
            // At most 600 frames of 0.05 seconds, which is 30 seconds of engine time, and the wait
            // ends as soon as the condition holds.
            Assert.True(_t.Engine.RunUntil(() => l.Controller is not null, 600, 0.05f));
            l.Controller!.InitiatePurchase("zql.noads");
            Assert.True(_t.Engine.RunUntil(() => l.Granted.Count > 0, 600, 0.05f));
        }
        else
        {
            s.Notifications.RegisterChannel("DEFAULT", "Default", NotificationImportance.Default);
            s.Notifications.Send(new LocalNotification { Title = "Mine full", FireTimeUtc = _t.Clock.UtcNow.AddHours(1) });
        }
        Assert.True(File.Exists(Path.Combine(Data, name)));
        // Comparing the full text shows that the new file was written beside the kept copy and not
        // through it.
        Assert.Equal(damaged, File.ReadAllText(kept));
    }

    [Fact]
    public void A_damaged_cloud_database_is_kept_aside_and_a_fresh_one_starts()
    {
        var file = Path.Combine(Data, "cloud.db");
        File.WriteAllText(file, "not a database, but long enough to be read as the header of one");
        using var log = new CaptureLogSink();
        using var s = Services();

        var kept = Assert.Single(Directory.GetFiles(Data, "cloud.db.broken-*"));
        Assert.StartsWith("not a database", File.ReadAllText(kept));
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains(kept, StringComparison.Ordinal));
        // A sign-in that completes shows the replacement database is usable, not merely present.
        var signIn = s.Cloud.SignInAnonymouslyAsync();
        Assert.True(_t.Engine.RunUntil(() => signIn.IsCompleted, 600, 0.05f));
        Assert.True(signIn.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_preference_file_another_program_holds_is_reported_and_never_moved_aside()
    {
        var file = Path.Combine(Data, "prefs.db");
        using (var first = new SqlitePreferenceStore(file)) first.SetInt("gold", 5000);
        // Without pooling, Close really closes the file and so gives up the lock. A pooled
        // connection could go on holding it.
        using var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
        other.Open();
        using (var c = other.CreateCommand())
        {
            // The open exclusive transaction keeps other connections from reading or writing the
            // file until this one closes.
            c.CommandText = "PRAGMA locking_mode=EXCLUSIVE; BEGIN EXCLUSIVE;";
            c.ExecuteNonQuery();
        }

        var e = Assert.Throws<DataFileException>(() => new SqlitePreferenceStore(file));

        Assert.Equal(file, e.FilePath);
        Assert.Equal(ExitCodes.DataFile, e.ExitCode);
        // A locked file is intact, so moving it aside would lose the player's progress. The 5000
        // read at the end confirms it stayed in place.
        Assert.Empty(Directory.GetFiles(Data, "prefs.db.broken-*"));
        other.Close();
        using var again = new SqlitePreferenceStore(file);
        Assert.Equal(5000, again.GetInt("gold"));
    }

    [Theory]
    [InlineData("accept", "granted")]
    [InlineData("cancel", "UserCancelled")]
    [InlineData("fail", "init failed")]
    [InlineData("never", "nothing")]
    public void Scripted_answers_finish_a_purchase_without_a_player_the_way_the_setting_says(string answer, string outcome)
    {
        using var s = Services($$"""{ "scriptedAnswers": "{{answer}}" }""");
        var l = new Listener();
        s.Store.Initialize(l);
        // Neither wait is asserted, because running out of frames is a valid result: with "never"
        // the second wait uses up its 200 frames.
        _t.Engine.RunUntil(() => l.Controller is not null || l.InitFailed, 200, 0.05f);
        l.Controller?.InitiatePurchase("zql.crystallpack.1");
        _t.Engine.RunUntil(() => l.Granted.Count + l.Failed.Count > 0, 200, 0.05f);

        // A grant outranks a failure, and a failure outranks a failed start. "cancel" therefore
        // yields the text of its first failure reason, UserCancelled.
        var seen = l.Granted.Count > 0 ? "granted"
            : l.Failed.Count > 0 ? l.Failed[0].ToString()
            : l.InitFailed ? "init failed"
            : "nothing";
        Assert.Equal(outcome, seen);
    }
}

/// <summary>The data folder's lock, in one process: a second game on the folder is refused before it reads anything.</summary>
public sealed class DataFolderLockTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "dornak-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that was never created raises DirectoryNotFoundException, which is an
        // IOException, so cleaning up cannot fail the test for that.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void A_second_game_on_one_folder_is_refused_and_the_first_keeps_its_progress()
    {
        var clock = new ManualClock(new DateTime(2026, 3, 1, 0, 0, 0, DateTimeKind.Utc));
        // The block disposes the first game before the last one opens the folder, otherwise that
        // one would be refused as well.
        using (var first = new GameApp(new GameOptions { Headless = true, DataDir = _dir }, clock))
        {
            first.Engine.GetModule<IPreferenceStore>()!.SetInt("Gold", 5000);
            var e = Assert.Throws<DataFileException>(() => new GameApp(new GameOptions { Headless = true, DataDir = _dir }, clock));
            Assert.Equal(ExitCodes.AlreadyRunning, e.ExitCode);
            // The first game must still run a frame after the second was turned away.
            first.Engine.Frame(1f / 60f);
        }
        using var again = new GameApp(new GameOptions { Headless = true, DataDir = _dir }, clock);
        Assert.Equal(5000, again.Engine.GetModule<IPreferenceStore>()!.GetInt("Gold"));
    }
}
