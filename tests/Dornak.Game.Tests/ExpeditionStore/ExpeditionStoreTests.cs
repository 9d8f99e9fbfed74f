/*
 * Tests buying in the expeditions store, from a button press to the balance, the report and the
 * window that follows. StoreLotTests pays with wallet resources, directly or through the item
 * page; CoinPackTests follows store purchases, which may complete before a listing exists to grant
 * them. Both work on a StoreWorld and mostly compare balances before and after.
 * StoreContentCheckTests needs no engine: it writes small scene and template files to a temporary
 * folder and counts the faults found. That check supports the purchase tests, where a product is
 * expected to pay out once.
 */
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.Store;
using Dornak.Features.Utils;
using Dornak.Platform;
using KorvelGames.Expeditions.UI;

namespace Dornak.Game.Tests.ExpeditionStore;

/// <summary>The resource and item listings: the whole price or nothing, the item page, the reports, the failure box.</summary>
public sealed class StoreLotTests : IDisposable
{
    private readonly StoreWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The price is 100 gold and 50 silver, and the rows sit on it or one below. With 99 gold and
    /// 50 silver the silver alone would suffice, yet it must remain untouched.
    /// </summary>
    [Theory]
    // gold, silver held -> sold; a price of two resources needs both
    [InlineData(100, 50, true)]
    [InlineData(500, 500, true)]
    [InlineData(99, 50, false)]
    [InlineData(100, 49, false)]
    [InlineData(0, 0, false)]
    public void A_resource_listing_sells_for_its_whole_price_or_gives_nothing_and_shows_its_failure_box(float gold, float silver, bool sold)
    {
        _w.Give(ResourceType.Gold, gold);
        _w.Give(ResourceType.ExpeditionsCoinSilver, silver);
        var energy = _w[ResourceType.ExpeditionsEnergy];
        _w.OpenStore();
        _w.EnergyLot.Button!.onClick.Invoke();

        Assert.Equal(sold ? energy + 40 : energy, _w[ResourceType.ExpeditionsEnergy]);
        Assert.Equal(sold ? gold - 100 : gold, _w[ResourceType.Gold]);
        Assert.Equal(sold ? silver - 50 : silver, _w[ResourceType.ExpeditionsCoinSilver]);
        Assert.Equal(!sold, _w.EnergyLot.failureMessageBox!.ActiveSelf);
        Assert.Equal(sold, _w.Presentation.IsVisible);
        // The quotes are part of the search: "Lot" with both quotes does not match "IapLot", and
        // other store reports are left out of the comparison.
        var lots = _w.Reports().Where(r => r.Contains("\"Lot\"", StringComparison.Ordinal)).ToList();
        Assert.Equal(sold ? ["{\"IapStore\":{\"Lot\":\"ExpeditionsEnergy|40\"}}"] : [], lots);
    }

    [Fact]
    public void The_failure_box_hides_at_the_next_press_and_when_the_store_closes()
    {
        // The wallet holds neither gold nor silver yet, so the first press fails and raises the
        // box that the rest of the test watches.
        _w.OpenStore();
        _w.EnergyLot.Button!.onClick.Invoke();
        Assert.True(_w.EnergyLot.failureMessageBox!.ActiveSelf);

        _w.Give(ResourceType.Gold, 100);
        _w.Give(ResourceType.ExpeditionsCoinSilver, 50);
        _w.EnergyLot.Button!.onClick.Invoke();
        Assert.False(_w.EnergyLot.failureMessageBox.ActiveSelf);

        _w.EnergyLot.Button!.onClick.Invoke();   // nothing left to pay with
        Assert.True(_w.EnergyLot.failureMessageBox.ActiveSelf);
        _w.Window.Close();
        Assert.False(_w.EnergyLot.failureMessageBox.ActiveSelf);
    }

    [Fact]
    public void The_price_reads_every_entry_and_the_amount_the_reward()
    {
        // Entries follow each other in the order of the cost with no separator; each is a sprite
        // tag, a space and the amount.
        Assert.Equal("<sprite=\"Gold\" index=0> 100<sprite=\"ExpeditionsCoinSilver\" index=0> 50", _w.EnergyLot.priceText!.text);
        Assert.Equal("40", _w.EnergyLot.AmountString);
    }

    [Fact]
    public void An_item_listing_shows_the_first_price_entry_on_its_page_and_the_confirm_pays_the_whole_price_for_the_item()
    {
        // The inventory service may be absent in this world; the count then falls back to 0 and
        // the inventory check further down is skipped.
        var inventory = Service<Inventory>.Get();
        var held = inventory?.eItems.Count ?? 0;
        var offered = _w.ItemLot.SoldItem!;
        // 300 silver covers the entry that the page shows, while 400 gold misses the second entry
        // of 500. A confirm that trusted the shown price would wrongly sell.
        _w.Give(ResourceType.ExpeditionsCoinSilver, 300);
        _w.Give(ResourceType.Gold, 400);
        _w.OpenStore();

        _w.ItemLot.Button!.onClick.Invoke();
        Assert.True(_w.Page.IsShown);
        Assert.Equal("<sprite=\"ExpeditionsCoinSilver\" index=0> 300", _w.Page.PriceShown);
        Assert.Equal(300f, _w[ResourceType.ExpeditionsCoinSilver]);   // nothing paid yet

        _w.Page.buyButton!.onClick.Invoke();                           // 100 gold short of the whole price
        Assert.False(_w.Page.IsShown);
        // StoreWorld gives this listing no failure box, so null is accepted here and LastOutcome
        // carries the real check.
        Assert.True(_w.ItemLot.failureMessageBox is null || _w.ItemLot.failureMessageBox.ActiveSelf);
        Assert.Equal(StoreLotOutcome.Short, _w.ItemLot.LastOutcome);
        Assert.Equal(300f, _w[ResourceType.ExpeditionsCoinSilver]);
        // A failed purchase must not draw a new item, otherwise the player would lose the one on
        // offer by being short.
        Assert.Same(offered, _w.ItemLot.SoldItem);

        // 400 + 100 makes the full 500 gold. The listing is pressed again because the failed
        // confirm closed the page.
        _w.Give(ResourceType.Gold, 100);
        _w.ItemLot.Button!.onClick.Invoke();
        _w.Page.buyButton!.onClick.Invoke();
        Assert.Equal(StoreLotOutcome.Bought, _w.ItemLot.LastOutcome);
        Assert.Equal(0f, _w[ResourceType.ExpeditionsCoinSilver]);
        Assert.Equal(0f, _w[ResourceType.Gold]);
        if (inventory is not null) Assert.Equal(held + 1, inventory.eItems.Count);
        Assert.NotSame(offered, _w.ItemLot.SoldItem);                  // the next item is drawn
        Assert.Single(_w.Reports(), r => r.Contains("\"Lot\"", StringComparison.Ordinal));
    }

    [Fact]
    public void A_press_of_the_page_with_no_listing_behind_it_only_puts_it_away()
    {
        // The callback throws if it ever runs. Hide must drop it, so that pressing the button
        // later finds no purchase to carry out.
        _w.Page.OpenBuy(new EquipableItem(), ResourceType.Gold, 5, () => throw new InvalidOperationException("not for this page"));
        _w.Page.Hide();
        // The root is switched on by hand, bypassing OpenBuy, to get a visible page with no
        // listing behind it.
        _w.Page.root!.SetActive(true);
        _w.Page.buyButton!.onClick.Invoke();
        // The second press meets a page that is already away and must leave it so.
        _w.Page.buyButton!.onClick.Invoke();
        Assert.False(_w.Page.IsShown);
    }
}

/// <summary>
/// The coin packs: granted by their listing once per purchase; a purchase that completes while no listing of it is
/// loaded waits, paid, with the store and is granted once a listing loads; two listings of one product answer once.
/// </summary>
public sealed class CoinPackTests : IDisposable
{
    private StoreWorld? _w;

    public void Dispose() => _w?.Dispose();

    [Fact]
    public void A_pack_bought_through_the_dialog_is_granted_by_its_listing_once_and_reported()
    {
        _w = new StoreWorld();
        Assert.Equal("0.99USD", _w.Coins.PriceString);
        _w.OpenStore();
        _w.Coins.Button!.onClick.Invoke();
        Assert.True(_w.T.Engine.RunUntil(() => _w[ResourceType.ExpeditionsCoinGold] > 0, 600));
        // Waiting on past the first grant gives a second one time to arrive, which would show as
        // 200.
        _w.Seconds(10);
        Assert.Equal(100f, _w[ResourceType.ExpeditionsCoinGold]);
        Assert.False(_w.Store.IsPending(StoreWorld.CoinPack));
        Assert.Contains("{\"IapStore\":{\"IapLot\":\"zql.expcoinspack.1\"}}", _w.Reports());
        Assert.True(_w.Presentation.IsVisible);
    }

    [Theory]
    [InlineData(false)]   // bought on the island, then the zone with its store loads
    [InlineData(true)]    // ... and the game restarts in between
    public void A_pack_bought_while_no_listing_of_it_is_loaded_waits_and_is_granted_once_when_one_loads(bool restart)
    {
        _w = new StoreWorld(loadStore: false);
        // With no listing to answer, the wait inside Buy ends through a failed grant, not through
        // the product leaving the pending list.
        _w.Buy(StoreWorld.CoinPack);
        _w.Seconds(10);   // past the purchase service's retries
        Assert.Equal(0f, _w[ResourceType.ExpeditionsCoinGold]);
        Assert.True(_w.Store.IsPending(StoreWorld.CoinPack));
        if (restart) _w.RestartPurchases();
        Assert.Equal(0f, _w[ResourceType.ExpeditionsCoinGold]);

        // Loading the scene is the whole trigger: nothing is bought or pressed again, and the
        // waiting pack is granted within the second that follows.
        _w.LoadStore();
        _w.Seconds(1);
        Assert.Equal(100f, _w[ResourceType.ExpeditionsCoinGold]);
        Assert.False(_w.Store.IsPending(StoreWorld.CoinPack));

        _w.Seconds(10);
        // The grant must survive everything that could replay it: a new purchase service, the
        // listing going away, and a second scene with a listing of the same product.
        _w.RestartPurchases();
        _w.UnloadStore();
        _w.LoadStore("Store again");
        _w.Seconds(10);
        Assert.Equal(100f, _w[ResourceType.ExpeditionsCoinGold]);
        Assert.Single(_w.Reports(), r => r.Contains("IapLot", StringComparison.Ordinal));
    }

    [Fact]
    public void A_grant_of_another_product_gives_the_listing_nothing()
    {
        _w = new StoreWorld();
        // The product id must match as a whole. The listing's id is a prefix of the first value,
        // and the second is its own ending, so a prefix or suffix match would pay here.
        _w.Coins.OnIapReward("zql.expcoinspack.10");
        _w.Coins.OnIapReward("expcoinspack.1");
        _w.Coins.OnIapReward("");
        Assert.Equal(0f, _w[ResourceType.ExpeditionsCoinGold]);
        _w.Coins.OnIapReward(StoreWorld.CoinPack);
        Assert.Equal(100f, _w[ResourceType.ExpeditionsCoinGold]);
    }

    [Fact]
    public void A_link_shows_its_listings_face_and_its_press_buys_the_listings_pack()
    {
        // The link holds no product id or price of its own; its lot refers to coinsLot, the id of
        // the coin pack listing in StoreWorld's scene.
        const string link = """
            ,{ "name": "Coins Link", "components": [ { "type": "Button" }, { "type": "IapStoreLotLink", "lot": { "ref": "coinsLot" },
                "amountText": { "ref": "linkAmount" }, "priceText": { "ref": "linkPrice" } } ],
              "children": [ { "name": "Amount", "components": [ { "type": "Text", "id": "linkAmount" } ] },
                            { "name": "Price", "components": [ { "type": "Text", "id": "linkPrice" } ] } ] }
            """;
        _w = new StoreWorld(extraListings: link);
        var face = StoreWorld.Find<IapStoreLotLink>("Coins Link");
        face.GameObject.SetActive(false);
        face.GameObject.SetActive(true);   // it copies the listing whenever it becomes active
        Assert.Equal("0.99USD", face.priceText!.text);
        Assert.Equal(_w.Coins.AmountString, face.amountText!.text);
        // The press goes to the link's own button, while the coins must come from the listing it
        // points to.
        face.GetComponent<Dornak.Platform.UI.Button>()!.onClick.Invoke();
        Assert.True(_w.T.Engine.RunUntil(() => _w[ResourceType.ExpeditionsCoinGold] > 0, 600));
        _w.Seconds(6);
        Assert.Equal(100f, _w[ResourceType.ExpeditionsCoinGold]);
    }

    [Fact]
    public void A_second_listing_of_the_same_product_in_a_scene_answers_nothing_so_one_purchase_pays_once()
    {
        // The twin carries the same product and the same 100 coins, so if both listings answered
        // one purchase the balance would read 200.
        const string twin = """
            ,{ "name": "Coins Twin", "components": [ { "type": "Button" }, { "type": "IapStoreLot", "productId": "zql.expcoinspack.1",
                "lootable": { "type": "ResourcesLoot", "resourceType": "ExpeditionsCoinGold", "amount": 100 } } ] }
            """;
        _w = new StoreWorld(extraListings: twin);
        _w.Buy(StoreWorld.CoinPack);
        _w.Seconds(2);
        Assert.Equal(100f, _w[ResourceType.ExpeditionsCoinGold]);
    }
}

/// <summary>The content check that keeps one listing per store product in a scene.</summary>
public sealed class StoreContentCheckTests : IDisposable
{
    /// <summary>
    /// A new Guid for each instance keeps test cases apart, as xUnit creates the class anew for
    /// every case.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "dornak-store-check", Guid.NewGuid().ToString("N"));

    public StoreContentCheckTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        Directory.CreateDirectory(Path.Combine(_root, "templates"));
    }

    public void Dispose()
    {
        // Failure to remove the temporary folder is ignored, so a file still held open does not
        // fail a test that has passed.
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// These are constants because attribute arguments must be constant expressions. Pack and
    /// Special share one product across two listing types; Other has a different one.
    /// </summary>
    private const string Pack = """{ "name": "Pack", "components": [ { "type": "IapStoreLot", "productId": "zql.expcoinspack.1" } ] }""";
    private const string Special = """{ "name": "Special", "components": [ { "type": "IapAdvertisingLot", "productId": "zql.expcoinspack.1" } ] }""";
    private const string Other = """{ "name": "Other", "components": [ { "type": "IapStoreLot", "productId": "zql.expcoinspack.2" } ] }""";

    /// <summary>
    /// A duplicate counts at any depth, across both listing types, and when a template brings it
    /// in. Using one template twice is a duplicate as well, and a listing with no product id is a
    /// fault on its own.
    /// </summary>
    [Theory]
    // the scene's objects, the template "Shop" (null: none) -> faults
    [InlineData("[" + Pack + "," + Other + "]", null, 0)]
    [InlineData("[" + Pack + "," + Special + "]", null, 1)]
    [InlineData("[ { \"name\": \"Window\", \"children\": [" + Pack + "] }, " + Pack + "]", null, 1)]
    [InlineData("[" + Pack + ", { \"template\": \"Shop\", \"name\": \"Shop\" } ]", Pack, 1)]
    [InlineData("[ { \"template\": \"Shop\" }, { \"template\": \"Shop\" } ]", Other, 1)]
    [InlineData("[ { \"template\": \"Shop\" } ]", Other, 0)]
    [InlineData("[ { \"name\": \"Bare\", \"components\": [ { \"type\": \"IapStoreLot\" } ] } ]", null, 1)]
    public void Two_listings_of_one_product_in_a_scene_are_refused_also_through_templates(string objects, string? template, int faults)
    {
        File.WriteAllText(Path.Combine(_root, "scenes", "Zone.scene.json"), "{ \"objects\": " + objects + " }");
        if (template is not null) File.WriteAllText(Path.Combine(_root, "templates", "Shop.template.json"), template);
        var found = ExpeditionsStoreContentCheck.Check(_root);
        Assert.Equal(faults, found.Count);
        // Faults found through a template are still reported against the scene, and the path has a
        // forward slash whatever the platform's separator is.
        Assert.All(found, f => Assert.Contains("scenes/Zone.scene.json", f.Message, StringComparison.Ordinal));
    }

    /// <summary>
    /// Products are counted per scene, so the same pack in two scene files is no fault.
    /// </summary>
    [Fact]
    public void Two_scenes_may_each_have_their_listing()
    {
        File.WriteAllText(Path.Combine(_root, "scenes", "A.scene.json"), "{ \"objects\": [" + Pack + "] }");
        File.WriteAllText(Path.Combine(_root, "scenes", "B.scene.json"), "{ \"objects\": [" + Pack + "] }");
        Assert.Empty(ExpeditionsStoreContentCheck.Check(_root));
    }

    /// <summary>
    /// This runs over the real content folder, so an edit to a scene or template can fail it
    /// without any change in code.
    /// </summary>
    [Fact]
    public void The_shipped_content_passes() => Assert.Empty(ExpeditionsStoreContentCheck.Check(ContentPaths.Resolve(null)));
}
