/*
 * Winds up and fires on the enemy's attack clock, dropping a pooled rocket at the target's
 * position of that moment. Each step fires first, then checks for a dead target, then range, and
 * last turns the tower.
 */
using System.Numerics;
using Dornak.Features.Enemies;
using Dornak.Features.Hero;
using Dornak.Features.Pools;
using Dornak.Features.Sound;
using Dornak.Platform;

namespace Dornak.Features.StateMachine.Scripts;

/// <summary>Rockets that fall where the target stands; all rocket enemies share one pool.</summary>
public sealed class RocketShotState : HeroAttackState<IPlayer>
{
    public const string TargetTag = "Machine";
    public const float FallSeconds = 1.25f;
    public const float HitRadius = 2f;
    public Template? rocketPrefab;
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
        // Builds the pool when there is none or its original is gone. Later enemies reuse it, so
        // the first usable prefab decides the rocket for them too.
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
            // Dropping the height keeps the tower level: an offset of (3, 2, 4) becomes the
            // direction (0.6, 0, 0.8).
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
        // Runs even when no rocket was dropped, so the clock moves on. The cooldown is added to
        // what is left: -0.1 with a cooldown of 2 gives 1.9.
        EndShot();
        SoundManager.Play(e.attackSound, e.Transform.Position);
    }
}
