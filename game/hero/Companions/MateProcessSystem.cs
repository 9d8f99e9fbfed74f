/*
 * Copies the matching entities into a reused list each frame, then steps the state machine of each
 * live, active and initialised companion.
 */
using Dornak.Features.Mate.Components;
using Dornak.Platform.Ecs;

namespace Dornak.Features.Mate.Systems;

/// <summary>Steps every companion's state machine once a frame.</summary>
public sealed class MateProcessSystem : IEcsInitSystem, IEcsUpdateSystem
{
    private EcsFilter _mates = null!;
    private EcsPool<MateComponent> _pool = null!;
    private readonly List<Entity> _walk = new();

    public void Init(EcsSystems systems)
    {
        _mates = systems.World.Filter<MateComponent>().End();
        _pool = systems.World.GetPool<MateComponent>();
    }

    public void Update(EcsSystems systems)
    {
        var dt = systems.Engine.Time.DeltaTime;
        // Walking a copy keeps the loop valid if a step adds or removes companions; an entity that
        // dies during the walk is skipped by its IsAlive check.
        _walk.Clear();
        _mates.CopyTo(_walk);
        foreach (var e in _walk)
        {
            if (!e.IsAlive || _pool.Get(e).mate is not { IsAlive: true } mate) continue;
            if (!mate.GameObject.ActiveInHierarchy || mate.mateStateController is not { isInited: true } machine) continue;
            machine.ProcessState(dt);
        }
    }
}
