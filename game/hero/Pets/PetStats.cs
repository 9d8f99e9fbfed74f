using Dornak.Features.Attack.Scripts;

namespace Dornak.Features.Pets;

/// <summary>How a pet moves and fights; authored on its template, some values worked out when it starts.</summary>
public sealed class PetStats
{
    /// <summary>Attack effects the pet's melee hit puts on its enemy.</summary>
    public List<IModifier> modifiers = new();
    /// <summary>Running speed; the hero's speed times <see cref="speedFactor"/> once the pet starts.</summary>
    public float speed = 3.5f;
    /// <summary>How far the hero may be from the pet while it fights; worked out at start.</summary>
    public float chasingDistance;
    /// <summary>How far an enemy may be from the hero to be engaged; worked out at start.</summary>
    public float agroDistance;
    public float speedFactor = 1.1f;
    public float patrolSpeed = 1.5f;
    /// <summary>Damage per second of attacking, from the pet's ring.</summary>
    public float damage;
    /// <summary>Attacks per second; the attack animation runs at this speed too.</summary>
    public float attackSpeed = 1f;
    public float attackDistance = 1.2f;
    /// <summary>The radius around the hero in which the pet idles.</summary>
    public float chillRadius = 2f;
    /// <summary>Beyond this distance from the hero the pet is put beside the hero at once.</summary>
    public float warpDistance = 15f;
    /// <summary>The pet wanders near the hero instead of standing.</summary>
    public bool isPatrol;

    public PetStats Copy()
    {
        var c = (PetStats)MemberwiseClone();
        c.modifiers = new List<IModifier>(modifiers);
        return c;
    }
}
