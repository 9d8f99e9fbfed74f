using System.Diagnostics;

namespace Dornak.Platform;

/// <summary>The steps of one frame, in the order they run.</summary>
public enum FramePhase
{
    Input = 0,
    Fixed = 1,
    Start = 2,
    Update = 3,
    Routines = 4,
    LateUpdate = 5,
    Tweens = 6,
    Render = 7,
    EndOfFrame = 8,
}

/// <summary>
/// One running game: its objects, scenes, time, routines and the frame loop. The frame order is
/// fixed (see <see cref="FramePhase"/>); engine modules (entity world, tweens, physics, UI, audio)
/// plug into it through hooks.
/// </summary>
public sealed class Engine : IDisposable
{
    // The engine a thread last ran, and the one made current last in the process (what a service's worker
    // thread sees). Two engines run side by side on two threads each see their own.
    [ThreadStatic] private static Engine? _threadCurrent;
    private static Engine? _current;
    private bool _disposed;

    /// <summary>The engine game code talks to: the one the calling thread runs (each engine makes itself current
    /// when created and at every frame), else the one made current last in the process.</summary>
    public static Engine Current => CurrentOrNull ?? throw new InvalidOperationException("No engine is running");
    public static bool HasCurrent => CurrentOrNull is not null;

    /// <summary>The current engine, or null when none runs.</summary>
    public static Engine? CurrentOrNull => _threadCurrent is { _disposed: false } own ? own : _current;

    public FrameTime Time { get; } = new();
    public IClock Clock { get; set; }
    public RandomSource Random { get; }
    public SceneManager Scenes { get; }
    public RoutineScheduler Routines { get; }
    public MainThreadContext MainThread { get; }
    public EngineOptions Options { get; }
    public bool QuitRequested { get; private set; }
    public int ExitCode { get; private set; }
    public bool IsPaused { get; private set; }
    public bool HasFocus { get; private set; } = true;
    /// <summary>The frame rate the host aims at; 0 or less: as fast as it can. Headless runs ignore it.</summary>
    public int TargetFrameRate { get; set; } = 60;
    public FramePhase CurrentPhase { get; private set; } = FramePhase.EndOfFrame;

    internal readonly CallbackList UpdateList = new();
    internal readonly CallbackList LateUpdateList = new();
    internal readonly CallbackList FixedUpdateList = new();
    internal readonly List<Behaviour> StartQueue = new();
    /// <summary>Behaviours woken since the last frame's start pass whose first Start has not run yet.</summary>
    public int StartsWaiting => StartQueue.Count;
    internal readonly List<GameObject> AllObjects = new();
    internal readonly ComponentIndex ComponentsByType = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<EngineObject> _destroying = new();
    private readonly List<Hook>[] _hooks;
    private readonly Dictionary<Type, object> _modules = new();
    private readonly Stopwatch _realTime = Stopwatch.StartNew();
    private readonly Dictionary<Type, int> _executionOrder = new();
    private long _sequence;

    private readonly record struct Hook(int Order, long Sequence, Action Action, string Name);

    public Engine(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        Clock = Options.Clock ?? SystemClock.Instance;
        Random = new RandomSource(Options.Seed);
        // A host on manual time (tests, headless runs) measures its frames by that time, not the machine's:
        // a frame slowed by a loaded machine would otherwise log a long-frame warning a quiet run never does.
        if (Options.ManualRealtime) Ticks = () => (long)(Time.UnscaledTimeAsDouble * TicksPerSecond);
        _hooks = new List<Hook>[Enum.GetValues<FramePhase>().Length];
        for (var i = 0; i < _hooks.Length; i++) _hooks[i] = new List<Hook>();
        MainThread = new MainThreadContext(Environment.CurrentManagedThreadId);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
        MakeCurrent();
    }

    /// <summary>Makes this engine the one that game code sees, process-wide and for the calling thread.</summary>
    public void MakeCurrent()
    {
        _current = this;
        _threadCurrent = this;
        SynchronizationContext.SetSynchronizationContext(MainThread);
    }

    internal long NextSequence() => ++_sequence;

    // ---- modules -------------------------------------------------------------------------------

    /// <summary>Registers an engine-wide module (entity world, tween runner, physics...). One per type.</summary>
    public T SetModule<T>(T module) where T : class
    {
        _modules[typeof(T)] = module;
        return module;
    }

    public T? GetModule<T>() where T : class => _modules.TryGetValue(typeof(T), out var m) ? (T)m : null;

    public T GetOrAddModule<T>(Func<Engine, T> create) where T : class
    {
        if (_modules.TryGetValue(typeof(T), out var m)) return (T)m;
        var made = create(this);
        _modules[typeof(T)] = made;
        return made;
    }

    // ---- hooks -------------------------------------------------------------------------------

    /// <summary>Runs <paramref name="action"/> in the given phase every frame (every fixed step for <see cref="FramePhase.Fixed"/>).
    /// Within a phase, hooks run by order, then by registration; component callbacks of the phase run before its hooks.</summary>
    public IDisposable AddHook(FramePhase phase, Action action, int order = 0, string? name = null)
    {
        var list = _hooks[(int)phase];
        var hook = new Hook(order, NextSequence(), action, name ?? action.Method.Name);
        var index = list.FindIndex(h => h.Order > order);
        if (index < 0) index = list.Count;
        list.Insert(index, hook);
        // A hook added at or before the running one must not make the running one run again.
        if (ReferenceEquals(list, _runningHooks) && index <= _runningHook) _runningHook++;
        return new HookHandle(this, list, hook);
    }

    private sealed class HookHandle(Engine engine, List<Hook> list, Hook hook) : IDisposable
    {
        public void Dispose() => engine.RemoveHook(list, hook);
    }

    // The phase list being run and the index of the running hook: removal and addition during a run keep it in step.
    private List<Hook>? _runningHooks;
    private int _runningHook;

    private void RemoveHook(List<Hook> list, Hook hook)
    {
        var index = list.IndexOf(hook);
        if (index < 0) return;
        list.RemoveAt(index);
        if (ReferenceEquals(list, _runningHooks) && index <= _runningHook) _runningHook--;
    }

    private void RunHooks(FramePhase phase)
    {
        var list = _hooks[(int)phase];
        _runningHooks = list;
        for (_runningHook = 0; _runningHook < list.Count; _runningHook++)
        {
            var hook = list[_runningHook];
            var start = Ticks();
            try { hook.Action(); }
            catch (Exception e) { Log.Exception(e, hook.Name); }
            Note(hook.Name, start);
        }
        _runningHooks = null;
    }

    // ---- frame profile -------------------------------------------------------------------------------

    /// <summary>The clock the frame profile reads (ticks); tests replace it.</summary>
    public Func<long> Ticks { get; set; } = Stopwatch.GetTimestamp;
    public long TicksPerSecond { get; set; } = Stopwatch.Frequency;

    /// <summary>The last frame's work and its slowest step (a hook, or a phase's component callbacks).</summary>
    public FrameProfile LastFrame { get; private set; }

    private long _frameStart;
    private long _slowestTicks;
    private string _slowestName = "";
    private long? _lastLongFrameLog;

    private void Note(string name, long start)
    {
        var d = Ticks() - start;
        if (d <= _slowestTicks) return;
        _slowestTicks = d;
        _slowestName = name;
    }

    private void EndProfile()
    {
        var now = Ticks();
        var f = TicksPerSecond;
        LastFrame = new FrameProfile((now - _frameStart) * 1000.0 / f, _slowestName, _slowestTicks * 1000.0 / f);
        var limit = Options.LongFrameSeconds;
        // A long frame names what took the time; at most one line every five seconds, none while starting.
        if (limit > 0 && Time.FrameCount > 10 && now - _frameStart > limit * f && (_lastLongFrameLog is not { } last || now - last > 5 * f))
        {
            _lastLongFrameLog = now;
            Log.Warning(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"Long frame {Time.FrameCount}: {LastFrame.TotalMs:0.0} ms, slowest step '{LastFrame.SlowestName}' {LastFrame.SlowestMs:0.0} ms"));
        }
    }

    // ---- execution order -------------------------------------------------------------------------------

    /// <summary>Sets the order of a component type's callbacks within each phase (lower first); scene data sets it.</summary>
    public void SetExecutionOrder(Type type, int order) => _executionOrder[type] = order;

    internal int ExecutionOrderOf(Type type)
    {
        if (_executionOrder.TryGetValue(type, out var order)) return order;
        return CallbackInfo.Of(type).DefaultOrder;
    }

    // ---- frame -------------------------------------------------------------------------------

    /// <summary>Runs one frame of <paramref name="realDeltaSeconds"/> real seconds.</summary>
    public void Frame(float realDeltaSeconds)
    {
        MakeCurrent();
        if (realDeltaSeconds < 0 || float.IsNaN(realDeltaSeconds)) realDeltaSeconds = 0;
        var t = Time;
        t.FrameCount++;
        t.UnscaledDeltaTime = realDeltaSeconds;
        t.FrameDeltaTime = MathF.Min(realDeltaSeconds, t.MaximumDeltaTime) * t.TimeScale;
        t.DeltaTime = t.FrameDeltaTime;
        t.UnscaledTimeAsDouble += realDeltaSeconds;
        t.GameTimeAsDouble += t.FrameDeltaTime;
        t.RealtimeSinceStartupAsDouble = Options.ManualRealtime ? t.UnscaledTimeAsDouble : _realTime.Elapsed.TotalSeconds;

        _frameStart = Ticks();
        _slowestTicks = 0;
        _slowestName = "";

        CurrentPhase = FramePhase.Input;
        RunHooks(FramePhase.Input);

        CurrentPhase = FramePhase.Fixed;
        RunFixedSteps();

        CurrentPhase = FramePhase.Start;
        var mark = Ticks();
        RunStarts();
        Note("Start callbacks", mark);

        CurrentPhase = FramePhase.Update;
        mark = Ticks();
        UpdateList.Run(CallbackKind.Update);
        Note("Update callbacks", mark);
        RunHooks(FramePhase.Update);

        CurrentPhase = FramePhase.Routines;
        mark = Ticks();
        Scenes.Pump();
        Note("Scene loading", mark);
        mark = Ticks();
        Routines.Step(RoutineStage.Frame);
        MainThread.Pump();
        Note("Routines", mark);
        RunHooks(FramePhase.Routines);

        CurrentPhase = FramePhase.LateUpdate;
        mark = Ticks();
        LateUpdateList.Run(CallbackKind.LateUpdate);
        Note("LateUpdate callbacks", mark);
        RunHooks(FramePhase.LateUpdate);

        CurrentPhase = FramePhase.Tweens;
        RunHooks(FramePhase.Tweens);

        CurrentPhase = FramePhase.Render;
        RunHooks(FramePhase.Render);

        CurrentPhase = FramePhase.EndOfFrame;
        Routines.Step(RoutineStage.EndOfFrame);
        ProcessDestroyQueue();
        RunHooks(FramePhase.EndOfFrame);
        EndProfile();
    }

    /// <summary>Runs <paramref name="count"/> frames of <paramref name="deltaSeconds"/> each.</summary>
    public void RunFrames(int count, float deltaSeconds = 1f / 60f)
    {
        for (var i = 0; i < count && !QuitRequested; i++) Frame(deltaSeconds);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false when it still fails after <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames, float deltaSeconds = 1f / 60f)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frame(deltaSeconds);
        }
        return condition();
    }

    private void RunFixedSteps()
    {
        var t = Time;
        if (t.FixedDeltaTime <= 0) return;
        t.FixedAccumulator += t.FrameDeltaTime;
        // A slow frame never makes the next one slower: steps beyond the cap are dropped.
        var maxSteps = Math.Max(1, (int)MathF.Ceiling(t.MaximumDeltaTime / t.FixedDeltaTime));
        var steps = 0;
        t.InFixedStep = true;
        t.DeltaTime = t.FixedDeltaTime;
        while (t.FixedAccumulator >= t.FixedDeltaTime - 1e-7)
        {
            if (steps == maxSteps)
            {
                t.FixedAccumulator = 0;
                break;
            }
            t.FixedAccumulator -= t.FixedDeltaTime;
            t.FixedTime += t.FixedDeltaTime;
            var mark = Ticks();
            FixedUpdateList.Run(CallbackKind.FixedUpdate);
            Note("FixedUpdate callbacks", mark);
            RunHooks(FramePhase.Fixed);
            Routines.Step(RoutineStage.Fixed);
            steps++;
        }
        t.InFixedStep = false;
        t.DeltaTime = t.FrameDeltaTime;
    }

    private void RunStarts()
    {
        // Components started during this loop (created in another Start) start in the same pass.
        for (var i = 0; i < StartQueue.Count; i++)
        {
            var b = StartQueue[i];
            if (!b.IsAlive || b.Started) continue;
            if (!b.IsActiveAndEnabled)
            {
                b.StartQueued = false;
                continue;
            }
            b.Started = true;
            b.StartQueued = false;
            try { b.Start(); }
            catch (Exception e) { Log.Exception(e, b.GetType().Name + ".Start"); }
            if (b.IsAlive && b.IsActiveAndEnabled) b.RegisterFrameCallbacks();
        }
        StartQueue.Clear();
    }

    // ---- destruction -------------------------------------------------------------------------------

    internal void QueueDestroy(EngineObject obj)
    {
        if (obj.DestroyQueued || !obj.IsAlive) return;
        obj.DestroyQueued = true;
        _destroyQueue.Add(obj);
    }

    /// <summary>Destroys what was queued this frame (and what those destructions queue in turn).</summary>
    internal void ProcessDestroyQueue()
    {
        while (_destroyQueue.Count > 0)
        {
            _destroying.AddRange(_destroyQueue);
            _destroyQueue.Clear();
            foreach (var obj in _destroying) obj.DestroyNow();
            _destroying.Clear();
        }
    }

    // ---- application events -------------------------------------------------------------------------------

    public void SetPaused(bool paused)
    {
        IsPaused = paused;
        ForEachBehaviour(b => b.OnApplicationPause(paused), "OnApplicationPause");
    }

    public void SetFocus(bool focus)
    {
        HasFocus = focus;
        ForEachBehaviour(b => b.OnApplicationFocus(focus), "OnApplicationFocus");
    }

    /// <summary>Asks the host to stop after this frame; quit callbacks run at once.</summary>
    public void Quit(int exitCode = 0)
    {
        if (QuitRequested) return;
        ExitCode = exitCode;
        QuitRequested = true;
        ForEachBehaviour(b => b.OnApplicationQuit(), "OnApplicationQuit");
        Quitting?.Invoke();
    }

    public event Action? Quitting;

    /// <summary>The first content error of the run; hosts show it and exit with a non-zero code.</summary>
    public ContentException? ContentError { get; private set; }
    public event Action<ContentException>? ContentErrorRaised;

    public void ReportContentErrorPublic(ContentException e) => ReportContentError(e);

    internal void ReportContentError(ContentException e)
    {
        Log.Error(e.Message);
        ContentError ??= e;
        ContentErrorRaised?.Invoke(e);
    }

    private void ForEachBehaviour(Action<Behaviour> call, string what)
    {
        foreach (var go in AllObjects.ToArray())
        {
            if (!go.IsAlive || !go.ActiveInHierarchy) continue;
            foreach (var c in go.ComponentsSnapshot())
            {
                if (c is Behaviour { IsAlive: true, Enabled: true } b)
                {
                    try { call(b); }
                    catch (Exception e) { Log.Exception(e, b.GetType().Name + "." + what); }
                }
            }
        }
    }

    public void Dispose()
    {
        // Teardown callbacks talk to "the current engine": make sure that is this one.
        MakeCurrent();
        foreach (var go in AllObjects.ToArray()) if (go.IsAlive) go.DestroyNow();
        _disposed = true;
        if (ReferenceEquals(_current, this)) _current = null;
        if (ReferenceEquals(_threadCurrent, this)) _threadCurrent = null;
        foreach (var m in _modules.Values) (m as IDisposable)?.Dispose();
        _modules.Clear();
    }
}

/// <summary>How long a frame's work took, and what took longest.</summary>
public readonly record struct FrameProfile(double TotalMs, string SlowestName, double SlowestMs);

public sealed class EngineOptions
{
    public int Seed { get; set; } = 12345;
    public IClock? Clock { get; set; }
    /// <summary>Headless and test runs: real time since start, and the frame profile, follow the frames, not the machine.</summary>
    public bool ManualRealtime { get; set; }
    /// <summary>Objects built per frame by an asynchronous scene load.</summary>
    public int SceneObjectsPerFrame { get; set; } = 256;
    /// <summary>A frame of more real seconds than this logs its slowest step (0: never).</summary>
    public double LongFrameSeconds { get; set; } = 0.1;
    /// <summary>The content folder; found next to the program or above it when null.</summary>
    public string? ContentRoot { get; set; }
}
