using System.Numerics;
using Dornak.Features.Attack.Scripts;
using Dornak.Platform;
using Dornak.Platform.Ecs;

namespace Dornak.Features.WarMachines;

/// <summary>
/// The one search for enemy targets around a point: the machine's turret and its splash, and every rebounding
/// bullet. Distances are squared and on the ground plane only; a target exactly on the radius is outside.
/// The lists are the caller's, so a search allocates nothing.
/// </summary>
public static class EnemiesFindUtil
{
    private sealed class RunState
    {
        public EcsFilter? Filter;
        public EcsWorld? World;
        public readonly List<float> Keys = new();
        public readonly TargetsPriorityComparer Priority = new();
    }

    private static RunState State => EngineState<RunState>.Current;

    private static EcsFilter Targets()
    {
        var s = State;
        var world = EcsWorld.Default;
        if (s.Filter is null || !ReferenceEquals(s.World, world))
        {
            s.World = world;
            s.Filter = world.Filter<AttackTargetComponent>().With<EnemyComponent>().Without<DisabledTargetMarker>().Without<InPoolMarker>().End();
        }
        return s.Filter;
    }

    /// <summary>The enemy targets within <paramref name="radius"/> of <paramref name="point"/>, nearest first, into <paramref name="found"/>.</summary>
    public static List<Entity> GetTargetsSortedList(Vector3 point, float radius, List<Entity> found)
    {
        found.Clear();
        var s = State;
        var keys = s.Keys;
        keys.Clear();
        var limit = radius * radius;
        // Sorting everything and cutting at the first target beyond the radius (or without a transform, which
        // sorts last) keeps exactly the targets inside it: those are taken first, so only they are sorted.
        foreach (var e in Targets())
        {
            var t = e.Get<AttackTargetComponent>().transform;
            if (t is null || !t.GameObject.IsAlive) continue;
            var d = TargetsDistanceComparer.GroundDistanceSquared(point, t.Position);
            if (!(d < limit)) continue;
            var i = keys.Count;
            found.Add(e);
            keys.Add(d);
            while (i > 0 && keys[i - 1] > d)
            {
                keys[i] = keys[i - 1];
                found[i] = found[i - 1];
                i--;
            }
            keys[i] = d;
            found[i] = e;
        }
        return found;
    }

    /// <summary>The same targets as <see cref="GetTargetsSortedList"/>, lowest attack priority first.</summary>
    public static List<Entity> GetTargetsPrioritySortedList(Vector3 point, float radius, List<Entity> found)
    {
        GetTargetsSortedList(point, radius, found);
        // Stable, so equal priorities stay nearest first.
        InsertionSort(found, State.Priority);
        return found;
    }

    /// <summary>The target's transform, or none when it is gone.</summary>
    public static Transform? TargetTransform(Entity e)
    {
        if (!e.IsAlive || !e.Has<AttackTargetComponent>()) return null;
        var t = e.Get<AttackTargetComponent>().transform;
        return t is not null && t.GameObject.IsAlive ? t : null;
    }

    /// <summary>The enemy of a target entity, or none when it is gone.</summary>
    public static Enemies.Enemy? TargetEnemy(Entity e)
    {
        if (!e.IsAlive || !e.Has<EnemyComponent>()) return null;
        var enemy = e.Get<EnemyComponent>().enemy;
        return enemy is { IsAlive: true } ? enemy : null;
    }

    // A stable sort that allocates nothing (List.Sort with a comparer object makes a delegate each call).
    private static void InsertionSort(List<Entity> list, IComparer<Entity> comparer)
    {
        for (var i = 1; i < list.Count; i++)
        {
            var item = list[i];
            var j = i - 1;
            while (j >= 0 && comparer.Compare(list[j], item) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }
}

/// <summary>Nearer to <see cref="point"/> on the ground plane first; a target whose transform is gone after every other.</summary>
public sealed class TargetsDistanceComparer : IComparer<Entity>
{
    public Vector3 point;

    public TargetsDistanceComparer() { }
    public TargetsDistanceComparer(Vector3 point) => this.point = point;

    public static float GroundDistanceSquared(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        return dx * dx + dz * dz;
    }

    public int Compare(Entity x, Entity y)
    {
        var a = EnemiesFindUtil.TargetTransform(x);
        var b = EnemiesFindUtil.TargetTransform(y);
        if (a is null) return b is null ? 0 : 1;
        if (b is null) return -1;
        return GroundDistanceSquared(point, a.Position).CompareTo(GroundDistanceSquared(point, b.Position));
    }
}

/// <summary>Lower attack priority first; a target whose enemy is gone after every other.</summary>
public sealed class TargetsPriorityComparer : IComparer<Entity>
{
    public int Compare(Entity x, Entity y)
    {
        var a = EnemiesFindUtil.TargetEnemy(x);
        var b = EnemiesFindUtil.TargetEnemy(y);
        if (a is null) return b is null ? 0 : 1;
        if (b is null) return -1;
        return a.attackPriority.CompareTo(b.attackPriority);
    }
}
