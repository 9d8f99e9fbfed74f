using System.Numerics;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Ecs;

namespace Dornak.Features.Attack.Scripts;

/// <summary>Enemy targets around a point, for bullets that rebound.</summary>
public static class EnemiesFindUtil
{
    /// <summary>The enemies' transforms within <paramref name="radius"/> of <paramref name="point"/> (ground plane), nearest first, into <paramref name="found"/>.</summary>
    public static List<Transform> GetTargetsSortedList(Vector3 point, float radius, List<Transform> found, List<float> distances)
    {
        found.Clear();
        distances.Clear();
        var r = radius * radius;
        foreach (var e in EcsWorld.Default.Filter<AttackTargetComponent>().With<EnemyComponent>().Without<DisabledTargetMarker>().Without<InPoolMarker>().End())
        {
            var t = e.Get<AttackTargetComponent>().transform;
            if (t is null || !t.GameObject.IsAlive) continue;
            var d = point.FastDistance(t.Position);
            if (d > r) continue;
            var i = distances.Count;
            while (i > 0 && distances[i - 1] > d) i--;
            distances.Insert(i, d);
            found.Insert(i, t);
        }
        return found;
    }
}
