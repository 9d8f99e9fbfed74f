/*
 * Tests how skins are put in order for the shop. SkinOrder.Decide compares two prices and answers
 * -1, 1 or 0 for undecided, and SkinOrder.Sort builds the full list, using the type number where
 * prices leave the order open. The tests feed Sort many start orders of the same ten skins and
 * demand one result, check Decide on price pairs written as short text, and finally confirm that a
 * shop built from a reversed list shows the same order.
 */
using Dornak.Features.Skins;
using Dornak.Features.Utils;
using Dornak.Platform;

namespace Dornak.Game.Tests.Skins;

/// <summary>The shop's order of skins: every decision the prices make is kept, the rest go by type number, from any start order.</summary>
public sealed class SkinOrderTests : IDisposable
{
    private readonly SkinsWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>All ten skins with the prices of the island (the two store skins on the given products).</summary>
    private static List<(SkinType Type, SkinInfo Info)> TenSkins(string cyborgProduct, string reaperProduct) =>
    [
        (SkinType.Classic, new SkinInfo()),
        (SkinType.Bounty, SkinsWorld.Wallet((ResourceType.Gold, 500))),
        (SkinType.Spartan, SkinsWorld.Wallet((ResourceType.Gold, 2000), (ResourceType.Stone, 200))),
        (SkinType.Commando, SkinsWorld.Wallet((ResourceType.Crystal, 100))),
        (SkinType.Cyborg, SkinsWorld.Product(cyborgProduct)),
        (SkinType.Snake, SkinsWorld.Wallet((ResourceType.Gold, 1500), (ResourceType.Wood, 300))),
        (SkinType.Swat, SkinsWorld.Wallet((ResourceType.Crystal, 300))),
        (SkinType.Female, new SkinInfo()),
        (SkinType.Reaper, SkinsWorld.Product(reaperProduct)),
        (SkinType.Swordswoman, new SkinInfo()),
    ];

    /// <summary>
    /// Start orders: every rotation of the list, forwards and backwards, and every list with one pair swapped (all ten
    /// factorial orders would take minutes; these put every skin first and last and every pair in both orders).
    /// </summary>
    private static IEnumerable<List<T>> StartOrders<T>(List<T> items)
    {
        // Ten skins give 10 rotations, each also reversed, and 45 swapped pairs, so 65 start lists
        // for every case.
        for (var r = 0; r < items.Count; r++)
        {
            var rotated = items.Skip(r).Concat(items.Take(r)).ToList();
            yield return rotated;
            yield return Enumerable.Reverse(rotated).ToList();
        }
        for (var i = 0; i < items.Count; i++)
            for (var j = i + 1; j < items.Count; j++)
            {
                // Swaps work on a copy, so each list differs from the source by one pair and
                // earlier lists stay as they were yielded.
                var swapped = new List<T>(items);
                (swapped[i], swapped[j]) = (swapped[j], swapped[i]);
                yield return swapped;
            }
    }

    // zql.heroskin.1 costs 4.99, zql.heroskin.2 2.99; before the store is up the two store prices are equal.
    [Theory]
    [InlineData(false, "zql.heroskin.2", "zql.heroskin.1", "Classic,Female,Swordswoman,Bounty,Spartan,Snake,Commando,Swat,Cyborg,Reaper")]
    [InlineData(true, "zql.heroskin.2", "zql.heroskin.1", "Classic,Female,Swordswoman,Bounty,Spartan,Snake,Commando,Swat,Cyborg,Reaper")]
    [InlineData(true, "zql.heroskin.1", "zql.heroskin.2", "Classic,Female,Swordswoman,Bounty,Spartan,Snake,Commando,Swat,Reaper,Cyborg")]
    [InlineData(false, "zql.heroskin.1", "zql.heroskin.2", "Classic,Female,Swordswoman,Bounty,Spartan,Snake,Commando,Swat,Cyborg,Reaper")]
    public void All_ten_skins_sort_into_one_order_from_every_start_order(bool storeUp, string cyborg, string reaper, string expected)
    {
        // The store changes the result in one case. With Cyborg at 4.99 and Reaper at 2.99, Reaper
        // comes first once prices are known; without them the two tie and Cyborg's lower type
        // number wins.
        if (storeUp) _w.StartStore();
        var skins = TenSkins(cyborg, reaper);
        foreach (var start in StartOrders(skins))
        {
            var sorted = SkinOrder.Sort(start);
            Assert.Equal(expected, string.Join(",", sorted.Select(s => s.Type)));
            // Neighbours in order are not enough, since an undecided pair says nothing about a
            // third skin. So every earlier skin is checked against every later one, and none may
            // be decided the other way round.
            for (var i = 0; i < sorted.Count; i++)
                for (var j = i + 1; j < sorted.Count; j++)
                    Assert.True(SkinOrder.Decide(sorted[i].Info, sorted[j].Info) <= 0, $"{sorted[i].Type} stands before {sorted[j].Type}");
        }
    }

    /// <summary>
    /// A resource missing from a price counts as none of it. Gold 500 is below Gold 600 Wood 10
    /// because no resource is larger. Gold 500 Stone 5 against Gold 600 Wood 10 is undecided, as
    /// the first asks for more stone and the second for more gold. Any crystals outrank gold,
    /// whatever the amounts.
    /// </summary>
    [Theory]
    [InlineData("Gold 500", "store", -1)]
    [InlineData("store", "Gold 500", 1)]
    [InlineData("Gold 5000", "Crystal 1", -1)]
    [InlineData("Crystal 1", "Gold 5000", 1)]
    [InlineData("Gold 500", "Gold 600 Wood 10", -1)]
    [InlineData("Gold 600 Wood 10", "Gold 500", 1)]
    [InlineData("Gold 500 Stone 5", "Gold 600 Wood 10", 0)]
    [InlineData("Gold 500", "Gold 500", 0)]
    [InlineData("", "", 0)]
    [InlineData("", "Gold 1", -1)]
    [InlineData("store", "store", 0)]
    public void The_prices_decide_wallet_before_store_crystals_above_none_and_larger_in_every_resource(string a, string b, int expected)
    {
        Assert.Equal(expected, SkinOrder.Decide(Price(a), Price(b)));
    }

    /// <summary>
    /// Reads name and amount pairs, such as "Gold 600 Wood 10" into two entries. Empty text gives a
    /// wallet price with no entries, and a last word without an amount is dropped. An unknown
    /// resource name throws.
    /// </summary>
    private static SkinInfo Price(string text)
    {
        if (text == "store") return SkinsWorld.Product("zql.heroskin.1");
        var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var entries = new List<(ResourceType, float)>();
        for (var i = 0; i + 1 < parts.Length; i += 2) entries.Add((Enum.Parse<ResourceType>(parts[i]), float.Parse(parts[i + 1], System.Globalization.CultureInfo.InvariantCulture)));
        return SkinsWorld.Wallet(entries.ToArray());
    }

    [Fact]
    public void The_shop_lists_its_skins_in_that_order_with_the_default_marked()
    {
        // The list goes in backwards, so the expected order has to come from the shop's own
        // sorting. The store is not started here, which leaves Cyborg ahead of Reaper by type
        // number.
        var shop = _w.AddShop(Enumerable.Reverse(TenSkins("zql.heroskin.2", "zql.heroskin.1")));
        Assert.Equal("Classic,Female,Swordswoman,Bounty,Spartan,Snake,Commando,Swat,Cyborg,Reaper", string.Join(",", shop.Skins.Select(s => s.type)));
        Assert.Equal([SkinType.Classic], shop.Skins.Where(s => s.IsDefault).Select(s => s.type));
        Assert.True(GameObject.FindObjectOfType<SkinsShop>() is not null);
    }
}
