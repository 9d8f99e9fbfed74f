namespace Dornak.Features.Pets.Systems;

/// <summary>Marks a pet's entity.</summary>
public struct PetComponent
{
    public Pet pet;
}
