using System.Globalization;
using System.Numerics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Bot.Scripts;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Services;
using Dornak.Features.Sound;
using Dornak.Features.Tutorial;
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
public sealed class PlayerSystem : IEcsInitSystem, IEcsUpdateSystem
{
    public const float TurnRate = 10f;
    public const int SaveEveryFrames = 60;

    /// <summary>Whether the hero may keep attacking its locked target while the joystick moves it.</summary>
    public bool useIK;

    private EcsWorld _world = null!;
    private EcsFilter _players = null!;
    private EcsFilter _spawns = null!;
    private EcsFilter _attackTargets = null!;
    private EcsFilter _enemies = null!;
    private EcsFilter _enemiesWithTarget = null!;
    private EcsPool<PlayerComponent> _playerPool = null!;
    private EcsPool<RespawnComponent> _spawnPool = null!;
    private EcsPool<AttackTargetComponent> _targetPool = null!;
    private Player? _hero;
    // The queries answer in these lists: callers read them before the next query.
    private readonly List<Entity> _nearby = new(4);
    private readonly List<Entity> _chain = new();
    private readonly List<Entity> _inRadius = new();

    private static readonly int AnimationStateId = Animator.StringToHash("AnimationState");
    private static readonly int SpeedId = Animator.StringToHash("Speed");

    public void Init(EcsSystems systems)
    {
        _world = systems.World;
        _players = _world.Filter<PlayerComponent>().Without<BlockPlayerMarker>().End();
        _spawns = _world.Filter<RespawnComponent>().End();
        _attackTargets = _world.Filter<AttackTargetComponent>().Without<DisabledTargetMarker>().Without<InPoolMarker>().End();
        _enemies = _world.Filter<AttackTargetComponent>().With<EnemyComponent>().Without<DisabledTargetMarker>().Without<InPoolMarker>().End();
        _enemiesWithTarget = _world.Filter<AttackTargetComponent>().With<HasTargetMarker>().Without<DisabledTargetMarker>().Without<InPoolMarker>().End();
        _playerPool = _world.GetPool<PlayerComponent>();
        _spawnPool = _world.GetPool<RespawnComponent>();
        _targetPool = _world.GetPool<AttackTargetComponent>();
        InstallQueries(Service<Player>.Get());
    }

    /// <summary>Gives the hero the target queries its instruments and effects use.</summary>
    private void InstallQueries(Player? hero)
    {
        if (hero is null || ReferenceEquals(hero, _hero)) return;
        if (_hero is not null) _hero.Attacked -= StrikeBareHanded;
        _hero = hero;
        hero.getEnemies = GetEnemiesNearby;
        hero.getChain = GetChain;
        hero.getEnemiesInRadius = GetEnemiesInRadius;
        hero.Attacked += StrikeBareHanded;
    }


    /// <summary>
    /// A hero holding no instrument at all (none authored, none from an item) still lands its <c>Attack</c>
    /// stat as plain damage with each hit of its attack cycle.
    /// </summary>
    private void StrikeBareHanded(Entity target)
    {
        if (_hero is null || _hero.currentInstrument is { IsAlive: true } || !target.IsAlive || !target.Has<AttackTargetComponent>()) return;
        _targetPool.Get(target).target?.ApplyDamage(_hero.GetStatValue(StatType.Attack), DamageType.Normal, _hero);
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
        InstallQueries(p);
        p.isUnderAttack = _enemiesWithTarget.Count > 0;

        if (p.state == PlayerState.Death)
        {
            pc.deathTimer -= dt;
            if (pc.deathTimer <= 0f) Respawn(ref pc, heroEntity);
        }
        else
        {
            Move(ref pc, dt);
            if (frame % SaveEveryFrames == 0 && pc.lastPosition is not null) pc.lastPosition.Value = t.Position;
            // A hero riding a war machine sits hidden and off the mesh inside it: the machine does the fighting.
            // Looking for targets then only locked one and dropped it again the next frame (the hero could never
            // close in), the pointer flickering over the crowd round the machine.
            if (!IsRiding(p)) Target(ref pc);
            else if (p.target.IsAlive || p.targetMode == TargetMode.Locked) DropTarget(pc);
        }

        Health(ref pc, heroEntity, dt);
    }

    /// <summary>Whether what the enemies target is something else than the hero: the machine it rides.</summary>
    public static bool IsRiding(Player p) => Service<IPlayer>.Get() is { } driven && !ReferenceEquals(driven, p);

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
        if (Service<TargetPointer>.Get() is { IsAlive: true } pointer) pointer.SetTarget(default);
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

    private void Target(ref PlayerComponent pc)
    {
        var p = pc.player;
        var standing = p.direction.LengthSquared() < 1e-10f;
        // Enemies after the hero beat a resource target, but only while the player is not steering.
        if (_enemiesWithTarget.Count > 0 && standing && (!p.target.IsAlive || p.target.Has<ResourceComponent>()))
            FindClosestTarget(_enemiesWithTarget, pc);

        if (p.targetMode != TargetMode.Locked)
        {
            FindClosestTarget(_attackTargets, pc);
            return;
        }
        if (!p.target.IsAlive || p.target.Has<DisabledTargetMarker>())
        {
            p.targetMode = TargetMode.Looking;
            return;
        }
        if (!p.target.Has<AttackTargetComponent>()) return;
        var tt = _targetPool.Get(p.target).transform;
        if (tt is null || !tt.GameObject.IsAlive) return;
        var at = tt.Position;
        var d = p.Transform.Position.FastDistance(at);
        var a = p.GetStatValue(StatType.AttackRadius);
        var agent = p.navMeshAgent;
        var onMesh = agent is not null && agent.IsOnNavMesh;
        if (d > a * a && d > pc.lockRadius * pc.lockRadius) DropTarget(pc);
        if (d <= a * a && onMesh)
        {
            p.attackState = 1;
            agent!.ResetPath();
        }
        // Also in the frame the target was dropped: one more step toward where it stood.
        if (d > a * a && p.canMove && p.attackState != 1 && onMesh)
        {
            SetState(pc, 1);
            agent!.SetDestination(at);
        }
    }

    /// <summary>
    /// Chooses, locks and arms for the nearest target of <paramref name="filter"/>: an enemy within the
    /// aggro radius wins unless a non-enemy within the lock radius is nearer. An enemy beyond the aggro
    /// radius is never a candidate (it could never be accepted, and it would hide a nearer node).
    /// Nothing changes when no candidate is in reach.
    /// </summary>
    public void FindClosestTarget(EcsFilter filter, in PlayerComponent pc)
    {
        var p = pc.player;
        var from = p.Transform.Position;
        var e = p.GetStatValue(StatType.EnemyAggroRadius);
        var eSq = e * e;
        var lSq = pc.lockRadius * pc.lockRadius;
        var best = float.MaxValue;
        var chosen = default(Entity);
        var chosenIsEnemy = false;
        var enemySeen = false;
        foreach (var entity in filter)
        {
            ref var t = ref _targetPool.Get(entity);
            if (t.targetType > TargetType.OnlyPlayer || t.transform is null) continue;
            var d = from.FastDistance(t.transform.Position);
            var isEnemy = entity.Has<EnemyComponent>();
            if (isEnemy && d > eSq) continue;
            var take = !enemySeen
                ? (isEnemy && best > lSq) || d < best
                : d < best && (isEnemy || d <= lSq);
            // Whether the object still lives is asked only of a target that would be taken: most are not, and
            // the answer lies in another object.
            if (!take || !t.transform.GameObject.IsAlive) continue;
            if (!enemySeen && isEnemy && best > lSq) enemySeen = true;
            chosen = entity;
            chosenIsEnemy = isEnemy;
            best = d;
        }
        if (!chosen.IsAlive) return;
        var limit = chosenIsEnemy ? eSq : lSq;
        if (best > limit) return;
        Lock(p, chosen);
        Arm(p, chosen, chosenIsEnemy);
    }

    /// <summary>The hero holds <paramref name="target"/>: locked on it.</summary>
    public static void Lock(Player p, Entity target)
    {
        if (Service<TargetPointer>.Get() is { IsAlive: true } pointer) pointer.SetTarget(target);
        p.target = target;
        p.targetMode = TargetMode.Locked;
    }

    /// <summary>The weapon for an enemy, the node's tool for a resource node; other targets keep the instrument in hand.</summary>
    private static void Arm(Player p, Entity target, bool isEnemy)
    {
        var inventory = p.Inventory;
        if (inventory is null) return;
        if (isEnemy)
        {
            EquipableItem? weapon = null;
            foreach (var item in inventory.eItems)
                if (item is { isEquiped: true, configType: ItemConfigType.Weapon }) { weapon = item; break; }
            if (weapon is null) return;
            if (ReferenceEquals(p.currentInstrumentItem, weapon)) return;
            p.Unequip(p.currentInstrumentItem);
            p.Equip(weapon);
            if (p.EquippedBullets is { } bullets) p.EnableBullets(bullets);
            return;
        }
        if (!target.Has<ResourceComponent>() || target.Get<ResourceComponent>().resource is not { IsAlive: true } node) return;
        var wanted = node.type == ResourceType.Wood ? ItemConfigType.Shovel : ItemConfigType.Crowbar;
        Tool? tool = null;
        foreach (var t in inventory.tools)
            if (t.isEquiped && t.configType == wanted) { tool = t; break; }
        if (p.EquippedBullets is { } held) p.DisableBullets(held);
        if (ReferenceEquals(p.currentInstrumentItem, tool)) return;
        p.Unequip(p.currentInstrumentItem);
        if (tool is not null) p.Equip(tool);
    }

    /// <summary>Up to 4 targets within the hero's splash reach in front of it, in filter order.</summary>
    public List<Entity> GetEnemiesNearby(Player player)
    {
        _nearby.Clear();
        if (player is null || !player.IsAlive) return _nearby;
        var at = player.Transform.Position;
        var forward = player.Transform.Forward;
        var reach = player.splashDistance * player.splashDistance;
        foreach (var e in _attackTargets)
        {
            var tt = _targetPool.Get(e).transform;
            if (tt is null || !tt.GameObject.IsAlive) continue;
            var pos = tt.Position;
            if (at.FastDistance(pos) > reach || !IsInFront(pos, at, forward)) continue;
            _nearby.Add(e);
            if (_nearby.Count == 4) break;
        }
        return _nearby;
    }

    /// <summary>Whether <paramref name="target"/> lies within 60 degrees of the way the hero faces, seen from 0.2 behind it.</summary>
    public static bool IsInFront(Vector3 target, Vector3 playerPosition, Vector3 playerForward)
    {
        var v = target - (playerPosition - 0.2f * playerForward);
        if (v.LengthSquared() < 1e-12f) return false;
        return Vector3.Dot(Vector3.Normalize(v), playerForward) > 0.5f;
    }

    /// <summary>A lightning chain from the hero: each link the last enemy in filter order within reach of the previous one.</summary>
    public List<Entity> GetChain(int length, float lightingDistance, Entity target)
    {
        _chain.Clear();
        if (_hero is null || !_hero.IsAlive) return _chain;
        var point = _hero.Transform.Position;
        var reach = lightingDistance * lightingDistance;
        for (var i = 0; i < length; i++)
        {
            var found = default(Entity);
            var foundAt = default(Vector3);
            foreach (var e in _enemies)
            {
                if (e == target || _chain.Contains(e)) continue;
                var tt = _targetPool.Get(e).transform;
                if (tt is null || !tt.GameObject.IsAlive) continue;
                if (point.FastDistance(tt.Position) > reach) continue;
                found = e;
                foundAt = tt.Position;
            }
            if (!found.IsAlive) break;
            _chain.Add(found);
            point = foundAt;
        }
        return _chain;
    }

    /// <summary>Every enemy within <paramref name="radius"/> of the hero, in filter order.</summary>
    public List<Entity> GetEnemiesInRadius(float radius)
    {
        _inRadius.Clear();
        if (_hero is null || !_hero.IsAlive) return _inRadius;
        var at = _hero.Transform.Position;
        var r = radius * radius;
        foreach (var e in _enemies)
        {
            var tt = _targetPool.Get(e).transform;
            if (tt is not null && tt.GameObject.IsAlive && at.FastDistance(tt.Position) <= r) _inRadius.Add(e);
        }
        return _inRadius;
    }

    private void Health(ref PlayerComponent pc, Entity heroEntity, float dt)
    {
        var p = pc.player;
        // Immortal means no death at all, whatever emptied the health.
        if (p.currentHealth.Value <= 0f && pc.deathTimer <= 0f && p.state != PlayerState.Death && !p.immortality) Die(ref pc, heroEntity);
        var max = p.MaxHealth;
        if (p.state != PlayerState.Death && p.currentHealth.Value < max)
        {
            var regen = p.GetStatValue(StatType.Regen) * dt;
            // Health is saved on every write: no regeneration, no write. Regeneration writes every frame, so its writes
            // alone are made durable about once a second; a hit, a heal or a death is saved at the frame's end.
            if (regen != 0f) p.currentHealth.SetOften(p.currentHealth.Value + regen);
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
        if (Service<TargetPointer>.Get() is { IsAlive: true } pointer) pointer.SetTarget(default);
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
        // A death in the start island's run restarts the run (which refills the health) instead.
        if (Service<StartIsland>.Get() is { IsAlive: true, TutorialPlayed: false, Running: true } island) island.OnStartTutorial();
        else
        {
            var at = FindClosestSpawn(pc);
            if (p.navMeshAgent is { } agent && agent.IsActiveAndEnabled) agent.Warp(at);
            else p.Transform.Position = at;
            p.currentHealth.Value = p.MaxHealth;
        }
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
