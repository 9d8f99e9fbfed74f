/*
 * Tests how LoadPhaseHooks.Find picks hook methods out of an assembly. HookSamples supplies
 * methods that qualify and others that each miss one condition. One test compares the names found
 * with a fixed list, the other compares the whole assembly's result with a plain reflection
 * search.
 */
using System.Reflection;
using Dornak.Platform;

namespace Dornak.Platform.Tests.Hosting;

/// <summary>Hooks of this assembly: every kind that counts and every kind that does not. They do nothing, since
/// every boot of a test app here runs them.</summary>
internal static class HookSamples
{
    [LoadPhaseHook(LoadPhase.BeforeSceneLoad)] public static void PublicHook() { }
    [LoadPhaseHook(LoadPhase.SubsystemRegistration)] private static void PrivateHook() { }
    /// <summary>
    /// Carries the attribute but takes a parameter, so it must not be found.
    /// </summary>
    [LoadPhaseHook(LoadPhase.AfterSceneLoad)] private static void WithArgument(int _) { }
    private static void Unmarked() { }

    public static class Nested
    {
        [LoadPhaseHook(LoadPhase.AfterAssembliesLoaded)] internal static void NestedHook() { }
    }

    public sealed class Instance
    {
        /// <summary>
        /// Carries the attribute but needs an instance, so it must not be found.
        /// </summary>
        [LoadPhaseHook(LoadPhase.AfterSceneLoad)] public void NotStatic() { }
    }

    internal static void Touch() { Unmarked(); WithArgument(0); }
}

public class LoadPhaseHookFindTests
{
    [Fact]
    public void The_hooks_are_the_static_methods_without_parameters_that_carry_the_attribute_in_declared_order()
    {
        HookSamples.Touch();
        // Find covers the whole test assembly, so the result is narrowed to the samples. The name
        // prefix also lets in nested types, whose full names begin with the outer type's.
        var found = LoadPhaseHooks.Find(typeof(HookSamples).Assembly)
            .Where(h => h.Method.DeclaringType?.FullName?.StartsWith(typeof(HookSamples).FullName!, StringComparison.Ordinal) == true)
            .Select(h => $"{h.Phase} {h.Method.Name}").ToList();
        Assert.Equal(["BeforeSceneLoad PublicHook", "SubsystemRegistration PrivateHook", "AfterAssembliesLoaded NestedHook"], found);
    }

    [Fact]
    public void Reading_the_metadata_finds_what_asking_every_static_method_finds()
    {
        var assembly = typeof(HookSamples).Assembly;
        var everyMethod = assembly.GetTypes()
            .SelectMany(t => t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(m => m.GetCustomAttribute<LoadPhaseHookAttribute>() is not null && m.GetParameters().Length == 0)
            .ToList();
        // Both sequences are compared item by item, so the order has to match as well as the set
        // of methods.
        Assert.Equal(everyMethod, LoadPhaseHooks.Find(assembly).Select(h => h.Method));
    }
}
