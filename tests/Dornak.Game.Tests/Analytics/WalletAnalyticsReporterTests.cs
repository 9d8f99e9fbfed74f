/*
 * Checks that WalletAnalyticsReporter turns wallet changes into GameData events and a CohortData
 * copy for as long as its object exists. The test drives the wallet through three different calls,
 * then compares the recorded events as compact JSON text.
 */
using Dornak.Features.Analytics;
using Dornak.Features.Utils;
using Dornak.Game.Tests.Resources;
using Dornak.Game.Tests.Utils;
using Dornak.Platform;
using Newtonsoft.Json;

namespace Dornak.Game.Tests.Analytics;

public class WalletAnalyticsReporterTests : IDisposable
{
    private readonly WalletWorld _w = new();

    public void Dispose() => _w.Dispose();

    private List<string> GameData() => _w.EventsNamed("GameData").Select(e => e.Data!.ToString(Formatting.None)).ToList();

    [Fact]
    public void Every_non_zero_wallet_change_is_reported_with_its_cohort_copy_while_the_reporter_lives()
    {
        _w.AddFacade();
        var reporter = new GameObject("Reporter").AddComponent<WalletAnalyticsReporter>();
        _w.T.Frame();
        // German uses a decimal comma, so the expected "1.5" also proves that amounts are written
        // without regard to the current culture.
        using (new CultureScope("de-DE"))
        {
            _w.Wallet.GetResource(ResourceType.Gold).ChangeAmount(1.5f, "ResourceLoot");
            _w.Wallet.Sub(new Cost(ResourceType.Gold, 0.5f), "Shop");
            // Gold already stands at 1.5 - 0.5 = 1, so this set is a zero change and must add no
            // event.
            _w.Wallet.GetResource(ResourceType.Gold).SetAmount(1f, "Cheats");
            _w.Wallet.GetResource(ResourceType.AdsCoin).ChangeAmount(-50, "Cheats");
        }
        Assert.Equal(["{\"Gold\":\"1.5\"}", "{\"Gold\":\"-0.5\"}", "{\"AdsCoin\":\"-50\"}"], GameData());
        Assert.Equal("{\"0\":{\"GameData\":{\"AdsCoin\":\"-50\"}}}", _w.EventsNamed("CohortData").Last().Data!.ToString(Formatting.None));

        EngineObject.Destroy(reporter.GameObject);
        _w.T.Frame();
        _w.Wallet.GetResource(ResourceType.Gold).ChangeAmount(2, "ResourceLoot");
        // The count stays at the three earlier events although the wallet changed again after the
        // reporter was destroyed.
        Assert.Equal(3, GameData().Count);
    }
}
