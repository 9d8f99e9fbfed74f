using Newtonsoft.Json.Linq;

namespace Dornak.Platform;

/// <summary>Everything a host needs to run the game: the engine, its store, its log, and the start scene.</summary>
public sealed class GameApp : IDisposable
{
    private readonly List<IDisposable> _owned = new();

    public GameOptions Options { get; }
    public Engine Engine { get; private set; } = null!;
    public string DataDir { get; }
    public string StateDir { get; }

    /// <summary>Installers that add engine modules (store, entity world, tweens, physics, UI...) before the start scene loads.</summary>
    public static readonly List<Action<GameApp>> Installers = new();

    public GameApp(GameOptions options, IClock? clock = null)
    {
        Options = options;
        DataDir = UserFolders.Data(options);
        StateDir = UserFolders.State(options);
        DataFiles.EnsureWritableFolder(DataDir, "data folder");
        DataFiles.EnsureWritableFolder(StateDir, "log folder");
        // Before any file of the folder is opened: a second copy must not read a save the first will overwrite.
        _owned.Add(DataFolderLock.Acquire(DataDir));
        try
        {
            Engine = Build(options, clock);
        }
        catch
        {
            // A start that fails (a data file that cannot be opened, bad content) leaves no lock, log file or engine behind.
            Engine?.Dispose();
            for (var i = _owned.Count - 1; i >= 0; i--) _owned[i].Dispose();
            throw;
        }
    }

    private Engine Build(GameOptions options, IClock? clock)
    {
        Engine = new Engine(new EngineOptions
        {
            Seed = options.Seed,
            Clock = clock,
            ManualRealtime = options.Headless,
            ContentRoot = options.ContentDir,
        });
        var logPath = Path.Combine(StateDir, "game.log");
        FileLogSink fileLog;
        try { fileLog = new FileLogSink(logPath, Engine.Clock); }
        catch (UnauthorizedAccessException e) { throw new DataFileException(logPath, "cannot be written: permission denied", inner: e); }
        catch (IOException e) { throw new DataFileException(logPath, "cannot be written: " + e.Message, inner: e); }
        Log.AddSink(fileLog);
        _owned.Add(fileLog);
        _owned.Add(new Disposer(() => Log.RemoveSink(fileLog)));
        Screen.Width = options.Width;
        Screen.Height = options.Height;
        Log.Info($"Starting: data in {DataDir}, logs in {StateDir}, seed {options.Seed}");
        foreach (var install in Installers.ToArray()) install(this);
        if (Engine.GetModule<IPreferenceStore>() is null) SqlitePreferenceStore.Install(Engine, DataDir);
        // The engine modules every host runs with, so a headless run is the same game as the window.
        if (Engine.GetModule<Services.OutsideServices>() is null) Services.OutsideServices.Install(this);
        // Input is latched first in every frame and the UI lays out before drawing.
        InputState.Of(Engine);
        UI.UiSystem.Of(Engine);
        var console = UI.DebugConsole.Of(Engine);
        var services = Services.OutsideServices.Of(Engine);
        // A developer tool: in a Release build only on request (the option or the setting).
        console.EnabledInRelease = options.DebugConsole || services.Settings.GetBool("debugConsoleInRelease", false);
        Services.ServiceDemo.Register(services, console);
        Ecs.EcsModule.For(Engine);
        Tweens.TweenRunner.For(Engine);
        return Engine;
    }

    /// <summary>Registers something to dispose with the app, last registered first.</summary>
    public void Own(IDisposable d) => _owned.Add(d);

    /// <summary>The scene named on the command line, else the project's start scene.</summary>
    public string StartSceneName()
    {
        if (!string.IsNullOrEmpty(Options.Scene)) return Options.Scene;
        var db = ContentDatabase.For(Engine);
        var projectFile = Path.Combine(db.Root, "project.json");
        var project = ContentDatabase.ReadJson(projectFile, db.Relative(projectFile));
        return project["startScene"] is JValue { Type: JTokenType.String } s ? (string)s! : throw new ContentException(db.Relative(projectFile), null, "startScene", "missing start scene");
    }

    /// <summary>Loads the start scene at once; a content error is reported and returned.</summary>
    public ContentException? Boot()
    {
        try
        {
            // The quick content checks run before anything plays: a fault stops the start with its file,
            // row or object and field. The scenes and templates played are checked as they load; CI and
            // --check-content read every file.
            if (ContentCheck.CheckAtStart(Engine) is [var first, ..]) throw first;
            var name = StartSceneName();
            if (!ContentDatabase.For(Engine).SceneExists(name))
                throw new ContentException(ContentDatabase.For(Engine).Relative(ContentDatabase.For(Engine).ScenePath(name)), null, null, $"no scene named '{name}'");
            var hooks = LoadPhaseHooks.Find();
            LoadPhaseHooks.Run(hooks, LoadPhase.SubsystemRegistration);
            LoadPhaseHooks.Run(hooks, LoadPhase.AfterAssembliesLoaded);
            LoadPhaseHooks.Run(hooks, LoadPhase.BeforeSplashScreen);
            LoadPhaseHooks.Run(hooks, LoadPhase.BeforeSceneLoad);
            Engine.Scenes.LoadScene(name);
            LoadPhaseHooks.Run(hooks, LoadPhase.AfterSceneLoad);
            foreach (var action in Options.DebugActions) Dornak.Platform.UI.DebugConsole.Of(Engine).RunWhenRegistered(action);
            // The cloud's database opened on the thread pool meanwhile (a first start waits for the disk there); a file
            // that cannot be opened stops the start here, as it did when the database opened with the services.
            Engine.GetModule<Services.OutsideServices>()?.Cloud.WaitPrepared();
        }
        catch (ContentException e)
        {
            Engine.ReportContentErrorPublic(e);
        }
        return Engine.ContentError;
    }

    public void Dispose()
    {
        try { Engine.GetModule<IPreferenceStore>()?.Flush(); }
        catch (Exception e) { Log.Exception(e, "Flushing the preference store"); }
        Engine.Dispose();
        for (var i = _owned.Count - 1; i >= 0; i--) _owned[i].Dispose();
    }

    private sealed class Disposer(Action a) : IDisposable
    {
        public void Dispose() => a();
    }
}

/// <summary>A way of running the game: with a window, or headless.</summary>
public interface IGameHost
{
    /// <summary>Runs until quit or the frame count of the options; returns the process exit code.</summary>
    int Run(GameApp app);
}

/// <summary>No window: a fixed frame step, so a run with a fixed seed is the same every time.</summary>
public sealed class HeadlessHost : IGameHost
{
    public int Run(GameApp app)
    {
        var engine = app.Engine;
        if (app.Boot() is { } error)
        {
            Console.Error.WriteLine(error.Message);
            return 2;
        }
        var frames = app.Options.Frames;
        for (var i = 0; (frames == 0 || i < frames) && !engine.QuitRequested; i++)
        {
            engine.Frame(app.Options.FixedDelta);
            if (engine.ContentError is { } e)
            {
                Console.Error.WriteLine(e.Message);
                return 2;
            }
        }
        if (!engine.QuitRequested) engine.Quit();
        Console.WriteLine($"headless: {engine.Time.FrameCount} frames, world digest {WorldDigest(engine):x16}");
        return engine.ExitCode;
    }

    /// <summary>A hash of every live object's name, activity and placement, and of the random source's state:
    /// two runs with the same seed must print the same digest.</summary>
    public static ulong WorldDigest(Engine engine)
    {
        var lines = new List<string>();
        foreach (var scene in engine.Scenes.LoadedScenes.Append(engine.Scenes.PersistentScene))
            foreach (var root in scene.Roots) Collect(root, lines);
        lines.Sort(StringComparer.Ordinal);
        ulong h = 14695981039346656037UL;
        foreach (var line in lines.Append(engine.Random.Next().ToString(System.Globalization.CultureInfo.InvariantCulture)))
            foreach (var ch in line) h = (h ^ ch) * 1099511628211UL;
        return h;
    }

    private static void Collect(GameObject go, List<string> lines)
    {
        var p = go.Transform.Position;
        lines.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{go.Name}|{go.ActiveInHierarchy}|{p.X:R},{p.Y:R},{p.Z:R}|{go.Components.Count}"));
        foreach (var c in go.Transform.Children) Collect(c.GameObject, lines);
    }
}
