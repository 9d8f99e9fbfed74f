/*
 * Gives enemies their ranged attacks, in two families. The homing, gun and rocket states poll in
 * ProcessState and fire once remainingTimeToAttack reaches zero. The crossbow and area states fire
 * from animation events instead: EnemyAnimationEvents passes each event's name to the current
 * state, and AnimationDrivenShot turns it into a method call. All of them aim at KnownHero and
 * skip the work that needs a hero when there is none. Leaving is by ChangeState, to the chase when
 * the shot or reach is over, or home when the target is given up.
 */
using System.Numerics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Enemies;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Locations;
using Dornak.Features.Pools;
using Dornak.Features.Services;
using Dornak.Features.Sound;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Animation;

namespace Dornak.Features.StateMachine.Scripts;

/// <summary>A state driven by its attack animation's events (attack start, preform, attack, attack end).</summary>
public interface IAnimationDrivenState
{
    /// <summary>
    /// The argument is a method name, which AnimationDrivenShot compares with nameof; names it does
    /// not know are ignored. Renaming one of those methods therefore means renaming the event in
    /// the animations too.
    /// </summary>
    void OnAnimationEvent(string function);
}

/// <summary>Hands the enemy's attack-animation events to its current state, when that state is driven by them.</summary>
public sealed class EnemyAnimationEvents : Behaviour, IAnimationEventReceiver
{
    public void OnAnimationEvent(in AnimationEvent e)
    {
        var machine = GetComponent<EnemyStateController>();
        // Events that arrive while another kind of state is current, for example after a stun cut
        // the attack short, are dropped here.
        if (machine?.currentState is IAnimationDrivenState state) state.OnAnimationEvent(e.FunctionName);
    }
}

/// <summary>Homing shots at the hero, fired when the clock runs out and the enemy faces the hero.</summary>
public sealed class AutoTargetShotState : HeroAttackState<Player>
{
    public float projectileSpeed = 6f;

    public override void Enter() => StartSwing();

    public override void ProcessState(float deltaTime)
    {
        if (KnownHero is not { } known) return;
        var e = Enemy;
        var hero = known.Transform.Position;
        // The shot is tried before the turn, so it uses the facing reached in the previous step.
        // An enemy whose clock is out but who looks elsewhere keeps turning and fires in a later
        // step.
        if (e.remainingTimeToAttack <= 0f && EnemyStateMath.Faces(e.Transform, hero)) StatableOnAttack();
        EnemyStateMath.TurnTo(e.Transform, hero, deltaTime);
        if (known.state == PlayerState.Death) GiveUpTarget();
        // The inAttack check keeps a hero who steps out of reach from cutting off an attack
        // already begun.
        if (!EnemyStateMath.Within(e.Transform.Position, hero, e.stats.attackRadius) && !inAttack) ChangeState(StateType.MoveToPlayer);
    }

    public void StatableOnAttack()
    {
        var e = Enemy;
        if (e.autoProjectile is not null)
        {
            var at = (e.shootingPoint ?? e.Transform).Position;
            var shot = InstancingUtil.Instantiate(e.autoProjectile, at).GetComponent<AutoTargetProjectile>();
            if (shot is not null)
            {
                shot.Init(e.stats.damage, projectileSpeed);
                shot.enemy = e;
            }
        }
        // This runs even when no projectile could be made, so an enemy without one still finishes
        // its attack and returns to the chase.
        EndShot();
        ChangeState(StateType.MoveToPlayer);
    }

    public override void Exit() { }
}

/// <summary>
/// A gun: it winds up while its clock nears the shot, fires when the clock runs out and it faces the target
/// (turning meanwhile), and chases when the target leaves its reach between shots.
/// </summary>
public sealed class WeaponShotState : HeroAttackState<IPlayer>
{
    /// <summary>
    /// Bound once in Init and passed to the weapon with each shot, which spares a new delegate per
    /// shot.
    /// </summary>
    private Action<GameObject, float>? _onHit;

    public override void Init(IStateController<Enemy> stateController, Enemy statable)
    {
        base.Init(stateController, statable);
        _onHit = OnHit;
    }

    public override void Enter() { }
    public override void Exit() { }

    public override void ProcessState(float deltaTime)
    {
        if (KnownHero is not { } hero) return;
        var e = Enemy;
        WindUpWhenDue();
        var target = hero.Transform.Position;
        if (e.remainingTimeToAttack <= 0f && EnemyStateMath.Faces(e.Transform, target)) StatableOnAttack();
        EnemyStateMath.TurnTo(e.Transform, target, deltaTime);
        if (EnemyStateMath.IsDead(hero))
        {
            GiveUpTarget();
            // Going on would let the reach check below ask for the chase right after the enemy was
            // sent home.
            return;
        }
        if (!EnemyStateMath.Within(e.Transform.Position, target, e.stats.attackRadius) && !inAttack) ChangeState(StateType.MoveToPlayer);
    }

    /// <summary>One shot; without a gun nothing at all happens (the wind-up stays, and so does the enemy).</summary>
    public void StatableOnAttack()
    {
        var e = Enemy;
        if (e.weapon is null || player is null) return;
        e.weapon.Attack(player.Transform, e.stats.damage, _onHit, 0, 0f, false);
        EndShot();
    }

    /// <summary>A bullet reached the target: ranged damage from this enemy, and the target's return damage back at it.</summary>
    public void OnHit(GameObject hit, float damage)
    {
        // The hero is looked up again at impact, because the bullet lands after the shot and the
        // player held then may be outdated. The damage goes to this hero; the hit object is not
        // consulted.
        player = Service<IPlayer>.Get();
        if (player is null) return;
        var e = Enemy;
        player.ApplyDamage(damage, DamageType.Range, e);
        // The enemy may be gone by the time its bullet lands, so return damage needs a living
        // entity as well as a value above zero.
        if (e.entity.IsAlive && player.Stats.TryGetValue(StatType.ReturnDamage, out var ret) && ret.Value > 0f)
            e.ApplyDamage(ret.Value, DamageType.Normal, null);
    }
}

/// <summary>Rockets that fall where the target stands; all rocket enemies share one pool.</summary>
public sealed class RocketShotState : HeroAttackState<IPlayer>
{
    public const string TargetTag = "Machine";
    public const float FallSeconds = 1.25f;
    public const float HitRadius = 2f;
    public Template? rocketPrefab;
    /// <summary>
    /// Reads and writes go to the current engine's RunStatics, so rocket enemies of one engine
    /// share a pool and separate engines do not.
    /// </summary>
    public static Pool<Rocket>? pool { get => Statics.Pool; set => Statics.Pool = value; }

    /// <summary>What this type keeps for a run, one per engine.</summary>
    private sealed class RunStatics
    {
        public Pool<Rocket>? Pool;
    }

    private static RunStatics Statics => EngineState<RunStatics>.Current;

    public override void Init(IStateController<Enemy> stateController, Enemy statable)
    {
        base.Init(stateController, statable);
        // The first rocket enemy builds the pool and later ones find it ready. It is built again
        // when the pooled original is no longer alive, and only if the prefab carries a Rocket
        // component.
        if (pool is null or { poolable.IsAlive: false } && rocketPrefab?.GetPrefab().GetComponent<Rocket>() is { } original)
            pool = new Pool<Rocket>(original);
    }

    public override void Enter() { }
    public override void Exit() { }

    public override void ProcessState(float deltaTime)
    {
        if (KnownHero is not { } hero) return;
        var e = Enemy;
        WindUpWhenDue();
        // There is no facing test as in the gun state: the rocket is placed at the hero's
        // position, so the enemy's own direction does not matter.
        if (e.remainingTimeToAttack <= 0f) StatableOnAttack();
        if (EnemyStateMath.IsDead(hero))
        {
            GiveUpTarget();
            return;
        }
        var target = hero.Transform.Position;
        if (!EnemyStateMath.Within(e.Transform.Position, target, e.stats.attackRadius)) ChangeState(StateType.MoveToPlayer);
        if (e.tower is { } tower)
        {
            var dir = target - tower.Position;
            // Dropping the height keeps the tower upright. A hero directly above or below leaves
            // no direction, and the tower then keeps its rotation.
            dir.Y = 0f;
            if (dir.LengthSquared() > 1e-10f) tower.Rotation = MathUtil.LookRotation(Vector3.Normalize(dir), Vector3.UnitY);
        }
    }

    public void StatableOnAttack()
    {
        var e = Enemy;
        if (pool is not null && player is not null)
        {
            var rocket = pool.Get(player.Transform.Position, Quaternion.Identity);
            rocket.Init(pool, player, TargetTag, e.stats.damage, FallSeconds, HitRadius);
        }
        // Reached with or without a rocket, and with no change of state, so the enemy stays here
        // and can fire again while the hero is in reach.
        EndShot();
        SoundManager.Play(e.attackSound, e.Transform.Position);
    }
}

/// <summary>Arrows along an aim line; its rhythm is the attack animation's, not the attack clock.</summary>
public sealed class CrossbowShot : AnimationDrivenShot
{
    public Template? arrow;
    public float arrowSpeed = 12f;
    public Vector3 target;
    public Vector3 shootingDirection;

    public override void Enter()
    {
        Enemy.animator?.SetTrigger(EnemyStateMath.AttackId);
        canRotate = false;
    }

    public override void ProcessState(float deltaTime)
    {
        // Tracking runs only between the attack start and preform events; afterwards target and
        // shootingDirection keep their last values for the arrow.
        if (!canRotate) return;
        if (KnownHero is not { } hero) return;
        var e = Enemy;
        var from = (e.shootingPoint ?? e.Transform).Position;
        // Taking the height of the shooting point makes the aim horizontal, whatever the hero's
        // own height.
        target = hero.Transform.Position with { Y = from.Y };
        shootingDirection = target - from;
        var b = Vector3.Lerp(e.Transform.Forward, shootingDirection, Math.Clamp(2f * deltaTime, 0f, 1f));
        // Forward and a direction straight behind can cancel out in the blend, and normalising a
        // zero vector would give an invalid rotation.
        if (b.LengthSquared() > 1e-10f) e.Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(b), Vector3.UnitY);
        if (e.target is { } line)
        {
            line.positionCount = 2;
            line.SetPosition(0, from);
            line.SetPosition(1, from + b * from.FastDistance(target));
        }
    }

    public override void StatableOnAttackStart()
    {
        canRotate = true;
        if (Enemy.target is { } line) line.Enabled = true;
    }

    public override void StatableOnPreform()
    {
        canRotate = false;
        if (Enemy.target is { } line) line.Enabled = false;
    }

    public override void StatableOnAttack()
    {
        var e = Enemy;
        if (arrow is null) return;
        var from = (e.shootingPoint ?? e.Transform).Position;
        // shootingDirection is not cleared between attacks, so forward is used only if nothing was
        // tracked yet or the hero stood level with the shooting point at its very spot.
        var dir = shootingDirection.LengthSquared() > 1e-10f ? shootingDirection : e.Transform.Forward;
        var shot = InstancingUtil.Instantiate(arrow, from, MathUtil.LookRotation(Vector3.Normalize(dir), Vector3.UnitY)).GetComponent<Arrow>();
        shot?.Init(ArrowMode.Enemy, arrowSpeed, e.stats.damage, dir);
    }

    public override void Exit()
    {
        Enemy.animator?.ResetTrigger(EnemyStateMath.AttackId);
        if (Enemy.target is { } line) line.Enabled = false;
        canRotate = false;
    }
}

/// <summary>Area shots lobbed at where the hero stands when the attack is prepared; the animation's events drive it.</summary>
public sealed class RangeAttackState : AnimationDrivenShot
{
    public const float LaunchHeight = 5f;
    public Template? targetPrefab;
    public float projectileSpeed = 8f;
    public float explosionRadius = 1.5f;
    public GameObject? target;

    public override void Enter()
    {
        var hero = KnownHero;
        Enemy.animator?.SetTrigger(EnemyStateMath.AttackId);
        // A hero carrying DisabledTargetMarker is not attacked. The entity must be alive before
        // its components are asked for, hence the order of the tests.
        if (hero is not null && hero.entity.IsAlive && hero.entity.Has<DisabledTargetMarker>()) ChangeState(StateType.MoveToSpawner);
        canRotate = false;
    }

    public override void ProcessState(float deltaTime) { }

    public override void StatableOnPreform()
    {
        canRotate = false;
        // The marker fixes the point of impact now: the attack event aims at the marker, not at
        // the hero, who can walk clear in between.
        if (KnownHero is { } hero && targetPrefab is not null) target = InstancingUtil.Instantiate(targetPrefab, hero.Transform.Position);
    }

    public override void StatableOnAttack()
    {
        var e = Enemy;
        // No marker means the preform found no hero or had no prefab. If only the projectile is
        // missing, the marker stays in target and Exit removes it.
        if (e.projectile is null || target is null) return;
        var shot = InstancingUtil.Instantiate(e.projectile, e.Transform.Position + LaunchHeight * Vector3.UnitY).GetComponent<Projectile>();
        shot?.Init(target.Transform.Position, projectileSpeed, target, player, explosionRadius, e.stats.damage);
        // The marker now belongs to the shot, which removes it when it lands.
        target = null;
    }

    public override void Exit()
    {
        // Only a marker that no shot has taken over is still held here, as when the state is left
        // between preform and attack; without this it would stay on the ground.
        if (target is not null && target.IsAlive) EngineObject.Destroy(target);
        target = null;
    }
}
