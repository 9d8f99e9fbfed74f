using System.Numerics;
using Dornak.Features.Enemies;
using Dornak.Platform;
using Dornak.Platform.Animation;
using Dornak.Platform.Cameras;
using Dornak.Platform.Ecs;
using Dornak.Platform.Tweens;

namespace Dornak.Features.Quests;

/// <summary>
/// Sends quest units off when their quest is finished while the game runs: after the start delay a unit walks to its
/// target; there it plays its sequence and leaves at once, or shows its floating message and waits until it has been
/// out of sight for its lifetime. A unit whose quest was finished in an earlier run stays where it was authored.
/// </summary>
public sealed class QuestUnitSystem : IEcsInitSystem, IEcsUpdateSystem, IEcsDestroySystem
{
    [Authored] public QuestsData? questsData;
    [Authored] public FloatingMessageSystem? floatingMessageSystem;

    public static readonly int IDLE = Animator.StringToHash("Idle");
    public static readonly int MOVE = Animator.StringToHash("Move");

    private EcsWorld _world = null!;
    private EcsFilter _new = null!;
    private EcsFilter _walking = null!;
    private EcsFilter _waiting = null!;
    private EcsPool<QuestUnitComponent> _units = null!;
    private EcsPool<LifetimeComponent> _lifetimes = null!;
    private readonly List<(Quest Quest, Action<Quest> Handler)> _handlers = new();

    public void Init(EcsSystems systems)
    {
        _world = systems.World;
        _new = _world.Filter<QuestUnitComponent>().Without<InitializedMarker>().End();
        _walking = _world.Filter<QuestUnitComponent>().With<InitializedMarker>().With<QuestUnitReadyMarker>().Without<LifetimeComponent>().End();
        _waiting = _world.Filter<QuestUnitComponent>().With<InitializedMarker>().With<LifetimeComponent>().End();
        _units = _world.GetPool<QuestUnitComponent>();
        _lifetimes = _world.GetPool<LifetimeComponent>();
    }

    public void Destroy(EcsSystems systems)
    {
        foreach (var (q, handler) in _handlers) q.OnFinished -= handler;
        _handlers.Clear();
        QuestDrops.ClearTempLoot();
    }

    private QuestsData? Data => questsData ?? QuestsData.Instance;

    private FloatingMessageSystem? Messages => floatingMessageSystem ??= Features.Services.Service<FloatingMessageSystem>.Get();

    public void Update(EcsSystems systems)
    {
        var data = Data;
        if (data is null) return;
        foreach (var e in _new)
        {
            var unit = _units.Get(e);
            if (data.GetQuestsDataByKey(unit.itemType) is { } q) Arm(q, e, unit);
            e.Add(new InitializedMarker());
        }
        foreach (var e in _walking)
        {
            if (!Walk(e, data)) return;
        }
        var dt = Time.DeltaTime;
        foreach (var e in _waiting)
        {
            var unit = _units.Get(e);
            if (IsOnScreen(unit.renderer)) continue;
            ref var life = ref _lifetimes.Get(e);
            life.time -= dt;
            if (life.time > 0f) continue;
            if (!string.IsNullOrEmpty(unit.message)) Messages?.CloseFloatingMessageByKey(unit.message);
            data.GetQuestsDataByKey(unit.itemType)?.FinishUnit();
            if (unit.root is not null && unit.root.IsAlive) EngineObject.Destroy(unit.root);
            e.Destroy();
        }
    }

    // The handler belongs to the unit as it was armed; its quest's finish sends it off after the delay.
    private void Arm(Quest q, Entity e, QuestUnitComponent unit)
    {
        var packed = e.Packed;
        var world = _world;
        Action<Quest> handler = _ => Tweens.DelayedCall(unit.startDelay, () => Release(world, packed, unit), ignoreTimeScale: true);
        q.OnFinished += handler;
        _handlers.Add((q, handler));
    }

    private static void Release(EcsWorld world, long packed, QuestUnitComponent unit)
    {
        if (!world.Unpack(packed, out var e) || !e.Has<QuestUnitComponent>() || e.Has<QuestUnitReadyMarker>()) return;
        e.Add(new QuestUnitReadyMarker());
        if (unit.activeObject is not null && !unit.activeObject.ActiveSelf) unit.activeObject.SetActive(true);
        if (unit.agent is not null) unit.agent.Speed = unit.speed;
        unit.animator?.Play(MOVE);
    }

    /// <summary>One walking unit's frame; false when its sequence ended this frame's pass.</summary>
    private bool Walk(Entity e, QuestsData data)
    {
        var unit = _units.Get(e);
        if (unit.target is null || !unit.target.IsAlive) return true;
        var to = unit.target.Position;
        if (unit.agent is not null && unit.agent.IsAlive && unit.agent.Destination != to) unit.agent.SetDestination(to);
        var from = (unit.root ?? unit.agent?.GameObject)?.Transform.Position ?? to;
        var stop = unit.agent?.StoppingDistance ?? 0f;
        if (Vector3.DistanceSquared(from, to) > stop * stop) return true;

        if (unit.activeObject is not null && unit.activeObject.Transform.Parent != unit.target) unit.activeObject.Transform.SetParent(unit.target, worldPositionStays: true);
        unit.animator?.Play(IDLE);
        if (unit.playableDirector is not null)
        {
            unit.playableDirector.Play();
            data.GetQuestsDataByKey(unit.itemType)?.FinishUnit();
            e.Destroy();
            return false;
        }
        if (!IsOnScreen(unit.renderer)) return true;
        if (!string.IsNullOrEmpty(unit.message) && unit.activeObject is not null)
            Messages?.OpenFloatingMessage(unit.activeObject.Transform, unit.message);
        e.Replace(new LifetimeComponent { time = unit.lifetime });
        return true;
    }

    /// <summary>Whether the main camera sees the renderer; nothing is seen without a camera.</summary>
    public static bool IsOnScreen(MeshRenderer? renderer) =>
        renderer is not null && renderer.IsAlive && Camera.Main is { } cam && cam.IsVisible(renderer);
}
