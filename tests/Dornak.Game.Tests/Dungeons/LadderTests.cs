/*
 * Exercises a ladder of arena fights: how its levels are generated, what the last kill of a fight
 * triggers, and how the windows and the online score list follow. The constructor builds a world
 * with one hero and swaps the engine's services module for one that reads a temporary settings
 * file and talks to a fake web, so tests can assert on the exact addresses requested. Helpers make
 * level tables, windows and a runner, and the tests report kills to the runner by hand.
 * LadderLevel.Value is shared by the runner and both ladder windows, so tests that depend on the
 * level set it themselves.
 */
using System.Numerics;
using Dornak.Features.Dungeon.Scripts;
using Dornak.Features.Enemies;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Game.Tests.ABTests;
using Dornak.Game.Tests.Enemies;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.Services;
using Dornak.Platform.Tweens;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Dungeons;

/// <summary>The ladder's rules: its level table, the arena runner, its three windows and the online list's protocol.</summary>
public sealed class LadderTests : IDisposable
{
    /// <summary>
    /// These three values go into the settings file and also build the expected addresses, so an
    /// address only matches if the settings were really read. The two codes differ, which makes a
    /// mix-up of reading and writing show up.
    /// </summary>
    private const string Endpoint = "http://scores.test";
    private const string WriteCode = "Wr1te-Code_0123456789abcdefghijklmnopqrstuvw";
    private const string ReadCode = "0123456789abcdef01234567";

    private readonly EnemyWorld _e = new();
    private readonly Player _hero;
    private readonly FakeWeb _web = new();
    private readonly OutsideServices _services;
    /// <summary>
    /// xUnit creates a new instance per test, so the GUID gives each test its own folder and no
    /// settings file is shared between runs.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "dornak-ladder-tests", Guid.NewGuid().ToString("N"));

    public LadderTests()
    {
        TweenRunner.For(_e.Engine);
        Directory.CreateDirectory(_dataDir);
        // With two dollar signs the single braces stay literal JSON and only the doubled ones
        // insert a value. The file is written before the services are handed this folder.
        File.WriteAllText(Path.Combine(_dataDir, "settings.json"),
            $$"""{ "timeProbeUrl": "", "leaderboardEndpoint": "{{Endpoint}}", "leaderboardWriteCode": "{{WriteCode}}", "leaderboardReadCode": "{{ReadCode}}" }""");
        _services = new OutsideServices(_e.Engine, _e.H.W.T.ContentRoot, _dataDir, logDir: null, web: _web);
        _e.Engine.SetModule(_services);
        // The default reply succeeds for any address. Its body "OK" has no bar, so it would parse
        // to an empty score list; tests that care about the body replace this delegate.
        _web.Answer = _ => new WebResponse(true, 200, "OK", new Dictionary<string, string>(), null);
        _hero = _e.H.AddHero();
    }

    public void Dispose()
    {
        // The world's own services go back in before the test's are disposed, so the engine does
        // not hold a disposed module while the world shuts down.
        _e.Engine.SetModule(_e.H.W.Services);
        _services.Dispose();
        _e.Dispose();
        // Cleaning up is best effort: an IOException, for instance from a file still open, must
        // not turn a passed test into a failed one. Other exceptions still surface.
        try { Directory.Delete(_dataDir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Builds a table whose level index is the argument's position: Table((5, 40f), (3, 90f)) has 5
    /// enemies for 40 gold at index 0 and 3 for 90 at index 1. The enemies carry default data, as
    /// these tests only need their count.
    /// </summary>
    private static DungeonData Table(params (int enemies, float gold)[] levels)
    {
        var data = new DungeonData();
        foreach (var (n, gold) in levels)
        {
            // The full name is needed because, inside this namespace, plain Enemies finds the
            // namespace Dornak.Game.Tests.Enemies first.
            var level = new Dornak.Features.Dungeon.Scripts.Enemies();
            level.loot[ResourceType.Gold] = gold;
            for (var i = 0; i < n; i++) level.enemyData.Add(new EnemyData());
            data.enemies.Add(level);
        }
        return data;
    }

    /// <summary>
    /// The object stays inactive until its components and style context are in place, so the window
    /// first becomes active fully wired. The "level" variable is registered here because the tests
    /// read the shown level back through it.
    /// </summary>
    private T Window<T>(string name) where T : AWindow, new()
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.AddComponent<RectTransform>();
        go.AddComponent<CanvasGroup>();
        var ctx = go.AddComponent<StyleContext>();
        ctx.variables.Add(new StyleVariable { name = "level" });
        var w = go.AddComponent<T>();
        w.styleContext = ctx;
        go.SetActive(true);
        return w;
    }

    /// <summary>
    /// Builds the arena inactive for the same reason as the windows: the table and spawner are set
    /// before the runner becomes active. One frame then passes before the caller uses it.
    /// </summary>
    private DungeonController Runner(DungeonData data)
    {
        var go = new GameObject("Ladder Arena");
        go.SetActive(false);
        var runner = go.AddComponent<DungeonController>();
        runner.dungeonData = data;
        runner.enemySpawn = _e.AddSpawner(new Vector3(0, 0, 30));
        // Without loot of its own the spawner cannot blur the payout, so a change in the wallet
        // can be compared with the level's gold alone.
        runner.enemySpawn.lootResources.Clear();
        runner.enemySpawn.spawnerSize = new Vector3(10, 0, 2);
        go.SetActive(true);
        _e.Frame();
        return runner;
    }

    /// <summary>Lines up a fight of <paramref name="n"/> enemies as the runner's own, without templates.</summary>
    private List<Enemy> Fight(DungeonController runner, int n)
    {
        var list = new List<Enemy>();
        for (var i = 0; i < n; i++)
        {
            var enemy = _e.AddEnemy(runner.enemySpawn!, DungeonController.GetFreePoint(runner.enemySpawn!, n, i));
            // The runner judges a fight by this list. The caller gets a separate one, so its
            // indexes hold even if the runner drops the killed from its own.
            runner.spawnedEnemies.Add(enemy);
            list.Add(enemy);
        }
        return list;
    }

    /// <summary>
    /// A window is asked for by a component on an entity, so the request can be checked in the
    /// default world without any window being opened.
    /// </summary>
    private List<OpenWindowComponent> Requests()
    {
        var found = new List<OpenWindowComponent>();
        var world = EcsModule.For(_e.Engine).DefaultWorld;
        foreach (var entity in world.Filter<OpenWindowComponent>().End()) found.Add(entity.Get<OpenWindowComponent>());
        return found;
    }

    /// <summary>
    /// The offsets are the centres of equal slots: a width of 10 for 5 enemies gives slots of 2, so
    /// the first stands at 5 - 1 = 4 and each next one 2 lower. A single enemy lands in the middle.
    /// </summary>
    [Theory]
    [InlineData(5, 10f, new[] { 4f, 2f, 0f, -2f, -4f })]
    [InlineData(1, 6f, new[] { 0f })]
    [InlineData(2, 4f, new[] { 1f, -1f })]
    public void Enemies_stand_evenly_along_the_spawners_width_from_its_positive_end(int amount, float width, float[] xs)
    {
        var at = new Vector3(3, 1, 7);
        for (var i = 0; i < amount; i++)
        {
            var p = DungeonController.GetFreePoint(at, width, amount, i);
            Assert.Equal(at.X + xs[i], p.X, 4);
            Assert.Equal((at.Y, at.Z), (p.Y, p.Z));
        }
    }

    /// <summary>
    /// In each row the gold is one enemy's health times its damage over 100, whatever the number of
    /// enemies: 42 × 2.4 / 100 = 1.008 and 144 × 5.76 / 100 = 8.2944.
    /// </summary>
    [Theory]
    // Strength k: (enemies, health, damage, gold).
    [InlineData(0, 5, 42f, 2.4f, 1.008f)]
    [InlineData(1, 2, 144f, 5.76f, 8.2944f)]
    [InlineData(2, 1, 432f, 10.368f, 44.789f)]
    [InlineData(3, 3, 103.68f, 8.2944f, 8.5997f)]
    public void A_generated_level_follows_its_strength(int k, int n, float health, float damage, float gold)
    {
        var level = DungeonData.Level(k, static () => null);
        Assert.Equal(n, level.enemyData.Count);
        Assert.All(level.enemyData, e =>
        {
            Assert.Equal(health, e.enemyStats.maxHealth, 2);
            Assert.Equal(health, e.enemyStats.currentHealth, 2);
            Assert.Equal(damage, e.enemyStats.damage, 3);
            Assert.Equal((3f, 1.5f, 20f, 0f, 20f, 0f, 1f, false), (e.enemyStats.speed, e.enemyStats.attackRadius, e.enemyStats.aggressionRadius,
                e.enemyStats.aggressionAttackRadius, e.enemyStats.chasingDistance, e.enemyStats.fleeDistance, e.enemyStats.attackSpeed, e.enemyStats.isPatrol));
            // Experience is the level's gold rounded to a whole number, halves going to the even
            // side: 8.2944 gives 8 and 44.789 gives 45.
            Assert.Equal(MathF.Round(level.loot[ResourceType.Gold], MidpointRounding.ToEven), e.enemyStats.expReward);
        });
        Assert.Equal(gold, level.loot[ResourceType.Gold], 2);
    }

    [Fact]
    public void The_generator_builds_every_level_at_a_strength_of_its_index_plus_at_most_three()
    {
        var data = new DungeonData { levels = 12 };
        // The table starts with one entry although 12 levels are wanted, so the count below also
        // shows that Balance does not add 12 on top of what is there.
        data.enemies.Add(new Dornak.Features.Dungeon.Scripts.Enemies());
        data.Balance(_e.Engine.Random);
        Assert.Equal(12, data.enemies.Count);
        for (var i = 0; i < data.enemies.Count; i++)
        {
            var health = data.enemies[i].enemyData[0].enemyStats.maxHealth;
            // The strength is drawn at random, so the test rebuilds all four candidates and
            // accepts any of them: index 5 may match strength 5, 6, 7 or 8. Health alone
            // identifies the strength here.
            var strengths = Enumerable.Range(i, 4).Select(k => DungeonData.Level(k, static () => null).enemyData[0].enemyStats.maxHealth);
            Assert.Contains(strengths, h => MathF.Abs(h - health) < 1e-3f);
        }
    }

    [Fact]
    public void A_reward_shows_each_resources_sprite_then_its_compact_amount()
    {
        var loot = new LootResources { [ResourceType.Gold] = 1500f, [ResourceType.Wood] = 3f };
        // The expected text calls Format for 1500 itself, so this pins the layout and not the
        // compact notation. Every amount is followed by a space, the last one too.
        Assert.Equal("<sprite=\"Gold\" index=0>" + 1500f.Format() + " <sprite=\"Wood\" index=0>3 ", Dornak.Features.Dungeon.Scripts.LootResourcesExtension.Format(loot));
    }

    /// <summary>
    /// Fields after the score are ignored, and a carriage return before the line break does no
    /// harm. An empty name is kept, as ":3" shows, but an empty score is not. 2147483648 is one
    /// above the largest int, so that line is skipped rather than wrapped.
    /// </summary>
    [Theory]
    [InlineData("alice|120|5||2024-01-01|0\nbob|90\n", "alice:120,bob:90")]
    [InlineData("", "")]
    [InlineData("\n\n", "")]
    // Lines without a bar or a whole score are skipped; the rest keep their order.
    [InlineData("no bar here\ncarol|77\ndave|lots\neve|1.5\nfay|\n|3\n", "carol:77,:3")]
    [InlineData("gus|-4\r\nhal|2147483648\n", "gus:-4")]
    public void A_list_reply_gives_one_entry_per_line_with_a_name_and_a_whole_score(string body, string expected)
    {
        var list = Leaderboard.Parse(body);
        Assert.Equal(expected, string.Join(",", list.Select(e => e.username + ":" + e.score)));
    }

    /// <summary>
    /// Dots need no escaping by the usual rules, yet a bare ".." segment means one step up in a
    /// path, so it must come out as %2E%2E. The accented letter becomes its two UTF-8 bytes.
    /// </summary>
    [Theory]
    [InlineData("ann", "ann")]
    [InlineData("a b", "a%20b")]
    [InlineData("x/y?z#", "x%2Fy%3Fz%23")]
    [InlineData("..", "%2E%2E")]
    [InlineData("é", "%C3%A9")]
    public void The_name_goes_into_the_address_as_one_path_segment(string name, string segment)
    {
        // One endpoint ends in a slash and the other does not; both must give a single slash
        // before "lb".
        Assert.Equal(Endpoint + "/lb/" + WriteCode + "/add/" + segment + "/7", Leaderboard.AddUrl(Endpoint + "/", WriteCode, name, 7));
        Assert.Equal(Endpoint + "/lb/" + ReadCode + "/pipe/", Leaderboard.ListUrl(Endpoint, ReadCode));
    }

    [Fact]
    public void Killing_all_but_the_last_pays_nothing_and_the_last_pays_once_advances_once_and_submits_the_cleared_level()
    {
        LadderLevel.Value = 0;
        var runner = Runner(Table((5, 40f), (3, 90f)));
        var enemies = Fight(runner, 5);
        var gold = _e.H.W.Wallet[ResourceType.Gold];
        // Four of five kills must leave wallet, level and web untouched, so the payout hangs on
        // the last one.
        foreach (var enemy in enemies.Take(4)) runner.OnEnemyKilled(enemy);
        Assert.Equal(gold, _e.H.W.Wallet[ResourceType.Gold]);
        Assert.Equal(0, LadderLevel.Value);
        Assert.Empty(_web.Requested);

        runner.OnEnemyKilled(enemies[4]);
        // The same death is reported twice on purpose; the second report must not pay, advance or
        // submit again.
        runner.OnEnemyKilled(enemies[4]);
        Assert.Equal(gold + 40f, _e.H.W.Wallet[ResourceType.Gold]);
        Assert.Equal(1, LadderLevel.Value);
        // The submitted score is 0, the index of the level just cleared, although the shared level
        // already stands at 1.
        Assert.Equal([Endpoint + "/lb/" + WriteCode + "/add/Player/0"], _web.Requested);
        var request = Assert.Single(Requests());
        Assert.Equal((WindowType.EndDungeon, WindowButtonType.Open, WindowMode.Single), (request.type, request.buttonType, request.mode));
    }

    [Fact]
    public void Both_ladder_windows_and_the_runner_read_one_level_however_often_it_advances()
    {
        LadderLevel.Value = 0;
        // Four levels for three clears, so the level reached after the last clear, index 3, still
        // exists in the table.
        var data = Table((1, 10f), (1, 20f), (1, 30f), (1, 40f));
        var ladder = Window<LadderDungeonWindow>("Ladder");
        ladder.dungeonData = data;
        var done = Window<RewardDungeonWindow>("Level Complete");
        done.dungeonData = data;
        var runner = Runner(data);
        ladder.Open();
        Assert.Equal("0", ladder.styleContext!.GetVariable("level"));
        for (var cleared = 1; cleared <= 3; cleared++)
        {
            // Each fight has a single enemy, so one reported kill clears the level. Both windows
            // are then reopened, as the number is read back after Open.
            runner.OnEnemyKilled(Fight(runner, 1)[0]);
            done.Open();
            Assert.Equal(cleared.ToString(), done.styleContext!.GetVariable("level"));
            ladder.Open();
            Assert.Equal(cleared.ToString(), ladder.styleContext!.GetVariable("level"));
        }
        Assert.Equal("Level 3 complete", RewardDungeonWindow.LevelText(3));
    }

    [Fact]
    public void Past_the_last_level_the_ladder_is_complete_cannot_be_entered_and_nothing_indexes_past_the_table()
    {
        var data = Table((1, 10f), (1, 20f));
        // A table of two levels ends at index 1, so 2 is the first value past it.
        LadderLevel.Value = 2;
        var ladder = Window<LadderDungeonWindow>("Ladder");
        ladder.dungeonData = data;
        ladder.enterDungeonButton = new GameObject("Enter").AddComponent<Button>();
        var done = Window<RewardDungeonWindow>("Level Complete");
        done.dungeonData = data;
        done.nextLevel = new GameObject("Next").AddComponent<Button>();
        var runner = Runner(data);

        ladder.Open();
        Assert.True(ladder.IsComplete);
        Assert.Equal(LadderDungeonWindow.CompleteStyle, ladder.styleValue);
        Assert.False(ladder.enterDungeonButton.interactable);
        // Enter and NextLevel are called directly, because a greyed-out button does not stop a
        // call from code; the methods themselves must refuse.
        ladder.Enter();
        Assert.False(_hero.inDungeon);
        done.Open();
        Assert.False(done.nextLevel.interactable);
        done.NextLevel();
        runner.StartLevel();
        Assert.Empty(runner.spawnedEnemies);
        Assert.Equal(2, LadderLevel.Value);
    }

    [Fact]
    public void The_ladder_window_reads_the_list_once_and_shows_it_in_the_services_order()
    {
        _web.Answer = _ => new WebResponse(true, 200, "alice|120|5||2024-01-01|0\nbob|90\n", new Dictionary<string, string>(), null);
        var board = Window<ScoreBoardWindow>("Scores");
        board.entryTemplate = ContentDatabase.For(_e.Engine).GetTemplate("ScoreBoardEntry");
        board.root = new GameObject("Rows");
        var ladder = Window<LadderDungeonWindow>("Ladder");
        ladder.dungeonData = Table((1, 10f));
        _e.Frames(2);
        ladder.Open();
        // Opening again must not send a second request, which the single address below proves.
        ladder.Open();
        Assert.Equal([Endpoint + "/lb/" + ReadCode + "/pipe/"], _web.Requested);
        ladder.ShowScores();
        // The place is the entry's position in the reply, counted from 1; nothing is sorted here.
        // Closing the board then clears its rows.
        Assert.Equal(["1 alice 120", "2 bob 90"], board.entries.Select(r => r.place!.text + " " + r.name!.text + " " + r.score!.text));
        board.Close();
        Assert.Empty(board.entries);
    }

    [Fact]
    public void Before_any_list_arrived_the_score_board_opens_empty_and_says_so_and_no_log_line_carries_a_code()
    {
        using var log = new CaptureLogSink();
        // The failed reply repeats the whole address, code included, in its error text, so a log
        // line that passed it on would be caught at the end.
        _web.Answer = url => new WebResponse(false, 503, "", new Dictionary<string, string>(), "refused at " + url);
        var board = Window<ScoreBoardWindow>("Scores");
        var ladder = Window<LadderDungeonWindow>("Ladder");
        ladder.dungeonData = Table((1, 10f));
        _e.Frames(2);
        Assert.Null(ladder.scoreBoard);
        ladder.ShowScores();
        Assert.Empty(board.entries);
        Assert.Equal(ScoreBoardWindow.NotArrivedStyle, board.styleValue);
        // An empty list that did arrive is told apart from no list at all, each with its own
        // style.
        board.Open([]);
        Assert.Equal(ScoreBoardWindow.EmptyStyle, board.styleValue);

        var runner = Runner(Table((1, 10f), (1, 10f)));
        LadderLevel.Value = 0;
        // Clearing a level starts an upload, which fails as well, so both kinds of error reach the
        // log.
        runner.OnEnemyKilled(Fight(runner, 1)[0]);
        var lines = log.Entries.Select(e => e.Message).ToList();
        Assert.Contains(lines, l => l.StartsWith("Error uploading: ", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("Error downloading: ", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains(WriteCode, StringComparison.Ordinal) || l.Contains(ReadCode, StringComparison.Ordinal) || l.Contains("/lb/", StringComparison.Ordinal));
    }
}
