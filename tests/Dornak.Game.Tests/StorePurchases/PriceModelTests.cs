/*
 * Covers both ways of paying, with wallet resources and through the store, and the controls built
 * on top of them. ResourceBuyable settles at once against the wallet. IAPBuyable asks the store,
 * whose answer comes frames later through a dialog, so those tests run frames before they check.
 * Tests that need products call StartStore first; those that leave it out, or call it midway, show
 * how prices behave while the store is down. The remaining tests cover product buttons, promoted
 * amounts, one-time offers, wallet texts and links.
 */
using Dornak.Features.Store;
using Dornak.Features.Utils;
using Dornak.Game.Tests.Resources;
using Dornak.Platform;
using Dornak.Platform.Services;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.StorePurchases;

/// <summary>Prices paid with the wallet or the store, store prices as costs, and the store's buttons and listings.</summary>
public sealed class PriceModelTests : IDisposable
{
    private readonly WalletWorld _w = new();
    private SampleIAPManager? _manager;

    public PriceModelTests() => _w.AddHero();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Creates the store manager and runs the engine until it reports itself initialized, failing
    /// the test if that does not happen within the limit. Products and prices are unknown before
    /// this.
    /// </summary>
    private void StartStore()
    {
        _manager = new GameObject("Store").AddComponent<SampleIAPManager>();
        _w.T.Frames(3);
        Assert.True(_w.T.Engine.RunUntil(() => SampleIAPManager.IsInitialized, 300));
    }

    private static T Ui<T>(string name) where T : Component, new() => new GameObject(name).AddComponent<T>();

    /// <summary>
    /// Holding exactly the price is enough, and the purchase leaves 0. One unit short, Buy throws,
    /// the 99 stay in the wallet and Bought is not raised, so callers should ask CanBuy first.
    /// </summary>
    [Theory]
    [InlineData(100f, 100f, true, 0f)]
    [InlineData(99f, 100f, false, 99f)]
    public void A_wallet_price_is_paid_at_once_or_refused_untouched(float held, float price, bool payable, float left)
    {
        _w.Wallet.Add(ResourceType.Gold, held, "test");
        var cost = new Cost();
        cost.resources[ResourceType.Gold] = price;
        using var buyable = new ResourceBuyable(cost, _w.Wallet);
        var bought = 0;
        buyable.Bought += () => bought++;
        Assert.Equal(payable, buyable.CanBuy());
        if (payable) buyable.Buy("test");
        else Assert.Throws<InvalidOperationException>(() => buyable.Buy("test"));
        Assert.Equal(left, _w.Wallet[ResourceType.Gold]);
        Assert.Equal(payable ? 1 : 0, bought);
    }

    /// <summary>
    /// Purchases are announced by product, not by the object that asked. A purchase started through
    /// a is therefore heard by b as well, but not by the price of another product.
    /// </summary>
    [Fact]
    public void Two_store_prices_of_one_product_both_hear_its_purchase_and_a_cancel_or_another_product_never()
    {
        StartStore();
        var a = new IAPBuyable(new IAPCost("zql.crystallpack.2"));
        var b = new IAPBuyable(new IAPCost("zql.crystallpack.2"));
        var other = new IAPBuyable(new IAPCost("zql.crystallpack.3"));
        var heard = new List<string>();
        a.Bought += () => heard.Add("a");
        b.Bought += () => heard.Add("b");
        other.Bought += () => heard.Add("other");

        ((AutoDialogs)_w.Services.Dialogs).ConfirmPurchases = false;
        a.Buy("test");
        // The purchase completes over several frames, so the check must wait; straight after Buy
        // the list would be empty in any case.
        _w.T.Frames(30);
        Assert.Empty(heard);

        ((AutoDialogs)_w.Services.Dialogs).ConfirmPurchases = true;
        a.Buy("test");
        _w.T.Frames(30);
        Assert.Equal(["a", "b"], heard);

        // A disposed price stops listening, so the next purchase adds just one more "a". Prices
        // that are not disposed would go on reacting to later purchases.
        b.Dispose();
        a.Buy("test");
        _w.T.Frames(30);
        Assert.Equal(["a", "b", "a"], heard);
        a.Dispose();
        other.Dispose();
    }

    /// <summary>
    /// Before the store starts the price is invalid and reads "NaN". Once it is up, the network
    /// decides: Wi-Fi and carrier both do, and without either Buy throws.
    /// </summary>
    [Theory]
    [InlineData(NetworkReachability.ReachableViaLocalArea, true)]
    [InlineData(NetworkReachability.ReachableViaCarrier, true)]
    [InlineData(NetworkReachability.NotReachable, false)]
    public void A_store_price_is_payable_only_with_the_store_up_and_some_network(NetworkReachability network, bool payable)
    {
        var cost = new IAPCost("zql.crystallpack.1");
        Assert.False(cost.IsValid());
        Assert.Equal("NaN", cost.ToString());
        StartStore();
        _w.Services.Network.Reachability = network;
        Assert.Equal(payable, cost.IsValid());
        Assert.Equal(payable, cost.IsCanWaste());
        using var buyable = new IAPBuyable(cost);
        if (!payable) Assert.Throws<InvalidOperationException>(() => buyable.Buy("test"));
    }

    /// <summary>
    /// While the store is down neither price is known, so the two compare as equal; a list sorted
    /// then has to be sorted again once the store is up. Afterwards the lower price comes first,
    /// and a product the store does not know goes last and still reads "NaN".
    /// </summary>
    [Fact]
    public void A_store_price_reads_as_its_decimal_price_and_currency_and_sorts_cheaper_first_with_unknown_products_last()
    {
        var cheap = new IAPCost("zql.crystallpack.1");
        var dear = new IAPCost("zql.crystallpack.6");
        var unknown = new IAPCost("zql.nothing");
        Assert.Equal(0, cheap.CompareTo(dear));
        StartStore();
        var p = SampleIAPManager.GetProduct("zql.crystallpack.1")!.Metadata;
        // The text is the decimal price in the invariant culture with the currency code directly
        // behind it, so it reads the same on any machine.
        Assert.Equal(p.LocalizedPrice.ToString(System.Globalization.CultureInfo.InvariantCulture) + p.IsoCurrencyCode, cheap.ToString());
        Assert.DoesNotContain(" ", cheap.ToString());
        Assert.Equal("NaN", unknown.ToString());
        var sorted = new List<IAPCost> { unknown, dear, cheap };
        sorted.Sort();
        Assert.Equal(["zql.crystallpack.1", "zql.crystallpack.6", "zql.nothing"], sorted.Select(c => c.ProductId));
        Assert.True(dear.CompareTo(cheap) > 0);
    }

    /// <summary>
    /// The cut falls at the opening bracket and does not trim, so the space before it stays. A
    /// title that is nothing but the bracket becomes empty.
    /// </summary>
    [Theory]
    [InlineData("Crystal pile (Dornak)", "Crystal pile ")]
    [InlineData("Crystal pile", "Crystal pile")]
    [InlineData("(Dornak)", "")]
    public void A_store_title_loses_the_app_name_in_brackets(string title, string shown) =>
        Assert.Equal(shown, SampleIAPProductButton.TitleOf(title));

    /// <summary>
    /// The button exists before the store does, so its price text stays empty at first and is
    /// filled when the store starts. The press goes through the dialog, and the 550 crystals of the
    /// product arrive some frames later.
    /// </summary>
    [Fact]
    public void A_product_button_fills_its_texts_when_the_store_starts_and_a_press_buys_through_the_dialog()
    {
        var button = new GameObject("Buy").AddComponent<SampleIAPProductButton>();
        button.productId = "zql.crystallpack.2";
        button.button = button.GameObject.AddComponent<Button>();
        button.priceText = Ui<Text>("Price");
        button.titleText = Ui<Text>("Title");
        _w.T.Frames(2);
        Assert.Equal("", button.priceText.text);
        StartStore();
        Assert.Equal(IAPCost.PriceText(SampleIAPManager.GetProduct("zql.crystallpack.2")), button.priceText.text);
        Assert.DoesNotContain("(", button.titleText.text);
        button.button.onClick.Invoke();
        _w.T.Frames(30);
        Assert.Equal(550f, _w.Wallet[ResourceType.Crystal]);
    }

    [Fact]
    public void The_promoted_amount_shows_once_until_it_is_taken_away()
    {
        var gems = new GameObject("Pack").AddComponent<GemsProductComponent>();
        gems.amount = Ui<Text>("Amount");
        gems.amount.text = "550";
        gems.promotionalAmount = Ui<Text>("Promo");
        gems.promotionalAmount.GameObject.SetActive(false);
        gems.discount = new GameObject("Badge");
        // The badge text is a child of the discount object, so the component can find it there and
        // it is shown and hidden together with it.
        var badge = Ui<Text>("BadgeText");
        badge.Transform.SetParent(gems.discount.Transform);
        gems.discount.SetActive(false);

        // Doubling the plain 550 gives 1100. While that promotion is showing, a second call with
        // 1.5 is ignored.
        gems.EnableNewAmount(2f);
        Assert.Equal("x2", badge.text);
        Assert.Equal("1100", gems.promotionalAmount.text);
        gems.EnableNewAmount(1.5f);
        Assert.Equal("x2", badge.text);
        Assert.Equal("1100", gems.promotionalAmount.text);
        gems.DisableNewAmount();
        Assert.False(gems.promotionalAmount.GameObject.ActiveSelf);
        Assert.False(gems.discount.ActiveSelf);
        // After the promotion is taken away a new one counts from the plain amount again: 550 *
        // 1.5 = 825, not 1100 * 1.5.
        gems.EnableNewAmount(1.5f);
        Assert.Equal("x1.5", badge.text);
        Assert.Equal("825", gems.promotionalAmount.text);
    }

    /// <summary>
    /// The listing locks by making its canvas group non-interactable as soon as its product is
    /// granted. A second listing for another product serves as a control and must stay open.
    /// </summary>
    [Fact]
    public void A_one_time_listing_locks_once_its_product_is_granted_and_stays_locked_for_a_new_listing()
    {
        StartStore();
        var listing = new GameObject("Once").AddComponent<IAPShopOnetimeOffer>();
        listing.IAPID = "zql.heroskin.2";
        listing.group = listing.GameObject.AddComponent<CanvasGroup>();
        var unrelated = new GameObject("Other").AddComponent<IAPShopOnetimeOffer>();
        unrelated.IAPID = "zql.starterpack.7";
        unrelated.group = unrelated.GameObject.AddComponent<CanvasGroup>();
        _w.T.Frames(2);
        Assert.True(listing.group.interactable);

        SampleIAPManager.BuyProductID("zql.heroskin.2");
        _w.T.Frames(30);
        Assert.False(listing.group.interactable);
        Assert.True(unrelated.group.interactable);

        // As after a restart: a listing made now reads the saved mark.
        var later = new GameObject("Later").AddComponent<IAPShopOnetimeOffer>();
        later.IAPID = "zql.heroskin.2";
        later.group = later.GameObject.AddComponent<CanvasGroup>();
        _w.T.Frames(2);
        Assert.False(later.group.interactable);
    }

    /// <summary>
    /// The expected text goes through the same Format call as the shown one, so the test does not
    /// depend on the culture. The first text is there after one frame, while the change to 2500 is
    /// given thirty frames to appear.
    /// </summary>
    [Fact]
    public void A_wallet_text_shows_the_compact_amount_with_the_icon_and_follows_changes()
    {
        var setter = new GameObject("Crystals").AddComponent<ResourceUITextSetter>();
        setter.type = ResourceType.Crystal;
        setter.withIcon = true;
        setter.text = setter.GameObject.AddComponent<Text>();
        _w.Wallet.Add(ResourceType.Crystal, 1500, "test");
        _w.T.Frames(1);
        Assert.Equal("<sprite=\"Crystal\" index=0> " + 1500f.Format(), setter.text.text);
        _w.Wallet.Add(ResourceType.Crystal, 1000, "test");
        _w.T.Frames(30);
        Assert.Equal("<sprite=\"Crystal\" index=0> " + 2500f.Format(), setter.text.text);
    }

    /// <summary>
    /// A market address is passed on to the platform's links, while a file path, a script and an
    /// empty string are dropped without an exception. Each case gets a new world, so the list of
    /// opened links starts empty and a count of 1 means that this one was opened.
    /// </summary>
    [Theory]
    // Only store addresses here: a web address would start the desktop's browser.
    [InlineData("market://details?id=dornak", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("", false)]
    public void A_link_control_opens_only_web_and_store_addresses(string url, bool opened)
    {
        var link = new GameObject("Privacy").AddComponent<OpenURL>();
        link.urlToOpenAndroid = url;
        link.Open();
        Assert.Equal(opened, ((LocalAppLinks)_w.Services.Links).Opened.Count == 1);
    }
}
