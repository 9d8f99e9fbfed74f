/*
 * Steers a shot towards the hero's current position on every Process call, so it follows a moving
 * hero until it hits or falls too far behind. Init sets damage and speed, while the shooter in
 * enemy is assigned from outside and matters only for return damage. A hit hurts the hero first,
 * then possibly the shooter, and destroys the shot.
 */
using System.Numerics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Processing;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Physics;

namespace Dornak.Features.Enemies;

/// <summary>A shot that homes in on the hero, gives up beyond 10 units, and on a hit lets the hero's return damage reach its shooter.</summary>
public class AutoTargetProjectile : Behaviour, IProcessable
{
    /// <summary>
    /// The 10-unit limit squared (10 × 10), which spares a square root.
    /// </summary>
    public const float LeashSquared = 100f;
    public float damage;
    public float speed;
    public Player? player;
    public Enemy? enemy;

    protected override void Start() => player ??= Service<Player>.Get();

    public void Init(float damage, float projectileSpeed)
    {
        this.damage = damage;
        speed = projectileSpeed;
    }

    public void Process(float deltaTime)
    {
        player ??= Service<Player>.Get();
        // Without a living hero the shot neither moves nor expires.
        if (player is null || !player.IsAlive) return;
        var at = Transform.Position;
        var hero = player.Transform.Position;
        if (at.FastDistance(hero) > LeashSquared)
        {
            Destroy(GameObject);
            return;
        }
        // Aims one unit above the hero's position, though the leash is measured to the position
        // itself.
        var to = hero + Vector3.UnitY - at;
        // Closer than 0.00001 units there is no direction to normalize.
        if (to.LengthSquared() < 1e-10f) return;
        var dir = Vector3.Normalize(to);
        Transform.Position = at + dir * speed * deltaTime;
        Transform.Rotation = MathUtil.LookRotation(dir, Vector3.UnitY);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsAlive || other.GameObject.Tag != "Player") return;
        var hero = player ?? Service<Player>.Get();
        if (hero is null) return;
        hero.ApplyDamage(damage, DamageType.Range, null);
        // The shooter may have died while the shot was in flight; then the hero is still hurt but
        // nothing is returned.
        if (enemy is { IsAlive: true } shooter && shooter.entity.IsAlive)
        {
            var ret = hero.GetStatValue(StatType.ReturnDamage);
            if (ret > 0f) shooter.ApplyDamage(ret, DamageType.Normal, null);
        }
        Destroy(GameObject);
    }
}
