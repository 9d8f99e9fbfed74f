/*
 * Chooses the pets' targets and runs the timer they share, while the states move each pet and
 * strike. For each pet the attack clock goes first, then FindClosestEnemy, then the state, so a
 * target picked or dropped takes effect in the same frame. Picking a target sets targetEnemy and
 * HasTargetMarker on a living pet entity, and ResetTarget clears both. Init must run before Step,
 * since it builds the filters and binds the hero's attack event.
 */
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.StateMachine.Scripts;
using Dornak.Features.Utils;
using Dornak.Platform.Ecs;

namespace Dornak.Features.Pets.Systems;

/// <summary>
/// Steps every pet once a frame: its attack clock, its target search, then its state. One attack window
/// is shared by all pets: it closes 1.5 s after the last target pick or hero attack, and from then on
/// every pet heads back to the hero until the hero attacks again.
/// </summary>
public sealed class PetBehaviourSystem : IEcsInitSystem, IEcsUpdateSystem, IEcsDestroySystem
{
    public const float AttackWindow = 1.5f;

    private EcsFilter _pets = null!;
    private EcsFilter _enemies = null!;
    private EcsPool<PetComponent> _petPool = null!;
    private EcsPool<EnemyComponent> _enemyPool = null!;
    public Player? player;
    public float playerAttackTimer;
    public bool isTimerActive;
    private Action? _onPlayerAttack;
    private readonly List<Pet> _step = new();

    public void Init(EcsSystems systems)
    {
        _pets = systems.World.Filter<PetComponent>().Without<InPoolMarker>().End();
        _enemies = systems.World.Filter<EnemyComponent>().With<AttackTargetComponent>()
            .Without<DisabledTargetMarker>().Without<ResourceComponent>().Without<InPoolMarker>().End();
        _petPool = systems.World.GetPool<PetComponent>();
        _enemyPool = systems.World.GetPool<EnemyComponent>();
        Bind(Service<Player>.Get());
    }

    public void Destroy(EcsSystems systems) => Bind(null);

    public void Update(EcsSystems systems) => Step(systems.Engine.Time.DeltaTime);

    public void Step(float dt)
    {
        if (player is null || !player.IsAlive) Bind(Service<Player>.Get());
        // Only a target pick starts this timer. At 1.5 it stops and keeps its value, so the window
        // stays shut until a hero attack zeroes it; it then rests at 0, with the window open,
        // until the next pick.
        if (isTimerActive) playerAttackTimer += dt;
        // A state may remove a pet (its ring taken off by an effect): step a copy of the filter.
        _step.Clear();
        foreach (var id in _pets.Ids) _step.Add(_petPool.GetById(id).pet);
        foreach (var pet in _step)
        {
            // The copied list may still hold a pet that an earlier pet's step removed, hence the
            // test here.
            if (pet is null || !pet.IsAlive || !pet.IsActiveAndEnabled) continue;
            pet.Process(dt);
            FindClosestEnemy(pet);
            pet.petStateController?.ProcessState(dt);
        }
    }

    /// <summary>The hero attacked: the attack window starts again.</summary>
    public void OnPlayerAttack() => playerAttackTimer = 0f;

    public void FindClosestEnemy(Pet pet)
    {
        var hero = player;
        if (hero is null || !hero.IsAlive || hero.currentHealth is null || hero.currentHealth.Value <= 0f)
        {
            ResetTarget(pet);
            return;
        }
        if (playerAttackTimer >= AttackWindow)
        {
            isTimerActive = false;
            ResetTarget(pet);
            return;
        }
        var heroPos = hero.Transform.Position;
        var petPos = pet.Transform.Position;
        // A pet that holds a target keeps it, even if another enemy comes closer; ResetTarget must
        // take the marker off before it searches again.
        if (_enemies.Count == 0 || pet.entity.Has<HasTargetMarker>() || !petPos.InRadius(heroPos, pet.stats.chasingDistance)) return;

        var best = float.PositiveInfinity;
        var candidate = Entity.Null;
        foreach (var id in _enemies.Ids)
        {
            var enemy = _enemyPool.GetById(id).enemy;
            if (enemy is null || !enemy.IsAlive) continue;
            var e = enemy.entity;
            if (!e.IsAlive || !e.Has<HasTargetMarker>()) continue;
            var ePos = enemy.Transform.Position;
            if (!ePos.InRadius(heroPos, pet.stats.agroDistance) || !PetState.IsEngaged(enemy)) continue;
            var d = petPos.FastDistance(ePos);
            // Starting from infinity, the first fitting enemy is taken; at equal distances the
            // later one in the filter wins.
            if (d <= best)
            {
                best = d;
                candidate = e;
            }
        }
        // While the hero stands still, the hero's own target replaces the closest enemy. It does
        // not come from the filter, so the filter's conditions are repeated by hand; distance and
        // engagement are not tested for it here.
        var target = hero.target;
        if (target.IsAlive && target.Has<EnemyComponent>() && target.Has<AttackTargetComponent>() && !target.Has<DisabledTargetMarker>()
            && !target.Has<ResourceComponent>() && !target.Has<InPoolMarker>() && hero.direction == System.Numerics.Vector3.Zero)
            candidate = target;
        if (candidate.IsNull) return;
        // Set before the state change, so that the state being entered can already find its enemy.
        pet.targetEnemy = candidate;
        if (pet.entity.IsAlive) pet.entity.Replace(new HasTargetMarker());
        pet.petStateController?.ChangeState(StateType.MoveToEnemy);
        playerAttackTimer = 0f;
        isTimerActive = true;
    }

    public static void ResetTarget(Pet pet)
    {
        if (pet.entity.IsAlive) pet.entity.Remove<HasTargetMarker>();
        pet.targetEnemy = Entity.Null;
        var machine = pet.petStateController;
        // Callers repeat this every frame while the hero is dead or the window is shut; without
        // the state test the run back would be entered anew each time.
        if (machine is not null && machine.CurrentState != StateType.MoveToPlayer) machine.ChangeState(StateType.MoveToPlayer);
    }

    /// <summary>
    /// Moves the attack subscription from the old hero to the new one; null only detaches. The
    /// early return keeps the same hero from being subscribed twice.
    /// </summary>
    private void Bind(Player? hero)
    {
        if (ReferenceEquals(hero, player)) return;
        if (player is not null && _onPlayerAttack is not null) player.OnPlayerAttack -= _onPlayerAttack;
        player = hero;
        _onPlayerAttack ??= OnPlayerAttack;
        if (player is not null) player.OnPlayerAttack += _onPlayerAttack;
    }
}
