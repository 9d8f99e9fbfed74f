namespace Dornak.Platform;

/// <summary>A loaded (or loading) set of root objects.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    internal Scene(string name, string? path, int handle)
    {
        Name = name;
        Path = path;
        Handle = handle;
    }

    public string Name { get; }
    /// <summary>The content file the scene came from, or null for scenes made at run time.</summary>
    public string? Path { get; }
    public int Handle { get; }
    public bool IsLoaded { get; internal set; }
    public int RootCount => _roots.Count;

    public GameObject[] GetRootGameObjects() => _roots.ToArray();
    public IReadOnlyList<GameObject> Roots => _roots;

    /// <summary>Root entries placed or looked at by adding and removing roots; the tests that keep building
    /// cheap read it.</summary>
    internal long RootWork;

    internal void AddRoot(GameObject go)
    {
        RootWork++;
        _roots.Add(go);
    }

    /// <summary>Searched from the end: the roots that leave soonest are the ones made last (an object made and
    /// then parented, a copy put under its place).</summary>
    internal void RemoveRoot(GameObject go)
    {
        for (var i = _roots.Count - 1; i >= 0; i--)
        {
            RootWork++;
            if (!ReferenceEquals(_roots[i], go)) continue;
            _roots.RemoveAt(i);
            return;
        }
    }
    internal int RootIndexOf(GameObject go) => _roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        if (!_roots.Remove(go)) return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
    }

    public override string ToString() => Name;
}
