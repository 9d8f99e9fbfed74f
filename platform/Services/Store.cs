using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Dornak.Platform.Services;

public enum ProductType { Consumable, NonConsumable, Subscription }

public enum PurchaseProcessingResult { Complete, Pending }

public enum PurchaseFailureReason { UserCancelled, ProductUnavailable, PaymentDeclined, ExistingPurchasePending, PurchasingUnavailable, Unknown }

public sealed class ProductMetadata
{
    [JsonProperty("title")] public string LocalizedTitle { get; init; } = "";
    [JsonProperty("description")] public string LocalizedDescription { get; init; } = "";
    [JsonProperty("price")] public decimal LocalizedPrice { get; init; }
    [JsonProperty("currency")] public string IsoCurrencyCode { get; init; } = "USD";
    /// <summary>The price as the store shows it, e.g. "$4.99".</summary>
    public string LocalizedPriceString => IsoCurrencyCode == "USD"
        ? "$" + LocalizedPrice.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)
        : LocalizedPrice.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + " " + IsoCurrencyCode;
}

public sealed class Product
{
    public required string Id { get; init; }
    public required ProductType Type { get; init; }
    public required ProductMetadata Metadata { get; init; }
    public bool AvailableToPurchase { get; init; } = true;
    public bool HasReceipt => Receipt is not null;
    public string? Receipt { get; internal set; }
    public string? TransactionId { get; internal set; }
    /// <summary>Whether the store holds this purchase as deferred (waiting for a payment outside the game).</summary>
    public bool IsDeferred { get; internal set; }
}

/// <summary>What the store knows of a subscription, with dates from the engine clock.</summary>
public sealed record SubscriptionInfo(bool IsSubscribed, bool IsCancelled, bool IsFreeTrial, DateTime PurchaseDate, DateTime ExpireDate);

/// <summary>The game's side of the store: answers purchases and learns the catalogue.</summary>
public interface IStoreListener
{
    void OnInitialized(IStoreController controller);
    void OnInitializeFailed(string reason);
    PurchaseProcessingResult ProcessPurchase(Product product);
    void OnPurchaseFailed(Product product, PurchaseFailureReason reason);
}

public interface IStoreController
{
    IReadOnlyList<Product> Products { get; }
    Product? WithId(string id);
    void InitiatePurchase(string productId);
    /// <summary>Finishes a purchase that the game answered with <see cref="PurchaseProcessingResult.Pending"/>.</summary>
    void ConfirmPendingPurchase(Product product);
    void RestoreTransactions(Action<bool, string?> done);
    SubscriptionInfo? GetSubscriptionInfo(string productId);
}

/// <summary>
/// The in-app purchase package: one store with at most one listener, the side that credits purchases.
/// <see cref="Initialize"/> starts the store (when it is not started) and attaches the listener; a later
/// call hands the store over to the new listener, which is told it is ready and gets every purchase
/// still pending. A purchase paid while no listener is attached stays pending until one is.
/// </summary>
public interface IStore
{
    void Initialize(IStoreListener listener);
    /// <summary>Takes <paramref name="listener"/> off the store (its object is going away); purchases wait for the next one.</summary>
    void Detach(IStoreListener listener);
    /// <summary>Buys <paramref name="productId"/> as soon as the store is up, starting it without a listener when nobody has;
    /// what it sells is credited by the listener that is attached then, or that attaches later.</summary>
    void PurchaseWhenReady(string productId);
    bool IsInitialized { get; }
    IStoreController? Controller { get; }
}

/// <summary>One entitlement of the customer: a product they bought, with its latest purchase (or renewal) date in
/// ticks; <see cref="PeriodType"/> is "trial" during a free trial, else "normal".</summary>
public sealed record Entitlement(string ProductIdentifier, string PeriodType, bool IsActive, bool IsSandbox, long LatestPurchaseDateTicks);

/// <summary>The subscription and entitlement SDK.</summary>
public interface IEntitlements
{
    void SyncPurchases();
    /// <summary>Every entitlement of the customer, active or not; on failure null and the error's text.</summary>
    void GetCustomerInfo(Action<IReadOnlyList<Entitlement>?, string?> done);
}

/// <summary>
/// The store on this machine: the catalogue comes from <c>content/store-catalogue.json</c>; a purchase
/// asks the player to confirm it; nothing is charged. Owned products and subscriptions are kept in a
/// small file of the data folder so that restore works across launches.
/// </summary>
public sealed class LocalStore : IStore, IStoreController, IEntitlements
{
    private readonly ServiceLog _log;
    private readonly ServiceDispatcher _dispatch;
    private readonly Func<IServiceDialogs> _dialogs;
    private readonly IClock _clock;
    private readonly string? _ownedFile;
    private readonly List<Product> _products = new();
    private readonly Dictionary<string, OwnedRecord> _owned = new(StringComparer.Ordinal);
    /// <summary>Purchases paid for but not yet confirmed by the game, by product id, with their transaction.</summary>
    private readonly Dictionary<string, string> _pending = new(StringComparer.Ordinal);
    private readonly List<string> _consumed = new();
    private IStoreListener? _listener;
    private int _transactions;
    private bool _starting;
    /// <summary>Products asked for before the store was up, bought in order once it is.</summary>
    private readonly List<string> _wanted = new();

    private sealed class OwnedRecord
    {
        public string Id = "";
        public string Transaction = "";
        public DateTime Purchased;
        public DateTime? Expires;
        public bool Cancelled;
        public bool FreeTrial;
    }

    public LocalStore(ServiceLog log, ServiceDispatcher dispatch, Func<IServiceDialogs> dialogs, IClock clock, string catalogueFile, string? ownedFile)
        : this(log, dispatch, dialogs, clock, ReadLater(catalogueFile), ownedFile)
    {
    }

    /// <summary>A store whose catalogue is being read elsewhere (see <see cref="ReadLater"/>): it takes the products,
    /// or the fault of the read, here, where it would have read the file itself.</summary>
    internal LocalStore(ServiceLog log, ServiceDispatcher dispatch, Func<IServiceDialogs> dialogs, IClock clock, Lazy<List<Product>?> catalogue, string? ownedFile)
    {
        _log = log;
        _dispatch = dispatch;
        _dialogs = dialogs;
        _clock = clock;
        _ownedFile = ownedFile;
        if (catalogue.Value is { } products) _products.AddRange(products);
        LoadOwned();
    }

    /// <summary>The catalogue's products (null without a catalogue file), read when first asked for; a fault is
    /// kept and thrown again to whoever asks.</summary>
    internal static Lazy<List<Product>?> ReadLater(string file) =>
        new(() => File.Exists(file) ? ReadCatalogue(file, Path.GetFileName(file)) : null, LazyThreadSafetyMode.ExecutionAndPublication);

    public StandInBehaviour Behaviour { get; } = new();
    /// <summary>Length of a subscription period of the stand-in.</summary>
    public TimeSpan SubscriptionPeriod { get; set; } = TimeSpan.FromDays(7);
    /// <summary>When set, purchases are delivered as deferred (a payment still to come outside the game).</summary>
    public bool DeferPurchases { get; set; }
    /// <summary>When set, the next subscription bought starts as a free trial.</summary>
    public bool OfferFreeTrial { get; set; }
    public bool IsInitialized { get; private set; }
    public IStoreController? Controller => IsInitialized ? this : null;
    public IReadOnlyList<Product> Products => _products;
    public Product? WithId(string id) => _products.FirstOrDefault(p => p.Id == id);

    /// <summary>The products of a catalogue file; anything malformed is a <see cref="ContentException"/>
    /// naming <paramref name="shownName"/>, the product and the field.</summary>
    public static List<Product> ReadCatalogue(string file, string shownName)
    {
        JObject json;
        try { json = JObject.Parse(File.ReadAllText(file)); }
        catch (JsonReaderException e) { throw new ContentException(shownName, null, null, e.Message, e.LineNumber, e); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(shownName, null, null, "could not be read: " + e.Message, 0, e);
        }
        var list = new List<Product>();
        if (json["products"] is not JArray arr) throw new ContentException(shownName, null, "products", "needs a list of products");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < arr.Count; i++)
        {
            var where = $"products[{i}]";
            if (arr[i] is not JObject p) throw new ContentException(shownName, where, null, "a product is an object");
            if (p["id"] is not JValue { Type: JTokenType.String } idToken || string.IsNullOrEmpty((string?)idToken))
                throw new ContentException(shownName, where, "id", "needs a product id");
            var id = (string)idToken!;
            if (!seen.Add(id)) throw new ContentException(shownName, where, "id", $"product '{id}' is listed twice");
            var type = ProductType.Consumable;
            if (p["type"] is { } typeToken && (typeToken.Type != JTokenType.String || !Enum.TryParse((string?)typeToken, true, out type) || !Enum.IsDefined(type)))
                throw new ContentException(shownName, where, "type", $"'{typeToken}' is not one of {string.Join(", ", Enum.GetNames<ProductType>())}");
            ProductMetadata metadata;
            try { metadata = p.ToObject<ProductMetadata>() ?? new ProductMetadata(); }
            catch (Exception e) when (e is JsonException or ArgumentException or FormatException or OverflowException)
            {
                throw new ContentException(shownName, where, null, e.Message, 0, e);
            }
            if (metadata.LocalizedPrice < 0) throw new ContentException(shownName, where, "price", "a price cannot be negative");
            list.Add(new Product { Id = id, Type = type, Metadata = metadata });
        }
        return list;
    }

    private sealed class PurchasesFile
    {
        public List<OwnedRecord> owned = new();
        public Dictionary<string, string> pending = new();
        /// <summary>Consumables bought, by product id, as the entitlement service lists them.</summary>
        public List<string> consumed = new();
    }

    private void LoadOwned()
    {
        if (_ownedFile is null) return;
        // A damaged file is kept aside: the next purchase writes a new one, and what the player owned
        // must still be there for someone to restore by hand.
        var file = DataFiles.Read(_ownedFile, _clock, text =>
        {
            var token = JToken.Parse(text);
            // The first form of the file was the bare list of owned products.
            var read = token is JArray list
                ? new PurchasesFile { owned = list.ToObject<List<OwnedRecord>>() ?? [] }
                : token.ToObject<PurchasesFile>() ?? new PurchasesFile();
            if (read.owned.Any(r => r is null || string.IsNullOrEmpty(r.Id))) throw new JsonException("an owned product without an id");
            return read;
        }, "Store purchases");
        if (file is null) return;
        foreach (var r in file.owned) _owned[r.Id] = r;
        foreach (var (id, transaction) in file.pending ?? []) _pending[id] = transaction;
        foreach (var id in file.consumed ?? []) if (!string.IsNullOrEmpty(id) && !_consumed.Contains(id)) _consumed.Add(id);
    }

    private void SaveOwned()
    {
        if (_ownedFile is null) return;
        DataFiles.WriteAtomically(_ownedFile, JsonConvert.SerializeObject(new PurchasesFile { owned = _owned.Values.ToList(), pending = new Dictionary<string, string>(_pending), consumed = _consumed.ToList() }));
    }

    public void Initialize(IStoreListener listener)
    {
        _listener = listener;
        _log.Write("store", "initialize", new JObject { ["products"] = _products.Count });
        if (IsInitialized)
        {
            // Handed over: the new listener hears that the store is ready, then gets what waits for a credit.
            _dispatch.Later(Behaviour, background: false, () =>
            {
                if (!ReferenceEquals(_listener, listener)) return;
                listener.OnInitialized(this);
                DeliverPending(listener);
            });
            return;
        }
        Start();
    }

    public void Detach(IStoreListener listener)
    {
        if (!ReferenceEquals(_listener, listener)) return;
        _listener = null;
        _log.Write("store", "detach");
    }

    public void PurchaseWhenReady(string productId)
    {
        if (IsInitialized) { InitiatePurchase(productId); return; }
        _wanted.Add(productId);
        Start();
    }

    private void Start()
    {
        if (_starting || IsInitialized) return;
        _starting = true;
        _dispatch.Later(Behaviour, background: false, () =>
        {
            _starting = false;
            if (Behaviour.Mode == StandInMode.Fail || _products.Count == 0)
            {
                var reason = _products.Count == 0 ? "NoProductsAvailable" : Behaviour.FailureMessage;
                if (_listener is { } failed) failed.OnInitializeFailed(reason);
                else Log.Warning("Store failed to start: " + reason);
                _wanted.Clear();
                return;
            }
            IsInitialized = true;
            foreach (var o in _owned.Values)
                if (WithId(o.Id) is { Type: not ProductType.Consumable } p) p.Receipt = Receipt(p, o.Transaction);
            var listener = _listener;
            listener?.OnInitialized(this);
            // Paid but never confirmed (the game failed, answered Pending, or quit): delivered again, like a real store does.
            if (listener is not null) DeliverPending(listener);
            var wanted = _wanted.ToList();
            _wanted.Clear();
            foreach (var id in wanted) InitiatePurchase(id);
        });
    }

    private void DeliverPending(IStoreListener listener)
    {
        foreach (var (id, transaction) in _pending.ToList())
        {
            if (!ReferenceEquals(_listener, listener)) return;
            if (WithId(id) is { } product) Deliver(product, transaction, listener);
        }
    }

    private string Receipt(Product p, string transaction) =>
        new JObject { ["Store"] = "LocalStore", ["TransactionID"] = transaction, ["Payload"] = p.Id }.ToString(Formatting.None);

    public void InitiatePurchase(string productId)
    {
        var product = WithId(productId);
        _log.Write("store", "purchase", new JObject { ["product"] = productId });
        if (!IsInitialized)
        {
            Log.Warning("Store: purchase before initialisation: " + productId);
            return;
        }
        if (product is null || !product.AvailableToPurchase)
        {
            var missing = product ?? new Product { Id = productId, Type = ProductType.Consumable, Metadata = new ProductMetadata() };
            _dispatch.Later(Behaviour, false, () => Failed(missing, PurchaseFailureReason.ProductUnavailable));
            return;
        }
        if (_pending.ContainsKey(productId))
        {
            _dispatch.Later(Behaviour, false, () => Failed(product, PurchaseFailureReason.ExistingPurchasePending));
            return;
        }
        var m = product.Metadata;
        _dialogs().ConfirmPurchase(new PurchaseQuestion(product.Id, m.LocalizedTitle, m.LocalizedDescription, m.LocalizedPriceString), confirmed =>
        {
            if (!confirmed)
            {
                _log.Write("store", "cancelled", new JObject { ["product"] = productId });
                Failed(product, PurchaseFailureReason.UserCancelled);
                return;
            }
            if (Behaviour.Mode == StandInMode.Fail)
            {
                Failed(product, PurchaseFailureReason.PaymentDeclined);
                return;
            }
            Grant(product);
        });
    }

    /// <summary>Tells the listener attached now (if any) that a purchase did not happen.</summary>
    private void Failed(Product product, PurchaseFailureReason reason)
    {
        if (_listener is { } listener) listener.OnPurchaseFailed(product, reason);
        else Log.Info($"Purchase of {product.Id} did not happen: {reason}");
    }

    private void Grant(Product product)
    {
        var transaction = "local-" + (++_transactions).ToString(System.Globalization.CultureInfo.InvariantCulture) + "-" + _clock.UtcNow.Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (product.Type != ProductType.Consumable)
        {
            var now = _clock.UtcNow;
            _owned[product.Id] = new OwnedRecord
            {
                Id = product.Id, Transaction = transaction, Purchased = now,
                Expires = product.Type == ProductType.Subscription ? now + SubscriptionPeriod : null,
                FreeTrial = product.Type == ProductType.Subscription && OfferFreeTrial,
            };
        }
        else if (!_consumed.Contains(product.Id)) _consumed.Add(product.Id);
        Deliver(product, transaction, _listener);
    }

    /// <summary>Hands a paid purchase to the game; it stays pending on disk until the game completes it.
    /// With no listener attached it only waits: the listener that attaches next gets it.</summary>
    private void Deliver(Product product, string transaction, IStoreListener? listener)
    {
        product.TransactionId = transaction;
        product.Receipt = Receipt(product, transaction);
        product.IsDeferred = DeferPurchases;
        _pending[product.Id] = transaction;
        SaveOwned();
        if (listener is null)
        {
            _log.Write("store", "pending", new JObject { ["product"] = product.Id, ["why"] = "no listener to credit it" });
            Log.Info($"Purchase of {product.Id} is kept pending until the game's purchase side attaches");
            return;
        }
        PurchaseProcessingResult result;
        try { result = listener.ProcessPurchase(product); }
        catch (Exception e)
        {
            // A purchase the game failed to handle stays pending, so it is offered again, never lost.
            Log.Exception(e, "Store: ProcessPurchase");
            result = PurchaseProcessingResult.Pending;
        }
        if (result == PurchaseProcessingResult.Pending)
        {
            // Not credited: neither processed nor complete, and delivered again to the next listener.
            _log.Write("store", "pending", new JObject { ["product"] = product.Id, ["why"] = "the listener kept it for later" });
            return;
        }
        _log.Write("store", "processed", new JObject { ["product"] = product.Id, ["result"] = result.ToString() });
        if (_pending.Remove(product.Id)) SaveOwned();
    }

    public bool IsPending(string productId) => _pending.ContainsKey(productId);

    public void ConfirmPendingPurchase(Product product)
    {
        if (_pending.Remove(product.Id)) SaveOwned();
        _log.Write("store", "confirm_pending", new JObject { ["product"] = product.Id });
    }

    public void RestoreTransactions(Action<bool, string?> done)
    {
        _log.Write("store", "restore");
        var listener = _listener;
        _dispatch.Later(Behaviour, false, () =>
        {
            if (Behaviour.Mode == StandInMode.Fail || listener is null) { done(false, Behaviour.FailureMessage); return; }
            foreach (var o in _owned.Values.ToList())
            {
                if (WithId(o.Id) is not { } p) continue;
                if (o.Expires is { } exp && exp <= _clock.UtcNow) continue;
                p.Receipt = Receipt(p, o.Transaction);
                listener.ProcessPurchase(p);
            }
            done(true, null);
        });
    }

    public SubscriptionInfo? GetSubscriptionInfo(string productId)
    {
        if (!_owned.TryGetValue(productId, out var o) || o.Expires is not { } exp) return null;
        var now = _clock.UtcNow;
        return new SubscriptionInfo(exp > now, o.Cancelled, o.FreeTrial, o.Purchased, exp);
    }

    /// <summary>Cancels auto-renewal: the subscription stays active until it expires.</summary>
    public void CancelSubscription(string productId)
    {
        if (_owned.TryGetValue(productId, out var o)) { o.Cancelled = true; SaveOwned(); }
    }

    /// <summary>The store charges the next period of a running subscription: it starts where the last one ends (or
    /// now, when that has passed), a free trial becomes a paid period, and the renewal is delivered as a purchase.</summary>
    public bool RenewSubscription(string productId)
    {
        if (!_owned.TryGetValue(productId, out var o) || o.Expires is not { } exp || o.Cancelled) return false;
        var now = _clock.UtcNow;
        o.Purchased = exp > now ? exp : now;
        o.Expires = o.Purchased + SubscriptionPeriod;
        o.FreeTrial = false;
        o.Transaction = "local-" + (++_transactions).ToString(System.Globalization.CultureInfo.InvariantCulture) + "-" + now.Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture);
        _log.Write("store", "renewed", new JObject { ["product"] = productId });
        if (WithId(productId) is { } product) Deliver(product, o.Transaction, _listener);
        else SaveOwned();
        return true;
    }

    /// <summary>Ends a subscription now, as a refund or a lapsed payment does: it is neither active nor renewed.</summary>
    public bool EndSubscription(string productId)
    {
        if (!_owned.TryGetValue(productId, out var o) || o.Expires is null) return false;
        var now = _clock.UtcNow;
        o.Cancelled = true;
        if (o.Expires > now) o.Expires = now;
        SaveOwned();
        _log.Write("store", "subscription_ended", new JObject { ["product"] = productId });
        return true;
    }

    /// <summary>The subscriptions that are active now.</summary>
    public IEnumerable<string> ActiveSubscriptions()
    {
        var now = _clock.UtcNow;
        return _owned.Values.Where(o => o.Expires is { } exp && exp > now).Select(o => o.Id).ToList();
    }

    public void SyncPurchases() => _log.Write("entitlements", "sync");

    public void GetCustomerInfo(Action<IReadOnlyList<Entitlement>?, string?> done)
    {
        _log.Write("entitlements", "customer_info");
        _dispatch.Later(Behaviour, background: false, () =>
        {
            if (Behaviour.Mode == StandInMode.Fail) { done(null, Behaviour.FailureMessage); return; }
            var now = _clock.UtcNow;
            var all = _owned.Values.Select(o => new Entitlement(o.Id, o.FreeTrial ? "trial" : "normal",
                o.Expires is null || o.Expires > now, IsSandbox: false, o.Purchased.Ticks)).ToList();
            all.AddRange(_consumed.Select(id => new Entitlement(id, "normal", IsActive: false, IsSandbox: false, 0)));
            done(all, null);
        });
    }
}
