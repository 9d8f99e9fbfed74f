using Dornak.Features.Attack.Scripts;
using Dornak.Features.Enemies;
using Dornak.Features.Hero;
using Dornak.Features.Pets;
using Dornak.Platform;
using Dornak.Platform.Ecs;

namespace Dornak.Features.UI;

/// <summary>
/// A scene component that puts no component of its own on its object's entity but needs to know
/// the entity once it is set up (it takes part in the object's entity set-up like a provider).
/// </summary>
public abstract class EntityLinkProvider : Behaviour, IEntityComponentProvider
{
    private bool _attached;

    public bool IsAttached => _attached;

    protected override void Awake()
    {
        var host = GetComponent<EntityProvider>() ?? GameObject.AddComponent<EntityProvider>();
        if (host.HasEntity && !_attached)
        {
            _attached = true;
            OnEntitySetUp(host.Entity);
        }
        else if (!host.HasEntity) host.SetUp();
    }

    void IEntityComponentProvider.AttachTo(Entity entity) => _attached = true;
    void IEntityComponentProvider.EntitySetUp(Entity entity) => OnEntitySetUp(entity);

    protected abstract void OnEntitySetUp(Entity entity);
}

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

/// <summary>A respawn point: its component's transform is its own.</summary>
public sealed class RespawnProvider : Provider<RespawnComponent>
{
    protected override void OnEntitySetUp(Entity entity)
    {
        ref var c = ref entity.Get<RespawnComponent>();
        c.transform ??= Transform;
    }
}
