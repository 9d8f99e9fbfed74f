using Dornak.Features.Attack.Scripts;
using Dornak.Features.Resources.Source;
using Resource = Dornak.Features.Resources.Source.Resource;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Ecs;

namespace Dornak.Features.Resources.Systems;

/// <summary>
/// Brings spent nodes back: a node respawns once its respawn time has passed since it was spent and,
/// for a node limited per day, while it has respawns left; every 120th frame a node past a 00:00 UTC
/// since its last refill gets its daily count back. A refill request fills a node at once.
/// </summary>
public sealed class ResourceRefillSystem : IEcsInitSystem, IEcsUpdateSystem
{
    public const int DailyCheckFrames = 120;

    private EcsFilter _nodes = null!;
    private EcsFilter _disabled = null!;
    private EcsPool<ResourceComponent> _pool = null!;
    private readonly List<Entity> _walk = new();

    public void Init(EcsSystems systems)
    {
        _nodes = systems.World.Filter<ResourceComponent>().With<AttackTargetComponent>().End();
        _disabled = systems.World.Filter<ResourceComponent>().With<AttackTargetComponent>().With<DisabledTargetMarker>().End();
        _pool = systems.World.GetPool<ResourceComponent>();
    }

    public void Update(EcsSystems systems) => Step(FloatExtension.UtcNowSeconds(), systems.Engine.Time.FrameCount);

    /// <summary>One pass at <paramref name="now"/> (UTC seconds) on frame <paramref name="frame"/>.</summary>
    public void Step(long now, int frame)
    {
        _walk.Clear();
        _disabled.CopyTo(_walk);
        foreach (var e in _walk)
        {
            if (!e.IsAlive || _pool.Get(e).resource is not { IsAlive: true } node) continue;
            if (RespawnDue(node, now) && (node.maxCount == 0 || node.currentCount.Value > 0))
            {
                if (node.currentCount.Value > 0) node.currentCount.Value = node.currentCount.Value - 1;
                node.Refill(popIn: true);
            }
            if (frame % DailyCheckFrames == 0 && LongExtension.NeedRefreshAt(node.lastRefill.Value, Resource.Day, now))
            {
                node.lastRefill.Value = now;
                node.currentCount.Value = node.maxCount;
                node.UpdateState();
            }
        }
        // Every node is looked at only when one of them may have something to do: its timer text is written on
        // the frames it writes, and a refill was asked of some node since the last look.
        var requests = Resource.RefillRequests;
        if (frame % Resource.TimerTextFrames != 0 && requests == _requestsSeen) return;
        _requestsSeen = requests;
        _walk.Clear();
        _nodes.CopyTo(_walk);
        foreach (var e in _walk)
        {
            if (!e.IsAlive || _pool.Get(e).resource is not { IsAlive: true } node) continue;
            node.UpdateTextTimer(frame);
            if (!node.refillNow) continue;
            node.refillNow = false;
            node.Refill(popIn: false);
        }
    }

    private int _requestsSeen = -1;

    /// <summary>The respawn time has run out since the node was spent (a time too large for the clock never does).</summary>
    public static bool RespawnDue(Resource node, long now) => node.respawnTime + (double)(node.destroyedTime.Value - now) <= 0d;
}
