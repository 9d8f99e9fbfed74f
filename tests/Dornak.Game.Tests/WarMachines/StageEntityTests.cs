/*
 * Exercises LevelEntity, which places copies of spawner templates on a stage map's points, scales
 * their strength and loot, raises them a level, refills them and removes them. Map builds a small
 * map in code: numbered templates, points 12 apart along X and one map-wide spawner, each with
 * amounts and gold that make the expected numbers easy to trace. The tests then follow a stage's
 * order: lay out, limit, place, refill, raise, stop and clear. Enemies appear at a refill or a
 * raise, not at placement. Destroyed objects are checked after a further frame of the shared
 * EnemyWorld.
 */
using System.Numerics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Enemies;
using Dornak.Features.StateMachine.Scripts;
using Dornak.Features.Utils;
using Dornak.Features.WarMachines;
using Dornak.Game.Tests.Enemies;
using Dornak.Platform;

namespace Dornak.Game.Tests.WarMachines;

/// <summary>A stage map's spawners: scaled and unscaled, placed by stage, raised a level, refilled and removed.</summary>
public sealed class StageEntityTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case gets its own world
    /// and Dispose ends it before the next one.
    /// </summary>
    private readonly EnemyWorld _w = new();
    public void Dispose() => _w.Dispose();

    /// <summary>A spawner template as a map holds one: inactive, its level in its name and its amount.</summary>
    private EnemySpawner Template(int level, int amount, float gold = 10f, bool active = false)
    {
        // The level goes into the name because the tests recognise a copy's template by it. The
        // object stays inactive while its fields are filled, and the wanted activity is set last.
        var go = new GameObject("Level" + level);
        go.SetActive(false);
        var s = go.AddComponent<EnemySpawner>();
        s.enemyPrefab = ContentDatabase.For(_w.Engine).GetTemplate("Wolf");
        s.amount = amount;
        s.respawnTime = EnemySpawner.NeverRespawns;
        s.zoneId = -1;
        s.enemyStats = new EnemyStats { maxHealth = 50f, currentHealth = 50f, damage = 5f, expReward = 7f };
        s.lootResources[ResourceType.Gold] = gold;
        go.SetActive(active);
        return s;
    }

    /// <summary>
    /// Template t gets amount + t enemies and 10 × (t + 1) gold, so with the defaults three
    /// templates keep 3, 4 and 5 enemies and pay 10, 20 and 30 gold. Point i stands at X = 12 × (i
    /// + 1), so no point shares the map's own origin.
    /// </summary>
    private LevelEntity Map(int templates, int points, int globalAmount = 2, int amount = 3)
    {
        var go = new GameObject("Map");
        go.SetActive(false);
        var list = go.AddComponent<PositionsList>();
        for (var i = 0; i < points; i++)
        {
            var p = new GameObject("Point " + i);
            p.Transform.SetParent(go.Transform, false);
            p.Transform.LocalPosition = new Vector3(12f * (i + 1), 0f, 0f);
            list.transforms!.Add(p.Transform);
        }
        var e = go.AddComponent<LevelEntity>();
        e.positions = list;
        for (var t = 0; t < templates; t++) e.spawners.Add(Template(t, amount + t, 10f * (t + 1)));
        // The map-wide spawner starts out active, so finding it off later shows that the entity
        // switched it off. Its 4 gold and its own amount keep its share apart from the templates'.
        var global = Template(9, globalAmount, 4f, active: true);
        global.Name = "Global";
        e.globalSpawner = global;
        // The map is activated once its positions, templates and map-wide spawner are in place, so
        // the entity wakes with everything it reads.
        go.SetActive(true);
        return e;
    }

    /// <summary>
    /// A placed copy keeps its template's name unchanged, so the name tells which level it was made
    /// from.
    /// </summary>
    private static string Level(EnemySpawner s) => s.Name;

    [Fact]
    public void A_new_map_keeps_its_points_in_order_and_its_map_wide_spawner_off()
    {
        var e = Map(3, 4);
        Assert.Equal(Enumerable.Range(1, 4).Select(i => 12f * i), e.ShuffledPositions.Select(p => p!.Position.X));
        Assert.False(e.globalSpawner!.IsActive);
    }

    [Theory]
    // stage, templates, points: spawners placed, placed ones active, map-wide spawner active, enemies after the refill
    [InlineData(0, 3, 4, 1, false, false, 0)]
    [InlineData(1, 3, 4, 1, false, false, 0)]
    [InlineData(2, 3, 4, 1, true, false, 3)]
    [InlineData(5, 3, 4, 2, true, true, 6)]
    [InlineData(12, 3, 4, 3, true, true, 9)]   // four bases, but one spawner per template at most
    [InlineData(12, 5, 4, 4, true, true, 12)]
    public void A_stage_places_copies_of_the_first_template_on_the_first_points_as_its_bases_and_activity_say(
        int stage, int templates, int points, int placed, bool active, bool global, int enemies)
    {
        var e = Map(templates, points);
        // A freedom of 1 leaves the map unturned. The layout comes before the placement, because
        // spawners go on the first of the points as the layout ordered them.
        e.RandomizeProperties(1);
        // The limit holds for each spawner and not for the map: the last row expects 4 × 3 = 12
        // enemies under a limit of 10.
        e.SetEnemiesLimit(10);
        Assert.True(e.PlaceSpawners(stage));
        Assert.Equal(placed, e.Spawners.Count);
        Assert.All(e.Spawners, s => Assert.Equal("Level0", Level(s)));
        Assert.All(e.Spawners, s => Assert.Equal(active, s.IsActive));
        Assert.Equal(e.ShuffledPositions.Take(placed).Select(p => p!.Position), e.Spawners.Select(s => s.Transform.Position));
        Assert.Equal(global, e.globalSpawner!.IsActive);
        // A refill fills active spawners and skips inactive ones, so stages 0 and 1 have their one
        // spawner in place and still count no enemies.
        e.RespawnAll();
        Assert.Equal(enemies, e.EnemiesCount);
        Assert.Equal(enemies > 0, e.IsEnemyAlive);
        // The map-wide spawner's enemies stay out of EnemiesCount: stage 5 counts 2 × 3 = 6 while
        // this spawner holds 2 more.
        Assert.Equal(global ? 2 : 0, e.globalSpawner.spawnedEnemies.Count);
    }

    [Theory]
    [InlineData(5, 1)]
    [InlineData(12, 3)]
    [InlineData(0, 0)]
    public void A_map_with_fewer_points_than_spawners_to_place_fails_the_placement_and_places_nothing(int stage, int points)
    {
        // Five templates keep the template cap out of play, so the stage's bases decide: stage 5
        // wants 2 points and has 1, stage 12 wants 4 and has 3, stage 0 wants 1 and has none. The
        // placement is all or nothing, so the points that do exist stay empty too.
        var e = Map(5, points);
        Assert.False(e.PlaceSpawners(stage));
        Assert.Empty(e.Spawners);
    }

    [Theory]
    // amount, the cap on a placed spawner, enemies living: enemies a refill adds
    [InlineData(4, 10, 1, 3)]
    [InlineData(4, 2, 1, 1)]
    [InlineData(4, 1, 1, 0)]
    [InlineData(4, 10, 4, 0)]
    public void A_refill_tops_a_spawner_up_to_its_amount_within_the_enemies_limit(int amount, int limit, int living, int added)
    {
        var e = Map(1, 1, amount: amount);
        // Stage 2 gives one spawner that is active, so the refills below act on it alone.
        e.PlaceSpawners(2);
        var s = e.Spawners[0];
        // The first refill runs under a limit equal to the wanted number of living enemies, which
        // leaves exactly that many. The second then runs under the real limit and adds min(amount,
        // limit) − living: for 4, 2 and 1 that is 2 − 1 = 1.
        e.SetEnemiesLimit(living);
        e.RespawnAll();
        Assert.Equal(living, s.spawnedEnemies.Count);
        e.SetEnemiesLimit(limit);
        e.RespawnAll();
        Assert.Equal(living + added, s.spawnedEnemies.Count);
    }

    [Fact]
    public void Raises_with_three_templates_use_templates_one_two_and_two_and_keep_the_places()
    {
        var e = Map(3, 4);
        e.SetEnemiesLimit(10);
        // Stage 5 places two spawners from template 0. Each raise replaces both, so the list is
        // read again every time and the places are compared by value.
        e.PlaceSpawners(5);
        var places = e.Spawners.Select(s => s.Transform.Position).ToList();
        var used = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            e.ChangeSpawnersLevel();
            used.Add(string.Join(",", e.Spawners.Select(Level).Distinct()));
            Assert.Equal(places, e.Spawners.Select(s => s.Transform.Position));
        }
        // The level stops at the last template: the third raise makes new spawners from Level2
        // again instead of running past the list.
        Assert.Equal(["Level1", "Level2", "Level2"], used);
        // Each raised spawner is filled to its own template's amount (5 for level 2).
        Assert.All(e.Spawners, s => Assert.Equal(5, s.spawnedEnemies.Count));
    }

    [Fact]
    public void A_raise_puts_an_enemy_of_the_new_template_where_each_living_one_stood_in_its_state_and_drops_a_fallen_base()
    {
        // With a base amount of 1, template 0 keeps one enemy and template 1 keeps two, so after
        // the raise the replaced enemy can be told from the one the refill adds.
        var e = Map(2, 4, amount: 1);
        e.SetEnemiesLimit(10);
        e.PlaceSpawners(5);
        e.RespawnAll();
        var (standing, fallen) = (e.Spawners[0], e.Spawners[1]);
        var enemy = standing.spawnedEnemies[0].Get<EnemyComponent>().enemy;
        // Moving the enemy off its spawner separates "where it stood" from "where spawners put
        // enemies". The position is read back after the warp, so the test compares with where it
        // really landed.
        enemy.navMeshAgent!.Warp(standing.Transform.Position + new Vector3(2f, 0f, 1f));
        var at = enemy.Transform.Position;
        enemy.enemyStateController!.ChangeState(StateType.Attack);
        var oldEntity = standing.spawnedEnemies[0];
        var fallenEnemy = fallen.spawnedEnemies[0];
        // An inactive spawner counts as a fallen base: the raise gives it no successor, and its
        // enemy goes as well.
        fallen.IsActive = false;

        e.ChangeSpawnersLevel();

        var raised = Assert.Single(e.Spawners);
        Assert.Equal("Level1", raised.Name);
        Assert.Equal(standing.Transform.Position, raised.Transform.Position);
        // The template of level 1 keeps two: the replaced one and one refill.
        Assert.Equal(2, raised.spawnedEnemies.Count);
        // The replacement comes first in the list, ahead of the refill, so index 0 is the one that
        // must carry over the place and the Attack state.
        var replaced = raised.spawnedEnemies[0].Get<EnemyComponent>().enemy;
        Assert.Equal(at.X, replaced.Transform.Position.X, 3);
        Assert.Equal(at.Z, replaced.Transform.Position.Z, 3);
        Assert.Equal(StateType.Attack, replaced.enemyStateController!.CurrentState);
        // The old enemy may be destroyed, marked as a disabled target or back in the pool. Any of
        // these takes it out of play, so the test accepts each.
        Assert.True(!oldEntity.IsAlive || oldEntity.Has<DisabledTargetMarker>() || oldEntity.Has<InPoolMarker>());
        Assert.Empty(standing.spawnedEnemies);
        Assert.Empty(fallen.spawnedEnemies);
        Assert.True(!fallenEnemy.IsAlive || fallenEnemy.Has<InPoolMarker>());
        // The old spawners leave the entity's list at once, but their objects are checked as gone
        // only after a frame has run.
        _w.Frame();
        Assert.False(standing.IsAlive);
        Assert.False(fallen.IsAlive);
    }

    /// <summary>
    /// Health is 50 × difficulty and damage 5 × difficulty, both unrounded. Loot is multiplied by
    /// the reward factor and rounded to a whole number, with halves going to the even one.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float> Scales() => new()
    {
        // loot configured, difficulty, reward: health, damage, loot while scaled
        { 10f, 2f, 3f, 100f, 10f, 30f },
        { 10f, 1.5f, 1f, 75f, 7.5f, 10f },
        { 2.5f, 1f, 3f, 50f, 5f, 8f },      // 7.5 to the even 8
        { 0.5f, 1f, 2f, 50f, 5f, 1f },
    };

    [Theory]
    [MemberData(nameof(Scales))]
    public void Scaling_the_templates_multiplies_strength_and_rewards_and_undoing_it_gives_back_exactly_what_was_configured(
        float loot, float d, float m, float health, float damage, float scaledLoot)
    {
        var e = Map(2, 4);
        foreach (var s in e.spawners) s!.lootResources[ResourceType.Gold] = loot;
        e.globalSpawner!.lootResources[ResourceType.Gold] = loot;
        e.ApplySpawnersMultiplier(d, m);
        foreach (var s in e.spawners.Append(e.globalSpawner))
        {
            Assert.Equal(health, s!.enemyStats.maxHealth, 3);
            Assert.Equal(health, s.enemyStats.currentHealth, 3);
            Assert.Equal(damage, s.enemyStats.damage, 3);
            Assert.Equal(7f * m, s.enemyStats.expReward, 3);
            Assert.Equal(scaledLoot, s.lootResources[ResourceType.Gold]);
        }
        // Repeated rounds would let a rounding error pile up. Loot of 2.5 scaled by 3 is stored as
        // 8, and 8 / 3 is not 2.5, so dividing back could not pass the exact comparison below.
        for (var stage = 0; stage < 3; stage++)
        {
            e.ResetMultipliers();
            e.ApplySpawnersMultiplier(d, m);
        }
        e.ResetMultipliers();
        foreach (var s in e.spawners.Append(e.globalSpawner))
        {
            Assert.Equal((50f, 50f, 5f, 7f), (s!.enemyStats.maxHealth, s.enemyStats.currentHealth, s.enemyStats.damage, s.enemyStats.expReward));
            Assert.Equal(loot, s.lootResources[ResourceType.Gold]);
        }
        Assert.Empty(e.appliedDifficultyMultipliers);
        Assert.Empty(e.appliedMultipliers);
    }

    [Fact]
    public void A_stage_started_twice_carries_both_multipliers_until_the_next_preparation_undoes_both()
    {
        var e = Map(1, 1);
        e.ApplySpawnersMultiplier(2f, 3f);
        e.ApplySpawnersMultiplier(2f, 3f);
        var s = e.spawners[0]!;
        // Both factors act twice: health 50 × 2 × 2 = 200, damage 5 × 2 × 2 = 20, experience 7 × 3
        // × 3 = 63 and gold 10 × 3 × 3 = 90.
        Assert.Equal((200f, 20f, 63f, 90f), (s.enemyStats.maxHealth, s.enemyStats.damage, s.enemyStats.expReward, s.lootResources[ResourceType.Gold]));
        // Each application adds its own entry, and one reset undoes them all.
        Assert.Equal([2f, 2f], e.appliedDifficultyMultipliers);
        e.ResetMultipliers();
        Assert.Equal((50f, 5f, 7f, 10f), (s.enemyStats.maxHealth, s.enemyStats.damage, s.enemyStats.expReward, s.lootResources[ResourceType.Gold]));
    }

    [Theory]
    // stage: gold of the estimate (templates of 10, 20 and 30 gold keep 3, 4 and 5; the map-wide 4 gold keeps 2)
    [InlineData(0, 268f)]
    [InlineData(4, 1340f)]
    public void The_loot_estimate_is_every_spawners_loot_times_its_amount_and_the_stage_and_ignores_the_stage_just_played(int stage, float gold)
    {
        var e = Map(3, 4);
        // One round is 3 × 10 + 4 × 20 + 5 × 30 + 2 × 4 = 268. The factor is stage + 1, so stage 0
        // pays 268 and stage 4 pays 5 × 268 = 1340.
        Assert.Equal(gold, e.GetLevelPredictableReward(stage).GetResourceByType(ResourceType.Gold));
        // The estimate must work from the configured loot: with the scaled values, the factor of 9
        // would show up in the second result.
        e.ApplySpawnersMultiplier(1.3f, 9f);
        Assert.Equal(gold, e.GetLevelPredictableReward(stage).GetResourceByType(ResourceType.Gold));
    }

    [Fact]
    public void Removing_the_spawners_takes_their_enemies_and_objects_and_empties_the_map_wide_one_which_stays()
    {
        var e = Map(2, 4);
        e.SetEnemiesLimit(10);
        e.PlaceSpawners(5);
        e.RespawnAll();
        // The list is copied because ClearSpawners empties the entity's own, and the removed
        // spawners are still needed for the checks after it.
        var placed = e.Spawners.ToList();
        // Stopping only switches the spawners off; clearing then takes away the enemies and the
        // placed objects.
        e.StopSpawners();
        Assert.All(placed, s => Assert.False(s.IsActive));
        Assert.False(e.globalSpawner!.IsActive);
        e.ClearSpawners();
        Assert.Empty(e.Spawners);
        Assert.Empty(e.globalSpawner.spawnedEnemies);
        _w.Frame();
        Assert.All(placed, s => Assert.False(s.IsAlive));
        Assert.True(e.globalSpawner.IsAlive);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void A_new_layout_turns_the_map_by_quarter_turns_and_reorders_its_points(int freedom)
    {
        var e = Map(1, 6);
        var yaws = new HashSet<int>();
        for (var i = 0; i < 40; i++)
        {
            e.RandomizeProperties(freedom);
            var forward = Vector3.Transform(Vector3.UnitZ, e.Transform.Rotation);
            // Atan2 gives −180 to 180 degrees. Adding 360 and taking the remainder maps this to 0
            // to 359, so −90 becomes 270 and a tiny negative angle rounds to 360 and then 0.
            yaws.Add((int)MathF.Round(MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI + 360f) % 360);
            // Six distinct points after each layout mean that none was lost or used twice.
            Assert.Equal(6, e.ShuffledPositions.Distinct().Count());
        }
        // A freedom of 1 allows no turn but 0, while 4 must show all four quarter turns within the
        // forty layouts.
        Assert.Equal(freedom == 1 ? [0] : new HashSet<int> { 0, 90, 180, 270 }, yaws);
    }

    [Fact]
    public void The_entity_relays_the_pickups_its_controller_sees_and_answers_for_its_bonuses()
    {
        var go = new GameObject("Map");
        go.SetActive(false);
        var c = new GameObject("Bonuses").AddComponent<WMBonusesController>();
        c.Transform.SetParent(go.Transform);
        var points = c.GameObject.AddComponent<PositionsList>();
        points.transforms!.Add(new GameObject("Point").Transform);
        c.spawnPoints = points;
        var kindObject = new GameObject("Kind");
        kindObject.SetActive(false);
        var kind = kindObject.AddComponent<WMBonus>();
        // One kind paying 10 gold makes the pickup certain and the reward easy to follow: at stage
        // 2 it is 10 × (2 + 1) = 30.
        kind.applier = new CurrenciesBonus { cost = new Cost(ResourceType.Gold, 10f) };
        c.bonusPrefabs.Add(kind);
        var e = go.AddComponent<LevelEntity>();
        e.controller = c;
        go.SetActive(true);
        // Set registers the entity as the LevelEntity service, which the next line looks up.
        e.Set();
        Assert.Same(e, Dornak.Features.Services.Service<LevelEntity>.Get());
        var relayed = new List<WMBonus>();
        e.BonusGathered += relayed.Add;

        e.StartBonusesControl();
        // Starting the control does not by itself give the test a pickup; one step of the
        // controller puts the first on the map.
        c.Step(0.016f);
        Assert.True(e.IsBonusesOnMap);
        var pickup = c.currentBonuses[0];
        // Taking the pickup must both raise the entity's event once and clear it from the map.
        pickup.Take();
        Assert.Equal([pickup], relayed);
        Assert.False(e.IsBonusesOnMap);
        Assert.Equal(30f, e.GetBonusReward(2, false).GetResourceByType(ResourceType.Gold));
        Assert.Equal(30f, e.GetBonusesPredictableReward(2).GetResourceByType(ResourceType.Gold));
        e.StopBonusesControl();
        Assert.False(c.IsActive);
    }
}
