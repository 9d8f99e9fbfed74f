using System.Collections.Concurrent;
using System.Reflection;

namespace Dornak.Platform;

/// <summary>
/// Marks a field of a component or asset that content files fill (and that instancing copies).
/// In plain nested data types, public fields count as authored too.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AuthoredAttribute : Attribute
{
    public AuthoredAttribute(string? name = null) => Name = name;
    /// <summary>The key in the content file; the field's name when null.</summary>
    public string? Name { get; }
}

/// <summary>Marks a class whose instances content files can create by name (components and assets are always creatable).
/// On an interface or a base class it makes every concrete type implementing or deriving from it creatable.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Interface, Inherited = true)]
public sealed class ContentTypeAttribute : Attribute { }

internal static class AuthoredFields
{
    private static readonly ConcurrentDictionary<Type, AuthoredType> Cache = new();
    /// <summary>Each class's own authored fields (base classes not included), so a base shared by hundreds of
    /// component types is read once rather than once for each of them.</summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> DeclaredPlain = new(), DeclaredMarked = new();

    /// <summary>The authored fields of a type by content key, base classes included.</summary>
    public static IReadOnlyDictionary<string, FieldInfo> Of(Type type) => PlanOf(type).ByKey;

    /// <summary>The authored fields of a type, made once per type: by content key and in order.</summary>
    public static AuthoredType PlanOf(Type type) => Cache.TryGetValue(type, out var plan) ? plan : Cache.GetOrAdd(type, static t => new AuthoredType(t));

    /// <summary>Whether public fields count depends on the type being filled (plain data or not), so each answer has its table.</summary>
    internal static FieldInfo[] DeclaredBy(Type type, bool plain) => plain ? DeclaredPlain.GetOrAdd(type, static t => Read(t, plain: true)) : DeclaredMarked.GetOrAdd(type, static t => Read(t, plain: false));

    private static FieldInfo[] Read(Type cur, bool plain)
    {
        var list = new List<FieldInfo>();
        foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
        {
            // Most fields carry no attribute at all: asking whether one is there is much cheaper than reading it.
            if (!f.IsDefined(typeof(AuthoredAttribute), inherit: false) && !(plain && f.IsPublic && !f.IsInitOnly)) continue;
            list.Add(f);
        }
        return list.ToArray();
    }
}

/// <summary>A type's authored fields with what instancing needs to know of each, worked out once.</summary>
internal sealed class AuthoredType
{
    public readonly IReadOnlyDictionary<string, FieldInfo> ByKey;
    /// <summary>The same fields as <see cref="ByKey"/>, in its order (the type's own first, then each base's).</summary>
    public readonly AuthoredField[] Fields;
    public readonly Dictionary<string, AuthoredField> FieldsByKey;

    public AuthoredType(Type t)
    {
        var plain = !typeof(Component).IsAssignableFrom(t) && !typeof(Asset).IsAssignableFrom(t);
        var map = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        var byKey = new Dictionary<string, AuthoredField>(StringComparer.Ordinal);
        var fields = new List<AuthoredField>();
        for (var cur = t; cur is not null && cur != typeof(object); cur = cur.BaseType)
        {
            foreach (var f in AuthoredFields.DeclaredBy(cur, plain))
            {
                var key = f.IsDefined(typeof(AuthoredAttribute), inherit: false) ? f.GetCustomAttribute<AuthoredAttribute>()!.Name ?? f.Name : f.Name;
                if (!map.TryAdd(key, f)) continue;
                var field = new AuthoredField(f);
                byKey[key] = field;
                fields.Add(field);
            }
        }
        ByKey = map;
        FieldsByKey = byKey;
        Fields = fields.ToArray();
    }
}

/// <summary>How instancing copies a field, known from its declared type.</summary>
internal enum CopyKind
{
    /// <summary>Decided by the value at hand (nested data, lists, fields typed as a base or interface).</summary>
    ByValue,
    /// <summary>Numbers, vectors, colours, text, assets, templates, delegates: the value itself is the copy.</summary>
    Same,
    /// <summary>A scene object or component: the copy of it when it is in the copied tree, else the same one.</summary>
    Object,
}

internal sealed class AuthoredField
{
    public readonly FieldInfo Info;
    public readonly Type FieldType;
    public readonly CopyKind Copy;
    /// <summary>For the commonest plain values: the copy made without boxing.</summary>
    public readonly FieldCopy? Direct;

    public AuthoredField(FieldInfo info)
    {
        Info = info;
        FieldType = info.FieldType;
        Copy = KindOf(FieldType);
        if (Copy == CopyKind.Same && FieldType.IsValueType) Direct = FieldCopy.For(info);
    }

    internal static CopyKind KindOf(Type t)
    {
        if (typeof(EngineObject).IsAssignableFrom(t)) return CopyKind.Object;
        if (t == typeof(string) || typeof(Asset).IsAssignableFrom(t) || typeof(Template).IsAssignableFrom(t) || typeof(Delegate).IsAssignableFrom(t)) return CopyKind.Same;
        return IsPlainValue(t) ? CopyKind.Same : CopyKind.ByValue;
    }

    /// <summary>A value type copied whole by assignment: its boxed value needs no copy of its own.</summary>
    internal static bool IsPlainValue(Type t) =>
        t.IsPrimitive || t.IsEnum || t == typeof(decimal) || t == typeof(System.Numerics.Vector2) || t == typeof(System.Numerics.Vector3)
        || t == typeof(System.Numerics.Vector4) || t == typeof(System.Numerics.Quaternion) || t == typeof(Color) || t == typeof(System.Numerics.Matrix4x4);
}
