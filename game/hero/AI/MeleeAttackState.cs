using Dornak.Features.Attack.Scripts;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Sound;

namespace Dornak.Features.StateMachine.Scripts;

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
