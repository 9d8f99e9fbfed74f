/*
 * Buys one medal per tier in a first game, then boots a second game on the same data directory and
 * compares the hero's medal bonuses. The first game is disposed before the second starts, so what
 * the second one shows must come from saved data. The bonus list taken before the restart is the
 * link between the two halves. Inside the first game, each pass of the tier loop needs the popup
 * closed and the tier's medals still at level zero.
 */
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Medals;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Progression;

/// <summary>
/// The shipped game, booted headless: the player opens the medal shop from the "More" menu, buys a medal in each
/// tier, sees the popup and the stats window grow, and after a restart finds every medal's bonus on the hero once.
/// </summary>
public sealed class MedalsPlaythroughTests : IDisposable
{
    /// <summary>
    /// Both boots share this directory; xUnit creates the class anew for each test, so it is
    /// requested once per test.
    /// </summary>
    private readonly string _dir = BootedGame.NewDataDir("medals-play");

    public void Dispose()
    {
        // An IOException, such as a file still held open or a directory already gone, does not
        // fail the test; other exceptions still surface.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    private BootedGame Boot() => new BootedGame("medals-play", new BootOptions { DataDir = _dir, Seed = 61, Language = "English" }).Boot(120);

    /// <summary>
    /// Looked up on each use rather than stored, so after the restart these reach the running
    /// game's hero and wallet, not the disposed one's.
    /// </summary>
    private static Player Hero => Service<Player>.Get()!;
    private static ResourcesData Wallet => ResourcesData.Current!;

    /// <summary>
    /// Finds medal modifiers by the ending of their source name and sorts them by stat, then
    /// source, so lists from two boots compare equal whatever order the stats are stored in.
    /// </summary>
    private static List<(StatType Stat, string Source, float Value)> MedalBonuses() =>
        Hero.PlayerStats.stats.Values.SelectMany(s => s.StatModifiers)
            .Where(m => m.SourceName.EndsWith(" Medal", StringComparison.Ordinal))
            .Select(m => (m.StatType, m.SourceName, m.Value)).OrderBy(t => t.StatType).ThenBy(t => t.SourceName).ToList();

    [Fact]
    public void A_player_buys_a_medal_in_each_tier_sees_the_popup_and_the_stats_grow_and_finds_each_bonus_once_after_a_restart()
    {
        // Declared outside the using block so that the list outlives the first game.
        List<(StatType, string, float)> bought;
        using (var game = Boot())
        {
            game.OpenHouse("Medals");
            var window = MedalsWindow.Current!;
            Assert.True(window.IsVisible);
            // Short of ingots the price is red; ingots won while the shop is open turn it white at once.
            Assert.Contains(CostExtensions.Unaffordable, window.costView!.text);
            game.Console("Add resources");
            Assert.DoesNotContain(CostExtensions.Unaffordable, window.costView.text);
            var popup = Service<NewMedal>.Get()!;
            var tiers = new[] { (window.bronze!, MedalType.Bronze, ResourceType.BronzeIgnot, 7), (window.silver!, MedalType.Silver, ResourceType.SilverIgnot, 8),
                (window.gold!, MedalType.Gold, ResourceType.GoldIgnot, 9) };
            foreach (var (tab, tier, ingot, rows) in tiers)
            {
                game.Click(tab);
                Assert.Equal(tier, window.shownTier);
                Assert.Equal(rows, window.medalViews.Count);
                Assert.All(window.medalViews, v => Assert.Equal(window.data!.ColorOf(tier), v.background!.color));
                Assert.All(window.medalViews, v => Assert.Equal("0 / 100", v.level!.text));
                // Price and balance are read before the purchase, since the cost is asked for
                // again afterwards and may have changed.
                var price = window.GetCost(tier)[ingot];
                Assert.Contains(price.Format(), window.costView!.text);
                var held = Wallet[ingot];

                game.Click(window.buyRandom!, 30);
                Assert.Equal(held - price, Wallet[ingot]);
                Assert.True(popup.IsVisible);
                Assert.Same(popup, Dornak.Features.Windows.WindowOrder.Topmost());
                Assert.True(popup.Spinning);
                // Every medal of the tier read 0 / 100 before the click, so exactly one at level 1
                // proves that a single medal was raised.
                var raised = Assert.Single(window.medalViews, v => v.medal!.Level == 1);
                Assert.Equal("1 / 100", raised.level!.text);
                Assert.Equal(raised.medal!.GetDescription(), popup.style!.GetVariable("description"));
                Assert.Contains(window.GetCost(tier)[ingot].Format(), window.costView.text);
                Assert.Equal(1, window.Counter(tier).Value);

                game.Click(popup.okButton!, 30);
                Assert.False(popup.IsVisible);
                Assert.False(popup.Spinning);
                Assert.True(window.IsVisible);
            }
            bought = MedalBonuses();
            // Unbought medals are listed too, with a value of zero, so only the three purchases
            // count as positive.
            Assert.Equal(3, bought.Count(b => b.Item3 > 0));

            // The stats window shows the raised stats at their new values.
            window.Close();
            game.RunFrames(30);
            game.Click(GameObject.Find("Stats Button")!.GetComponent<RectTransform>()!, 30);
            var stats = Service<StatsWindow>.Get()!;
            Assert.True(stats.IsVisible);
            foreach (var (stat, _, value) in bought.Where(b => b.Item3 > 0))
            {
                // Single throws if the stat has no row or more than one.
                var row = stats.statViews.Single(r => r.statView!.stat!.statType == stat).statView!;
                var shown = Hero.GetStat(stat)!;
                Assert.Equal(shown.ToString(), row.value!.text);
                // A percent medal multiplies what items add; a flat one shows at once above the hero's base.
                if (!Medal.IsPercent(stat)) Assert.True(shown.Value > PlayerStats.Table.Single(t => t.Type == stat).BaseValue);
            }
        }

        using (var game = Boot())
        {
            Assert.Equal(bought, MedalBonuses());
            // The tiers hold 7 + 8 + 9 = 24 medals with one modifier each; a bonus applied twice
            // on loading would add a 25th entry.
            Assert.Equal(24, MedalBonuses().Count);
            Assert.Equal(1, MedalsWindow.Current!.Counter(MedalType.Gold).Value);
        }
    }
}
