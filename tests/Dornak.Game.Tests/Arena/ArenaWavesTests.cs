/*
 * Runs ArenaManager with an EnemySpawner and a timer label on a small world, from tuning at the
 * start to the pause after a cleared wave. Start builds the object tree; a test that needs a
 * certain wave writes it to Prefs before that call, because the arena reads it while starting.
 * Clearing a wave is imitated by setting isInited and then a zero enemy count, after which frames
 * are stepped by hand. The expected tuning figures are those of ArenaRules.
 */
using Dornak.Features.Arena;
using Dornak.Features.Bot.Scripts;
using Dornak.Features.Enemies;
using Dornak.Features.Utils;
using Dornak.Game.Tests.Resources;
using Dornak.Features.Processing;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.UI;
using Korvel.CloudSaves;

namespace Dornak.Game.Tests.Arena;

/// <summary>The arena on a small world: its spawner's tuning at a start and after a cleared wave, the pay and the pause.</summary>
public sealed class ArenaWavesTests : IDisposable
{
    private readonly WalletWorld _w = new();

    public ArenaWavesTests() => _w.AddFacade();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The snapshots rise in time and in every stat. The last one, at 1e7, lies well beyond the
    /// longest time used here, the 2341000 of wave 600.
    /// </summary>
    private static BotTimingData Balance() => new()
    {
        snaps =
        [
            new SnapBotPropagateStats { time = 1000, stats = new BotPropagateStats { DPS = 10, EHP = 100, Regen = 1 } },
            new SnapBotPropagateStats { time = 20000, stats = new BotPropagateStats { DPS = 30, EHP = 300, Regen = 2 } },
            new SnapBotPropagateStats { time = 1e7f, stats = new BotPropagateStats { DPS = 90, EHP = 900, Regen = 4 } },
        ],
    };

    /// <summary>
    /// Builds the arena and returns it with its spawner after two frames. Stored preferences aren't
    /// reset, so a second call in one test starts from what the first run saved.
    /// </summary>
    private (ArenaManager arena, EnemySpawner spawner) Start(string name = "Arena")
    {
        var root = new GameObject(name);
        // The root is inactive while the parts are wired together; components must find spawner,
        // balance and timer set when they wake.
        root.SetActive(false);
        var spawnerObject = new GameObject("Arena Spawner");
        spawnerObject.Transform.SetParent(root.Transform);
        var spawner = spawnerObject.AddComponent<EnemySpawner>();
        spawner.respawnTime = EnemySpawner.NeverRespawns;
        var arena = root.AddComponent<ArenaManager>();
        arena.spawner = spawner;
        arena.waveBalance = Balance();
        var timer = new GameObject("Timer");
        timer.Transform.SetParent(root.Transform);
        var canvas = timer.AddComponent<Canvas>();
        var text = timer.AddComponent<Text>();
        var txt = timer.AddComponent<TxtArenaTimer>();
        txt.txt = text;
        txt.canvas = canvas;
        root.SetActive(true);
        _w.T.Frames(2);
        return (arena, spawner);
    }

    [Fact]
    public void Starting_again_at_the_same_wave_tunes_the_spawner_alike()
    {
        var (first, spawner) = Start();
        Assert.Equal(400f, CloudPrefs.GetFloat(ArenaManager.OptimumTimeKey, -1f));
        Assert.Equal(1, spawner.amount);
        var health = spawner.enemyStats.maxHealth;
        Assert.True(health > 0f);
        // The first arena is removed and frames pass before the second is built, so that only one
        // is live and what carries over is the stored state.
        GameObject.Destroy(first.GameObject);
        _w.T.Frames(2);
        var (_, again) = Start();
        Assert.Equal(400f, again.optimumTime);
        Assert.Equal(400f, CloudPrefs.GetFloat(ArenaManager.OptimumTimeKey, -1f));
        // Health is compared exactly: a start that added to the stored time again, instead of
        // deriving it from the wave, would give different stats.
        Assert.Equal(health, again.enemyStats.maxHealth);
    }

    [Theory]
    [InlineData(3, 1000f, 3, 15f)]
    [InlineData(19, 17000f, 3, 15f)]
    [InlineData(25, 41000f, 3, 20f)]
    public void A_stored_wave_tunes_the_spawner_from_its_number(int wave, float optimum, int amount, float average)
    {
        // A misleading stored time is planted on purpose. It must have no effect, since the wave
        // number alone decides the tuning.
        CloudPrefs.SetFloat(ArenaManager.OptimumTimeKey, 123456f);
        Prefs.SetInt(ArenaManager.WaveKey, wave);
        var (_, spawner) = Start();
        Assert.Equal((optimum, amount, average), (spawner.optimumTime, spawner.amount, spawner.averageTime));
        // The wave stands whole once the hero comes near, even after a restart during a pause.
        Assert.Equal(amount, spawner.countEnemies);
    }

    [Fact]
    public void From_wave_500_the_balanced_health_and_damage_grow_by_the_late_factor()
    {
        Prefs.SetInt(ArenaManager.WaveKey, 600);
        var (_, spawner) = Start();
        // The reference spawner gets the same three tuning inputs and the same balance but no late
        // factor, so the ratio between the two is the factor alone.
        var reference = new GameObject("Reference").AddComponent<EnemySpawner>();
        reference.optimumTime = spawner.optimumTime;
        reference.amount = spawner.amount;
        reference.averageTime = spawner.averageTime;
        reference.BalanceWithParams(Balance());
        // The factor is given to four decimals only, so health is compared to the whole number and
        // damage to two decimals.
        Assert.Equal(reference.enemyStats.maxHealth * 1.6467f, spawner.enemyStats.maxHealth, 0);
        Assert.Equal(reference.enemyStats.damage * 1.6467f, spawner.enemyStats.damage, 2);
    }

    [Fact]
    public void A_cleared_wave_pays_its_medals_advances_and_the_next_stands_after_ten_seconds_of_game_time()
    {
        // Wave 15 is the first that pays 20 medals. Wave 16 pays 20 as well, so the reward shown
        // after the advance is unchanged.
        Prefs.SetInt(ArenaManager.WaveKey, 15);
        var (arena, spawner) = Start();
        // The wave stood and was cleared (no reward window on this world: the medals go straight to the wallet).
        arena.isInited = true;
        spawner.countEnemies = 0;
        _w.T.Frame();
        Assert.Equal(16, arena.Wave);
        Assert.Equal(20f, _w.Wallet[ResourceType.ArenaMedal]);
        // The event names the wave just cleared, as text, although arena.Wave has already moved on
        // to 16.
        Assert.Equal("15", (string)_w.EventsNamed("Arena").Single().Data!["CompleteWave"]!);
        Assert.True(arena.isWaitNewWave);
        Assert.True(arena.txtArenaTimer!.canvas!.Enabled);
        Assert.Equal("Next Wave  10 sec", arena.txtArenaTimer.txt!.text);
        Assert.Equal(20f, arena.rewardMedalsForWin.GetResourceByType(ResourceType.ArenaMedal));
        _w.T.Frame();
        Assert.Equal("Next Wave  9 sec", arena.txtArenaTimer.txt.text);
        // With the two single frames before, this makes 572 frames and the pause must still run.
        // The 30 after it make 602 and must have ended it. That brackets 600 frames, ten seconds
        // at sixty frames a second.
        _w.T.Frames(570);
        Assert.True(arena.isWaitNewWave);
        _w.T.Frames(30);
        Assert.False(arena.isWaitNewWave);
        Assert.False(arena.txtArenaTimer.canvas.Enabled);
        Assert.True(spawner.spawnNow);
        Assert.Equal(spawner.amount, spawner.countEnemies);
        // The next wave standing up reports nothing; the only event is still the one for the
        // cleared wave.
        Assert.Single(_w.EventsNamed("Arena"));
    }

    [Fact]
    public void Neither_a_fight_nor_a_pause_allocates_in_a_frame_while_the_shown_second_stays()
    {
        EcsModule.For(_w.T.Engine).CreateSystems().Add(new DiffProcessSystem()).Start();
        var (arena, spawner) = Start();
        arena.isInited = true;
        // Warm-up frames let one-time allocations of the start happen before measuring.
        _w.T.Frames(20);
        Assert.Equal(0, LeastAllocated());

        spawner.countEnemies = 0;
        // The first frame starts the pause at 10 sec and the second changes the label to 9.
        // Measuring starts only then, because building a new label text allocates.
        _w.T.Frames(2);
        Assert.True(arena.isWaitNewWave);
        Assert.Equal(0, LeastAllocated());
        // The label still reads 9, which confirms that no second changed during the measured
        // frames.
        Assert.Equal("Next Wave  9 sec", arena.txtArenaTimer!.txt!.text);
    }

    // The least of three short rounds: a recompilation on this thread in one round cannot fail the test. Three rounds of
    // 15 frames stay within one shown second of the pause.
    private long LeastAllocated()
    {
        // Starting from the largest value lets the first round always replace it.
        var least = long.MaxValue;
        for (var round = 0; round < 3; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            _w.T.Frames(15);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
