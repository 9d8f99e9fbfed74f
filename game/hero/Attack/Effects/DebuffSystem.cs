using Dornak.Platform.Ecs;

namespace Dornak.Features.Attack.Scripts;

/// <summary>Holds the filter of every combat target; the effects run from their carriers, so it steps nothing.</summary>
public sealed class DebuffSystem : IEcsInitSystem, IEcsUpdateSystem
{
    public EcsFilter? debuffs;

    public void Init(EcsSystems systems) => debuffs = systems.World.Filter<AttackTargetComponent>().End();

    public void Update(EcsSystems systems) { }
}
