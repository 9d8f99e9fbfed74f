using Dornak.Features.Attack.Scripts;
using Dornak.Features.Enemies;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Platform;

namespace Dornak.Features.StateMachine.Scripts;

/// <summary>
/// A gun: it winds up while its clock nears the shot, fires when the clock runs out and it faces the target
/// (turning meanwhile), and chases when the target leaves its reach between shots.
/// </summary>
public sealed class WeaponShotState : HeroAttackState<IPlayer>
{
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
        player = Service<IPlayer>.Get();
        if (player is null) return;
        var e = Enemy;
        player.ApplyDamage(damage, DamageType.Range, e);
        if (e.entity.IsAlive && player.Stats.TryGetValue(StatType.ReturnDamage, out var ret) && ret.Value > 0f)
            e.ApplyDamage(ret.Value, DamageType.Normal, null);
    }
}
