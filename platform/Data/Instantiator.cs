using System.Collections;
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
        var copy = CloneAsleep(original, scene, prefab: false);
        if (parent is not null) copy.Transform.SetParent(parent, worldPositionStays: false);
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

    /// <summary>Copies without waking: the copy's components wait for <see cref="GameObject.FinishConstruction"/>.</summary>
    public static GameObject CloneAsleep(GameObject original, Scene scene, bool prefab)
    {
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var root = CopyTree(original, null, scene, prefab, map);
        foreach (var (from, to) in map)
            if (from is Component fc and not Transform) CopyFields(fc, (Component)to, map);
        return root;
    }

    private static GameObject CopyTree(GameObject original, Transform? parent, Scene scene, bool prefab, Dictionary<EngineObject, EngineObject> map)
    {
        var go = new GameObject(original.Name, scene, constructing: true, prefab: prefab) { Tag = original.Tag, Layer = original.Layer };
        go.SetActiveSilently(original.ActiveSelf);
        map[original] = go;
        map[original.Transform] = go.Transform;
        if (parent is not null) go.Transform.SetParent(parent, worldPositionStays: false);
        var t = original.Transform;
        go.Transform.SetLocalPositionAndRotation(t.LocalPosition, t.LocalRotation);
        go.Transform.LocalScale = t.LocalScale;
        foreach (var c in original.Components)
        {
            if (c is Transform || !c.IsAlive) continue;
            var copy = go.AddComponent(c.GetType());
            if (c is Behaviour b) ((Behaviour)copy).SetEnabledSilently(b.Enabled);
            map[c] = copy;
        }
        foreach (var child in original.Transform.Children) CopyTree(child.GameObject, go.Transform, scene, prefab, map);
        return go;
    }

    private static void CopyFields(object from, object to, Dictionary<EngineObject, EngineObject> map)
    {
        if (from is ICopiedByFields copied) copied.BeforeCopy();
        foreach (var f in AuthoredFields.Of(from.GetType()).Values)
            f.SetValue(to, CopyValue(f.GetValue(from), f.FieldType, map));
    }

    private static object? CopyValue(object? value, Type declared, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case null: return null;
            case EngineObject eo: return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case string or Asset or Template or Delegate: return value;
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || type == typeof(decimal) || type == typeof(Vector2) || type == typeof(Vector3)
            || type == typeof(Vector4) || type == typeof(Quaternion) || type == typeof(Color) || type == typeof(Matrix4x4)) return value;
        if (value is Array arr)
        {
            var elem = type.GetElementType()!;
            var copy = Array.CreateInstance(elem, arr.Length);
            for (var i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), elem, map), i);
            return copy;
        }
        if (value is IList list && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var copy = (IList)Activator.CreateInstance(type)!;
            var elem = type.GetGenericArguments()[0];
            foreach (var item in list) copy.Add(CopyValue(item, elem, map));
            return copy;
        }
        if (value is IDictionary dict && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var copy = (IDictionary)Activator.CreateInstance(type)!;
            var vt = type.GetGenericArguments()[1];
            foreach (DictionaryEntry e in dict) copy[e.Key] = CopyValue(e.Value, vt, map);
            return copy;
        }
        if (type.IsClass && type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null)
        {
            // Nested authored data is copied, so copies never share mutable state.
            var copy = Activator.CreateInstance(type, nonPublic: true)!;
            (value as IContentLoadCallbacks)?.OnBeforeContentSave();
            CopyFields(value, copy, map);
            (copy as IContentLoadCallbacks)?.OnAfterContentLoad();
            return copy;
        }
        if (type.IsValueType)
        {
            var copy = value; // boxed copy
            foreach (var f in AuthoredFields.Of(type).Values) f.SetValue(copy, CopyValue(f.GetValue(value), f.FieldType, map));
            return copy;
        }
        return value;
    }
}

/// <summary>A component holding state outside its authored fields, brought into them before an instance is copied.</summary>
internal interface ICopiedByFields
{
    void BeforeCopy();
}
