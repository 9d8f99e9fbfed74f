/*
 * Runs a companion through its state machine in a small world with a hero, an enemy spawner and
 * the system that processes companions. AddMate builds a unit, the tests set the hero's target or
 * move the unit, and frames are advanced until the machine reaches the wanted state. The companion
 * gets its enemy from the hero's target, so clearing or changing that field steers it. The last
 * two tests leave the machine and follow a collection entry from its first grant to the spawned
 * companion.
 */
using System.Numerics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Enemies;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Mate.Data;
using Dornak.Features.Mate.Providers;
using Dornak.Features.Mate.Scripts;
using Dornak.Features.Mate.Systems;
using Dornak.Features.Services;
using Dornak.Features.StateMachine.Scripts;
using Dornak.Game.Tests.Enemies;
using Dornak.Platform;
using Dornak.Platform.Animation;
using Dornak.Platform.Ecs;
using Dornak.Platform.Navigation;
using MateUnit = Dornak.Features.Mate.Scripts.Mate;

namespace Dornak.Game.Tests.Mate;

/// <summary>The companion's machine: following, taking the hero's enemy, fighting it, letting it go; and its collection entry.</summary>
public sealed class MateTests : IDisposable
{
    private readonly EnemyWorld _w = new();
    private readonly Player _hero;
    private readonly EnemySpawner _spawner;

    public MateTests()
    {
        _hero = _w.H.AddHero(new Vector3(0, 0, 0));
        _spawner = _w.AddSpawner(new Vector3(10, 0, 10));
        // Companions are processed by this system, so it must be started before a test adds one.
        EcsModule.For(_w.Engine).CreateSystems("", "mates").Add(new MateProcessSystem()).Start();
        _w.Frame();
    }

    public void Dispose()
    {
        _w.Dispose();
    }

    /// <summary>
    /// Builds the unit inactive, since its components look for one another and for their states
    /// once active. The frame at the end lets them start, so callers can read the state at once.
    /// </summary>
    private MateUnit AddMate(Vector3 at, float damage = 6f, float radius = 1.3f)
    {
        var go = new GameObject("Companion");
        go.SetActive(false);
        go.Transform.Position = at;
        var agent = go.AddComponent<NavMeshAgent>();
        agent.speed = 4.5f;
        agent.acceleration = 30f;
        agent.radius = 0.3f;
        agent.stoppingDistance = 0.6f;
        var animator = go.AddComponent<Animator>();
        animator.controller = ContentDatabase.For(_w.Engine).GetAsset<AnimatorController>("MateController");
        var machine = go.AddComponent<MateStateController>();
        // Two keys are used for something other than their names say: MoveToSpawner follows the
        // hero, and MoveToPlayer walks to the enemy. Read the expected states in the tests with
        // this mapping in mind.
        machine.mateStates = new MateStates
        {
            [StateType.Idle] = new MateIdle(),
            [StateType.MoveToSpawner] = new FollowPlayerState(),
            [StateType.MoveToPlayer] = new MateMoveToTarget(),
            [StateType.Attack] = new MateAttackTargetState(),
        };
        var mate = go.AddComponent<MateUnit>();
        mate.stats = new MateStats { damage = damage, attackRadius = radius };
        go.AddComponent<MateProvider>();
        go.SetActive(true);
        _w.Frame();
        return mate;
    }

    private static StateType State(MateUnit m) => m.mateStateController!.CurrentState;

    [Fact]
    public void A_companion_more_than_three_from_the_hero_follows_and_comes_to_rest_beside_it()
    {
        // 2.9 is just inside the limit of three, so the companion must stay idle; the warp to 6
        // takes it over the limit, and one frame is enough to start following.
        var mate = AddMate(new Vector3(0, 0, 2.9f));
        _w.Frames(5);
        Assert.Equal(StateType.Idle, State(mate));
        mate.navMeshAgent!.Warp(new Vector3(6, 0, 0));
        _w.Frame();
        Assert.Equal(StateType.MoveToSpawner, State(mate));
        Assert.IsType<FollowPlayerState>(mate.mateStateController!.currentState);
        Assert.True(_w.H.Engine.RunUntil(() => State(mate) == StateType.Idle, 600), $"still {State(mate)} at {mate.Transform.Position}");
        // The resting place is one step ahead of the hero, not the hero's own position.
        Assert.True(Vector3.Distance(mate.Transform.Position, _hero.Transform.Position + _hero.Transform.Forward) < 1.2f);
    }

    [Fact]
    public void A_live_enemy_of_the_hero_is_engaged_and_each_blow_damages_that_enemy_never_the_hero()
    {
        var mate = AddMate(new Vector3(1, 0, 0), damage: 6f);
        // The enemy is about 4.2 away, beyond the attack radius of 1.3, so the companion has to
        // walk before it can strike.
        var enemy = _w.AddEnemy(_spawner, new Vector3(4, 0, 3));
        _hero.target = enemy.entity;
        var heroHealth = _hero.currentHealth.Value;
        Assert.True(_w.H.Engine.RunUntil(() => State(mate) == StateType.Attack, 600), $"still {State(mate)}");
        Assert.Equal(enemy.entity, mate.target);
        // It stays on a live enemy: seconds later it still fights it.
        _w.Seconds(2f);
        Assert.Equal(StateType.Attack, State(mate));
        // No frame runs between this reading and the one after the blow, so the animation cannot
        // add a hit and the loss is exactly 6.
        var before = enemy.Health;
        mate.OnAttack();
        Assert.Equal(before - 6f, enemy.Health, 3);
        Assert.Equal(heroHealth, _hero.currentHealth.Value);
        Assert.True(((MateAttackTargetState)mate.mateStateController!.currentState!).hits >= 1);
    }

    [Fact]
    public void The_attack_animation_lands_the_blows_while_it_fights()
    {
        // One unit from the enemy, already within the radius of 1.3. The test never calls OnAttack
        // itself, so the damage must come from the animation; a loss of 4 means at least two blows
        // of 2 in four seconds.
        var mate = AddMate(new Vector3(3, 0, 3), damage: 2f);
        var enemy = _w.AddEnemy(_spawner, new Vector3(4, 0, 3));
        _hero.target = enemy.entity;
        var start = enemy.Health;
        _w.Seconds(4f);
        Assert.Equal(StateType.Attack, State(mate));
        Assert.True(enemy.Health <= start - 4f, $"health {enemy.Health} of {start}");
    }

    /// <summary>
    /// Names the ways an enemy can stop being a valid target: no health left, returned to its pool,
    /// marked as disabled, or its entity destroyed.
    /// </summary>
    public static TheoryData<string> Losses => new() { "killed", "pooled", "disabled", "destroyed" };

    [Theory]
    [MemberData(nameof(Losses))]
    public void A_companion_whose_enemy_is_gone_goes_back_to_idle_from_the_move_and_the_attack(string how)
    {
        foreach (var near in new[] { false, true })
        {
            // Starting at 3.2 leaves 0.8 to the enemy, inside the radius, so the attack begins;
            // starting at -1 leaves 5, so the companion is caught while still walking.
            var mate = AddMate(new Vector3(near ? 3.2f : -1, 0, 3));
            var enemy = _w.AddEnemy(_spawner, new Vector3(4, 0, 3));
            _hero.target = enemy.entity;
            var wanted = near ? StateType.Attack : StateType.MoveToPlayer;
            Assert.True(_w.H.Engine.RunUntil(() => State(mate) == wanted, 300), $"{how}: still {State(mate)}");
            switch (how)
            {
                case "killed": enemy.stats.currentHealth = 0f; break;
                case "pooled": enemy.OnReclaim(); break;
                case "disabled": enemy.entity.Replace(new DisabledTargetMarker()); break;
                default: enemy.entity.Destroy(); break;
            }
            // The hero lets go as well, otherwise the test would not separate losing the enemy
            // from being offered it again.
            _hero.target = Entity.Null;
            // A single frame, because Idle need not last: in the near case the companion stands
            // about 4.4 from the hero, past the distance at which it starts to follow.
            _w.Frame();
            Assert.Equal(StateType.Idle, State(mate));
            Assert.Equal(Entity.Null, mate.target);
            // A blow still falling hurts nobody.
            var heroHealth = _hero.currentHealth.Value;
            mate.OnAttack();
            Assert.Equal(heroHealth, _hero.currentHealth.Value);
            // Removed at once, so the second round starts without the first companion.
            GameObject.DestroyImmediate(mate.GameObject);
        }
    }

    /// <summary>
    /// No frame runs between the changes, so the results come from ChangeState alone. Entering
    /// Attack without an enemy asks for Idle while the first change is still under way, and that
    /// inner change must win; if the outer one were recorded after its enter, the machine would
    /// report Attack while idling.
    /// </summary>
    [Fact]
    public void The_current_state_follows_every_change_also_one_asked_from_inside_an_enter()
    {
        var mate = AddMate(new Vector3(1, 0, 0));
        var machine = mate.mateStateController!;
        Assert.Equal(StateType.Idle, machine.CurrentState);
        machine.ChangeState(StateType.MoveToSpawner);
        Assert.Equal(StateType.MoveToSpawner, machine.CurrentState);
        Assert.IsType<FollowPlayerState>(machine.currentState);
        // The attack state sends a companion with no enemy straight back to Idle from its enter: Idle it is.
        machine.ChangeState(StateType.Attack);
        Assert.Equal(StateType.Idle, machine.CurrentState);
        Assert.IsType<MateIdle>(machine.currentState);
    }

    [Fact]
    public void The_hero_s_target_is_taken_only_when_it_is_a_live_enemy()
    {
        var mate = AddMate(new Vector3(1, 0, 0));
        var tree = _w.H.World.NewEntity();
        // The entity can be attacked and stands close by, but it is not an enemy. Having a target
        // component must not be enough for the companion to take it.
        tree.Replace(new AttackTargetComponent { position = new Vector3(2, 0, 0) });
        _hero.target = tree;
        _w.Frames(3);
        Assert.Equal(StateType.Idle, State(mate));
        Assert.Equal(Entity.Null, mate.target);
    }

    [Fact]
    public void An_entry_nothing_has_made_or_saved_reads_as_not_collected_at_level_zero_and_a_grant_collects_and_levels_it()
    {
        var config = ContentDatabase.For(_w.Engine).GetAsset<MateConfig>("MateRanger");
        // The saved level object does not exist yet, so both properties have to answer without it.
        // Init afterwards must not count as collecting.
        Assert.Null(config.level);
        Assert.Equal((false, 0), (config.IsOpened, config.Level));
        config.Init();
        Assert.Equal((false, 0), (config.IsOpened, config.Level));
        config.Grant();
        Assert.Equal((true, 1), (config.IsOpened, config.Level));
        config.Grant();
        Assert.Equal(2, config.Level);
        Assert.Equal("MateRanger_level", config.level!.name);
        // Level 2 turns a base of 6 into 7.5, a quarter more, while level 0 leaves the base as it
        // is instead of lowering it.
        Assert.Equal(7.5f, MateSpawner.DamageAt(6f, 2));
        Assert.Equal(6f, MateSpawner.DamageAt(6f, 0));
    }

    [Fact]
    public void A_collected_companion_comes_beside_the_hero_once_with_the_damage_of_its_level_and_its_collection_is_saved()
    {
        var db = ContentDatabase.For(_w.Engine);
        var brute = db.GetAsset<MateConfig>("MateBrute");
        brute.Grant();
        brute.Grant();
        // New savables with the same keys read the stored values, which shows that the grants were
        // saved and not merely held in the config object.
        Assert.True(new Dornak.Features.Savables.SavableBool("MateBrute_isOpened").Value);
        Assert.Equal(2, new Dornak.Features.Savables.SavableInt("MateBrute_level").Value);
        var go = new GameObject("Companions");
        go.SetActive(false);
        var spawner = go.AddComponent<MateSpawner>();
        // MateRanger was never granted, so it must be passed over although it comes first in the
        // list.
        spawner.configs.Add(db.GetAsset<MateConfig>("MateRanger"));
        spawner.configs.Add(brute);
        go.SetActive(true);
        _w.Frame();
        var mate = Assert.Single(spawner.spawned.Values);
        Assert.Same(brute, mate.config);
        Assert.Equal(MateSpawner.DamageAt(10f, 2), mate.stats.damage);
        spawner.Refresh();
        // Counts the units in the scene, not the entries in the spawner's table, so a duplicate
        // made by Refresh would show.
        Assert.Single(GameObject.FindObjectsOfType<MateUnit>());
        // Three is also the distance at which following starts, so the companion appears where it
        // can stay idle.
        Assert.True(Vector3.Distance(mate.Transform.Position, _hero.Transform.Position) < 3f);
    }
}
