/*
 * Adds a boss-tracking tower and a gun to the car's ride. Each step runs CarStep first and goes on
 * only while the tank is in use, since that call may have just begun or ended the ride. It then
 * either looks for a living boss or aims at the known one and checks the fire key. Fire sends a
 * shell on a timed tween, and Hit deals the damage when the tween completes, so no collision is
 * involved.
 */
using System.Numerics;
using Dornak.Features.Enemies;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Locations;
using Dornak.Platform;
using Dornak.Platform.Particles;
using Dornak.Platform.Tweens;

namespace Dornak.Features.WarMachines;

/// <summary>
/// The tank of the squad scenes: a car whose tower turns to the map's boss and whose one shell, fired with the space
/// key, destroys it. A keyboard-only prototype.
/// </summary>
public class SquadTank : Car
{
    [Authored] public Transform? tower;
    [Authored] public ParticleSystem? muzzleEffect;
    [Authored] public GameObject? bulletEffect;
    [Authored] public GameObject? killEffect;
    [Authored] public float bossDetectionRange = 25f;
    [Authored] public float bulletTimeToTarget = 0.6f;
    [Authored] public float towerRotationSpeed = 3f;

    public Enemy? boss;

    /// <summary>Frames between two looks for the boss while none is known: the scene search builds a list.</summary>
    public const int BossSearchFrames = 30;
    /// <summary>
    /// Counts down only while no boss is known. It starts at zero, so the first step in use
    /// searches at once; after that 29 steps return early and the 30th searches again.
    /// </summary>
    private int _searchIn;

    public override void Process(float deltaTime)
    {
        CarStep(deltaTime);
        if (!IsUsing) return;
        if (boss is not { IsAlive: true })
        {
            boss = null;
            if (--_searchIn > 0) return;
            _searchIn = BossSearchFrames;
            // The loop does not stop at a match, so with several bosses the last one listed is
            // kept. Aiming starts on the next step.
            foreach (var e in GameObject.FindObjectsOfType<Enemy>())
                if (e.spawner is { isBoss: true }) boss = e;
            return;
        }
        var b = boss;
        if (tower is not null)
        {
            var near = Vector3.Distance(b.Transform.Position, Transform.Position) <= bossDetectionRange;
            // Height is left out so the tower turns level. Out of range it swings back to the
            // active model's heading, at twice the rate.
            var want = near ? new Vector3(b.Transform.Position.X - tower.Position.X, 0f, b.Transform.Position.Z - tower.Position.Z)
                : activeModel?.Transform.Forward ?? tower.Forward;
            // A share of the remaining turn, not an angle: at speed 3 and a frame of 0.02 seconds
            // it is 0.06 near the boss and 0.12 otherwise. The clamp keeps a long frame from
            // overshooting.
            var t = MathUtil.Clamp01((near ? 1f : 2f) * towerRotationSpeed * Time.DeltaTime);
            if (want.LengthSquared() > 1e-8f)
            {
                var f = Vector3.Lerp(tower.Forward, Vector3.Normalize(want), t);
                if (f.LengthSquared() > 1e-8f) tower.Forward = f;
            }
        }
        // Needs a known boss but not one within bossDetectionRange, nor a tower that has finished
        // turning.
        if (Input.GetKeyDown(Key.Space)) Fire(b);
    }

    public void Fire(Enemy target)
    {
        muzzleEffect?.Play(withChildren: false);
        // Without a shell to fly, the hit lands immediately.
        if (bulletEffect is null) { Hit(target); return; }
        var from = muzzleEffect?.Transform.Position ?? tower?.Position ?? Transform.Position;
        var shell = InstancingUtil.Instantiate(bulletEffect, from);
        shell.SetActive(true);
        shell.GetComponent<ParticleSystem>()?.Play();
        // The end point is read once at launch, yet Hit is given the target itself, so a boss that
        // moves meanwhile is still struck.
        shell.Transform.DOJump(target.Transform.Position, 1f, 0, bulletTimeToTarget).OnComplete(() =>
        {
            Hit(target);
            if (shell.IsAlive) EngineObject.Destroy(shell);
        });
    }

    private void Hit(Enemy target)
    {
        // The target may have died while the shell was in the air, for example from an earlier
        // shell.
        if (!target.IsAlive) return;
        if (killEffect is not null)
        {
            var fx = InstancingUtil.Instantiate(killEffect, target.Transform.Position);
            fx.SetActive(true);
            fx.GetComponent<ParticleSystem>()?.Play();
        }
        target.ApplyDamage(target.MaxHealth, DamageType.Normal, null);
    }
}
