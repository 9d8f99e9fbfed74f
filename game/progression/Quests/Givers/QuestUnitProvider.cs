/*
 * Fills gaps in a quest unit's component: a null message becomes empty, a missing root the
 * provider's GameObject.
 */
using Dornak.Platform.Ecs;

namespace Dornak.Features.Quests;

/// <summary>Gives a quest unit its entity.</summary>
public sealed class QuestUnitProvider : Provider<QuestUnitComponent>
{
    protected override void OnEntitySetUp(Entity entity)
    {
        ref var c = ref entity.Get<QuestUnitComponent>();
        c.message ??= "";
        c.root ??= GameObject;
    }
}
