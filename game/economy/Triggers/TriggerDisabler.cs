using Dornak.Features.Savables;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.Physics;

namespace Dornak.Features.Triggers;

/// <summary>
/// Switches the objects bound to it (<see cref="DisabledByTriggerComponent"/> with its guid) for good the first
/// time the hero walks in, then removes itself; remembered across restarts ("Trigger_" + guid).
/// </summary>
public class TriggerDisabler : Behaviour
{
    [Authored] public string guid = "";
    public SavableBool wasActivated = null!;

    protected override void Awake()
    {
        wasActivated = new SavableBool(TriggerKeys.Trigger + guid, false);
        if (wasActivated.Value) GameObject.SetActive(false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(TriggerKeys.PlayerTag)) return;
        var world = EcsWorld.Default;
        var pool = world.GetPool<DisabledByTriggerComponent>();
        foreach (var e in world.Filter<DisabledByTriggerComponent>().End())
        {
            ref var bound = ref pool.Get(e);
            if (bound.triggerGuid != guid || bound.activated is null) continue;
            bound.activated.Value = true;
            bound.SetBehavioursState();
        }
        wasActivated.Value = true;
        GameObject.SetActive(false);
    }
}
