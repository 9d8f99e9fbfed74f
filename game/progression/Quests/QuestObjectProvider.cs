using Dornak.Platform;
using Dornak.Platform.Ecs;

namespace Dornak.Features.Quests;

/// <summary>Gives a quest-state object its entity; on the first frame the root is shown unless it starts hidden.</summary>
public sealed class QuestObjectProvider : Provider<QuestObjectComponent>
{
    protected override void OnEntitySetUp(Entity entity)
    {
        ref var c = ref entity.Get<QuestObjectComponent>();
        c.behaviours ??= new List<Behaviour>();
        c.deactivateOnBuilding ??= "";
        if (c.root is not null && c.root.ActiveSelf == c.disableOnStart) c.root.SetActive(!c.disableOnStart);
        var enabled = !c.disableOnStart ^ c.reverseBehaviour;
        foreach (var b in c.behaviours) if (b is not null) b.Enabled = enabled;
    }
}
