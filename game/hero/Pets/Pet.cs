using Dornak.Platform;
using Dornak.Platform.Ecs;

namespace Dornak.Features.Pets;

/// <summary>A pet beside the hero. So far its entity, which <c>PetProvider</c> fills when the entity is set up, and the damage its ring gives it.</summary>
public class Pet : Behaviour
{
    public Entity entity;
    /// <summary>Damage per second of attacking, from the pet's ring.</summary>
    public float damage;
    /// <summary>The pet has been set up from its ring.</summary>
    public bool isInitialized;
}
