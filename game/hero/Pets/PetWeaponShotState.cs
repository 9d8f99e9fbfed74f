/*
 * Runs a pet's ranged attack. Each tick looks the target up again, gives it up when it is gone,
 * not after the hero or the hero is too far off, and otherwise turns the pet toward it. The pet's
 * remainingTimeToAttack, not counted down here, times both wind-up and shot, and damage arrives
 * through the callback handed to the weapon.
 */
using Dornak.Features.Enemies;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Pets;
using Dornak.Features.Services;
using Dornak.Platform;

namespace Dornak.Features.StateMachine.Scripts;

/// <summary>Winds up, then fires the pet's gun at its enemy once it faces it; stays in the attack while in reach.</summary>
public sealed class PetWeaponShotState : PetState
{
    public Enemy? enemy;
    public bool inAttack;
    private Action<GameObject, float>? _onHit;

    public override void Enter()
    {
        player = Service<Player>.Get();
        enemy = TargetEnemy();
    }

    public override void ProcessState(float deltaTime)
    {
        var hero = Hero;
        enemy = TargetEnemy();
        if (enemy is null || !IsEngaged(enemy) || !WithinChase(hero))
        {
            ResetTarget();
            return;
        }
        // Starts once the time left fits within attackTime; inAttack keeps later ticks from
        // restarting the animation.
        if (Pet.remainingTimeToAttack > 0f && Pet.remainingTimeToAttack <= Pet.attackTime && !inAttack)
        {
            EnemyStateMath.StartAttackAnimation(Pet.animator);
            inAttack = true;
        }
        if (Pet.remainingTimeToAttack <= 0f && EnemyStateMath.Faces(Pet.Transform, enemy.Transform.Position)) StatableOnAttack();
        EnemyStateMath.TurnTo(Pet.Transform, enemy.Transform.Position, deltaTime);
        // A wind-up holds the pet here though the enemy steps out of reach, until the shot clears
        // inAttack.
        if (!IsEnemyOk(enemy, Pet.stats.attackDistance) && !inAttack) ChangeState(StateType.MoveToEnemy);
    }

    public void StatableOnAttack()
    {
        var weapon = Pet.weapon ?? throw new InvalidOperationException($"Pet '{Pet.Name}' shoots but has no weapon");
        if (enemy is not null)
        {
            _onHit ??= OnHit;
            weapon.Attack(enemy.Transform, HitDamage(), _onHit, 0, 0f, ignoreAngle: false);
        }
        Pet.animator?.SetBool(EnemyStateMath.InAttackId, false);
        inAttack = false;
        // Added rather than assigned, so lateness shortens the next wait: -0.1 plus a cooldown of
        // 1 leaves 0.9.
        Pet.remainingTimeToAttack += Pet.cooldown;
    }

    private void OnHit(GameObject hit, float damage)
    {
        var e = enemy;
        if (e is not null && e.IsAlive) Pet.HitEnemy(e, damage, DamageType.PetRange);
    }

    public override void Exit() { }
}
