using Dornak.Features.Bot.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Newtonsoft.Json.Linq;

namespace Dornak.Game.Tests.Resources;

/// <summary>The game as authored: the start scene's play-time clock and analytics facade, the home island's wallet and hero work together.</summary>
public class HomeIslandWalletTests : IDisposable
{
    private readonly BootedGame _game = new("home-wallet");

    public void Dispose() => _game.Dispose();

    private IEnumerable<(string Name, JToken? Data)> EventsNamed(string name) => _game.Services.Analytics.Events.Where(e => e.Name == name);

    [Fact]
    public void The_island_registers_its_wallet_and_reports_changes_and_play_time()
    {
        // The harness's data folder asks no clock server, as the settings here did before.
        Assert.Equal("", _game.Services.Settings.GetString("timeProbeUrl"));
        Assert.Null(_game.Start());
        Assert.True(_game.RunUntil(_game.HomeLoaded, 600));
        var wallet = Service<ResourcesData>.Get();
        Assert.NotNull(wallet);
        Assert.Equal(61, wallet.Count());
        Assert.Same(wallet, Service<Player>.Get()!.resourcesData);
        Assert.NotNull(Service<IncomeHelper>.Get());

        _game.RunFrames(1);
        wallet.Add(new Cost(ResourceType.Gold, 1000), "Cheats");
        // The first start's expedition energy fill is reported too; this is the gold.
        var replay = (JObject)EventsNamed("Replay").Single(e => e.Data!.SelectToken("Resources.Gold") is not null).Data!;
        Assert.NotNull(replay.SelectToken("Resources.Gold['Cheats|1000|total_1000'].Position"));
        Assert.Equal("{\"Gold\":\"1000\"}", EventsNamed("GameData").Single(e => e.Data!.SelectToken("Gold") is not null).Data!.ToString(Newtonsoft.Json.Formatting.None));

        var seconds = EventsNamed("PlayTimeSeconds").Count();
        for (var i = 0; i < 130; i++) _game.RunFrames(1);
        var reported = EventsNamed("PlayTimeSeconds").Select(e => Assert.Single(((JObject)e.Data!).Properties()).Name).ToList();
        Assert.Equal(Enumerable.Range(1, reported.Count).Select(n => n.ToString()), reported);
        Assert.Equal(2, reported.Count - seconds);
        // One each for the gold and the first start's expedition energy, one a reported second, one for each
        // cohort the shipped configuration fixes, and one for the fishing area's own cohort.
        var fixedCohorts = EventsNamed("ABTestInitializationConstantCohort").Count();
        var fishingCohort = Assert.Single(EventsNamed("ABTestInitialization"), e => e.Data!.SelectToken("NoRemote.FishingTestCohort") is not null);
        Assert.Equal("2", (string?)fishingCohort.Data!.SelectToken("NoRemote.FishingTestCohort"));
        Assert.Equal(3 + reported.Count + fixedCohorts, EventsNamed("CohortData").Count());
        Assert.Equal("1000", _game.Store.GetString("Gold"));
    }
}
