namespace Dornak.Platform.Ecs;

/// <summary>A component that puts its value on its object's entity (see <see cref="Provider{T}"/>).</summary>
public interface IEntityComponentProvider
{
    /// <summary>Puts the component on the entity (first step of the set-up).</summary>
    void AttachTo(Entity entity);
    /// <summary>Runs after every provider of the object has attached its component.</summary>
    void EntitySetUp(Entity entity);
    bool IsAttached { get; }
}

/// <summary>
/// Gives its scene object an entity. The entity is set up when the object first wakes: it is made in
/// the configured world, every provider of the object attaches its component, then each provider's
/// set-up step runs. When the object is destroyed its entity is destroyed too. Providers add this
/// component by themselves when the object has none.
/// </summary>
public sealed class EntityProvider : Behaviour
{
    /// <summary>The world's name; empty for the default world.</summary>
    [Authored] public string world = "";

    private Entity _entity;
    private bool _settingUp;

    /// <summary>The object's entity; stale (not alive) before the set-up and after the entity was removed.</summary>
    public Entity Entity => _entity;
    public bool HasEntity => _entity.IsAlive;

    protected internal override void Awake() => SetUp();

    /// <summary>Makes the entity and attaches the object's providers (once; later providers attach when they wake).</summary>
    public Entity SetUp()
    {
        if (_settingUp || !_entity.IsNull) return _entity;
        _settingUp = true;
        try
        {
            var w = EcsModule.For(Engine.Current).GetWorld(world);
            _entity = w.NewEntity();
            w.Link(_entity, GameObject);
            var providers = new List<IEntityComponentProvider>();
            GameObject.GetComponents(providers);
            foreach (var p in providers) p.AttachTo(_entity);
            foreach (var p in providers)
            {
                try { p.EntitySetUp(_entity); }
                catch (Exception e) { Log.Exception(e, p.GetType().Name + ".OnEntitySetUp"); }
            }
            return _entity;
        }
        finally { _settingUp = false; }
    }

    protected internal override void OnDestroy()
    {
        if (_entity.IsAlive) _entity.Destroy();
    }

    internal bool SettingUp => _settingUp;
}

/// <summary>
/// A scene component that attaches its authored <see cref="value"/> as component
/// <typeparamref name="T"/> to its object's entity when the entity is set up, and removes it when
/// the object (or this provider) goes. Derive a named, non-generic provider per component type:
/// <c>public sealed class ProcessableProvider : Provider&lt;ProcessableComponent&gt; { }</c>
/// </summary>
/// <remarks>The set-up lives in <see cref="ComponentProvider"/>, which is not generic: providers are made from
/// content, so the ahead-of-time image holds no code for a <c>Provider&lt;T&gt;</c> over a game's component,
/// and the JIT compiles, for each component type, only the two lines here.</remarks>
public abstract class Provider<T> : ComponentProvider where T : struct
{
    [Authored] public T value;

    private protected sealed override void Put(Entity entity) => entity.Replace(value);

    private protected sealed override void Take(Entity entity) => entity.Remove<T>();
}

/// <summary>What every <see cref="Provider{T}"/> does but putting its value on the entity and taking it off.</summary>
public abstract class ComponentProvider : Behaviour, IEntityComponentProvider
{
    private EntityProvider? _host;
    private bool _attached;

    private protected ComponentProvider() { }

    /// <summary>The object's entity (stale before the set-up or after its removal).</summary>
    public Entity Entity => _host?.Entity ?? default;
    public bool IsAttached => _attached;

    private protected abstract void Put(Entity entity);
    private protected abstract void Take(Entity entity);

    protected internal override void Awake()
    {
        _host = GetComponent<EntityProvider>() ?? GameObject.AddComponent<EntityProvider>();
        if (_host.SettingUp) return;
        var entity = _host.Entity.IsNull ? _host.SetUp() : _host.Entity;
        if (!_attached && entity.IsAlive)
        {
            AttachTo(entity);
            try { EntitySetUp(entity); }
            catch (Exception e) { Log.Exception(e, GetType().Name + ".OnEntitySetUp"); }
        }
    }

    void IEntityComponentProvider.AttachTo(Entity entity) => AttachTo(entity);

    private void AttachTo(Entity entity)
    {
        _host ??= GetComponent<EntityProvider>();
        _attached = true;
        Put(entity);
    }

    void IEntityComponentProvider.EntitySetUp(Entity entity) => EntitySetUp(entity);

    private void EntitySetUp(Entity entity) => OnEntitySetUp(entity);

    /// <summary>The set-up step, after every provider of the object attached its component: fill run-time fields, subscribe.</summary>
    protected virtual void OnEntitySetUp(Entity entity) { }

    protected internal override void OnDestroy()
    {
        var e = Entity;
        if (_attached && e.IsAlive) Take(e);
        _attached = false;
    }
}

/// <summary>Finding the entity of a scene object.</summary>
public static class EntityObjectExtensions
{
    /// <summary>The object's entity, or a null entity when it has none (yet).</summary>
    public static Entity GetEntity(this GameObject go) => go.GetComponent<EntityProvider>()?.Entity ?? default;

    public static bool TryGetEntity(this GameObject go, out Entity entity)
    {
        entity = go.GetEntity();
        return entity.IsAlive;
    }

    public static Entity GetEntity(this Component c) => c.GameObject.GetEntity();
}

/// <summary>
/// Installs a group of systems from a scene object, for scenes that list their systems on an object
/// instead of in the file's "systems" section. The group starts when the object wakes and is
/// disposed with the object.
/// </summary>
public sealed class EcsInstaller : Behaviour
{
    [Authored] public string world = "";
    [Authored] public List<IEcsSystem> systems = new();

    public EcsSystems? Group { get; private set; }

    protected internal override void Awake()
    {
        var group = EcsModule.For(Engine.Current).CreateSystems(world, GameObject.Name);
        foreach (var s in systems) if (s is not null) group.Add(s);
        Group = group.Start();
    }

    protected internal override void OnDestroy()
    {
        Group?.Dispose();
        Group = null;
    }
}
