using Dornak.Features.Attack.Scripts;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.StateMachine.Scripts;
using Dornak.Platform.Animation;

namespace Dornak.Features.Mate.Scripts;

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
