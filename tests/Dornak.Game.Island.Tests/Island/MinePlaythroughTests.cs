using Dornak.Features.Bot.Scripts;
using Dornak.Features.Buildings;
using Dornak.Features.Hero;
using Dornak.Features.Hud;
using Dornak.Features.Services;
using Dornak.Features.Store;
using Dornak.Features.UI.Scripts;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Island;

/// <summary>
/// The shipped village's wood mine, played headless on a manual clock: built from its zone, its window opens; its
/// stock grows with the clock; income and capacity are bought and time is rewound by clicks; a restart a day later
/// finds it full with its marker, whose click collects; the pack bought in the store dialog makes it endless, and a
/// game killed in the middle of that grant gets the pack once after the restart.
/// </summary>
public sealed class MinePlaythroughTests : IDisposable
{
    private readonly string _dir = BootedGame.NewDataDir("mines");
    private readonly List<BootedGame> _games = new();

    public void Dispose()
    {
        foreach (var g in _games) g.Dispose();
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    private BootedGame Boot(string? dir = null, ManualClock? clock = null, int packCohort = 0)
    {
        var game = new BootedGame("mines", new BootOptions
        {
            DataDir = dir ?? _dir,
            // Without construction timers the build button builds at once; F6 is a console shortcut.
            Cohorts = new Dictionary<string, int> { ["BuildingTimers"] = 0, ["WoodMinePack"] = packCohort },
            Preferences = store => store.SetInt(DebugConsole.PreferenceKey, 1),
            Clock = clock,
        });
        _games.Add(game);
        return game;
    }

    private static void Start(BootedGame game)
    {
        Assert.Null(game.Start());
        game.Boot(600);
        game.RunFrames(5);
    }

    private static Player Hero => Service<Player>.Get()!;
    private static Mine WoodMine => Assert.IsType<Mine>(ABuilding.Find("WoodMine"));
    private static ResourcesData Wallet => ResourcesData.Current!;

    /// <summary>The smith and the merge house stand, so the mine can be built; the hero walks into its zone and builds it.</summary>
    private static MineWindow WalkInAndBuild(BootedGame game)
    {
        game.BuildHouse("Smith");
        game.BuildHouse("Merge");
        var mine = WoodMine;
        Assert.True(mine.isAvailable());
        // Set down a few steps east of the mine's door (the way there winds between the trees, the windmill and the
        // training base), the hero walks west into it.
        Hero.WarpTo(mine.Transform.Position + new System.Numerics.Vector3(3.5f, 0f, -3f));
        game.RunFrames(5);
        Assert.True(game.Walk([Key.A], () => mine.HeroInside), $"the hero got to {Hero.Transform.Position}");
        game.RunFrames(40);
        var build = BuildWindow.Current!;
        Assert.True(build.IsVisible);
        Assert.Same(mine, build.building);
        game.Press(Key.F6, 10);
        game.Click(build.buildButton!, 40);
        Assert.True(mine.isBuilded.Value);
        var window = Service<MineWindow>.Get()!;
        Assert.True(window.IsVisible, "the built mine did not open its window for the hero standing in it");
        Assert.Same(mine, window.data);
        return window;
    }

    [Fact]
    public void The_built_mine_fills_with_the_clock_its_rows_buy_by_click_and_its_buttons_rewind_an_hour_and_a_day()
    {
        var game = Boot();
        Start(game);
        var window = WalkInAndBuild(game);
        var mine = WoodMine;
        Assert.Equal(1f, IncomeHelper.gameScale);
        Assert.Equal(0f, mine.minedResources.Value);

        game.Clock.AdvanceSeconds(3600);
        game.RunFrames(3);
        Assert.Equal(16f, mine.minedResources.Value, 2);
        Assert.Equal("<sprite=\"Wood\" index=0> 16/48", mine.minedAmountView!.text);
        Assert.Equal("16 / 48", window.amount!.text);

        var gold = Wallet[ResourceType.Gold];
        game.Click(window.views.Single(v => v.data == mine.IncomeUpgrade).upgradeButton!, 5);
        game.Click(window.views.Single(v => v.data == mine.CapacityUpgrade).upgradeButton!, 5);
        Assert.Equal(1, mine.IncomeUpgrade.level.Value);
        Assert.Equal(1, mine.CapacityUpgrade.level.Value);
        Assert.True(Wallet[ResourceType.Gold] < gold);
        Assert.Equal(22f, mine.Income.Value);

        var crystals = Wallet[ResourceType.Crystal];
        var before = mine.minedResources.Value;
        game.Click(window.rewindByTimeHourButton!.button!, 5);
        Assert.Equal(before + 22f, mine.minedResources.Value, 2);
        game.Click(window.rewindByTimeDayButton!.button!, 5);
        Assert.Equal(before + 22f * 25, mine.minedResources.Value, 2);
        Assert.Equal(crystals - 20f, Wallet[ResourceType.Crystal]);
        // Rewound beyond the capacity: the collect button takes all of it.
        var wood = Wallet[ResourceType.Wood];
        var stock = mine.minedResources.Value;
        game.Click(window.collect!, 5);
        Assert.Equal(wood + stock, Wallet[ResourceType.Wood], 2);
        Assert.Equal(0f, mine.minedResources.Value);

        Assert.True(game.Walk([Key.D], () => !mine.HeroInside), $"the hero got to {Hero.Transform.Position}");
        game.RunFrames(40);
        Assert.False(window.IsVisible);
    }

    [Fact]
    public void A_day_closed_fills_the_mine_to_its_capacity_with_a_marker_whose_click_collects_with_flying_icons()
    {
        var first = Boot();
        Start(first);
        first.BuildHouse("Smith");
        first.BuildHouse("Merge");
        first.BuildHouse("WoodMine");
        first.RunFrames(5);
        var closedAt = first.Clock.UtcNow;
        first.Dispose();
        _games.Remove(first);

        var game = Boot(clock: new ManualClock(closedAt.AddDays(1)));
        Start(game);
        var mine = WoodMine;
        Assert.True(mine.isFull);
        Assert.Equal(48f, mine.minedResources.Value);
        Assert.NotNull(mine.marker);
        Assert.Equal("<sprite=\"Wood\" index=0> 48/48", mine.minedAmountView!.text);
        var wood = Wallet[ResourceType.Wood];

        mine.worldMarker!.button!.onClick.Invoke();
        game.RunFrames(2);

        Assert.Equal(wood + 48f, Wallet[ResourceType.Wood]);
        Assert.False(mine.isFull);
        Assert.Null(mine.marker);
        Assert.NotEmpty(Service<FlyingResourceViews>.Get()!.imagePool!.activeObjects);
    }

    [Fact]
    public void The_pack_bought_in_the_store_dialog_makes_the_stock_endless_and_a_game_killed_during_its_grant_gets_it_once()
    {
        var game = Boot(packCohort: 2);
        Start(game);
        game.BuildHouse("Smith");
        game.BuildHouse("Merge");
        game.BuildHouse("WoodMine");
        game.RunFrames(5);
        var mine = WoodMine;
        var offer = mine.minePopUp!;
        Assert.True(offer.GameObject.ActiveInHierarchy);
        Assert.Equal("zql.woodminepack.2", offer.productId);

        // What a game killed in the middle of the grant finds: the preferences as last committed (no pack yet) and
        // the store's purchase still pending.
        string? killed = null;
        Action<string> kill = _ => killed ??= CopyWithStore(game);
        SampleIAPManager.OnUserRewardedForIAPPurchase += kill;
        offer.button!.onClick.Invoke();
        Assert.True(game.RunUntil(() => mine.HasPack, 600));
        SampleIAPManager.OnUserRewardedForIAPPurchase -= kill;
        game.RunFrames(3);
        Assert.EndsWith(" / <sprite=\"Infinity\" index=0>", mine.minedAmountView!.text);
        Assert.False(offer.GameObject.ActiveSelf);
        Assert.NotNull(killed);
        Assert.Contains(game.Services.Analytics.Events, e => e.Name == "HypothesesWindowsOpen"
            && e.Data?["TapWoodMinePopupWindow"]?.ToString() == "");

        var again = Boot(killed, packCohort: 2);
        var grants = 0;
        Action<string> count = id => { if (id.Contains(MineBuffHelper.Product, StringComparison.Ordinal)) grants++; };
        SampleIAPManager.OnUserRewardedForIAPPurchase += count;
        Start(again);
        Assert.True(again.RunUntil(() => WoodMine.HasPack, 600));
        again.RunFrames(30);
        SampleIAPManager.OnUserRewardedForIAPPurchase -= count;
        Assert.Equal(1, grants);
        Assert.False(WoodMine.minePopUp!.GameObject.ActiveSelf);
        Assert.EndsWith(" / <sprite=\"Infinity\" index=0>", WoodMine.minedAmountView!.text);
    }

    private static string CopyWithStore(BootedGame game)
    {
        var copy = game.CopyCommittedData();
        var purchases = Path.Combine(game.DataDir, "purchases.json");
        if (File.Exists(purchases)) File.Copy(purchases, Path.Combine(copy, "purchases.json"));
        return copy;
    }
}
