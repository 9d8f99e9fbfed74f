using System.Numerics;

namespace Dornak.Platform;

/// <summary>
/// An object tree authored in <c>content/templates/NAME.template.json</c>. Its prefab is built once,
/// asleep and outside every scene; instances are copies of it.
/// </summary>
public sealed class Template
{
    /// <summary>The parsed file, until the prefab is built from it: its JSON trees are not needed after that,
    /// and kept they would stay in memory for the whole run (and be copied by every collection until then).</summary>
    private ObjectNode? _node;
    private readonly Engine _engine;
    private GameObject? _prefab;
    private bool _building;

    internal Template(string name, string file, ObjectNode node, Engine engine)
    {
        Name = name;
        File = file;
        _node = node;
        _engine = engine;
    }

    public string Name { get; }
    public string File { get; }

    /// <summary>The sleeping original that instances copy; components on it can be read, never run.</summary>
    public GameObject GetPrefab()
    {
        if (_prefab is not null) return _prefab;
        if (_building) throw new ContentException(File, Name, null, "template contains itself");
        _building = true;
        try
        {
            var builder = new SceneBuilder(_engine, File, _engine.Scenes.PrefabScene, prefab: true);
            builder.BuildSome([_node!], int.MaxValue);
            builder.BindFields();
            _prefab = builder.Roots[0];
            _node = null;
            return _prefab;
        }
        finally { _building = false; }
    }

    public GameObject Instantiate(Transform? parent = null) => Instantiator.Clone(GetPrefab(), parent);

    public GameObject Instantiate(Transform? parent, Vector3 position, Quaternion rotation) =>
        Instantiator.Clone(GetPrefab(), parent, position, rotation);

    public GameObject Instantiate(Vector3 position, Quaternion rotation) =>
        Instantiator.Clone(GetPrefab(), null, position, rotation);

    public T Instantiate<T>(Transform? parent = null) where T : Component =>
        Instantiate(parent).GetComponent<T>() ?? throw new InvalidOperationException($"template '{Name}' has no {typeof(T).Name}");
}
