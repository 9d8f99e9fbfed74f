using Dornak.Platform;
using Dornak.Platform.Ecs;

namespace Dornak.Features.Processing;

/// <summary>
/// Attaches a <see cref="ProcessableComponent"/> to its object's entity, filled with the
/// <see cref="IProcessable"/> component of the same object. Objects that are not placed in a scene
/// make an entity and set the component themselves.
/// </summary>
public sealed class ProcessableProvider : Provider<ProcessableComponent>
{
    protected override void OnEntitySetUp(Entity entity)
    {
        ref var c = ref entity.Get<ProcessableComponent>();
        c.processable ??= FindProcessable();
    }

    private IProcessable? FindProcessable()
    {
        foreach (var component in GameObject.Components)
            if (component is IProcessable p) return p;
        return null;
    }
}
