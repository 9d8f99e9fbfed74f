using Dornak.Features.Attack.Scripts;
using Dornak.Features.Loot;
using Dornak.Platform;

namespace Dornak.Features.Enemies;

/// <summary>What one enemy is: authored on its spawner, copied into every enemy it makes.</summary>
[ContentType]
public sealed class EnemyStats
{
    public float maxHealth = 100f;
    public float currentHealth = 100f;
    /// <summary>Health regained per second while hurt.</summary>
    public float healthRegen;
    public float damage = 5f;
    /// <summary>Attack effects a melee hit puts on its target.</summary>
    public List<IModifier> modifiers = new();
    public float speed = 3f;
    public float attackRadius = 1.5f;
    /// <summary>At this distance an idle enemy notices the hero.</summary>
    public float aggressionRadius = 5f;
    /// <summary>Within this distance a provoked enemy joins in.</summary>
    public float aggressionAttackRadius = 8f;
    /// <summary>The leash: the farthest an enemy chases from home.</summary>
    public float chasingDistance = 10f;
    /// <summary>The distance the keep-distance state holds.</summary>
    public float fleeDistance = 4f;
    /// <summary>Attacks per second.</summary>
    public float attackSpeed = 1f;
    /// <summary>Never stands idle.</summary>
    public bool isPatrol;
    /// <summary>Rewards credited on death; rebuilt from the spawner's table whenever the hero's gold drop changes.</summary>
    public List<ILootable> loot = new();
    public float expReward;

    /// <summary>
    /// This enemy's own copy. The lists are new lists, so an enemy's loot never becomes another's;
    /// the effect objects in <see cref="modifiers"/> stay the authored ones (each carrier keeps its own state).
    /// </summary>
    public EnemyStats Copy()
    {
        var c = (EnemyStats)MemberwiseClone();
        c.modifiers = new List<IModifier>(modifiers);
        c.loot = new List<ILootable>(loot);
        return c;
    }
}
