/*
 * Tests the ring shop at two levels: the price rules are called as static methods, while the
 * playthroughs click through a booted game with a fixed seed. A playthrough usually fills the
 * wallet, opens the shop through the jewelry house, acts, and compares wallet, inventory, the live
 * ring list and the saved stock text. Time moves only when a test advances the manual clock, and
 * frames must run afterwards before the shop reacts. Frames also have to pass after a window opens
 * or closes, before the next step relies on it.
 */
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Services;
using Dornak.Features.Shops;
using Dornak.Features.UI.Scripts;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Services;
using Dornak.Platform.UI;
using Newtonsoft.Json;

namespace Dornak.Game.Tests.Shops;

/// <summary>The outfit ring shop's prices, which need no game.</summary>
public class OutfitJewelryPriceTests
{
    /// <summary>
    /// Level 3, for example: (3 + 1) squared is 16, times 2000 is 32000, times 2 to the power of 3
    /// is 256000.
    /// </summary>
    [Theory]
    [InlineData(0, 2000f)]
    [InlineData(1, 16000f)]
    [InlineData(2, 72000f)]
    [InlineData(3, 256000f)]
    [InlineData(4, 800000f)]
    public void Upgrading_the_shop_costs_level_plus_one_squared_times_2000_times_two_to_the_level(int level, float gold) =>
        Assert.Equal(gold, OutfitJewelryWindow.GetCostUpgrade(level)[ResourceType.Gold], 1);

    /// <summary>
    /// Zero is the edge of the refused range. NaN and infinity need cases of their own: comparisons
    /// such as cost &lt;= 0 are false for NaN, and infinity is greater than 0, so a plain sign
    /// check can let them through.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(-5f, false)]
    [InlineData(float.NaN, false)]
    [InlineData(float.PositiveInfinity, false)]
    [InlineData(870f, true)]
    public void A_ring_is_sold_only_for_a_positive_finite_price(float ringCost, bool sold) =>
        Assert.Equal(sold, OutfitJewelryWindow.HasPrice(new OutfitRing { ringCost = ringCost }));
}

/// <summary>
/// The shipped game, booted headless, and its ring shop played with the mouse: the stock restocks on a time grid
/// (a manual clock) and at every upgrade, rings are bought from their row or their page and paid once from the
/// wallet, and a bought ring is upgraded from the inventory.
/// </summary>
public sealed class OutfitJewelryPlaythroughTests : IDisposable
{
    private readonly BootedGame _game = new("jewelry-play", seed: 8);
    private Engine Engine => _game.Engine;
    private InputState Input => InputState.Of(Engine);
    private static OutfitJewelryWindow Shop => Service<OutfitJewelryWindow>.Get()!;
    private static OutfitRingItemBuyPage Page => Service<OutfitRingItemBuyPage>.Get()!;
    private static Inventory Inventory => Service<Inventory>.Get()!;
    private static ResourcesData Wallet => ResourcesData.Current!;
    private ManualClock Clock => (ManualClock)Engine.Clock;
    private IPreferenceStore Store => Engine.GetModule<IPreferenceStore>()!;

    // The shop trades once its house stands: these plays start with the jewelry house built.
    public OutfitJewelryPlaythroughTests()
    {
        // xUnit builds a new instance for each test case, so each one gets its own game. Home has
        // to be loaded before the house is looked up, because the result is used without a null
        // check.
        _game.Named().BootUntil(_game.HomeLoaded, 120);
        Features.Buildings.ABuilding.Find("Jewelry")!.BuildFree();
        _game.RunFrames(2);
    }

    public void Dispose() => _game.Dispose();

    private void Click(Component c) => _game.Click(c, 2);

    // The jewelry house opens the shop; the HUD's "More" menu no longer leads here.
    private void OpenFromMenu()
    {
        Assert.DoesNotContain(HudMenu.Entries, e => e.Id == OutfitJewelryWindow.MenuId);
        _game.OpenHouse("Jewelry");
        Assert.True(Shop.IsVisible);
    }

    private static void Give(ResourceType type, float amount) => Wallet.GetResource(type).ChangeAmount(amount, "Test");

    /// <summary>
    /// Reads the saved text from the preference store, not the list in memory, so comparing it with
    /// the formatted Shop.rings shows whether a change was really saved.
    /// </summary>
    private string Stock => Store.GetString(OutfitJewelryWindow.StockKey, "");

    /// <summary>
    /// The query is built again at each access, so it includes events logged since the last check.
    /// Events become compact JSON text, which lets the tests look for a fragment such as
    /// "JewelryUpgrade|2".
    /// </summary>
    private IEnumerable<string> Replays =>
        ((LocalAnalytics)Engine.GetModule<OutsideServices>()!.AnalyticsSdk).Events.Where(e => e.Name == "Replay").Select(e => e.Data!.ToString(Formatting.None));

    [Fact]
    public void A_player_buys_a_ring_from_its_row_and_from_its_page_paid_once_and_upgrades_it_from_the_inventory()
    {
        Assert.Equal(4, Shop.rings.Count);
        // Enough for the whole stock with one gold to spare, so neither purchase below can fail
        // for lack of money.
        Give(ResourceType.Gold, Shop.rings.Sum(r => r.ringCost) + 1);
        Give(ResourceType.Rune, 1000);
        OpenFromMenu();
        Assert.Equal(4, Shop.itemViews.Count);
        Assert.Contains("Shop level 0", Shop.GetComponentsInChildren<Text>().Select(t => t.text));

        // Straight from the row.
        var row = Shop.itemViews[0];
        // The ring and the balance are kept before the click, because the purchase takes the ring
        // out of the stock and changes the wallet.
        var ring = row.item!;
        var gold = Wallet[ResourceType.Gold];
        Click(row.buy!);
        Assert.Equal(gold - ring.ringCost, Wallet[ResourceType.Gold], 1);
        Assert.Contains(ring, Inventory.outfitRings);
        Assert.DoesNotContain(ring, Shop.rings);
        Assert.Equal(Inventory.FormatList(Shop.rings), Stock);
        var popup = Service<NewItem>.Get()!;
        Assert.True(popup.IsVisible);
        Assert.Contains(Replays, r => r.Contains("RingShopBuy|" + ring.stats[0].statType));
        Click(popup.button!);
        Engine.RunFrames(20);

        // From its page: the plate opens it, Buy pays and closes it.
        var second = Shop.itemViews[0];
        var secondRing = second.item!;
        Click(second.openItemPage!);
        Engine.RunFrames(20);
        Assert.True(Page.IsVisible);
        Assert.Contains(secondRing.ringCost.Format(), Page.itemCost!.text);
        gold = Wallet[ResourceType.Gold];
        Click(Page.buy!);
        Engine.RunFrames(20);
        Assert.False(Page.IsVisible);
        Assert.Equal(gold - secondRing.ringCost, Wallet[ResourceType.Gold], 1);
        Assert.Contains(secondRing, Inventory.outfitRings);
        Assert.Equal(2, Shop.rings.Count);
        // A purchase from the page is logged as RingBuy with all the ring's stats joined by "_",
        // whereas the row logs RingShopBuy with the first stat.
        Assert.Contains(Replays, r => r.Contains("RingBuy|" + string.Join("_", secondRing.stats.Select(s => s.statType))));
        Click(popup.button!);
        Engine.RunFrames(20);
        Shop.Close();
        Engine.RunFrames(20);

        // The bought ring is upgraded from its page in the inventory, paid in runes.
        var window = Service<EquipmentWindow>.Get()!;
        Click(GameObject.Find("Inventory Button")!.GetComponent<RectTransform>()!);
        Engine.RunFrames(30);
        Click(window.tabs[(int)EquipmentWindow.Section.Rings]);
        var cell = window.ViewOf(ring) ?? throw new InvalidOperationException("no cell for the bought ring");
        Click(cell);
        var page = Service<Dornak.Features.UI.Scripts.OutfitRingItemPageView>.Get()!;
        Assert.True(page.IsVisible);
        var runes = Wallet[ResourceType.Rune];
        // Read before the upgrade, since the cost may change with the level. The check that it is
        // above 0 keeps the rune comparison from passing on a free upgrade.
        var price = ring.cost[ResourceType.Rune];
        Assert.True(price > 0);
        Click(page.upgrade!);
        Assert.Equal(2, ring.level);
        Assert.Equal(runes - price, Wallet[ResourceType.Rune], 2);
    }

    [Fact]
    public void A_purchase_or_upgrade_the_wallet_cannot_afford_says_so_and_changes_nothing()
    {
        OpenFromMenu();
        var row = Shop.itemViews[0];
        var ring = row.item!;
        Give(ResourceType.Gold, ring.ringCost - 1);
        var stock = Stock;
        Click(row.buy!);
        Assert.Equal("Not enough resources", row.message!.text);
        Assert.Equal(ring.ringCost - 1, Wallet[ResourceType.Gold], 1);
        Assert.Equal(stock, Stock);
        Assert.DoesNotContain(ring, Inventory.outfitRings);
        // The wallet still holds ringCost - 1, and the upgrade from level 0 costs 2000, so the
        // refusal depends on the seeded ring costing no more than 2000.
        Click(Shop.buttonUpgrade!);
        Assert.Equal("Not enough resources", Shop.message!.text);
        Assert.Equal(0, Shop.Level);
        Assert.Equal(stock, Stock);
    }

    [Fact]
    public void Upgrading_from_level_2_pays_72000_gold_and_restocks_at_once_with_level_3_rings()
    {
        Shop.LevelValue.Value = 2;
        // Exactly the price from level 2: 3 squared times 2000 times 4 is 72000, which is why the
        // wallet must end at 0.
        Give(ResourceType.Gold, 72000);
        OpenFromMenu();
        Click(Shop.buttonUpgrade!);
        Assert.Equal(3, Shop.Level);
        Assert.Equal(0f, Wallet[ResourceType.Gold]);
        Assert.Contains(Replays, r => r.Contains("JewelryUpgrade|2"));
        Assert.Equal(Shop.RestockSize(3), Shop.rings.Count);
        // Pins the number itself; the line above only shows that the stock agrees with
        // RestockSize. The tests expect 4 rings at level 0, 6 at level 1 and 10 at level 3.
        Assert.Equal(10, Shop.RestockSize(3));
        Assert.All(Shop.rings, r => Assert.InRange(r.ringPower, 28, 31));
        Assert.All(Shop.rings, r => Assert.Equal(24, r.maxLevel));
        Assert.Equal(10, Shop.itemViews.Count);
        Assert.Contains("Shop level 3", Shop.GetComponentsInChildren<Text>().Select(t => t.text));
    }

    /// <summary>
    /// The game starts at 09:00 and the boundaries lie six hours apart, so the first restock is due
    /// after 3 hours, 10800 seconds, and not six hours after the last refresh. 30000 seconds reach
    /// 17:20, still short of the next boundary at 18:00.
    /// </summary>
    [Theory]
    [InlineData(0L, false)]
    [InlineData(10799L, false)]   // 09:00 + 2 h 59 min 59 s: still in the first six-hour period
    [InlineData(10800L, true)]    // 12:00: a boundary of the grid
    [InlineData(30000L, true)]
    public void The_stock_restocks_when_the_clock_crosses_a_boundary_of_the_grid_and_keeps_its_size(long seconds, bool restocked)
    {
        Assert.Equal(FloatExtension.UtcNowSeconds(), Shop.lastRefresh.Value);
        var before = Stock;
        Clock.AdvanceSeconds(seconds);
        Engine.RunFrames(2);
        Assert.Equal(restocked, before != Stock);
        Assert.Equal(Shop.RestockSize(0), Shop.rings.Count);
    }

    [Fact]
    public void The_restock_size_depends_only_on_the_level_not_on_whether_the_window_was_shown()
    {
        Shop.LevelValue.Value = 1;
        // 21600 seconds are one full six-hour period, so exactly one boundary is crossed whatever
        // the time of day.
        Clock.AdvanceSeconds(21600);
        Engine.RunFrames(2);
        var unseen = Shop.rings.Count;
        OpenFromMenu();
        Shop.Close();
        Engine.RunFrames(20);
        Clock.AdvanceSeconds(21600);
        Engine.RunFrames(2);
        Assert.Equal((6, 6), (unseen, Shop.rings.Count));
    }

    [Fact]
    public void A_restock_while_the_buy_page_is_open_closes_it_and_the_page_shows_the_ring_it_was_opened_on()
    {
        OpenFromMenu();
        // Two clearly different prices show which ring the page displays: 3000 is written "3K" and
        // 1500 "1.5K". The shop is opened again so that its rows pick them up.
        Shop.rings[0].ringCost = 3000;
        Shop.rings[1].ringCost = 1500;
        Shop.Open();
        Engine.RunFrames(20);
        Click(Shop.itemViews[0].openItemPage!);
        Engine.RunFrames(20);
        Assert.Contains("3K", Page.itemCost!.text);
        Page.Close();
        Engine.RunFrames(20);
        Click(Shop.itemViews[1].openItemPage!);
        Engine.RunFrames(20);
        Assert.Contains("1.5K", Page.itemCost.text);
        Assert.True(Page.IsVisible);
        Clock.AdvanceSeconds(21600);
        Engine.RunFrames(20);
        Assert.False(Page.IsVisible);
    }

    [Fact]
    public void Buying_the_last_ring_leaves_the_saved_stock_empty_and_reopening_shows_no_rows_until_the_next_restock()
    {
        Give(ResourceType.Gold, Shop.rings.Sum(r => r.ringCost) + 1);
        OpenFromMenu();
        for (var i = 0; i < 4; i++)
        {
            // The first row is bought each time, because a bought ring leaves the list and the
            // next one moves up. Four rounds empty the stock of level 0.
            Click(Shop.itemViews[0].buy!);
            Service<NewItem>.Get()!.Close();
            Engine.RunFrames(20);
        }
        Assert.Empty(Shop.itemViews);
        Assert.Equal("", Stock);
        Shop.Close();
        Engine.RunFrames(20);
        Shop.Open();
        Engine.RunFrames(20);
        Assert.Empty(Shop.itemViews);
        Assert.True(Shop.emptyHint!.ActiveSelf);
        Clock.AdvanceSeconds(21600);
        Engine.RunFrames(2);
        // The shop is still open here, so the restock has to rebuild the visible rows by itself.
        Assert.Equal(4, Shop.itemViews.Count);
        Assert.False(Shop.emptyHint.ActiveSelf);
    }

    [Fact]
    public void A_saved_stock_is_read_record_by_record_skipping_a_bad_record_and_a_ring_without_a_price()
    {
        // Copied into a list of its own, because Load replaces the shop's stock that the expected
        // rings come from.
        var good = Shop.rings.Take(2).ToList();
        // Going through the record text gives a separate ring, so setting its price to 0 leaves
        // the one in the shop unchanged.
        var priceless = Item.FromRecord<OutfitRing>(Shop.rings[2].ToString());
        priceless.ringCost = 0;
        // A good record stands last on purpose: it is kept only if reading goes on past the broken
        // and the priceless one. Those two account for the two warnings expected below.
        var text = string.Join("/", good[0].ToString(), "{not a ring", priceless.ToString(), good[1].ToString());
        using var log = new CaptureLogSink();
        Shop.Load(text);
        Assert.Equal(good.Select(r => r.ToString()), Shop.rings.Select(r => r.ToString()));
        Assert.Equal(2, log.Messages(LogLevel.Warning).Count(m => m.StartsWith("Outfit jewelry: a stock record cannot be used")));
        Assert.Equal(Inventory.FormatList(Shop.rings), Stock);

        // A row of a priceless ring sells nothing, even with money in the wallet.
        Give(ResourceType.Gold, 10000);
        // Added straight to the list, past the filter in Load, so that the row's own refusal is
        // what gets tested.
        Shop.rings.Add(priceless);
        OpenFromMenu();
        var row = Shop.itemViews.Single(v => ReferenceEquals(v.item, priceless));
        Click(row.buy!);
        Assert.Equal(10000f, Wallet[ResourceType.Gold]);
        Assert.DoesNotContain(priceless, Inventory.outfitRings);
    }
}
