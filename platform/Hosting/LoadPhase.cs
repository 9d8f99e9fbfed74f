using System.Reflection;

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
    public static IReadOnlyList<(LoadPhase Phase, MethodInfo Method)> Find()
    {
        var hooks = new List<(LoadPhase, MethodInfo)>();
        foreach (var assembly in TypeRegistry.RegisteredAssemblies)
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
            foreach (var type in types)
                foreach (var method in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (method.GetCustomAttribute<LoadPhaseHookAttribute>() is { } hook && method.GetParameters().Length == 0)
                        hooks.Add((hook.Phase, method));
        }
        return hooks;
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
