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
    private readonly BootedGame _game = new("simulate-day", new BootOptions
    {
        Preferences = store => store.SetInt(DebugConsole.PreferenceKey, 1),
        Cohorts = new Dictionary<string, int> { ["BuildingTimers"] = 0 },
    });

    public SimulateDayPlaythroughTests()
    {
        Assert.Null(_game.Start());
        _game.Boot(600);
        _game.RunUntil(() => BotGPM.instance is { isInited: true }, 600);
        _game.RunFrames(5);
    }

    public void Dispose() => _game.Dispose();

    private static DebugConsole Console => DebugConsole.Current;
    private static Inventory Inventory => Service<Inventory>.Get()!;
    private static ResourcesData Wallet => ResourcesData.Of(Service<Player>.Get())!;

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
        Assert.True(names.IndexOf("Show RPD") + 1 == names.IndexOf("Simulate Day"));
        Assert.Equal(["TestEconomy Process", "TestEconomy Check"], names.TakeLast(2));

        SetDay(day.ToString(System.Globalization.CultureInfo.InvariantCulture));
        _game.Console("Simulate Day", 120);
        Assert.Equal(2 * DaySimulation.Tools(day), Inventory.tools.Count(t => t.configType is ItemConfigType.Shovel or ItemConfigType.Crowbar));
        var (ringRarity, heroRarity) = DaySimulation.PetRingRarities(day);
        Assert.Equal(heroRarity is null ? 4 : 8, Inventory.petRings.Count);
        Assert.All(Inventory.petRings.Where(r => !r.isHero), r => Assert.Equal((ringRarity, DaySimulation.PetRingLevel(day)), (r.rarity, r.level)));
        Assert.All(Inventory.petRings.Where(r => r.isHero), r => Assert.Equal(heroRarity, r.rarity));
        // The 18 items land by the console's object and fly to the hero, who picks them up as usual.
        var rarity = DaySimulation.ItemRarity(day);
        var level = DaySimulation.ItemLevel(day);
        _game.RunUntil(() => Inventory.eItems.Count(i => i.rarity == rarity && i.level == level) == 18, 900);
        Assert.Equal(18, Inventory.eItems.Count(i => i.rarity == rarity && i.level == level));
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
        Assert.InRange(Wallet[ResourceType.Wood], 0f, (float)DaySimulation.Wood(day) - 1f);
        if (Features.Medals.MedalsWindow.Current is { } medals)
            Assert.Equal(DaySimulation.Medals(day).Bronze, medals.Counter(Features.Medals.MedalType.Bronze).Value);

        _game.Console("Show RPD");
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
        var gold = Wallet[ResourceType.Gold];
        for (var i = 0; i < 3; i++) _game.Console("Add Specific Resource", 2);
        Assert.Equal(gold + 111f, Wallet[ResourceType.Gold]);
        ((DebugEnumeration)Console.Find("Resource Type")!).Set(Array.IndexOf(Enum.GetNames<ResourceType>(), nameof(ResourceType.Wood)));
        var wood = Wallet[ResourceType.Wood];
        _game.Console("Add Specific Resource", 2);
        Assert.Equal(wood + 1f, Wallet[ResourceType.Wood]);

        if (ABuilding.Find("Bridge1") is not { } bridge) return;
        _game.Console("Build", 5);
        Assert.True(bridge.isBuilded.Value);
        var held = Wallet[ResourceType.Gold];
        _game.Console("Build", 5);
        Assert.Equal(held, Wallet[ResourceType.Gold]);
    }
}
