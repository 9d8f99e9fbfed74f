using Dornak.Features.Attack.Scripts;
using Dornak.Platform;
using Dornak.Platform.Ecs;

namespace Dornak.Features.Resources.Source;

/// <summary>Marks its object's entity as a resource node and gives the node its entity.</summary>
public sealed class ResourceProvider : Provider<ResourceComponent>
{
    protected override void OnEntitySetUp(Entity entity)
    {
        ref var c = ref entity.Get<ResourceComponent>();
        c.resource ??= GetComponent<Resource>()!;
        if (c.resource is not null) c.resource.entity = entity;
    }
}
