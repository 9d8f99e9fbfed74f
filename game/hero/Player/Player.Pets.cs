using Dornak.Features.Pets;
using Dornak.Platform;

namespace Dornak.Features.Hero;

public partial class Player
{
    /// <summary>The pets following the hero, one per equipped pet ring; the pet spawn system keeps it.</summary>
    public readonly List<Pet> activePets = new();
    /// <summary>The parent object of all pets.</summary>
    public Transform? petContainer;

    /// <summary>Every live pet runs at the hero's agent speed times its own factor.</summary>
    private void UpdatePetSpeeds()
    {
        var speed = navMeshAgent?.Speed ?? 0f;
        foreach (var pet in activePets)
            if (pet is not null && pet.IsAlive) pet.stats.speed = speed * pet.stats.speedFactor;
    }
}
