using System.Numerics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Enemies;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Sound;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Animation;
using Dornak.Platform.Tweens;

namespace Dornak.Features.StateMachine.Scripts;

/// <summary>What the enemy states share: ground distances, turning and facing, the target's death.</summary>
public static class EnemyStateMath
{
    public const float TurnFactor = 10f;
    public const float FacingDegrees = 10f;

    public static readonly int InAttackId = Animator.StringToHash("InAttack");
    public static readonly int NewAttackId = Animator.StringToHash("NewAttack");
    public static readonly int AttackId = Animator.StringToHash("Attack");
    public static readonly int BashId = Animator.StringToHash("Bash");
    public static readonly int DeathId = Animator.StringToHash("Death");

    /// <summary>Within <paramref name="radius"/> on the ground plane; a point on the radius counts as inside.</summary>
    public static bool Within(Vector3 a, Vector3 b, float radius) => a.FastDistance(b) <= radius * radius;

    /// <summary>Turns a little toward the target: a blend of factor 10 x frame time, at most 1.</summary>
    public static void TurnTo(Transform t, Vector3 target, float deltaTime)
    {
        var dir = target - t.Position;
        if (dir.LengthSquared() < 1e-10f) return;
        var look = MathUtil.LookRotation(Vector3.Normalize(dir), Vector3.UnitY);
        t.Rotation = Quaternion.Normalize(Quaternion.Lerp(t.Rotation, look, MathF.Min(TurnFactor * deltaTime, 1f)));
    }

    /// <summary>Faces the target within 10 degrees; a vanishing vector counts as facing.</summary>
    public static bool Faces(Transform t, Vector3 target)
    {
        var forward = t.Forward;
        var to = target - t.Position;
        var lengths = forward.Length() * to.Length();
        if (lengths < 1e-15f) return true;
        var cos = Math.Clamp(Vector3.Dot(forward, to) / lengths, -1f, 1f);
        return MathF.Acos(cos) * (180f / MathF.PI) < FacingDegrees;
    }

    /// <summary>Starts an attack animation; the strike itself waits for the attack clock.</summary>
    public static void StartAttackAnimation(Animator? animator)
    {
        animator?.SetBool(InAttackId, true);
        animator?.SetTrigger(NewAttackId);
    }

    public static bool IsDead(IPlayer? target) => target is null || target.StateController?.CurrentState == StateType.Death;
}

/// <summary>Stands still for 3 to 6 s (not at all on patrol), then walks.</summary>
public sealed class IdleState : EnemyState
{
    public const float MinIdle = 3f, MaxIdle = 6f;

    public override void Enter() =>
        Enemy.idleTime = Enemy.stats.isPatrol ? 0f : Engine.Current.Random.Range(MinIdle, MaxIdle);

    public override void ProcessState(float deltaTime)
    {
        if (Enemy.isBashed) return;
        ProcessIdle(deltaTime);
    }

    public void ProcessIdle(float deltaTime)
    {
        Enemy.idleTime -= deltaTime;
        if (Enemy.idleTime <= 0f) ChangeState(StateType.Walk);
    }

    public override void Exit() { }
}

/// <summary>Wanders at half speed to a random point of its spawner's area; home moves with it.</summary>
public sealed class WalkState : EnemyState
{
    public override void Enter()
    {
        var agent = Enemy.navMeshAgent;
        if (agent is not null) agent.Speed = 0.5f * Enemy.stats.speed;
        if (agent is null || !agent.IsOnNavMesh)
        {
            ChangeState(StateType.Idle);
            return;
        }
        agent.SetDestination(GetRandomPointInSpawner(Enemy.spawner));
    }

    /// <summary>A uniform point of the spawner's (walk) area, in the spawner's space; the origin without a spawner.</summary>
    public static Vector3 GetRandomPointInSpawner(EnemySpawner? spawner)
    {
        if (spawner is null) return Vector3.Zero;
        var area = spawner.isWalkAreaSeparated ? spawner.separatedWalkArea : spawner.spawnerSize;
        var random = Engine.Current.Random;
        var local = new Vector3(random.Range(-area.X / 2f, area.X / 2f), 0f, random.Range(-area.Z / 2f, area.Z / 2f));
        return spawner.Transform.TransformPoint(local);
    }

    public override void ProcessState(float deltaTime)
    {
        Enemy.chillingPosition = Enemy.Transform.Position;
        ProcessWalk();
    }

    public void ProcessWalk()
    {
        if (Arrived(Enemy)) ChangeState(StateType.Idle);
    }

    /// <summary>Off the mesh, stopped, or within the stopping distance; never while the path is being computed.</summary>
    public static bool Arrived(Enemy enemy)
    {
        var agent = enemy.navMeshAgent;
        if (agent is null) return true;
        if (agent.PathPending) return false;
        return !(agent.IsOnNavMesh && !agent.IsStopped && agent.RemainingDistance > agent.StoppingDistance);
    }

    public override void Exit()
    {
        var agent = Enemy.navMeshAgent;
        if (agent is null) return;
        if (agent.HasPath) agent.ResetPath();
        agent.Speed = Enemy.stats.speed;
    }
}

/// <summary>Runs after the target, leashed to home unless provoked; attacks when in reach and the clock allows.</summary>
public sealed class ChasePlayer : HeroTargetState<IPlayer>
{
    public const float CrowdChange = 0.75f;
    public const float CrowdReachSquared = 100f;
    public const float DefaultBarSeconds = 5f;

    public override void Enter()
    {
        var owner = Enemy.parentEnemy ?? Enemy;
        var seconds = Enemy.remainingAggressionTime > 0f ? Enemy.remainingAggressionTime : DefaultBarSeconds;
        owner.hpBar?.SetShow(true, seconds);
    }

    public override void ProcessState(float deltaTime)
    {
        if (KnownHero is not { } hero) return;
        var e = Enemy;
        var position = e.Transform.Position;
        if (!EnemyStateMath.Within(position, e.chillingPosition, e.stats.chasingDistance) && e.remainingAggressionTime <= 0f)
        {
            ChangeState(StateType.MoveToSpawner);
            return;
        }
        var target = hero.Transform.Position;
        if (EnemyStateMath.Within(position, target, e.stats.attackRadius))
        {
            if (e.remainingTimeToAttack <= e.attackTime) ChangeState(StateType.Attack);
            return;
        }
        if (e.navMeshAgent is { IsOnNavMesh: true }) Move(target);
    }

    public void Move(Vector3 target)
    {
        var e = Enemy;
        var agent = e.navMeshAgent!;
        agent.SetDestination(target);
        if (!e.isCrowdMember || e.spawner is null) return;
        agent.Speed = CrowdSpeed(e.stats.speed, e.spawner.CalculateMassCenter() - e.Transform.Position, agent.Velocity);
    }

    /// <summary>Behind the group's centre (moving toward it) up to 1.75 x, ahead of it down to 0.25 x, fully at 10 units.</summary>
    public static float CrowdSpeed(float speed, Vector3 toCentre, Vector3 velocity)
    {
        var k = CrowdChange * MathF.Min(toCentre.LengthSquared() / CrowdReachSquared, 1f);
        var s = Vector3.Dot(toCentre, velocity) >= 0f ? 1f : -1f;
        return speed * (1f + s * k);
    }

    public override void Exit()
    {
        if (Enemy.navMeshAgent is { HasPath: true } agent) agent.ResetPath();
    }
}

/// <summary>A chase that keeps its distance: backs off when the target is too close, closes in to just inside its reach.</summary>
public sealed class Flee : HeroTargetState<IPlayer>
{
    public override void Enter()
    {
        var hero = KnownHero;
        if (EnemyStateMath.IsDead(hero))
        {
            ChangeState(StateType.MoveToSpawner);
            return;
        }
        var e = Enemy;
        var position = e.Transform.Position;
        var target = hero!.Transform.Position;
        var flee = e.stats.fleeDistance;
        if (position.FastDistance(target) < flee * flee)
        {
            var away = position - target;
            var dir = away.Length() < 1e-5f ? Vector3.Zero : Vector3.Normalize(away);
            e.navMeshAgent?.SetDestination(position + flee * dir);
            return;
        }
        ChangeState(StateType.Attack);
    }

    public override void ProcessState(float deltaTime)
    {
        if (KnownHero is not { } hero) return;
        var e = Enemy;
        var position = e.Transform.Position;
        if (!EnemyStateMath.Within(position, e.chillingPosition, e.stats.chasingDistance))
        {
            // Past the leash it goes home at once: nothing later in this step may send it back to the fight.
            ChangeState(StateType.MoveToSpawner);
            return;
        }
        var agent = e.navMeshAgent;
        if (agent is not null && (agent.PathPending || agent.RemainingDistance > agent.StoppingDistance)) return;
        var target = hero.Transform.Position;
        if (EnemyStateMath.Within(position, target, e.stats.attackRadius))
        {
            ChangeState(StateType.Attack);
            return;
        }
        var d = MathF.Sqrt(position.FastDistance(target));
        var to = target - position;
        var dir = to.Length() < 1e-5f ? Vector3.Zero : Vector3.Normalize(to);
        agent?.SetDestination(position + (d - e.stats.attackRadius + 0.5f) * dir);
    }

    public override void Exit() => Enemy.navMeshAgent?.ResetPath();
}

/// <summary>Walks back home and hides its health bar; idles on arrival.</summary>
public sealed class MoveToSpawn : EnemyState
{
    public override void Enter()
    {
        var e = Enemy;
        if (e.entity.IsAlive) e.entity.Remove<HasTargetMarker>();
        if (e.navMeshAgent is { IsOnNavMesh: true } agent) agent.SetDestination(e.chillingPosition);
        else ChangeState(StateType.Idle);
        e.hpBar?.SetShow(false);
    }

    public override void ProcessState(float deltaTime)
    {
        if (WalkState.Arrived(Enemy)) ChangeState(StateType.Idle);
    }

    public override void Exit() { }
}

/// <summary>Strikes the target once its clock runs out, then chases again until the clock allows the next hit.</summary>
public sealed class MeleeAttackState : HeroAttackState<IPlayer>
{
    public override void Enter() => StartSwing();

    public override void ProcessState(float deltaTime)
    {
        if (KnownHero is not { } hero) return;
        var e = Enemy;
        if (e.remainingTimeToAttack <= 0f) StatableOnAttack();
        EnemyStateMath.TurnTo(e.Transform, hero.Transform.Position, deltaTime);
        if (EnemyStateMath.IsDead(hero)) GiveUpTarget();
        if (!EnemyStateMath.Within(e.Transform.Position, hero.Transform.Position, e.stats.attackRadius) && !inAttack)
            ChangeState(StateType.MoveToPlayer);
    }

    /// <summary>
    /// The hit: damage, the target's return damage back at the enemy, the attack sound, and the enemy's attack
    /// effects put on what it hit. Then the next hit waits a cooldown and the enemy chases meanwhile.
    /// </summary>
    public void StatableOnAttack()
    {
        var e = Enemy;
        if (player is null) return;
        player.ApplyDamage(e.stats.damage, DamageType.Normal, e);
        if (player.Stats.TryGetValue(StatType.ReturnDamage, out var ret) && ret.Value > 0f) e.ApplyDamage(ret.Value, DamageType.Normal, null);
        SoundManager.Play(e.attackSound, e.Transform.Position);
        foreach (var modifier in e.stats.modifiers) player.ApplyBuff(modifier);
        e.remainingTimeToAttack += e.cooldown;
        ChangeState(StateType.MoveToPlayer);
    }

    public override void Exit() => EndSwing();
}

/// <summary>Stunned for a while, then after the target again.</summary>
public sealed class BashedState : EnemyState
{
    public float bashDuration = 1.5f;
    public float duration;

    public override void Enter()
    {
        duration = 0f;
        Enemy.animator?.SetTrigger(EnemyStateMath.BashId);
        Enemy.bashEffect?.SetActive(true);
        Enemy.navMeshAgent?.ResetPath();
    }

    public override void ProcessState(float deltaTime)
    {
        duration += deltaTime;
        if (duration >= bashDuration) ChangeState(StateType.MoveToPlayer);
    }

    public override void Exit() => Enemy.bashEffect?.SetActive(false);
}

/// <summary>
/// Dying: the kill is booked (once, whoever sees the death first), the body falls, the loot is paid half a
/// second later, and when the body's time is over the enemy leaves for its pool.
/// </summary>
public sealed class DeathState : EnemyState
{
    public const float LootDelay = 0.5f;
    public float deathTimer = 3f;

    public override void Init(IStateController<Enemy> stateController, Enemy statable)
    {
        base.Init(stateController, statable);
        deathTimer = statable.deathTime;
    }

    public override void Enter()
    {
        var e = Enemy;
        if (e.collider is not null) e.collider.Enabled = false;
        deathTimer = e.deathTime;
        e.animator?.SetTrigger(EnemyStateMath.DeathId);
        if (e.navMeshAgent is not null) e.navMeshAgent.Enabled = false;
        ProcessDeath();
        e.RaiseDeathEntered();
    }

    public void ProcessDeath()
    {
        var e = Enemy;
        EnemyDeath.Book(e, StatType.HealthPerKill);
        e.RemoveDebuffs();
        Tweens.DelayedCall(LootDelay, () =>
        {
            if (e.IsAlive) e.DropLoot();
        }, ignoreTimeScale: true);
        SoundManager.Play(e.deathSound, e.Transform.Position);
    }

    public override void ProcessState(float deltaTime)
    {
        deathTimer -= deltaTime;
        if (deathTimer > 0f) return;
        deathTimer = Enemy.deathTime;
        ChangeState(StateType.Idle);
    }

    public override void Exit()
    {
        var e = Enemy;
        e.hpBar?.SetShow(false);
        if (e.entity.IsAlive)
        {
            e.entity.Remove<HasTargetMarker>();
            e.entity.Remove<DisabledTargetMarker>();
        }
        if (e.navMeshAgent is not null) e.navMeshAgent.Enabled = true;
        e.OnDeath();
    }
}

/// <summary>Does nothing: for characters that must not act under some key.</summary>
public sealed class EmptyState : EnemyState
{
    public override void Enter() { }
    public override void Exit() { }
    public override void ProcessState(float deltaTime) { }
}
