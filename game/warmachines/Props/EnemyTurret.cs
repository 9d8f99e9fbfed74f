/*
 * Fires shells on a timer at random points around a fixed target. Start aims the head once and
 * sets the first delay; Update counts down and calls Fire. Each shell is carried by a tween and
 * removed by its own SelfDestroy on arrival, so the turret keeps no list of them. Destroy ends the
 * firing, while shells already launched fly on.
 */
using System.Numerics;
using Dornak.Features.Locations;
using Dornak.Platform;
using Dornak.Platform.Particles;
using Dornak.Platform.Tweens;

namespace Dornak.Features.WarMachines;

/// <summary>A scripted turret: it fires spread shells at a fixed point until <see cref="Destroy"/>; staging, no damage.</summary>
public class EnemyTurret : Behaviour
{
    [Authored] public Transform? head;
    [Authored] public Transform? target;
    [Authored] public ParticleSystem? shootFX;
    [Authored] public ParticleSystem? smokeFX;
    /// <summary>The shell, carrying <see cref="SelfDestroy"/>.</summary>
    [Authored] public GameObject? bullet;
    [Authored] public float bulletSpread = 1f;
    [Authored] public float bulletFlySpeed = 10f;
    [Authored] public float attackDelayTime = 1f;

    public float attackDelayTimer;
    public bool alive = true;

    protected override void Start()
    {
        attackDelayTimer = attackDelayTime;
        if (head is not null && target is not null)
        {
            var look = target.Position - head.Position;
            if (look.LengthSquared() > 1e-8f) head.Forward = look;
        }
    }

    protected override void Update()
    {
        if (!alive) return;
        attackDelayTimer -= Time.DeltaTime;
        if (attackDelayTimer > 0f) return;
        // Restarts from the full delay, so a long frame yields one shot, not several.
        attackDelayTimer = attackDelayTime;
        Fire();
    }

    private void Fire()
    {
        shootFX?.Play(withChildren: false);
        if (bullet is null || target is null) return;
        var from = shootFX?.Transform ?? head ?? Transform;
        var shell = InstancingUtil.Instantiate(bullet, from.Position, from.Rotation);
        shell.SetActive(true);
        var random = Engine.Current.Random;
        // Each axis is drawn separately, so a spread of 1 can land up to about 1.73 from the
        // target.
        var offset = new Vector3(random.Range(-bulletSpread, bulletSpread), random.Range(-bulletSpread, bulletSpread), random.Range(-bulletSpread, bulletSpread));
        var point = target.Position + offset;
        // Must be the tween's end point, since the shell vanishes only on reaching targetPos.
        if (shell.GetComponent<SelfDestroy>() is { } self) self.targetPos = point;
        var distance = Vector3.Distance(shell.Transform.Position, point);
        // A distance of 20 at speed 10 takes 2 seconds; a speed of zero or less gives 0 instead of
        // a division by zero.
        var seconds = bulletFlySpeed > 0f ? distance / bulletFlySpeed : 0f;
        shell.Transform.DOMove(point, seconds).SetEase(Ease.Linear);
    }

    /// <summary>For scene wiring: the head goes, smoke rises and the turret fires no more.</summary>
    public void Destroy()
    {
        head?.GameObject.SetActive(false);
        smokeFX?.Play();
        alive = false;
    }
}
