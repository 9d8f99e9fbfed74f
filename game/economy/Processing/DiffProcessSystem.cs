using Dornak.Features.Utils;
using Dornak.Platform.Ecs;

namespace Dornak.Features.Processing;

/// <summary>
/// Every frame: reads the clock once, as whole UTC seconds, and hands that same value to every
/// entity that carries a <see cref="DiffProcessableComponent"/> (mines, buffs, offers, construction
/// timers), so all waits of one frame agree on the time.
/// </summary>
public sealed class DiffProcessSystem : IEcsInitSystem, IEcsUpdateSystem
{
    private EcsFilter _filter = null!;
    private EcsPool<DiffProcessableComponent> _pool = null!;

    public void Init(EcsSystems systems)
    {
        _filter = systems.World.Filter<DiffProcessableComponent>().End();
        _pool = systems.World.GetPool<DiffProcessableComponent>();
    }

    public void Update(EcsSystems systems)
    {
        if (_filter.IsEmpty) return;
        var now = systems.Engine.Clock.UtcNow.TotalSeconds();
        foreach (var id in _filter.Ids)
        {
            var p = _pool.GetById(id).diffProcessable;
            if (p is null) continue;
            p.Process(now);
        }
    }
}
