/*
 * Init caches the campfire filter and pool that Update reads, so it must run first; burning out
 * itself is left to Campfire.Process.
 */
using Dornak.Platform.Ecs;

namespace Dornak.Features.Buildings;

/// <summary>Each frame, the burn-out check of every built campfire.</summary>
public sealed class BuildingSystem : IEcsInitSystem, IEcsUpdateSystem
{
    private EcsFilter _filter = null!;
    private EcsPool<CampfireComponent> _pool = null!;

    public void Init(EcsSystems systems)
    {
        _filter = systems.World.Filter<CampfireComponent>().End();
        _pool = systems.World.GetPool<CampfireComponent>();
    }

    public void Update(EcsSystems systems)
    {
        if (_filter.IsEmpty) return;
        // A component's campfire can be null or no longer alive, so both are ruled out before
        // Process.
        foreach (var id in _filter.Ids)
            if (_pool.GetById(id).campfire is { IsAlive: true, isBuilded.Value: true } campfire) campfire.Process();
    }
}
