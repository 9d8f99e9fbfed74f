/*
 * Init sets the target and the shot's values, then each Process call either moves it one step or,
 * once it starts a step close enough, lands it: explosion, damage check, then removal of the
 * marker and itself.
 */
using System.Numerics;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Locations;
using Dornak.Features.Processing;
using Dornak.Features.Utils;
using Dornak.Platform;

namespace Dornak.Features.Enemies;

/// <summary>A lobbed area shot: it flies to the marked point and hurts the hero only if the hero stands within its radius when it lands.</summary>
public class Projectile : Behaviour, IProcessable
{
    /// <summary>
    /// Compared with a squared distance, so the shot counts as arrived within about 0.32 units, the
    /// square root of 0.1.
    /// </summary>
    public const float ArrivedSquared = 0.1f;
    [Authored] public Template? explosions;
    public float speed;
    public float radius;
    public Vector3 target;
    public GameObject? area;
    public Player? player;
    public float damage;

    public void Init(Vector3 target, float speed, GameObject? area, Player? player, float radius, float damage)
    {
        this.target = target;
        this.speed = speed;
        this.area = area;
        this.player = player;
        this.radius = radius;
        this.damage = damage;
    }

    public void Process(float deltaTime)
    {
        var at = Transform.Position;
        if (at.FastDistance(target) > ArrivedSquared)
        {
            var to = target - at;
            if (to.LengthSquared() > 1e-10f) Transform.Position = at + Vector3.Normalize(to) * speed * deltaTime;
            return;
        }
        if (explosions is not null) InstancingUtil.Instantiate(explosions, at);
        // Both sides are squared: a radius of 3 hits up to a FastDistance of 9, measured from the
        // hero's position at landing.
        if (player is { IsAlive: true } hero && at.FastDistance(hero.Transform.Position) <= radius * radius)
            hero.ApplyDamage(damage, DamageType.Normal, null);
        // The marker may already be gone by now, hence the IsAlive check.
        if (area is not null && area.IsAlive) Destroy(area);
        Destroy(GameObject);
    }
}
