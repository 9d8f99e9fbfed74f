namespace Dornak.Features.StateMachine.Scripts;

/// <summary>The state ids shared by enemies, pets and the companion.</summary>
public enum StateType
{
    Attack = 0,
    Idle = 1,
    MoveToPlayer = 2,
    Walk = 3,
    Death = 4,
    MoveToSpawner = 5,
    Bashed = 6,
    MoveToEnemy = 7,
}
