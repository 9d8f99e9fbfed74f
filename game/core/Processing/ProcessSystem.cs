using Dornak.Platform.Ecs;

namespace Dornak.Features.Processing;

/// <summary>Every frame: <see cref="IProcessable.Process"/> with the frame time on every entity that carries a processable.</summary>
public sealed class ProcessSystem : IEcsInitSystem, IEcsUpdateSystem
{
    private EcsFilter _filter = null!;
    private EcsPool<ProcessableComponent> _pool = null!;

    public void Init(EcsSystems systems)
    {
        _filter = systems.World.Filter<ProcessableComponent>().End();
        _pool = systems.World.GetPool<ProcessableComponent>();
    }

    public void Update(EcsSystems systems)
    {
        var dt = systems.Engine.Time.DeltaTime;
        foreach (var id in _filter.Ids)
        {
            var p = _pool.GetById(id).processable;
            // An empty slot is a processable not bound yet (or already gone): nothing to advance.
            if (p is null) continue;
            p.Process(dt);
        }
    }
}
