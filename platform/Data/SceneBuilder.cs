/*
 * Turns parsed object nodes into live trees, walking them from a stack so that the work can pause
 * and resume between calls. BuildSome must have returned true before BindFields runs, because
 * building collects the ids and the pending fields that binding reads; Activate comes last, so
 * objects wake with their fields filled. A node that names a template becomes a copy of that
 * template's prefab, which is itself built by another instance of this class that is never
 * activated.
 */
using System.Numerics;

namespace Dornak.Platform;

/// <summary>
/// Builds objects from parsed nodes in batches, then fills every authored field (so references can
/// point anywhere in the file), then wakes the objects. Prefab builds stay asleep and out of the world.
/// </summary>
internal sealed class SceneBuilder
{
    private readonly Engine _engine;
    private readonly string _file;
    private readonly Scene _scene;
    private readonly bool _prefab;
    /// <summary>
    /// Filled while building and handed to the binder, for objects and components alike. Ids inside
    /// a template's own file stay with the builder of its prefab.
    /// </summary>
    private readonly Dictionary<string, EngineObject> _ids = new(StringComparer.Ordinal);
    private readonly List<(Component Component, ComponentNode Node, string Path)> _pending = new();
    private readonly List<(GameObject Object, ObjectNode Node)> _templateSets = new();
    private readonly List<GameObject> _roots = new();
    private readonly Stack<(ObjectNode Node, Transform? Parent)> _work = new();
    /// <summary>
    /// An empty stack means both not begun and finished; this flag tells them apart, so later calls
    /// do not push the roots again.
    /// </summary>
    private bool _started;
    private int _total = -1;

    public SceneBuilder(Engine engine, string file, Scene scene, bool prefab = false)
    {
        _engine = engine;
        _file = file;
        _scene = scene;
        _prefab = prefab;
    }

    public int Built { get; private set; }
    public IReadOnlyList<GameObject> Roots => _roots;

    public int TotalObjects(List<ObjectNode> nodes)
    {
        // -1 marks a total not yet counted, since 0 is a valid one. The first count is kept,
        // whatever list a later call passes.
        if (_total >= 0) return _total;
        static int Count(ObjectNode n) => 1 + n.Children.Sum(Count);
        return _total = nodes.Sum(Count);
    }

    /// <summary>Builds up to <paramref name="budget"/> objects; true when all are built.</summary>
    public bool BuildSome(List<ObjectNode> nodes, int budget)
    {
        if (!_started)
        {
            _started = true;
            // Pushed last to first so they pop in file order. With roots A (children B, C) and D,
            // the objects are built A, B, C, D, and a parent exists before its children.
            for (var i = nodes.Count - 1; i >= 0; i--) _work.Push((nodes[i], null));
        }
        while (_work.Count > 0 && budget-- > 0)
        {
            var (node, parent) = _work.Pop();
            var go = BuildOne(node, parent);
            if (parent is null) _roots.Add(go);
            for (var i = node.Children.Count - 1; i >= 0; i--) _work.Push((node.Children[i], go.Transform));
        }
        return _work.Count == 0;
    }

    private GameObject BuildOne(ObjectNode node, Transform? parent)
    {
        GameObject go;
        if (node.Template is not null)
        {
            var db = ContentDatabase.For(_engine);
            if (!db.HasTemplate(node.Template)) throw new ContentException(_file, node.Path, "template", $"template '{node.Template}' does not exist", node.Line);
            var prefab = db.GetTemplate(node.Template).GetPrefab();
            go = Instantiator.CloneAsleep(prefab, _scene, _prefab, parent);
            // A node named like its template keeps the name the prefab carries.
            if (node.Name != node.Template) go.Name = node.Name;
            if (node.TemplateSets is not null) _templateSets.Add((go, node));
        }
        else
        {
            go = new GameObject(node.Name, _scene, constructing: true, prefab: _prefab, parent);
            foreach (var c in node.Components)
            {
                var comp = go.AddComponent(c.Type);
                if (c.Enabled is { } enabled && comp is Behaviour b) b.SetEnabledSilently(enabled);
                if (c.Id is not null) _ids[c.Id] = comp;
                _pending.Add((comp, c, node.Path + "/" + c.Type.Name));
            }
        }
        if (node.Id is not null) _ids[node.Id] = go;
        if (node.Tag is not null) go.Tag = node.Tag;
        if (node.Layer is { } layer) go.Layer = layer;
        if (node.Active is { } active) go.SetActiveSilently(active);
        var t = go.Transform;
        // Position and rotation fall back separately: a template at (1, 2, 3) stays there when the
        // node gives only a rotation, while a plain node goes to zero.
        t.SetLocalPositionAndRotation(node.Position ?? (node.Template is null ? Vector3.Zero : t.LocalPosition), node.Rotation ?? (node.Template is null ? Quaternion.Identity : t.LocalRotation));
        if (node.Scale is { } s) t.LocalScale = s;
        // A template copy counts as one however many objects it holds, which matches TotalObjects.
        Built++;
        return go;
    }

    internal FieldBinder Binder() => new(ContentDatabase.For(_engine), _file, _ids);

    public void BindFields()
    {
        var binder = Binder();
        foreach (var (component, node, path) in _pending) binder.Fill(component, node.Fields, path);
        // Copies already carry the template's field values, so these sets are laid over them.
        foreach (var (go, node) in _templateSets)
        {
            foreach (var p in node.TemplateSets!.Properties())
            {
                var type = TypeRegistry.Find(p.Name, out var problem) ?? throw new ContentException(_file, node.Path, "set", problem!, DocumentParser.LineOf(p));
                var target = go.GetComponent(type) ?? throw new ContentException(_file, node.Path, "set", $"template '{node.Template}' has no {p.Name} on its root", DocumentParser.LineOf(p));
                if (p.Value is not Newtonsoft.Json.Linq.JObject fields) throw new ContentException(_file, node.Path, "set." + p.Name, "must be an object of fields", DocumentParser.LineOf(p));
                binder.Fill(target, fields, node.Path + "/" + p.Name);
            }
        }
        _pending.Clear();
    }

    /// <summary>Wakes the built objects: creation and enable callbacks run, first frames follow in the next start step.</summary>
    public void Activate()
    {
        // Only roots are finished here, and they have no parent, hence the active parent state.
        foreach (var root in _roots) root.FinishConstruction(parentActive: true);
    }

    /// <summary>Drops what a validation build made.</summary>
    public void Discard()
    {
        foreach (var root in _roots) root.DestroyNow();
    }
}
