namespace Dornak.Features.Equipment.Scripts;

/// <summary>The pet classes of pet rings; persisted by number.</summary>
public enum PetClassType
{
    Soldier = 0,
    Doctor = 1,
    Trener = 2,
    Scout = 3,
}
