/*
 * Plays through a dungeon visit: the door with its cooldown and sign, the arrival point that fills
 * the dungeon, and the exit that opens once the boss is dead. The constructor prepares the hero,
 * the information window and the building the door depends on, and Build then assembles the
 * dungeon's parts, tied together by a shared ID. Most tests first call BuildFree on the building,
 * because the door does not work without it. Time is passed to the door through Step, so no test
 * has to wait for a cooldown.
 */
using System.Numerics;
using Dornak.Features.Buildings;
using Dornak.Features.Dungeon.Scripts;
using Dornak.Features.Enemies;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Loot;
using Dornak.Features.UI;
using Dornak.Features.Markers;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Game.Tests.Enemies;
using Dornak.Platform;
using Dornak.Platform.Tweens;
using Dornak.Platform.UI;
using Node = Dornak.Features.Resources.Source.Resource;

namespace Dornak.Game.Tests.Dungeons;

/// <summary>
/// A dungeon on a small world: its door behind a building, the arrival point with a spawner and a node inside,
/// the boss's exit and the landing point outside, the hero and the information window.
/// </summary>
public sealed class DungeonDoorTests : IDisposable
{
    private const int Id = 4;
    /// <summary>
    /// The two points lie on opposite sides of the origin, so the hero's Z alone tells whether he
    /// was moved in or out.
    /// </summary>
    private static readonly Vector3 Inside = new(0, 0, 10);
    private static readonly Vector3 Outside = new(0, 0, -10);

    private readonly EnemyWorld _e = new();
    private readonly Player _hero;
    private readonly InfoWindow _info;
    private readonly OpenWindowHouse _bridge;

    public DungeonDoorTests()
    {
        TweenRunner.For(_e.Engine);
        _hero = _e.H.AddHero();
        _info = AddInfoWindow();
        _bridge = Building("Bridge4");
        _e.H.W.AddFacade();
    }

    public void Dispose() => _e.Dispose();

    private long Now => FloatExtension.UtcNowSeconds();

    /// <summary>
    /// Assembled while inactive, so the window has its button when it is activated. The tests
    /// confirm a question by invoking that button's onClick.
    /// </summary>
    private static InfoWindow AddInfoWindow()
    {
        var go = new GameObject("Info");
        go.SetActive(false);
        go.AddComponent<RectTransform>();
        go.AddComponent<CanvasGroup>();
        var w = go.AddComponent<InfoWindow>();
        var button = new GameObject("Confirm");
        button.Transform.SetParent(go.Transform, false);
        w.button = button.AddComponent<Button>();
        go.SetActive(true);
        return w;
    }

    /// <summary>
    /// The building has a price of 10 gold, but the tests put it up with BuildFree, which leaves
    /// payment out of the picture.
    /// </summary>
    private static OpenWindowHouse Building(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var b = go.AddComponent<OpenWindowHouse>();
        b.windowType = WindowType.Smith;
        b.buildingData = new BuildingData { name = name };
        b.handCost[ResourceType.Gold] = 10;
        go.SetActive(true);
        return b;
    }

    /// <summary>
    /// Holds the parts of one built dungeon that the tests press, touch or inspect.
    /// </summary>
    private sealed class Dungeon
    {
        public DungeonEnterIn Door = null!;
        public DungeonEnterOut Arrival = null!;
        public DungeonExitIn Exit = null!;
        public EnemySpawner Spawner = null!;
        public EnemySpawner Boss = null!;
        public Node Node = null!;
        public StyleContext Sign = null!;
        public WorldMarker Marker = null!;
        public Button MarkerButton = null!;
    }

    /// <summary>
    /// Each object is filled in while inactive, so its component finds ID and references set on
    /// activation. The door, arrival, exit and landing point share the ID, and a wrong one would
    /// break the path between them. The closing frame lets the parts run once before the test goes
    /// on. The cooldown is in minutes.
    /// </summary>
    private Dungeon Build(int id = Id, int cooldownMinutes = 30, bool canVisit = false)
    {
        var d = new Dungeon();
        var landing = new GameObject("Landing " + id);
        landing.Transform.Position = Outside;
        landing.AddComponent<DungeonExitOut>().ID = id;

        var inside = new GameObject("Inside " + id);
        var spawners = new GameObject("Spawners");
        spawners.Transform.SetParent(inside.Transform, false);
        // The ordinary spawner and the boss's both sit under the object given to the arrival
        // point, which is how one touch reaches them. The boss's spawner is also handed to the
        // exit, which watches for its defeat.
        d.Spawner = _e.AddSpawner(Inside + new Vector3(5, 0, 0));
        d.Spawner.Transform.SetParent(spawners.Transform, true);
        d.Boss = _e.AddSpawner(Inside + new Vector3(0, 0, 20));
        d.Boss.Transform.SetParent(spawners.Transform, true);
        var nodes = new GameObject("Nodes");
        nodes.Transform.SetParent(inside.Transform, false);
        var nodeGo = new GameObject("Stone");
        nodeGo.Transform.SetParent(nodes.Transform, false);
        d.Node = nodeGo.AddComponent<Node>();

        var arrivalGo = new GameObject("Arrival " + id);
        arrivalGo.SetActive(false);
        arrivalGo.Transform.Position = Inside;
        d.Arrival = arrivalGo.AddComponent<DungeonEnterOut>();
        d.Arrival.ID = id;
        d.Arrival.spawnersObj = spawners;
        d.Arrival.resObj = nodes;
        arrivalGo.SetActive(true);

        var exitGo = new GameObject("Exit " + id);
        exitGo.SetActive(false);
        d.Exit = exitGo.AddComponent<DungeonExitIn>();
        d.Exit.ID = id;
        d.Exit.bossSpawner = d.Boss;
        exitGo.SetActive(true);

        var doorGo = new GameObject("Door " + id);
        doorGo.SetActive(false);
        d.Sign = doorGo.AddComponent<StyleContext>();
        d.Sign.variables.Add(new StyleVariable { name = DungeonEnterIn.StateVariable });
        d.Sign.variables.Add(new StyleVariable { name = DungeonEnterIn.TimeVariable });
        var markerGo = new GameObject("Marker");
        markerGo.Transform.SetParent(doorGo.Transform, false);
        d.Marker = markerGo.AddComponent<WorldMarker>();
        d.MarkerButton = markerGo.AddComponent<Button>();
        d.Marker.button = d.MarkerButton;
        d.Marker.sceneObject = markerGo;
        d.Door = doorGo.AddComponent<DungeonEnterIn>();
        d.Door.ID = id;
        d.Door.cooldown = cooldownMinutes;
        d.Door.canVisit = canVisit;
        d.Door.bridgeName = _bridge.buildingData.name;
        d.Door.styleContext = d.Sign;
        d.Door.worldMarker = d.Marker;
        doorGo.SetActive(true);
        _e.Frame();
        return d;
    }

    /// <summary>
    /// Fractions of a second are cut off, not rounded: 1799.5 reads 00:29:59 and 0.5 already reads
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(1800f, "00:30:00")]
    [InlineData(1799.5f, "00:29:59")]
    [InlineData(5399f, "01:29:59")]
    [InlineData(59.9f, "00:00:59")]
    [InlineData(0.5f, "00:00:00")]
    public void The_countdown_reads_hours_minutes_and_seconds_of_two_digits_each(float remaining, string text) =>
        Assert.Equal(text, DungeonEnterIn.CountdownText(remaining));

    [Theory]
    // A 30-minute cooldown entered at some moment: still counting at exactly 1800 s, ready only after it.
    [InlineData(1L, false, "00:29:59")]
    [InlineData(600L, false, "00:20:00")]
    [InlineData(1800L, false, "00:00:00")]
    [InlineData(1801L, true, null)]
    public void A_door_waits_strictly_more_than_its_cooldown_and_shows_the_time_left_meanwhile(long elapsed, bool ready, string? time)
    {
        _bridge.BuildFree();
        var d = Build();
        // Setting the time by hand counts as having entered now, without moving the hero.
        d.Door.lastRefresh.Value = Now;
        // The second argument is the frame number. The sign is written on multiples of 30, so 30
        // makes sure this step updates it. After 600 s of the 1800, 1200 are left, shown as
        // 00:20:00.
        d.Door.Step(Now + elapsed, 30);
        Assert.Equal(ready, d.Door.canVisit);
        Assert.Equal(ready ? DungeonEnterIn.ReadyState : DungeonEnterIn.TimerState, d.Sign.GetVariable(DungeonEnterIn.StateVariable));
        if (time is not null) Assert.Equal(time, d.Sign.GetVariable(DungeonEnterIn.TimeVariable));
    }

    /// <summary>
    /// On frame 31 the sign keeps 00:29:50 although ten more seconds have passed. Frame 60 writes
    /// again and shows 1800 - 20 = 1780 s, or 00:29:40.
    /// </summary>
    [Fact]
    public void The_sign_is_rewritten_only_on_every_thirtieth_frame()
    {
        _bridge.BuildFree();
        var d = Build();
        d.Door.lastRefresh.Value = Now;
        d.Door.Step(Now + 10, 30);
        Assert.Equal("00:29:50", d.Sign.GetVariable(DungeonEnterIn.TimeVariable));
        d.Door.Step(Now + 20, 31);
        Assert.Equal("00:29:50", d.Sign.GetVariable(DungeonEnterIn.TimeVariable));
        d.Door.Step(Now + 20, 60);
        Assert.Equal("00:29:40", d.Sign.GetVariable(DungeonEnterIn.TimeVariable));
    }

    /// <summary>
    /// Without the building the door shows no state and hides its marker, however many frames pass.
    /// Once the building stands, a single Process is enough to open it, since no earlier entry
    /// holds it back.
    /// </summary>
    [Fact]
    public void A_door_works_only_once_its_building_stands_and_is_ready_at_once_the_first_time()
    {
        var d = Build();
        _e.Frames(3);
        Assert.False(d.Door.canVisit);
        Assert.Null(d.Door.ShownState);
        Assert.False(d.Marker.GameObject.ActiveSelf);
        _bridge.BuildFree();
        d.Door.Process(0f);
        Assert.True(d.Door.canVisit);
        Assert.True(d.Marker.GameObject.ActiveSelf);
        Assert.Equal(DungeonEnterIn.ReadyState, d.Sign.GetVariable(DungeonEnterIn.StateVariable));
    }

    /// <summary>
    /// Destroying the door and building another with the same ID plays the restart. The entry time
    /// is saved under the key prefix and the ID, so the new door counts on from it: 600 s after the
    /// entry, 1200 s remain.
    /// </summary>
    [Fact]
    public void A_restart_during_the_cooldown_keeps_the_time_left()
    {
        _bridge.BuildFree();
        var first = Build(canVisit: true);
        first.Door.EnterDungeon();
        var entered = first.Door.lastRefresh.Value;
        Assert.Equal(Now, entered);
        Assert.Equal(entered, new SavableLong(DungeonEnterIn.KeyPrefix + Id).ReadStored());
        GameObject.Destroy(first.Door.GameObject);
        _e.Frame();

        var again = Build();
        again.Door.Step(entered + 600, 30);
        Assert.False(again.Door.canVisit);
        Assert.Equal("00:20:00", again.Sign.GetVariable(DungeonEnterIn.TimeVariable));
        again.Door.Step(entered + 1801, 31);
        Assert.True(again.Door.canVisit);
    }

    /// <summary>
    /// There are two ways in. Ask opens the information window, whose button heals the hero to full
    /// and enters; the marker's button enters directly and leaves his health at 10. The rest of the
    /// outcome must be the same for both.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Entering_starts_the_cooldown_and_takes_the_hero_inside_healing_only_through_the_question(bool throughQuestion)
    {
        _bridge.BuildFree();
        var d = Build(canVisit: true);
        var entered = new List<int>();
        Action<int> onEntered = entered.Add;
        DungeonEnterIn.Entered += onEntered;
        _hero.currentHealth.Value = 10f;
        try
        {
            if (throughQuestion)
            {
                d.Door.Ask();
                Assert.Equal(DungeonEnterIn.EnterStyle, _info.styleValue);
                _info.button!.onClick.Invoke();
            }
            else d.MarkerButton.onClick.Invoke();
        }
        finally
        {
            // Entered is a static event that outlives the test, so the handler is removed even
            // when a check fails; otherwise it would go on receiving entries from later tests.
            DungeonEnterIn.Entered -= onEntered;
        }
        Assert.Equal(throughQuestion ? _hero.MaxHealth : 10f, _hero.currentHealth.Value);
        Assert.False(d.Door.canVisit);
        Assert.Equal(Now, d.Door.lastRefresh.Value);
        Assert.True(_hero.inDungeon);
        Assert.Equal(Inside.X, _hero.Transform.Position.X, 2);
        Assert.Equal(Inside.Z, _hero.Transform.Position.Z, 2);
        // The arrival point starts out not interactible: the hero has just been put on it, and it
        // has yet to fill the dungeon.
        Assert.False(d.Arrival.interactible);
        Assert.Null(d.Door.marker);
        Assert.Equal([Id], entered);
        var report = Assert.Single(_e.H.W.EventsNamed("PlayerBehaviour"));
        Assert.Equal(Id, (int)report.Data!["DungeonEnter"]!);
    }

    [Fact]
    public void A_closed_door_only_tells_so_and_its_marker_cannot_enter_twice()
    {
        _bridge.BuildFree();
        var d = Build(canVisit: true);
        d.MarkerButton.onClick.Invoke();
        var first = d.Door.lastRefresh.Value;
        // Clearing the flag by hand makes a second entry visible, since entering would set it
        // again. Lastly, the unchanged entry time and the single report show that the cooldown was
        // not restarted.
        _hero.inDungeon = false;
        d.MarkerButton.onClick.Invoke();
        Assert.False(_hero.inDungeon);
        // Asking at a closed door opens the same window in another style, and its button must then
        // do nothing to the hero.
        d.Door.Ask();
        Assert.Equal(DungeonEnterIn.ClosedStyle, _info.styleValue);
        _info.button!.onClick.Invoke();
        Assert.False(_hero.inDungeon);
        Assert.Equal(first, d.Door.lastRefresh.Value);
        Assert.Single(_e.H.W.EventsNamed("PlayerBehaviour"));
    }

    /// <summary>
    /// The first touch orders both spawners and the node to fill at once and makes the arrival
    /// point interactible, without opening a window. Only a later touch asks about leaving.
    /// </summary>
    [Fact]
    public void The_first_touch_inside_fills_the_dungeon_and_the_next_offers_to_leave_early_for_nothing()
    {
        _bridge.BuildFree();
        var d = Build(canVisit: true);
        d.Door.EnterDungeon();
        d.Arrival.Touch();
        Assert.True(d.Spawner.spawnNow);
        Assert.True(d.Boss.spawnNow);
        Assert.True(d.Node.refillNow);
        Assert.True(d.Arrival.interactible);
        Assert.False(_info.IsVisible);

        // Puts an enemy in the dungeon so that leaving has something to clear. Both the spawner's
        // list and its count must return to zero, or the next visit would start with wrong
        // numbers.
        _e.AddEnemy(d.Spawner, d.Spawner.Transform.Position);
        var gold = _e.H.W.Wallet[ResourceType.Gold];
        d.Arrival.Touch();
        Assert.Equal(DungeonEnterOut.LeaveStyle, _info.styleValue);
        _info.button!.onClick.Invoke();
        Assert.False(_hero.inDungeon);
        Assert.Equal(Outside.Z, _hero.Transform.Position.Z, 2);
        Assert.Empty(d.Spawner.spawnedEnemies);
        Assert.Equal(0, d.Spawner.countEnemies);
        Assert.Equal(gold, _e.H.W.Wallet[ResourceType.Gold]);
    }

    /// <summary>
    /// One enemy stands in an ordinary spawner of the first dungeon and one in the boss's spawner
    /// of the second, so the clean-up has to reach both dungeons and both kinds of spawner, though
    /// the hero entered neither.
    /// </summary>
    [Fact]
    public void The_heros_death_empties_every_dungeon()
    {
        _bridge.BuildFree();
        var a = Build(4);
        var b = Build(8);
        _e.AddEnemy(a.Spawner, a.Spawner.Transform.Position);
        _e.AddEnemy(b.Boss, b.Boss.Transform.Position);
        _hero.Death();
        Assert.Empty(a.Spawner.spawnedEnemies);
        Assert.Empty(b.Boss.spawnedEnemies);
        Assert.Equal(0, b.Boss.countEnemies);
    }

    [Fact]
    public void The_exit_opens_only_after_the_boss_died_and_pays_the_chest_and_brings_the_hero_back_to_the_island()
    {
        var config = new ItemConfig();
        // The chest is looked up by the dungeon's ID, so this entry has to carry the same Id as
        // the exit that pays it out.
        config.chestConfig.chestData[Id] = new ChestLoot { lootables = { new ChestResourcesLoot(ResourceType.Gold, 300) } };
        Service<ItemConfig>.Set(config);
        _bridge.BuildFree();
        var d = Build(canVisit: true);
        var completed = new List<int>();
        Action<int> onCompleted = completed.Add;
        DungeonExitIn.Completed += onCompleted;
        try
        {
            d.Door.EnterDungeon();
            d.Arrival.Touch();
            // The boss has not come yet (its spawner fills only once the hero is near): no way out.
            d.Exit.Touch();
            Assert.False(_info.IsVisible);
            var boss = _e.AddEnemy(d.Boss, d.Boss.Transform.Position);
            // With the boss present but alive the exit still stays shut. An empty spawner and a
            // living boss both count as not beaten.
            d.Exit.Touch();
            Assert.False(_info.IsVisible);

            var booked = EnemyDeath.Book(boss, Dornak.Features.Attack.Scripts.StatType.Health);
            Assert.True(booked);
            // Read after the boss's death, so that gold from the kill itself cannot mix with the
            // 300 from the chest.
            var gold = _e.H.W.Wallet[ResourceType.Gold];
            d.Exit.Touch();
            Assert.Equal(DungeonExitIn.ExitStyle, _info.styleValue);
            _info.button!.onClick.Invoke();

            Assert.Equal(gold + 300f, _e.H.W.Wallet[ResourceType.Gold]);
            Assert.Equal([Id], completed);
            // Back on the island the hero no longer counts as in a dungeon.
            Assert.False(_hero.inDungeon);
            Assert.Equal(Outside.Z, _hero.Transform.Position.Z, 2);
            // The next entry has to beat the boss again.
            d.Exit.Touch();
            Assert.Single(completed);
        }
        finally
        {
            // Completed is static too, so the handler must go even when a check above fails.
            DungeonExitIn.Completed -= onCompleted;
        }
    }
}
