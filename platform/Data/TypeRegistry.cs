using System.Reflection;

namespace Dornak.Platform;

/// <summary>The types content files may name: components, assets and marked plain types, by simple or full name.</summary>
public static class TypeRegistry
{
    private static readonly object Gate = new();
    private static readonly object AheadGate = new();
    private static readonly HashSet<Assembly> Assemblies = new();
    private static Dictionary<string, List<Type>> _byName = new(StringComparer.Ordinal);

    // The engine's own types are listed on the thread pool too: listing them took the main thread 10-20 ms before
    // the window could open.
    static TypeRegistry() => RegisterAhead(typeof(TypeRegistry).Assembly);

    /// <summary>A registration under way on the thread pool (<see cref="RegisterAhead"/>); every lookup waits for it.</summary>
    private static Lazy<bool>? _ahead;

    /// <summary>Every assembly registered so far.</summary>
    public static IReadOnlyList<Assembly> RegisteredAssemblies
    {
        get
        {
            Join();
            lock (Gate) return Assemblies.ToArray();
        }
    }

    /// <summary>
    /// Registers <paramref name="assembly"/> on the thread pool, so the program can go on starting while its types
    /// are listed (thousands of them for the game). Every lookup and every later <see cref="Register"/> waits for it
    /// first, so none sees the registry without it; a later registration ahead is queued behind it; a fault of the
    /// registration is thrown to each of them.
    /// </summary>
    public static void RegisterAhead(Assembly assembly)
    {
        Lazy<bool> work;
        lock (AheadGate)
        {
            // Queued behind a registration still under way rather than waiting for it here: the caller goes on at once.
            var before = _ahead;
            work = new Lazy<bool>(() =>
            {
                if (before is not null) _ = before.Value;
                Add(assembly);
                return true;
            }, LazyThreadSafetyMode.ExecutionAndPublication);
            _ahead = work;
        }
        ThreadPool.UnsafeQueueUserWorkItem(static w =>
        {
            try { _ = w.Value; }
            catch (Exception) { }
        }, work, preferLocal: false);
    }

    /// <summary>Waits for a registration under way (or runs it here if it has not started).</summary>
    private static void Join()
    {
        Lazy<bool>? work;
        lock (AheadGate) work = _ahead;
        if (work is null) return;
        // The last registration waits for the ones queued before it.
        _ = work.Value;
        lock (AheadGate)
            if (ReferenceEquals(_ahead, work)) _ahead = null;
    }

    public static void Register(Assembly assembly)
    {
        Join();
        Add(assembly);
    }

    private static void Add(Assembly assembly)
    {
        lock (Gate)
        {
            if (!Assemblies.Add(assembly)) return;
            var map = new Dictionary<string, List<Type>>(_byName, StringComparer.Ordinal);
            foreach (var t in SafeTypes(assembly))
            {
                if (t.IsAbstract && !t.IsSealed) { }
                var nameable = typeof(Component).IsAssignableFrom(t) || typeof(Asset).IsAssignableFrom(t) || IsMarked(t);
                if (!nameable || t.IsGenericTypeDefinition) continue;
                AddName(map, t.Name, t);
                if (t.FullName is not null) AddName(map, t.FullName, t);
            }
            _byName = map;
        }
    }

    private static bool IsMarked(Type t) =>
        t.IsDefined(typeof(ContentTypeAttribute), inherit: true) ||
        t.GetInterfaces().Any(i => i.IsDefined(typeof(ContentTypeAttribute), inherit: false));

    private static void AddName(Dictionary<string, List<Type>> map, string key, Type t)
    {
        if (!map.TryGetValue(key, out var list)) map[key] = list = new List<Type>();
        else list = new List<Type>(list);
        if (!list.Contains(t)) list.Add(t);
        map[key] = list;
    }

    private static IEnumerable<Type> SafeTypes(Assembly a)
    {
        try { return a.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t is not null)!; }
    }

    /// <summary>Finds a type by name; a simple name shared by two types must be written in full.</summary>
    public static Type? Find(string name, out string? problem)
    {
        Join();
        problem = null;
        if (!_byName.TryGetValue(name, out var list) || list.Count == 0)
        {
            problem = $"unknown type '{name}'";
            return null;
        }
        if (list.Count > 1)
        {
            // A type of the global namespace is written in full by its simple name.
            foreach (var t in list)
                if (t.FullName == name) return t;
            problem = $"type name '{name}' is ambiguous: write one of {string.Join(", ", list.Select(t => t.FullName))}";
            return null;
        }
        return list[0];
    }
}
