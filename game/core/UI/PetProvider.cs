using Dornak.Features.Attack.Scripts;
using Dornak.Features.Pets;
using Dornak.Platform;
using Dornak.Platform.Ecs;

namespace Dornak.Features.UI;

/// <summary>Gives the pet on its object the object's entity, and marks it so enemies never target pets.</summary>
public sealed class PetProvider : EntityLinkProvider
{
    [Authored] public Pet? pet;

    protected override void OnEntitySetUp(Entity entity)
    {
        pet ??= GetComponent<Pet>();
        if (pet is not null)
        {
            pet.entity = entity;
            entity.Replace(new Dornak.Features.Pets.Systems.PetComponent { pet = pet });
        }
        entity.Replace(new DisabledTargetMarker());
    }
}
