namespace Dornak.Platform;

/// <summary>
/// An engine's live components by their run-time type, so a search by type looks at the components that can
/// match instead of walking every object (the home holds tens of thousands; its first frame searches a few dozen
/// times). Answers are the walk's own: the same components in the same order (the engine's object order, then
/// each object's component order). Transforms are not kept (every object has one): a search that a transform
/// could answer walks the objects as before, and so does one that would take most of the components anyway.
/// </summary>
internal sealed class ComponentIndex
{
    private readonly Dictionary<Type, List<Component>> _byType = new();
    // Run-time types in the order they were first seen: a search's matching lists grow as new types come.
    private readonly List<Type> _types = new();
    private readonly Dictionary<Type, Matches> _matches = new();
    private readonly List<Component> _found = new();

    private sealed class Matches
    {
        public readonly List<List<Component>> Lists = new();
        public int TypesSeen;
    }

    /// <summary>Components the searches looked at, walked or kept (for tests of how much a search costs).</summary>
    internal long Looked { get; private set; }

    public void Add(Component c)
    {
        if (c is Transform) return;
        var type = c.GetType();
        if (!_byType.TryGetValue(type, out var list))
        {
            _byType[type] = list = new List<Component>();
            _types.Add(type);
        }
        c.IndexSlot = list.Count;
        list.Add(c);
    }

    /// <summary>Takes a destroyed component out (the last of its type takes its slot).</summary>
    public void Remove(Component c)
    {
        var slot = c.IndexSlot;
        if (slot < 0 || !_byType.TryGetValue(c.GetType(), out var list)) return;
        var last = list[^1];
        list[slot] = last;
        last.IndexSlot = slot;
        list.RemoveAt(list.Count - 1);
        c.IndexSlot = -1;
    }

    public T? FindFirst<T>(List<GameObject> all, bool includeInactive) where T : class
    {
        if (!Gather<T>(all, includeInactive)) return Walk<T>(all, includeInactive);
        Component? best = null;
        foreach (var c in _found)
            if (best is null || Order(c, best) < 0) best = c;
        _found.Clear();
        return (T?)(object?)best;
    }

    public T[] FindAll<T>(List<GameObject> all, bool includeInactive) where T : class
    {
        if (!Gather<T>(all, includeInactive)) return WalkAll<T>(all, includeInactive);
        if (_found.Count > 1) _found.Sort(OrderComparison);
        var result = new T[_found.Count];
        for (var i = 0; i < result.Length; i++) result[i] = (T)(object)_found[i];
        _found.Clear();
        return result;
    }

    // The searchable components that are a T into _found; false when the objects are to be walked instead.
    private bool Gather<T>(List<GameObject> all, bool includeInactive) where T : class
    {
        if (Plan<T>.TransformMayMatch) return false;
        var lists = ListsFor(typeof(T));
        var total = 0;
        foreach (var list in lists) total += list.Count;
        // Sorting most of the components costs more than the walk.
        if (total > all.Count / 2) return false;
        Looked += total;
        foreach (var list in lists)
            foreach (var c in list)
                if (c.HasGameObject && c.GameObject.Searchable(includeInactive)) _found.Add(c);
        return true;
    }

    private List<List<Component>> ListsFor(Type wanted)
    {
        if (!_matches.TryGetValue(wanted, out var m)) _matches[wanted] = m = new Matches();
        for (; m.TypesSeen < _types.Count; m.TypesSeen++)
        {
            var type = _types[m.TypesSeen];
            if (wanted.IsAssignableFrom(type)) m.Lists.Add(_byType[type]);
        }
        return m.Lists;
    }

    private T? Walk<T>(List<GameObject> all, bool includeInactive) where T : class
    {
        foreach (var go in all)
        {
            Looked += go.Components.Count;
            if (!go.Searchable(includeInactive)) continue;
            var c = go.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    private T[] WalkAll<T>(List<GameObject> all, bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var go in all)
        {
            Looked += go.Components.Count;
            if (!go.Searchable(includeInactive)) continue;
            go.GetComponents(list);
        }
        return list.ToArray();
    }

    private static readonly Comparison<Component> OrderComparison = Order;

    // The walk's order: the objects' place in the engine's list, then the place among the object's components.
    private static int Order(Component a, Component b)
    {
        var ga = a.GameObject;
        var gb = b.GameObject;
        if (!ReferenceEquals(ga, gb)) return ga.EngineIndex.CompareTo(gb.EngineIndex);
        if (ReferenceEquals(a, b)) return 0;
        var comps = ga.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (ReferenceEquals(comps[i], a)) return -1;
            if (ReferenceEquals(comps[i], b)) return 1;
        }
        return 0;
    }

    private static class Plan<T>
    {
        public static readonly bool TransformMayMatch = typeof(T).IsAssignableFrom(typeof(Transform));
    }
}
