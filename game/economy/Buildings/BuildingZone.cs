using Dornak.Platform;
using Dornak.Platform.Physics;

namespace Dornak.Features.Buildings;

/// <summary>On a building's trigger zone: hands the zone's contacts to the building above it.</summary>
public sealed class BuildingZone : Behaviour
{
    /// <summary>The building; the nearest one above the zone when not set.</summary>
    [Authored] public ABuilding? building;

    // Found when first needed: while a building's object is being switched on, the zone may wake before it counts as active.
    private ABuilding? Building => building ??= GetComponentInParent<ABuilding>(includeInactive: true);

    protected override void OnTriggerEnter(Collider other)
    {
        if (Building is { IsAlive: true } b) b.OnTouchEnter(other);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (Building is { IsAlive: true } b) b.OnTouchExit(other);
    }
}
