/*
 * Checks shop rows and the trader's buy page without opening the shop windows: rows are built by
 * hand, given an item and a recording shop, and bought from by calling Buy. The booted game
 * supplies the inventory, hero, wallet and analytics that a purchase touches. A purchase is judged
 * by its traces: the wallet balance, the item in the inventory, the row handed to Remove and the
 * reason recorded in analytics. SetWallet fixes the balance first, so the expected remainders are
 * exact.
 */
using System.Numerics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.UI;
using Dornak.Features.UI.Scripts;
using Dornak.Features.Utils;
using Dornak.Features.Utils.Balance;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.Services;
using Dornak.Platform.UI;
using TamberloGames.Qbx;

namespace Dornak.Game.Tests.Chests;

/// <summary>The shops' rows and the trader's buy page in the shipped game: what they ask, what a purchase takes and gives.</summary>
public sealed class ShopRowsTests : IDisposable
{
    private readonly BootedGame _game = new("shop-rows", seed: 3);
    private Engine Engine => _game.Engine;
    private static Inventory Inventory => Service<Inventory>.Get()!;
    private static Player Hero => Service<Player>.Get()!;
    private static ResourcesData Wallet => ResourcesData.Current!;
    private static UiData Ui => Service<UiData>.Get()!;
    private static NewItem Popup => Service<NewItem>.Get()!;

    public ShopRowsTests() => _game.Named().BootUntil(_game.HomeLoaded, 120);

    public void Dispose() => _game.Dispose();

    /// <summary>A shop that only records what its rows ask it to drop.</summary>
    private sealed class Shop<T> : IRemovable<T>
    {
        /// <summary>
        /// A list and not a flag, so a row removed twice shows up as two entries and fails the
        /// Single checks.
        /// </summary>
        public readonly List<T> removed = new();
        public void Remove(T row) => removed.Add(row);
    }

    private static T Row<T>() where T : Behaviour, new()
    {
        var root = new GameObject("Row");
        // The RectTransform is added before the row component, so the row already has its layout
        // transform when it is created.
        root.AddComponent<RectTransform>();
        var row = root.AddComponent<T>();
        return row;
    }

    private static Button Button(Transform parent, string name) => UiFactory.Button(parent, name, "", new Vector2(40, 20), Color.White);

    private static EquipableShopItemView TraderRow(EquipableItem item, Shop<EquipableShopItemView> shop)
    {
        var row = Row<EquipableShopItemView>();
        // The parts a prefab would supply are assigned before Init, which writes the price text
        // and sets the buy button's state on them.
        row.buy = Button(row.Transform, "Buy");
        row.openItemPage = Button(row.Transform, "Details");
        row.price = UiFactory.Label(row.Transform, "Price", "", 10, Color.White);
        row.Init(item, Ui, _ => { }, Hero, shop);
        return row;
    }

    private static EquipableItem Weapon(Rarity rarity, ItemClassType c = ItemClassType.Fire)
    {
        // Init runs last, when type, rarity and class are set, because it builds the item from the
        // inventory's configuration.
        var item = new EquipableItem { configType = ItemConfigType.Weapon, itemType = ItemType.Weapon, rarity = rarity, itemClassType = c, level = 1 };
        item.Init(Inventory.Config, 0);
        return item;
    }

    /// <summary>
    /// Changes the balance by the difference, so going from 31 to 40 adds 9. The amount passed is
    /// the balance wanted, not the change.
    /// </summary>
    private void SetWallet(ResourceType type, float amount) => Wallet.GetResource(type).ChangeAmount(amount - Wallet[type], "Test");

    /// <summary>
    /// Turns the Replay events into JSON without spaces, so tests can look for exact pieces of
    /// text. The query is lazy: it reads the events when an assertion enumerates it, so a purchase
    /// made earlier in the test is included.
    /// </summary>
    private IEnumerable<string> Reasons() =>
        Engine.GetModule<OutsideServices>()!.Analytics.Events.Where(e => e.Name == "Replay").Select(e => e.Data!.ToString(Newtonsoft.Json.Formatting.None));

    [Theory]
    [InlineData(Rarity.Common, ItemClassType.None)]
    [InlineData(Rarity.Uncommon, ItemClassType.Poison)]
    [InlineData(Rarity.Rare, ItemClassType.Fire)]
    [InlineData(Rarity.Epic, ItemClassType.Electro)]
    public void A_trader_row_asks_the_trader_price_and_a_buy_pays_it_once_and_hands_the_item_over(Rarity rarity, ItemClassType c)
    {
        var item = Weapon(rarity, c);
        var shop = new Shop<EquipableShopItemView>();
        var row = TraderRow(item, shop);
        var price = Items.GetTraidersItemCost(rarity)[ResourceType.LuckyCoin];
        Assert.Equal(Items.GetTraidersItemCost(rarity).ToString(), row.price!.text);
        // Enough for two purchases, so the price left over after two calls to Buy shows that the
        // row refused the second one although it could be paid.
        SetWallet(ResourceType.LuckyCoin, price * 2);

        row.Buy();
        row.Buy();
        Assert.Equal(price, Wallet[ResourceType.LuckyCoin]);
        Assert.Same(row, Assert.Single(shop.removed));
        Assert.Contains(item, Inventory.eItems);
        // The reason is built as rarity, item type and class, for instance
        // ItemShopBuy|Rare_Weapon_Fire| for the third case. Single also proves that the refused
        // second call reported nothing.
        Assert.Single(Reasons(), r => r.Contains($"\"ItemShopBuy|{rarity}_Weapon_{c}|"));
        // The row's removal and the new item popup are checked after some frames, not straight
        // after the call.
        Engine.RunFrames(20);
        Assert.False(row.IsAlive);
        Assert.True(Popup.IsVisible);
    }

    [Fact]
    public void A_row_without_a_price_or_with_too_little_money_sells_nothing()
    {
        // With 1000 coins in hand, a refused legendary purchase can be put down to the missing
        // price and not to a lack of money.
        SetWallet(ResourceType.LuckyCoin, 1000);
        var shop = new Shop<EquipableShopItemView>();
        // Legendary items have no trader price: shown, never given away.
        var legendary = Weapon(Rarity.Legendary);
        var row = TraderRow(legendary, shop);
        Assert.False(row.buy!.interactable);
        row.Buy();
        Assert.Empty(shop.removed);
        Assert.DoesNotContain(legendary, Inventory.eItems);
        Assert.Equal(1000, Wallet[ResourceType.LuckyCoin]);

        // One coin below the 32 that a rare item costs. Unlike the row without a price, this
        // button stays interactable, and Buy itself turns the purchase down.
        SetWallet(ResourceType.LuckyCoin, 31);
        var rare = Weapon(Rarity.Rare);
        var poor = TraderRow(rare, shop);
        Assert.True(poor.buy!.interactable);
        poor.Buy();
        Assert.Empty(shop.removed);
        Assert.DoesNotContain(rare, Inventory.eItems);
        Assert.Equal(31, Wallet[ResourceType.LuckyCoin]);
        Engine.RunFrames(2);
        Assert.True(poor.IsAlive);
    }

    [Fact]
    public void Buying_from_the_trader_page_pays_once_drops_the_row_closes_the_page_and_reports_the_lucky_spend()
    {
        var root = new GameObject("Buy Page");
        root.AddComponent<RectTransform>();
        root.AddComponent<CanvasGroup>();
        var page = root.AddComponent<EquipableItemBuyPage>();
        page.buy = Button(root.Transform, "Buy");
        page.itemCost = UiFactory.Label(root.Transform, "Cost", "", 10, Color.White);
        // One frame lets the new page come up before the service lookup is expected to return this
        // very instance; row and page code reach it through that lookup.
        Engine.RunFrames(1);
        Assert.Same(page, Service<EquipableItemBuyPage>.Get());
        var item = Weapon(Rarity.Rare, ItemClassType.Poison);
        var shop = new Shop<EquipableShopItemView>();
        var row = TraderRow(item, shop);
        // 40 − 32 leaves 8 after the purchase.
        SetWallet(ResourceType.LuckyCoin, 40);

        page.Open(row, shop);
        Engine.RunFrames(20);
        Assert.True(page.IsVisible);
        Assert.Equal(32, page.cost[ResourceType.LuckyCoin]);
        page.Buy();
        page.Buy();
        Assert.Equal(8, Wallet[ResourceType.LuckyCoin]);
        Assert.Same(row, Assert.Single(shop.removed));
        Assert.Contains(item, Inventory.eItems);
        // The page reports under ItemBuy, where the row's own button reports ItemShopBuy, so the
        // two ways of buying can be told apart in analytics.
        Assert.Single(Reasons(), r => r.Contains("\"ItemBuy|Rare_Weapon_Poison|"));
        Assert.False(page.IsVisible);
        var spend = Engine.GetModule<OutsideServices>()!.Analytics.Events.Where(e => e.Name == "PlayerBehaviour")
            .Select(e => e.Data!.ToString(Newtonsoft.Json.Formatting.None));
        // The order of the parts differs from the reason above: here the class comes before the
        // item type, Rare_Poison_Weapon against Rare_Weapon_Poison. Code that reads these events
        // depends on both orders staying as they are.
        Assert.Single(spend, e => e.Contains("\"SpendLucky\":\"Rare_Poison_Weapon\""));
    }

    [Fact]
    public void A_market_row_shows_only_the_stats_the_hero_shows_asks_stew_and_pays_with_the_first_stat_as_reason()
    {
        var bullets = new ConsumableEquipableItem
        {
            configType = ItemConfigType.Bullets, itemType = ItemType.Bullets, rarity = Rarity.Rare, itemClassType = ItemClassType.Fire, level = 1, count = 30,
        };
        bullets.Init(Inventory.Config, 0);
        // Drops the stats that Init generated, so the two added below are the whole list and
        // Attack is known to be first.
        bullets.stats.Clear();
        // Picks a stat the hero does not show, whatever the hero's set is. First throws if there
        // is none, which stops the test before it could pass for nothing.
        var hidden = Enum.GetValues<StatType>().First(t => !Hero.PlayerStats.IsShown(t) && t != StatType.Attack);
        bullets.stats.Add(new StatModifier("Attack", StatType.Attack, 5, StatModType.Flat));
        bullets.stats.Add(new StatModifier("Hidden", hidden, 5, StatModType.Flat));
        var row = Row<ConsumableShopItemView>();
        // The price list mixes fixed entries with a formula. The rare bullets come out at 80,
        // which is n * 40 for n = 2.
        row.config = new ConsumableGenerationConfig { price = new FormulaIntList("20", "45", "n * 40") };
        row.statViewTemplate = ContentDatabase.For(Engine).GetTemplate("StatRow").GetPrefab().GetComponent<StatView>();
        row.buy = Button(row.Transform, "Buy");
        row.availableButtonRoot = new GameObject("Available");
        row.disabledButtonRoot = new GameObject("Disabled");
        row.countTMP = UiFactory.Label(row.Transform, "Count", "", 10, Color.White);
        var shop = new Shop<ConsumableShopItemView>();
        // One below the price of 80, set before Init so that the row first appears in its disabled
        // state.
        SetWallet(ResourceType.Stew, 79);
        row.Init(bullets, Ui, _ => { }, Hero, shop);

        Assert.Equal(80, row.cost[ResourceType.Stew]);
        Assert.Equal("30", row.countTMP.text);
        Assert.False(row.availableButtonRoot.ActiveSelf);
        Assert.True(row.disabledButtonRoot.ActiveSelf);
        Assert.Equal([StatType.Attack], row.Rows.Select(r => r.statModifier!.StatType));
        row.Buy();
        Assert.Empty(shop.removed);

        // The row is not initialised again, so Buy must look at the wallet as it is now: 100 − 80
        // = 20.
        SetWallet(ResourceType.Stew, 100);
        row.Buy();
        Assert.Equal(20, Wallet[ResourceType.Stew]);
        Assert.Contains(bullets, Inventory.eConsumableItems);
        Assert.Single(Reasons(), r => r.Contains("\"ShipShopBuy|Attack|"));
    }
}
