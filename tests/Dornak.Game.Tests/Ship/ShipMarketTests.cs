/*
 * Covers the ship window as a market: drawing lots, sorting, saving and loading them, refreshing
 * for crystals, buying for stew, and the collect button. The constructor sets up cohort 1, a hero
 * with an inventory and a built ship, then runs a frame; NewWindow puts a loaded window over that
 * ship. Tests that need a stocked market call Process(0f) first, which draws three lots. Tests
 * that need a known draw pass a Fixed source to GenerateItems or InitItem instead.
 */
using Dornak.Features.ABTests;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Buildings;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.UI;
using Dornak.Features.Utils;
using Dornak.Game.Tests.Hero;
using Dornak.Platform;
using Dornak.Platform.UI;
using TamberloGames.Qbx;

namespace Dornak.Game.Tests.Ship;

using Ship = Dornak.Features.Buildings.Ship;

/// <summary>The ship's market: lots drawn on the daily grid or for crystals, bought once each, kept across restarts.</summary>
public sealed class ShipMarketTests : IDisposable
{
    private readonly HeroWorld _w = new();
    private readonly Player _hero;
    private readonly Ship _ship;

    /// <summary>
    /// Answers every draw the same way. The float Range scales the value, so 0.7 on 0 to 100 gives
    /// 70, while the integer Range ignores it and returns the lower bound, which picks the first
    /// entry.
    /// </summary>
    private sealed class Fixed(float value) : IRandomSource
    {
        public int Seed => 0;
        public int Range(int minInclusive, int maxExclusive) => minInclusive;
        public float Range(float minInclusive, float maxInclusive) => minInclusive + value * (maxInclusive - minInclusive);
        public float Value => value;
        public double NextDouble() => value;
        public int Next() => 0;
        public void NextBytes(Span<byte> buffer) { }
    }

    public ShipMarketTests()
    {
        // The cohort is set before the ship exists, because a ship outside the tested cohort does
        // not start.
        new GameObject("Hub").AddComponent<ABTestingSystem>().ship.CurrentCohort = 1;
        _hero = _w.AddHero();
        _hero.inventory = new Inventory { itemConfig = ContentDatabase.For(_w.Engine).GetAsset<ItemConfig>("ItemConfig") };
        var go = new GameObject("Ship");
        go.SetActive(false);
        _ship = go.AddComponent<Ship>();
        _ship.buildingData = new BuildingData { name = "Ship" };
        // With the plain formula n, a ship without upgrades offers three lots, the count the tests
        // below expect.
        _ship.itemCountFormula = new FormulaFloatList("n");
        _ship.capacityFormula = new FormulaFloatList("n");
        _ship.upgradeCosts = [new Cost(ResourceType.Gold, 10)];
        go.SetActive(true);
        _ship.isBuilded.Value = true;
        // Lets the ship start before any window is built over it.
        _w.Frame();
    }

    public void Dispose() => _w.Dispose();

    private ShipWindow NewWindow(float bullets = 50f)
    {
        var go = new GameObject("ShipWindow");
        go.AddComponent<RectTransform>();
        go.AddComponent<CanvasGroup>();
        // Inactive until the configs and the price formula are assigned, so the window does not
        // wake half filled.
        go.SetActive(false);
        var window = go.AddComponent<ShipWindow>();
        var db = ContentDatabase.For(_w.Engine);
        var config = db.GetAsset<ConsumableGenerationConfig>("ConsumableGenerationConfig");
        config.bulletProbability = bullets;
        window.consumableGenerationConfig = config;
        window.itemConfig = db.GetAsset<ItemConfig>("ItemConfig");
        // The first refresh costs 20 and the second 30, since n is the number of refreshes already
        // bought.
        window.refreshPrice = new FormulaFloatList("20 + n * 10");
        go.SetActive(true);
        // The ship is handed over before EnsureLoaded, so the window knows its ship when it loads.
        window.SetData(_ship);
        window.EnsureLoaded();
        return window;
    }

    private ResourcesData Wallet => _w.W.Wallet;

    /// <summary>
    /// The last row pins the boundary: a draw of 0 against a chance of 0 still gives bullets, so a
    /// draw equal to the chance counts as a hit. The middle row, 0.5 against 0, misses and gives
    /// plates.
    /// </summary>
    public static TheoryData<float, float, ItemType[]> Draws => new()
    {
        // bullet chance, every draw -> lots in order
        { 100f, 0.7f, [ItemType.Bullets, ItemType.Bullets, ItemType.Bullets] },
        { 0f, 0.5f, [ItemType.Plate, ItemType.Plate, ItemType.Plate] },
        { 0f, 0f, [ItemType.Bullets, ItemType.Bullets, ItemType.Bullets] },
    };

    [Theory]
    [MemberData(nameof(Draws))]
    public void A_regeneration_draws_the_lot_count_of_bullets_or_plates(float chance, float draw, ItemType[] expected)
    {
        var window = NewWindow(chance);
        window.GenerateItems(3, new Fixed(draw));
        Assert.Equal(expected, window.items.Select(i => i.itemType));
        Assert.All(window.items, i => Assert.Equal(i.itemType == ItemType.Plate ? ItemClassType.None : i.itemClassType, i.itemClassType));
    }

    [Fact]
    public void Common_lots_get_no_class_stat_and_plates_no_class()
    {
        var window = NewWindow(0f);
        // A draw of 0 picks the first rarity row (common) and the first class row.
        var plate = ShipWindow.InitItem(ItemType.Plate, window.consumableGenerationConfig!, window.itemConfig!, new Fixed(0f));
        var bullets = ShipWindow.InitItem(ItemType.Bullets, window.consumableGenerationConfig!, window.itemConfig!, new Fixed(0f));
        Assert.Equal((Rarity.Common, ItemClassType.None, ItemConfigType.Plate), (plate.rarity, plate.itemClassType, plate.configType));
        Assert.True(bullets.stats.Count <= 1);
        Assert.True(plate.stats.Count <= 1);
        Assert.True(bullets.count > 0);
    }

    [Fact]
    public void Lots_sort_by_kind_then_rarity_keeping_drawn_order_among_equals()
    {
        ConsumableEquipableItem Lot(ItemType t, Rarity r) => new() { itemType = t, rarity = r };
        var a = Lot(ItemType.Plate, Rarity.Common);
        var b = Lot(ItemType.Bullets, Rarity.Rare);
        var c = Lot(ItemType.Bullets, Rarity.Common);
        var d = Lot(ItemType.Plate, Rarity.Common);
        var lots = new List<ConsumableEquipableItem> { a, b, c, d };
        ShipWindow.SortLots(lots);
        // Bullets come before plates and common before rare, hence c, b. The plates a and d are
        // equal in both keys, so their order holds only with a stable sort, which List.Sort does
        // not promise.
        Assert.Equal([c, b, a, d], lots);
    }

    [Fact]
    public void The_market_is_drawn_at_the_first_frame_of_a_built_ship_and_kept_across_a_restart_until_midnight()
    {
        var window = NewWindow();
        window.Process(0f);
        Assert.Equal(3, window.items.Count);
        var saved = window.ToString();
        Assert.Equal(saved, _w.W.T.Store.GetString(ShipWindow.SavedItemsKey));
        // Plays the restart: the first window goes away while the store and the clock live on, so
        // the second can get its lots from nowhere but the saved text.
        EngineObject.DestroyImmediate(window.GameObject);

        var again = NewWindow();
        again.Process(0f);
        Assert.Equal(saved, again.ToString());
        // A whole day crosses the daily boundary; the market is full again and the count of paid
        // refreshes stands at 0.
        _w.W.T.Clock.Advance(TimeSpan.FromDays(1));
        again.Process(0f);
        Assert.Equal(3, again.items.Count);
        Assert.Equal(0, again.refreshCount.Value);
    }

    [Fact]
    public void One_unreadable_record_is_skipped_and_the_rest_loads()
    {
        var window = NewWindow();
        window.GenerateItems(2, new Fixed(0.3f));
        var good = window.ToString().Split('/');
        // Records are joined by a slash, so the broken one sits between two good ones. The result
        // is 2 and not 4 because Load replaces the lots already in the window, which is also why
        // an empty text leaves none.
        window.Load(good[0] + "/{not a lot/" + good[1]);
        Assert.Equal(2, window.items.Count);
        window.Load("");
        Assert.Empty(window.items);
    }

    [Fact]
    public void An_instant_refresh_with_exactly_the_price_succeeds_and_the_next_costs_more()
    {
        var window = NewWindow();
        window.Process(0f);
        // Exactly the price at n = 0. The purchase leaves 0 crystals and raises the price to 30,
        // so the second attempt is refused and must not move the counter.
        Wallet.Add(ResourceType.Crystal, 20, "Test");
        Assert.True(window.RefreshItemInstantly());
        Assert.Equal((0f, 1, 30f), (Wallet[ResourceType.Crystal], window.refreshCount.Value, window.RefreshCost[ResourceType.Crystal]));
        Assert.False(window.RefreshItemInstantly());
        Assert.Equal(1, window.refreshCount.Value);
    }

    [Fact]
    public void A_lot_is_bought_once_into_the_consumables_with_its_count_and_a_poor_wallet_buys_nothing()
    {
        var window = NewWindow();
        window.Process(0f);
        var lot = window.items[0];
        var price = window.consumableGenerationConfig!.PriceOf(lot.rarity);
        Assert.False(window.Buy(lot));
        // Enough for two purchases, so the second Buy is refused because the lot is gone and not
        // for lack of stew; one price stays in the wallet.
        Wallet.Add(ResourceType.Stew, price * 2, "Test");
        Assert.True(window.Buy(lot));
        Assert.False(window.Buy(lot));
        Assert.Equal((2, (float)price), (window.items.Count, Wallet[ResourceType.Stew]));
        Assert.Contains(_hero.inventory!.eConsumableItems, i => ReferenceEquals(i, lot) || i.count == lot.count);
        Assert.DoesNotContain(lot, window.items);
    }

    [Fact]
    public void A_capacity_purchase_tops_the_market_up_without_touching_the_lots_on_sale()
    {
        var window = NewWindow();
        window.Process(0f);
        var kept = window.items[2];
        // Removing index 0 twice drops the first two lots and leaves the kept one, formerly at
        // index 2, so the top-up has to add two.
        window.items.RemoveAt(0);
        window.items.RemoveAt(0);
        Wallet.Add(ResourceType.Gold, 10, "Test");
        window.Open(_ship);
        // Ten gold pays the single entry in upgradeCosts; the window is already open on the ship
        // when the level rises.
        _ship.modifiers[StatType.ShipCapacity].TryUpgrade(Wallet);
        Assert.Equal(3, window.items.Count);
        Assert.Contains(kept, window.items);
    }

    [Fact]
    public void A_hero_without_an_inventory_is_charged_nothing_and_the_lot_stays_on_sale()
    {
        var window = NewWindow();
        window.Process(0f);
        var lot = window.items[0];
        Wallet.Add(ResourceType.Stew, 1000, "Test");
        // Stew is plentiful, so the refusal comes from the missing inventory, and it has to come
        // before any payment: the wallet stays at 1000.
        _hero.inventory = null;
        Assert.False(window.Buy(lot));
        Assert.Equal((1000f, 3), (Wallet[ResourceType.Stew], window.items.Count));
    }

    [Fact]
    public void After_the_tabs_were_rebuilt_many_times_one_collect_click_credits_the_stew_once()
    {
        var window = NewWindow();
        var collect = new GameObject("Collect").AddComponent<Button>();
        window.collectButton = collect;
        _ship.peopleCount.Value = 2;
        _ship.Refresh();
        // Read from the ship instead of written as a number, because this ship is given no
        // resourcesFormula.
        var stew = _ship.savedReward.Value;
        window.Open(_ship);
        // A handler added on each rebuild without removing the old one would pile up here and
        // credit the stew several times for one click.
        for (var i = 0; i < 3; i++)
        {
            window.UpdateTab(ShipTab.Items);
            window.UpdateTab(ShipTab.Upgrades);
            window.RefreshView();
        }
        Assert.True(collect.interactable);
        collect.onClick.Invoke();
        Assert.Equal((stew, false), (Wallet[ResourceType.Stew], collect.interactable));
        // Invokes the event directly although the button is no longer interactable, so the
        // collecting itself must refuse to pay twice.
        collect.onClick.Invoke();
        Assert.Equal(stew, Wallet[ResourceType.Stew]);
    }
}
