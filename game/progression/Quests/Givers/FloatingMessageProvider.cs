using Dornak.Platform.Ecs;

namespace Dornak.Features.Quests;

/// <summary>Gives a floating message its entity; it starts transparent.</summary>
public sealed class FloatingMessageProvider : Provider<FloatingMessageComponent>
{
    protected override void OnEntitySetUp(Entity entity)
    {
        ref var c = ref entity.Get<FloatingMessageComponent>();
        c.message ??= "";
        if (c.canvasGroup is not null) c.canvasGroup.alpha = 0f;
    }
}
