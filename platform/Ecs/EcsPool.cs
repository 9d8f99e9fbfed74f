using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Dornak.Platform.Ecs;

internal static class ComponentTypes
{
    private static int _next;
    public static int Next() => Interlocked.Increment(ref _next) - 1;
}

internal static class ComponentTypeId<T> where T : struct
{
    public static readonly int Id = ComponentTypes.Next();
}

/// <summary>Storage of one component type in a world, without knowing the type.</summary>
public interface IEcsPool
{
    Type ComponentType { get; }
    int Count { get; }
    bool Has(int entityId);
    /// <summary>The component of an entity as an object (tools and tests; allocates).</summary>
    object? GetBoxed(int entityId);
}

/// <summary>What every pool shares: the entity-to-slot table, so membership tests need no virtual call.</summary>
public abstract class EcsPoolBase : IEcsPool
{
    private protected int[] _sparse; // entity id -> dense index + 1
    // The world's generation table, kept current by the world when it grows: a handle test reads it without going
    // through the world.
    internal int[] Generations = [];

    private protected EcsPoolBase(int capacity) => _sparse = new int[capacity];

    /// <summary>Room for entity ids below <paramref name="size"/>.</summary>
    internal void Reserve(int size)
    {
        if (size > _sparse.Length) Array.Resize(ref _sparse, size);
    }

    public abstract Type ComponentType { get; }
    public abstract int Count { get; }
    public abstract object? GetBoxed(int entityId);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Has(int entityId)
    {
        var s = _sparse;
        return (uint)entityId < (uint)s.Length && s[entityId] != 0;
    }

    internal abstract void RemoveForDestroy(int id);
    internal abstract void AddFilter(EcsFilter f, bool include);
    internal abstract int[] OwnersSnapshot();
}

/// <summary>
/// The components of one type in a world, packed densely. <see cref="Get"/> returns a reference into
/// the storage: it stays valid until the next add or remove of this component type.
/// </summary>
public sealed class EcsPool<T> : EcsPoolBase where T : struct
{
    private readonly EcsWorld _world;
    private T[] _items = new T[16];
    private int[] _owners = new int[16];
    private int _count;
    // Slots below this hold the components of entities 0, 1, 2, ... in that order, as entities made in bulk with the
    // same components leave them until one of those loses the component. Reading such an id skips the sparse table,
    // which is a third of the memory a walk over a big filter touches; the count only shrinks, except while the pool
    // keeps growing in id order.
    private int _inOrder;
    private static readonly T Empty = default;
    internal EcsFilter[] IncludedBy = [];
    internal EcsFilter[] ExcludedBy = [];

    internal EcsPool(EcsWorld world, int capacity) : base(capacity) => _world = world;

    public override Type ComponentType => typeof(T);
    public override int Count => _count;
    public EcsWorld World => _world;

    public bool Has(Entity e) => _world.IsAlive(e) && Has(e.Id);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ref T Get(Entity e)
    {
        var id = e.Id;
        int i;
        if ((uint)id < (uint)_inOrder) i = id;
        else
        {
            var s = _sparse;
            if ((uint)id >= (uint)s.Length || (i = s[id] - 1) < 0) return ref Fail(e);
        }
        // A component present means the id is live (so inside the generation table); the generation tells a stale
        // handle from the live one.
        if (Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(Generations), id) != e.Generation
            || !ReferenceEquals(e.WorldOrNull, _world))
            return ref Fail(e);
        // i is always below the count: no second bounds test.
        return ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_items), i);
    }

    private ref T Fail(Entity e)
    {
        if (!_world.IsAlive(e)) ThrowStale(e);
        ThrowMissing(e);
        return ref _items[0];
    }

    /// <summary>Reads by bare id, for systems walking a filter of this world (no staleness test).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ref T GetById(int entityId)
    {
        int i;
        if ((uint)entityId < (uint)_inOrder) i = entityId;
        else
        {
            var s = _sparse;
            i = ((uint)entityId < (uint)s.Length ? s[entityId] : 0) - 1;
            if (i < 0) ThrowMissing(new Entity(_world, entityId, 0));
        }
        return ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_items), i);
    }

    public override object? GetBoxed(int entityId) => Has(entityId) ? _items[_sparse[entityId] - 1] : null;

    public ref T Add(Entity e, in T value = default)
    {
        if (!_world.IsAlive(e)) ThrowStale(e);
        if (Has(e.Id)) throw new InvalidOperationException($"{e} already has a {typeof(T).Name}; use Replace to overwrite it");
        return ref AddNew(e.Id, value);
    }

    public ref T Replace(Entity e, in T value)
    {
        if (!_world.IsAlive(e)) ThrowStale(e);
        if (Has(e.Id))
        {
            ref var slot = ref _items[_sparse[e.Id] - 1];
            slot = value;
            return ref slot;
        }
        return ref AddNew(e.Id, value);
    }

    public ref T GetOrAdd(Entity e)
    {
        if (!_world.IsAlive(e)) ThrowStale(e);
        if (Has(e.Id)) return ref _items[_sparse[e.Id] - 1];
        return ref AddNew(e.Id, Empty);
    }

    public bool Remove(Entity e)
    {
        if (!_world.IsAlive(e) || !Has(e.Id)) return false;
        RemoveById(e.Id, destroying: false);
        return true;
    }

    private ref T AddNew(int id, in T value)
    {
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _count * 2);
            Array.Resize(ref _owners, _count * 2);
        }
        if (id >= _sparse.Length) Array.Resize(ref _sparse, Math.Max(id + 1, _sparse.Length * 2));
        if (id == _count && _inOrder == _count) _inOrder++;
        _items[_count] = value;
        _owners[_count] = id;
        _count++;
        _sparse[id] = _count;
        _world.ComponentAdded(id);
        var inc = IncludedBy;
        for (var i = 0; i < inc.Length; i++) if (inc[i].Matches(id)) inc[i].Enter(id);
        var exc = ExcludedBy;
        for (var i = 0; i < exc.Length; i++) exc[i].Leave(id);
        return ref _items[_count - 1];
    }

    internal void RemoveById(int id, bool destroying)
    {
        var inc = IncludedBy;
        for (var i = 0; i < inc.Length; i++) inc[i].Leave(id);
        var index = _sparse[id] - 1;
        var last = _count - 1;
        // The slot gets another entity's component (or is dropped as the last): the in-order run ends before it.
        if (index < _inOrder) _inOrder = index;
        if (index != last)
        {
            _items[index] = _items[last];
            _owners[index] = _owners[last];
            _sparse[_owners[index]] = index + 1;
        }
        _items[last] = default;
        _sparse[id] = 0;
        _count--;
        if (!destroying)
        {
            var exc = ExcludedBy;
            for (var i = 0; i < exc.Length; i++) if (exc[i].Matches(id)) exc[i].Enter(id);
        }
        _world.ComponentRemoved(id, destroying);
    }

    internal override void RemoveForDestroy(int id) => RemoveById(id, destroying: true);

    internal override void AddFilter(EcsFilter f, bool include)
    {
        if (include) IncludedBy = [.. IncludedBy, f];
        else ExcludedBy = [.. ExcludedBy, f];
    }

    internal override int[] OwnersSnapshot() => _owners.AsSpan(0, _count).ToArray();

    private static void ThrowStale(Entity e) => throw new InvalidOperationException($"{e} is not alive (destroyed, or a stale handle)");
    private static void ThrowMissing(Entity e) => throw new InvalidOperationException($"{e} has no {typeof(T).Name}");
}
