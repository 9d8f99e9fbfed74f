using System.Numerics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.StateMachine.Scripts;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Animation;
using Dornak.Platform.Ecs;

namespace Dornak.Features.Mate.Scripts
{
    /// <summary>Which state object a companion template runs under each key.</summary>
    public sealed class MateStates : SerializedMap<StateType, MateState> { }

    /// <summary>The base of every companion state.</summary>
    public abstract class MateState : HeroFollowerState<Mate>
    {
        /// <summary>Beyond this distance from the hero the companion lets its enemy go and comes back.</summary>
        public const float LeashDistance = 12f;
        /// <summary>Beyond this distance from the hero the companion is put beside the hero at once.</summary>
        public const float WarpDistance = 25f;

        protected Mate Mate => statable!;

        /// <summary>An enemy that can still be fought: its entity alive, not pooled, not disabled, the enemy not dead.</summary>
        public static bool IsLiveEnemy(Entity target)
        {
            if (!target.IsAlive || !target.Has<EnemyComponent>() || target.Has<DisabledTargetMarker>() || target.Has<InPoolMarker>()) return false;
            return target.Get<EnemyComponent>().enemy is { IsAlive: true, IsDead: false };
        }

        /// <summary>The hero's target when it is a live enemy, else none.</summary>
        protected Entity HeroEnemy() => Hero is { } hero && IsLiveEnemy(hero.target) ? hero.target : Entity.Null;

        /// <summary>Where the companion's target stands, from its attack-target record.</summary>
        protected static Vector3 TargetPosition(Entity target)
        {
            if (!target.IsAlive || !target.Has<AttackTargetComponent>()) return Vector3.Zero;
            ref var t = ref target.Get<AttackTargetComponent>();
            return t.transform is { } tt && tt.GameObject.IsAlive ? tt.Position : t.position;
        }

        protected bool FarFromHero(float distance) =>
            Hero is { } hero && !EnemyStateMath.Within(Mate.Transform.Position, hero.Transform.Position, distance);

        /// <summary>Takes the hero's live enemy as the companion's and runs after it; false when the hero fights none.</summary>
        protected bool TookHeroEnemy()
        {
            var enemy = HeroEnemy();
            if (!enemy.IsAlive) return false;
            Mate.target = enemy;
            ChangeState(StateType.MoveToPlayer);
            return true;
        }

        /// <summary>Where the companion's enemy stands while it keeps it; when the enemy is gone or dead, or the hero
        /// has left the companion far behind, it lets go and idles, and the answer is false.</summary>
        protected bool KeepsTarget(out Vector3 at)
        {
            var target = Mate.target;
            if (!IsLiveEnemy(target) || FarFromHero(LeashDistance))
            {
                at = default;
                ChangeState(StateType.Idle);
                return false;
            }
            at = TargetPosition(target);
            return true;
        }

        private static readonly int[] Triggers = { Animator.StringToHash("Idle"), Animator.StringToHash("Run"), Animator.StringToHash("Attack") };

        /// <summary>Sets one of the companion's triggers and clears the other two, so a trigger left from a state
        /// just passed through cannot pull the animation back into it.</summary>
        protected void Trigger(int id)
        {
            if (Mate.animator is not { } animator) return;
            foreach (var t in Triggers)
                if (t != id) animator.ResetTrigger(t);
            animator.SetTrigger(id);
        }
    }

    /// <summary>
    /// The machine of one companion, run as the pets' machine is (<see cref="StateControllerHost{TStatable, TState}"/>)
    /// over its state map. It starts itself, and <see cref="StateControllerHost{TStatable, TState}.CurrentState"/>
    /// tells <c>Idle</c> before its first change.
    /// </summary>
    public sealed class MateStateController : StateControllerHost<Mate, MateState>
    {
        [Authored] public MateStates mateStates = new();

        public MateStateController() => currentStateType = StateType.Idle;

        protected override Dictionary<StateType, MateState> AuthoredStates => mateStates;

        protected override void Start() => Init();

        protected override string MissingStateMessage(StateType key) =>
            $"Companion '{GameObject.Name}' has no state for {key}: its state map must hold Idle, MoveToSpawner, MoveToPlayer and Attack";
    }

    /// <summary>Stands by the hero; takes the hero's enemy, or follows once the hero is more than 3 away.</summary>
    public sealed class MateIdle : MateState
    {
        public const float FollowDistance = 3f;
        public static readonly int IdleId = Animator.StringToHash("Idle");

        public override void Enter()
        {
            Mate.target = Entity.Null;
            Mate.navMeshAgent?.ResetPath();
            Trigger(IdleId);
        }

        public override void ProcessState(float deltaTime)
        {
            if (TookHeroEnemy()) return;
            if (FarFromHero(FollowDistance)) ChangeState(StateType.MoveToSpawner);
        }

        public override void Exit() { }
    }

    /// <summary>Runs to a point just ahead of the hero; takes the hero's enemy on the way.</summary>
    public sealed class FollowPlayerState : MateState
    {
        public static readonly int RunId = Animator.StringToHash("Run");
        public Vector3 destination;
        private bool _headed;

        public override void Enter()
        {
            _headed = false;
            Trigger(RunId);
        }

        public override void ProcessState(float deltaTime)
        {
            if (TookHeroEnemy()) return;
            if (Hero is not { } hero) return;
            var agent = Mate.navMeshAgent;
            destination = hero.Transform.Position + 3f * hero.direction + hero.Transform.Forward;
            if (FarFromHero(WarpDistance))
            {
                WarpTo(agent, destination);
                ChangeState(StateType.Idle);
                return;
            }
            if (agent is null) return;
            if (_headed)
            {
                if (agent.PathPending) return;
                if (agent.RemainingDistance <= agent.StoppingDistance)
                {
                    ChangeState(StateType.Idle);
                    return;
                }
            }
            _headed = agent.SetDestination(destination);
        }

        public override void Exit() { }
    }
}

namespace Dornak.Features.Mate.Data
{
    /// <summary>
    /// Runs to the companion's enemy and attacks once within its attack radius. It keeps a live enemy; it lets
    /// go when the enemy is gone or dead, or when the hero has left the companion far behind.
    /// </summary>
    public sealed class MateMoveToTarget : Scripts.MateState
    {
        public static readonly int RunId = Animator.StringToHash("Run");

        public override void Enter()
        {
            if (IsLiveEnemy(Mate.target)) Mate.navMeshAgent?.SetDestination(TargetPosition(Mate.target));
            Trigger(RunId);
        }

        public override void ProcessState(float deltaTime)
        {
            if (!KeepsTarget(out var at)) return;
            if (EnemyStateMath.Within(Mate.Transform.Position, at, Mate.stats.attackRadius))
            {
                ChangeState(StateType.Attack);
                return;
            }
            if (Mate.navMeshAgent is { PathPending: false } agent) agent.SetDestination(at);
        }

        public override void Exit() { }
    }
}

namespace Dornak.Features.Mate.Scripts
{
    /// <summary>
    /// Fights the companion's enemy: turns to it, and each hit of the attack animation damages that enemy by the
    /// companion's damage. Runs after it again when it steps out of reach; lets go as the move state does.
    /// </summary>
    public sealed class MateAttackTargetState : MateState
    {
        public static readonly int AttackId = Animator.StringToHash("Attack");
        /// <summary>A hit still lands on an enemy this much beyond the attack radius (it moves while the blow falls).</summary>
        public const float HitSlack = 0.5f;
        /// <summary>Hits landed on the companion's enemies by this state.</summary>
        public int hits;
        private Action? _onHit;

        public override void Init(IStateController<Mate> stateController, Mate statable)
        {
            base.Init(stateController, statable);
            _onHit ??= Hit;
            statable.onAttack += _onHit;
        }

        public override void Enter()
        {
            if (!IsLiveEnemy(Mate.target))
            {
                ChangeState(StateType.Idle);
                return;
            }
            Mate.navMeshAgent?.ResetPath();
            Trigger(AttackId);
        }

        public override void ProcessState(float deltaTime)
        {
            if (!KeepsTarget(out var at)) return;
            EnemyStateMath.TurnTo(Mate.Transform, at, deltaTime);
            if (!EnemyStateMath.Within(Mate.Transform.Position, at, Mate.stats.attackRadius + HitSlack)) ChangeState(StateType.MoveToPlayer);
        }

        /// <summary>The blow of the attack animation: it lands on the companion's enemy, never on the hero.</summary>
        public void Hit()
        {
            if (stateController is not MateStateController { } machine || !ReferenceEquals(machine.currentState, this)) return;
            var target = Mate.target;
            if (!IsLiveEnemy(target)) return;
            if (!EnemyStateMath.Within(Mate.Transform.Position, TargetPosition(target), Mate.stats.attackRadius + HitSlack)) return;
            target.Get<AttackTargetComponent>().target?.ApplyDamage(Mate.stats.damage, DamageType.PetMelee, null);
            hits++;
        }

        public override void Exit() { }
    }
}
