using Dornak.Features.Buildings;
using Dornak.Platform;
using Dornak.Platform.Ecs;

namespace Dornak.Features.Quests;

/// <summary>
/// Every frame, shows or hides each quest-state object after its quest: the start and finish rules in order
/// (a later rule wins), then a built building hides it.
/// </summary>
public sealed class QuestObjectSystem : IEcsInitSystem, IEcsUpdateSystem
{
    [Authored] public QuestsData? questsData;

    private EcsFilter _objects = null!;
    private EcsPool<QuestObjectComponent> _pool = null!;

    public void Init(EcsSystems systems)
    {
        _objects = systems.World.Filter<QuestObjectComponent>().End();
        _pool = systems.World.GetPool<QuestObjectComponent>();
    }

    public void Update(EcsSystems systems)
    {
        var data = questsData ?? QuestsData.Instance;
        foreach (var id in _objects.Ids) Apply(ref _pool.GetById(id), data);
    }

    /// <summary>The rules for one object.</summary>
    public static void Apply(ref QuestObjectComponent c, QuestsData? data)
    {
        var q = data?.GetQuestsDataByKey(c.itemType);
        if (q is not null)
        {
            var running = q.QuestStarted.Value && !q.QuestFinished.Value;
            var finished = q.QuestFinished.Value;
            if (c.activateOnStartQuest && running) SetRootState(c.root, c.behaviours, true, c.reverseBehaviour);
            if (c.activateOnFinishQuest && finished) SetRootState(c.root, c.behaviours, true, c.reverseBehaviour);
            if (c.deactivateOnStartQuest && running) SetRootState(c.root, c.behaviours, false, c.reverseBehaviour);
            if (c.deactivateOnFinishQuest && finished) SetRootState(c.root, c.behaviours, false, c.reverseBehaviour);
        }
        if (!string.IsNullOrEmpty(c.deactivateOnBuilding) && ABuilding.BuildingsMap.TryGetValue(c.deactivateOnBuilding, out var b)
            && b.IsAlive && b.isBuilded is { Value: true })
            SetRootState(c.root, c.behaviours, false, c.reverseBehaviour);
    }

    /// <summary>Shows or hides the root, and sets each behaviour to state xor reverse; only what differs is touched.</summary>
    public static void SetRootState(GameObject? root, List<Behaviour>? behaviours, bool state, bool reverseBehaviour)
    {
        if (root is not null && root.ActiveSelf != state) root.SetActive(state);
        if (behaviours is null) return;
        var enabled = state ^ reverseBehaviour;
        foreach (var b in behaviours)
            if (b is not null && b.Enabled != enabled) b.Enabled = enabled;
    }
}
