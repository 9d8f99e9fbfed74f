using Dornak.Features.Attack.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Ecs;

namespace Dornak.Features.Processing;

/// <summary>
/// Every tenth frame: hides attack targets the hero has left far behind and shows them again when
/// the hero comes back near the place they were hidden at. Distances are squared, on the ground plane.
/// </summary>
public sealed class SynchronizeTransformPositionSystem : IEcsInitSystem, IEcsUpdateSystem
{
    /// <summary>The square of the hide radius (compared with squared distances).</summary>
    [Authored] public float distanceToHide = 900f;

    private EcsFilter _targets = null!;
    private EcsPool<AttackTargetComponent> _pool = null!;
    private Player? _player;

    public void Init(EcsSystems systems)
    {
        _targets = systems.World.Filter<AttackTargetComponent>().Without<InPoolMarker>().End();
        _pool = systems.World.GetPool<AttackTargetComponent>();
        _player = Service<Player>.Get();
    }

    public void Update(EcsSystems systems)
    {
        if (systems.Engine.Time.FrameCount % 10 != 0) return;
        // The hero may load after the systems started, or be replaced by a reload: look again then.
        if (_player is null || !_player.IsAlive) _player = Service<Player>.Get();
        if (_player is null || !_player.IsAlive) return;
        var hero = _player.Transform.Position;
        foreach (var id in _targets.Ids)
        {
            ref var t = ref _pool.GetById(id);
            if (t.sceneObject is null || !t.sceneObject.IsAlive) continue;
            if (t.isActive)
            {
                t.position = t.sceneObject.Transform.Position;
                t.distanceToPlayer = hero.FastDistance(t.position);
                if (t.distanceToPlayer > distanceToHide && !t.isIgnoringHide)
                {
                    t.sceneObject.SetActive(false);
                    t.isActive = false;
                }
            }
            else
            {
                t.distanceToPlayer = hero.FastDistance(t.position);
                if (t.distanceToPlayer < distanceToHide)
                {
                    t.sceneObject.SetActive(true);
                    t.isActive = true;
                }
            }
        }
    }
}
