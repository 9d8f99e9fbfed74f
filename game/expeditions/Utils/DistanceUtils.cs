using System.Numerics;
using Dornak.Platform;

namespace KorvelGames.Expeditions.Utils;

/// <summary>Nearest-object searches by straight-line distance; of two at the same distance the earlier one wins.</summary>
public static class DistanceUtils
{
    /// <summary>The component whose object lies nearest to <paramref name="point"/>, or null for an empty sequence.</summary>
    public static T? GetClosestToPointObject<T>(Vector3 point, IEnumerable<T> objects) where T : Component
    {
        T? best = null;
        var bestDistance = float.PositiveInfinity;
        foreach (var o in objects)
        {
            if (o is null) continue;
            var d = Vector3.DistanceSquared(o.Transform.Position, point);
            if (best is not null && !(d < bestDistance)) continue;
            best = o;
            bestDistance = d;
        }
        return best;
    }

    /// <summary>The transform nearest to <paramref name="point"/>, or null for an empty sequence.</summary>
    public static Transform? GetClosestToPointTransform(Vector3 point, IEnumerable<Transform> transforms)
    {
        Transform? best = null;
        var bestDistance = float.PositiveInfinity;
        foreach (var t in transforms)
        {
            if (t is null) continue;
            var d = Vector3.DistanceSquared(t.Position, point);
            if (best is not null && !(d < bestDistance)) continue;
            best = t;
            bestDistance = d;
        }
        return best;
    }
}
