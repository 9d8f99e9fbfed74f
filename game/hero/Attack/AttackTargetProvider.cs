using Dornak.Features.Attack.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Hud;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Animation;
using Dornak.Platform.Ecs;

namespace Dornak.Features.Attack.Providers;

/// <summary>Makes its object something the hero can lock on and hit: the record of its place, its damage intake and its effects carrier.</summary>
public sealed class AttackTargetProvider : Provider<AttackTargetComponent>
{
    protected override void OnEntitySetUp(Entity entity)
    {
        ref var c = ref entity.Get<AttackTargetComponent>();
        c.transform ??= Transform;
        c.sceneObject ??= GameObject;
        c.isActive = true;
        c.target ??= GetComponent<IDamagable>();
        c.buffable ??= GetComponent<IBuffable>();
        c.position = Transform.Position;
        var hero = Service<Player>.Get();
        c.distanceToPlayer = hero is { IsAlive: true } ? hero.Transform.Position.FastDistance(c.position) : float.MaxValue;
    }
}

/// <summary>A training post of the village: it takes every hit, shows the damage and flinches, and never breaks.</summary>
public sealed class TrainingDummy : Behaviour, IDamagable
{
    public static readonly Color NumberColor = new(1f, 0.9f, 0.35f, 1f);

    [Authored] public Animator? animator;
    /// <summary>Font size of the damage numbers.</summary>
    [Authored] public float numberSize = 36f;
    public float totalDamage;
    public int hits;

    public void ApplyDamage(float damage, Equipment.Scripts.DamageType damageType, IDamagable? source)
    {
        if (!(damage > 0f)) return;
        totalDamage += damage;
        hits++;
        (animator ??= GetComponent<Animator>())?.SetTrigger("Hit");
        EcsWorld.Default.Post(new SpawnFloatingNumberComponent
        {
            text = damage.Format(), position = Transform.Position + new System.Numerics.Vector3(0f, 1.6f, 0f),
            color = NumberColor, size = numberSize, timeAlive = 0.9f,
        });
    }
}
