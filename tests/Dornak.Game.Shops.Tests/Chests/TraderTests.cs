/*
 * Tests the trader at three levels: its pure rules with fixed draws, its windows in a booted game,
 * and its saved state across two starts. The rules need no game, so TraderRulesTests calls Choose
 * and Schedule directly. The playthrough needs the trader's building first, then works through
 * clicks or direct calls and compares the live stock with the stored text. A gacha play has two
 * halves: GetGachaCoin takes the gold and stores the pending result, and the collect button pays
 * the coins. The restart tests stop the game between those halves.
 */
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Services;
using Dornak.Features.UI.Scripts;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Chests;

/// <summary>The trader's rules that need no island: the weighted pick and the reveal's timing.</summary>
public sealed class TraderRulesTests
{
    /// <summary>A random source whose draw in [0, 1] is fixed.</summary>
    private sealed class FixedDraw(float value) : IRandomSource
    {
        public int Seed => 0;
        /// <summary>
        /// The integer draw gives the lower bound whatever the fixed value is; the weighted pick is
        /// steered by the float members.
        /// </summary>
        public int Range(int minInclusive, int maxExclusive) => minInclusive;
        /// <summary>
        /// Scales the fixed value onto the range: 0.25 over 0 to 100 gives 25.
        /// </summary>
        public float Range(float minInclusive, float maxInclusive) => minInclusive + value * (maxInclusive - minInclusive);
        public float Value => value;
        public double NextDouble() => value;
        public int Next() => 0;
        public void NextBytes(Span<byte> buffer) => buffer.Clear();
    }

    /// <summary>
    /// Taken from the window's own tables, so a change to the weights makes the cases below fail
    /// until their expected indexes are worked out again.
    /// </summary>
    private static readonly float[] Rarities = SmithTraiderWindow.RarityWeights.Select(w => w.weight).ToArray();
    private static readonly float[] Coins = SmithTraiderWindow.CoinWeights.Select(w => w.weight).ToArray();

    /// <summary>
    /// Choose takes each weight off r until what is left is below the next one. A draw of 0.9375
    /// gives r = 93.75: minus 65 is 28.75, not below 26; minus 26 is 2.75, below 7, so index 2. For
    /// coins, 0.90625 gives 90.625: minus 50 is 40.625, not below 40; minus 40 is 0.625, below 10,
    /// so index 2.
    /// </summary>
    [Theory]
    // Rarity weights 65, 26, 7, 2 (sum 100): r = 100 × draw.
    [InlineData("rarity", 0f, 0)]
    [InlineData("rarity", 0.25f, 0)]
    [InlineData("rarity", 0.75f, 1)]
    [InlineData("rarity", 0.9375f, 2)]
    [InlineData("rarity", 0.984375f, 3)]
    // r equal to the sum passes every weight: the last index.
    [InlineData("rarity", 1f, 3)]
    // Coin weights 50, 40, 10: r = 50 is not below 50, so it goes on to the second.
    [InlineData("coins", 0.5f, 1)]
    [InlineData("coins", 0.875f, 1)]
    [InlineData("coins", 0.90625f, 2)]
    [InlineData("coins", 1f, 2)]
    // Strict: with weights 1 and 1, r = 1 is not below the first weight.
    [InlineData("even", 0.5f, 1)]
    [InlineData("even", 0.49f, 0)]
    public void Choose_takes_the_first_index_whose_weight_is_strictly_above_what_is_left(string table, float draw, int chosen)
    {
        var weights = table switch { "rarity" => Rarities, "coins" => Coins, _ => new[] { 1f, 1f } };
        Assert.Equal(chosen, SmithTraiderWindow.Choose(weights, new FixedDraw(draw)));
    }

    /// <summary>
    /// For value 2 the last highlight falls at 20 × 11 × 12 = 2640 ms, and 400 ms more gives the
    /// end at 3040.
    /// </summary>
    [Theory]
    // 20 × (value + 9) × (value + 10) ms of highlight, then 0.4 s to the won card.
    [InlineData(0, 20, 400, 1800, 2200)]
    [InlineData(1, 20, 400, 2200, 2600)]
    [InlineData(2, 20, 400, 2640, 3040)]
    // Skipped: every delay 0, the won card at once.
    [InlineData(2, 0, 0, 0, 0)]
    public void The_reveal_slows_down_round_the_cards_and_lands_on_the_won_one(int value, int border, int step, int lastLit, int end)
    {
        var (steps, at) = GachaWindow.Schedule(value, 3, border, step);
        var lit = steps.Where(s => s.Lit).ToList();
        // There are value + 10 highlights going round three cards. The last has index value + 9,
        // and as 9 is a multiple of 3, its remainder is the value itself, so the round ends on the
        // won card.
        Assert.Equal(value + 10, lit.Count);
        Assert.Equal(Enumerable.Range(0, value + 10).Select(i => i % 3), lit.Select(s => s.Card));
        Assert.Equal(value, lit[^1].Card);
        Assert.Equal(lastLit, lit[^1].At);
        Assert.Equal(end, at);
        // Every card but the last goes dark again before the next lights.
        Assert.Equal(lit.Count - 1, steps.Count(s => !s.Lit));
    }
}

/// <summary>The trader in the shipped game on the manual clock: stock, restock, purchases and the gacha.</summary>
public sealed class TraderPlaythroughTests : IDisposable
{
    private readonly BootedGame _game = new("trader-play", seed: 9);
    private Engine Engine => _game.Engine;
    private ManualClock Clock => (ManualClock)Engine.Clock;
    private InputState Input => InputState.Of(Engine);
    private static SmithTraiderWindow Trader => Service<SmithTraiderWindow>.Get()!;
    private static GachaWindow Gacha => Service<GachaWindow>.Get()!;
    private static Inventory Inventory => Service<Inventory>.Get()!;
    private static ResourcesData Wallet => ResourcesData.Current!;
    private IPreferenceStore Store => Engine.GetModule<IPreferenceStore>()!;

    public TraderPlaythroughTests()
    {
        _game.Named().BootUntil(_game.HomeLoaded, 120);
        // The trader works once its building stands.
        _game.BuildHouse("Traider");
    }

    public void Dispose() => _game.Dispose();

    private void Click(Component c) => _game.Click(c, 2);

    /// <summary>
    /// Moves the balance to the given amount by adding the difference, so tests can set exact sums
    /// whatever the wallet held.
    /// </summary>
    private void SetWallet(ResourceType type, float amount) => Wallet.GetResource(type).ChangeAmount(amount - Wallet[type], "Test");

    // The trader's building opens it; the HUD's "More" menu no longer leads here.
    private void OpenFromBuilding()
    {
        Assert.DoesNotContain(HudMenu.Entries, e => e.Id == "trader");
        _game.OpenHouse("Traider");
        Assert.True(Trader.IsVisible);
    }

    /// <summary>
    /// Records are joined by a slash. Empty text is handled apart, because Split would return one
    /// empty string for it and the count would be 1 for an empty stock.
    /// </summary>
    private string[] StoredRecords() => Store.GetString(SmithTraiderWindow.SMITH_TRAIDER_KEY, "") is { Length: > 0 } s ? s.Split('/') : [];

    [Fact]
    public void A_player_buys_from_a_row_and_from_the_buy_page_and_the_stock_is_saved_after_each_purchase()
    {
        // A first start restocks at once (no restock was ever made).
        Assert.Equal(Trader.amount, Trader.items.Count);
        // The new stock is saved as it is made, before the player has bought or opened anything.
        Assert.Equal(Trader.amount, StoredRecords().Length);
        Assert.All(Trader.items, i => Assert.NotEqual(ItemType.Boots, i.itemType));
        SetWallet(ResourceType.LuckyCoin, 0);
        OpenFromBuilding();
        Assert.Equal(Trader.amount, Trader.itemViews.Count);
        // Without the coins a buy says so and changes nothing.
        Click(Trader.itemViews[0].buy!);
        Assert.Equal("Not enough resources", Trader.message!.text);
        Assert.Equal(Trader.amount, Trader.items.Count);
        SetWallet(ResourceType.LuckyCoin, 1000);

        var row = Trader.itemViews[0];
        // The item and its price are read before the click, since a successful purchase removes
        // the row from the list.
        var bought = row.item!;
        var price = row.cost[ResourceType.LuckyCoin];
        Click(row.buy!);
        Assert.Equal(1000 - price, Wallet[ResourceType.LuckyCoin]);
        // The successful purchase also clears the message left by the refused one.
        Assert.Equal("", Trader.message.text);
        Assert.Contains(bought, Inventory.eItems);
        Assert.DoesNotContain(bought, Trader.items);
        Assert.Equal(Trader.amount - 1, StoredRecords().Length);
        // Beyond the count, the saved text must be the remaining items in their present order.
        Assert.Equal(Inventory.FormatList(Trader.items), Store.GetString(SmithTraiderWindow.SMITH_TRAIDER_KEY, ""));
        var popup = Service<NewItem>.Get()!;
        Engine.RunFrames(20);
        Assert.True(popup.IsVisible);
        Click(popup.button!);
        Engine.RunFrames(20);

        // The details open the buy page over the trader; its buy closes it and drops the row.
        var second = Trader.itemViews[0];
        var item = second.item!;
        Click(second.openItemPage!);
        Engine.RunFrames(20);
        var page = Service<EquipableItemBuyPage>.Get()!;
        Assert.True(page.IsVisible);
        Assert.True(Trader.IsVisible);
        Click(page.buy!);
        Engine.RunFrames(20);
        Assert.False(page.IsVisible);
        Assert.Contains(item, Inventory.eItems);
        Assert.Equal(Trader.amount - 2, StoredRecords().Length);

        Assert.True(popup.IsVisible);
        Click(popup.button!);
        Engine.RunFrames(20);

        // The gacha from its button: paid in gold, revealed, and the coins come with the collect.
        SetWallet(ResourceType.Gold, 200);
        var coins = Wallet[ResourceType.LuckyCoin];
        Click(Trader.getGachaCoin!);
        Assert.Equal(0, Wallet[ResourceType.Gold]);
        Assert.True(Gacha.IsVisible);
        CollectReveal();
        // The gain, not the balance, is compared with the possible prizes, because the wallet
        // still holds what was left from the purchases.
        Assert.Contains(Wallet[ResourceType.LuckyCoin] - coins, SmithTraiderWindow.CoinWeights.Select(w => (float)w.coins));
        Assert.Equal(400, Trader.cost[ResourceType.Gold]);
    }

    /// <summary>
    /// 10799 seconds after 09:00 is 11:59:59, one second early; 10800 is 12:00 exactly and already
    /// counts. Three periods, 43200 seconds, end at 21:00 and pass the turns at 12:00, 16:00 and
    /// 20:00 in one jump, yet the stock is filled to its normal size and not three times over.
    /// </summary>
    [Theory]
    // The game starts at 09:00 UTC; a grid of four hours turns at 12:00.
    [InlineData(10799, false, false)]
    [InlineData(10800, false, true)]
    [InlineData(10800, true, true)]
    [InlineData(3 * 14400, false, true)]
    public void The_stock_is_renewed_at_each_turn_of_the_grid_to_its_full_size_whether_the_window_is_open_or_not(int seconds, bool open, bool renewed)
    {
        Assert.Equal(14400, Trader.refreshFrequency);
        var before = Trader.items.ToList();
        // A purchase shrinks the stock until the next restock.
        SetWallet(ResourceType.LuckyCoin, 1000);
        if (open) OpenFromBuilding();
        // With the window closed there may be no row views, so a bare row is made round the first
        // item; Remove then follows the same path in both cases.
        Trader.Remove(Trader.itemViews.FirstOrDefault() ?? MakeRow(before[0]));
        SetWallet(ResourceType.Gold, 1000);
        // One play raises the next price from 200 to 400. That makes the restock's reset to 200
        // visible, and the unchanged 400 in the case one second early.
        Assert.True(Trader.GetGachaCoin());
        CollectReveal();
        Clock.AdvanceSeconds(seconds);
        Engine.RunFrames(2);
        if (renewed)
        {
            Assert.Equal(Trader.amount, Trader.items.Count);
            // The restock replaces the goods and does not merely top them up: no item from before
            // the turn may remain.
            Assert.DoesNotContain(Trader.items, before.Contains);
            Assert.Equal(200, Trader.cost[ResourceType.Gold]);
        }
        else
        {
            Assert.Equal(Trader.amount - 1, Trader.items.Count);
            Assert.Equal(400, Trader.cost[ResourceType.Gold]);
        }
        Assert.Equal(Trader.items.Count, StoredRecords().Length);
        if (open) Assert.Equal(Trader.items.Count, Trader.itemViews.Count);
    }

    private EquipableShopItemView MakeRow(EquipableItem item)
    {
        var go = new GameObject("Row");
        go.AddComponent<RectTransform>();
        var row = go.AddComponent<EquipableShopItemView>();
        // Just the item is set, with no Init and no buttons, as the row serves here solely to tell
        // Remove which item to drop.
        row.item = item;
        return row;
    }

    private void CollectReveal()
    {
        // Needs a play already started. The button accepts a click once the won card is shown, so
        // the wait comes first; the frames after the click let the window close.
        Assert.True(Engine.RunUntil(() => Gacha.IsRevealed, 600));
        Click(Gacha.complete!);
        Engine.RunFrames(20);
    }

    [Fact]
    public void The_gacha_accepts_an_exactly_sufficient_balance_its_price_rises_per_play_and_the_coins_come_with_the_collect()
    {
        // One gold short of the first price of 200: the call must return false and leave the
        // balance alone.
        SetWallet(ResourceType.Gold, 199);
        SetWallet(ResourceType.LuckyCoin, 0);
        Assert.False(Trader.GetGachaCoin());
        Assert.Equal(199, Wallet[ResourceType.Gold]);

        var paid = new List<float>();
        SetWallet(ResourceType.Gold, 200);
        var coins = 0f;
        for (var play = 0; play < 3; play++)
        {
            var price = Trader.cost[ResourceType.Gold];
            paid.Add(price);
            // The balance is set to exactly the price, so a check that asked for more than the
            // price would fail here, and the 0 afterwards shows that the full price was taken.
            SetWallet(ResourceType.Gold, price);
            Assert.True(Trader.GetGachaCoin());
            Assert.Equal(0, Wallet[ResourceType.Gold]);
            // The result is stored as an index of 0 or more as soon as the gold is gone, while the
            // coins are still missing from the wallet. A read that gives −1 means that no play is
            // waiting.
            Assert.True(Store.GetInt(SmithTraiderWindow.PendingKey, -1) >= 0);
            Assert.True(Gacha.IsVisible);
            Assert.Equal(coins, Wallet[ResourceType.LuckyCoin]);
            CollectReveal();
            coins = Wallet[ResourceType.LuckyCoin];
            Assert.Equal(-1, Store.GetInt(SmithTraiderWindow.PendingKey, -1));
            Assert.False(Gacha.IsVisible);
        }
        Assert.Equal([200f, 400f, 600f], paid);
        // Three plays together bring between 3 and 30 coins, which is 1 to 10 per play on average.
        Assert.InRange(coins, 3, 30);
    }

    [Fact]
    public void The_reveal_shows_the_won_card_after_the_highlight_and_at_once_when_skipped()
    {
        SetWallet(ResourceType.Gold, 10000);
        Assert.True(Trader.GetGachaCoin());
        // The card drawn is random, and the length of the highlight depends on it, so the end is
        // computed from the value actually won: 2200 ms for value 0, 3040 for value 2.
        var expected = GachaWindow.Schedule(Gacha.Value, 3, 20, 400).end;
        // Turns milliseconds into frames at 60 a second: 2200 ms is about 132 frames. The test
        // looks 3 frames before that point and 3 after it, which allows for rounding on either
        // side.
        var frames = (int)(expected / (1000f / 60f));
        Engine.RunFrames(frames - 3);
        Assert.False(Gacha.IsRevealed);
        Assert.False(Gacha.complete!.interactable);
        Engine.RunFrames(6);
        Assert.True(Gacha.IsRevealed);
        Assert.True(Gacha.winCard!.GameObject.ActiveSelf);
        Assert.True(Gacha.complete.interactable);
        Click(Gacha.complete);

        // With the animation switched off the card must be revealed within the call itself, as no
        // frame runs before the check.
        Trader.skipGachaAnimation.Value = true;
        Assert.True(Trader.GetGachaCoin());
        Assert.True(Gacha.IsRevealed);
    }
}

/// <summary>The trader across a restart on one data folder: a play not collected, a damaged stock record.</summary>
public sealed class TraderRestartTests : IDisposable
{
    /// <summary>
    /// The random folder name keeps tests from sharing saved data, since xUnit creates a new
    /// instance, and so a new folder, for each test.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "dornak-trader-restart", Guid.NewGuid().ToString("N"));

    public TraderRestartTests() => TypeRegistry.Register(Dornak.Features.GameAssembly.Assembly);

    public void Dispose()
    {
        // A folder that is still in use or was not created raises an IOException, which must not
        // fail a test that has passed. Other kinds of exception still come through.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    // The trader's building is built at the first start and found built at the next.
    private BootedGame Boot()
    {
        // Both starts use the same data folder, which is what carries the saved state from one
        // game to the next.
        var game = new BootedGame("restart", new BootOptions { DataDir = _dir, Seed = 4 }).Boot(120);
        game.BuildHouse("Traider");
        return game;
    }

    [Fact]
    public void A_play_paid_before_the_game_stopped_is_revealed_at_the_next_start_and_paid_out_once()
    {
        // Declared outside the blocks, so the result drawn in the first run can be compared with
        // the one revealed in the second.
        int index;
        // The block disposes the first game before the second starts. Both use the same data
        // folder and the same static lookups, so they must not overlap.
        using (var app = Boot())
        {
            var wallet = ResourcesData.Current!;
            wallet.GetResource(ResourceType.Gold).ChangeAmount(500, "Test");
            Assert.True(Service<SmithTraiderWindow>.Get()!.GetGachaCoin());
            index = app.Engine.GetModule<IPreferenceStore>()!.GetInt(SmithTraiderWindow.PendingKey, -1);
            Assert.InRange(index, 0, 2);
            // The game stops in the middle of the reveal.
            app.Engine.RunFrames(5);
            Assert.Equal(0, wallet[ResourceType.LuckyCoin]);
        }
        using (var app = Boot())
        {
            var gacha = Service<GachaWindow>.Get()!;
            // The window is already open after the boot with nobody starting a play: the stored
            // index alone brings the reveal back.
            Assert.True(gacha.IsVisible);
            Assert.Equal(index, gacha.Value);
            // 500 − 200 = 300: the price paid before the stop was saved and is not charged again
            // at the next start.
            Assert.Equal(300, ResourcesData.Current![ResourceType.Gold]);
            Assert.True(app.Engine.RunUntil(() => gacha.IsRevealed, 600));
            gacha.complete!.onClick.Invoke();
            Assert.Equal(SmithTraiderWindow.CoinWeights[index].coins, ResourcesData.Current[ResourceType.LuckyCoin]);
            // A second press on the button must add nothing, as the stored play was used up by the
            // first.
            gacha.complete.onClick.Invoke();
            Assert.Equal(SmithTraiderWindow.CoinWeights[index].coins, ResourcesData.Current[ResourceType.LuckyCoin]);
        }
    }

    [Fact]
    public void A_stored_stock_is_read_record_by_record_and_a_bad_record_is_skipped_with_a_warning()
    {
        string[] records;
        using (var app = Boot())
        {
            var trader = Service<SmithTraiderWindow>.Get()!;
            records = trader.items.Take(2).Select(i => i.ToString()).ToArray();
            var store = app.Engine.GetModule<IPreferenceStore>()!;
            // Replaces the saved stock with three records, the middle one unreadable. Good records
            // on both sides show that reading goes on after the bad one and keeps what came before
            // it.
            store.SetString(SmithTraiderWindow.SMITH_TRAIDER_KEY, records[0] + "/{not a record/" + records[1]);
        }
        // The log is captured before the second start, because the warning is written while the
        // stock is loaded during the boot.
        using var log = new CaptureLogSink();
        using (var app = Boot())
        {
            var trader = Service<SmithTraiderWindow>.Get()!;
            // The two good records come back in order and with the same text, so writing and
            // reading an item agree. The stock also stays at two: a shortened stock is not filled
            // up at the start.
            Assert.Equal(records, trader.items.Select(i => i.ToString()));
            Assert.Single(log.Messages(LogLevel.Warning), m => m.Contains("SmithTraiderWindow") && m.Contains("{not a record"));
        }
    }
}
