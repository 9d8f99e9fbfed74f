using System.Numerics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Enemies;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Pets;
using Dornak.Features.Services;
using Dornak.Features.Sound;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Ecs;

namespace Dornak.Features.StateMachine.Scripts;

/// <summary>The base of every pet state.</summary>
public abstract class PetState : HeroFollowerState<Pet>
{
    /// <summary>The pet this state drives; set by <see cref="AState{T}.Init"/>.</summary>
    protected Pet Pet => statable!;

    /// <summary>The pet lets go of its enemy and heads back to the hero.</summary>
    public void ResetTarget()
    {
        var pet = Pet;
        if (pet.entity.IsAlive) pet.entity.Remove<HasTargetMarker>();
        pet.targetEnemy = Entity.Null;
        ChangeState(StateType.MoveToPlayer);
    }

    /// <summary>The enemy behind the pet's target, or null when the target vanished or is no enemy.</summary>
    protected Enemy? TargetEnemy()
    {
        var t = Pet.targetEnemy;
        if (!t.IsAlive || !t.Has<EnemyComponent>()) return null;
        var e = t.Get<EnemyComponent>().enemy;
        return e is not null && e.IsAlive ? e : null;
    }

    /// <summary>The enemy is after the hero (attacking or chasing it).</summary>
    public static bool IsEngaged(Enemy enemy) =>
        enemy.enemyStateController?.CurrentState is StateType.Attack or StateType.MoveToPlayer;

    protected static Vector3 HeroPosition(Player? hero) => hero is not null && hero.IsAlive ? hero.Transform.Position : Vector3.Zero;

    /// <summary>The enemy is within <paramref name="radius"/> of the pet.</summary>
    public bool IsEnemyOk(Enemy e, float radius) => EnemyStateMath.Within(Pet.Transform.Position, e.Transform.Position, radius);

    /// <summary>The damage of one hit: the ring's damage per second spread over the attacks of a second.</summary>
    protected float HitDamage()
    {
        var s = Pet.stats;
        return s.damage / (s.attackSpeed > 0f ? s.attackSpeed : 1f);
    }

    /// <summary>The hero has not left the pet further behind than it may chase.</summary>
    protected bool WithinChase(Player? hero) => EnemyStateMath.Within(Pet.Transform.Position, HeroPosition(hero), Pet.stats.chasingDistance);
}

/// <summary>Which state object a pet template runs under each key.</summary>
public sealed class PetStates : SerializedMap<StateType, PetState> { }

/// <summary>The machine of one pet, run as the enemies' machine is (<see cref="StateControllerHost{TStatable, TState}"/>)
/// over the pet template's state map.</summary>
public sealed class PetStateController : StateControllerHost<Pet, PetState>
{
    [Authored] public PetStates petStates = new();

    /// <summary>The pet's own state objects by key (its copies, once initialised).</summary>
    public IReadOnlyDictionary<StateType, PetState> PetStates => States;

    protected override Dictionary<StateType, PetState> AuthoredStates => petStates;

    protected override string MissingStateMessage(StateType key) =>
        $"Pet '{GameObject.Name}' has no state for {key}: its template's state map must hold Idle, MoveToPlayer, MoveToEnemy and Attack (and Walk when it patrols)";
}

/// <summary>Stands near the hero for 3 to 5 s (not at all on patrol); runs back when the hero walks off.</summary>
public sealed class PetIdleState : PetState
{
    public const float MinIdle = 3f, MaxIdle = 5f;

    public override void Enter()
    {
        Pet.idleTime = Pet.stats.isPatrol ? 0f : Engine.Current.Random.Range(MinIdle, MaxIdle);
        Pet.targetEnemy = Entity.Null;
    }

    public override void ProcessState(float deltaTime) => ProcessIdle(deltaTime);

    public void ProcessIdle(float deltaTime)
    {
        var hero = Hero;
        Pet.idleTime -= deltaTime;
        if (!EnemyStateMath.Within(Pet.Transform.Position, HeroPosition(hero), Pet.stats.chillRadius)) ChangeState(StateType.MoveToPlayer);
        if (Pet.idleTime <= 0f && Pet.stats.isPatrol) ChangeState(StateType.Walk);
    }

    public override void Exit() { }
}

/// <summary>Wanders at patrol speed to random points near the hero.</summary>
public sealed class PetWalkState : PetState
{
    public override void Enter()
    {
        var agent = Pet.navMeshAgent;
        if (agent is null) return;
        agent.Speed = Pet.stats.patrolSpeed;
        agent.SetDestination(GetRandomPointNearPlayer());
    }

    /// <summary>A random point of the square of half-side <c>chillRadius</c> / 1.4 around the hero, in the hero's frame.</summary>
    public Vector3 GetRandomPointNearPlayer()
    {
        var hero = Hero;
        var m = Pet.stats.chillRadius / 1.4f;
        var x = Engine.Current.Random.Range(-m, m);
        var z = Engine.Current.Random.Range(-m, m);
        var local = new Vector3(x, 0f, z);
        return hero is null ? local : hero.Transform.TransformPoint(local);
    }

    public override void ProcessState(float deltaTime) => ProcessWalk();

    public void ProcessWalk()
    {
        if (!EnemyStateMath.Within(Pet.Transform.Position, HeroPosition(Hero), Pet.stats.chillRadius)) ChangeState(StateType.MoveToPlayer);
        var agent = Pet.navMeshAgent;
        if (agent is null || agent.PathPending) return;
        if (agent.RemainingDistance <= agent.StoppingDistance) ChangeState(StateType.Idle);
    }

    public override void Exit()
    {
        var agent = Pet.navMeshAgent;
        if (agent is null) return;
        agent.ResetPath();
        // A changed hero speed reaches the agent here.
        agent.Speed = Pet.stats.speed;
    }
}

/// <summary>Runs back to the hero; put beside the hero at once when it is too far.</summary>
public sealed class PetMoveToPlayer : PetState
{
    public override void Enter()
    {
        var hero = Hero;
        Pet.targetEnemy = Entity.Null;
        Pet.navMeshAgent?.SetDestination(HeroPosition(hero));
    }

    public override void ProcessState(float deltaTime)
    {
        var hero = HeroPosition(Hero);
        var agent = Pet.navMeshAgent;
        if (!EnemyStateMath.Within(Pet.Transform.Position, hero, Pet.stats.warpDistance))
        {
            WarpTo(agent, hero);
            return;
        }
        if (agent is null) return;
        if (!agent.PathPending && agent.RemainingDistance <= Pet.stoppingPlayerDistance)
        {
            ChangeState(StateType.Idle);
            return;
        }
        agent.SetDestination(hero);
    }

    public override void Exit() => Pet.navMeshAgent?.ResetPath();
}

/// <summary>Runs to the pet's enemy while the fight lasts; attacks once in reach with its clock ready.</summary>
public sealed class ChaseEnemy : PetState
{
    public Enemy? enemy;

    public override void Enter() { }

    public override void Exit() => Pet.navMeshAgent?.ResetPath();

    public override void ProcessState(float deltaTime)
    {
        var heroNow = Hero;
        enemy = TargetEnemy();
        if (enemy is null)
        {
            ResetTarget();
            return;
        }
        if (enemy.enemyStateController?.CurrentState == StateType.Death)
        {
            ResetTarget();
            return;
        }
        var s = Pet.stats;
        var hero = HeroPosition(heroNow);
        if (!EnemyStateMath.Within(Pet.Transform.Position, hero, s.chasingDistance) || !IsEngaged(enemy)
            || !EnemyStateMath.Within(enemy.Transform.Position, hero, s.agroDistance))
        {
            ResetTarget();
            return;
        }
        var agent = Pet.navMeshAgent;
        var arrived = agent is null || (!agent.PathPending && agent.RemainingDistance <= s.attackDistance);
        if (arrived && IsEnemyOk(enemy, s.attackDistance))
        {
            if (Pet.remainingTimeToAttack <= Pet.attackTime) ChangeState(StateType.Attack);
            return;
        }
        agent?.SetDestination(enemy.Transform.Position);
    }
}

/// <summary>One melee hit of damage / attack speed, then back to the chase for the next one.</summary>
public sealed class PetMeleeAttackState : PetState
{
    public Enemy? enemy;
    public bool inAttack;

    public override void Enter()
    {
        enemy = TargetEnemy();
        EnemyStateMath.StartAttackAnimation(Pet.animator);
        inAttack = true;
    }

    public override void ProcessState(float deltaTime)
    {
        var hero = Hero;
        enemy = TargetEnemy();
        if (enemy is null || !WithinChase(hero))
        {
            ResetTarget();
            return;
        }
        if (Pet.remainingTimeToAttack <= 0f) StatableOnAttack();
        EnemyStateMath.TurnTo(Pet.Transform, enemy.Transform.Position, deltaTime);
        if (enemy.enemyStateController?.CurrentState == StateType.Death)
        {
            ResetTarget();
            return;
        }
        if (!IsEnemyOk(enemy, Pet.stats.attackDistance)) ChangeState(StateType.MoveToEnemy);
    }

    public void StatableOnAttack()
    {
        var e = enemy;
        if (e is not null && e.IsAlive)
        {
            Pet.HitEnemy(e, HitDamage(), DamageType.PetMelee);
            SoundManager.Play(Pet.attackSound, Pet.Transform.Position);
            foreach (var m in Pet.stats.modifiers) if (m is not null) e.ApplyBuff(m);
        }
        Pet.remainingTimeToAttack += Pet.cooldown;
        ChangeState(StateType.MoveToEnemy);
    }

    public override void Exit()
    {
        Pet.animator?.SetBool(EnemyStateMath.InAttackId, false);
        inAttack = false;
    }
}

/// <summary>Winds up, then fires the pet's gun at its enemy once it faces it; stays in the attack while in reach.</summary>
public sealed class PetWeaponShotState : PetState
{
    public Enemy? enemy;
    public bool inAttack;
    private Action<GameObject, float>? _onHit;

    public override void Enter()
    {
        player = Service<Player>.Get();
        enemy = TargetEnemy();
    }

    public override void ProcessState(float deltaTime)
    {
        var hero = Hero;
        enemy = TargetEnemy();
        if (enemy is null || !IsEngaged(enemy) || !WithinChase(hero))
        {
            ResetTarget();
            return;
        }
        if (Pet.remainingTimeToAttack > 0f && Pet.remainingTimeToAttack <= Pet.attackTime && !inAttack)
        {
            EnemyStateMath.StartAttackAnimation(Pet.animator);
            inAttack = true;
        }
        if (Pet.remainingTimeToAttack <= 0f && EnemyStateMath.Faces(Pet.Transform, enemy.Transform.Position)) StatableOnAttack();
        EnemyStateMath.TurnTo(Pet.Transform, enemy.Transform.Position, deltaTime);
        if (!IsEnemyOk(enemy, Pet.stats.attackDistance) && !inAttack) ChangeState(StateType.MoveToEnemy);
    }

    public void StatableOnAttack()
    {
        var weapon = Pet.weapon ?? throw new InvalidOperationException($"Pet '{Pet.Name}' shoots but has no weapon");
        if (enemy is not null)
        {
            _onHit ??= OnHit;
            weapon.Attack(enemy.Transform, HitDamage(), _onHit, 0, 0f, ignoreAngle: false);
        }
        Pet.animator?.SetBool(EnemyStateMath.InAttackId, false);
        inAttack = false;
        Pet.remainingTimeToAttack += Pet.cooldown;
    }

    private void OnHit(GameObject hit, float damage)
    {
        var e = enemy;
        if (e is not null && e.IsAlive) Pet.HitEnemy(e, damage, DamageType.PetRange);
    }

    public override void Exit() { }
}
