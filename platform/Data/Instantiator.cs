using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Dornak.Platform;

/// <summary>
/// Copies an object tree: the same hierarchy, the same components, authored fields copied, with
/// references into the copied tree pointing at the copies. Assets and templates stay shared.
/// </summary>
internal static class Instantiator
{
    public static GameObject Clone(GameObject original, Transform? parent, Vector3? position = null, Quaternion? rotation = null)
    {
        var scene = parent?.GameObject.Scene ?? Engine.Current.Scenes.ActiveScene;
        var copy = CloneAsleep(original, scene, prefab: false, parent);
        if (position is { } p) copy.Transform.Position = p;
        if (rotation is { } r) copy.Transform.Rotation = r;
        var parentActive = parent is null || parent.GameObject.ActiveInHierarchy;
        if (parent is not null && parent.GameObject.Constructing) return copy;
        copy.FinishConstruction(parentActive);
        return copy;
    }

    public static T Clone<T>(T original, Transform? parent, Vector3? position = null, Quaternion? rotation = null) where T : Component
    {
        var go = Clone(original.GameObject, parent, position, rotation);
        return Find(original, go);
    }

    private static T Find<T>(T original, GameObject copyRoot) where T : Component
    {
        var index = original.GameObject.Components.ToList().IndexOf(original);
        return (T)copyRoot.Components[index];
    }

    /// <summary>Copies without waking: the copy's components wait for <see cref="GameObject.FinishConstruction"/>.
    /// With <paramref name="parent"/> the copy is made under it, in its local placement.</summary>
    public static GameObject CloneAsleep(GameObject original, Scene scene, bool prefab, Transform? parent = null)
    {
        var map = CloneMap.Rent();
        try
        {
            var root = CopyTree(original, parent, scene, prefab, map);
            // Fields are copied once the whole tree is there, so references can point anywhere in it.
            foreach (var (from, to) in map.Components) CopyFields(from, to, map);
            return root;
        }
        finally { CloneMap.Return(map); }
    }

    private static GameObject CopyTree(GameObject original, Transform? parent, Scene scene, bool prefab, CloneMap map)
    {
        var go = new GameObject(original.Name, scene, constructing: true, prefab: prefab, parent) { Tag = original.Tag, Layer = original.Layer };
        go.SetActiveSilently(original.ActiveSelf);
        map.Add(original, go);
        map.Add(original.Transform, go.Transform);
        var t = original.Transform;
        go.Transform.SetLocalPositionAndRotation(t.LocalPosition, t.LocalRotation);
        go.Transform.LocalScale = t.LocalScale;
        var components = original.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is Transform || !c.IsAlive) continue;
            var copy = go.AddComponent(c.GetType());
            if (c is Behaviour b) ((Behaviour)copy).SetEnabledSilently(b.Enabled);
            map.Add(c, copy);
            map.Components.Add((c, copy));
        }
        var children = original.Transform.ChildList;
        for (var i = 0; i < children.Count; i++) CopyTree(children[i].GameObject, go.Transform, scene, prefab, map);
        return go;
    }

    internal static void CopyFields(object from, object to, CloneMap map)
    {
        if (from is ICopiedByFields copied) copied.BeforeCopy();
        var fields = AuthoredFields.PlanOf(from.GetType()).Fields;
        for (var i = 0; i < fields.Length; i++)
        {
            var f = fields[i];
            if (f.Direct is { } direct)
            {
                direct.Copy(from, to);
                continue;
            }
            var value = f.Info.GetValue(from);
            switch (f.Copy)
            {
                case CopyKind.Same: break;
                case CopyKind.Object:
                    if (value is EngineObject eo) value = map.CopyOf(eo);
                    break;
                default:
                    value = CopyValue(value, map);
                    break;
            }
            f.Info.SetValue(to, value);
        }
    }

    private static object? CopyValue(object? value, CloneMap map)
    {
        switch (value)
        {
            case null: return null;
            case EngineObject eo: return map.CopyOf(eo);
        }
        var type = value.GetType();
        var shape = ValueShape.Of(type);
        switch (shape.Kind)
        {
            case ValueKind.Same:
                return value;
            case ValueKind.Array:
            {
                var arr = (Array)value;
                // Elements that are their own copy are copied whole.
                if (shape.ElementsSame) return arr.Clone();
                var copy = Array.CreateInstance(shape.Element!, arr.Length);
                for (var i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), map), i);
                return copy;
            }
            case ValueKind.List:
            {
                var list = (IList)value;
                var copy = (IList)Activator.CreateInstance(type)!;
                for (var i = 0; i < list.Count; i++) copy.Add(shape.ElementsSame ? list[i] : CopyValue(list[i], map));
                return copy;
            }
            case ValueKind.Dictionary:
            {
                var copy = (IDictionary)Activator.CreateInstance(type)!;
                foreach (DictionaryEntry e in (IDictionary)value) copy[e.Key] = shape.ElementsSame ? e.Value : CopyValue(e.Value, map);
                return copy;
            }
            case ValueKind.Class:
            {
                // Nested authored data is copied, so copies never share mutable state.
                var copy = Activator.CreateInstance(type, nonPublic: true)!;
                (value as IContentLoadCallbacks)?.OnBeforeContentSave();
                CopyFields(value, copy, map);
                (copy as IContentLoadCallbacks)?.OnAfterContentLoad();
                return copy;
            }
            case ValueKind.Struct:
            {
                var copy = value; // the boxed copy GetValue made: filled in place
                foreach (var f in AuthoredFields.PlanOf(type).Fields) f.Info.SetValue(copy, CopyValue(f.Info.GetValue(value), map));
                return copy;
            }
            default:
                return value;
        }
    }
}

internal enum ValueKind { Same, Array, List, Dictionary, Class, Struct, Shared }

/// <summary>How a value of one runtime type is copied, worked out once per type.</summary>
internal sealed class ValueShape
{
    private static readonly ConcurrentDictionary<Type, ValueShape> Cache = new();

    public ValueKind Kind { get; private init; }
    public Type? Element { get; private init; }
    /// <summary>The elements (of an array, a list, or the values of a dictionary) are their own copies.</summary>
    public bool ElementsSame { get; private init; }

    public static ValueShape Of(Type type) => Cache.TryGetValue(type, out var s) ? s : Cache.GetOrAdd(type, static t => Make(t));

    private static ValueShape Make(Type type)
    {
        if (type == typeof(string) || typeof(Asset).IsAssignableFrom(type) || typeof(Template).IsAssignableFrom(type) || typeof(Delegate).IsAssignableFrom(type)
            || AuthoredField.IsPlainValue(type)) return new ValueShape { Kind = ValueKind.Same };
        if (type.IsArray)
        {
            var elem = type.GetElementType()!;
            return new ValueShape { Kind = ValueKind.Array, Element = elem, ElementsSame = SameWhole(elem) };
        }
        if (type.IsGenericType && typeof(IList).IsAssignableFrom(type) && type.GetGenericTypeDefinition() == typeof(List<>))
            return new ValueShape { Kind = ValueKind.List, ElementsSame = SameWhole(type.GetGenericArguments()[0]) };
        if (type.IsGenericType && typeof(IDictionary).IsAssignableFrom(type) && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
            return new ValueShape { Kind = ValueKind.Dictionary, ElementsSame = SameWhole(type.GetGenericArguments()[1]) };
        if (type.IsClass && type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null)
            return new ValueShape { Kind = ValueKind.Class };
        if (type.IsValueType) return new ValueShape { Kind = ValueKind.Struct };
        return new ValueShape { Kind = ValueKind.Shared };
    }

    /// <summary>True when every value an element of this declared type can hold is its own copy.</summary>
    private static bool SameWhole(Type element) =>
        // A plain value type is exactly its declared type; text, assets, templates and delegates are shared by reference.
        AuthoredField.KindOf(element) == CopyKind.Same;
}

/// <summary>The originals of one copy and their copies. Kept by number, not by reference: hashing an object by
/// identity gives it a hash code in its header the first time, which costs more than the rest of the lookup.</summary>
internal sealed class CloneMap
{
    [ThreadStatic] private static CloneMap? t_spare;

    private readonly Dictionary<int, EngineObject> _copies = new();
    /// <summary>Component pairs in the order they were copied.</summary>
    public readonly List<(Component From, Component To)> Components = new();

    public static CloneMap Rent()
    {
        var map = t_spare ?? new CloneMap();
        t_spare = null;
        return map;
    }

    public static void Return(CloneMap map)
    {
        // A very large copy's tables are let go rather than held for the rest of the run.
        if (map._copies.Count > 4096) return;
        map._copies.Clear();
        map.Components.Clear();
        t_spare = map;
    }

    public void Add(EngineObject original, EngineObject copy) => _copies[original.Serial] = copy;

    /// <summary>The copy of <paramref name="original"/> when it is in the copied tree, else itself.</summary>
    public EngineObject CopyOf(EngineObject original) => _copies.TryGetValue(original.Serial, out var copy) ? copy : original;
}

/// <summary>A component holding state outside its authored fields, brought into them before an instance is copied.</summary>
internal interface ICopiedByFields
{
    void BeforeCopy();
}
