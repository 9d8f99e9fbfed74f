using System.Collections.Concurrent;
using System.Reflection;

namespace Dornak.Platform.Physics;

/// <summary>
/// Which contact callbacks a behaviour's type overrides. The others are the empty ones every behaviour has, so a contact is not
/// handed to a behaviour that would do nothing with it: a crowd in a trigger makes a stay a step for each of its members,
/// and each went to every behaviour on both objects, almost none of which listens.
/// </summary>
internal static class ContactCallbacks
{
    // Shared by every world: engines may step on several threads at once (tests do).
    private static readonly ConcurrentDictionary<Type, byte> Kinds = new();
    private static readonly Func<Type, byte> Find = Of;

    private static readonly string[] Names =
    [
        nameof(Behaviour.OnTriggerEnter), nameof(Behaviour.OnTriggerStay), nameof(Behaviour.OnTriggerExit),
        nameof(Behaviour.OnCollisionEnter), nameof(Behaviour.OnCollisionExit),
    ];

    /// <summary>Whether the behaviour's own type (or a base of it) overrides the callback for <paramref name="kind"/>.</summary>
    internal static bool Listens(Behaviour b, PhysicsWorld.EventKind kind) => (Kinds.GetOrAdd(b.GetType(), Find) & (1 << (int)kind)) != 0;

    private static byte Of(Type type)
    {
        var kinds = 0;
        for (var k = 0; k < Names.Length; k++)
        {
            var m = type.GetMethod(Names[k], BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [typeof(Collider)]);
            // Not found (cannot happen for a behaviour) counts as listening: nothing is left out on a guess.
            if (m is null || m.DeclaringType != typeof(Behaviour)) kinds |= 1 << k;
        }
        return (byte)kinds;
    }
}
