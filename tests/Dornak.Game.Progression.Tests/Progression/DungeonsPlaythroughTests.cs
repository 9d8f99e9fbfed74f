/*
 * Drives the hero by held keys, clicks and console commands through a dungeon run and a ladder
 * climb. Both tests share the helpers that walk toward a point, beat nearby enemies and wait for
 * web requests, and both keep their data in one temporary directory per test. The ladder test also
 * starts a high-score server in the same process, writes its address into the settings before
 * booting, and boots a second game on the same directory to check what was kept. The server has to
 * outlive both games, so it is stopped last.
 */
using System.Diagnostics;
using System.Numerics;
using Dornak.Features.Buildings;
using Dornak.Features.Dungeon.Scripts;
using Dornak.Features.Enemies;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.Sound;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;
using Dornak.Tools.Leaderboard;

namespace Dornak.Game.Tests.Progression;

/// <summary>
/// The shipped game, booted headless: the player walks into a dungeon's door, clears the hall and its boss, takes
/// the chest at the exit and finds the door on its cooldown; and climbs the ladder's levels, whose scores the local
/// high-score server keeps and shows on the score board after a restart.
/// </summary>
public sealed class DungeonsPlaythroughTests : IDisposable
{
    /// <summary>
    /// Both codes go to the server and into the game's settings, where they must match; the ladder
    /// test also searches the game log to check that neither was written there.
    /// </summary>
    private const string WriteCode = "ladder-write-code-for-the-playthrough-0123456";
    private const string ReadCode = "0123456789abcdef01234567";
    private readonly string _dir = BootedGame.NewDataDir("dungeons-play");

    public void Dispose()
    {
        // The last ladder game may already have deleted the directory. The exception for a missing
        // directory derives from IOException, so that case passes quietly.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    private static BootOptions Options(string dir) => new()
    {
        DataDir = dir, Seed = 64, Language = "English",
        Preferences = store => store.SetInt(DebugConsole.PreferenceKey, 1),
    };

    private static Player Hero => Service<Player>.Get()!;
    private static InfoWindow Info => Service<InfoWindow>.Get()!;

    /// <summary>Holds the keys that point the hero from where it stands toward <paramref name="target"/> until <paramref name="until"/>.</summary>
    private static bool WalkToward(BootedGame game, Vector3 target, Func<bool> until, int maxFrames = 600)
    {
        // The direction is worked out once, before walking, and is not corrected on the way. An
        // axis gets its key only if its distance exceeds 0.3 of the other's: for an offset of X 1,
        // Z -5 only S is held, since 1 is below 1.5; for X 4, Z 5 both D and W are held.
        var d = target - Hero.Transform.Position;
        var keys = new List<Key>();
        if (MathF.Abs(d.X) > 0.3f * MathF.Abs(d.Z)) keys.Add(d.X > 0 ? Key.D : Key.A);
        if (MathF.Abs(d.Z) > 0.3f * MathF.Abs(d.X)) keys.Add(d.Z > 0 ? Key.W : Key.S);
        return game.Walk([.. keys], until, maxFrames);
    }

    private static bool MusicIs(SoundsConstants music)
    {
        // A sound constant can own several clips, so the test asks whether the playing clip is one
        // of them. A constant missing from the set gives false.
        var manager = SoundManager.instance!;
        return manager.soundsSet.TryGetUnit(music, out var unit) && unit.Clips.Contains(manager.musicSource.clip!);
    }

    /// <summary>Beats every enemy near the hero and plays on until their bodies are gone.</summary>
    private static void BeatAround(BootedGame game)
    {
        game.Console("Beat the enemies around the hero", settleFrames: 1);
        game.RunFrames(240);
    }

    /// <summary>Plays frames until a web request of the game has come back from the local server.</summary>
    private static void Settle(BootedGame game, Func<Task?> request)
    {
        // The limit is measured in real time because the server answers independently of the
        // game's clock. The task is fetched anew on each pass, as it may still be null when the
        // wait begins. A failed task also counts as completed, so callers check the outcome
        // themselves.
        var guard = Stopwatch.StartNew();
        while (request() is not { IsCompleted: true })
        {
            Assert.True(guard.Elapsed < TimeSpan.FromMinutes(1), "the local high-score server did not answer");
            game.RunFrames(1);
        }
    }

    private static Microsoft.AspNetCore.Builder.WebApplication StartServer(Board board)
    {
        // Port 0 lets the system pick a free port; the real address is known only once the server
        // has started.
        var server = LeaderboardApp.Build(["--urls", "http://127.0.0.1:0"], WriteCode, ReadCode, board);
        Task.Run(() => server.StartAsync()).GetAwaiter().GetResult();
        return server;
    }

    // Off this thread: the game's frames left their context here, and no frame pumps it any more.
    private static void Stop(Microsoft.AspNetCore.Builder.WebApplication server) =>
        Task.Run(async () => { await server.StopAsync(); await server.DisposeAsync(); }).GetAwaiter().GetResult();

    [Fact]
    public void A_player_enters_a_dungeon_through_its_door_beats_its_boss_takes_the_chest_and_finds_the_door_on_its_cooldown()
    {
        using var game = new BootedGame("dungeons-play", Options(_dir)).Boot(600);
        for (var n = 1; n <= 4; n++) ABuilding.Find("Bridge" + n)!.BuildFree();
        game.RunFrames(5);
        var door = GameObject.FindObjectsOfType<DungeonEnterIn>().Single(d => d.ID == 4);
        Assert.True(door.canVisit);
        Assert.Equal(DungeonEnterIn.ReadyState, door.ShownState);
        Assert.NotNull(door.marker);
        var completed = new List<int>();
        // The delegate is kept so the finally block can remove the same handler. The event belongs
        // to the type, not to an instance, so a handler left behind would stay subscribed after
        // this test.
        Action<int> onCompleted = completed.Add;
        DungeonExitIn.Completed += onCompleted;
        try
        {
            Hero.immortality = true;
            game.Console("Go to dungeon door 4", settleFrames: 5);
            Assert.True(WalkToward(game, door.Transform.Position, () => Info.IsVisible), $"the hero got to {Hero.Transform.Position}, not into the door");
            Assert.Equal(DungeonEnterIn.EnterStyle, Info.styleValue);
            // Health is lowered to 1 just before entering, so the full health found inside proves
            // that the entry healed the hero.
            Hero.currentHealth.Value = 1f;
            game.Click(Info.button!, settleFrames: 10);

            // Inside: healed, with the dungeon's music, and the first step filled the hall.
            var arrival = door.enterInDungeon!;
            Assert.True(Hero.inDungeon);
            Assert.Equal(Hero.MaxHealth, Hero.currentHealth.Value);
            Assert.True(MusicIs(SoundsConstants.Music_Dungeon), "the dungeon's music does not play");
            Assert.True(arrival.interactible);
            Assert.False(door.canVisit);
            game.RunFrames(30);
            Assert.Contains(arrival.spawners, s => s.spawnedEnemies.Count > 0);

            // Through the hall to the boss, beating what stands in the way.
            var exit = GameObject.FindObjectsOfType<DungeonExitIn>().Single(e => e.ID == 4);
            BeatAround(game);
            // Until the boss has fallen the exit stays shut.
            Assert.True(WalkToward(game, exit.bossSpawner!.Transform.Position, () => exit.bossDefeated || exit.bossSpawner.spawnedEnemies.Count > 0),
                "the boss never came");
            game.RunFrames(20);
            BeatAround(game);
            Assert.True(exit.bossDefeated);
            Assert.Empty(exit.bossSpawner.spawnedEnemies);
            // Read after the boss is beaten, so gold gained during the fight up to here cannot
            // pass for the chest's payment.
            var gold = ResourcesData.Current![ResourceType.Gold];
            Assert.True(WalkToward(game, exit.Transform.Position, () => Info.IsVisible, 900), $"the hero got to {Hero.Transform.Position}, not to the exit");
            Assert.Equal(DungeonExitIn.ExitStyle, Info.styleValue);
            game.Click(Info.button!, settleFrames: 20);

            // Out on the island with the chest, the island's music, and the hall emptied.
            Assert.Equal([4], completed);
            Assert.False(Hero.inDungeon);
            Assert.True(MusicIs(SoundManager.instance!.baseMusic), "the island's music does not play");
            Assert.True(Hero.Transform.Position.Y > -1f);
            Assert.True(ResourcesData.Current[ResourceType.Gold] > gold, "the chest paid no gold");
            Assert.True(Service<Dornak.Features.Equipment.Scripts.NewItem>.Get()!.IsVisible, "the chest's rewards were not presented");
            Assert.All(arrival.spawners, s => Assert.Empty(s.spawnedEnemies));
        }
        finally
        {
            DungeonExitIn.Completed -= onCompleted;
        }

        // The door counts its 30 minutes down and turns the hero away meanwhile; after them it is ready again.
        game.Wait(60, frames: 60);
        // The cooldown is 1800 seconds; after 60 of them 1740 remain, shown as 00:29:00.
        Assert.Equal(DungeonEnterIn.TimerState, door.ShownState);
        Assert.Equal("00:29:00", door.styleContext!.GetVariable(DungeonEnterIn.TimeVariable));
        WindowOrder.CloseTopmost();
        game.RunFrames(30);
        game.Console("Go to dungeon door 4", settleFrames: 5);
        Assert.True(WalkToward(game, door.Transform.Position, () => Info.IsVisible), "the closed door did not answer");
        Assert.Equal(DungeonEnterIn.ClosedStyle, Info.styleValue);
        // Pressing the button of the closed door's window must not let the hero in.
        game.Click(Info.button!, settleFrames: 5);
        Assert.False(Hero.inDungeon);
        // 29 minutes and one second on top of the first minute makes 1801 seconds, just past the
        // 1800 of the cooldown.
        game.Wait(29 * 60 + 1, frames: 2);
        Assert.True(door.canVisit);
    }

    [Fact]
    public void A_player_climbs_ladder_levels_and_after_a_restart_finds_the_scores_on_the_board_of_the_local_server()
    {
        // The test keeps a reference to the server's own board, so it can read the stored scores
        // directly as well as through the game.
        var board = new Board();
        // Started before the game, on this test's own thread: the game's frames run here, and the server on its own.
        var server = StartServer(board);
        try
        {
            Directory.CreateDirectory(_dir);
            // Written before the boot so the game starts with the server's address. With two
            // dollar signs only double braces insert values, which leaves the single braces of the
            // JSON as they are.
            File.WriteAllText(Path.Combine(_dir, "settings.json"), $$"""
                { "timeProbeUrl": "", "leaderboardEndpoint": "{{server.Urls.First()}}", "leaderboardWriteCode": "{{WriteCode}}", "leaderboardReadCode": "{{ReadCode}}" }
                """);
            string name;
            using (var game = new BootedGame("dungeons-play", Options(_dir)).Boot(600))
            {
                var ladder = Service<LadderDungeonWindow>.Get()!;
                // The score list is read only after its request has finished; a new server then
                // gives an empty list, not null.
                Settle(game, () => ladder.listRequest);
                Assert.Equal([], ladder.scoreBoard!);
                Hero.immortality = true;
                game.Console("Go to the ladder", settleFrames: 5);
                var entrance = GameObject.FindObjectOfType<LadderDungeonEnter>()!;
                Assert.True(WalkToward(game, entrance.Transform.Position, () => ladder.IsVisible), $"the hero got to {Hero.Transform.Position}, not into the entrance");
                Assert.Equal("0", ladder.styleContext!.GetVariable("level"));
                Assert.Contains("<sprite=\"Gold\" index=0>", ladder.rewards!.text);
                game.Click(ladder.enterDungeonButton!, settleFrames: 10);

                var runner = Service<DungeonController>.Get()!;
                var done = Service<RewardDungeonWindow>.Get()!;
                // Copied out of the first game, because the name is needed again after that game
                // is disposed and the second one shows the board.
                name = runner.SubmittedName;
                for (var level = 1; level <= 2; level++)
                {
                    Assert.True(Hero.inDungeon);
                    Assert.NotEmpty(runner.spawnedEnemies);
                    BeatAround(game);
                    Assert.Empty(runner.spawnedEnemies);
                    Assert.True(done.IsVisible, "the level-complete window did not open");
                    Assert.Equal(level.ToString(), done.styleContext!.GetVariable("level"));
                    Assert.Equal($"Level {level} complete", done.level!.text);
                    Assert.Equal(level, LadderLevel.Value);
                    // The upload is waited for before leaving the window, so the score has reached
                    // the server before the next level or the board check.
                    Settle(game, () => runner.upload);
                    // The first pass goes on to the next level from the window, the second leaves
                    // the dungeon, so both ways out are used.
                    game.Click(level == 1 ? done.nextLevel! : done.exit!, settleFrames: 10);
                }
                Assert.False(Hero.inDungeon);
                Assert.True(Vector3.Distance(Hero.Transform.Position, entrance.Transform.Position) < 5f, $"the hero came out at {Hero.Transform.Position}");
                // Two cleared levels leave one row for the name, with a score of 1, while the
                // ladder's own level stands at 2.
                Assert.Equal(name + "|1\n", board.Pipe());
            }

            // The same directory is used again, so the level comes back from disk. Only this last
            // game deletes the data; the first had to leave it.
            using (var game = new BootedGame("dungeons-play", Options(_dir) with { DeleteDataOnDispose = true }).Boot(600))
            {
                var ladder = Service<LadderDungeonWindow>.Get()!;
                Settle(game, () => ladder.listRequest);
                game.Console("Go to the ladder", settleFrames: 5);
                var entrance = GameObject.FindObjectOfType<LadderDungeonEnter>()!;
                Assert.True(WalkToward(game, entrance.Transform.Position, () => ladder.IsVisible), "the ladder window did not open after the restart");
                Assert.Equal("2", ladder.styleContext!.GetVariable("level"));
                game.Click(ladder.scoreBoardButton!, settleFrames: 10);
                var scores = Service<ScoreBoardWindow>.Get()!;
                Assert.True(scores.IsVisible);
                Assert.Equal([$"1 {name} 1"], scores.entries.Select(r => r.place!.text + " " + r.name!.text + " " + r.score!.text));
                // The log is read inside the using block because disposing this game removes the
                // directory it lies in.
                var log = File.ReadAllText(Path.Combine(_dir, "state", "game.log"));
                Assert.Contains("Upload Successful", log);
                Assert.DoesNotContain(WriteCode, log);
                Assert.DoesNotContain(ReadCode, log);
            }
        }
        finally
        {
            Stop(server);
        }
    }
}
