/*
 * Checks which wallet the game uses when the registered one is not the one the hero references.
 * The constructor builds the hero's world first and then registers a second, empty wallet over it,
 * so an amount that lands in the wrong place shows up. The tests then spend, credit and report
 * through the ordinary game paths and compare both wallets.
 */
using Dornak.Features.Analytics;
using Dornak.Features.Hud;
using Dornak.Features.Loot;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Game.Tests.Rewards;
using Dornak.Platform;

namespace Dornak.Game.Tests.Resources;

/// <summary>
/// The hero's wallet and the registered one can differ (a scene holding the resources initializer loads after
/// the hero): prices, rewards and reporters must then all use the same wallet, the hero's.
/// </summary>
public class WalletRuleTests : IDisposable
{
    private readonly RewardWorld _w = new();
    private readonly ResourcesData _registered = new();

    public WalletRuleTests()
    {
        // Registers a second wallet over the one the hero put in the slot.
        ResourcesInitializer.Initialize(_registered);
        // Without two distinct instances the tests here would pass whichever wallet the game
        // picked.
        Assert.NotSame(_w.Hero.resourcesData, Service<ResourcesData>.Get());
        _w.Wallet.GetResource(ResourceType.Gold).ChangeAmount(50, "test");
    }

    public void Dispose() => _w.Dispose();

    private ResourcesData HeroWallet => _w.Wallet;

    [Fact]
    public void Prices_are_tested_and_paid_and_rewards_credited_with_the_heros_wallet()
    {
        Assert.Same(HeroWallet, ResourcesData.Current);
        var price = new Cost(ResourceType.Gold, 30);
        Assert.True(price.IsValid());
        Assert.True(price.IsCanWaste());
        price.Waste("Shop");
        // 50 gold less the 30 just paid leaves 20, so the same price is now out of reach.
        Assert.False(new Cost(ResourceType.Gold, 30).IsCanWaste());

        _w.Window.ShowAndCollectLoot(new Cost(ResourceType.Gold, 100), "Reward");
        _w.Seconds(0.5f);
        _w.Claim.onClick.Invoke();
        new ResourcesLoot(ResourceType.Gold, 5).Collect();
        new ChestResourcesLoot { resourceType = ResourceType.Gold, amount = 7 }.CollectSilent(null);
        HudDebugActions.AddResources();

        // Comes to 1132, of which 1000 is the debug action's share.
        Assert.Equal(50f - 30f + 100f + 5f + 7f + 1000f, HeroWallet[ResourceType.Gold]);
        Assert.All(_registered, r => Assert.Equal(0f, r.GetAmount()));
    }

    [Fact]
    public void The_wallet_reporter_listens_to_the_heros_wallet()
    {
        _w.Win.W.AddFacade();
        new GameObject("Reporter").AddComponent<WalletAnalyticsReporter>();
        _w.Win.Frame();

        HeroWallet.GetResource(ResourceType.Wood).ChangeAmount(4, "test");
        _registered.GetResource(ResourceType.Stone).ChangeAmount(9, "test");

        var reported = _w.Win.W.EventsNamed("GameData").Select(e => e.Data!.ToString(Newtonsoft.Json.Formatting.None));
        // A reporter bound to the registered wallet would have sent the 9 stone instead.
        Assert.Equal(["{\"Wood\":\"4\"}"], reported);
    }

    [Fact]
    public void Without_a_live_hero_the_registered_wallet_is_the_one()
    {
        EngineObject.DestroyImmediate(_w.Hero.GameObject);
        Assert.Same(_registered, ResourcesData.Current);
        Assert.Same(_registered, ResourcesData.Of(_w.Hero));
        // The hero's 50 gold no longer counts: the registered wallet holds none.
        Assert.False(new Cost(ResourceType.Gold, 30).IsCanWaste());
    }
}
