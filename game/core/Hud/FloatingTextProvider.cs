using Dornak.Platform.Ecs;

namespace Dornak.Features.Hud;

/// <summary>Gives a floating text its entity component, bound to the number on the same object.</summary>
public sealed class FloatingTextProvider : Provider<FloatingTextComponent>
{
    protected override void OnEntitySetUp(Entity entity) =>
        entity.Get<FloatingTextComponent>().floatingNumber ??= GetComponent<FloatingNumber>()!;
}
