namespace Dornak.Platform.Ecs;

/// <summary>A system of an entity world. Content files name systems by type; their public and
/// <see cref="AuthoredAttribute"/> fields are filled from the entry.</summary>
[ContentType]
public interface IEcsSystem { }

/// <summary>Runs once when its group starts (the world starts for it): build filters, fetch services.</summary>
public interface IEcsInitSystem : IEcsSystem
{
    void Init(EcsSystems systems);
}

/// <summary>Runs once a frame, after the components' <c>Update</c>.</summary>
public interface IEcsUpdateSystem : IEcsSystem
{
    void Update(EcsSystems systems);
}

/// <summary>Runs once a frame, after the components' <c>LateUpdate</c> (the camera).</summary>
public interface IEcsLateUpdateSystem : IEcsSystem
{
    void LateUpdate(EcsSystems systems);
}

/// <summary>Runs once when its group is disposed (its scene unloads, or the engine stops).</summary>
public interface IEcsDestroySystem : IEcsSystem
{
    void Destroy(EcsSystems systems);
}

/// <summary>
/// An ordered group of systems over one world, as one scene installs them. Initializers run in
/// order when the group starts; update and late systems run every frame in order; destroy steps
/// run in reverse order when the group is disposed. An exception in one system is logged and the
/// others still run.
/// </summary>
public sealed class EcsSystems
{
    private readonly List<IEcsSystem> _all = new();
    private IEcsUpdateSystem[] _update = [];
    private IEcsLateUpdateSystem[] _late = [];
    private readonly EcsModule _module;

    public EcsSystems(EcsModule module, EcsWorld world, string name = "")
    {
        _module = module;
        World = world;
        Name = name;
    }

    public EcsWorld World { get; }
    public string Name { get; }
    public Engine Engine => _module.Engine;
    public EcsModule Module => _module;
    /// <summary>The scene that installed the group, if a scene did.</summary>
    public Scene? Scene { get; internal set; }
    public bool IsStarted { get; private set; }
    public bool IsDisposed { get; private set; }
    public IReadOnlyList<IEcsSystem> All => _all;

    public EcsWorld GetWorld(string name) => _module.GetWorld(name);

    public EcsSystems Add(IEcsSystem system)
    {
        if (IsStarted) throw new InvalidOperationException("Systems are added before the group starts");
        _all.Add(system);
        return this;
    }

    public T? Get<T>() where T : class
    {
        foreach (var s in _all) if (s is T t) return t;
        return null;
    }

    /// <summary>Runs the initializers and puts the group into the frame.</summary>
    public EcsSystems Start()
    {
        if (IsStarted) return this;
        IsStarted = true;
        _update = _all.OfType<IEcsUpdateSystem>().ToArray();
        _late = _all.OfType<IEcsLateUpdateSystem>().ToArray();
        foreach (var s in _all)
        {
            if (s is not IEcsInitSystem init) continue;
            try { init.Init(this); }
            catch (Exception e) { Log.Exception(e, s.GetType().Name + ".Init"); }
        }
        _module.Attach(this);
        return this;
    }

    internal void RunUpdate()
    {
        var list = _update;
        for (var i = 0; i < list.Length && !IsDisposed; i++)
        {
            try { list[i].Update(this); }
            catch (Exception e) { Log.Exception(e, list[i].GetType().Name + ".Update"); }
        }
    }

    internal void RunLateUpdate()
    {
        var list = _late;
        for (var i = 0; i < list.Length && !IsDisposed; i++)
        {
            try { list[i].LateUpdate(this); }
            catch (Exception e) { Log.Exception(e, list[i].GetType().Name + ".LateUpdate"); }
        }
    }

    /// <summary>Takes the group out of the frame and runs the destroy steps (last system first).</summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        _module.Detach(this);
        if (!IsStarted) return;
        for (var i = _all.Count - 1; i >= 0; i--)
        {
            if (_all[i] is not IEcsDestroySystem d) continue;
            try { d.Destroy(this); }
            catch (Exception e) { Log.Exception(e, _all[i].GetType().Name + ".Destroy"); }
        }
    }
}
