using Dornak.Features.Hero;
using Dornak.Platform.Ecs;

namespace Dornak.Features.UI;

/// <summary>A respawn point: its component's transform is its own.</summary>
public sealed class RespawnProvider : Provider<RespawnComponent>
{
    protected override void OnEntitySetUp(Entity entity)
    {
        ref var c = ref entity.Get<RespawnComponent>();
        c.transform ??= Transform;
    }
}
