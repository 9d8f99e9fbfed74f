using Dornak.Platform;
using Dornak.Platform.Physics;

namespace Dornak.Features.Buildings;

/// <summary>On a building's trigger zone: hands the zone's contacts to the building above it.</summary>
public sealed class BuildingZone : Behaviour
{
    /// <summary>The building; the nearest one above the zone when not set.</summary>
    [Authored] public ABuilding? building;

    protected override void Awake() => building ??= GetComponentInParent<ABuilding>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (building is { IsAlive: true } b) b.OnTouchEnter(other);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (building is { IsAlive: true } b) b.OnTouchExit(other);
    }
}
