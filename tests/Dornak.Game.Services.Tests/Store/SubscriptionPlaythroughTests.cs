using Dornak.Features.Enemies;
using Dornak.Features.Hero;
using Dornak.Features.PiggyBank;
using Dornak.Features.Services;
using Dornak.Features.Store;
using Dornak.Features.Subscriptions;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Store;

/// <summary>
/// The shipped island's subscription played through: the HUD's VIP button, the offer bought through the store's
/// dialog, the daily reward credited, the piggy bank filled by a kill and emptied while subscribed, and its collect
/// button gone once the store has ended the subscription.
/// </summary>
public sealed class SubscriptionPlaythroughTests : IDisposable
{
    private readonly BootedGame _game = new("subscription", new BootOptions
    {
        Seed = 12,
        Preferences = store => store.SetInt(DebugConsole.PreferenceKey, 1),
    });

    public SubscriptionPlaythroughTests()
    {
        _game.BootUntil(_game.HomeLoaded, 600);
        Assert.True(_game.RunUntil(() => SampleIAPManager.IsInitialized, 600));
        _game.RunFrames(10);
        // A new player is asked for a name first.
        while (AWindow.Visible.Count > 0) _game.Press(Key.Escape, 30);
        Service<Player>.Get()!.immortality = true;
    }

    public void Dispose() => _game.Dispose();

    private static ResourcesData Wallet => ResourcesData.Current!;

    [Fact]
    public void A_player_subscribes_gets_the_daily_reward_fills_and_empties_the_piggy_bank_and_loses_the_collect_button_with_the_subscription()
    {
        var controller = Service<SubscriptionUIController>.Get()!;
        Assert.True(controller.subsButton!.ActiveInHierarchy, "the VIP button shows once the store is up");
        Assert.StartsWith("100 <sprite=", controller.FreeCrystalsOnButton!.text);

        _game.Click("Subscribe Button", 40);
        var offer = Service<SubscriptionWindow>.Get()!;
        Assert.True(offer.IsVisible);
        Assert.EndsWith("USD", offer.weekPriceText!.text);
        Assert.True(offer.instantRewardPanel!.ActiveSelf);
        Assert.Equal("x100", offer.totallCrystalsTxt!.text);

        var before = (Wallet[ResourceType.Crystal], Wallet[ResourceType.SmithWheelTicket], Wallet[ResourceType.MoonEssence]);
        _game.Click(offer.weekBuy!, 60);
        Assert.True(_game.RunUntil(() => SampleIAPManager.IsSubscribed, 300));
        var daily = Service<SubsDailyRewardWindow>.Get()!;
        Assert.True(_game.RunUntil(() => daily.IsVisible, 60));
        Assert.False(offer.IsVisible);
        Assert.Equal("x100", daily.totallCrystalsTxt!.text);
        _game.Click(daily.btn!, 40);
        Assert.False(daily.IsVisible);
        Assert.Equal((before.Item1 + 100f, before.Item2 + 5f, before.Item3 + 50f),
            (Wallet[ResourceType.Crystal], Wallet[ResourceType.SmithWheelTicket], Wallet[ResourceType.MoonEssence]));
        Assert.False(controller.subsButton.ActiveInHierarchy, "a subscriber is not offered the subscription");

        // A weak wolf in front of the hero: the hero kills it and picks up its gold; the piggy bank keeps a share.
        var piggy = Service<PiggyBankWindow>.Get()!;
        Assert.True(piggy.IsSubscribed);
        GameObject.FindObjectsOfType<EnemyDebugActions>().Single().level.Set(1);
        Assert.True(DebugConsole.Of(_game.Engine).Run("Place wolf"));
        Assert.True(_game.RunUntil(() => piggy.CurrentAmount > 0f, 60 * 40), "the piggy bank fills from a kill's gold");
        var kept = piggy.CurrentAmount;

        _game.Click("PiggyHudButton", 40);
        Assert.True(piggy.IsVisible);
        Assert.True(piggy.collectButton!.GameObject.ActiveInHierarchy);
        var gold = Wallet[ResourceType.Gold];
        _game.Click(piggy.collectButton, 30);
        Assert.Equal(gold + kept, Wallet[ResourceType.Gold], 2);
        Assert.Equal(0f, piggy.CurrentAmount);

        _game.Console("End subscription", 30);
        Assert.False(SampleIAPManager.IsSubscribed);
        Assert.False(piggy.collectButton.GameObject.ActiveInHierarchy, "no collect button without a subscription");
        Assert.True(piggy.premiumButton!.GameObject.ActiveInHierarchy);
        Assert.False(GameObject.FindObjectOfType<PiggyButton>()!.Lit);

        // The premium button leads back to the offer.
        _game.Click(piggy.premiumButton, 40);
        Assert.False(piggy.IsVisible);
        Assert.True(offer.IsVisible);
        _game.Press(Key.Escape, 30);
        Assert.False(offer.IsVisible);
    }
}
