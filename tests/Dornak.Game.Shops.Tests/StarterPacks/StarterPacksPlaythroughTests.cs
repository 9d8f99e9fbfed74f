using Dornak.Features.Buildings;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Rewards;
using Dornak.Features.Services;
using Dornak.Features.StartBuff;
using Dornak.Features.StarterPacks;
using Dornak.Features.Store;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.StarterPacks;

/// <summary>
/// The shipped island's starter packs and start buff played through: the first pack appears when the smith is built,
/// counts down and is bought through the store's dialog with its rewards given once; the free start buff starts once
/// the hero has a shovel and the bridge, runs out, and a bought week starts it again.
/// </summary>
public sealed class StarterPacksPlaythroughTests : IDisposable
{
    private readonly BootedGame _game = new("starterpacks", new BootOptions
    {
        Seed = 7,
        OffersSeen = false,
        Cohorts = new Dictionary<string, int> { ["BuildingTimers"] = 0, ["Tutorial"] = 0 },
        Preferences = store => store.SetInt(DebugConsole.PreferenceKey, 1),
    });

    public StarterPacksPlaythroughTests()
    {
        Assert.Null(_game.Start());
        _game.Boot(600);
        Assert.True(_game.RunUntil(() => SampleIAPManager.IsInitialized, 600));
        // The packs are set up a moment after the store and the estimate are ready.
        _game.RunFrames((int)(StarterPackCanvas.InitDelay * 60) + 30);
    }

    public void Dispose() => _game.Dispose();

    private static ResourcesData Wallet => ResourcesData.Current!;
    private static StarterPackCanvas Window => Service<StarterPackCanvas>.Get()!;
    private static ShowStarterPackBtn Hud(string productId) =>
        GameObject.FindObjectsOfType<ShowStarterPackBtn>(includeInactive: true).Single(b => b.productId == productId);

    [Fact]
    public void The_first_pack_appears_with_the_smith_counts_down_and_is_bought_through_the_store_once()
    {
        var pack = Window.GetStarterPack("starterpack.1")!;
        var button = Window.GetIAPButton("starterpack.1")!;
        var hud = Hud("zql.starterpack.1");
        Assert.True(pack.IsInited);
        Assert.Equal(StarterPackState.Waiting, pack.state);
        Assert.False(hud.GameObject.ActiveInHierarchy);
        Assert.False(Window.IsVisible);

        // The player builds the smith from its build window.
        _game.Console("Build window of the next building", 20);
        var build = BuildWindow.Current!;
        Assert.True(build.IsVisible);
        Assert.Equal("Smith", build.building!.buildingData.name);
        _game.Press(Key.F6, 10);
        _game.Click(build.buildButton!, 40);
        Assert.True(ABuilding.Find("Smith")!.isBuilded.Value);

        Assert.True(_game.RunUntil(() => Window.IsVisible, 60), "the pack's window did not open by itself");
        Assert.Equal(StarterPackState.Active, pack.state);
        Assert.Equal("zql.starterpack.1", Window.ShownProduct);
        Assert.True(button.GameObject.ActiveInHierarchy);
        Assert.Equal("0.99USD", button.txtCost!.text);
        Assert.Equal("24:00:00", button.txtTimeWait!.text);
        Assert.Equal(["3K", "1K", "1K"], new[] { button.res1, button.res2, button.res3 }.Select(v => v!.name!.text));
        Assert.True(hud.GameObject.ActiveInHierarchy);

        // Closed, the HUD button counts down and reopens it.
        _game.Press(Key.Escape, 30);
        Assert.False(Window.IsVisible);
        _game.Wait(3600, 2);
        Assert.Equal("23:00:00", hud.txtTime!.text);
        _game.Click(hud, 30);
        Assert.True(Window.IsVisible);
        Assert.Equal("23:00:00", button.txtTimeWait.text);

        var gold = Wallet[ResourceType.Gold];
        var wood = Wallet[ResourceType.Wood];
        _game.Click(button.btnBuy!, 60);
        Assert.Equal(StarterPackState.Bought, pack.state);
        Assert.False(Window.IsVisible);
        Assert.False(hud.GameObject.ActiveInHierarchy);
        var rewards = Service<RewardLootWindow>.Get()!;
        Assert.True(rewards.IsVisible);
        // What was paid for is the player's already while the window shows it, and closing it gives nothing more.
        Assert.Equal(gold + 3000f, Wallet[ResourceType.Gold]);
        _game.Press(Key.Escape, 30);
        Assert.False(rewards.IsVisible);
        Assert.Equal(gold + 3000f, Wallet[ResourceType.Gold]);
        Assert.Equal(wood + 1000f, Wallet[ResourceType.Wood]);

        // Nothing more is given: not by the store's retries, not when the HUD button's time would have run out.
        _game.RunFrames(SampleIAPManager.RetryFrames * 2);
        _game.Wait(86400, 130);
        Assert.Equal(gold + 3000f, Wallet[ResourceType.Gold]);
        Assert.False(_game.Services.Store.IsPending("zql.starterpack.1"));
        Assert.Equal(StarterPackState.Bought, pack.state);
    }

    [Fact]
    public void The_free_start_buff_starts_with_a_shovel_and_the_bridge_runs_out_and_a_bought_week_starts_it_again()
    {
        var buff = Service<StartBuffBtn>.Get()!;
        var announcement = Service<NewStartBuffWindow>.Get()!;
        var info = Service<StartBuffInfoWindow>.Get()!;
        var hero = Service<Player>.Get()!;
        _game.RunFrames(2 * StartBuffBtn.CheckFrames);
        Assert.False(buff.PeriodRuns);
        Assert.False(announcement.IsVisible);

        _game.BuildHouse("Smith");
        _game.BuildHouse("Bridge1");
        var tools = hero.Inventory!.tools;
        if (!tools.Exists(t => t.configType == ItemConfigType.Shovel))
        {
            // A hero without a shovel waits for one.
            _game.RunFrames(2 * StartBuffBtn.CheckFrames);
            Assert.False(buff.PeriodRuns);
            tools.Add(new Tool { configType = ItemConfigType.Shovel, itemType = ItemType.None, level = 1 });
        }
        Assert.True(_game.RunUntil(() => announcement.IsVisible, 2 * StartBuffBtn.CheckFrames), "the announcement did not open");
        Assert.True(buff.subscriptionFreeIsActive.Value);
        Assert.True(buff.Boosted);
        Assert.False(buff.isShowed.Value);

        // Closed with Escape, it ends as its button ends it: the HUD button slides in.
        _game.Press(Key.Escape, 40);
        Assert.False(announcement.IsVisible);
        Assert.True(buff.isShowed.Value);
        Assert.Equal(StartBuffBtn.ShownX, buff.rectTransform!.anchoredPosition.X, 1f);
        _game.Wait(1, 2);
        Assert.Equal("00:44:59", buff.Label);

        _game.Wait(StartBuffBtn.FreeDuration, 2);
        Assert.False(buff.PeriodRuns);
        Assert.False(buff.Boosted);
        Assert.Equal("x2 Wood", buff.Label);
        Assert.True(info.IsVisible, "the info window did not open when the free buff ran out");

        // The free buff never comes back, however long the player plays.
        _game.RunFrames(3 * StartBuffBtn.CheckFrames);
        Assert.False(buff.PeriodRuns);
        Assert.False(announcement.IsVisible);

        var buy = info.buyControl!;
        Assert.True(buy.interactable);
        Assert.Equal("1.99USD", info.buyButton!.priceText!.text);
        _game.Click(buy, 60);
        Assert.True(buff.subscriptionIsBuyed.Value);
        Assert.True(buff.Boosted);
        Assert.False(buy.interactable);
        _game.Wait(1, 2);
        Assert.Equal("167:59:59", buff.Label);

        _game.Wait(StartBuffBtn.WeekDuration, 2);
        Assert.False(buff.PeriodRuns);
        Assert.False(buff.Boosted);
    }
}
