namespace Dornak.Features.Attack.Scripts;

/// <summary>Marks an enemy's entity.</summary>
public struct EnemyComponent
{
    public Enemies.Enemy enemy;
}
