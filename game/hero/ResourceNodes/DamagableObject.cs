/*
 * Counts hits against an in-memory health value and retires the object when that runs out. Awake
 * records the position and fills the health, then Start finds the entity and gives its target
 * record that position. ApplyDamage shows each hit, lowers the health and, on the breaking hit,
 * disables targeting and hides the object.
 */
using System.Numerics;
using Dornak.Features.Attack.Providers;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hud;
using Dornak.Features.Locations;
using Dornak.Features.Sound;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Ecs;

namespace Dornak.Features.Resources.Source;

/// <summary>Something the hero breaks for good: it takes hits until its health is gone, then hides and never comes back.</summary>
public class DamagableObject : Behaviour, IDamagable
{
    /// <summary>Hidden when the object breaks.</summary>
    [Authored] public GameObject? objectRoot;
    [Authored] public AttackTargetProvider? provider;
    [Authored] public SoundsConstants gatherSound = SoundsConstants.Gathering_Ore;
    [Authored] public float health = 10f;
    [Authored] public HPBarAPI? hpBar;
    [Authored] public Template? onAttackParticles;

    public Entity entity;
    public Vector3 position;
    public float currentHealth;

    public bool IsBroken => currentHealth <= 0f;

    protected override void Awake()
    {
        position = Transform.Position;
        // Without this, health would be 0 until Start and IsBroken would reject hits.
        currentHealth = health;
    }

    protected override void Start()
    {
        provider ??= GetComponent<AttackTargetProvider>();
        entity = provider is not null ? provider.Entity : GameObject.GetEntity();
        // This copy lets a splash find its centre after the transform is gone.
        if (entity.IsAlive && entity.Has<AttackTargetComponent>()) entity.Get<AttackTargetComponent>().position = position;
        currentHealth = health;
    }

    public void ApplyDamage(float damage, DamageType damageType, IDamagable? source)
    {
        // Keeps the breaking steps from running twice when several hits land together.
        if (IsBroken) return;
        if (onAttackParticles is not null)
            InstancingUtil.Instantiate(onAttackParticles, Transform.Position + new Vector3(0f, 0.5f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f));
        EcsWorld.Default.Post(new SpawnFloatingNumberComponent
        {
            text = damage.Format(), position = Transform.Position + new Vector3(0f, 1.2f, 0f), color = Resource.DamageColor, size = Resource.NumberSize, timeAlive = 1.2f,
        });
        currentHealth -= damage;
        // Health 10 after a hit of 4 shows 0.6; the check avoids dividing by zero.
        hpBar?.UpdateValue(health > 0f ? currentHealth / health : 0f, false, health);
        SoundManager.Play(gatherSound, Transform.Position);
        Haptics.Play(HapticPreset.MediumImpact);
        // Exactly zero breaks it: two hits of 5 finish a health of 10.
        if (currentHealth > 0f) return;
        // The marker takes the entity out of searches that exclude disabled targets, such as the
        // ranged splash.
        if (entity.IsAlive) entity.Replace(new DisabledTargetMarker());
        (objectRoot ?? GameObject).SetActive(false);
    }
}
