using System.Numerics;
using Dornak.Features.Locations;
using Dornak.Features.Pools;
using Dornak.Features.Sound;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Particles;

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
