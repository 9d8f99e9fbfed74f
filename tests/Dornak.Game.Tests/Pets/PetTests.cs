/*
 * Drives pets through a PetWorld, from the ring that brings them to the shots they fire. The first
 * class covers the tie between ring and pet and the values worked out at start-up, the second the
 * target search with its shared attack window, the third the state machine. StartSystems hooks the
 * systems up, Equip brings a pet, and Frame moves the world on; a pet's start-up runs in its first
 * frame. Tests write fields directly between those calls, so the order of the set-up lines decides
 * what is tested. The machine's own tests build a bare game object instead of using the world's
 * pets.
 */
using System.Numerics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Enemies;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Pets;
using Dornak.Features.Pets.Systems;
using Dornak.Features.StateMachine.Scripts;
using Dornak.Features.Utils;
using Dornak.Platform;

namespace Dornak.Game.Tests.Pets;

/// <summary>Pets made and removed with their rings, their start-up and the shared attack window.</summary>
public sealed class PetSpawnTests : IDisposable
{
    private readonly PetWorld _w = new();
    public void Dispose() => _w.Dispose();

    [Fact]
    public void Each_equipped_ring_brings_its_own_pet_and_unequipping_one_removes_exactly_it()
    {
        _w.StartSystems();
        var a = _w.Ring(PetClassType.Soldier);
        var b = _w.Ring(PetClassType.Scout);
        _w.Inventory.Equip(a, false);
        _w.Inventory.Equip(b, false);
        _w.Frame();
        // The comparison is order-sensitive: activePets must follow the order in which the rings
        // were equipped.
        Assert.Equal(new[] { a.pet, b.pet }, _w.Hero.activePets);
        Assert.All(_w.Hero.activePets, p => Assert.Same(_w.Hero.petContainer, p.Transform.Parent));
        Assert.Equal(a.GetPetDamage(false), a.pet!.stats.damage);
        Assert.True(a.petSpawned && b.petSpawned);

        // Keep the pet in a local, because the ring drops its reference on removal and b.pet could
        // no longer be asked whether it is alive.
        var gone = b.pet!;
        _w.Inventory.Unequip(b);
        _w.Frame();
        Assert.Equal(new[] { a.pet }, _w.Hero.activePets);
        Assert.False(gone.IsAlive);
        Assert.False(b.petSpawned);
        Assert.True(a.pet.IsAlive);
    }

    [Fact]
    public void A_removed_pets_ring_forgets_it_so_a_later_upgrade_writes_no_damage_into_it()
    {
        _w.StartSystems();
        var ring = _w.Ring();
        _w.Inventory.Equip(ring, false);
        // The pet exists as soon as Equip returns, before any frame. It is held here because
        // ring.pet is null once the removal is done.
        var pet = ring.pet!;
        var before = pet.stats.damage;
        _w.Inventory.Unequip(ring);
        _w.Frame();
        Assert.Null(ring.pet);
        // Raising the level makes UpdateValue work out new damage. A ring still holding its old
        // pet would write that figure into it, which the comparison with the earlier value would
        // show.
        ring.level = 5;
        ring.UpdateValue();
        Assert.Equal(before, pet.stats.damage);
    }

    [Fact]
    public void Items_that_are_no_pet_rings_pass_the_handlers_and_rings_worn_before_the_start_bring_their_pets()
    {
        var worn = _w.Ring(PetClassType.Trener);
        // The ring is marked as worn by hand, without an Equip call, so its pet can only come from
        // StartSystems looking through the rings already worn.
        worn.isEquiped = true;
        _w.StartSystems();
        _w.Frame();
        Assert.Same(worn.pet, Assert.Single(_w.Hero.activePets));
        // Armor goes through the same two handlers as rings. Both must let it pass without an
        // exception and without touching the worn ring's pet.
        _w.Spawn.SpawnPet(new EquipableItem { configType = ItemConfigType.Armor, itemType = ItemType.Armor });
        _w.Spawn.RemovePet(new EquipableItem { configType = ItemConfigType.Armor, itemType = ItemType.Armor });
        // A second equip event for a ring already followed by its pet brings no second pet.
        _w.Spawn.SpawnPet(worn);
        Assert.Single(_w.Hero.activePets);
    }

    /// <summary>
    /// First row: chasing distance is 2 x 2 + 0.25 = 4.25 and aggro distance 4.25 + 1.1 = 5.35; the
    /// stopping distance of 0.8 lies inside the attack distance and is kept. Second row: the attack
    /// distance of 0.5 is shorter than 0.8, so the stopping distance drops to 0.5. Otherwise the
    /// pet would halt before its enemy came into reach.
    /// </summary>
    [Theory]
    [InlineData(2f, 0.25f, 1.1f, 0.8f, 0.8f, 0.8f)]
    [InlineData(2f, 0.25f, 0.5f, 0.8f, 0.5f, 1f)]
    public void Start_up_works_out_the_reaches_and_never_stops_short_of_the_attack(float chill, float radius, float attackDistance,
        float stopping, float expectedStopping, float expectedPlayerStopping)
    {
        _w.StartSystems();
        var ring = _w.Ring();
        var template = ring.petPrefab!;
        _w.Inventory.Equip(ring, false);
        var pet = ring.pet!;
        // Fresh values before the pet's first frame.
        pet.stats.chillRadius = chill;
        pet.stats.attackDistance = attackDistance;
        pet.navMeshAgent!.Radius = radius;
        pet.navMeshAgent.StoppingDistance = stopping;
        _w.Frame();
        Assert.Equal(2f * chill + radius, pet.stats.chasingDistance, 4);
        Assert.Equal(2f * chill + radius + attackDistance, pet.stats.agroDistance, 4);
        Assert.Equal(expectedStopping, pet.navMeshAgent.StoppingDistance, 4);
        Assert.Equal(expectedPlayerStopping, pet.stoppingPlayerDistance, 4);
        // The pet has no speed of its own: it is the hero agent's speed times the pet's
        // speedFactor.
        Assert.Equal(_w.Hero.navMeshAgent!.Speed * pet.stats.speedFactor, pet.stats.speed, 4);
        Assert.NotNull(template);
    }

    [Fact]
    public void A_hero_speed_change_reaches_every_live_pet()
    {
        _w.StartSystems();
        var pet = _w.Equip();
        _w.Frame();
        // The event's speed is on a scale a hundred times the agent's: 700 arrives as 7 before the
        // pet's speedFactor is applied.
        _w.Hero.OnSpeedChanged(700f);
        Assert.Equal(7f * pet.stats.speedFactor, pet.stats.speed, 4);
    }
}

/// <summary>The target search of the pet behaviour system and the pets' states on the island's ground.</summary>
public sealed class PetBehaviourTests : IDisposable
{
    private readonly PetWorld _w = new();
    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The search looks at the enemy's state and at its HasTargetMarker. The defaults give an enemy
    /// that can be taken; pass Idle or noticed: false for one that must be skipped. Each enemy gets
    /// a spawner of its own at the same point.
    /// </summary>
    private Enemy EnemyAt(Vector3 at, StateType state = StateType.MoveToPlayer, bool noticed = true)
    {
        var spawner = _w.E.AddSpawner(at);
        var enemy = _w.E.AddEnemy(spawner, at);
        enemy.enemyStateController!.CurrentState = state;
        if (noticed) enemy.entity.Replace(new HasTargetMarker());
        return enemy;
    }

    /// <summary>
    /// The frame runs before the warp so that the pet's start-up is done and its distances are set,
    /// and so that this frame cannot move it off the wanted point. The tests add their enemies
    /// after this call.
    /// </summary>
    private Pet ReadyPet(Vector3 at)
    {
        _w.StartSystems(enemies: false);
        var pet = _w.Equip();
        _w.Frame();
        pet.navMeshAgent!.Warp(at);
        return pet;
    }

    [Fact]
    public void The_closest_engaged_enemy_is_taken_and_of_two_at_equal_distance_the_later_one()
    {
        var pet = ReadyPet(new Vector3(0, 0, 0));
        var first = EnemyAt(new Vector3(1.5f, 0, 0));
        var second = EnemyAt(new Vector3(-1.5f, 0, 0));
        // This enemy and the next stand at 1, nearer than the two at 1.5, so a search by distance
        // alone would pick one of them. The first is idle, the second has not noticed the hero.
        EnemyAt(new Vector3(0, 0, 1f), StateType.Idle);
        EnemyAt(new Vector3(0, 0, -1f), noticed: false);
        _w.Behaviour.FindClosestEnemy(pet);
        Assert.Equal(second.entity, pet.targetEnemy);
        Assert.True(pet.entity.Has<HasTargetMarker>());
        Assert.Equal(StateType.MoveToEnemy, pet.State);
        // Taking a target also starts the attack window's timer.
        Assert.True(_w.Behaviour.isTimerActive);
        Assert.NotEqual(first.entity, pet.targetEnemy);
    }

    [Fact]
    public void Idle_walking_homebound_or_unnoticing_enemies_are_never_taken()
    {
        var pet = ReadyPet(Vector3.Zero);
        // All four stand 1 away, a distance at which an engaged enemy is taken in the tests below.
        // What keeps them out is therefore their state or the missing marker, not their reach.
        EnemyAt(new Vector3(1f, 0, 0), StateType.Idle);
        EnemyAt(new Vector3(-1f, 0, 0), StateType.Walk);
        EnemyAt(new Vector3(0, 0, 1f), StateType.MoveToSpawner);
        EnemyAt(new Vector3(0, 0, -1f), noticed: false);
        _w.Behaviour.FindClosestEnemy(pet);
        Assert.True(pet.targetEnemy.IsNull);
        Assert.False(pet.entity.Has<HasTargetMarker>());
    }

    [Fact]
    public void A_hero_standing_still_with_a_target_gives_searching_pets_that_target()
    {
        var pet = ReadyPet(Vector3.Zero);
        EnemyAt(new Vector3(1f, 0, 0));
        // At 2.5 this enemy loses to the one at 1 by distance, so it can only be chosen because it
        // is the target of a hero whose direction is zero.
        var heroTarget = EnemyAt(new Vector3(0, 0, 2.5f));
        _w.Hero.target = heroTarget.entity;
        _w.Hero.direction = Vector3.Zero;
        _w.Behaviour.FindClosestEnemy(pet);
        Assert.Equal(heroTarget.entity, pet.targetEnemy);

        // A moving hero's target does not count: the pet keeps to its own search.
        var other = _w.Equip(PetClassType.Trener);
        _w.Frame();
        other.navMeshAgent!.Warp(Vector3.Zero);
        // Any direction other than zero counts as moving. The second pet stands at the same point
        // as the first, so the hero's movement is what changes the outcome.
        _w.Hero.direction = Vector3.UnitX;
        _w.Behaviour.FindClosestEnemy(other);
        Assert.NotEqual(heroTarget.entity, other.targetEnemy);
    }

    [Fact]
    public void The_attack_window_closes_after_one_and_a_half_seconds_and_a_hero_attack_opens_it_again()
    {
        var pet = ReadyPet(Vector3.Zero);
        var enemy = EnemyAt(new Vector3(1f, 0, 0));
        _w.Behaviour.FindClosestEnemy(pet);
        Assert.Equal(enemy.entity, pet.targetEnemy);
        // Sets the clock straight to the limit instead of running frames. Reaching the limit
        // exactly already closes the window, and the next search then stops the timer, clears the
        // target and sends the pet back.
        _w.Behaviour.playerAttackTimer = PetBehaviourSystem.AttackWindow;
        _w.Behaviour.FindClosestEnemy(pet);
        Assert.False(_w.Behaviour.isTimerActive);
        Assert.True(pet.targetEnemy.IsNull);
        Assert.Equal(StateType.MoveToPlayer, pet.State);
        // Closed, it stays closed: the pet keeps being sent back.
        _w.Behaviour.FindClosestEnemy(pet);
        Assert.True(pet.targetEnemy.IsNull);

        // The hero's attack opens the window, but the pet has no target until the next search
        // finds one.
        _w.Behaviour.OnPlayerAttack();
        _w.Behaviour.FindClosestEnemy(pet);
        Assert.Equal(enemy.entity, pet.targetEnemy);
        Assert.True(_w.Behaviour.isTimerActive);
    }

    [Fact]
    public void With_the_hero_dead_every_pet_drops_its_target_and_heads_back()
    {
        var pet = ReadyPet(Vector3.Zero);
        var enemy = EnemyAt(new Vector3(1f, 0, 0));
        _w.Behaviour.FindClosestEnemy(pet);
        Assert.Equal(enemy.entity, pet.targetEnemy);
        // Zero health is what counts as dead. The enemy is still engaged and in reach, so the
        // dropped target is due to the hero alone.
        _w.Hero.currentHealth.Value = 0f;
        _w.Behaviour.FindClosestEnemy(pet);
        Assert.True(pet.targetEnemy.IsNull);
        Assert.False(pet.entity.Has<HasTargetMarker>());
        Assert.Equal(StateType.MoveToPlayer, pet.State);
    }

    [Fact]
    public void A_pet_far_beyond_its_warp_distance_is_put_beside_the_hero_at_once()
    {
        var pet = ReadyPet(new Vector3(0, 0, 0));
        // Two units past the warp distance. One frame of walking could not cover that, so being
        // near the hero after it proves a jump.
        pet.navMeshAgent!.Warp(new Vector3(pet.stats.warpDistance + 2f, 0, 0));
        pet.petStateController!.ChangeState(StateType.MoveToPlayer);
        _w.Frame();
        Assert.True(pet.Transform.Position.FastDistance(_w.Hero.Transform.Position) < 0.5f);
    }

    [Fact]
    public void A_melee_pet_hits_steps_back_to_the_chase_and_hits_again_every_cooldown()
    {
        var pet = ReadyPet(Vector3.Zero);
        var enemy = EnemyAt(new Vector3(0.8f, 0, 0));
        // Health of a million keeps the enemy alive for the whole run, and stopping its agent
        // keeps it at 0.8, so neither a death nor a chase disturbs the rhythm of the hits.
        enemy.stats.maxHealth = enemy.stats.currentHealth = 1e6f;
        enemy.navMeshAgent!.IsStopped = true;
        var hits = new List<float>();
        var dealt = 0f;
        pet.onEnemyHit += (_, e, d) =>
        {
            hits.Add(_w.Engine.Time.GameTime);
            dealt += d;
        };
        var states = new List<StateType>();
        for (var i = 0; i < 60 * 4; i++)
        {
            // Puts the enemy back into an engaged state before each frame, whatever the last one
            // did to it; the search would skip it in an idle or homebound state.
            enemy.enemyStateController!.CurrentState = StateType.MoveToPlayer;
            // The hero fights on beside it, keeping the attack window open.
            _w.Behaviour.OnPlayerAttack();
            _w.Frame();
            states.Add(pet.State);
        }
        Assert.True(hits.Count >= 3, $"{hits.Count} hits; states {string.Join(",", states.Distinct())}; target {pet.targetEnemy}");
        // The gap between two hits is compared to one decimal, because a hit can land only on a
        // frame and so may come slightly after the cooldown ends.
        for (var i = 1; i < hits.Count; i++) Assert.Equal(pet.cooldown, hits[i] - hits[i - 1], 1);
        Assert.Contains(StateType.Attack, states);
        // One hit deals damage divided by attackSpeed, so a faster attack makes single hits
        // smaller.
        Assert.Equal(pet.stats.damage / pet.stats.attackSpeed * hits.Count, dealt, 1);
    }
}

/// <summary>The pet's machine: the latest change wins inside a change, idling, patrolling and shooting.</summary>
public sealed class PetStateTests : IDisposable
{
    private readonly PetWorld _w = new();
    public void Dispose() => _w.Dispose();

    /// <summary>A state that asks for another one from inside its enter or exit.</summary>
    private sealed class Redirect : PetState
    {
        /// <summary>
        /// Null means no redirect. With a value set, ChangeState is called again while the outer
        /// change is still under way, which is the nested case these tests are after.
        /// </summary>
        public StateType? onEnter, onExit;
        public int entered, exited;
        public override void Enter()
        {
            // Counted before the nested change, so a visit is recorded even when the state hands
            // over at once.
            entered++;
            if (onEnter is { } s) ChangeState(s);
        }
        public override void Exit()
        {
            exited++;
            if (onExit is { } s) ChangeState(s);
        }
        public override void ProcessState(float deltaTime) { }
    }

    /// <summary>
    /// The object stays inactive while its parts are added, because activation runs the machine's
    /// first init, which copies the authored states. setUp must therefore set its redirects before
    /// that, and they travel into the copies. Callers check the returned copies, since the authored
    /// states are not the ones that get entered.
    /// </summary>
    private (PetStateController machine, Dictionary<StateType, Redirect> own) Machine(Action<Dictionary<StateType, Redirect>> setUp)
    {
        var go = new GameObject("Pet");
        go.SetActive(false);
        go.AddComponent<Pet>();
        var machine = go.AddComponent<PetStateController>();
        var authored = new Dictionary<StateType, Redirect>();
        foreach (var k in new[] { StateType.Idle, StateType.MoveToPlayer, StateType.MoveToEnemy, StateType.Attack, StateType.Walk })
            machine.petStates[k] = authored[k] = new Redirect();
        setUp(authored);
        go.SetActive(true);
        var own = machine.PetStates.ToDictionary(p => p.Key, p => (Redirect)p.Value);
        return (machine, own);
    }

    [Fact]
    public void The_first_init_parks_the_pet_in_its_own_idle_copy_and_a_change_asked_inside_an_exit_or_enter_wins()
    {
        var (machine, own) = Machine(a => { a[StateType.Walk].onExit = StateType.MoveToPlayer; a[StateType.Attack].onEnter = StateType.MoveToEnemy; });
        Assert.Equal(StateType.Idle, machine.CurrentState);
        // Init places the pet in Idle without calling Enter, so the counter is still 0 although
        // Idle is the current state.
        Assert.Equal(0, own[StateType.Idle].entered);
        // The states hold a reference to their owner in statable, so a machine needs copies of its
        // own; with shared ones a second pet would overwrite the first one's.
        Assert.NotSame(machine.petStates[StateType.Idle], own[StateType.Idle]);
        Assert.Same(machine.Statable, own[StateType.Idle].statable);

        machine.ChangeState(StateType.Walk);
        machine.ChangeState(StateType.Idle);
        // Asked from the walk's exit: the hero chase replaces the idle, and no state is left twice.
        Assert.Equal(StateType.MoveToPlayer, machine.CurrentState);
        Assert.Equal(0, own[StateType.Idle].entered);
        Assert.Equal(1, own[StateType.Walk].exited);

        // Here the redirect comes from Enter. Attack has then really been entered, so it is left
        // once on the way to MoveToEnemy, whereas the Idle above was replaced before it was
        // entered.
        machine.ChangeState(StateType.Attack);
        Assert.Equal(StateType.MoveToEnemy, machine.CurrentState);
        Assert.Equal(1, own[StateType.Attack].exited);
    }

    [Fact]
    public void A_key_missing_from_the_map_is_an_error_naming_the_pet()
    {
        var (machine, _) = Machine(_ => { });
        // Death is not among the five keys that Machine fills in, and the message must contain the
        // name given to the object there.
        var e = Assert.Throws<KeyNotFoundException>(() => machine.ChangeState(StateType.Death));
        Assert.Contains("Pet", e.Message);
    }

    [Fact]
    public void A_patrolling_pet_walks_to_points_near_the_hero_and_a_standing_one_stays_idle()
    {
        _w.StartSystems(enemies: false);
        var stander = _w.Equip(PetClassType.Soldier);
        var walker = _w.Equip(PetClassType.Doctor);
        // Guards the set-up: the rest of the test rests on the Doctor pet patrolling and the
        // Soldier pet standing.
        Assert.True(walker.stats.isPatrol);
        Assert.False(stander.stats.isPatrol);
        var walked = new HashSet<StateType>();
        var standing = new HashSet<StateType>();
        for (var i = 0; i < 60 * 8; i++)
        {
            _w.Frame();
            walked.Add(walker.State);
            // The standing pet is watched only after frame 120, which leaves it time to settle
            // beside the hero; from then on Idle must be its one state.
            if (i > 60 * 2) standing.Add(stander.State);
        }
        Assert.Contains(StateType.Walk, walked);
        Assert.Contains(StateType.Idle, walked);
        Assert.Equal(new[] { StateType.Idle }, standing);
        // The limit grows with the square of chillRadius, so FastDistance is compared here as a
        // squared distance; as a length the limit is about 1.41 radii.
        Assert.True(walker.Transform.Position.FastDistance(_w.Hero.Transform.Position) <= 2f * walker.stats.chillRadius * walker.stats.chillRadius);
    }

    [Fact]
    public void A_gun_pet_waits_turning_until_it_faces_its_enemy_then_fires_once()
    {
        _w.StartSystems(enemies: false);
        var pet = _w.Equip(PetClassType.Scout);
        _w.Frame();
        Assert.NotNull(pet.weapon);
        var spawner = _w.E.AddSpawner(new Vector3(3f, 0, 0));
        var enemy = _w.E.AddEnemy(spawner, new Vector3(3f, 0, 0));
        enemy.navMeshAgent!.IsStopped = true;
        enemy.stats.maxHealth = enemy.stats.currentHealth = 1e6f;
        enemy.entity.Replace(new HasTargetMarker());
        pet.navMeshAgent!.Warp(Vector3.Zero);
        // The half turn leaves the pet facing away from the enemy at x = 3, so it has to turn
        // before it may fire.
        pet.Transform.Rotation = System.Numerics.Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        // The target and its marker are set together by hand, as a search would leave them, so the
        // test can go straight into Attack.
        pet.targetEnemy = enemy.entity;
        pet.entity.Replace(new HasTargetMarker());
        pet.petStateController!.ChangeState(StateType.Attack);
        // Set after the state change so that it is the value the first frame finds. The clock has
        // already run out, which leaves only the facing to hold the shot back.
        pet.remainingTimeToAttack = -0.5f;
        // -1 stands for no shot yet. A shot in frame 0 would mean the pet fired without turning,
        // so the check below asks for a later frame.
        var firstShot = -1;
        var waitedBelowZero = 0;
        for (var i = 0; i < 60 * 3 && firstShot < 0; i++)
        {
            enemy.enemyStateController!.CurrentState = StateType.MoveToPlayer;
            _w.Behaviour.OnPlayerAttack();
            var before = pet.remainingTimeToAttack;
            _w.Frame();
            // The clock falls until a shot winds it up again, so a rise marks the shot. A frame
            // without a rise and with the clock at or below zero is one spent waiting to face the
            // enemy.
            if (pet.remainingTimeToAttack > before) firstShot = i;
            else if (pet.remainingTimeToAttack <= 0f) waitedBelowZero++;
        }
        // Turned away at first, it waits with its clock run out and fires once it faces the wolf.
        Assert.True(firstShot > 0, "the gun pet never fired");
        Assert.True(waitedBelowZero > 0);
        Assert.True(EnemyStateMath.Faces(pet.Transform, enemy.Transform.Position));
        Assert.True(pet.remainingTimeToAttack > 0f);
        Assert.Equal(StateType.Attack, pet.State);
    }
}
