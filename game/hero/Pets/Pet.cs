using Dornak.Platform;
using Dornak.Platform.Ecs;

namespace Dornak.Features.Pets;

/// <summary>A pet beside the hero. So far only its entity, which <c>PetProvider</c> fills when the entity is set up.</summary>
public class Pet : Behaviour
{
    public Entity entity;
}
