using Dornak.Features.Savables;
using Dornak.Platform.Ecs;

namespace Dornak.Features.Quests;

/// <summary>Gives a quest giver its entity; reads its saved visual level and shows it, without the effect.</summary>
public sealed class QuesterProvider : Provider<QuesterComponent>
{
    protected override void OnEntitySetUp(Entity entity)
    {
        ref var c = ref entity.Get<QuesterComponent>();
        c.guid ??= "";
        c.disabledRoots ??= new();
        c.markers ??= new();
        c.itemVisualDictionary ??= new();
        c.visualLevels ??= new();
        c.animators ??= new();
        c.SavedLevel = new SavableInt(QuesterComponent.LevelKey(c.guid), 0);
        c.ApplyVisualStyle(false);
    }
}
