using System.Numerics;
using Dornak.Features.Locations;
using Dornak.Features.Pools;
using Dornak.Features.Processing;
using Dornak.Platform.Particles;
using Dornak.Features.Sound;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Ecs;

namespace Dornak.Features.Attack.Scripts;

/// <summary>
/// A gun: fires pooled homing bullets from its muzzles in turn. A shot is refused (no bullet, the muzzle
/// index still advanced) when the muzzle in turn faces more than 35 degrees away from the target.
/// </summary>
public class Weapon : Behaviour
{
    public const float MaxAngle = 35f;
    public const float Spread = 5f;

    [ContentType]
    public sealed class BulletLocator
    {
        public Transform? spawnLocator;
        public ParticleSystem? muzzleFlare;
        public ParticleSystem? shells;
    }

    [Authored] public Bullet? bulletPrefab;
    [Authored] public List<BulletLocator> bulletLocators = new();
    [Authored] public SoundsConstants sound = SoundsConstants.Shooting_Pistol;
    [Authored] public bool playSound = true;
    [Authored] public float bulletSpeed = 30f;
    /// <summary>
    /// Aim along the facing of the figure that holds the gun rather than the muzzle's own: a hand-held gun
    /// swings with the arm's procedural pose, which would turn its muzzle away from the target mid-strike.
    /// </summary>
    [Authored] public bool aimAlongHolder;
    public Pool<Bullet>? bulletsPool;
    public int currentLocator;

    protected override void Awake()
    {
        if (bulletPrefab is not null) bulletsPool = new Pool<Bullet>(bulletPrefab);
    }

    // A gun taken off goes with its model: its idle bullets go too, and those in flight end where they strike.
    protected override void OnDestroy()
    {
        if (bulletsPool is null) return;
        foreach (var b in bulletsPool.cachedObjects)
            if (b is { IsAlive: true }) EngineObject.Destroy(b.GameObject);
        bulletsPool.cachedObjects.Clear();
        foreach (var b in bulletsPool.activeObjects)
            if (b is { IsAlive: true }) b.pool = null;
        bulletsPool.activeObjects.Clear();
    }

    /// <summary>Fires one bullet at <paramref name="target"/>; false when the muzzle in turn does not face it closely enough.</summary>
    public bool Attack(Transform target, float damage, Action<GameObject, float>? attackCallback, int reboundCount, float reboundDamageMult, bool ignoreAngle)
    {
        // A gun without muzzles has nowhere to fire from.
        if (bulletLocators.Count == 0 || target is null) return false;
        currentLocator = (int)MathF.Floor((currentLocator + 1) % (float)bulletLocators.Count);
        var locator = bulletLocators[currentLocator];
        var muzzle = locator.spawnLocator ?? Transform;
        var forward = aimAlongHolder ? HolderForward() : muzzle.Forward;
        var aim = target.Position with { Y = muzzle.Position.Y };
        var origin = muzzle.Position - forward;
        var dir = aim - origin;
        if (!ignoreAngle && AngleBetween(dir, forward) > MaxAngle) return false;
        locator.muzzleFlare?.Play();
        locator.shells?.Play();
        if (playSound) SoundManager.Play(sound, Transform.Position);
        var velocity = RandomizeDirection(Vector3.Normalize(dir) * bulletSpeed, Spread);
        if (bulletsPool is null) return true;
        var bullet = bulletsPool.Get(muzzle.Position, MathUtil.LookRotation(velocity, Vector3.UnitY), InstancingUtil.root);
        bullet.Init(bulletsPool, target, damage, velocity, attackCallback, reboundCount, reboundDamageMult);
        return true;
    }

    private Vector3 HolderForward()
    {
        var t = Transform;
        while (t.Parent is { } up) t = up;
        var f = t.Forward;
        f.Y = 0f;
        return f.LengthSquared() > 1e-12f ? Vector3.Normalize(f) : Vector3.UnitZ;
    }

    /// <summary>Degrees between two vectors; 0 when either has no length.</summary>
    public static float AngleBetween(Vector3 a, Vector3 b)
    {
        var lengths = a.LengthSquared() * b.LengthSquared();
        if (lengths < 1e-15f) return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / MathF.Sqrt(lengths), -1f, 1f)) * (180f / MathF.PI);
    }

    /// <summary><paramref name="direction"/> turned by a random angle of up to <paramref name="maxAngle"/> degrees (at most 50), keeping its length.</summary>
    public static Vector3 RandomizeDirection(Vector3 direction, float maxAngle)
    {
        var limit = maxAngle < 0f ? 0f : MathF.Min(maxAngle, 50f);
        var a = Engine.Current.Random.Range(0f, limit) * (MathF.PI / 180f);
        var p = direction.GetPerpendicular();
        var length = direction.Length();
        var v = direction + length * MathF.Tan(a) * p;
        var vl = v.Length();
        if (vl > length && vl > 0f) v *= length / vl;
        return v;
    }
}

/// <summary>
/// A pooled projectile: it turns harder toward its target the farther it has flown, strikes within one
/// step of it (on the ground plane), calls back, and may rebound to another enemy near the impact.
/// </summary>
public class Bullet : APoolable, IProcessable
{
    public const float DropDistanceSquared = 500f;
    public const float ReboundRadius = 5f;

    [Authored] public Template? impactPrefab;
    public Pool<Bullet>? pool;
    public Transform? target;
    public float damage;
    public float speed;
    public float coveredDistance;
    public Vector3 velocity;
    public int reboundCount;
    public float reboundDamageMultiplier;
    public Action<GameObject, float>? attackCallback;
    private bool _flying;
    private Vector3 _facing;
    private readonly List<Transform> _near = new();
    private readonly List<float> _nearDistances = new();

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
        if (d <= step * step)
        {
            Contact();
            return;
        }
        var flat = new Vector3(to.X - at.X, 0f, to.Z - at.Z);
        var toTarget = flat.LengthSquared() > 1e-12f ? Vector3.Normalize(flat) : Vector3.Zero;
        var cur = velocity.LengthSquared() > 1e-12f ? Vector3.Normalize(velocity) : toTarget;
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
        if (struck is not null && struck.GameObject.IsAlive) attackCallback?.Invoke(struck.GameObject, damage);
        if (impactPrefab is not null)
        {
            var back = velocity.LengthSquared() > 1e-12f ? -Vector3.Normalize(velocity) : -Transform.Forward;
            InstancingUtil.Instantiate(impactPrefab, Transform.Position, MathUtil.LookRotation(back, Vector3.UnitY));
        }
        if (reboundCount > 0)
        {
            var near = EnemiesFindUtil.GetTargetsSortedList(Transform.Position, ReboundRadius, _near, _nearDistances);
            if (near.Count >= 2)
            {
                var next = near[Engine.Current.Random.Range(1, near.Count)];
                target = next;
                coveredDistance = 0f;
                var dir = next.Position - Transform.Position;
                velocity = (dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : Vector3.Zero) * speed;
                reboundCount--;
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
        if (dot > 0.9995f) return Vector3.Normalize(Vector3.Lerp(a, b, t));
        var theta = MathF.Acos(dot) * t;
        var rel = b - a * dot;
        if (rel.LengthSquared() < 1e-12f) rel = a.GetPerpendicular();
        rel = Vector3.Normalize(rel);
        return a * MathF.Cos(theta) + rel * MathF.Sin(theta);
    }
}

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
