using System.Numerics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Enemies;
using Dornak.Features.Hero;
using Dornak.Features.Pets;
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
