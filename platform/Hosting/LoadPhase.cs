using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;

namespace Dornak.Platform;

/// <summary>The phases a start goes through before the first frame, in this order.</summary>
public enum LoadPhase
{
    SubsystemRegistration,
    AfterAssembliesLoaded,
    BeforeSplashScreen,
    BeforeSceneLoad,
    AfterSceneLoad,
}

/// <summary>
/// Marks a static method without parameters that the host calls at a load phase; methods of every
/// assembly registered with <see cref="TypeRegistry"/> are found.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class LoadPhaseHookAttribute(LoadPhase phase) : Attribute
{
    public LoadPhase Phase { get; } = phase;
}

/// <summary>Finds and calls the load-phase hooks; one that throws is logged and the start goes on.</summary>
public static class LoadPhaseHooks
{
    /// <summary>
    /// The hooks of every registered assembly, in the order of the assembly's method table (type by type, as
    /// declared). The assembly's attribute table is read to find them: asking every static method of every type
    /// for its attributes built a method object for each, tens of thousands, in every start.
    /// </summary>
    public static IReadOnlyList<(LoadPhase Phase, MethodInfo Method)> Find()
    {
        var hooks = new List<(LoadPhase, MethodInfo)>();
        foreach (var assembly in TypeRegistry.RegisteredAssemblies) hooks.AddRange(Find(assembly));
        return hooks;
    }

    /// <summary>The hooks of one assembly: its static methods without parameters that carry the attribute.</summary>
    public static IReadOnlyList<(LoadPhase Phase, MethodInfo Method)> Find(Assembly assembly)
    {
        var hooks = new List<(LoadPhase, MethodInfo)>();
        foreach (var method in MarkedMethods(assembly) ?? AllStaticMethods(assembly))
            if (method.IsStatic && method.GetCustomAttribute<LoadPhaseHookAttribute>() is { } hook && method.GetParameters().Length == 0)
                hooks.Add((hook.Phase, method));
        return hooks;
    }

    /// <summary>The methods carrying an attribute named like <see cref="LoadPhaseHookAttribute"/>, read from the
    /// assembly's metadata; null when the assembly has none to read (made at run time).</summary>
    private static unsafe List<MethodInfo>? MarkedMethods(Assembly assembly)
    {
        if (assembly.IsDynamic || !assembly.TryGetRawMetadata(out var blob, out var length)) return null;
        var reader = new MetadataReader(blob, length);
        var methods = new List<MethodInfo>();
        foreach (var handle in reader.CustomAttributes)
        {
            var attribute = reader.GetCustomAttribute(handle);
            if (attribute.Parent.Kind != HandleKind.MethodDefinition || !IsHookAttribute(reader, attribute.Constructor)) continue;
            try
            {
                if (assembly.ManifestModule.ResolveMethod(MetadataTokens.GetToken(attribute.Parent)) is MethodInfo m) methods.Add(m);
            }
            catch (Exception e) when (e is ArgumentException or TypeLoadException or BadImageFormatException) { }
        }
        return methods;
    }

    private static bool IsHookAttribute(MetadataReader reader, EntityHandle constructor)
    {
        StringHandle name, ns;
        switch (constructor.Kind)
        {
            case HandleKind.MethodDefinition:
                var type = reader.GetTypeDefinition(reader.GetMethodDefinition((MethodDefinitionHandle)constructor).GetDeclaringType());
                (name, ns) = (type.Name, type.Namespace);
                break;
            case HandleKind.MemberReference:
                var parent = reader.GetMemberReference((MemberReferenceHandle)constructor).Parent;
                if (parent.Kind != HandleKind.TypeReference) return false;
                var reference = reader.GetTypeReference((TypeReferenceHandle)parent);
                (name, ns) = (reference.Name, reference.Namespace);
                break;
            default:
                return false;
        }
        return reader.StringComparer.Equals(name, nameof(LoadPhaseHookAttribute))
            && reader.StringComparer.Equals(ns, typeof(LoadPhaseHookAttribute).Namespace!);
    }

    private static IEnumerable<MethodInfo> AllStaticMethods(Assembly assembly)
    {
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
        return types.SelectMany(t => t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
    }

    public static void Run(IReadOnlyList<(LoadPhase Phase, MethodInfo Method)> hooks, LoadPhase phase)
    {
        foreach (var (p, method) in hooks)
        {
            if (p != phase) continue;
            try { method.Invoke(null, null); }
            catch (TargetInvocationException e) { Log.Exception(e.InnerException ?? e, $"Load-phase hook {method.DeclaringType?.Name}.{method.Name}"); }
        }
    }
}
