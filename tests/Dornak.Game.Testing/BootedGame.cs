using Dornak.Features.ABTests;
using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.Services;
using Dornak.Platform.UI;
using Newtonsoft.Json.Linq;

namespace Dornak.Game.Tests;

/// <summary>How a booted game starts: everything a test may choose before the first frame.</summary>
public sealed record BootOptions
{
    public static readonly DateTime DefaultStart = new(2026, 5, 1, 9, 0, 0, DateTimeKind.Utc);

    /// <summary>The seed of the game's random source.</summary>
    public int Seed { get; init; } = 12345;

    /// <summary>A scene to start with instead of the start scene (as <c>--scene</c>), or null.</summary>
    public string? Scene { get; init; }

    /// <summary>A data folder to boot on (a restart boots on the folder of the game before it); null: a new one of
    /// its own that goes with the game.</summary>
    public string? DataDir { get; init; }

    /// <summary>Delete <see cref="DataDir"/> with the game (a folder of its own always goes).</summary>
    public bool DeleteDataOnDispose { get; init; }

    /// <summary>The wall clock; null: a manual clock at <see cref="DefaultStart"/>.</summary>
    public ManualClock? Clock { get; init; }

    /// <summary>A player who named the hero already, so the first-start nickname window stays shut.</summary>
    public bool Named { get; init; } = true;

    /// <summary>
    /// A player whose starter packs all ended and who had the free start buff already, so that no offer window opens
    /// by itself over what a test plays (the packs' own tests turn it off).
    /// </summary>
    public bool OffersSeen { get; init; } = true;

    /// <summary>A/B cohorts drawn before the start, by test name ("PaidMerge" = 1); the hub then keeps them.</summary>
    public IReadOnlyDictionary<string, int>? Cohorts { get; init; }

    /// <summary>Preferences written before the boot, as a save from an earlier run would hold them.</summary>
    public Action<IPreferenceStore>? Preferences { get; init; }

    /// <summary>The language the settings force ("English", "Russian"...); null follows the device.</summary>
    public string? Language { get; init; }

    /// <summary>The phone system the game behaves as ("android", "ios"); null keeps the settings' own.</summary>
    public string? DevicePlatform { get; init; }

    /// <summary>A cloud folder that several games' data folders share, as devices share one server; null keeps
    /// the cloud database in the data folder.</summary>
    public string? CloudDir { get; init; }

    /// <summary>What the outside services show in place of the self-answering dialogs (the window's dialogs, to
    /// read and press them); null keeps the headless run's own.</summary>
    public Func<IServiceDialogs>? Dialogs { get; init; }
}

/// <summary>
/// The shipped game, booted headless as the program does it, in a data folder of its own (or one it was given),
/// so that no test reads what another one saved. Every test that boots the game plays it through this.
/// </summary>
public sealed class BootedGame : IDisposable
{
    private readonly bool _ownsData;

    public BootedGame(string name, BootOptions? options = null)
    {
        Options = options ?? new BootOptions();
        _ownsData = Options.DataDir is null || Options.DeleteDataOnDispose;
        DataDir = Options.DataDir ?? NewDataDir(name);
        Clock = Options.Clock ?? new ManualClock(BootOptions.DefaultStart);
        WithoutOutsideAddresses(DataDir);
        WriteSettings(DataDir, Options);
        TypeRegistry.Register(Dornak.Features.GameAssembly.Assembly);
        App = new GameApp(new GameOptions { Headless = true, DataDir = DataDir, Seed = Options.Seed, Scene = Options.Scene }, Clock);
        if (Options.Dialogs is { } dialogs) Services.Dialogs = dialogs();
        var store = Store;
        if (Options.Named) store.SetString("HasNickname", "Tester");
        if (Options.OffersSeen) OffersEnded(store);
        if (Options.Cohorts is { Count: > 0 } cohorts)
        {
            store.SetInt(ABTestingSystem.IsTestInitializedKey, 1);
            foreach (var (test, cohort) in cohorts) store.SetInt($"ABTest_{test}_CurrentCohort", cohort);
        }
        Options.Preferences?.Invoke(store);
    }

    /// <summary>Every starter pack ended and the free start buff had, as a save of an earlier run would hold them.</summary>
    public static void OffersEnded(IPreferenceStore store)
    {
        foreach (var product in Dornak.Features.StarterPacks.StarterPackRewards.Products)
            store.SetInt(Dornak.Features.Savables.ASavableUtils.FixSpecialChars(product), (int)Dornak.Features.StarterPacks.StarterPackState.Expired);
        store.SetString("Start_buff_free_sub_finished", "True");
        store.SetString("Start_buff_Sub_window_showed", "True");
    }

    /// <summary>A first start with that seed: the nickname window opens unless <see cref="Named"/> is called before the boot.</summary>
    public BootedGame(string name, int seed) : this(name, new BootOptions { Seed = seed, Named = false }) { }

    /// <summary>
    /// Gives a data folder without settings of its own settings that reach no address: the shipped clock probe asks
    /// a local server, whose refusal would arrive at a wall-clock moment, maybe after the test's last frame, and leave
    /// the awaiting code (and the test runner waiting on it) hanging.
    /// </summary>
    public static void WithoutOutsideAddresses(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        var settings = Path.Combine(dataDir, "settings.json");
        if (!File.Exists(settings)) File.WriteAllText(settings, """{ "timeProbeUrl": "" }""");
    }

    /// <summary>The options' settings, written over what the data folder's settings file holds.</summary>
    private static void WriteSettings(string dataDir, BootOptions options)
    {
        (string Key, string? Value)[] chosen = [("language", options.Language), ("devicePlatform", options.DevicePlatform), ("cloudDir", options.CloudDir)];
        if (chosen.All(c => c.Value is null)) return;
        var path = Path.Combine(dataDir, "settings.json");
        var settings = JObject.Parse(File.ReadAllText(path));
        foreach (var (key, value) in chosen)
            if (value is not null) settings[key] = value;
        File.WriteAllText(path, settings.ToString());
    }

    /// <summary>A fresh data folder under the system's temporary folder; the caller deletes it.</summary>
    public static string NewDataDir(string name) => Path.Combine(Path.GetTempPath(), "dornak-" + name, Guid.NewGuid().ToString("N"));

    public BootOptions Options { get; }
    public string DataDir { get; }
    public ManualClock Clock { get; }
    public GameApp App { get; }
    public Engine Engine => App.Engine;
    public IPreferenceStore Store => Engine.GetModule<IPreferenceStore>()!;
    public OutsideServices Services => OutsideServices.Of(Engine);
    private InputState Input => InputState.Of(Engine);

    public bool HomeLoaded() => Engine.Scenes.GetSceneByName("Home")?.IsLoaded == true;

    /// <summary>For a test that chose <see cref="BootOptions.Named"/> false and then names the hero before the boot.</summary>
    public BootedGame Named()
    {
        Store.SetString("HasNickname", "Tester");
        return this;
    }

    /// <summary>Boots; the start scene's error, if any, is returned and nothing is played.</summary>
    public ContentException? Start() => App.Boot();

    /// <summary>Boots and plays until the home island is loaded, then ten frames more for what the first frames start.</summary>
    public BootedGame Boot(int maxFrames = 240) { BootUntil(HomeLoaded, maxFrames); return this; }

    /// <summary>Boots and plays until <paramref name="ready"/> holds, then ten frames more for what the first frames start to settle.</summary>
    public void BootUntil(Func<bool> ready, int maxFrames)
    {
        Assert.Null(App.Boot());
        Assert.True(Engine.RunUntil(ready, maxFrames), $"the game was not ready after {maxFrames} frames");
        Engine.RunFrames(10);
    }

    public bool RunUntil(Func<bool> condition, int maxFrames) => Engine.RunUntil(condition, maxFrames);

    /// <summary>
    /// Holds <paramref name="keys"/> until <paramref name="until"/> holds (at most <paramref name="maxFrames"/> frames),
    /// lets go, and plays <paramref name="settleFrames"/> more for the hero to stop; whether it was reached.
    /// </summary>
    public bool Walk(Key[] keys, Func<bool> until, int maxFrames = 900, int settleFrames = 10)
    {
        var input = InputState.Of(Engine);
        foreach (var k in keys) input.SetKeyRaw(k, true);
        var reached = Engine.RunUntil(until, maxFrames);
        foreach (var k in keys) input.SetKeyRaw(k, false);
        Engine.RunFrames(settleFrames);
        return reached;
    }

    public void RunFrames(int frames) => Engine.RunFrames(frames);

    /// <summary>Moves the wall clock on, then plays <paramref name="frames"/> frames for what notices it.</summary>
    public void Wait(double seconds, int frames = 1)
    {
        Clock.AdvanceSeconds(seconds);
        Engine.RunFrames(frames);
    }

    /// <summary>A left click at the centre of a UI element, then <paramref name="settleFrames"/> frames for what it starts.</summary>
    public void Click(Component c, int settleFrames = 2)
    {
        Input.SetMouseRaw(c.GetComponent<RectTransform>()!.ScreenRect.center);
        Input.SetMouseButtonRaw(MouseButton.Left, true);
        Engine.RunFrames(1);
        Input.SetMouseButtonRaw(MouseButton.Left, false);
        Engine.RunFrames(settleFrames);
    }

    /// <summary>A click on the UI object of that name.</summary>
    public void Click(string objectName, int settleFrames = 2) =>
        Click(GameObject.Find(objectName) is { } go ? go.Transform : throw new InvalidOperationException($"no object \"{objectName}\" to click"), settleFrames);

    /// <summary>A key pressed for one frame, then <paramref name="settleFrames"/> frames for what it starts.</summary>
    public void Press(Key key, int settleFrames = 20)
    {
        Input.SetKeyRaw(key, true);
        Engine.RunFrames(1);
        Input.SetKeyRaw(key, false);
        Engine.RunFrames(settleFrames);
    }

    /// <summary>Runs a debug console action by name, then <paramref name="settleFrames"/> frames.</summary>
    public void Console(string action, int settleFrames = 30)
    {
        Assert.True(DebugConsole.Of(Engine).Run(action), $"no console action \"{action}\"");
        Engine.RunFrames(settleFrames);
    }

    /// <summary>Opens a window as the player does: the HUD's "More" button, then the window's entry.</summary>
    public void OpenFromMore(string caption)
    {
        Click(GameObject.Find("More Button")!.Transform);
        Engine.RunFrames(30);
        var menu = Service<Dornak.Features.UI.Scripts.HudMenuWindow>.Get()!;
        Click(menu.rows.Single(r => r.caption.text == caption).button);
        Engine.RunFrames(30);
    }

    /// <summary>The cloud database's value at a path, read from its file as a server administrator would.</summary>
    public JToken? ReadCloud(string path)
    {
        var shared = Services.Settings.GetString("cloudDir").Trim();
        var folder = shared.Length > 0 ? Path.GetFullPath(Path.Combine(DataDir, shared)) : DataDir;
        var backend = new LocalCloudBackend(Path.Combine(folder, "cloud.db"), new ServiceLog(null, Engine.Clock, () => []), new ServiceDispatcher(Engine) { BackgroundRunner = w => w() });
        try { return backend.ReadAsAdministrator(path); }
        finally { backend.Dispose(); }
    }

    /// <summary>What a game killed now would find on disk: the committed preference file, copied into a new folder.</summary>
    public string CopyCommittedData()
    {
        var copy = NewDataDir("killed");
        Directory.CreateDirectory(copy);
        foreach (var name in new[] { "prefs.db", "prefs.db-wal" })
        {
            var from = Path.Combine(DataDir, name);
            if (!File.Exists(from)) continue;
            using var source = new FileStream(from, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var target = File.Create(Path.Combine(copy, name));
            source.CopyTo(target);
        }
        return copy;
    }

    public void Dispose()
    {
        App.Dispose();
        // The dialogs' text look-up is the process's: no later test may read this game's table through it.
        DialogTexts.Lookup = null;
        if (!_ownsData) return;
        try { Directory.Delete(DataDir, recursive: true); }
        catch (IOException) { }
    }
}
