using Dornak.Features.Attack.Scripts;
using Dornak.Features.Hud;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Animation;
using Dornak.Platform.Ecs;

namespace Dornak.Features.Attack.Providers;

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
