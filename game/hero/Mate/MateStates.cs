using System.Numerics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Services;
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
    public abstract class MateState : AState<Mate>
    {
        /// <summary>Beyond this distance from the hero the companion lets its enemy go and comes back.</summary>
        public const float LeashDistance = 12f;
        /// <summary>Beyond this distance from the hero the companion is put beside the hero at once.</summary>
        public const float WarpDistance = 25f;

        public Player? player;

        protected Mate Mate => statable!;

        public override void Init(IStateController<Mate> stateController, Mate statable)
        {
            base.Init(stateController, statable);
            player = Service<Player>.Get();
        }

        protected void ChangeState(StateType next) => stateController!.ChangeState(next);

        protected Player? Hero => player is { IsAlive: true } ? player : player = Service<Player>.Get();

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
    /// The machine of one companion, run as the pets' machine is: the first <see cref="Init"/> gives it its own
    /// copy of every state and parks it in <c>Idle</c> without entering it; every later one changes to
    /// <c>Idle</c>. <see cref="CurrentState"/> tells the state last changed to; a change asked while a state is
    /// being left or entered follows the shared rule (the latest request wins).
    /// </summary>
    public sealed class MateStateController : Behaviour, IStateController<Mate>
    {
        [Authored] public Mate? statable;
        [Authored] public MateStates mateStates = new();
        public MateState? currentState;
        public bool isInited;

        private StateType _current = StateType.Idle;
        private readonly Dictionary<StateType, MateState> _own = new();
        private readonly StateChangeRule _changes = new();
        private Action? _exitCurrent;

        public Mate Statable => statable ??= GetComponent<Mate>()!;

        public StateType CurrentState
        {
            get => _current;
            set => _current = value;
        }

        /// <summary>The companion's own state objects by key (its copies, once initialised).</summary>
        public IReadOnlyDictionary<StateType, MateState> States => isInited ? _own : mateStates;

        protected override void Start() => Init();

        public void Init()
        {
            if (isInited)
            {
                ChangeState(StateType.Idle);
                return;
            }
            _own.Clear();
            foreach (var (key, state) in mateStates)
                if (state is not null) _own[key] = (MateState)state.Copy();
            foreach (var state in _own.Values) state.Init(this, Statable);
            isInited = true;
            currentState = Lookup(StateType.Idle);
            _current = StateType.Idle;
        }

        public void ChangeState(StateType newState)
        {
            var next = Lookup(newState);
            var asked = newState;
            if (!_changes.TryResolve(ref newState, _exitCurrent ??= () => currentState?.Exit())) return;
            if (newState != asked) next = Lookup(newState);
            currentState = next;
            _current = newState;
            next.Enter();
        }

        public void ProcessState(float deltaTime) => currentState?.ProcessState(deltaTime);

        private MateState Lookup(StateType key)
        {
            if (States.TryGetValue(key, out var s) && s is not null) return s;
            throw new KeyNotFoundException($"Companion '{GameObject.Name}' has no state for {key}: its state map must hold Idle, MoveToSpawner, MoveToPlayer and Attack");
        }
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
            var enemy = HeroEnemy();
            if (enemy.IsAlive)
            {
                Mate.target = enemy;
                ChangeState(StateType.MoveToPlayer);
                return;
            }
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
            var enemy = HeroEnemy();
            if (enemy.IsAlive)
            {
                Mate.target = enemy;
                ChangeState(StateType.MoveToPlayer);
                return;
            }
            if (Hero is not { } hero) return;
            var agent = Mate.navMeshAgent;
            destination = hero.Transform.Position + 3f * hero.direction + hero.Transform.Forward;
            if (FarFromHero(WarpDistance))
            {
                if (agent is not null) agent.Warp(destination);
                else Mate.Transform.Position = destination;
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
            var target = Mate.target;
            if (!IsLiveEnemy(target) || FarFromHero(LeashDistance))
            {
                ChangeState(StateType.Idle);
                return;
            }
            var at = TargetPosition(target);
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
            var target = Mate.target;
            if (!IsLiveEnemy(target) || FarFromHero(LeashDistance))
            {
                ChangeState(StateType.Idle);
                return;
            }
            var at = TargetPosition(target);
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
