/*
 * Plays the start-island tutorial from the decision to offer it up to the return to the village.
 * Build writes the store first, then assembles hero, HUD, ship, end window and island, and runs
 * two frames in which the island decides whether to run. The tests then let time pass, kill the
 * hero or call EndTutorial, and read the results from the hero, the inventory, the UI and the
 * store. Expected times follow from the ship's 20 units at speed 10, which make a crossing of two
 * seconds.
 */
using System.Numerics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Buildings;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.Tutorial;
using Dornak.Features.Utils;
using Dornak.Game.Tests.ABTests;
using Dornak.Game.Tests.Hero;
using Dornak.Game.Tests.ItemModel;
using Dornak.Platform;
using Dornak.Platform.Navigation;
using Dornak.Platform.Tweens;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Tutorial;

/// <summary>
/// The start-island run on a small world: who gets it (cohort, the saved flag, and what the player earned outside
/// it), the boosts, the landing ship and its gate, a death restarting the run, and the end window's steps.
/// </summary>
public sealed class StartIslandRunTests : IDisposable
{
    private readonly HeroWorld _w = new();
    private Player _hero = null!;
    private Inventory _inventory = null!;
    private StartIsland _island = null!;
    private LandingShip _ship = null!;
    private TutorialUI _ui = null!;
    private Canvas _hudCanvas = null!;
    private GameObject _hudButtons = null!;
    private StartIslandWindow _window = null!;
    /// <summary>
    /// A child of the ship that serves as the island's startPos. During a run the hero is parented
    /// to it, which is how the ship carries him.
    /// </summary>
    private Transform _deck = null!;
    private NavMeshObstacle _gateObstacle = null!;

    public void Dispose() => _w.Dispose();

    /// <summary>A self-built building: it stands, yet the player paid nothing for it.</summary>
    public sealed class SelfBuiltLake : OpenWindowHouse, ISelfBuiltBuilding
    {
        public bool SelfBuilt => true;
    }

    /// <summary>
    /// The name is set before activation because the building is looked up by it straight
    /// afterwards; if it were not registered by then, the null result would throw here. Marking it
    /// as built is what makes it count as standing.
    /// </summary>
    private void Building<T>(string name) where T : ABuilding, new()
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.AddComponent<T>().buildingData.name = name;
        go.SetActive(true);
        ABuilding.Find(name)!.isBuilded.Value = true;
    }

    /// <summary>The world the island's first frame meets; <paramref name="cohort"/> null: no A/B hub.</summary>
    private void Build(int? cohort, int played = 0, int level = 1, bool runBegun = false, string? building = null, bool selfBuilt = false,
        Vector3? heroAt = null)
    {
        // The hub and the saved values must be in place before the island's first frames, where
        // the decision is made. A null cohort leaves the hub unstarted, which is a different case
        // from cohort 0.
        if (cohort is { } c) StoredCohorts.StartHub(_w.W.T, ("Tutorial", c));
        _w.W.T.Store.SetInt(StartIsland.PlayedKey, played);
        _w.W.T.Store.SetInt(StartIsland.RunBegunKey, runBegun ? 1 : 0);
        _w.W.T.Store.SetInt(Player.LevelKey, level);
        if (building is not null)
        {
            if (selfBuilt) Building<SelfBuiltLake>(building);
            else Building<OpenWindowHouse>(building);
        }

        // One weapon and one tool go in and are saved, so an untouched inventory counts 2 and an
        // emptied one 0. Using both lists shows that each of them is cleared.
        _inventory = new Inventory { itemConfig = ItemFixture.Config() };
        _inventory.OnAwake();
        _inventory.Add(ItemFixture.Weapon(r: Rarity.Rare), _inventory.eItems);
        _inventory.Add(ItemFixture.Tool(ItemConfigType.Shovel, 1), _inventory.tools);
        _inventory.Save();

        // The inventory is handed over before the systems start, so the hero and the test share
        // one instance.
        _hero = _w.AddHero(heroAt ?? new Vector3(0, 0, -3));
        _hero.inventory = _inventory;
        _w.StartSystems();

        var canvasGo = new GameObject("HUD");
        _hudCanvas = canvasGo.AddComponent<Canvas>();
        _hudButtons = new GameObject("HUD Buttons");
        var uiGo = new GameObject("Tutorial HUD");
        uiGo.SetActive(false);
        _ui = uiGo.AddComponent<TutorialUI>();
        // The UI gets a canvas and a plain object, since it handles the two kinds in separate
        // lists and both must come back after the run.
        _ui.canvases.Add(_hudCanvas);
        _ui.objects.Add(_hudButtons);
        uiGo.SetActive(true);

        var shipStart = new GameObject("Ship Start").Transform;
        shipStart.Position = new Vector3(0, 0, -40);
        var shipEnd = new GameObject("Ship End").Transform;
        shipEnd.Position = new Vector3(0, 0, -20);
        var shipGo = new GameObject("Landing Ship");
        shipGo.SetActive(false);
        shipGo.Transform.Position = shipStart.Position;
        var gate = new GameObject("Gate");
        gate.Transform.SetParent(shipGo.Transform, false);
        gate.Transform.LocalPosition = new Vector3(0, 0, 3);
        _gateObstacle = gate.AddComponent<NavMeshObstacle>();
        // Off at first, so that finding it enabled during the crossing proves the ship shut the
        // gate.
        _gateObstacle.Enabled = false;
        var anim = gate.AddComponent<TweenAnimation>();
        anim.kind = TweenAnimationKind.LocalRotate;
        anim.endValue = new Vector3(80, 0, 0);
        // Without this the gate could turn on activation, before the ship has landed.
        anim.autoPlay = false;
        _deck = new GameObject("Deck").Transform;
        _deck.SetParent(shipGo.Transform, false);
        _deck.LocalPosition = new Vector3(0, 0, 1);
        _ship = shipGo.AddComponent<LandingShip>();
        _ship.speed = 10f;
        _ship.startPosition = shipStart;
        _ship.endPoint = shipEnd;
        _ship.gate = gate.Transform;
        shipGo.SetActive(true);

        var windowGo = new GameObject("End Window");
        windowGo.SetActive(false);
        windowGo.AddComponent<RectTransform>();
        var group = windowGo.AddComponent<CanvasGroup>();
        group.alpha = 0;
        _window = windowGo.AddComponent<StartIslandWindow>();
        _window.canvasGroup = group;

        var islandGo = new GameObject("Start Island");
        // Far from the village at the origin, so a hero's position tells plainly which of the two
        // places he is in.
        islandGo.Transform.Position = new Vector3(-600, 0, 0);
        islandGo.SetActive(false);
        islandGo.AddComponent<TutorialPlayerReplacer>();
        _island = islandGo.AddComponent<StartIsland>();
        _island.startIslandWindow = _window;
        _island.startPos = _deck;
        islandGo.SetActive(true);
        // The two frames in which the island makes its decision; they also move the ship a little
        // before a test begins to count.
        _w.Frames(2);
    }

    /// <summary>
    /// Counts modifiers by their source name, so bonuses from elsewhere are left out and a boost
    /// applied twice shows as 2.
    /// </summary>
    private int Boosts(StatType type) =>
        _hero.GetStat(type)!.StatModifiers.Count(m => m is StatModifier { sourceName: StartIsland.BoostSource });

    private int Items => _inventory.eItems.Count + _inventory.tools.Count;

    /// <summary>
    /// Read together, the rows give the order of the rules: cohort 0, the saved flag and a paid
    /// building each rule the run out. A raised level does so only if no run was begun, so level 2
    /// with a begun run plays again while level 5 without one does not. No hub is treated like
    /// cohort 1.
    /// </summary>
    public static TheoryData<string, int?, int, int, bool, string?, bool, bool> Players => new()
    {
        // case, cohort (null: no hub), saved flag, hero level, a run begun before, a standing building, self-built, runs
        { "cohort 0: never offered", 0, 0, 1, false, null, false, false },
        { "no hub: a new player plays it", null, 0, 1, false, null, false, true },
        { "cohort 1: a new player plays it", 1, 0, 1, false, null, false, true },
        { "played before", 1, 1, 1, false, null, false, false },
        { "a levelled hero and no run begun: his own progress", 1, 0, 5, false, null, false, false },
        { "no hub, a levelled hero: his own progress", null, 0, 3, false, null, false, false },
        { "levelled in a run left half-way: the run again", 1, 0, 2, true, null, false, true },
        { "a building he paid for", 1, 0, 1, false, "Smith", false, false },
        { "a paid building beats a run begun before", 1, 0, 1, true, "Smith", false, false },
        { "only a self-built building: a new player", 1, 0, 1, false, "Lake1", true, true },
    };

    [Theory]
    [MemberData(nameof(Players))]
    public void The_run_empties_the_inventory_only_of_a_new_player_who_gets_the_tutorial(
        string name, int? cohort, int played, int level, bool runBegun, string? building, bool selfBuilt, bool runs)
    {
        Build(cohort, played, level, runBegun, building, selfBuilt);
        // The case name is passed as the message, so a failure says which row broke.
        Assert.True(runs == _island.Running, name);
        // A refused player counts as having played whatever the reason, even where the saved flag
        // stays 0.
        Assert.Equal(runs, !_island.TutorialPlayed);
        Assert.Equal(runs ? 0 : 2, Items);
        Assert.Equal(runs ? 1 : 0, Boosts(StatType.Speed));
        Assert.Equal(runs ? 1 : 0, Boosts(StatType.AttackSpeed));
        Assert.Equal(!runs, _ui.Shown);
        // What was saved: a restart reads the same inventory.
        var again = new Inventory { itemConfig = ItemFixture.Config() };
        // A fresh inventory reads the store, so a run that emptied the lists in memory without
        // saving would fail below.
        again.OnAwake();
        again.OnStart();
        Assert.Equal(runs ? 0 : 2, again.eItems.Count + again.tools.Count);
        // The flag: set by a player's own progress, untouched by cohort 0 (who counts as played all the same).
        var expectedFlag = played == 1 || (!runs && cohort != 0) ? 1 : 0;
        // With nothing played before, cohort 1 at level 5 expects 1, as his progress settles the
        // matter. Cohort 0 expects 0, and a null cohort is not 0, so the levelled hero without a
        // hub expects 1.
        Assert.Equal(expectedFlag, _w.W.T.Store.GetInt(StartIsland.PlayedKey));
        // Starting a run sets this flag and refusing one does not clear it, so the paid building
        // with a begun run still reads 1.
        Assert.Equal(runs || runBegun ? 1 : 0, _w.W.T.Store.GetInt(StartIsland.RunBegunKey));
    }

    [Fact]
    public void After_a_cloud_restore_a_levelled_hero_keeps_his_inventory_even_where_this_device_began_a_run()
    {
        // Set before Build, since the decision is made there. Without a restore, a begun run would
        // excuse the raised level and the tutorial would start again, emptying the inventory.
        Dornak.Features.ABTests.ABTestingSystem.IsOnRestore = static () => true;
        Build(1, level: 5, runBegun: true);
        Assert.False(_island.Running);
        Assert.Equal(2, Items);
        Assert.Equal(1, _w.W.T.Store.GetInt(StartIsland.PlayedKey));
    }

    [Fact]
    public void The_boosts_are_a_flat_150_speed_and_400_attack_speed_from_the_start_island()
    {
        Build(1);
        var speed = _hero.GetStat(StatType.Speed)!;
        var attack = _hero.GetStat(StatType.AttackSpeed)!;
        // The base values are 400 and 100, so the boosts give 400 + 150 = 550 and 100 + 400 = 500.
        // Both are gone as soon as EndTutorial returns, with no frame in between.
        Assert.Equal(550f, speed.Value, 3);
        Assert.Equal(500f, attack.Value, 3);
        _island.EndTutorial();
        Assert.Equal(400f, speed.Value, 3);
        Assert.Equal(100f, attack.Value, 3);
    }

    [Fact]
    public void The_ship_sails_in_with_the_hero_aboard_and_its_gate_shut_then_opens_it_where_it_lands()
    {
        Build(1);
        Assert.Same(_deck, _hero.Transform.Parent);
        Assert.True(_gateObstacle.Enabled);
        Assert.False(_ship.Landed);
        _w.Seconds(1f);
        // From -40 at 10 units a second, 62 frames, counting the two in Build, bring the ship to
        // about -29.7. The range leaves room for a few frames' difference.
        Assert.InRange(_ship.Transform.Position.Z, -31.5f, -29f);
        Assert.Equal(_deck.Position.Z, _hero.Transform.Position.Z, 2);
        // About 2.2 seconds in all, past the two the crossing needs. The obstacle must be off by
        // now, or the hero could not leave the ship.
        _w.Seconds(1.2f);
        Assert.True(_ship.Landed);
        Assert.False(_gateObstacle.Enabled);
        Assert.Equal(-20f, _ship.Transform.Position.Z, 3);
    }

    [Fact]
    public void The_landed_ship_and_the_end_window_fading_in_and_out_allocate_nothing_a_frame()
    {
        // Measured while the hero stands still: a moving hero's saved position is written every second, as anywhere.
        Build(1);
        // Well past the landing, so that one-time work is over and only the steady cost of a frame
        // is measured.
        _w.Seconds(3.5f);
        Assert.True(_ship.Landed);
        // The counter belongs to this thread and only grows, so a garbage collection cannot hide
        // an allocation. It is read anew before each stretch, which keeps the assertions' own
        // allocations out of the sums.
        var before = GC.GetAllocatedBytesForCurrentThread();
        _w.Frames(30);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        _island.EndTutorial();
        // Lets the one-time cost of opening the window pass; the 30 frames measured next lie
        // within the fade-in.
        _w.Frames(5);
        before = GC.GetAllocatedBytesForCurrentThread();
        _w.Frames(30);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Now 125 frames, about 2.1 s, after EndTutorial: the end steps have run, as the empty
        // inventory shows, and the window is still active. The last stretch covers its way out, up
        // to about 2.6 s.
        _w.Frames(90);
        Assert.True(_window.GameObject.ActiveSelf);
        Assert.Equal(0, Items);
        before = GC.GetAllocatedBytesForCurrentThread();
        _w.Frames(30);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(_window.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_death_in_the_run_restarts_it_at_full_health_with_exactly_one_boost_of_each_kind()
    {
        Build(1);
        _w.Seconds(2.5f);
        Assert.True(_ship.Landed);
        // Takes the hero off the ship and onto the land, so that finding him on the deck later
        // proves the restart put him back.
        _hero.Transform.SetParent(null, true);
        _hero.navMeshAgent!.Warp(new Vector3(0, 0, 5));
        _hero.ApplyDamage(1e9f, DamageType.Normal, null);
        _w.Frames(2);
        Assert.Equal(PlayerState.Death, _hero.state);
        // Waits 0.2 s beyond the death time, long enough for the restart but far less than the
        // two-second crossing, so the ship must be under way again with its gate shut.
        _w.Seconds(PlayerComponent.DeathSeconds + 0.2f);
        Assert.NotEqual(PlayerState.Death, _hero.state);
        Assert.Same(_deck, _hero.Transform.Parent);
        Assert.False(_ship.Landed);
        Assert.True(_gateObstacle.Enabled);
        Assert.Equal(_hero.MaxHealth, _hero.currentHealth.Value);
        // The boosts from before the death are still on the hero when the run restarts; a second
        // set on top would count 2.
        Assert.Equal(1, Boosts(StatType.Speed));
        Assert.Equal(1, Boosts(StatType.AttackSpeed));
        Assert.False(_ui.Shown);
        Assert.True(_island.Running);
    }

    [Fact]
    public void A_death_after_the_tutorial_respawns_in_the_village_as_always()
    {
        Build(0);
        // A spot away from the origin, so the hero's arrival there can be told from being placed
        // at the village's centre.
        _w.AddRespawn(new Vector3(4, 0, 4));
        _hero.ApplyDamage(1e9f, DamageType.Normal, null);
        _w.Frames(2);
        _w.Seconds(PlayerComponent.DeathSeconds + 0.2f);
        Assert.Null(_hero.Transform.Parent);
        Assert.True(Vector3.Distance(new Vector3(4, 0, 4), _hero.Transform.Position) < 0.5f);
        Assert.False(_island.Running);
    }

    [Fact]
    public void A_cohort_that_turns_to_1_after_the_first_frame_starts_no_run_and_a_death_respawns_in_the_village()
    {
        Build(0);
        _w.AddRespawn(new Vector3(4, 0, 4));
        // Written after Build, when the decision has been made. TutorialPlayed follows the stored
        // cohort and turns false at once, so a death must go by whether a run is in progress and
        // not by that property.
        _w.W.T.Store.SetInt("ABTest_Tutorial_CurrentCohort", 1);
        Assert.False(_island.TutorialPlayed);
        _hero.ApplyDamage(1e9f, DamageType.Normal, null);
        _w.Frames(2);
        _w.Seconds(PlayerComponent.DeathSeconds + 0.2f);
        Assert.Null(_hero.Transform.Parent);
        Assert.True(Vector3.Distance(new Vector3(4, 0, 4), _hero.Transform.Position) < 0.5f);
        Assert.Equal(2, Items);
        Assert.True(_ui.Shown);
    }

    [Theory]
    [InlineData("played", 1, 1, 1)]
    [InlineData("cohort 0", 0, 0, 1)]
    [InlineData("his own progress", 1, 0, 4)]
    public void A_hero_saved_on_the_start_island_with_no_run_to_play_is_brought_to_the_village(string name, int cohort, int played, int level)
    {
        // Puts the hero 10 units to the side of the island's position, as if he had been saved
        // there; without a run no ship would take him away.
        Build(cohort, played, level, heroAt: new Vector3(-610, 0, -20));
        Assert.False(_island.Running, name);
        Assert.True(_hero.Transform.Position.Length() < 0.5f, name);
        Assert.Equal(2, Items);
    }

    [Fact]
    public void The_end_window_takes_the_hero_home_with_nothing_while_shown_and_brings_the_HUD_back_when_gone_also_a_second_time()
    {
        Build(1);
        // Lets the ship land first, so the hero is aboard at about -20 when the end comes.
        _w.Seconds(2.5f);
        // Something gained during the run, to show that the end takes this away as well.
        _inventory.Add(ItemFixture.Weapon(r: Rarity.Legendary), _inventory.eItems);
        _island.EndTutorial();
        Assert.True(_window.GameObject.ActiveSelf);
        Assert.Equal(0, Boosts(StatType.Speed));
        // Half a second in, the window is still fading in and the hero has not been moved, so the
        // player does not see the jump.
        _w.Seconds(0.5f);
        Assert.True(_hero.Transform.Position.Z < -10f);
        _w.Seconds(0.6f);
        // Fully shown: the end steps have run.
        Assert.Null(_hero.Transform.Parent);
        Assert.True(_hero.Transform.Position.Length() < 0.5f);
        Assert.Equal(0, Items);
        Assert.Equal(1, _w.W.T.Store.GetInt(StartIsland.PlayedKey));
        Assert.True(_island.TutorialPlayed);
        Assert.False(_ui.Shown);
        // About 3.2 s after EndTutorial the window has gone, and only now does the HUD return; at
        // 1.1 s it was still hidden.
        _w.Seconds(2.1f);
        Assert.False(_window.GameObject.ActiveSelf);
        Assert.True(_ui.Shown);
        Assert.True(_hudCanvas.Enabled);
        Assert.True(_hudButtons.ActiveSelf);

        // A second shot after the fade: the same steps again, nothing more taken off.
        _inventory.Add(ItemFixture.Weapon(), _inventory.eItems);
        _island.EndTutorial();
        // Covers the whole cycle of about 3.2 s again. Speed must still be 400: taking the boost
        // off a second time as a plain subtraction would leave 250.
        _w.Seconds(3.3f);
        Assert.Equal(0, Items);
        Assert.Equal(0, Boosts(StatType.Speed));
        Assert.Equal(0, Boosts(StatType.AttackSpeed));
        Assert.Equal(400f, _hero.GetStat(StatType.Speed)!.Value, 3);
        Assert.True(_ui.Shown);
        Assert.False(_window.GameObject.ActiveSelf);
    }
}
