using Dornak.Features.Attack.Scripts;
using Dornak.Features.Enemies;
using Dornak.Platform;
using Dornak.Platform.Ecs;

namespace Dornak.Features.UI;

/// <summary>
/// Gives the enemy on its object the object's entity, and makes that entity an enemy the hero can
/// find and hit: its <see cref="EnemyComponent"/> and its <see cref="AttackTargetComponent"/>.
/// </summary>
public sealed class EnemyProvider : EntityLinkProvider
{
    [Authored] public Enemy? enemy;
    [Authored] public TargetType targetType = TargetType.Default;

    protected override void OnEntitySetUp(Entity entity)
    {
        enemy ??= GetComponent<Enemy>();
        if (enemy is null) return;
        enemy.entity = entity;
        entity.Replace(new EnemyComponent { enemy = enemy });
        entity.Replace(new AttackTargetComponent
        {
            targetType = targetType,
            sceneObject = GameObject,
            transform = Transform,
            buffable = enemy,
            target = enemy,
            position = Transform.Position,
            distanceToPlayer = float.MaxValue,
            isActive = true,
        });
    }
}
