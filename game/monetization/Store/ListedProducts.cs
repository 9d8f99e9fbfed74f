using Dornak.Platform;

namespace Dornak.Features.Store;

/// <summary>
/// Products whose reward is granted by the listing that sells them (the expedition coin packs) rather than by the
/// purchase service's own table. A listing takes its product while it is loaded and gives it back when it goes. The
/// purchase service grants such a product only while a listing holds it: a purchase that completes anywhere else (on
/// the island, at start-up, through a restore) stays pending with the store and is granted, once, when a listing of it
/// next loads. One product has at most one listing at a time, so one grant is answered once.
/// </summary>
public static class ListedProducts
{
    /// <summary>The id part that marks a product granted by its listing.</summary>
    public static readonly string[] GrantedByListing = ["expcoinspack"];

    private sealed class State
    {
        public readonly Dictionary<string, object> Holders = new(StringComparer.Ordinal);
    }

    private static State S => EngineState<State>.Current;

    public static bool NeedsListing(string productId)
    {
        foreach (var marker in GrantedByListing)
            if (productId.Contains(marker, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>
    /// <paramref name="listing"/> takes <paramref name="productId"/>; false (logged as a content fault) when another loaded
    /// listing holds it, and then this one must not answer its grants. A purchase of it still pending is granted now.
    /// </summary>
    public static bool Take(string productId, object listing)
    {
        var holders = S.Holders;
        if (holders.TryGetValue(productId, out var holder) && !ReferenceEquals(holder, listing))
        {
            Log.Error($"Two listings sell {productId}: only the first answers its purchases");
            return false;
        }
        holders[productId] = listing;
        SampleIAPManager.RetryPendingGrants();
        return true;
    }

    public static void Release(string productId, object listing)
    {
        var holders = S.Holders;
        if (holders.TryGetValue(productId, out var holder) && ReferenceEquals(holder, listing)) holders.Remove(productId);
    }

    public static bool IsListed(string productId) => S.Holders.ContainsKey(productId);

    public static bool Holds(string productId, object listing) => S.Holders.TryGetValue(productId, out var h) && ReferenceEquals(h, listing);
}
