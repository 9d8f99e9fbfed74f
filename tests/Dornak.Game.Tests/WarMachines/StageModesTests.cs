/*
 * Plays collecting, gold fever and survival stages frame by frame in a small test world and checks
 * the objective, the HUD bar, the rewards and the end of the stage. A test first puts pickups or
 * spawner templates on the map, then calls Use, which registers the mode for the test map, and
 * then _w.Prepare, which starts the given stage. After that it takes pickups or fells enemies and
 * moves time on with Hold or _w.Frame. A bonus choice that opens pauses the game through the time
 * scale, so a test has to answer it before play goes on.
 */
using System.Numerics;
using Dornak.Features.Enemies;
using Dornak.Features.Services;
using Dornak.Features.StateMachine.Scripts;
using Dornak.Features.Utils;
using Dornak.Features.Utils.Balance;
using Dornak.Features.WarMachines;
using Dornak.Platform;

namespace Dornak.Game.Tests.WarMachines;

/// <summary>The three stage modes played on a test map: collecting, gold fever and survival, with the HUD they drive.</summary>
public sealed class StageModesTests : IDisposable
{
    private readonly StageWorld _w = new();
    private readonly LevelHudHandler _hud;
    private WmProgressBar Bar => _hud.progressBar!;

    /// <summary>
    /// The HUD and the machine's arrow are in place, and one frame has run, before a mode is
    /// created, so the modes find both when they start.
    /// </summary>
    public StageModesTests()
    {
        _hud = StageHudTests.Hud();
        var arrow = new GameObject("Arrow");
        arrow.Transform.SetParent(_w.Machine.Transform, false);
        _w.Machine.navArrow = arrow.Transform;
        _w.Frame(0.016f);
    }

    public void Dispose() => _w.Dispose();

    /// <summary>A mode on its own controller object, registered for the test map.</summary>
    private T Use<T>(Action<T>? author = null) where T : LevelController, new()
    {
        var go = new GameObject("Stage Controller Mode");
        // Kept inactive while the component is added and filled, so the mode wakes only once its
        // map and the author's settings are in place.
        go.SetActive(false);
        var mode = go.AddComponent<T>();
        mode.levelEntity = _w.Map;
        author?.Invoke(mode);
        go.SetActive(true);
        // Assigning replaces the mode the key held before, which lets one test play several in
        // turn.
        _w.Registry.map[StageWorld.MapKey] = mode;
        // Its first frame (the check for a stage left running) comes before the stage is played.
        _w.Frame(0.016f);
        return mode;
    }

    /// <summary>Start pickups (20 gold each) at the given map-local points; no regular ones.</summary>
    private WMBonusesController StartBonuses(params Vector3[] at)
    {
        var c = _w.Map.GameObject.AddComponent<WMBonusesController>();
        var points = _w.Map.GameObject.AddComponent<PositionsList>();
        foreach (var p in at)
        {
            var t = new GameObject("Start bonus");
            t.Transform.SetParent(_w.Map.Transform, false);
            t.Transform.LocalPosition = p;
            points.transforms!.Add(t.Transform);
        }
        c.startBonusSpawnPoints = points;
        c.spawnPoints = _w.Map.GameObject.AddComponent<PositionsList>();
        var kind = new GameObject("Coin");
        // Inactive, so the pattern object does not itself act as a pickup in the world.
        kind.SetActive(false);
        var b = kind.AddComponent<WMBonus>();
        b.applier = new CurrenciesBonus { cost = new Cost(ResourceType.Gold, 20f) };
        c.startBonusPrefabs.Add(b);
        // The kind a fallen base leaves; with no regular points none lies on the map otherwise.
        c.bonusPrefabs.Add(b);
        _w.Map.controller = c;
        return c;
    }

    private static Vector3[] Row(int n) => Enumerable.Range(0, n).Select(i => new Vector3(8f * i, 0f, 30f)).ToArray();

    private void Hold(float seconds)
    {
        // Runs whole frames of 1/64 s, a step that floats hold exactly, so t gathers no rounding
        // error. The frame count rounds up: 0.2 s gives 13 frames and 0.1 s gives 7.
        for (var t = 0f; t < seconds; t += 1f / 64f) _w.Frame(1f / 64f);
    }

    [Fact]
    public void Collecting_lights_a_segment_per_pickup_and_is_won_a_quarter_second_after_the_last()
    {
        StartBonuses(Row(5));
        var mode = Use<CollectingLevelController>();
        Assert.True(_w.Prepare(2));
        Assert.Equal("0/5", Bar.ValueText);
        Assert.Equal(ProgressBarType.Positive, Bar.type);
        Assert.Equal(CollectingLevelController.DetailsKey, mode.Details);
        Assert.Equal("5", mode.Value);
        // No enemies: the placed spawners stand still.
        Assert.All(_w.Map.Spawners, s => Assert.False(s.IsActive));
        // Copied first, so that taking pickups cannot disturb the list the loop walks by index.
        var bonuses = _w.Map.BonusesOnMap.ToList();
        for (var i = 0; i < 5; i++)
        {
            bonuses[i].Take();
            _w.Frame(1f / 64f);
            Assert.Equal($"{i + 1}/5", Bar.ValueText);
            Assert.Equal(i + 1, Bar.segments.Count(s => s.activeState!.ActiveSelf));
        }
        // Pickups count in reward2, while reward1 counts fallen bases and stays at 0 here. One
        // pickup is worth 20 gold × (stage 2 + 1) = 60.
        Assert.Equal(5, mode.reward2.count);
        Assert.Equal(0, mode.reward1.count);
        Assert.Equal(new Cost(ResourceType.Gold, 20f * 3f).resources, mode.reward2.value.resources);
        Assert.True(mode.IsPlaying);
        // The last pickup has already had one frame. These 13 make about 0.22 s, short of the
        // quarter second; the 7 below bring it to about 0.33 s, past it.
        Hold(0.2f);
        Assert.True(mode.IsPlaying);
        Hold(0.1f);
        Assert.False(mode.IsPlaying);
        // The win moves the campaign counter on from the stage played, 2, to 3.
        Assert.Equal(3, _w.Campaign.Value);
    }

    [Theory]
    // the bonus's distance on the ground (a height difference does not count): the arrow shows and points at it
    [InlineData(4f, 0f, false)]
    [InlineData(4.5f, 9f, false)]
    [InlineData(5f, 0f, true)]
    public void The_arrow_points_at_the_nearest_bonus_only_beyond_the_square_root_of_21(float distance, float height, bool shown)
    {
        var c = StartBonuses(new Vector3(0f, 0f, 40f), new Vector3(0f, 0f, 80f));
        var mode = Use<CollectingLevelController>();
        _w.Prepare(0);
        var near = c.currentStartBonuses.OrderBy(b => b.Transform.Position.Z).First();
        // The machine stands short of the nearer bonus along Z, with the other 40 further on. The
        // squared ground distance is held against 21: 4.5 gives 20.25 and hides the arrow,
        // although the height of 9 makes the distance in space far longer, while 5 gives 25 and
        // shows it.
        _w.Machine.Transform.Position = near.Transform.Position + new Vector3(0f, height, -distance);
        // Called directly instead of through a frame, so the machine is judged exactly where it
        // was just put.
        mode.Process();
        Assert.Equal(shown, _w.Machine.ArrowEnabled);
        if (shown) Assert.Same(near.Transform, _w.Machine.NavigationTarget);
    }

    [Fact]
    public void Gold_fever_counts_down_on_the_bar_and_is_won_when_the_time_is_up_not_by_pickups()
    {
        var c = StartBonuses(Row(3));
        var mode = Use<GoldFeverLevelController>();
        Assert.True(_w.Prepare(1));
        Assert.Equal("00:20", Bar.ValueText);
        Assert.Equal(GoldFeverLevelController.DetailsKey, mode.Details);
        foreach (var b in c.currentStartBonuses.ToList()) b.Take();
        _w.Frame(1f / 64f);
        Assert.Equal(3, mode.reward2.count);
        // Taking everything wins nothing: the clock does.
        Hold(0.5f);
        Assert.True(mode.IsPlaying);
        // 33 frames have run, about 0.52 s, which leaves 19.48 s: the text rounds up. After 39
        // more, 18.875 s are left and it reads 00:19.
        Assert.Equal("00:20", Bar.ValueText);
        Hold(0.6f);
        Assert.Equal("00:19", Bar.ValueText);
        // The cap of 20 s of frames turns a stuck clock into a failed range check instead of an
        // endless loop. From 18.875 s the count comes to about 1208, inside 1152 to 1216.
        var frames = 0;
        while (mode.currentTime > 0f && frames++ < 64 * 20) _w.Frame(1f / 64f);
        Assert.InRange(frames, 18 * 64, 19 * 64);
        Hold(0.2f);
        Assert.True(mode.IsPlaying);
        Hold(0.1f);
        Assert.False(mode.IsPlaying);
        Assert.Equal("00:00", Bar.ValueText);
        // A gold-fever pickup pays as a bonus stage's: by the campaign counter (1) plus one.
        Assert.Equal(new Cost(ResourceType.Gold, 20f * (1 + 1)).resources, mode.reward2.value.resources);
    }

    /// <summary>Base and protector templates as a survival map holds them.</summary>
    private static EnemySpawner Template(string name, float hp, int amount, float gold)
    {
        var go = new GameObject(name);
        // Stays inactive: it is a pattern for the mode's own spawners and should not spawn
        // anything itself.
        go.SetActive(false);
        var s = go.AddComponent<EnemySpawner>();
        s.enemyPrefab = ContentDatabase.For(Engine.Current).GetTemplate("Wolf");
        s.amount = amount;
        s.respawnTime = EnemySpawner.NeverRespawns;
        s.zoneId = -1;
        s.enemyStats = new EnemyStats { maxHealth = hp, currentHealth = hp, damage = 4f, expReward = 2f };
        s.lootResources[ResourceType.Gold] = gold;
        return s;
    }

    /// <summary>
    /// The templates are set in Use's author step, before the controller becomes active. A base has
    /// 100 health and 10 gold, from which the tests work out the health and loot they expect.
    /// </summary>
    private SurvivalLevelController Survival(int protectors = 3) => Use<SurvivalLevelController>(m =>
    {
        m.basePrefab = Template("Base", 100f, 1, 10f);
        m.baseProtectorsPrefab = Template("Protector", 30f, protectors, 1f);
    });

    /// <summary>
    /// Returns a list of its own, so a test may fell enemies while holding it. Spawned entries that
    /// are dead or have no EnemyComponent are left out.
    /// </summary>
    private static List<Enemy> Living(EnemySpawner s) => s.spawnedEnemies
        .Where(e => e.IsAlive && e.Has<Dornak.Features.Attack.Scripts.EnemyComponent>())
        .Select(e => e.Get<Dornak.Features.Attack.Scripts.EnemyComponent>().enemy!).ToList();

    /// <summary>
    /// The hit is far above the health these stages give, and the Death state is then set by hand.
    /// Callers run one frame afterwards, so that the mode has counted the fall before they read it.
    /// </summary>
    private static void Fell(Enemy e)
    {
        e.ApplyDamage(1e9f, Dornak.Features.Equipment.Scripts.DamageType.Normal, null);
        e.enemyStateController!.ChangeState(StateType.Death);
    }

    /// <summary>
    /// Height is left out, so a base may stand higher or lower than its spawner and still count as
    /// being on it.
    /// </summary>
    private static float GroundDistance(Vector3 a, Vector3 b) => MathF.Sqrt(StageModeRules.GroundDistanceSquared(a, b));

    [Theory]
    // stage, bases; the base's loot is 10 gold × (stage + 1) × (7 − bases)
    [InlineData(0, 1)]
    [InlineData(3, 2)]
    [InlineData(8, 3)]
    public void Survival_sets_a_ringed_base_on_each_placed_spawner_with_loot_growing_as_the_bases_get_fewer(int stage, int bases)
    {
        // The first template is added twice more so that stage 8 has three to place. The number
        // used grows with the stage: 1 at stage 0, 2 at stage 3 and 3 at stage 8.
        _w.Map.spawners.Add(_w.Map.spawners[0]);
        _w.Map.spawners.Add(_w.Map.spawners[0]);
        var choose = _w.ChooseWindow([new LevelBonus { name = "a" }]);
        var mode = Survival();
        Assert.True(_w.Prepare(stage));
        Assert.Equal(bases, _w.Map.Spawners.Count);
        Assert.Equal(bases, mode.LivingBases);
        Assert.True(choose.isVisible);
        Assert.Equal(0f, Time.TimeScale);
        // Gives 60, 200 and 360 for the three cases, as 10 × 1 × 6, 10 × 4 × 5 and 10 × 9 × 4. The
        // reward for one base holds stage + 1 gold more: 61, 204 and 369.
        var baseLoot = LootOf(10f * (stage + 1) * (7 - bases));
        Assert.Equal(baseLoot + 1f * (stage + 1), mode.reward1.value[ResourceType.Gold]);
        var d = WMBalance.GetStageDifficultyMultiplier(stage);
        // The health behind the bar is the sum over the bases, each 100 scaled by the stage's
        // difficulty.
        Assert.Equal(100f * d * bases, mode.basesOverallHp, 3);
        var ring = Living(mode.baseProtectorsSpawner!);
        Assert.Equal(3 * bases, ring.Count);
        foreach (var under in _w.Map.Spawners)
        {
            // Single also proves that no two bases were set on the same spawner.
            var b = Living(mode.baseSpawner!).Single(x => GroundDistance(x.Transform.Position, under.Transform.Position) < 0.01f);
            var around = ring.Where(p => ReferenceEquals(p.parentEnemy, b)).ToList();
            Assert.Equal(3, around.Count);
            Assert.All(around, p => Assert.Equal(4f, GroundDistance(p.Transform.Position, under.Transform.Position), 3));
            // Evenly spaced: each pair 120° apart, so 4√3 apart.
            Assert.Equal(4f * MathF.Sqrt(3f), GroundDistance(around[0].Transform.Position, around[1].Transform.Position), 3);
        }
        Assert.Equal(SurvivalLevelController.BasesLeftKey, mode.Details);
        Assert.Equal(bases.ToString(), mode.Value);
        Assert.Equal(ProgressBarType.NegativeSmooth, Bar.type);
        // The bar counts fallen bases out of the total, while the objective's Value above counts
        // those left.
        Assert.Equal($"0/{bases}", Bar.ValueText);
    }

    private static float LootOf(float f) => MathF.Round(f, MidpointRounding.ToEven);

    [Fact]
    public void Hitting_a_protector_wears_its_base_and_the_bar_not_the_protector()
    {
        var mode = Survival();
        _w.Prepare(0);
        var b = Living(mode.baseSpawner!).Single();
        var p = Living(mode.baseProtectorsSpawner!)[0];
        var pHealth = p.stats.currentHealth;
        // The hit passes to the protector's parent base: 100 − 25 leaves 75 both on the base and
        // in the sum behind the bar.
        p.ApplyDamage(25f, Dornak.Features.Equipment.Scripts.DamageType.Normal, null);
        Assert.Equal(pHealth, p.stats.currentHealth);
        Assert.Equal(75f, b.stats.currentHealth, 3);
        Assert.Equal(75f, mode.basesCurrentOverallHp, 3);
        var s = Bar.segments.Single();
        // This bar moves smoothly, so it gets a full second to arrive. A quarter of the health
        // lost puts the right edge at −0.25 × 200 = −50.
        s.Advance(1f);
        Assert.Equal(-0.25f * 200f, s.RightEdge, 3);
    }

    [Fact]
    public void Each_fallen_base_leaves_a_bonus_raises_the_others_and_asks_for_a_bonus_but_the_last_wins_without_asking()
    {
        // No start points are given, yet the call is needed: it gives the map a bonus controller
        // and the pickup kind that a fallen base leaves.
        StartBonuses();
        // A second template, so that stage 3 places two bases and the first fall is not also the
        // last.
        _w.Map.spawners.Add(Template("Level1", 60f, 2, 3f));
        var choose = _w.ChooseWindow([new LevelBonus { name = "a" }]);
        var mode = Survival(protectors: 2);
        Assert.True(_w.Prepare(3));
        choose.ApplyBonus();
        Assert.Equal(1f, Time.TimeScale);
        var first = Living(mode.baseSpawner!)[0];
        // Read before the fall, because the spawner under the surviving base is then replaced by
        // one of the next level.
        var keptUnder = _w.Map.Spawners.Single(s => GroundDistance(s.Transform.Position, first.Transform.Position) > 0.01f).Transform.Position;
        Fell(first);
        _w.Frame(1f / 64f);
        Assert.Equal(1, mode.reward1.count);
        Assert.Equal(1, mode.LivingBases);
        Assert.Equal(1, _w.Map.controller!.BonusesOnMapCount);
        // The fallen base's spawner is gone; the other one is the next level's, at the same place.
        var raised = Assert.Single(_w.Map.Spawners);
        Assert.Equal(keptUnder, raised.Transform.Position);
        Assert.Equal(1, _w.Map.currentLevel);
        Assert.Equal("1/2", Bar.ValueText);
        Assert.True(choose.isVisible);
        choose.ApplyBonus();
        // The remaining base now guards the new spawner: its fall silences that one.
        var last = Living(mode.baseSpawner!).Single();
        Assert.Same(raised, last.GameObject.GetComponent<SpawnerProtector>()!.spawner);
        // With no base left the choice stays closed, the guarded spawner falls silent and the
        // objective turns from bases to enemies left.
        Fell(last);
        _w.Frame(1f / 64f);
        Assert.False(choose.isVisible);
        Assert.False(raised.IsAlive && raised.IsActive);
        Assert.Equal(2, mode.reward1.count);
        Assert.Equal(SurvivalLevelController.EnemiesLeftKey, mode.Details);
        Hold(0.3f);
        Assert.False(mode.IsPlaying);
        // Between stages the objective reads empty.
        Assert.Equal("", mode.Details);
        Assert.Equal("", mode.Value);
    }

    [Fact]
    public void A_survival_stage_is_lost_when_the_machine_is_destroyed_and_its_bases_go_with_it()
    {
        var mode = Survival();
        _w.Prepare(0);
        // Held from before the loss, so the checks below read this stage's spawner after the mode
        // has ended.
        var bases = mode.baseSpawner!;
        _w.Machine.ApplyDamage(1e9f, Dornak.Features.Equipment.Scripts.DamageType.Poison, null);
        Hold(0.4f);
        Assert.False(mode.IsPlaying);
        Assert.Equal(0, _w.Campaign.Value);
        Assert.Empty(bases.spawnedEnemies);
        Assert.Equal(0f, mode.basesOverallHp);
    }

    [Fact]
    public void Survival_predicts_its_bases_loot_on_top_of_the_map_estimate()
    {
        var mode = Survival();
        // The estimates need no prepared stage. The prediction adds 50 gold, without the (7 −
        // bases) factor of the loot paid in play, which would make it 300 for one base.
        var plain = _w.Map.GetBonusesPredictableReward(4) + _w.Map.GetLevelPredictableReward(4);
        // One template, stage 4: 10 gold × 1 × 5.
        Assert.Equal(plain[ResourceType.Gold] + 50f, mode.GetLevelRewardPredict(4)[ResourceType.Gold]);
    }

    [Fact]
    public void A_running_stage_of_each_mode_allocates_nothing_a_frame()
    {
        StartBonuses(Row(4));
        // Factories rather than ready modes, because Use registers a mode as it runs: each is
        // created only when its turn comes.
        foreach (var make in new Func<LevelController>[] { () => Use<CollectingLevelController>(), () => Use<GoldFeverLevelController>(), () => Survival() })
        {
            var mode = make();
            _w.Prepare(2);
            Time.TimeScale = 1f;
            // These frames keep one-time allocations at the start of a stage out of the count.
            Hold(0.2f);
            var before = GC.GetAllocatedBytesForCurrentThread();
            // Steps only the mode and the HUD, not the whole world, so the bytes counted over this
            // half second come from those two.
            for (var i = 0; i < 32; i++)
            {
                mode.Step(1f / 64f);
                _hud.Step(1f / 64f);
            }
            Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
            // The stage has to be ended before the next mode is prepared on the same map.
            mode.Stop();
            mode.EndLevel();
        }
    }
}
