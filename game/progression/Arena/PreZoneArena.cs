/*
 * Turns the player's crossing of a trigger volume into two static events, so listeners need no
 * reference to the zone. The handlers live in the Statics object of the current EngineState, which
 * is looked up again on each subscribe, unsubscribe and raise.
 */
using Dornak.Features.Buildings;
using Dornak.Platform;
using Dornak.Platform.Physics;

namespace Dornak.Features.Arena;

/// <summary>The trigger in front of the arena: the hero walking into it brings the arena's button onto the HUD.</summary>
public class PreZoneArena : Behaviour
{
    private sealed class Statics
    {
        public Action? OnEnterZone, OnExitZone;
    }

    public static event Action? OnEnterZone
    {
        add => EngineState<Statics>.Current.OnEnterZone += value;
        remove => EngineState<Statics>.Current.OnEnterZone -= value;
    }

    public static event Action? OnExitZone
    {
        add => EngineState<Statics>.Current.OnExitZone += value;
        remove => EngineState<Statics>.Current.OnExitZone -= value;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // Colliders without the player tag are ignored, and with no subscriber the event is null
        // and nothing is called.
        if (other.GameObject.CompareTag(ABuilding.PlayerTag)) EngineState<Statics>.Current.OnEnterZone?.Invoke();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.CompareTag(ABuilding.PlayerTag)) EngineState<Statics>.Current.OnExitZone?.Invoke();
    }
}
