using Dornak.Platform;

namespace Dornak.Features.Buildings;

/// <summary>The entity component of a building.</summary>
public struct BuildingComponent
{
    public Transform transform;
    public ABuilding building;
}
