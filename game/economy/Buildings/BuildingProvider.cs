using Dornak.Platform.Ecs;

namespace Dornak.Features.Buildings;

/// <summary>Gives a building its entity with a <see cref="BuildingComponent"/>, and tells the building its entity.</summary>
public sealed class BuildingProvider : Provider<BuildingComponent>
{
    protected override void OnEntitySetUp(Platform.Ecs.Entity entity)
    {
        var building = GetComponent<ABuilding>();
        value.transform = Transform;
        value.building = building!;
        entity.Replace(value);
        if (building is not null) building.entity = entity;
    }
}
