/*
 * Plays one long scenario over two boots of the game that share a data directory and a clock, so
 * the second boot acts as a restart. The first boot unlocks and builds the cinema, watches
 * rewarded ads up to the cap, buys a timed buff and lets part of its hour pass. The second boot
 * checks that the building, coins and buff were restored, then runs out the rest of the hour. The
 * steps depend on their order, since each balance check starts from what the previous steps left.
 */
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Bot.Scripts;
using Dornak.Features.Buffs;
using Dornak.Features.Buildings;
using Dornak.Features.Cinema;
using Dornak.Features.Hero;
using Dornak.Features.Hud;
using Dornak.Features.Rewards;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Features.Ads;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Shops;

/// <summary>
/// The shipped island's ad-coin shop played through: the merge house unlocks the cinema with 50 ad coins once, the
/// built cinema adds ad coins to rewarded ads up to the period's cap, and a buff bought through the console raises
/// its stat for its hour, across a restart too.
/// </summary>
public sealed class CinemaPlaythroughTests
{
    private static BootOptions Options(string dataDir, ManualClock clock) => new()
    {
        Seed = 9,
        DataDir = dataDir,
        Clock = clock,
        Language = "English",
        Preferences = store => store.SetInt(DebugConsole.PreferenceKey, 1),
    };

    /// <summary>
    /// Resolved on every read, so after the restart these reach the second game's services and not
    /// the disposed first one's.
    /// </summary>
    private static ResourcesData Wallet => Service<ResourcesData>.Get()!;
    private static float Coins => Wallet[ResourceType.AdsCoin];
    private static float Attack => Service<Player>.Get()!.PlayerStats[StatType.Attack]!.Value;

    /// <summary>
    /// Waits for the loot window to show, then leaves frames on both sides of the press so the
    /// reward has landed before the caller compares coins.
    /// </summary>
    private static void ClaimReward(BootedGame game)
    {
        var window = Service<RewardLootWindow>.Get()!;
        Assert.True(game.RunUntil(() => window.isShowed, 60 * 15));
        game.RunFrames(90);
        window.btn!.onClick.Invoke();
        game.RunFrames(30);
    }

    [Fact]
    public void The_cinema_unlocks_once_pays_ads_up_to_its_cap_and_sells_a_buff_that_outlives_a_restart()
    {
        var dataDir = BootedGame.NewDataDir("cinema");
        var clock = new ManualClock(BootOptions.DefaultStart);
        // Declared outside both boots because the values read in the first are compared again in
        // the second.
        float attackBefore, coinsBefore;
        try
        {
            using (var game = new BootedGame("cinema", Options(dataDir, clock)))
            {
                game.BootUntil(game.HomeLoaded, 600);
                Assert.True(game.RunUntil(() => CinemaBuilding.Current is not null, 600));
                var cinema = CinemaBuilding.Current!;
                Assert.Equal(new System.Numerics.Vector3(22, 0, 4), cinema.Transform.Position);
                Assert.False(cinema.isAvailable());
                Assert.Equal(0f, Coins);

                game.Press(Key.F6);
                game.Press(Key.F6);
                Assert.True(ABuilding.Find("Smith")!.TryUpgrade());
                Assert.True(ABuilding.Find("Merge")!.TryUpgrade());
                game.RunFrames(30);
                // The balance was zero above, so this equality checks the whole unlock reward.
                Assert.Equal(50f * IncomeHelper.gameScale, Coins);
                var popup = Service<Features.Equipment.Scripts.NewItem>.Get()!;
                Assert.True(popup.IsVisible);
                game.Click(popup.button!, 30);
                Assert.True(cinema.isAvailable());

                Assert.True(cinema.TryUpgrade());
                game.RunFrames(10);
                Assert.True(cinema.isBuilded.Value);

                // Ten ads in one period: the first nine pay 11 ad coins each beside their reward, the tenth none.
                Assert.True(game.RunUntil(AdsSdkWrapper.IsRewardedAvailable, 600));
                // Read after the cinema is built, so only ad payments move the balance from here.
                var start = Coins;
                for (var i = 1; i <= cinema.capAds; i++)
                {
                    Assert.True(game.RunUntil(AdsSdkWrapper.IsRewardedAvailable, 600));
                    game.Console("Ad " + AdsOffer.RandomResource, 5);
                    ClaimReward(game);
                    // With a cap of 10, ad 1 brings the total to 11, ad 9 to 99, and ad 10 leaves
                    // it at 99, before scaling.
                    var paid = Math.Min(i, cinema.capAds - 1) * 11f * IncomeHelper.gameScale;
                    Assert.Equal(start + paid, Coins);
                    // The tenth ad still counts although it adds no coins.
                    Assert.Equal(i, cinema.currentAds.Value);
                }

                // A 10 % attack buff, lot 6, bought through the console.
                game.Console("Add 500 ad coins", 5);
                ((DebugNumber)DebugConsole.Of(game.Engine).Find("Ad-coin lot number")!).Set(6);
                attackBefore = Attack;
                var coins = Coins;
                game.Console("Buy the ad-coin lot of that number", 10);
                Assert.Equal(coins - 60f, Coins);
                Assert.Equal(attackBefore * 1.1f, Attack, 3);
                var panel = Service<BuffsPanel>.Get()!;
                var announce = Service<NewBuffWindow>.Get()!;
                Assert.True(announce.IsVisible);
                game.Click(announce.claimButton!, 60);
                Assert.True(panel.GetView("10Attack Buff")!.GameObject.ActiveInHierarchy);
                // Uses 1200 of the buff's 3600 seconds, leaving 2400 for the second boot, whose
                // wait of 2401 passes the end by one.
                game.Wait(1200, 5);
                game.RunFrames(5);
                coinsBefore = Coins;
            }

            using (var again = new BootedGame("cinema-again", Options(dataDir, clock)))
            {
                again.BootUntil(again.HomeLoaded, 600);
                Assert.True(again.RunUntil(() => CinemaBuilding.Current is not null, 600));
                again.RunFrames(5);
                var cinema = CinemaBuilding.Current!;
                // No second unlock reward on a load with the merge house standing.
                Assert.True(cinema.isBuilded.Value);
                Assert.Equal(coinsBefore, Coins);
                // A factor of 1.1 also shows the buff is applied once on load; twice would give
                // 1.21.
                Assert.Equal(attackBefore * 1.1f, Attack, 3);
                Assert.True(Service<BuffsPanel>.Get()!.GetView("10Attack Buff")!.GameObject.ActiveInHierarchy);

                // The hour ends: the stat and the icon go back.
                again.Wait(2401, 5);
                again.RunFrames(5);
                Assert.Equal(attackBefore, Attack, 3);
                Assert.Null(Service<BuffsPanel>.Get()!.GetView("10Attack Buff"));
            }
        }
        finally
        {
            // Runs after both games are disposed. A failed delete is swallowed so it can't hide an
            // assertion's result.
            try { Directory.Delete(dataDir, recursive: true); }
            catch (IOException) { }
        }
    }
}
