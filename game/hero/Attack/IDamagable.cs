using Dornak.Features.Equipment.Scripts;

namespace Dornak.Features.Attack.Scripts;

/// <summary>Something that takes damage: the hero, enemies, resource nodes, destructible objects, the driven machine.</summary>
public interface IDamagable
{
    /// <summary>Takes the damage; <paramref name="source"/> is the attacker when one is known.</summary>
    void ApplyDamage(float damage, DamageType damageType, IDamagable? source);
}
