using Dornak.Features.Ads;
using Dornak.Features.Bot.Scripts;
using Dornak.Features.Buildings;
using Dornak.Features.Fishing;
using Dornak.Features.Savables;
using Dornak.Features.Utils;
using Dornak.Game.Tests.Rewards;
using Dornak.Platform;

namespace Dornak.Game.Tests.AdOffer;

/// <summary>The island's own answers to the offer: each follows the building, the saved flag or the wallet it stands for.</summary>
public class IslandAdOfferFactsTests : IDisposable
{
    private readonly RewardWorld _w = new();
    private readonly IslandAdOfferFacts _facts = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void The_facts_follow_the_smith_the_first_fishing_game_the_estimator_and_the_wallet()
    {
        Assert.False(_facts.SmithBuilt);
        var smith = new GameObject("Smith").AddComponent<Smith>();
        Assert.False(_facts.SmithBuilt);
        smith.isBuilded.Value = true;
        Assert.True(_facts.SmithBuilt);

        // The first fishing game is told by its saved flag, with or without the fishing controller, as it is written.
        Assert.False(_facts.FishingPlayed);
        new SavableBool(FishingController.FirstFishKey, true).Value = false;
        Assert.True(_facts.FishingPlayed);

        Assert.False(_facts.HasEstimates);
        Assert.Equal(0f, _facts.DailyEstimate(ResourceType.Stone));
        var bot = new GameObject("Bot").AddComponent<BotGPM>();
        bot.currentResourcePerDay[ResourceType.Stone].Value = 320f;
        Assert.True(_facts.HasEstimates);
        Assert.Equal(320f, _facts.DailyEstimate(ResourceType.Stone));

        Assert.False(_facts.WasToppedUp(ResourceType.Rune));
        _w.Wallet.GetResource(ResourceType.Rune).ChangeAmount(3f, "test");
        _w.Wallet.GetResource(ResourceType.Rune).ChangeAmount(-3f, "test");
        Assert.True(_facts.WasToppedUp(ResourceType.Rune));

        Assert.False(_facts.ShipBuilt);
        Assert.Equal(0f, _facts.MaxStew);
        Assert.Equal(0, _facts.BuiltBridges);
    }
}
