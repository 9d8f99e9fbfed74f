using Newtonsoft.Json.Linq;

namespace Dornak.Platform.Ecs;

/// <summary>
/// The entity worlds of one engine and the system groups that run on them. Update systems run in
/// the frame's update hooks, late systems in its late hooks, groups in the order they started.
/// A scene file's "systems" section installs a group when the scene activates (before its objects
/// wake) and disposes it when the scene unloads:
/// <code>"systems": [ { "type": "ProcessSystem" }, { "type": "SpinSystem", "speed": 2 } ]</code>
/// or, per world, <c>"systems": { "default": [...], "Ui": [...] }</c>.
/// </summary>
public sealed class EcsModule : IDisposable
{
    public const string DefaultWorldName = "default";

    private readonly Dictionary<string, EcsWorld> _worlds = new(StringComparer.Ordinal);
    private readonly List<EcsSystems> _groups = new();
    private EcsSystems[] _running = [];
    private bool _dirty;
    private readonly List<IDisposable> _hooks = new();

    private EcsModule(Engine engine)
    {
        Engine = engine;
        DefaultWorld = new EcsWorld(DefaultWorldName);
        _worlds[DefaultWorldName] = DefaultWorld;
        _hooks.Add(engine.AddHook(FramePhase.Update, RunUpdate, 0, "EcsModule.Update"));
        _hooks.Add(engine.AddHook(FramePhase.LateUpdate, RunLateUpdate, 0, "EcsModule.LateUpdate"));
        engine.Scenes.SceneActivating += OnSceneActivating;
        engine.Scenes.SceneUnloaded += OnSceneUnloaded;
        ContentDatabase.For(engine).ValidatingSections += OnValidating;
    }

    /// <summary>The module of an engine, made on first use.</summary>
    public static EcsModule For(Engine engine) => engine.GetOrAddModule(e => new EcsModule(e));
    public static EcsModule Current => For(Engine.Current);

    public Engine Engine { get; }
    public EcsWorld DefaultWorld { get; }
    public IReadOnlyList<EcsSystems> Groups => _groups;

    /// <summary>A world by name; the empty name and "default" are the default world. Made on first use.</summary>
    public EcsWorld GetWorld(string? name)
    {
        if (string.IsNullOrEmpty(name)) return DefaultWorld;
        if (!_worlds.TryGetValue(name, out var w)) _worlds[name] = w = new EcsWorld(name);
        return w;
    }

    public bool HasWorld(string name) => _worlds.ContainsKey(name);

    /// <summary>A new group of systems over a world; add systems, then <see cref="EcsSystems.Start"/>.</summary>
    public EcsSystems CreateSystems(string? world = null, string name = "") => new(this, GetWorld(world), name);

    internal void Attach(EcsSystems group)
    {
        _groups.Add(group);
        _dirty = true;
    }

    internal void Detach(EcsSystems group)
    {
        if (_groups.Remove(group)) _dirty = true;
    }

    private EcsSystems[] Running()
    {
        if (_dirty)
        {
            _running = _groups.ToArray();
            _dirty = false;
        }
        return _running;
    }

    private void RunUpdate()
    {
        foreach (var g in Running()) if (!g.IsDisposed) g.RunUpdate();
    }

    private void RunLateUpdate()
    {
        foreach (var g in Running()) if (!g.IsDisposed) g.RunLateUpdate();
    }

    // ---- scene data -------------------------------------------------------------------------------

    private static void OnValidating(SceneSections sections) => ReadSystems(sections);

    private void OnSceneActivating(SceneSections sections)
    {
        var groups = ReadSystems(sections);
        foreach (var (world, systems) in groups)
        {
            var group = CreateSystems(world, sections.Scene.Name);
            group.Scene = sections.Scene;
            foreach (var s in systems) group.Add(s);
            group.Start();
        }
    }

    /// <summary>Reads a scene's "systems" section (a content error names the file and entry).</summary>
    private static List<(string World, List<IEcsSystem> Systems)> ReadSystems(SceneSections sections)
    {
        var result = new List<(string, List<IEcsSystem>)>();
        if (!sections.TryGet("systems", out var token)) return result;
        var perWorld = new List<(string World, JToken List, string Path)>();
        if (token is JArray) perWorld.Add((DefaultWorldName, token, "systems"));
        else if (token is JObject o)
            foreach (var p in o.Properties()) perWorld.Add((p.Name, p.Value, "systems." + p.Name));
        else throw new ContentException(sections.File, null, "systems", "must be a list of systems, or an object of world names to lists", DocumentParser.LineOf(token));
        foreach (var (world, list, path) in perWorld)
        {
            var systems = (List<IEcsSystem>?)sections.Read(list, typeof(List<IEcsSystem>), path) ?? new List<IEcsSystem>();
            if (systems.Any(s => s is null)) throw new ContentException(sections.File, null, path, "a system entry cannot be null", DocumentParser.LineOf(list));
            result.Add((world, systems));
        }
        return result;
    }

    private void OnSceneUnloaded(Scene scene)
    {
        foreach (var g in _groups.ToArray())
            if (ReferenceEquals(g.Scene, scene)) g.Dispose();
    }

    public void Dispose()
    {
        foreach (var g in _groups.ToArray()) g.Dispose();
        foreach (var h in _hooks) h.Dispose();
        _hooks.Clear();
        Engine.Scenes.SceneActivating -= OnSceneActivating;
        Engine.Scenes.SceneUnloaded -= OnSceneUnloaded;
        ContentDatabase.For(Engine).ValidatingSections -= OnValidating;
        foreach (var w in _worlds.Values) w.MarkDisposed();
    }
}
