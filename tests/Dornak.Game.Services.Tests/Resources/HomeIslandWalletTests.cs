using Dornak.Features.Bot.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Newtonsoft.Json.Linq;

namespace Dornak.Game.Tests.Resources;

/// <summary>The game as authored: the start scene's play-time clock and analytics facade, the home island's wallet and hero work together.</summary>
public class HomeIslandWalletTests : IDisposable
{
    private readonly WalletWorld _w = new(initializeWallet: false);

    public void Dispose() => _w.Dispose();

    [Fact]
    public void The_island_registers_its_wallet_and_reports_changes_and_play_time()
    {
        _w.Services.Settings.Set("timeProbeUrl", "");
        _w.T.Engine.Scenes.LoadScene("Start");
        Assert.True(_w.T.Engine.RunUntil(() => _w.T.Engine.Scenes.GetSceneByName("Home")?.IsLoaded == true, 600));
        var wallet = Service<ResourcesData>.Get();
        Assert.NotNull(wallet);
        Assert.Equal(61, wallet.Count());
        Assert.Same(wallet, Service<Player>.Get()!.resourcesData);
        Assert.NotNull(Service<IncomeHelper>.Get());

        _w.T.Frame();
        wallet.Add(new Cost(ResourceType.Gold, 1000), "Cheats");
        var replay = (JObject)_w.EventsNamed("Replay").Single().Data!;
        Assert.NotNull(replay.SelectToken("Resources.Gold['Cheats|1000|total_1000'].Position"));
        Assert.Equal("{\"Gold\":\"1000\"}", _w.EventsNamed("GameData").Single().Data!.ToString(Newtonsoft.Json.Formatting.None));

        var seconds = _w.EventsNamed("PlayTimeSeconds").Count();
        for (var i = 0; i < 130; i++) _w.T.Frame();
        var reported = _w.EventsNamed("PlayTimeSeconds").Select(e => Assert.Single(((JObject)e.Data!).Properties()).Name).ToList();
        Assert.Equal(Enumerable.Range(1, reported.Count).Select(n => n.ToString()), reported);
        Assert.Equal(2, reported.Count - seconds);
        Assert.Equal(1 + reported.Count, _w.EventsNamed("CohortData").Count());
        Assert.Equal("1000", _w.T.Store.GetString("Gold"));
    }
}
