/*
 * Init arms a bullet, and Process then moves it each frame until it reaches its target, loses it
 * or is too far from it. Contact reports the hit and either picks a new target, keeping the bullet
 * in flight, or ends the flight through Return. Distances here are squared, so they are compared
 * with squared steps and limits.
 */
using System.Numerics;
using Dornak.Features.Locations;
using Dornak.Features.Pools;
using Dornak.Features.Processing;
using Dornak.Features.Utils;
using Dornak.Features.WarMachines;
using Dornak.Platform;
using Dornak.Platform.Ecs;

namespace Dornak.Features.Attack.Scripts;

/// <summary>
/// A pooled projectile: it turns harder toward its target the farther it has flown, strikes within one
/// step of it (on the ground plane), calls back, and may rebound to another enemy near the impact.
/// </summary>
public class Bullet : APoolable, IProcessable
{
    /// <summary>
    /// Squared, so the bullet is given up when its target is more than about 22.4 units away.
    /// </summary>
    public const float DropDistanceSquared = 500f;
    public const float ReboundRadius = 5f;

    [Authored] public Template? impactPrefab;
    public Pool<Bullet>? pool;
    public Transform? target;
    public float damage;
    public float speed;
    /// <summary>
    /// Sum of the squared step lengths since launch or the last rebound, not a length in units; it
    /// only weighs the steering.
    /// </summary>
    public float coveredDistance;
    /// <summary>
    /// Init and a rebound store units per second here, Process the displacement of one frame. Only
    /// its direction is read back; the pace comes from speed.
    /// </summary>
    public Vector3 velocity;
    public int reboundCount;
    public float reboundDamageMultiplier;
    public Action<GameObject, float>? attackCallback;
    private bool _flying;
    private Vector3 _facing;
    private readonly List<Entity> _near = new();

    public void Init(Pool<Bullet> pool, Transform target, float damage, Vector3 velocity, Action<GameObject, float>? attackCallback, int reboundCount, float reboundDamageMultiplier)
    {
        this.pool = pool;
        this.target = target;
        this.damage = damage;
        this.velocity = velocity;
        this.attackCallback = attackCallback;
        this.reboundCount = reboundCount;
        this.reboundDamageMultiplier = reboundDamageMultiplier;
        coveredDistance = 0f;
        speed = velocity.Length();
        _facing = speed > 0f ? velocity / speed : Vector3.Zero;
        _flying = true;
    }

    // Each bullet flies by itself, every frame.
    protected override void Update() => Process(Time.DeltaTime);

    public void Process(float deltaTime)
    {
        if (!_flying) return;
        // A target that was destroyed or hidden ends the flight without a hit or an impact effect.
        if (target is null || !target.GameObject.IsAlive || !target.GameObject.ActiveInHierarchy)
        {
            Return();
            return;
        }
        var t = Transform;
        var at = t.Position;
        var to = target.Position;
        var d = at.FastDistance(to);
        if (d > DropDistanceSquared)
        {
            target = null;
            Return();
            return;
        }
        var step = speed * deltaTime;
        // Tested before moving, so a fast bullet cannot jump past its target. It also leaves d
        // above zero for the division below.
        if (d <= step * step)
        {
            Contact();
            return;
        }
        var flat = new Vector3(to.X - at.X, 0f, to.Z - at.Z);
        var toTarget = flat.LengthSquared() > 1e-12f ? Vector3.Normalize(flat) : Vector3.Zero;
        var cur = velocity.LengthSquared() > 1e-12f ? Vector3.Normalize(velocity) : toTarget;
        // The weight is the share of the old heading that is kept. With d = 9 and coveredDistance
        // 0 it is 1, straight on; at coveredDistance 9 it is 0.5, halfway round to the target.
        var newDir = Slerp(toTarget, cur, d / (d + coveredDistance));
        velocity = newDir * step;
        t.Position = at + velocity;
        // Turned only when the heading changed: most of a flight is straight.
        if (velocity.LengthSquared() > 1e-12f && Vector3.Dot(newDir, _facing) < 0.99999f)
        {
            t.Rotation = MathUtil.LookRotation(velocity, Vector3.UnitY);
            _facing = newDir;
        }
        coveredDistance += step * step;
    }

    /// <summary>The strike: the callback, the impact, then a rebound to another enemy near by, or back to the pool.</summary>
    public void Contact()
    {
        var struck = target;
        // Runs before the rebound scales damage, so this target takes the unreduced amount.
        if (struck is not null && struck.GameObject.IsAlive) attackCallback?.Invoke(struck.GameObject, damage);
        if (impactPrefab is not null)
        {
            var back = velocity.LengthSquared() > 1e-12f ? -Vector3.Normalize(velocity) : -Transform.Forward;
            InstancingUtil.Instantiate(impactPrefab, Transform.Position, MathUtil.LookRotation(back, Vector3.UnitY));
        }
        if (reboundCount > 0)
        {
            var near = EnemiesFindUtil.GetTargetsSortedList(Transform.Position, ReboundRadius, _near);
            // Index 0 of the sorted list is never drawn, hence the need for two entries.
            if (near.Count >= 2 && EnemiesFindUtil.TargetTransform(near[Engine.Current.Random.Range(1, near.Count)]) is { } next)
            {
                target = next;
                coveredDistance = 0f;
                var dir = next.Position - Transform.Position;
                velocity = (dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : Vector3.Zero) * speed;
                reboundCount--;
                // Multiplies on every rebound: 10 at 0.5 strikes for 5, then 2.5.
                damage *= reboundDamageMultiplier;
                return;
            }
        }
        target = null;
        Return();
    }

    private void Return()
    {
        _flying = false;
        attackCallback = null;
        if (pool is not null) pool.Reclaim(this);
        else EngineObject.Destroy(GameObject);
    }

    public bool IsFlying => _flying;

    /// <summary>The spherical blend of two unit directions.</summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        var dot = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        // Nearly parallel directions leave rel too short to normalize reliably, so a straight
        // blend is used.
        if (dot > 0.9995f) return Vector3.Normalize(Vector3.Lerp(a, b, t));
        var theta = MathF.Acos(dot) * t;
        var rel = b - a * dot;
        // Opposite directions have no single turning plane, so any perpendicular serves.
        if (rel.LengthSquared() < 1e-12f) rel = a.GetPerpendicular();
        rel = Vector3.Normalize(rel);
        // Halfway from X to Z, theta is 45 degrees and the result is about (0.71, 0, 0.71).
        return a * MathF.Cos(theta) + rel * MathF.Sin(theta);
    }
}
