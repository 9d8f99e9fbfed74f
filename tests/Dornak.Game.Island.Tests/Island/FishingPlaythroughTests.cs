using System.Numerics;
using Dornak.Features.Ads;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Buildings;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Fishing;
using Dornak.Features.Hero;
using Dornak.Features.Rewards;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Island;

/// <summary>
/// The fishing area of the shipped island played headless on a manual clock, in the default cohort: past the eleventh
/// bridge the hero builds the fish trader, buys a rod and a bait there, walks into a lake, starts on a bite and reels
/// with the mouse held on the reel button or with Space, wins, loses and snaps the line, refills the lake with an ad and
/// by waiting 16 hours, trades the fish for sushi, and takes the teleport back to the village.
/// </summary>
public sealed class FishingPlaythroughTests : IDisposable
{
    private readonly BootedGame _game = new("fishing", new BootOptions
    {
        Seed = 7,
        Cohorts = new Dictionary<string, int> { ["BuildingTimers"] = 0 },
        Preferences = store => store.SetInt(DebugConsole.PreferenceKey, 1),
    });

    public FishingPlaythroughTests()
    {
        _game.Boot(600);
        _game.RunFrames(5);
    }

    public void Dispose() => _game.Dispose();

    private static Player Hero => Service<Player>.Get()!;
    private static ResourcesData Wallet => ResourcesData.Current!;
    private InputState Input => InputState.Of(_game.Engine);
    private static string Shown() => string.Join(", ", Dornak.Features.Windows.AWindow.Visible.Select(w => w.GameObject.Name));

    /// <summary>The hero is put down beside the zone and walks into it with <paramref name="key"/>.</summary>
    private void WalkIn(ABuilding building, Vector3 from, Key key)
    {
        Hero.WarpTo(building.interactableZone!.Transform.Position + from);
        _game.RunFrames(5);
        Assert.True(_game.Walk([key], () => building.HeroInside, 300), $"the hero got to {Hero.Transform.Position}, the zone stands at {building.interactableZone.Transform.Position}");
        _game.RunFrames(40);
    }

    private void WalkOut(Vector3 step)
    {
        Hero.WarpTo(Hero.Transform.Position + step);
        _game.RunFrames(30);
    }

    private void CloseNewItem()
    {
        var popup = Service<NewItem>.Get()!;
        Assert.True(_game.RunUntil(() => popup.IsVisible, 120), "no pop-up; shown: " + Shown());
        _game.RunFrames(20);
        _game.Click(popup.button!, 20);
        Assert.False(popup.IsVisible);
    }

    private void ClaimReward()
    {
        var window = Service<RewardLootWindow>.Get()!;
        Assert.True(_game.RunUntil(() => window.isShowed, 60 * 15), "no reward window; shown: " + Shown());
        _game.RunFrames(90);
        window.btn!.onClick.Invoke();
        _game.RunFrames(30);
    }

    /// <summary>Waits for a bite on the fishing screen and clicks start while it lasts.</summary>
    private void StartOnBite(FishingWindow fishing)
    {
        var start = fishing.fishingController!.startButton!;
        Assert.True(_game.RunUntil(() => fishing.BiteOn && start.interactable, 60 * 5), "no bite came");
        _game.Click(start, 1);
        Assert.True(fishing.fishingController.gameActive);
    }

    /// <summary>Plays the running game to its end: the reel held (mouse or Space) exactly while <paramref name="hold"/> says.</summary>
    private FishingEnd Reel(FishingController c, Func<bool> hold, bool mouse)
    {
        var reel = c.fishButton!.GetComponent<RectTransform>()!;
        var held = false;
        for (var i = 0; i < 60 * 90 && c.gameActive; i++)
        {
            var want = hold();
            if (want != held)
            {
                held = want;
                if (mouse)
                {
                    Input.SetMouseRaw(reel.ScreenRect.center);
                    Input.SetMouseButtonRaw(MouseButton.Left, held);
                }
                else Input.SetKeyRaw(Key.Space, held);
            }
            _game.RunFrames(1);
        }
        Input.SetMouseButtonRaw(MouseButton.Left, false);
        Input.SetKeyRaw(Key.Space, false);
        _game.RunFrames(1);
        Assert.False(c.gameActive);
        return c.lastEnd;
    }

    [Fact]
    public void Rod_and_bait_bought_at_the_trader_a_lake_fished_won_lost_and_refilled_fish_traded_for_sushi_and_the_teleport_home()
    {
        Assert.Equal(2, Service<FishingAbSystem>.Get()!.Cohort);
        _game.BuildHouse("Smith");
        for (var i = 1; i <= 11; i++) _game.BuildHouse("Bridge" + i);
        Hero.GetStat(StatType.Health)!.AddModifier(new StatModifier("Test", StatType.Health, 1e7f, StatModType.Flat));
        Hero.currentHealth.Value = Hero.MaxHealth;
        Wallet.Add(ResourceType.Gold, 20000f, "Test");

        // The trader's house: built from its build window, then its window opens on the shop.
        var trader = Assert.IsType<SushiConverterBuilding>(ABuilding.Find("SushiConverter"));
        WalkIn(trader, new Vector3(3.5f, 0, 0), Key.A);
        var build = BuildWindow.Current!;
        Assert.True(build.IsVisible, "shown: " + Shown());
        _game.Click(build.buildButton!, 40);
        Assert.True(trader.isBuilded.Value);
        var shop = FishTraderWindow.Current!;
        Assert.True(_game.RunUntil(() => shop.IsVisible, 60), "shown: " + Shown());
        Assert.Equal(1f, shop.shopCg!.alpha);
        Assert.Single(shop.views);
        _game.Click(shop.views[0].buyButton!, 5);
        CloseNewItem();
        Assert.Equal(2, shop.views.Count);
        _game.Click(shop.views[1].buyButton!, 5);
        CloseNewItem();
        var tools = Hero.Inventory!.tools;
        Assert.Contains(tools, t => t.itemType == ItemType.FishingRod && t.isEquiped);
        Assert.Contains(tools, t => t.itemType == ItemType.FishingBait && t.isEquiped);
        Assert.Equal(["FishingRod", "FishingBait", "FishingRod"], shop.views.Select(v => v.entry!.configType.ToString()));
        // A rod bought here is bought in the tool shop too: both read one flag.
        Assert.True(Service<Dornak.Features.Tools.Scripts.ToolConfig>.Get()!.fishingRodToolEntries[0].isBought.Value);
        WalkOut(new Vector3(4f, 0, 0));
        Assert.False(shop.IsVisible);

        // The lake: its window holds its buttons back on the very first opening, then leads to the fishing screen.
        var lake = Assert.IsType<FishingLake>(ABuilding.Find("Lake0"));
        Assert.Equal(2, lake.tries);
        WalkIn(lake, new Vector3(-3f, 0, 0), Key.D);
        var lakeWindow = LakeWindow.Current!;
        Assert.True(lakeWindow.IsVisible, "shown: " + Shown());
        Assert.Equal(1f, lakeWindow.startGameWindow!.Transform.LocalScale.X);
        Assert.True(_game.RunUntil(() => lakeWindow.startGame!.interactable, 200));
        _game.Click(lakeWindow.startGame!, 10);
        var fishing = FishingWindow.Current!;
        Assert.True(fishing.IsVisible, "shown: " + Shown());
        Assert.False(lakeWindow.IsVisible);
        Assert.True(Hero.entity.Has<BlockPlayerMarker>());
        Assert.True(Hero.fishingRod!.ActiveSelf);
        Assert.Equal(lake.pointForPlayer!.Position.X, Hero.Transform.Position.X, 1);
        var c = fishing.fishingController!;

        // Won with the mouse held on the reel while the fish rests.
        StartOnBite(fishing);
        Assert.Equal(1, lake.tries);
        var fish = c.fish!.fishType;
        var before = Wallet[fish];
        Assert.Equal(FishingEnd.Caught, Reel(c, () => c.fish is { isMoveState: false }, mouse: true));
        Assert.Equal(before + 1f, Wallet[fish]);
        CloseNewItem();

        // Lost: never reeled, the fish swims off; the last try closes the screen by itself.
        StartOnBite(fishing);
        Assert.Equal(FishingEnd.Escaped, Reel(c, () => false, mouse: false));
        Assert.Equal(0, lake.tries);
        Assert.True(_game.RunUntil(() => !fishing.IsVisible, 60 * 4));
        Assert.False(Hero.entity.Has<BlockPlayerMarker>());
        Assert.False(Hero.fishingRod.ActiveSelf);

        // The empty lake: an ad gives two tries and two tickets.
        WalkOut(new Vector3(-4f, 0, 0));
        WalkIn(lake, new Vector3(-3f, 0, 0), Key.D);
        Assert.True(lakeWindow.IsVisible, "shown: " + Shown());
        Assert.Equal(1f, lakeWindow.reloadGO!.Transform.LocalScale.X);
        Assert.False(lakeWindow.startGame!.interactable);
        Assert.True(_game.RunUntil(AdsSdkWrapper.IsRewardedAvailable, 600));
        _game.RunFrames(31);
        Assert.True(lakeWindow.refreshButton!.interactable);
        _game.Click(lakeWindow.refreshButton, 5);
        ClaimReward();
        Assert.Equal(2, lake.tries);
        Assert.Equal(2f, Wallet[ResourceType.FishingTicket]);
        Assert.True(lakeWindow.IsVisible, "shown: " + Shown());
        Assert.True(lakeWindow.startGame.interactable);

        // Snapped: Space held all along strains the line past its end; each game spends a ticket.
        _game.Click(lakeWindow.startGame, 10);
        StartOnBite(fishing);
        Assert.Equal(1f, Wallet[ResourceType.FishingTicket]);
        var snapped = Reel(c, () => true, mouse: false);
        Assert.Equal(FishingEnd.Snapped, snapped);
        StartOnBite(fishing);
        Reel(c, () => false, mouse: false);
        Assert.Equal(0, lake.tries);
        Assert.Equal(0f, Wallet[ResourceType.FishingTicket]);
        Assert.True(_game.RunUntil(() => !fishing.IsVisible, 60 * 4));

        // Sixteen hours after its last game the lake holds four tries again, not a second before.
        _game.Wait(FishingRules.RefillSeconds, 40);
        Assert.Equal(0, lake.tries);
        _game.Wait(1, 40);
        Assert.Equal(4, lake.tries);

        // The fish go to the trader for sushi: the second opening shows the exchanger.
        WalkOut(new Vector3(-4f, 0, 0));
        var caught = Wallet[fish];
        Assert.True(caught >= 1f);
        var config = shop.config!;
        WalkIn(trader, new Vector3(3.5f, 0, 0), Key.A);
        Assert.True(shop.IsVisible, "shown: " + Shown());
        Assert.Equal(1f, shop.exchangerCg!.alpha);
        var sushi = Wallet[ResourceType.Sushi];
        _game.Click(shop.exchangeButton!, 10);
        Assert.Equal(sushi + caught * config.sushiReward[fish], Wallet[ResourceType.Sushi], 3);
        Assert.Equal(0f, Wallet[fish]);
        Assert.Equal("0", shop.sushiResult!.text);
        CloseNewItem();
        WalkOut(new Vector3(4f, 0, 0));

        // The teleport by the islet's way in, built once, takes the hero to the village after its effect.
        var teleport = Assert.IsType<Teleport>(ABuilding.Find("FishingTeleport"));
        Assert.True(Assert.IsType<Teleport>(ABuilding.Find(Teleport.BaseName)).isBuilded.Value);
        WalkIn(teleport, new Vector3(0, 0, -3f), Key.W);
        Assert.True(build.IsVisible, "shown: " + Shown());
        _game.Click(build.buildButton!, 20);
        Assert.True(teleport.isBuilded.Value);
        Assert.True(_game.RunUntil(() => new Vector2(Hero.Transform.Position.X, Hero.Transform.Position.Z).Length() < 25f, 60 * 4),
            $"the hero stands at {Hero.Transform.Position}");
    }
}
