/*
 * Follows purchases through the store while its listener is missing, late or detached. Each test
 * buys through ServiceDemo.Buy or the store's controller, steps the engine until the purchase is
 * pending or granted, and attaches a Listener with Initialize at a different moment. The
 * Listener's own record shows who was credited and how often, while IsPending and the store's log
 * events show what the store made of it. Extra frames run before most checks that something did
 * not happen.
 */
using Dornak.Platform.Services;

namespace Dornak.Platform.Tests.Services.Hardening;

/// <summary>
/// One store, one listener: a purchase paid while no listener that credits it is attached stays pending
/// (never answered complete) and goes, once, to the listener that attaches next.
/// </summary>
public sealed class StoreListenerTests : IDisposable
{
    private const string Crystals = "zql.crystallpack.1";
    private readonly TestEngine _t = new();
    private readonly OutsideServices _s;

    public StoreListenerTests()
    {
        // Written before the services are built, because they take in the catalogue at their
        // start; without this product there would be nothing to buy.
        File.WriteAllText(Path.Combine(_t.ContentRoot, "store-catalogue.json"), """
            { "products": [ { "id": "zql.crystallpack.1", "type": "Consumable", "title": "200 Crystals", "price": 0.99 } ] }
            """);
        _s = new OutsideServices(_t.Engine, _t.ContentRoot, Path.Combine(_t.TempDir, "data"), null);
        _s.Dispatcher.BackgroundRunner = work => work();
    }

    public void Dispose()
    {
        _s.Dispose();
        _t.Dispose();
    }

    /// <summary>
    /// Answers every purchase with Complete, which lets the store clear it from pending. Granted
    /// keeps transaction ids and not product ids, so a second purchase of the same product can be
    /// told from one purchase delivered twice.
    /// </summary>
    private sealed class Listener : IStoreListener
    {
        public bool Ready;
        public readonly List<string> Granted = new();
        public void OnInitialized(IStoreController controller) => Ready = true;
        public void OnInitializeFailed(string reason) { }
        public PurchaseProcessingResult ProcessPurchase(Product product) { Granted.Add(product.TransactionId!); return PurchaseProcessingResult.Complete; }
        public void OnPurchaseFailed(Product product, PurchaseFailureReason reason) { }
    }

    /// <summary>
    /// Steps the engine by 0.05 s at most 600 times, about 30 s of engine time. A false result
    /// means the condition was not met, so callers assert on it.
    /// </summary>
    private bool Run(Func<bool> until) => _t.Engine.RunUntil(until, 600, 0.05f);

    private IEnumerable<string> StoreEvents() =>
        _s.Log.Lines.Where(l => (string?)l["service"] == "store").Select(l => (string)l["event"]!);

    [Fact]
    public void A_purchase_before_any_listener_stays_pending_and_is_credited_once_by_the_listener_that_attaches()
    {
        ServiceDemo.Buy(_s, Crystals);
        Assert.True(Run(() => _s.Store.IsPending(Crystals)));
        // Gives a wrong "processed" event time to appear; checked straight away, its absence would
        // prove little.
        _t.Engine.RunFrames(20, 0.05f);
        Assert.DoesNotContain("processed", StoreEvents());
        Assert.Contains("pending", StoreEvents());

        var game = new Listener();
        // Nothing is bought again here: attaching alone must bring the waiting purchase to the
        // listener.
        _s.Store.Initialize(game);
        Assert.True(Run(() => game.Granted.Count > 0));
        Assert.True(game.Ready);
        Assert.False(_s.Store.IsPending(Crystals));
        Assert.Single(StoreEvents(), e => e == "processed");

        // Later purchases of the run go to the same listener, each once.
        ServiceDemo.Buy(_s, Crystals);
        Assert.True(Run(() => game.Granted.Count > 1));
        _t.Engine.RunFrames(20, 0.05f);
        // Two purchases must give two different transaction ids and two grants. Ids a, b, b would
        // pass the distinct count of 2 but fail the total of 3.
        Assert.Equal(2, game.Granted.Distinct().Count());
        Assert.Equal(2, game.Granted.Count);
    }

    [Fact]
    public void A_listener_that_attaches_while_the_store_starts_for_an_early_purchase_gets_it()
    {
        ServiceDemo.Buy(_s, Crystals);
        // No frame runs between the purchase and Initialize, so the listener arrives while the
        // store is still starting, not after the purchase has become pending.
        var game = new Listener();
        _s.Store.Initialize(game);
        Assert.True(Run(() => game.Granted.Count > 0));
        _t.Engine.RunFrames(20, 0.05f);
        Assert.Single(game.Granted);
        Assert.False(_s.Store.IsPending(Crystals));
    }

    [Fact]
    public void A_purchase_made_while_the_listener_is_detached_waits_for_the_next_one()
    {
        var first = new Listener();
        _s.Store.Initialize(first);
        // Waits for the store to be ready, so that Controller is set for the purchase made after
        // the detach.
        Assert.True(Run(() => first.Ready));
        _s.Store.Detach(first);
        _s.Store.Controller!.InitiatePurchase(Crystals);
        Assert.True(Run(() => _s.Store.IsPending(Crystals)));
        _t.Engine.RunFrames(20, 0.05f);
        Assert.Empty(first.Granted);

        var next = new Listener();
        _s.Store.Initialize(next);
        Assert.True(Run(() => next.Granted.Count > 0));
        _t.Engine.RunFrames(20, 0.05f);
        Assert.Single(next.Granted);
        // The purchase was made through the controller the first listener had been using, yet a
        // detached listener must stay without it even after the next one is served.
        Assert.Empty(first.Granted);
        Assert.False(_s.Store.IsPending(Crystals));
    }
}
