using Dornak.Platform.Ecs;

namespace Dornak.Features.Windows;

/// <summary>Gives a window object its entity with its <see cref="WindowComponent"/> (the type is scene data).</summary>
public sealed class WindowProvider : Provider<WindowComponent>
{
    protected override void OnEntitySetUp(Entity entity)
    {
        ref var c = ref entity.Get<WindowComponent>();
        c.window ??= GetComponent<AWindow>()!;
    }
}
