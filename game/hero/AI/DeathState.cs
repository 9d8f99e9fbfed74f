using Dornak.Features.Attack.Scripts;
using Dornak.Features.Enemies;
using Dornak.Features.Sound;
using Dornak.Platform.Tweens;

namespace Dornak.Features.StateMachine.Scripts;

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
        // Made with the character, not at its first death: a crowd dying for the first time mid-fight made one each.
        _dropLootFor = statable;
        _dropLoot = DropLootOf(statable);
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
        if (!ReferenceEquals(_dropLootFor, e))
        {
            _dropLootFor = e;
            _dropLoot = DropLootOf(e);
        }
        Tweens.DelayedCall(LootDelay, _dropLoot!, ignoreTimeScale: true);
        SoundManager.Play(e.deathSound, e.Transform.Position);
    }

    // The loot call of the enemy this state belongs to, made once rather than at every death.
    private Action? _dropLoot;
    private Enemy? _dropLootFor;

    private static Action DropLootOf(Enemy e) => () =>
    {
        if (e.IsAlive) e.DropLoot();
    };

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
