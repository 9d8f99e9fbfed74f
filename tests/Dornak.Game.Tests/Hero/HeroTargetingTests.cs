/*
 * Checks which target the hero picks, when he keeps or drops it, which instrument he takes up for
 * it, and what the target queries on the hero return. The constructor adds the hero, starts the
 * systems and runs a frame, so a test begins with an idle hero at the origin facing +z. Tests
 * place targets, run a frame for the system to choose, and read the result from the hero; the
 * queries are called directly and need no frame. The order in which targets are created matters,
 * because it settles ties and decides who is cut off by a limit.
 */
using System.Numerics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Resources.Source;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Ecs;

namespace Dornak.Game.Tests.Hero;

/// <summary>The hero system's target choice, its hold on a target, and the three target queries.</summary>
public sealed class HeroTargetingTests : IDisposable
{
    private readonly HeroWorld _w = new();
    private readonly Player _hero;

    public HeroTargetingTests()
    {
        _hero = _w.AddHero();
        _w.StartSystems(windows: false);
        _w.Frame();
    }

    public void Dispose()
    {
        _w.Dispose();
    }

    /// <summary>
    /// Looked up again at every use. A test that changes a field puts the component back on the
    /// entity with Replace.
    /// </summary>
    private PlayerComponent Pc => _hero.entity.Get<PlayerComponent>();

    /// <summary>
    /// Builds a target from independent traits: an enemy, a chaser that already has a target, or a
    /// resource node of the given kind. A null node means it is no resource at all. The position
    /// goes both to the transform and into the component, so the two agree from the start.
    /// </summary>
    private Entity Target(string name, Vector3 at, bool enemy = false, bool chasing = false, ResourceType? node = null, TargetType type = TargetType.Default)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        var e = _w.World.NewEntity();
        e.Add(new AttackTargetComponent { transform = go.Transform, sceneObject = go, targetType = type, position = at });
        if (enemy) e.Add(new EnemyComponent());
        if (chasing) e.Add(new HasTargetMarker());
        if (node is { } kind)
        {
            var r = go.AddComponent<Dornak.Features.Resources.Source.Resource>();
            r.type = kind;
            e.Add(new ResourceComponent { resource = r });
        }
        return e;
    }

    /// <summary>
    /// The cases surround an aggro radius of 2, which is inclusive, and a lock radius between 1.4
    /// and 1.8. With the enemy at 1.9, a tree at 1.0 is in lock range and nearer, so it wins; a
    /// tree at 1.8 is still nearer but out of lock range, so the enemy is taken. A tree at 9 is
    /// simply out of reach. The pairs that differ only in order show that creation order does not
    /// change the choice.
    /// </summary>
    public static TheoryData<string, float, float, bool, string> Choices => new()
    {
        // enemy distance, tree distance, enemy seen first -> the one chosen
        { "an enemy in aggro range against a nearer tree in lock range, enemy first", 1.9f, 1.0f, true, "tree" },
        { "the same, tree first", 1.9f, 1.0f, false, "tree" },
        { "a tree outside the lock radius, enemy first", 1.9f, 1.8f, true, "enemy" },
        { "a tree outside the lock radius, tree first", 1.9f, 1.8f, false, "enemy" },
        { "an enemy beyond the aggro radius and a tree in lock range", 2.5f, 1.4f, true, "tree" },
        { "an enemy beyond the aggro radius, nothing else in reach", 2.5f, 9f, true, "none" },
        { "an enemy on the aggro radius itself", 2f, 9f, false, "enemy" },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void The_hero_takes_the_nearer_node_in_lock_range_else_an_enemy_in_aggro_range(string _, float enemyAt, float treeAt, bool enemyFirst, string expected)
    {
        Entity enemy, tree;
        if (enemyFirst)
        {
            // The enemy stands on the x axis and the tree on the z axis, so the numbers in the
            // table are their distances from the hero.
            enemy = Target("Enemy", new Vector3(enemyAt, 0, 0), enemy: true);
            tree = Target("Tree", new Vector3(0, 0, treeAt), node: ResourceType.Wood);
        }
        else
        {
            tree = Target("Tree", new Vector3(0, 0, treeAt), node: ResourceType.Wood);
            enemy = Target("Enemy", new Vector3(enemyAt, 0, 0), enemy: true);
        }
        _w.Frame();
        // The default entity is what the hero holds when nothing was chosen.
        var want = expected switch { "tree" => tree, "enemy" => enemy, _ => default };
        Assert.Equal(want, _hero.target);
        Assert.Equal(expected == "none" ? TargetMode.Looking : TargetMode.Locked, _hero.targetMode);
    }

    [Fact]
    public void An_aggro_radius_narrower_than_the_lock_radius_no_longer_hides_a_tree_behind_a_farther_enemy()
    {
        // Lock radius 3 beyond the aggro radius 2: an enemy at 2.5 used to win the candidate and then be refused.
        var pc = Pc;
        pc.lockRadius = 3f;
        _hero.entity.Replace(pc);
        // At 2.8 the tree is farther than the enemy at 2.5, but it lies inside its own limit of 3
        // while the enemy is outside its limit of 2.
        var tree = Target("Tree", new Vector3(0, 0, 2.8f), node: ResourceType.Wood);
        Target("Enemy", new Vector3(2.5f, 0, 0), enemy: true);
        _w.Frame();
        Assert.Equal(tree, _hero.target);
    }

    [Fact]
    public void Of_two_at_the_same_distance_the_first_is_taken_and_squad_only_targets_never()
    {
        // At 0.5 this is the nearest enemy and would win on distance, so only its target type can
        // keep it out.
        Target("Squad", new Vector3(0, 0, 0.5f), enemy: true, type: TargetType.OnlySquad);
        var first = Target("A", new Vector3(1, 0, 0), enemy: true);
        Target("B", new Vector3(-1, 0, 0), enemy: true);
        _w.Frame();
        Assert.Equal(first, _hero.target);
    }

    [Fact]
    public void A_standing_hero_leaves_a_tree_for_an_enemy_that_chases_it_but_a_steered_one_keeps_the_tree()
    {
        var tree = Target("Tree", new Vector3(0, 0, 1f), node: ResourceType.Wood);
        _w.Frame();
        Assert.Equal(tree, _hero.target);
        // The wolf stands at 1.2, farther away than the tree at 1.0. It can win only because it is
        // chasing.
        var chaser = Target("Wolf", new Vector3(1.2f, 0, 0), enemy: true, chasing: true);

        // Steered with aiming on, the hero keeps its target while it walks.
        _w.System.useIK = true;
        var input = InputState.Of(_w.Engine);
        // The axis is pushed very lightly and for a single frame, so the hero counts as steered
        // but hardly leaves his place.
        input.SetVirtualAxis("Vertical", 0.05f);
        _w.Frame();
        input.SetVirtualAxis("Vertical", 0f);
        Assert.Equal(tree, _hero.target);
        // The chaser is noticed even while the tree is kept. In the next frame, with the axis back
        // at zero, the hero turns to it.
        Assert.True(_hero.isUnderAttack);
        _w.Frame();
        Assert.Equal(chaser, _hero.target);
    }

    [Fact]
    public void In_range_the_hero_stops_and_attacks_between_ranges_it_walks_up_and_beyond_both_it_lets_go()
    {
        var enemy = Target("Enemy", new Vector3(1f, 0, 0), enemy: true);
        _w.Frame();
        Assert.Equal(enemy, _hero.target);
        // Locked in one frame, in range from the next.
        _w.Frame();
        Assert.Equal(1, _hero.attackState);

        // Out to 2.5: beyond the attack radius 1.5, inside a lock radius of 3.
        var pc = Pc;
        pc.lockRadius = 3f;
        _hero.entity.Replace(pc);
        var go = enemy.Get<AttackTargetComponent>().transform;
        go.Position = new Vector3(2.5f, 0, 0);
        // Walking away clears the attack state, so the hero may follow.
        PlayerSystem.SetState(Pc, 1);
        _w.Frame();
        // The agent may not have finished its path within the frame, so a path still being worked
        // out counts as following too.
        Assert.True(_hero.navMeshAgent!.HasPath || _hero.navMeshAgent.PathPending);
        Assert.Equal(enemy, _hero.target);

        // Distance 8 lies beyond the widened lock radius of 3, so the target is dropped and not
        // followed.
        go.Position = new Vector3(8f, 0, 0);
        _w.Frame();
        Assert.Equal(TargetMode.Looking, _hero.targetMode);
        Assert.False(_hero.target.IsAlive);
    }

    [Fact]
    public void A_target_that_became_disabled_is_let_go()
    {
        var enemy = Target("Enemy", new Vector3(1f, 0, 0), enemy: true);
        _w.Frame();
        Assert.Equal(enemy, _hero.target);
        // The enemy still stands at 1, well within reach, so only the marker can explain why it is
        // released.
        enemy.Add(new DisabledTargetMarker());
        _w.Frame();
        Assert.Equal(TargetMode.Looking, _hero.targetMode);
    }

    [Fact]
    public void Nearby_targets_are_at_most_four_in_front_within_the_splash_reach_nodes_included()
    {
        // The hero faces +z; splash reach 2.
        var inFront = new List<Entity>();
        // The five stand in a row from x = -0.4 to 0.4 at z = 1.2. Even the outer ones are only
        // about 1.26 away, so all five qualify and the limit of four drops the last one created.
        for (var i = 0; i < 5; i++) inFront.Add(Target("E" + i, new Vector3(-0.4f + 0.2f * i, 0, 1.2f), enemy: true));
        // At 0.8 the stone is nearer than the enemies, yet it is missing from the first result:
        // the four are taken in order of creation, not by distance.
        var node = Target("Stone", new Vector3(0, 0, 0.8f), node: ResourceType.Stone);
        Target("Behind", new Vector3(0, 0, -1f), enemy: true);
        Target("Far", new Vector3(0, 0, 3f), enemy: true);
        var found = _hero.getEnemies!(_hero);
        Assert.Equal(inFront.Take(4), found);

        // With the enemies gone there is room again, and the stone appears. The targets behind the
        // hero and at 3 units stay out as before.
        inFront.ForEach(e => e.Destroy());
        Assert.Equal([node], _hero.getEnemies(_hero));
    }

    /// <summary>
    /// The view point lies 0.2 behind the hero, at (0, 0, -0.2). A target at (1, 0.1) is then seen
    /// along (1, 0.3), about 73 degrees off the facing, and is out; one at (0.5, 1) is seen along
    /// (0.5, 1.2), about 23 degrees off, and is in.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, true)]
    [InlineData(1f, 0.1f, false)]
    [InlineData(0.5f, 1f, true)]
    [InlineData(0f, -0.5f, false)]
    // The hero's own place, seen from 0.2 behind it: straight ahead.
    [InlineData(0f, 0f, true)]
    public void In_front_means_within_sixty_degrees_of_the_facing_seen_from_just_behind_the_hero(float x, float z, bool expected) =>
        Assert.Equal(expected, PlayerSystem.IsInFront(new Vector3(x, 0, z), Vector3.Zero, Vector3.UnitZ));

    [Fact]
    public void The_chain_takes_the_last_enemy_in_reach_of_each_link_never_the_struck_one_nor_a_link_twice()
    {
        var struck = Target("Struck", new Vector3(0.5f, 0, 0), enemy: true);
        var a = Target("A", new Vector3(1.5f, 0, 0), enemy: true);
        var b = Target("B", new Vector3(1f, 0, 0.5f), enemy: true);
        var c = Target("C", new Vector3(3f, 0, 0), enemy: true);
        Target("Tree", new Vector3(2f, 0, 0), node: ResourceType.Wood);
        // From the hero: A and B are in reach 2, B is last; from B: A (1.1) and C (2.06 > 2: no); from A: C.
        var chain = _hero.getChain!(5, 2f, struck);
        Assert.Equal([b, a, c], chain);
        // With a short reach the chain ends after one link.
        Assert.Single(_hero.getChain(3, 0.6f, default));
    }

    [Fact]
    public void Enemies_in_radius_are_the_enemies_within_it_in_filter_order()
    {
        // Exactly 3 away, which still counts as within the radius, while 3.1 does not.
        var a = Target("A", new Vector3(3f, 0, 0), enemy: true);
        Target("B", new Vector3(3.1f, 0, 0), enemy: true);
        // Five units up but only one away on the ground. It is found, so height plays no part in
        // the distance.
        var c = Target("C", new Vector3(0, 5f, 1f), enemy: true);
        Target("Tree", new Vector3(1, 0, 0), node: ResourceType.Wood);
        Assert.Equal([a, c], _hero.getEnemiesInRadius!(3f));
    }

    /// <summary>
    /// Shovel and crowbar configurations produce a Tool, which the casts in the test below rely on.
    /// The given stats become flat modifiers, added to the hero's base values.
    /// </summary>
    private static EquipableItem Item(ItemConfigType config, ItemType type, bool equipped, params (StatType Stat, float Value)[] stats)
    {
        var item = config is ItemConfigType.Shovel or ItemConfigType.Crowbar ? new Tool() : new EquipableItem();
        item.configType = config;
        item.itemType = type;
        item.isEquiped = equipped;
        foreach (var (stat, value) in stats) item.stats.Add(new StatModifier { statType = stat, value = value, type = StatModType.Flat, sourceName = config.ToString() });
        return item;
    }

    [Fact]
    public void The_hero_arms_the_weapon_for_an_enemy_and_the_matching_tool_for_a_node_and_the_weapon_reach_counts_once()
    {
        var inventory = new Inventory();
        var weapon = Item(ItemConfigType.Weapon, ItemType.Weapon, true, (StatType.AttackRadius, 1f), (StatType.Attack, 5f));
        var shovel = (Tool)Item(ItemConfigType.Shovel, ItemType.Weapon, true);
        var crowbar = (Tool)Item(ItemConfigType.Crowbar, ItemType.Weapon, true);
        inventory.eItems.Add(weapon);
        inventory.tools.Add(shovel);
        inventory.tools.Add(crowbar);
        _hero.inventory = inventory;
        // The weapon goes on as the inventory does it: equipped first, marked after.
        weapon.isEquiped = false;
        _hero.Equip(weapon);
        weapon.isEquiped = true;
        _hero.isInventoryInited = true;
        // The base values are 1.5, 2 and 10. The weapon's attack radius of 1 widens the aggro
        // radius as well, giving 2.5 and 3, and its attack of 5 gives 15.
        Assert.Equal((2.5f, 3f, 15f), (_hero.GetStatValue(StatType.AttackRadius), _hero.GetStatValue(StatType.EnemyAggroRadius), _hero.GetStatValue(StatType.Attack)));

        var tree = Target("Tree", new Vector3(0, 0, 1f), node: ResourceType.Wood);
        _w.Frame();
        Assert.Equal(tree, _hero.target);
        Assert.Same(shovel, _hero.currentInstrumentItem);
        // With the shovel in hand the weapon's attack bonus is gone, but its reach stays because
        // it is still marked as equipped.
        Assert.Equal((2.5f, 3f, 10f), (_hero.GetStatValue(StatType.AttackRadius), _hero.GetStatValue(StatType.EnemyAggroRadius), _hero.GetStatValue(StatType.Attack)));

        tree.Destroy();
        // At 2.2 the enemy is outside the bare aggro radius of 2 and inside the widened 3, so it
        // is found only if the reach was kept while the shovel was in hand.
        var enemy = Target("Enemy", new Vector3(2.2f, 0, 0), enemy: true);
        _w.Frame();
        Assert.Equal(enemy, _hero.target);
        Assert.Same(weapon, _hero.currentInstrumentItem);
        // Back in hand, the weapon restores the attack to 15. The radii do not grow to 3.5 and 4,
        // so its reach is not added a second time.
        Assert.Equal((2.5f, 3f, 15f), (_hero.GetStatValue(StatType.AttackRadius), _hero.GetStatValue(StatType.EnemyAggroRadius), _hero.GetStatValue(StatType.Attack)));

        enemy.Destroy();
        var stone = Target("Stone", new Vector3(0, 0, 1f), node: ResourceType.Stone);
        _w.Frame();
        Assert.Equal(stone, _hero.target);
        Assert.Same(crowbar, _hero.currentInstrumentItem);

        // Really taken off (unmarked first, as the inventory does), the reach goes with it.
        weapon.isEquiped = false;
        _hero.Unequip(weapon);
        Assert.Equal((1.5f, 2f, 10f), (_hero.GetStatValue(StatType.AttackRadius), _hero.GetStatValue(StatType.EnemyAggroRadius), _hero.GetStatValue(StatType.Attack)));
    }
}
