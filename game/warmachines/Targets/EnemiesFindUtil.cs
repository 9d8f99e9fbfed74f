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
    /// <summary>A target inside the radius with what it is sorted by.</summary>
    private struct Candidate
    {
        public float distance;
        public int priority;
        public Entity entity;
    }

    private readonly struct ByDistance : IComparer<Candidate>
    {
        public int Compare(Candidate x, Candidate y) => x.distance.CompareTo(y.distance);
    }

    // Lower priority first, and among equals the nearer: the nearest-first list sorted stably by priority.
    private readonly struct ByPriority : IComparer<Candidate>
    {
        public int Compare(Candidate x, Candidate y)
        {
            var c = x.priority.CompareTo(y.priority);
            return c != 0 ? c : x.distance.CompareTo(y.distance);
        }
    }

    private sealed class RunState
    {
        public EcsFilter? Filter;
        public EcsPool<AttackTargetComponent>? Pool;
        public EcsWorld? World;
        public Candidate[] Found = new Candidate[256];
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
            s.Pool = world.GetPool<AttackTargetComponent>();
        }
        return s.Filter;
    }

    /// <summary>The enemy targets within <paramref name="radius"/> of <paramref name="point"/>, nearest first, into <paramref name="found"/>.</summary>
    public static List<Entity> GetTargetsSortedList(Vector3 point, float radius, List<Entity> found) =>
        Search(point, radius, found, byPriority: false);

    /// <summary>The same targets as <see cref="GetTargetsSortedList"/>, lowest attack priority first (nearer first among equals).</summary>
    public static List<Entity> GetTargetsPrioritySortedList(Vector3 point, float radius, List<Entity> found) =>
        Search(point, radius, found, byPriority: true);

    // The span sort of the runtime boxes its comparer and makes a delegate of it: a heap sort of our own, generic
    // over a struct comparer, allocates nothing (insertion for the short lists most searches give).
    private static void Sort<TComparer>(Span<Candidate> span, TComparer comparer) where TComparer : struct, IComparer<Candidate>
    {
        var n = span.Length;
        if (n <= 16)
        {
            for (var i = 1; i < n; i++)
            {
                var item = span[i];
                var j = i - 1;
                while (j >= 0 && comparer.Compare(span[j], item) > 0)
                {
                    span[j + 1] = span[j];
                    j--;
                }
                span[j + 1] = item;
            }
            return;
        }
        for (var i = n / 2 - 1; i >= 0; i--) SiftDown(span, i, n, comparer);
        for (var end = n - 1; end > 0; end--)
        {
            (span[0], span[end]) = (span[end], span[0]);
            SiftDown(span, 0, end, comparer);
        }
    }

    private static void SiftDown<TComparer>(Span<Candidate> span, int root, int count, TComparer comparer) where TComparer : struct, IComparer<Candidate>
    {
        while (true)
        {
            var child = 2 * root + 1;
            if (child >= count) return;
            if (child + 1 < count && comparer.Compare(span[child], span[child + 1]) < 0) child++;
            if (comparer.Compare(span[root], span[child]) >= 0) return;
            (span[root], span[child]) = (span[child], span[root]);
            root = child;
        }
    }

    // Sorting everything and cutting at the first target beyond the radius (or without a transform, which sorts
    // last) keeps exactly the targets inside it: those are taken first, so only they are sorted.
    private static List<Entity> Search(Vector3 point, float radius, List<Entity> found, bool byPriority)
    {
        found.Clear();
        var filter = Targets();
        var s = State;
        var pool = s.Pool!;
        var limit = radius * radius;
        var n = 0;
        foreach (var e in filter)
        {
            var t = pool.GetById(e.Id).transform;
            if (t is null || !t.GameObject.IsAlive) continue;
            var d = TargetsDistanceComparer.GroundDistanceSquared(point, t.Position);
            if (!(d < limit)) continue;
            if (n == s.Found.Length) Array.Resize(ref s.Found, n * 2);
            s.Found[n++] = new Candidate
            {
                distance = d,
                priority = byPriority ? (TargetEnemy(e) is { } enemy ? enemy.attackPriority : int.MaxValue) : 0,
                entity = e,
            };
        }
        var span = s.Found.AsSpan(0, n);
        if (byPriority) Sort(span, new ByPriority());
        else Sort(span, new ByDistance());
        for (var i = 0; i < n; i++) found.Add(span[i].entity);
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
