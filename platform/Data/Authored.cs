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
    private static readonly ConcurrentDictionary<Type, IReadOnlyDictionary<string, FieldInfo>> Cache = new();

    /// <summary>The authored fields of a type by content key, base classes included.</summary>
    public static IReadOnlyDictionary<string, FieldInfo> Of(Type type) => Cache.GetOrAdd(type, static t =>
    {
        var plain = !typeof(Component).IsAssignableFrom(t) && !typeof(Asset).IsAssignableFrom(t);
        var map = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        for (var cur = t; cur is not null && cur != typeof(object); cur = cur.BaseType)
        {
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var attr = f.GetCustomAttribute<AuthoredAttribute>();
                if (attr is null && !(plain && f.IsPublic && !f.IsInitOnly)) continue;
                var key = attr?.Name ?? f.Name;
                map.TryAdd(key, f);
            }
        }
        return map;
    });
}
