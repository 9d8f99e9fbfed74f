using Dornak.Features.Buildings;
using Dornak.Platform;
using Dornak.Platform.Physics;

namespace Dornak.Features.Arena;

/// <summary>
/// The ring's trigger volume. Only the hero's own contact enters and leaves the arena: an enemy or a pet crossing
/// the volume would otherwise heal every enemy and refill the wave. Contacts are counted, so a collider switched off
/// and on again does not end a stay that goes on.
/// </summary>
public class ArenaZone : Behaviour
{
    [Authored] public ArenaManager? arena;

    private int _heroContacts;

    private ArenaManager? Arena => arena ??= GetComponentInParent<ArenaManager>(includeInactive: true);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(ABuilding.PlayerTag)) return;
        if (_heroContacts++ > 0) return;
        if (Arena is { IsAlive: true } a) a.EnterArena();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.GameObject.CompareTag(ABuilding.PlayerTag) || _heroContacts == 0) return;
        if (--_heroContacts > 0) return;
        if (Arena is { IsAlive: true } a) a.ExitArena();
    }
}
