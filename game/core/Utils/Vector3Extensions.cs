using System.Numerics;
using Dornak.Platform;

namespace Dornak.Features.Utils;

/// <summary>Distances on the ground plane (the height component is ignored).</summary>
public static class Vector3Extensions
{
    /// <summary>The squared ground-plane distance.</summary>
    public static float FastDistance(this Vector3 source, Vector3 target)
    {
        var dx = target.X - source.X;
        var dz = target.Z - source.Z;
        return dx * dx + dz * dz;
    }

    public static bool InRadius(this Vector3 source, Vector3 target, float radius) =>
        FastDistance(source, target) <= radius * radius;

    /// <summary>As <see cref="InRadius(Vector3, Vector3, float)"/>, also giving the squared ground-plane distance.</summary>
    public static bool InRadius(this Vector3 source, Vector3 target, float radius, out float distance)
    {
        distance = FastDistance(source, target);
        return distance <= radius * radius;
    }

    /// <summary>A random unit vector perpendicular to <paramref name="v"/>; the zero vector for a zero input.</summary>
    public static Vector3 GetPerpendicular(this Vector3 v)
    {
        if (IsZero(v.X) && IsZero(v.Y) && IsZero(v.Z)) return Vector3.Zero;
        var random = Engine.Current.Random;
        int axis;
        do axis = random.Range(0, 3);
        while (IsZero(Component(v, axis)));

        Span<float> r = stackalloc float[3];
        var sum = 0f;
        for (var i = 0; i < 3; i++)
        {
            if (i == axis) continue;
            r[i] = random.Range(0f, 1f);
            sum += r[i] * Component(v, i);
        }
        r[axis] = -sum / Component(v, axis);
        var result = new Vector3(r[0], r[1], r[2]);
        var length = result.Length();
        return length > 1e-5f ? result / length : Vector3.Zero;
    }

    private static float Component(Vector3 v, int i) => i switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    // Approximately zero the way the engine's float comparison means it.
    private static bool IsZero(float a) => MathF.Abs(a) < MathF.Max(1e-6f * MathF.Abs(a), float.Epsilon * 8f);
}
