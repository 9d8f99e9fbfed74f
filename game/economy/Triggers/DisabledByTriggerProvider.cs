using Dornak.Features.Savables;
using Dornak.Platform.Ecs;

namespace Dornak.Features.Triggers;

/// <summary>Puts a <see cref="DisabledByTriggerComponent"/> on its object's entity and applies its saved state at once.</summary>
public sealed class DisabledByTriggerProvider : Provider<DisabledByTriggerComponent>
{
    protected override void OnEntitySetUp(Entity entity)
    {
        value.activated = new SavableBool(TriggerKeys.DisabledByTrigger + value.guid + "_" + value.triggerGuid, false);
        entity.Replace(value);
        value.SetBehavioursState();
    }
}
