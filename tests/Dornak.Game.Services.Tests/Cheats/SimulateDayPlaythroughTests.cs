/*
 * Runs the debug console's cheat actions on a booted game and compares the result with inventory,
 * wallet and buildings. The first class sets the day's text, runs "Simulate Day" and takes its
 * expected amounts from DaySimulation, so the tests follow that type's formulas. The second covers
 * the remaining actions, from item grants to speed and immortality. Both constructors switch the
 * console on through a preference and finish booting before a test body runs, and since many
 * effects arrive over later frames, tests run the game on before they count.
 */
using Dornak.Features.Bot.Scripts;
using Dornak.Features.Buildings;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Cheats;

/// <summary>
/// The shipped game booted headless with the debug console on: "Simulate Day" with day 7 rebuilds the player
/// (bridges, mines, tools, rings, items, medals), "Show RPD" writes the daily estimates, and the day's text refuses
/// anything but a whole day.
/// </summary>
public sealed class SimulateDayPlaythroughTests : IDisposable
{
    /// <summary>
    /// The preference is stored through the boot options so that the console is already enabled
    /// when the game starts. The BuildingTimers cohort is pinned to 0 so that it cannot vary
    /// between runs.
    /// </summary>
    private readonly BootedGame _game = new("simulate-day", new BootOptions
    {
        Preferences = store => store.SetInt(DebugConsole.PreferenceKey, 1),
        Cohorts = new Dictionary<string, int> { ["BuildingTimers"] = 0 },
    });

    public SimulateDayPlaythroughTests()
    {
        Assert.Null(_game.Start());
        _game.Boot(600);
        // The pattern also handles an instance that does not exist yet, so the wait covers both
        // its creation and its initialisation. The first test asserts the outcome again, because
        // the result is not checked here.
        _game.RunUntil(() => BotGPM.instance is { isInited: true }, 600);
        _game.RunFrames(5);
    }

    public void Dispose() => _game.Dispose();

    private static DebugConsole Console => DebugConsole.Current;
    private static Inventory Inventory => Service<Inventory>.Get()!;
    private static ResourcesData Wallet => ResourcesData.Of(Service<Player>.Get())!;

    /// <summary>
    /// Only fills in the console's "Day" text. Nothing is simulated until the "Simulate Day" action
    /// is run afterwards.
    /// </summary>
    private static void SetDay(string text) => ((DebugText)Console.Find("Day")!).Set(text);

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void A_simulated_day_rebuilds_the_player_and_Show_RPD_writes_the_estimates(int day)
    {
        Assert.True(BotGPM.instance!.isInited);
        // The group's actions stand in the console's order, with the economy simulation after them.
        var names = Console.Actions.Where(a => a.Group == Features.Bot.Scripts.Cheats.Group).Select(a => a.Name).ToList();
        Assert.Equal("Show Ads Debugger", names[0]);
        // Checks that the two actions are neighbours. IndexOf gives -1 for a missing name, and -1
        // + 1 = 0 could match only if "Simulate Day" stood first, which the assertion on names[0]
        // rules out.
        Assert.True(names.IndexOf("Show RPD") + 1 == names.IndexOf("Simulate Day"));
        Assert.Equal(["TestEconomy Process", "TestEconomy Check"], names.TakeLast(2));

        SetDay(day.ToString(System.Globalization.CultureInfo.InvariantCulture));
        _game.Console("Simulate Day", 120);
        // Shovels and crowbars are counted together, hence twice the day's number of tools.
        Assert.Equal(2 * DaySimulation.Tools(day), Inventory.tools.Count(t => t.configType is ItemConfigType.Shovel or ItemConfigType.Crowbar));
        var (ringRarity, heroRarity) = DaySimulation.PetRingRarities(day);
        // A day without a hero rarity yields 4 rings, and one with it yields 8. In the first case
        // the check on hero rings below has nothing to visit and passes.
        Assert.Equal(heroRarity is null ? 4 : 8, Inventory.petRings.Count);
        Assert.All(Inventory.petRings.Where(r => !r.isHero), r => Assert.Equal((ringRarity, DaySimulation.PetRingLevel(day)), (r.rarity, r.level)));
        Assert.All(Inventory.petRings.Where(r => r.isHero), r => Assert.Equal(heroRarity, r.rarity));
        // The 18 items land by the console's object and fly to the hero, who picks them up as usual.
        var rarity = DaySimulation.ItemRarity(day);
        var level = DaySimulation.ItemLevel(day);
        // The wait's own result is dropped; the assertion after it decides, and reports the actual
        // count if the items did not all arrive in time.
        _game.RunUntil(() => Inventory.eItems.Count(i => i.rarity == rarity && i.level == level) == 18, 900);
        Assert.Equal(18, Inventory.eItems.Count(i => i.rarity == rarity && i.level == level));
        // Bridges must be built in numeric order without gaps: if the day allowed 4, Bridge4 would
        // have to be built and Bridge5 not. Names without a whole number after "Bridge" are
        // skipped.
        foreach (var (name, built) in ABuilding.BuildingsMap.Select(b => (b.Key, b.Value.isBuilded.Value)))
            if (name.StartsWith("Bridge", StringComparison.Ordinal) && int.TryParse(name["Bridge".Length..], out var n))
                Assert.True(built == (n <= DaySimulation.Bridges(day)), name + " built: " + built);
        if (Mine.OfType(ResourceType.Wood) is { } wood)
        {
            Assert.True(wood.isBuilded.Value);
            Assert.Equal(DaySimulation.MineLevel(day, 1, 57.5, -20), wood.IncomeUpgrade.level.Value);
        }
        // The wallet started from nothing; the training base took some of the day's wood.
        Assert.Equal(0f, Wallet[ResourceType.Gold]);
        // The upper bound lies 1 below the day's wood, so the test fails if nothing was spent,
        // without fixing how much was.
        Assert.InRange(Wallet[ResourceType.Wood], 0f, (float)DaySimulation.Wood(day) - 1f);
        if (Features.Medals.MedalsWindow.Current is { } medals)
            Assert.Equal(DaySimulation.Medals(day).Bronze, medals.Counter(Features.Medals.MedalType.Bronze).Value);

        _game.Console("Show RPD");
        // The action reports through the "RPDValue" text, so the estimates are read back from
        // there.
        var shown = ((DebugText)Console.Find("RPDValue")!).Value;
        Assert.StartsWith("Gold = ", shown, StringComparison.Ordinal);
        foreach (var type in new[] { "Wood", "Stone", "MoonEssence", "Rune" }) Assert.Contains(type + " = ", shown, StringComparison.Ordinal);
        Assert.True(BotGPM.instance.currentResourcePerDay[ResourceType.Wood].Value > 0f);
    }

    [Theory]
    [InlineData("")]
    [InlineData("abc")]
    [InlineData("0")]
    public void A_day_that_is_not_a_whole_number_from_1_changes_nothing(string text)
    {
        // Wood and tools are both things a simulated day changes, so they are recorded first and
        // must be identical after the refused run.
        var wood = Wallet[ResourceType.Wood];
        var tools = Inventory.tools.Count;
        SetDay(text);
        _game.Console("Simulate Day");
        Assert.Equal((wood, tools), (Wallet[ResourceType.Wood], Inventory.tools.Count));
    }

    [Fact]
    public void Build_of_a_built_bridge_changes_nothing_and_Add_Specific_Resource_counts_presses_per_resource()
    {
        ((DebugEnumeration)Console.Find("Resource Type")!).Set(Array.IndexOf(Enum.GetNames<ResourceType>(), nameof(ResourceType.Gold)));
        // Three presses on Gold add 111 in total, which fits 1 + 10 + 100, while the first press
        // on Wood afterwards adds 1. A press counter shared between resources would make that Wood
        // amount larger.
        var gold = Wallet[ResourceType.Gold];
        for (var i = 0; i < 3; i++) _game.Console("Add Specific Resource", 2);
        Assert.Equal(gold + 111f, Wallet[ResourceType.Gold]);
        ((DebugEnumeration)Console.Find("Resource Type")!).Set(Array.IndexOf(Enum.GetNames<ResourceType>(), nameof(ResourceType.Wood)));
        var wood = Wallet[ResourceType.Wood];
        _game.Console("Add Specific Resource", 2);
        Assert.Equal(wood + 1f, Wallet[ResourceType.Wood]);

        // On an island without Bridge1 the test ends here and passes on the resource checks alone.
        if (ABuilding.Find("Bridge1") is not { } bridge) return;
        _game.Console("Build", 5);
        Assert.True(bridge.isBuilded.Value);
        // Read after the first build, so only the second press is measured: building what already
        // stands must cost no gold.
        var held = Wallet[ResourceType.Gold];
        _game.Console("Build", 5);
        Assert.Equal(held, Wallet[ResourceType.Gold]);
    }
}

/// <summary>The group's other actions on the shipped island, each from a fresh boot: what each one changes.</summary>
public sealed class CheatsActionsPlaythroughTests : IDisposable
{
    /// <summary>
    /// The game is created for each test, so the changes one action makes do not carry over into
    /// the counts of another.
    /// </summary>
    private readonly BootedGame _game = new("cheats-actions", new BootOptions
    {
        Preferences = store => store.SetInt(DebugConsole.PreferenceKey, 1),
        Cohorts = new Dictionary<string, int> { ["BuildingTimers"] = 0 },
    });

    public CheatsActionsPlaythroughTests()
    {
        Assert.Null(_game.Start());
        _game.Boot(600);
        _game.RunFrames(5);
    }

    public void Dispose() => _game.Dispose();

    private static Inventory Inventory => Service<Inventory>.Get()!;
    private static Player Hero => Service<Player>.Get()!;
    private static ResourcesData Wallet => ResourcesData.Of(Hero)!;

    /// <summary>
    /// The counts are delegates because xUnit reads this data before the test's game is booted;
    /// they must look at the inventory only when called in the test body. An amount of -1 marks an
    /// action without a fixed number of items.
    /// </summary>
    public static TheoryData<string, Func<int>, int> Counted() => new()
    {
        // action, what it adds to, how much
        { "Get items with any kind class and rarity", () => Inventory.eItems.Count, 180 },
        { "Get 50lvl Reaper Epic Items", () => Inventory.eItems.Count(i => i.level == 50 && i.rarity == Rarity.Epic), 30 },
        { "Add pet rings", () => Inventory.petRings.Count, 56 },
        { "BuyAllMaxedTools", () => Inventory.tools.Count(t => t.configType is ItemConfigType.Shovel or ItemConfigType.Crowbar), -1 },
    };

    [Theory]
    [MemberData(nameof(Counted))]
    public void An_item_action_adds_its_items_and_they_reach_the_inventory(string action, Func<int> count, int added)
    {
        var before = count();
        _game.Console(action, 30);
        if (added < 0)
        {
            // Every axe and pickaxe of the ladders, each with every goal reached.
            Assert.True(count() - before >= 2, action);
            // The last entry of the goal list is taken as the one to reach. A tool with no goals
            // passes first, which also avoids indexing an empty list.
            Assert.All(Inventory.tools.Where(t => t.configType is ItemConfigType.Shovel or ItemConfigType.Crowbar),
                t => Assert.True(t.goal.goals.Count == 0 || t.goalsAchieved >= t.goal.goals[^1].goal));
            return;
        }
        // Items reach the inventory over time, so the game runs until enough have arrived. Waiting
        // for at least the amount and then asserting equality makes a surplus fail too.
        _game.RunUntil(() => count() - before >= added, 1200);
        Assert.Equal(added, count() - before);
    }

    [Fact]
    public void Wallet_speed_level_and_building_actions_do_what_they_say()
    {
        // Gold is granted before the clearing step, so that "Clear resources" has something to
        // remove.
        _game.Console("Add only gold", 2);
        Assert.Equal(Features.Bot.Scripts.Cheats.Plenty, Wallet[ResourceType.Gold], 0);
        _game.Console("Clear resources", 2);
        Assert.All(Enum.GetValues<ResourceType>(), t => Assert.Equal(0f, Wallet[t]));
        _game.Console("X5", 2);
        Assert.Equal(5f, Features.Bot.Scripts.IncomeHelper.gameScale);
        // Run straight after the check so that the remaining steps do not go on at five times the
        // speed.
        _game.Console("X1", 2);
        _game.Console("Max lvl (80)", 5);
        Assert.True(Hero.level.Value >= 80);
        // The action toggles, so the state is read first and the test expects its opposite,
        // whatever the hero started with.
        var immortal = Hero.immortality;
        _game.Console("Switch Immortality", 2);
        Assert.Equal(!immortal, Hero.immortality);
        _game.Console("Unlock all buildings", 10);
        // Entries in the map that are no longer alive are left out, and the building's name is the
        // failure message.
        Assert.All(ABuilding.BuildingsMap.Values.Where(b => b.IsAlive), b => Assert.True(b.isBuilded.Value, b.buildingData.name));
    }
}
