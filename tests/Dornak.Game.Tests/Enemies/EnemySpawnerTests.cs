/*
 * Checks how enemy spawners keep time, balance their enemies and refill their groups. The
 * saturating timer arithmetic is tested by itself on plain numbers, and the balance formulas run
 * on a bare spawner component. The other tests build a group with Spawner, drive it by passing a
 * hero position, the current second and a frame number to EnemySpawnSystem.StepSpawner, book
 * deaths with Kill and move the clock with Wait. Stepping does not make time pass, so a test must
 * wait first and step afterwards to see a respawn.
 */
using System.Numerics;
using Dornak.Features.Attack.Scripts;
using Korvel.CloudSaves;
using Dornak.Features.Enemies;
using Dornak.Features.Enemies.Systems;
using Dornak.Features.Hero;
using Dornak.Features.Utils;
using Dornak.Game.Tests.CoreSupport;
using Dornak.Game.Tests.Hero;
using Dornak.Platform;
using Dornak.Platform.Ecs;

namespace Dornak.Game.Tests.Enemies;

/// <summary>
/// Remaining works out respawn + checkPoint - now: 60 + 1000 - 1030 leaves 30, and a negative
/// result tells how long the spawn is overdue. The last row would fall below the smallest long and
/// has to stop there, because wrapping would turn an overdue spawn into an endless wait.
/// </summary>
public sealed class SpawnTimerTests
{
    // A respawn time of the largest long means never: no sum with it wraps into the past.
    [Theory]
    [InlineData(60L, 1000L, 1030L, 30L)]
    [InlineData(60L, 1000L, 1090L, -30L)]
    [InlineData(60L, 0L, 1_700_000_000L, 60L - 1_700_000_000L)]
    [InlineData(long.MaxValue, 1_700_000_000L, 1_700_000_000L, long.MaxValue)]
    [InlineData(long.MaxValue, long.MaxValue, 0L, long.MaxValue)]
    [InlineData(long.MaxValue, 0L, long.MaxValue, long.MaxValue)]
    [InlineData(5L, long.MinValue, long.MaxValue, long.MinValue)]
    public void The_time_left_saturates_and_never_stays_never(long respawn, long checkPoint, long now, long remaining) =>
        Assert.Equal(remaining, SpawnTimer.Remaining(respawn, checkPoint, now));

    /// <summary>
    /// Advance adds the respawn time to the checkpoint, 1000 + 60 = 1060. With the largest long as
    /// respawn time the sum stays at that value; a wrapped sum would be negative and look long
    /// overdue.
    /// </summary>
    [Theory]
    [InlineData(1000L, 60L, 1060L)]
    [InlineData(1_700_000_000L, long.MaxValue, long.MaxValue)]
    [InlineData(long.MaxValue, long.MaxValue, long.MaxValue)]
    public void Moving_the_timer_on_saturates(long checkPoint, long respawn, long moved) =>
        Assert.Equal(moved, SpawnTimer.Advance(checkPoint, respawn));
}

public sealed class SpawnerBalanceTests
{
    /// <summary>
    /// Sets just the zone and the boss flag, so whatever else a test reads comes from the
    /// component's defaults or from the balance call under test.
    /// </summary>
    private static EnemySpawner Spawner(int zone, bool boss)
    {
        var s = new GameObject("Balanced").AddComponent<EnemySpawner>();
        s.zoneId = zone;
        s.isBoss = boss;
        return s;
    }

    // level = extra + 3 x zone; b = 50 x 1.2^level; the group variant sets size, scale, respawn and the factors.
    [Theory]
    [InlineData(1, false, 0, 0, 3, 3, 1f, 60L, 80f, 6.912f)]
    [InlineData(1, false, 2, 1, 5, 5, 0.7f, 60L, 80f, 4.9766f)]
    [InlineData(2, false, 1, 2, 7, 2, 1.4f, 60L, 350f, 14.3327f)]
    [InlineData(4, true, 2, 0, 14, 1, 2f, 300L, 3200f, 77.0351f)]
    [InlineData(0, false, 0, 0, 0, 3, 1f, 60L, 50f, 4f)]
    public void The_zone_balance_follows_the_table(int zone, bool boss, int extra, int variant,
        int level, int amount, float scale, long respawn, float health, float damage)
    {
        using var t = new CoreTestEngine();
        var s = Spawner(zone, boss);
        // For zone 1 with no extra levels, level 3 gives b = 50 x 1.728 = 86.4. Damage is 0.08 of
        // that, 6.912, while health comes out as the rounded 80. The boss row uses 0.12 of b for
        // damage, and its level is 2 + 3 x 4 = 14.
        s.Balance(extra, variant);
        Assert.Equal(level, s.spawnerLevel);
        Assert.Equal(amount, s.amount);
        Assert.Equal(scale, s.mobScale);
        Assert.Equal(respawn, s.respawnTime);
        Assert.Equal(health, s.enemyStats.maxHealth);
        // Current health has to follow the new maximum, or balanced enemies would start out hurt
        // or above their limit.
        Assert.Equal(health, s.enemyStats.currentHealth);
        Assert.Equal(damage, s.enemyStats.damage, 3);
        // These six stats are the same in all the rows: neither zone, boss flag, extra level nor
        // variant changes them.
        Assert.Equal((3f, 1.5f, 5f, 8f, 10f, 1f), (s.enemyStats.speed, s.enemyStats.attackRadius, s.enemyStats.aggressionRadius,
            s.enemyStats.aggressionAttackRadius, s.enemyStats.chasingDistance, s.enemyStats.attackSpeed));
    }

    /// <summary>
    /// The inHandSettings flag must stop both balance methods before they write anything. Without
    /// it, zone 5 with 2 extra levels would give level 17 instead of the untouched 1.
    /// </summary>
    [Fact]
    public void A_hand_set_spawner_keeps_its_values()
    {
        using var t = new CoreTestEngine();
        var s = Spawner(5, false);
        s.inHandSettings = true;
        s.amount = 7;
        s.Balance(2, 2);
        // Null is enough here because a hand-set spawner has to return before it reads the timing
        // data.
        s.BalanceWithParams(null);
        Assert.Equal((7, 1), (s.amount, s.spawnerLevel));
        Assert.Equal(100f, s.enemyStats.maxHealth);
    }

    // exp = (health x damage x 0.05)^0.85 and gold = health x sqrt(damage x attack speed) x 0.05, rounded half to even.
    [Theory]
    [InlineData(80f, 6.4f, 1f, 16f, 10f)]
    [InlineData(3200f, 76f, 1f, 2966f, 1395f)]
    [InlineData(50f, 4f, 1f, 7f, 5f)]
    public void The_rewards_follow_the_stats(float health, float damage, float attackSpeed, float exp, float gold)
    {
        using var t = new CoreTestEngine();
        var s = Spawner(1, false);
        s.enemyStats.maxHealth = health;
        s.enemyStats.damage = damage;
        s.enemyStats.attackSpeed = attackSpeed;
        // Reads the three stats just set and writes both rewards. For the first row, 80 x 6.4 x
        // 0.05 = 25.6, and 25.6^0.85 is about 15.7, so 16 experience; gold is 80 x 2.53 x 0.05,
        // about 10.1, so 10.
        s.ResourceGenerate();
        Assert.Equal(exp, s.enemyStats.expReward);
        Assert.Equal(gold, s.lootResources[ResourceType.Gold]);
    }

    [Fact]
    public void The_wave_balance_reads_the_snapshot_at_the_optimum_time()
    {
        using var t = new CoreTestEngine();
        var s = Spawner(1, false);
        s.amount = 3;
        var data = new Dornak.Features.Bot.Scripts.BotTimingData();
        // A decoy: its DPS of 1 would give a health of about 4 before rounding, so reading the
        // wrong snapshot makes the test fail.
        data.snaps.Add(new Dornak.Features.Bot.Scripts.SnapBotPropagateStats { time = 100f, stats = new() { DPS = 1f } });
        data.snaps.Add(new Dornak.Features.Bot.Scripts.SnapBotPropagateStats
            { time = 5000f, stats = new() { DPS = 40f, EHP = 300f, Block = 2f, Splash = 10f, Regen = 5f, LifeSteal = 1f } });
        s.BalanceWithParams(data);
        // t = 15, n = 2: x = (13.5 + 300 + 90) / 30 = 13.45; damage = min(2 + x, 4x).
        Assert.Equal(15.45f, s.enemyStats.damage, 3);
        // The snapshot's DPS of 40 gives 12 x 40 x 1.06 / 3 = 169.6 before CircleNumber rounds it.
        // The expected value goes through the same rounding, so this line checks the formula and
        // not the rounding.
        Assert.Equal(((12f * 40f * 1.06f) / 3f).CircleNumber(), s.enemyStats.maxHealth);
    }
}

/// <summary>Spawners run by the spawn system beside the hero, their saved timers on the engine's manual clock.</summary>
public sealed class EnemySpawnerTests : IDisposable
{
    private readonly EnemyWorld _w = new();
    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Read afresh at each use, so an expected value written as Now already includes the waits made
    /// before it.
    /// </summary>
    private long Now => FloatExtension.UtcNowSeconds();
    /// <summary>
    /// Moves the clock without running a frame; spawners notice the new time at their next step.
    /// </summary>
    private void Wait(long seconds) => _w.H.W.T.Clock.UtcNow = _w.H.W.T.Clock.UtcNow.AddSeconds(seconds);

    /// <summary>
    /// The size of 6 by 4 is what the slot positions and the hero's reach in the tests below are
    /// worked out from, so changing it shifts their expected numbers.
    /// </summary>
    private EnemySpawner Spawner(Vector3 at, int amount, long respawn = 60, bool byOne = false, string name = "Wolves")
    {
        var s = _w.AddSpawner(at);
        s.Name = name;
        s.enemyPrefab = ContentDatabase.For(_w.Engine).GetTemplate("Wolf");
        s.amount = amount;
        s.respawnTime = respawn;
        s.spawnByOne = byOne;
        s.spawnerSize = new Vector3(6, 0, 4);
        return s;
    }

    // What a restart finds: a new spawner object at the same place and of the same name, nothing alive.
    private EnemySpawner Restart(EnemySpawner old)
    {
        // Place, name and settings are read before the object is destroyed. Place and name have to
        // match exactly, since the saved timer and count are found again by them.
        var at = old.Transform.Position;
        var (amount, respawn, byOne, name) = (old.amount, old.respawnTime, old.spawnByOne, old.Name);
        GameObject.Destroy(old.GameObject);
        // Runs a frame between the two, so the old spawner is gone before its successor takes over
        // the same saved keys.
        _w.Frame();
        return Spawner(at, amount, respawn, byOne, name);
    }

    private void Step(EnemySpawner s, int frames, Vector3 heroAt = default)
    {
        // Frame numbers start again at 1 on each call, so runs shorter than 60 steps never reach
        // the sixtieth frame on which the countdown label is refreshed.
        for (var i = 0; i < frames; i++) EnemySpawnSystem.StepSpawner(s, heroAt, Now, 1 + i);
    }

    private static void Kill(EnemySpawner s, int n)
    {
        for (var i = 0; i < n; i++)
        {
            // Index 0 is right on each pass because booking a death takes the enemy out of the
            // list. Asking for more kills than there are living enemies throws.
            var e = s.spawnedEnemies[0].Get<EnemyComponent>().enemy;
            EnemyDeath.Book(e, StatType.HealthPerMine);
        }
    }

    [Fact]
    public void A_fresh_spawner_fills_its_whole_group_one_enemy_a_frame_along_its_slots()
    {
        var s = Spawner(new Vector3(0, 0, 5), 3);
        var counts = new List<int>();
        for (var i = 0; i < 4; i++)
        {
            Step(s, 1);
            // Counting after each single step shows the pace: one enemy a frame, and none on the
            // fourth step once the group is full.
            counts.Add(s.spawnedEnemies.Count);
        }
        Assert.Equal([1, 2, 3, 3], counts);
        var xs = s.spawnedEnemies.Select(e => e.Get<EnemyComponent>().enemy.chillingPosition).ToList();
        // Three slots share the width of 6, so they are 2 apart and centred on the spawner: 2, 0
        // and -2. Z varies within half the depth of 4 on either side of 5, hence a range and not
        // exact values.
        Assert.Equal([2f, 0f, -2f], xs.Select(p => MathF.Round(p.X, 3)));
        Assert.All(xs, p => Assert.InRange(p.Z, 3f, 7f));
        Assert.Equal(3, s.countEnemies);
    }

    [Theory]
    [InlineData(21.05f, false)]
    [InlineData(21.0f, true)]
    [InlineData(20.9f, true)]
    public void A_spawner_runs_only_while_the_hero_is_within_its_area_and_fifteen_more(float heroX, bool spawns)
    {
        // The limit is 21: the width of 6 plus 15. A hero at exactly 21 still counts as near, and
        // at 21.05 neither the list nor the count may change.
        var s = Spawner(Vector3.Zero, 3);
        Step(s, 3, new Vector3(heroX, 0, 0));
        Assert.Equal(spawns ? 3 : 0, s.spawnedEnemies.Count);
        Assert.Equal(spawns ? 3 : 0, s.countEnemies);
    }

    [Fact]
    public void A_killed_group_comes_back_its_respawn_time_after_the_last_death_also_across_a_restart()
    {
        var s = Spawner(new Vector3(0, 0, 5), 3);
        Step(s, 3);
        Kill(s, 3);
        Assert.Equal(0, s.countEnemies);
        Wait(30);
        s = Restart(s);
        // Half of the 60 seconds is still to go. A restart that lost the saved timer would fill
        // the group here at once, as a fresh spawner does.
        Step(s, 5);
        Assert.Empty(s.spawnedEnemies);
        // Makes 61 seconds since the deaths, just past the respawn time.
        Wait(31);
        Step(s, 5);
        Assert.Equal(3, s.spawnedEnemies.Count);
    }

    [Fact]
    public void A_group_of_three_with_two_killed_long_ago_is_whole_again_after_a_restart()
    {
        var s = Spawner(new Vector3(0, 0, 5), 3);
        Step(s, 3);
        Kill(s, 2);
        // The saved count says one is alive, but after the restart no enemy object exists. The new
        // spawner must therefore bring back all three, not just the two that were killed.
        Assert.Equal(1, s.countEnemies);
        Wait(3600);
        s = Restart(s);
        Step(s, 3);
        Assert.Equal(3, s.spawnedEnemies.Count);
    }

    [Fact]
    public void A_one_by_one_spawner_adds_one_enemy_each_respawn_time()
    {
        var s = Spawner(new Vector3(0, 0, 5), 5, 60, byOne: true);
        // The first fill ignores the one-by-one rule; that rule governs replacements for the dead.
        Step(s, 5);
        // Full at first; two die.
        Assert.Equal(5, s.spawnedEnemies.Count);
        Kill(s, 2);
        Step(s, 3);
        Assert.Equal(3, s.spawnedEnemies.Count);
        Wait(60);
        // Three steps are run though one enemy is due, to show that the second missing one does
        // not slip in on a later frame.
        Step(s, 3);
        Assert.Equal(4, s.spawnedEnemies.Count);
        // The timer moved on by one respawn time with the last spawn, so 59 seconds are too few
        // and the one second after them completes the group.
        Wait(59);
        Step(s, 3);
        Assert.Equal(4, s.spawnedEnemies.Count);
        Wait(1);
        Step(s, 3);
        Assert.Equal(5, s.spawnedEnemies.Count);
    }

    // Dungeon groups never come back: the largest respawn time may not wrap round to "due now".
    [Fact]
    public void A_group_that_never_respawns_stays_dead_and_its_timer_does_not_overflow()
    {
        var s = Spawner(new Vector3(0, 0, 5), 2);
        s.SetupForDungeons(1800f);
        // Such a group fills only on request (the dungeon asks when the hero enters).
        Step(s, 2);
        Assert.Empty(s.spawnedEnemies);
        // One request is enough for the whole group, although its two enemies arrive on two
        // separate steps.
        s.spawnNow = true;
        Step(s, 2);
        Assert.Equal(2, s.spawnedEnemies.Count);
        // The checkpoint is the time of the fill itself. Had the endless respawn time been added
        // to it, it would sit at the largest long.
        Assert.Equal(Now, s.checkPointTime);
        Kill(s, 2);
        Wait(10_000_000);
        Step(s, 10);
        Assert.Empty(s.spawnedEnemies);
        // Even ten million seconds later the time left is still the never value and has not been
        // counted down.
        Assert.Equal(EnemySpawner.NeverRespawns, s.Remaining(Now));
        s = Restart(s);
        // The dungeon setup is applied again because Restart builds a plain spawner and carries
        // over just its basic settings.
        s.SetupForDungeons(1800f);
        Step(s, 10);
        Assert.Empty(s.spawnedEnemies);
        // The arena's request still fills it, and the timer stays sane afterwards.
        s.spawnNow = true;
        Step(s, 2);
        Assert.Equal(2, s.spawnedEnemies.Count);
        Assert.Equal(Now, s.checkPointTime);
    }

    [Fact]
    public void Respawn_all_brings_a_waiting_group_back_at_once()
    {
        var s = Spawner(new Vector3(0, 0, 5), 3);
        Step(s, 3);
        Kill(s, 3);
        // No time has passed since the deaths, so these steps must leave the group empty; what
        // follows is then due to RespawnAll alone.
        Step(s, 3);
        Assert.Empty(s.spawnedEnemies);
        s.RespawnAll();
        Step(s, 3);
        Assert.Equal(3, s.spawnedEnemies.Count);
        // The early return must not shorten the respawn time for later deaths.
        Assert.Equal(60, s.CurrentRespawnTime);
    }

    [Fact]
    public void The_countdown_shows_while_the_group_is_dead_on_every_sixtieth_frame()
    {
        var s = Spawner(new Vector3(0, 0, 5), 1);
        var label = new GameObject("Label");
        s.refreshObject = label;
        s.refreshText = label.AddComponent<Dornak.Platform.UI.Text>();
        EnemySpawnSystem.StepSpawner(s, Vector3.Zero, Now, 60);
        Assert.Equal(Vector3.One, label.Transform.LocalScale);
        EnemySpawnSystem.StepSpawner(s, Vector3.Zero, Now, 120);
        Assert.Equal(Vector3.Zero, label.Transform.LocalScale);
        Kill(s, 1);
        Wait(15);
        // Frame 61 is not a multiple of 60, so the label stays hidden although the group is
        // already dead.
        EnemySpawnSystem.StepSpawner(s, Vector3.Zero, Now, 61);
        Assert.Equal(Vector3.Zero, label.Transform.LocalScale);
        EnemySpawnSystem.StepSpawner(s, Vector3.Zero, Now, 180);
        Assert.Equal(Vector3.One, label.Transform.LocalScale);
        // Of the 60 seconds 15 are gone, so the label has to read 45 in the same format.
        Assert.Equal(45L.TimeToString(3), s.refreshText.text);
    }

    [Fact]
    public void The_timer_and_count_are_kept_on_the_device_and_only_the_camera_visit_goes_to_the_cloud()
    {
        var s = Spawner(new Vector3(12, 0, -7.5f), 2);
        s.hasCameraFocus = true;
        s.guid = "wolves-east";
        Step(s, 2);
        _w.Frame();
        Kill(s, 1);
        Assert.True(Prefs.HasKey(s.CountKey));
        Assert.True(Prefs.HasKey(s.CheckPointKey));
        // The key begins with the position written to two decimals, so moving a spawner in a level
        // cuts it off from its saved timer and count.
        Assert.StartsWith("(12.00, 0.00, -7.50)", s.KeyStem);
        Assert.DoesNotContain(CloudVariables.DeclaredStrings, k => k.Contains("_countEnemies") || k.Contains("_checkPointTime"));
        s.cameraWasFocused!.Value = true;
        Assert.Contains("camera_focused_wolves-east", CloudVariables.DeclaredStrings);
    }

    [Fact]
    public void The_spawn_system_runs_the_spawners_of_the_world_near_the_hero()
    {
        _w.H.AddHero(Vector3.Zero, HeroWorld.Stats());
        var near = Spawner(new Vector3(0, 0, 8), 2, name: "Near");
        // The provider brings the spawner into the ECS world, where the system finds it; the tests
        // above skip this because they step the spawner directly.
        near.GameObject.AddComponent<EnemySpawnerProvider>();
        var far = Spawner(new Vector3(0, 0, 300), 2, name: "Far");
        far.GameObject.AddComponent<EnemySpawnerProvider>();
        var spawned = new List<Enemy?>();
        near.OnSpawned += spawned.Add;
        _w.StartSystems();
        var g = EcsModule.For(_w.Engine).CreateSystems("", "spawners");
        g.Add(new EnemySpawnSystem());
        var started = g.Start();
        _w.Frames(4);
        Assert.Equal(2, near.spawnedEnemies.Count);
        Assert.Equal(2, spawned.Count);
        Assert.Empty(far.spawnedEnemies);
        // Stops the extra system group before Dispose tears down the world it runs in.
        started.Dispose();
    }
}
