using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Dornak.Platform.Ecs;

/// <summary>
/// The entities of a world that have every included component type and none of the excluded ones.
/// Built once (a world hands out one filter per set of types) and kept up to date as components
/// come and go.
/// <para>Visibility rule: outside a walk, a change is visible at once. During a walk
/// (<c>foreach</c>) over this filter, an entity that stops matching (a component removed, an
/// excluded one added, the entity destroyed) is skipped from that moment on; an entity that
/// starts matching is not visited by the walks already under way — it is seen by walks that start
/// after every running walk of this filter has ended (in practice: by the next system or the next
/// frame). <see cref="Count"/> is always the current number of members.</para>
/// </summary>
public sealed class EcsFilter
{
    private readonly EcsWorld _world;
    private readonly EcsPoolBase[] _include;
    private readonly EcsPoolBase[] _exclude;
    private int[] _dense = new int[16];
    private int _denseCount;
    private int[] _slot = new int[16]; // entity id -> dense index + 1; -1 while an entry waits for the walks to end
    private bool[] _member = new bool[16];
    private int _members;
    private int _locks;
    private bool _holes;
    private readonly List<int> _joined = new();

    internal EcsFilter(EcsWorld world, EcsPoolBase[] include, EcsPoolBase[] exclude)
    {
        _world = world;
        _include = include;
        _exclude = exclude;
        Reserve(world.Generations.Length);
    }

    /// <summary>Room for entity ids below <paramref name="size"/>.</summary>
    internal void Reserve(int size)
    {
        if (size <= _member.Length) return;
        Array.Resize(ref _member, size);
        Array.Resize(ref _slot, size);
    }

    public EcsWorld World => _world;
    public int Count => _members;
    public bool IsEmpty => _members == 0;
    public IReadOnlyList<Type> Included => _include.Select(p => p.ComponentType).ToArray();
    public IReadOnlyList<Type> Excluded => _exclude.Select(p => p.ComponentType).ToArray();

    internal bool Matches(int id)
    {
        var inc = _include;
        for (var i = 0; i < inc.Length; i++) if (!inc[i].Has(id)) return false;
        var exc = _exclude;
        for (var i = 0; i < exc.Length; i++) if (exc[i].Has(id)) return false;
        return true;
    }

    public bool Contains(Entity e) => _world.IsAlive(e) && e.Id < _member.Length && _member[e.Id];

    internal void Enter(int id)
    {
        if (id >= _member.Length)
        {
            var size = Math.Max(id + 1, _member.Length * 2);
            Array.Resize(ref _member, size);
            Array.Resize(ref _slot, size);
        }
        if (_member[id]) return;
        _member[id] = true;
        _members++;
        if (_slot[id] != 0) return; // still in place from before (left and came back during a walk), or already waiting
        if (_locks > 0)
        {
            _slot[id] = -1;
            _joined.Add(id);
            return;
        }
        Append(id);
    }

    internal void Leave(int id)
    {
        if (id >= _member.Length || !_member[id]) return;
        _member[id] = false;
        _members--;
        var slot = _slot[id];
        if (slot <= 0) return; // waiting entries are dropped when the walks end
        if (_locks > 0)
        {
            _holes = true;
            return;
        }
        var index = slot - 1;
        var last = _denseCount - 1;
        if (index != last)
        {
            var moved = _dense[last];
            _dense[index] = moved;
            _slot[moved] = index + 1;
        }
        _denseCount--;
        _slot[id] = 0;
    }

    private void Append(int id)
    {
        if (_denseCount == _dense.Length) Array.Resize(ref _dense, _denseCount * 2);
        _dense[_denseCount++] = id;
        _slot[id] = _denseCount;
    }

    /// <summary>The first index from <paramref name="from"/> on (below <paramref name="end"/>) whose entry is still a
    /// member, or <paramref name="end"/>.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private int NextMember(int[] dense, int from, int end)
    {
        // Every id in the dense array is inside the member array.
        ref var d = ref MemoryMarshal.GetArrayDataReference(dense);
        ref var member = ref MemoryMarshal.GetArrayDataReference(_member);
        while (from < end && !Unsafe.Add(ref member, Unsafe.Add(ref d, from))) from++;
        return from;
    }

    internal void Lock()
    {
        _locks++;
        _world.WalkStarted();
    }

    internal void Unlock()
    {
        if (--_locks == 0)
        {
            if (_holes)
            {
                _holes = false;
                var write = 0;
                for (var read = 0; read < _denseCount; read++)
                {
                    var id = _dense[read];
                    if (_member[id])
                    {
                        _dense[write++] = id;
                        _slot[id] = write;
                    }
                    else _slot[id] = 0;
                }
                _denseCount = write;
            }
            if (_joined.Count > 0)
            {
                foreach (var id in _joined)
                {
                    if (_slot[id] != -1) continue;
                    _slot[id] = 0;
                    if (_member[id]) Append(id);
                }
                _joined.Clear();
            }
        }
        _world.WalkEnded();
    }

    /// <summary>The first member in walk order, if any.</summary>
    public bool TryGetFirst(out Entity entity)
    {
        foreach (var e in this)
        {
            entity = e;
            return true;
        }
        entity = default;
        return false;
    }

    /// <summary>Copies the current members (a snapshot to change the world freely while going through it).</summary>
    public void CopyTo(List<Entity> into)
    {
        foreach (var e in this) into.Add(e);
    }

    public Enumerator GetEnumerator() => new(this);

    /// <summary>The same walk yielding bare ids, for hot systems that read components with <see cref="EcsPool{T}.GetById"/>
    /// (no handle built, no staleness test: a member's id is always live when the walk reaches it).</summary>
    public IdWalk Ids => new(this);

    public readonly struct IdWalk(EcsFilter filter)
    {
        public IdEnumerator GetEnumerator() => new(filter);
    }

    public struct IdEnumerator : IDisposable
    {
        private Enumerator _inner;
        internal IdEnumerator(EcsFilter filter) => _inner = new Enumerator(filter);

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool MoveNext() => _inner.MoveNext();

        public int Current
        {
            [MethodImpl(MethodImplOptions.AggressiveInlining)]
            get => _inner.CurrentId;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Dispose() => _inner.Dispose();
    }

    /// <summary>Walks the members without allocating; see the visibility rule on <see cref="EcsFilter"/>.</summary>
    public struct Enumerator : IDisposable
    {
        private readonly EcsFilter _filter;
        private readonly int[] _dense; // never reallocated while a walk holds the filter
        // The world's generations as the walk began. Safe to read for every id the walk yields even if the world
        // grows meanwhile: a yielded id is a member, so it was not destroyed during the walk (that would have made
        // it leave), and its generation is the one it had when the walk began.
        private readonly int[] _generations;
        private readonly EcsWorld _world;
        private readonly int _end;
        private int _index;
        private int _id;
        private bool _open;

        internal Enumerator(EcsFilter filter)
        {
            _filter = filter;
            filter.Lock();
            _open = true;
            _dense = filter._dense;
            _end = filter._denseCount;
            _world = filter._world;
            _generations = _world.Generations;
            _index = -1;
            _id = -1;
        }

        // Kept small so that the JIT inlines it into the caller's loop and keeps the walk's state in registers
        // (nothing here takes the enumerator's address); the search past members that left is out of line.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool MoveNext()
        {
            var next = _index + 1;
            // With nothing left during this walk, every entry up to the end is a member.
            if (_filter._holes) next = _filter.NextMember(_dense, next, _end);
            _index = next;
            if (next >= _end) return false;
            // Indexes below the walk's end are inside the dense array.
            _id = Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_dense), next);
            return true;
        }

        public Entity Current
        {
            [MethodImpl(MethodImplOptions.AggressiveInlining)]
            get => new(_world, _id, Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_generations), _id));
        }

        internal int CurrentId
        {
            [MethodImpl(MethodImplOptions.AggressiveInlining)]
            get => _id;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Dispose()
        {
            if (!_open) return;
            _open = false;
            _filter.Unlock();
        }
    }
}

/// <summary>Collects the component types of a filter: <c>world.Filter&lt;A&gt;().With&lt;B&gt;().Without&lt;C&gt;().End()</c>.</summary>
public sealed class FilterBuilder
{
    private readonly EcsWorld _world;
    private readonly List<EcsPoolBase> _include = new();
    private readonly List<EcsPoolBase> _exclude = new();

    internal FilterBuilder(EcsWorld world) => _world = world;

    public FilterBuilder With<T>() where T : struct
    {
        var p = _world.GetPool<T>();
        if (!_include.Contains(p)) _include.Add(p);
        return this;
    }

    public FilterBuilder Without<T>() where T : struct
    {
        var p = _world.GetPool<T>();
        if (!_exclude.Contains(p)) _exclude.Add(p);
        return this;
    }

    /// <summary>The world's filter for these types (made on first request, shared afterwards).</summary>
    public EcsFilter End() => _world.GetFilter(_include, _exclude);
}
