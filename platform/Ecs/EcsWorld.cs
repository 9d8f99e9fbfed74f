using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Dornak.Platform.Ecs;

/// <summary>
/// A set of entities and their components. The engine's <see cref="EcsModule"/> holds a default
/// world and any named ones. An entity lives until it is destroyed, or until it loses its last
/// component while no scene object holds it (request entities clean themselves up that way).
/// </summary>
public sealed class EcsWorld
{
    private int[] _generations;
    private int[] _componentCounts;
    private GameObject?[] _objects;
    private int _next; // ids below this were handed out at some point
    private readonly Stack<int> _free = new();
    private readonly List<int> _freeAfterWalks = new();
    private int _walks;
    private int _alive;
    private EcsPoolBase?[] _pools = new EcsPoolBase?[32];
    private readonly List<EcsPoolBase> _poolList = new();
    private readonly Dictionary<string, EcsFilter> _filters = new(StringComparer.Ordinal);

    public EcsWorld(string name = "", int capacity = 256)
    {
        Name = name;
        capacity = Math.Max(16, capacity);
        _generations = new int[capacity];
        _componentCounts = new int[capacity];
        _objects = new GameObject?[capacity];
    }

    public string Name { get; }
    internal int[] Generations => _generations;
    public int EntityCount => _alive;
    public IReadOnlyList<IEcsPool> Pools => _poolList;
    public bool IsDisposed { get; private set; }

    /// <summary>The current engine's default world.</summary>
    public static EcsWorld Default => EcsModule.Current.DefaultWorld;

    // ---- entities -------------------------------------------------------------------------------

    public Entity NewEntity()
    {
        int id;
        if (_free.Count > 0) id = _free.Pop();
        else
        {
            id = _next++;
            if (id == _generations.Length) Reserve(id * 2);
            _generations[id] = 1;
        }
        _componentCounts[id] = 0;
        _alive++;
        return new Entity(this, id, _generations[id]);
    }

    /// <summary>
    /// Room for entity ids below <paramref name="entities"/> in the world, its pools and its filters, so entities
    /// made later (enemies spawned in play) grow no table in the middle of a frame.
    /// </summary>
    public void Reserve(int entities)
    {
        if (entities > _generations.Length)
        {
            Array.Resize(ref _generations, entities);
            Array.Resize(ref _componentCounts, entities);
            Array.Resize(ref _objects, entities);
            foreach (var pool in _poolList) pool.Generations = _generations;
        }
        var size = _generations.Length;
        foreach (var pool in _poolList) pool.Reserve(size);
        foreach (var filter in _filters.Values) filter.Reserve(size);
    }

    /// <summary>Reserves room for twice the ids handed out so far (a power of two): called once a location has loaded.</summary>
    public void ReserveHeadroom() => Reserve((int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(16, 2 * _next)));

    /// <summary>Posts a request: a new entity carrying <paramref name="request"/>. The system that handles it removes the
    /// component, and the entity goes with it.</summary>
    public Entity Post<T>(in T request) where T : struct
    {
        var e = NewEntity();
        e.Add(request);
        return e;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool IsAlive(Entity e) =>
        (uint)e.Id < (uint)_next && _generations[e.Id] == e.Generation && e.Generation > 0 && ReferenceEquals(e.WorldOrNull, this);

    /// <summary>The live handle of an id (for walks); the id must be alive.</summary>
    internal Entity Handle(int id) => new(this, id, _generations[id]);

    /// <summary>Reads a <see cref="Entity.Packed"/> number back; false when that entity is gone.</summary>
    public bool Unpack(long packed, out Entity entity)
    {
        var id = (int)(packed & 0xffffffff);
        var gen = (int)(packed >> 32);
        entity = id >= 0 && id < _next && _generations[id] == gen && gen > 0 ? new Entity(this, id, gen) : default;
        return !entity.IsNull;
    }

    /// <summary>Destroys an entity and every component on it; a stale handle is ignored.</summary>
    public void Destroy(Entity e)
    {
        if (!IsAlive(e)) return;
        DestroyId(e.Id);
    }

    private void DestroyId(int id)
    {
        // Mark it first so that filter and link code running below sees a dead entity.
        for (var i = 0; i < _poolList.Count && _componentCounts[id] > 0; i++)
            if (_poolList[i].Has(id)) RemoveFromPool(_poolList[i], id);
        var gen = _generations[id] + 1;
        _generations[id] = gen <= 0 ? 1 : gen;
        _objects[id] = null;
        _componentCounts[id] = 0;
        _alive--;
        if (_walks > 0) _freeAfterWalks.Add(id);
        else _free.Push(id);
    }

    private static void RemoveFromPool(EcsPoolBase pool, int id) => pool.RemoveForDestroy(id);

    internal void ComponentAdded(int id) => _componentCounts[id]++;

    internal void ComponentRemoved(int id, bool destroying)
    {
        if (--_componentCounts[id] == 0 && !destroying && _objects[id] is null) DestroyId(id);
    }

    public int ComponentCount(Entity e) => IsAlive(e) ? _componentCounts[e.Id] : 0;

    // An id freed during a walk is not handed out again until every walk has ended, so a walk never meets a newcomer in an old slot.
    internal void WalkStarted() => _walks++;

    internal void WalkEnded()
    {
        if (--_walks > 0 || _freeAfterWalks.Count == 0) return;
        foreach (var id in _freeAfterWalks) _free.Push(id);
        _freeAfterWalks.Clear();
    }

    /// <summary>Every live entity, in id order (tools, tests and bulk removal; not for per-frame use).</summary>
    public void GetAllEntities(List<Entity> into)
    {
        var freed = new HashSet<int>(_free);
        freed.UnionWith(_freeAfterWalks);
        for (var id = 0; id < _next; id++)
            if (!freed.Contains(id)) into.Add(new Entity(this, id, _generations[id]));
    }

    /// <summary>Destroys every entity that does not carry <typeparamref name="TMarker"/> (the location switch keeps only protected entities).</summary>
    public int RemoveAllEntitiesExcept<TMarker>() where TMarker : struct
    {
        var marker = GetPool<TMarker>();
        var all = new List<Entity>();
        GetAllEntities(all);
        var removed = 0;
        foreach (var e in all)
        {
            if (!IsAlive(e) || marker.Has(e.Id)) continue;
            Destroy(e);
            removed++;
        }
        return removed;
    }

    /// <summary>Destroys every entity.</summary>
    public void Clear()
    {
        var all = new List<Entity>();
        GetAllEntities(all);
        foreach (var e in all) Destroy(e);
    }

    // ---- objects -------------------------------------------------------------------------------

    internal void Link(Entity e, GameObject? go)
    {
        if (IsAlive(e)) _objects[e.Id] = go;
    }

    public GameObject? GetObject(Entity e) => IsAlive(e) ? _objects[e.Id] : null;

    // ---- components -------------------------------------------------------------------------------

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public EcsPool<T> GetPool<T>() where T : struct
    {
        var id = ComponentTypeId<T>.Id;
        var pools = _pools;
        if (id < pools.Length && pools[id] is { } p) return Unsafe.As<EcsPool<T>>(p);
        return CreatePool<T>(id);
    }

    private EcsPool<T> CreatePool<T>(int id) where T : struct
    {
        if (id >= _pools.Length) Array.Resize(ref _pools, Math.Max(id + 1, _pools.Length * 2));
        var pool = new EcsPool<T>(this, _generations.Length) { Generations = _generations };
        _pools[id] = pool;
        _poolList.Add(pool);
        return pool;
    }

    // ---- filters -------------------------------------------------------------------------------

    public FilterBuilder Filter<T>() where T : struct => new FilterBuilder(this).With<T>();

    internal EcsFilter GetFilter(List<EcsPoolBase> include, List<EcsPoolBase> exclude)
    {
        if (include.Count == 0) throw new ArgumentException("A filter needs at least one included component type");
        var inc = include.OrderBy(p => p.ComponentType.FullName, StringComparer.Ordinal).ToArray();
        var exc = exclude.OrderBy(p => p.ComponentType.FullName, StringComparer.Ordinal).ToArray();
        if (inc.Intersect(exc).Any()) throw new ArgumentException("A filter cannot include and exclude the same type");
        var key = string.Join(",", inc.Select(p => p.ComponentType.FullName)) + "|" + string.Join(",", exc.Select(p => p.ComponentType.FullName));
        if (_filters.TryGetValue(key, out var existing)) return existing;
        var filter = new EcsFilter(this, inc, exc);
        foreach (var p in inc) p.AddFilter(filter, include: true);
        foreach (var p in exc) p.AddFilter(filter, include: false);
        // Fill from the smallest included pool.
        var smallest = inc.OrderBy(p => p.Count).First();
        foreach (var id in smallest.OwnersSnapshot())
            if (filter.Matches(id)) filter.Enter(id);
        _filters[key] = filter;
        return filter;
    }

    public IReadOnlyCollection<EcsFilter> Filters => _filters.Values;

    internal void MarkDisposed()
    {
        Clear();
        IsDisposed = true;
    }

    public override string ToString() => string.IsNullOrEmpty(Name) ? "EcsWorld(default)" : $"EcsWorld({Name})";
}

