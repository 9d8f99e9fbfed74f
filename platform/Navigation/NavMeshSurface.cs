using System.Numerics;

namespace Dornak.Platform.Navigation;

/// <summary>
/// One walkable region: a polygon (<see cref="points"/>, x and z in the surface's space) or, when
/// <see cref="radius"/> is above 0, a circle around <see cref="center"/>; <see cref="holes"/> are
/// regions cut out of it (same form).
/// </summary>
public sealed class NavArea
{
    public List<Vector3> points = new();
    public Vector3 center;
    public float radius;
    public List<NavArea> holes = new();

    internal bool Contains(Vector2 p)
    {
        if (radius > 0) return Vector2.DistanceSquared(p, new Vector2(center.X, center.Z)) <= radius * radius;
        var inside = false;
        for (int i = 0, j = points.Count - 1; i < points.Count; j = i++)
        {
            var a = new Vector2(points[i].X, points[i].Z);
            var b = new Vector2(points[j].X, points[j].Z);
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    /// <summary>Distance from the point to the region's boundary.</summary>
    internal float EdgeDistance(Vector2 p)
    {
        if (radius > 0) return MathF.Abs(Vector2.Distance(p, new Vector2(center.X, center.Z)) - radius);
        var best = float.MaxValue;
        for (int i = 0, j = points.Count - 1; i < points.Count; j = i++)
        {
            var a = new Vector2(points[j].X, points[j].Z);
            var b = new Vector2(points[i].X, points[i].Z);
            var ab = b - a;
            var t = ab.LengthSquared() < 1e-12f ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
        }
        return best;
    }

    internal void Bounds(ref Vector2 min, ref Vector2 max)
    {
        if (radius > 0)
        {
            min = Vector2.Min(min, new Vector2(center.X - radius, center.Z - radius));
            max = Vector2.Max(max, new Vector2(center.X + radius, center.Z + radius));
            return;
        }
        foreach (var p in points)
        {
            min = Vector2.Min(min, new Vector2(p.X, p.Z));
            max = Vector2.Max(max, new Vector2(p.X, p.Z));
        }
    }
}

/// <summary>
/// The walkable area of a scene, authored as regions with holes and baked into the navigation mesh
/// when it is enabled (at scene load). The surface's position places the regions (its height is the
/// ground's height); rotation and scale are not applied. Walkable cells keep
/// <see cref="agentRadius"/> away from every edge, so agents of that radius never overlap one.
/// </summary>
public sealed class NavMeshSurface : Behaviour
{
    [Authored] public List<NavArea> areas = new();
    [Authored] public float cellSize = 0.5f;
    [Authored] public float agentRadius = 0.4f;

    protected internal override void OnEnable() => NavMeshWorld.Of(Engine.Current).AddSurface(this);
    protected internal override void OnDisable() => NavMeshWorld.Of(Engine.Current).RemoveSurface(this);

    /// <summary>Rebakes after the areas were changed at run time.</summary>
    public void Rebake() => NavMeshWorld.Of(Engine.Current).Rebake();
}

public enum NavMeshObstacleShape { Box = 0, Capsule = 1 }

/// <summary>
/// Carves its footprint (grown by the mesh's agent radius) out of the walkable area while enabled;
/// switching it off opens the way again. Moving it carves it anew. A capsule is a standing cylinder.
/// </summary>
public sealed class NavMeshObstacle : Behaviour
{
    [Authored] public NavMeshObstacleShape shape = NavMeshObstacleShape.Box;
    [Authored] public Vector3 center;
    /// <summary>Box size (x and z are used).</summary>
    [Authored] public Vector3 size = Vector3.One;
    /// <summary>Cylinder radius.</summary>
    [Authored] public float radius = 0.5f;
    [Authored] public bool carving = true;

    internal int[]? CarvedCells;
    internal int CarvedCount;
    internal int CarvedVersion = -1;
    internal (Vector4, Vector4) CarvedSignature;

    public bool Carving
    {
        get => carving;
        set { carving = value; }
    }

    protected internal override void OnEnable() => NavMeshWorld.Of(Engine.Current).AddObstacle(this);
    protected internal override void OnDisable() => NavMeshWorld.Of(Engine.Current).RemoveObstacle(this);

    internal (Vector4, Vector4) Signature() => (new Vector4(center, radius), new Vector4(size, carving ? 1 : 0));
}
