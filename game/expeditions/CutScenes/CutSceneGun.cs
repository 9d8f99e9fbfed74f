using System.Numerics;
using Dornak.Features.Locations;
using Dornak.Platform;
using Dornak.Platform.Particles;

namespace KorvelGames.Expeditions.CutScenes;

/// <summary>A gun for a cut scene's scripted shots: its muzzle flash and shell, and a bullet sent at the target.</summary>
public sealed class CutSceneGun : Behaviour
{
    [Authored] public Transform? bulletLocator;
    [Authored] public ParticleSystem? muzzleFx;
    [Authored] public ParticleSystem? shellFx;
    [Authored] public Template? bulletPrefab;
    [Authored] public float bulletSpeed = 15f;

    /// <summary>Called from a timeline signal or an animation event of the scene.</summary>
    public CutSceneBullet? Shoot(Transform target)
    {
        muzzleFx?.Play();
        shellFx?.Play();
        if (bulletPrefab is null) return null;
        var at = (bulletLocator ?? Transform).Position;
        var bullet = InstancingUtil.Instantiate(bulletPrefab, at, Quaternion.Identity).GetComponent<CutSceneBullet>();
        if (bullet is null)
        {
            Log.Warning($"CutSceneGun: the bullet template '{bulletPrefab.Name}' has no CutSceneBullet");
            return null;
        }
        bullet.SetTarget(bulletSpeed, target);
        return bullet;
    }
}

/// <summary>
/// A cut scene's bullet: it flies level at its own height to the target and, on arrival, leaves its impact facing back
/// the way it came and stops (its object stays, for the timeline to dispose of).
/// </summary>
public sealed class CutSceneBullet : Behaviour
{
    [Authored] public Template? impactPrefab;
    public float speed;
    public Transform? target;

    public void SetTarget(float bulletSpeed, Transform shotAt)
    {
        speed = bulletSpeed;
        target = shotAt;
    }

    protected override void Update()
    {
        if (target is not { IsAlive: true } aimed) return;
        var from = Transform.Position;
        var aim = new Vector3(aimed.Position.X, from.Y, aimed.Position.Z);
        var step = speed * Time.DeltaTime;
        var remaining = Vector3.Distance(from, aim);
        if (remaining > step)
        {
            Transform.Position = from + (aim - from) / remaining * step;
            return;
        }
        Transform.Position = aim;
        if (impactPrefab is not null)
        {
            var back = from - aim;
            var facing = back.LengthSquared() > 1e-8f ? LookRotation(Vector3.Normalize(back)) : Quaternion.Identity;
            InstancingUtil.Instantiate(impactPrefab, aim, facing);
        }
        Destroy(this);
    }

    private static Quaternion LookRotation(Vector3 forward) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(forward.X, forward.Z));
}
