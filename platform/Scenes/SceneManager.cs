namespace Dornak.Platform;

/// <summary>
/// Additive, asynchronous scene loading and unloading. Operations advance once per frame (in the
/// routines step, before routines resume), so a load is spread over frames like a real engine's:
/// read, build objects in batches, then wait for activation permission at 0.9 progress.
/// Activation happens in request order: a load held at 0.9 also holds the loads requested after it.
/// </summary>
public sealed class SceneManager
{
    private readonly Engine _engine;
    private readonly List<Scene> _scenes = new();
    private readonly List<SceneOperation> _operations = new();
    private int _nextHandle = 1;

    internal SceneManager(Engine engine)
    {
        _engine = engine;
        ActiveScene = new Scene("Untitled", null, _nextHandle++) { IsLoaded = true };
        _scenes.Add(ActiveScene);
        PersistentScene = new Scene("DontDestroyOnLoad", null, _nextHandle++) { IsLoaded = true };
    }

    public Scene ActiveScene { get; private set; }
    /// <summary>Where objects kept across location switches live; never unloaded.</summary>
    public Scene PersistentScene { get; }
    /// <summary>Holds templates' sleeping originals; never drawn or searched.</summary>
    internal Scene PrefabScene { get; } = new("Templates", null, 0);
    public IReadOnlyList<Scene> LoadedScenes => _scenes;
    public int SceneCount => _scenes.Count;

    public event Action<Scene>? SceneLoaded;
    /// <summary>Raised when a loaded scene is about to activate (before its objects wake), with the
    /// file's module sections ("systems", ...). A handler may throw a <see cref="ContentException"/> to fail the load.</summary>
    public event Action<SceneSections>? SceneActivating;
    public event Action<Scene>? SceneUnloaded;

    public Scene? GetSceneByName(string name) => _scenes.FirstOrDefault(s => s.Name == name);

    public void SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded) throw new InvalidOperationException($"Scene '{scene.Name}' is not loaded");
        ActiveScene = scene;
    }

    /// <summary>Makes an empty scene at run time and adds it.</summary>
    public Scene CreateScene(string name)
    {
        var scene = new Scene(name, null, _nextHandle++) { IsLoaded = true };
        _scenes.Add(scene);
        return scene;
    }

    /// <summary>Starts loading the scene file <c>content/scenes/NAME.scene.json</c> additively.</summary>
    public SceneOperation LoadSceneAsync(string name)
    {
        // Refused here, as a direct load refuses it: found later, it would escape every frame.
        ContentDatabase.CheckName(name, "scene");
        var op = new SceneOperation(SceneOperationKind.Load, name);
        _operations.Add(op);
        return op;
    }

    public SceneOperation UnloadSceneAsync(string name)
    {
        var scene = GetSceneByName(name);
        return UnloadSceneAsync(scene ?? throw new ArgumentException($"No loaded scene named '{name}'"));
    }

    public SceneOperation UnloadSceneAsync(Scene scene)
    {
        var op = new SceneOperation(SceneOperationKind.Unload, scene.Name) { Scene = scene };
        _operations.Add(op);
        return op;
    }

    /// <summary>Loads a scene at once, waking its objects before returning (boot and tests).</summary>
    public Scene LoadScene(string name)
    {
        var op = new SceneOperation(SceneOperationKind.Load, name);
        while (!op.IsDone) StepLoad(op, canActivate: true, unbounded: true);
        if (op.Error is not null) throw op.Error;
        return op.Scene!;
    }

    internal void Pump()
    {
        if (_operations.Count == 0) return;
        var earlierPending = false;
        for (var i = 0; i < _operations.Count; i++)
        {
            var op = _operations[i];
            if (op.Kind == SceneOperationKind.Load) StepLoad(op, canActivate: !earlierPending, unbounded: false);
            else StepUnload(op);
            if (!op.IsDone) earlierPending = true;
        }
        _operations.RemoveAll(o => o.IsDone);
    }

    /// <summary>
    /// Drops a load that has not activated: what it built goes, it ends without a scene, and the loads requested
    /// after it no longer wait for it. A load already done is left as it is.
    /// </summary>
    public void Abandon(SceneOperation op)
    {
        if (op.Kind != SceneOperationKind.Load || op.IsDone) return;
        // Ended at its next step, so a caller inside a step (a completion handler) does not change the list being stepped.
        op.Abandoned = true;
    }

    private void StepLoad(SceneOperation op, bool canActivate, bool unbounded)
    {
        if (op.Abandoned)
        {
            op.Builder?.Discard();
            op.Scene = null;
            op.Finish();
            return;
        }
        try
        {
            switch (op.Stage)
            {
                case 0:
                    var db = ContentDatabase.For(_engine);
                    op.Document = db.LoadSceneDocument(op.Name);
                    op.Scene = new Scene(op.Name, op.Document.File, _nextHandle++);
                    op.Builder = new SceneBuilder(_engine, op.Document.File, op.Scene);
                    op.Progress = 0.1f;
                    op.Stage = 1;
                    if (!unbounded) return;
                    goto case 1;
                case 1:
                    var batch = unbounded ? int.MaxValue : _engine.Options.SceneObjectsPerFrame;
                    var done = op.Builder!.BuildSome(op.Document!.Objects, batch);
                    var total = Math.Max(1, op.Builder.TotalObjects(op.Document.Objects));
                    op.Progress = 0.1f + 0.8f * Math.Min(1f, op.Builder.Built / (float)total);
                    if (!done) { if (unbounded) goto case 1; return; }
                    op.Builder.BindFields();
                    op.Progress = 0.9f;
                    op.Stage = 2;
                    goto case 2;
                case 2:
                    if (!op.AllowSceneActivation || !canActivate) return;
                    SceneActivating?.Invoke(new SceneSections(op.Scene!, op.Document!, op.Builder!));
                    _scenes.Add(op.Scene!);
                    foreach (var (type, order) in op.Document!.ExecutionOrder) _engine.SetExecutionOrder(type, order);
                    op.Scene!.IsLoaded = true;
                    op.Builder!.Activate();
                    op.Finish();
                    SceneLoaded?.Invoke(op.Scene);
                    return;
            }
        }
        catch (ContentException e)
        {
            // What was built before the fault would otherwise stay in the world, asleep and unreachable.
            op.Builder?.Discard();
            op.Fail(e);
            _engine.ReportContentError(e);
        }
    }

    private void StepUnload(SceneOperation op)
    {
        var scene = op.Scene!;
        // A scene still loading is unloaded once its load is done: destroying it half-built would
        // leave the rest of its objects asleep in the world and the load would bring the scene back.
        for (var i = 0; i < _operations.Count; i++)
        {
            var other = _operations[i];
            if (other.Kind == SceneOperationKind.Load && !other.IsDone && ReferenceEquals(other.Scene, scene)) return;
        }
        if (op.Stage == 0)
        {
            op.Progress = 0.5f;
            op.Stage = 1;
            return;
        }
        foreach (var root in scene.GetRootGameObjects()) root.DestroyNow();
        scene.IsLoaded = false;
        _scenes.Remove(scene);
        if (ReferenceEquals(ActiveScene, scene))
            ActiveScene = _scenes.Count > 0 ? _scenes[^1] : CreateScene("Untitled");
        op.Finish();
        SceneUnloaded?.Invoke(scene);
    }
}

public enum SceneOperationKind { Load, Unload }

/// <summary>An asynchronous scene load or unload: progress, done flag, activation permission and completion event.
/// Routines can yield it; async code can await it.</summary>
public sealed class SceneOperation : IYieldInstruction
{
    private Action<SceneOperation>? _completed;

    internal SceneOperation(SceneOperationKind kind, string name)
    {
        Kind = kind;
        Name = name;
    }

    public SceneOperationKind Kind { get; }
    public string Name { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; private set; }
    /// <summary>When false, a load stops at 0.9 progress until it is set back to true.</summary>
    public bool AllowSceneActivation { get; set; } = true;
    public Scene? Scene { get; internal set; }
    public ContentException? Error { get; private set; }

    /// <summary>Raised once when the operation is done; a handler added afterwards runs at once.</summary>
    public event Action<SceneOperation> Completed
    {
        add
        {
            if (IsDone) value(this);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    internal int Stage;
    internal bool Abandoned;
    internal SceneDocument? Document;
    internal SceneBuilder? Builder;

    internal void Finish()
    {
        Progress = 1f;
        IsDone = true;
        Document = null;
        Builder = null;
        var c = _completed;
        _completed = null;
        c?.Invoke(this);
    }

    internal void Fail(ContentException e)
    {
        Error = e;
        Finish();
    }

    bool IYieldInstruction.KeepWaiting => !IsDone;

    public System.Runtime.CompilerServices.TaskAwaiter GetAwaiter()
    {
        var tcs = new TaskCompletionSource();
        Completed += _ => tcs.TrySetResult();
        return tcs.Task.GetAwaiter();
    }
}

/// <summary>The module sections of a scene file that is about to activate, and a way to read them with the file's rules.</summary>
public sealed class SceneSections
{
    private readonly SceneDocument _document;
    private readonly SceneBuilder _builder;

    internal SceneSections(Scene scene, SceneDocument document, SceneBuilder builder)
    {
        Scene = scene;
        _document = document;
        _builder = builder;
    }

    public Scene Scene { get; }
    /// <summary>The content file, for messages.</summary>
    public string File => _document.File;
    public IReadOnlyDictionary<string, Newtonsoft.Json.Linq.JToken> All => _document.Sections;

    public bool TryGet(string name, out Newtonsoft.Json.Linq.JToken section) => _document.Sections.TryGetValue(name, out section!);

    /// <summary>Reads a value the way authored fields are read: references to the file's ids, templates and assets resolve.</summary>
    public object? Read(Newtonsoft.Json.Linq.JToken value, Type type, string path) => _builder.Binder().Convert(value, type, path, path);
}
