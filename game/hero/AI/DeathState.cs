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
        // Bound once, not at each death: a crowd's first deaths would otherwise each make their call.
        _dropLoot ??= DropLoot;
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
        _dropLootFor = e;
        Tweens.DelayedCall(LootDelay, _dropLoot ??= DropLoot, ignoreTimeScale: true);
        SoundManager.Play(e.deathSound, e.Transform.Position);
    }

    // The loot call of this state, and the enemy whose death it pays (the one that died, should the state be
    // handed to another enemy within the delay).
    private Action? _dropLoot;
    private Enemy? _dropLootFor;

    private void DropLoot()
    {
        if (_dropLootFor is { IsAlive: true } e) e.DropLoot();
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
