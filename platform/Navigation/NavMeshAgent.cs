using System.Numerics;

namespace Dornak.Platform.Navigation;

/// <summary>
/// Moves its object over the navigation mesh: to a destination along a planned path, or by a
/// velocity set from outside (steering, knock-back) that eases back to the path's wish at
/// <see cref="acceleration"/>. It owns its transform's position while enabled and keeps apart
/// from other agents by their radii.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    [Authored] public float speed = 3.5f;
    [Authored] public float acceleration = 8f;
    /// <summary>Degrees per second the object turns toward its motion.</summary>
    [Authored] public float angularSpeed = 120f;
    [Authored] public float stoppingDistance;
    [Authored] public float radius = 0.5f;
    [Authored] public float height = 2f;
    /// <summary>Slow down before the destination instead of overshooting it.</summary>
    [Authored] public bool autoBraking = true;
    [Authored] public bool updateRotation = true;

    internal NavMeshWorld? World;
    /// <summary>The object's transform while the agent is in a world: the step reads and writes it for every agent
    /// every frame, and this spares it the way through the object each time.</summary>
    internal Transform? Placed;
    internal int Index = -1;
    internal readonly NavMeshPath Path = new();
    internal int Corner;
    internal bool Pending;
    internal bool Queued;
    internal bool HasDestination;
    internal Vector3 Target;
    internal int PathMeshVersion;
    internal Vector3 Pos;
    internal Vector3 Vel;
    internal bool OnMesh;
    internal int WrittenVersion = -1;
    internal bool Stopped;
    /// <summary>A velocity set from outside is kept for the step it was set in, then eases toward the path's wish.</summary>
    internal bool VelocitySet;

    public float Speed { get => speed; set => speed = MathF.Max(0, value); }
    public float Acceleration { get => acceleration; set => acceleration = MathF.Max(0, value); }
    public float AngularSpeed { get => angularSpeed; set => angularSpeed = value; }
    public float StoppingDistance { get => stoppingDistance; set => stoppingDistance = MathF.Max(0, value); }
    public float Radius { get => radius; set => radius = MathF.Max(0, value); }

    /// <summary>Where the agent is going (its own position when it has no destination).</summary>
    public Vector3 Destination
    {
        get => HasDestination ? Target : Pos;
        set => SetDestination(value);
    }

    /// <summary>Asks for a path to <paramref name="target"/>; planned within the frame's navigation step. False when the agent is off the mesh.</summary>
    public bool SetDestination(Vector3 target)
    {
        World?.EnsureBaked();
        if (World is null || !OnMesh || !NavGrid.Finite(target)) return false;
        Target = target;
        HasDestination = true;
        World.RequestPath(this);
        return true;
    }

    public bool PathPending => Pending;
    public bool HasPath => !Pending && Path.CornerCount > 0 && HasDestination;
    public NavMeshPathStatus PathStatus => Path.Status;
    public NavMeshPath CurrentPath => Path;

    /// <summary>The corners still ahead, the agent's position first.</summary>
    public int GetCorners(Span<Vector3> results)
    {
        if (!HasPath) return 0;
        if (results.Length == 0) return 0;
        results[0] = Pos;
        var n = 1;
        for (var i = Corner; i < Path.CornerCount && n < results.Length; i++) results[n++] = Path.Buffer[i];
        return n;
    }

    /// <summary>Distance left along the path; 0 without a path; infinity while the path is being planned.</summary>
    public float RemainingDistance
    {
        get
        {
            if (Pending) return float.PositiveInfinity;
            if (!HasPath) return 0;
            var sum = 0f;
            var from = Pos;
            for (var i = Corner; i < Path.CornerCount; i++)
            {
                sum += Flat(Path.Buffer[i] - from);
                from = Path.Buffer[i];
            }
            return sum;
        }
    }

    internal static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    /// <summary>Halts movement along the path (the path is kept).</summary>
    public bool IsStopped { get => Stopped; set => Stopped = value; }

    public void ResetPath()
    {
        HasDestination = false;
        Pending = false;
        Path.Clear();
        Corner = 0;
    }

    public Vector3 Velocity
    {
        get => Vel;
        set
        {
            Vel = new Vector3(value.X, 0, value.Z);
            VelocitySet = true;
        }
    }

    /// <summary>Where the agent is on the mesh (its transform follows it every navigation step).</summary>
    public Vector3 NextPosition => Pos;

    public bool IsOnNavMesh => IsActiveAndEnabled && World?.Grid is not null && OnMesh;

    /// <summary>Puts the agent at the mesh point nearest to <paramref name="position"/> (within 1 unit), dropping its path.</summary>
    public bool Warp(Vector3 position)
    {
        var grid = World?.Grid;
        if (grid is null || !grid.Sample(position, 1f, out var hit))
        {
            Transform.Position = position;
            if (World is not null) WrittenVersion = Transform.Version;
            Pos = position;
            OnMesh = false;
            return false;
        }
        ResetPath();
        Vel = Vector3.Zero;
        Pos = hit.Position;
        OnMesh = true;
        Transform.Position = Pos;
        WrittenVersion = Transform.Version;
        return true;
    }

    protected internal override void OnEnable() => NavMeshWorld.Of(Engine.Current).AddAgent(this);

    protected internal override void OnDisable()
    {
        World?.RemoveAgent(this);
        ResetPath();
        Vel = Vector3.Zero;
    }
}
