using System.Globalization;
using System.Numerics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Bot.Scripts;
using Dornak.Features.Services;
using Dornak.Features.Sound;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.Animation;
using Dornak.Platform.Ecs;
using Dornak.Platform.Services;

namespace Dornak.Features.Hero;

/// <summary>
/// Drives the hero every frame: moves it from the joystick (or the walking keys) through its navigation
/// agent, turns it, handles death and respawn, regenerates health and runs the hero's attack cycle.
/// </summary>
public sealed partial class PlayerSystem : IEcsInitSystem, IEcsUpdateSystem
{
    public const float TurnRate = 10f;
    public const int SaveEveryFrames = 60;

    /// <summary>Whether the hero may keep attacking its locked target while the joystick moves it.</summary>
    public bool useIK;

    private EcsWorld _world = null!;
    private EcsFilter _players = null!;
    private EcsFilter _spawns = null!;
    private EcsPool<PlayerComponent> _playerPool = null!;
    private EcsPool<RespawnComponent> _spawnPool = null!;

    private static readonly int AnimationStateId = Animator.StringToHash("AnimationState");
    private static readonly int SpeedId = Animator.StringToHash("Speed");

    public void Init(EcsSystems systems)
    {
        _world = systems.World;
        _players = _world.Filter<PlayerComponent>().Without<BlockPlayerMarker>().End();
        _spawns = _world.Filter<RespawnComponent>().End();
        _playerPool = _world.GetPool<PlayerComponent>();
        _spawnPool = _world.GetPool<RespawnComponent>();
        InitTargeting();
    }

    public void Update(EcsSystems systems) => Step(systems.Engine.Time.DeltaTime, systems.Engine.Time.FrameCount);

    /// <summary>One frame of the hero with frame time <paramref name="dt"/>.</summary>
    public void Step(float dt, int frame)
    {
        if (!_players.TryGetFirst(out var heroEntity)) return;
        ref var pc = ref _playerPool.Get(heroEntity);
        var p = pc.player;
        if (p is null || !p.IsAlive) return;
        var t = p.Transform;

        if (p.state == PlayerState.Death)
        {
            pc.deathTimer -= dt;
            if (pc.deathTimer <= 0f) Respawn(ref pc, heroEntity);
        }
        else
        {
            Move(ref pc, dt);
            if (frame % SaveEveryFrames == 0 && pc.lastPosition is not null) pc.lastPosition.Value = t.Position;
            Targeting(ref pc);
        }

        Health(ref pc, heroEntity, dt);
    }

    private void Move(ref PlayerComponent pc, float dt)
    {
        var p = pc.player;
        if (!p.target.IsAlive) p.targetMode = TargetMode.Looking;
        p.direction = Vector3.UnitZ * Input.GetAxis("Vertical") + Vector3.UnitX * Input.GetAxis("Horizontal");
        var agent = p.navMeshAgent;
        p.animator?.SetFloat(SpeedId, agent is null ? 0f : agent.Velocity.LengthSquared());
        var t = p.Transform;

        if (p.direction.LengthSquared() < 1e-10f)
        {
            if (p.targetMode == TargetMode.Locked)
            {
                if (!IsAttackable(p.target)) DropTarget(pc);
                else if (p.target.GameObject is { IsAlive: true } go) Face(t, go.Transform.Position - t.Position, dt);
            }
            else
            {
                SetState(pc, 0);
                if (agent is { HasPath: true }) agent.ResetPath();
            }
            return;
        }

        if (!p.canMove)
        {
            // A building holding the hero keeps it in place but lets it turn.
            SetState(pc, 0);
            Face(t, p.direction, dt);
            return;
        }
        if (agent is not null && agent.IsOnNavMesh)
        {
            agent.ResetPath();
            agent.Velocity = Vector3.Normalize(p.direction) * agent.Speed;
        }
        if (p.targetMode == TargetMode.Locked)
        {
            if (useIK && IsAttackable(p.target)) SetState(pc, 2);
            else
            {
                SetState(pc, 1);
                DropTarget(pc);
            }
        }
        if (p.targetMode == TargetMode.Looking) SetState(pc, 1);
        Face(t, p.direction, dt);
    }

    private static void Face(Transform t, Vector3 toward, float dt)
    {
        toward.Y = 0f;
        if (toward.LengthSquared() < 1e-10f) return;
        var look = MathUtil.LookRotation(Vector3.Normalize(toward), Vector3.UnitY);
        t.Rotation = Quaternion.Normalize(Quaternion.Lerp(t.Rotation, look, Math.Clamp(dt * TurnRate, 0f, 1f)));
    }

    private static bool IsAttackable(Entity target) =>
        target.IsAlive && !target.Has<DisabledTargetMarker>() && target.Has<AttackTargetComponent>();

    /// <summary>Drops the hero's target: looking again, no target.</summary>
    public static void DropTarget(in PlayerComponent pc)
    {
        pc.player.target = default;
        pc.player.targetMode = TargetMode.Looking;
        SetState(pc, 0);
    }

    /// <summary>The animation state (0 idle, 1 running, 2 attacking, 3 dead); every state but attacking stops the attack cycle.</summary>
    public static void SetState(in PlayerComponent pc, int newState)
    {
        pc.player.animator?.SetInteger(AnimationStateId, newState);
        if (newState != 2) pc.player.attackState = 0;
    }

    private void Health(ref PlayerComponent pc, Entity heroEntity, float dt)
    {
        var p = pc.player;
        if (p.currentHealth.Value <= 0f && pc.deathTimer <= 0f && p.state != PlayerState.Death) Die(ref pc, heroEntity);
        var max = p.MaxHealth;
        if (p.state != PlayerState.Death && p.currentHealth.Value < max)
        {
            var regen = p.GetStatValue(StatType.Regen) * dt;
            // Health is saved on every write: no regeneration, no write.
            if (regen != 0f) p.currentHealth.Value = p.currentHealth.Value + regen;
        }
        if (p.currentHealth.Value > max) p.currentHealth.Value = max;
        if (p.state != PlayerState.Death) p.ProcessAttack(dt);
        p.UpdateHealthView();
    }

    private void Die(ref PlayerComponent pc, Entity heroEntity)
    {
        var p = pc.player;
        if (p.inDungeon)
        {
            p.inDungeon = false;
            SoundManager.ExitDungeon();
        }
        p.target = default;
        p.targetMode = TargetMode.Looking;
        heroEntity.Replace(new DisabledTargetMarker());
        SetState(pc, 3);
        pc.deathTimer = PlayerComponent.DeathSeconds;
        p.state = PlayerState.Death;
        p.navMeshAgent?.ResetPath();
        ReportDeath(p);
        p.Death();
        heroEntity.Replace(new OpenWindowComponent { type = WindowType.Respawn, buttonType = WindowButtonType.Open, mode = WindowMode.Single });
    }

    /// <summary>"Replay" {"Death": {"Playtime", "Position"}}, straight to the analytics SDK; a failed report never stops the death.</summary>
    private static void ReportDeath(Player p)
    {
        try
        {
            var clock = p.incomeHelper ?? Service<IncomeHelper>.Get();
            var at = p.Transform.Position;
            var inv = CultureInfo.InvariantCulture;
            var payload = new Dictionary<string, object?>
            {
                ["Death"] = new Dictionary<string, object?>
                {
                    ["Playtime"] = clock is not null && clock.IsAlive ? clock.PlayTime : 0d,
                    ["Position"] = string.Format(inv, "({0:F2}, {1:F2}, {2:F2})", at.X, at.Y, at.Z),
                },
            };
            OutsideServices.Current.AnalyticsSdk.ReportEvent("Replay", payload);
        }
        catch (Exception e)
        {
            Log.Warning("The hero's death was not reported: " + e.Message);
        }
    }

    private void Respawn(ref PlayerComponent pc, Entity heroEntity)
    {
        var p = pc.player;
        SetState(pc, 0);
        p.state = PlayerState.Idle;
        var at = FindClosestSpawn(pc);
        if (p.navMeshAgent is { } agent && agent.IsActiveAndEnabled) agent.Warp(at);
        else p.Transform.Position = at;
        p.currentHealth.Value = p.MaxHealth;
        heroEntity.Replace(new OpenWindowComponent { type = WindowType.Respawn, buttonType = WindowButtonType.Close, mode = WindowMode.Single });
        heroEntity.Remove<DisabledTargetMarker>();
    }

    /// <summary>The respawn point nearest to the hero (the first of equals); the origin when there is none.</summary>
    public Vector3 FindClosestSpawn(in PlayerComponent pc)
    {
        var from = pc.player.Transform.Position;
        var best = float.MaxValue;
        var found = Vector3.Zero;
        foreach (var e in _spawns)
        {
            var s = _spawnPool.Get(e).transform;
            if (s is null || !s.GameObject.IsAlive) continue;
            var d = from.FastDistance(s.Position);
            if (d < best)
            {
                best = d;
                found = s.Position;
            }
        }
        return found;
    }
}
