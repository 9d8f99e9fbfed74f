/*
 * Moves a shot in a straight line and settles what it hurts. Init supplies mode, speed, damage and
 * direction; Process then advances it and runs down its life time, while OnTriggerEnter applies
 * damage by mode. Either the timer or the first valid hit destroys it.
 */
using System.Numerics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Processing;
using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.Physics;

namespace Dornak.Features.Enemies;

/// <summary>A straight shot that flies for its life time and hurts the first thing of the other side it touches.</summary>
public class Arrow : Behaviour, IProcessable
{
    [Authored] public float lifeTime = 3f;
    public float damage;
    public float speed;
    public Player? player;
    public Vector3 direction;
    public ArrowMode arrowMode;

    public void Init(ArrowMode arrowMode, float speed, float damage, Vector3 direction)
    {
        this.arrowMode = arrowMode;
        this.speed = speed;
        this.damage = damage;
        this.direction = direction;
        player = Service<Player>.Get();
    }

    public void Process(float deltaTime)
    {
        // Normalizing makes the direction's length irrelevant: speed 10 over 0.02 s moves 0.2
        // units. A near-zero direction has no usable normal, so the arrow stays put while its life
        // time still runs.
        if (direction.Length() > 1e-5f) Transform.Position += Vector3.Normalize(direction) * speed * deltaTime;
        lifeTime -= deltaTime;
        if (lifeTime <= 0f) Destroy(GameObject);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // One arrow can touch several colliders; once destroyed it must not hurt again.
        if (!IsAlive) return;
        var isHero = other.GameObject.Tag == "Player";
        if (arrowMode == ArrowMode.Enemy)
        {
            if (!isHero) return;
            (player ?? Service<Player>.Get())?.ApplyDamage(damage, DamageType.Normal, null);
            Destroy(GameObject);
            return;
        }
        if (isHero) return;
        // The collider may sit on a child of the object that takes damage, so the parents are
        // searched too. Where neither has one, the arrow flies on.
        var target = other.GetComponent<IDamagable>() ?? other.GetComponentInParent<IDamagable>();
        if (target is null) return;
        target.ApplyDamage(damage, DamageType.Normal, null);
        Destroy(GameObject);
    }
}
