/*
 * Checks Cost, an ordered map from resource types to amounts: its arithmetic and ordering, its
 * price texts, paying from a wallet, and reading it from an authored asset. Of builds a cost in
 * the order given and Entries turns one back into pairs, so comparisons cover order as well as
 * amounts. Tests that need balances open a WalletWorld, which supplies the wallet that IsCanWaste
 * and Waste work against. Tests that compare formatted numbers also fix the culture, because
 * decimal separators depend on it.
 */
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Game.Tests.Resources;
using Dornak.Game.Tests.Utils;

namespace Dornak.Game.Tests.Costs;

public class CostTests
{
    /// <summary>
    /// Entries go in through the indexer, which replaces, so a type given twice keeps only its last
    /// amount.
    /// </summary>
    private static Cost Of(params (ResourceType Type, float Amount)[] entries)
    {
        var c = new Cost();
        foreach (var (type, amount) in entries) c[type] = amount;
        return c;
    }

    private static (ResourceType, float)[] Entries(Cost c) => c.GetResources().Select(p => (p.Key, p.Value)).ToArray();

    [Fact]
    public void Adding_makes_a_new_cost_in_first_added_order_and_leaves_both_operands_alone()
    {
        var a = Of((ResourceType.Gold, 10));
        var b = Of((ResourceType.Gold, 5), (ResourceType.Wood, 3));
        var result = a + b;
        Assert.NotSame(a, result);
        // Gold keeps its place from the left operand, with 10 + 5 = 15, and Wood, found only on
        // the right, is appended.
        Assert.Equal([(ResourceType.Gold, 15f), (ResourceType.Wood, 3f)], Entries(result));
        Assert.Equal([(ResourceType.Gold, 10f)], Entries(a));
        Assert.Equal([(ResourceType.Gold, 5f), (ResourceType.Wood, 3f)], Entries(b));
    }

    [Fact]
    public void Arithmetic_on_the_shared_empty_cost_or_an_authored_price_changes_neither()
    {
        // The price belongs to the asset and is seen by everything that reads it. If scaling
        // worked in place, each use would double it again.
        var asset = new PricedAsset { price = Of((ResourceType.Gold, 10)) };
        // Cost.Empty is a single shared object, so an addition in place would put 4 wood into
        // every price that uses it.
        var reward = Cost.Empty + Of((ResourceType.Wood, 4));
        var doubled = asset.price * 2;

        Assert.Equal(0, Cost.Empty.Count);
        Assert.Equal([(ResourceType.Wood, 4f)], Entries(reward));
        Assert.Equal([(ResourceType.Gold, 10f)], Entries(asset.price));
        Assert.Equal([(ResourceType.Gold, 20f)], Entries(doubled));
    }

    /// <summary>
    /// Ties go to the even neighbour: 2.5 becomes 2, 3.5 becomes 4, 1.5 becomes 2 and 4.5 becomes
    /// 4. Other values go to the nearest whole number, as 12.6 to 13.
    /// </summary>
    [Theory]
    [InlineData(5f, 0.5f, 2f)]
    [InlineData(7f, 0.5f, 4f)]
    [InlineData(-5f, 0.5f, -2f)]
    [InlineData(3f, 0.5f, 2f)]
    [InlineData(10f, 1.26f, 13f)]
    [InlineData(9f, 0.5f, 4f)]
    public void Scaling_rounds_each_amount_to_a_whole_number_half_to_even(float amount, float factor, float expected)
    {
        var c = Of((ResourceType.Stone, 1), (ResourceType.Gold, amount));
        var scaled = c * factor;
        Assert.Equal(expected, scaled[ResourceType.Gold]);
        // One stone times 0.5 rounds to 0, yet its entry stays, and stays first. Scaling never
        // drops a type.
        Assert.Equal([ResourceType.Stone, ResourceType.Gold], scaled.GetResources().Keys);
        Assert.Equal(amount, c[ResourceType.Gold]);
    }

    [Fact]
    public void Reading_an_absent_type_gives_zero_without_adding_it_and_setting_one_appends_it()
    {
        var c = Of((ResourceType.Wood, 2));
        Assert.Equal(0f, c[ResourceType.Crystal]);
        Assert.False(c.Has(ResourceType.Crystal));
        c[ResourceType.Crystal] = 1;
        // Setting a type that is already there changes its amount but not its place, so Wood
        // remains ahead of the newly added Crystal.
        c[ResourceType.Wood] = 4;
        Assert.Equal([(ResourceType.Wood, 4f), (ResourceType.Crystal, 1f)], Entries(c));
        // The copy constructor keeps the order too.
        Assert.Equal(Entries(c), Entries(new Cost(c)));
    }

    /// <summary>
    /// Crystals decide first, so 100 gold is below 1 crystal, and 5 crystals are below 9. After
    /// that, amounts of the same type are compared, as 10 gold against 20. Costs with no type in
    /// common, such as gold against wood, are neither below nor above each other, so a CompareTo of
    /// 0 does not mean that two costs are equal.
    /// </summary>
    public static TheoryData<Cost, Cost, bool, bool, int> Orderings => new()
    {
        // a, b, a < b, a > b, a.CompareTo(b)
        { Of((ResourceType.Gold, 100)), Of((ResourceType.Crystal, 1)), true, false, -1 },
        { Of((ResourceType.Crystal, 1)), Of((ResourceType.Gold, 100)), false, true, 1 },
        { Of((ResourceType.Gold, 10)), Of((ResourceType.Gold, 20), (ResourceType.Wood, 5)), true, false, -1 },
        { Of((ResourceType.Gold, 20), (ResourceType.Wood, 5)), Of((ResourceType.Gold, 10)), false, true, 1 },
        { Of((ResourceType.Gold, 10)), Of((ResourceType.Wood, 5)), false, false, 0 },
        { Of((ResourceType.Gold, 10)), Of((ResourceType.Gold, 10)), false, false, 0 },
        { Of((ResourceType.Crystal, 5)), Of((ResourceType.Crystal, 9), (ResourceType.Gold, 1)), true, false, -1 },
        { Of((ResourceType.Gold, 0)), Of((ResourceType.Gold, 1)), true, false, -1 },
        { new Cost(), Of((ResourceType.Gold, 1)), true, false, -1 },
        // Two empty costs are each below and above the other, yet compare as equal.
        { new Cost(), new Cost(), true, true, 0 },
    };

    [Theory, MemberData(nameof(Orderings))]
    public void Costs_order_crystals_first_then_entry_by_entry(Cost a, Cost b, bool below, bool above, int compare)
    {
        Assert.Equal(below, a < b);
        Assert.Equal(above, a > b);
        Assert.Equal(compare, a.CompareTo(b));
    }

    [Fact]
    public void Sorting_prices_that_include_empty_ones_works_and_puts_crystal_prices_last()
    {
        // Three empty costs are in the list on purpose. Each is below the other by the operators,
        // so a CompareTo that returned -1 both ways would be inconsistent, and List.Sort can fail
        // on that. It has to give 0 for them.
        var prices = new List<Cost>
        {
            Of((ResourceType.Crystal, 1)), new Cost(), Of((ResourceType.Gold, 5)), new Cost(), Cost.Empty, Of((ResourceType.Gold, 50)),
        };
        prices.Sort();
        Assert.True(prices[^1].Has(ResourceType.Crystal));
    }

    [Theory]
    [InlineData(ResourceType.Gold, 12f, true)]
    [InlineData(ResourceType.Crystal, 1234.5f, false)]
    [InlineData(ResourceType.Wood, 0f, true)]
    public void A_one_resource_price_written_as_characters_reads_as_its_text_and_makes_nothing(ResourceType type, float amount, bool newLine)
    {
        using var w = new WalletWorld();
        using var _ = new CultureScope("en-US");
        var text = Of((type, amount)).ToStringCost(newLine);
        var chars = new char[128];
        var n = 0;
        // The method writes at position n and moves n on by the length written; the result tells
        // whether the text fitted.
        Assert.True(CostExtensions.AppendCostEntry(chars, ref n, type, amount, newLine));
        Assert.Equal(text, new string(chars, 0, n));
        n = 0;
        // Allocations are measured on the second call, so one-time setup during the first is not
        // counted. Doubling the amount changes the text in the rows that are not zero, so handing
        // out the earlier text again would not do.
        var before = GC.GetAllocatedBytesForCurrentThread();
        CostExtensions.AppendCostEntry(chars, ref n, type, amount * 2f, newLine);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        n = 0;
        // The buffer is one character too short, which must give false and not an exception.
        Assert.False(CostExtensions.AppendCostEntry(chars.AsSpan(0, text.Length - 1), ref n, type, amount, newLine));
    }

    [Fact]
    public void Price_texts_carry_sprite_tags_amounts_and_colours_against_the_wallet()
    {
        using var w = new WalletWorld();
        using var _ = new CultureScope("en-US");
        // 150 gold is short of the 200 asked, while 2000 wood covers 1234, so one price shows both
        // colours.
        w.Wallet.GetResource(ResourceType.Gold).ChangeAmount(150, "test");
        w.Wallet.GetResource(ResourceType.Wood).ChangeAmount(2000, "test");
        var cost = Of((ResourceType.Gold, 200), (ResourceType.Wood, 1234));

        // ToString puts nothing between entries, whereas ToStringCost ends each one with a space,
        // followed by a line break if asked. 1234 is shortened to 1.23K.
        Assert.Equal("<sprite=\"Gold\" index=0> 200<sprite=\"Wood\" index=0> 1.23K", cost.ToString());
        Assert.Equal("<sprite=\"Gold\" index=0> 200 <sprite=\"Wood\" index=0> 1.23K \n", cost.ToStringCost(withNewLine: false) + "\n");
        Assert.Equal("<sprite=\"Gold\" index=0> 200 \n<sprite=\"Wood\" index=0> 1.23K \n", cost.ToStringCost(withNewLine: true));
        // withMax shows held/needed. The colour is red when less is held than needed and white
        // otherwise.
        Assert.Equal(
            "<sprite=\"Gold\" index=0> <color=#FF4444>150/200</color> \n<sprite=\"Wood\" index=0> <color=white>2K/1.23K</color> \n",
            cost.ToColoredCost(w.Wallet, withMax: true, withNewLine: true));
        // Without withMax only the needed amount is shown, but the colour still comes from the
        // wallet.
        Assert.Equal(
            "<sprite=\"Gold\" index=0> <color=#FF4444>200</color> <sprite=\"Wood\" index=0> <color=white>1.23K</color> ",
            cost.ToColoredCost(w.Wallet, withMax: false, withNewLine: false));
    }

    [Theory]
    // Held gold, wood, moon essence; the price asks for 45 gold, 1.5K wood and 1 essence. Only what is short is named, in the price's order.
    [InlineData(2010f, 0f, 0f, "Wood 0/1.5K, MoonEssence 0/1")]
    [InlineData(2010f, 2000f, 0f, "MoonEssence 0/1")]
    [InlineData(10f, 1500f, 1f, "Gold 10/45")]
    [InlineData(45f, 1500f, 1f, "")]
    public void A_refusal_names_each_short_resource_with_what_is_held_against_what_is_needed(float gold, float wood, float essence, string expected)
    {
        using var w = new WalletWorld();
        using var _ = new CultureScope("en-US");
        w.Wallet.GetResource(ResourceType.Gold).ChangeAmount(gold, "test");
        w.Wallet.GetResource(ResourceType.Wood).ChangeAmount(wood, "test");
        w.Wallet.GetResource(ResourceType.MoonEssence).ChangeAmount(essence, "test");
        // The last row holds exactly 45, 1500 and 1: an equal amount is enough, so nothing is
        // named as missing.
        var cost = Of((ResourceType.Gold, 45), (ResourceType.Wood, 1500), (ResourceType.MoonEssence, 1));

        // Names are in the player's language; the test reads them through the same lookup.
        var named = expected;
        foreach (var type in new[] { ResourceType.Gold, ResourceType.Wood, ResourceType.MoonEssence })
            named = named.Replace(type + " ", ResourceTypes.LocalizedName(type) + " ");
        // The text must list the short resources in the order of the price, and it is empty
        // exactly when the price can be paid, as the next check confirms.
        Assert.Equal(named, cost.MissingText(w.Wallet));
        Assert.Equal(expected.Length == 0, cost.IsCanWaste());
    }

    [Fact]
    public void Waste_pays_an_affordable_price_and_leaves_the_wallet_alone_otherwise()
    {
        using var w = new WalletWorld();
        var gold = w.Wallet.GetResource(ResourceType.Gold);
        gold.ChangeAmount(30, "test");

        // 40 gold against 30 held: the payment is refused as a whole and takes nothing, not even
        // the part that is there.
        Of((ResourceType.Gold, 40)).Waste("Shop");
        // An empty cost is not a valid price, so paying it changes nothing either.
        Cost.Empty.Waste("Shop");
        Assert.Equal(30f, gold.GetAmount());
        Assert.False(Cost.Empty.IsValid());

        // The price equals the balance, the edge at which paying is still allowed and leaves 0.
        var price = Of((ResourceType.Gold, 30));
        Assert.True(price.IsCanWaste());
        price.Waste("Shop");
        Assert.Equal(0f, gold.GetAmount());
    }

    [Fact]
    public void Without_a_registered_wallet_no_price_is_valid()
    {
        // Takes the registered wallet away, so validity no longer depends on the price itself.
        Service<ResourcesData>.Set(null);
        var price = Of((ResourceType.Gold, 1));
        Assert.False(price.IsValid());
        Assert.False(price.IsCanWaste());
        // Has no assertion: the check is that paying without a wallet returns quietly instead of
        // throwing.
        price.Waste("Shop");
    }

    [Fact]
    public void The_empty_cost_is_one_shared_object()
    {
        // Sharing one object holds only as long as nobody writes entries into it, which the count
        // of 0 confirms here.
        Assert.Same(Cost.Empty, Cost.Empty);
        Assert.Equal(0, Cost.Empty.Count);
    }
}

/// <summary>A configuration asset holding a price, as features author them.</summary>
public sealed class PricedAsset : Dornak.Platform.Asset
{
    /// <summary>
    /// Starts as an empty cost, so an asset that names no price holds an empty one and not null.
    /// </summary>
    [Dornak.Platform.Authored] public Cost price = new();
}

/// <summary>
/// Covers the authored form of a cost: two parallel lists, where the number at each position in
/// keyData names the resource whose amount stands at the same position in valueData.
/// </summary>
public class CostContentTests
{
    [Fact]
    public void An_authored_cost_is_its_map_of_resource_numbers_and_amounts_in_order()
    {
        // Asks for a content folder of its own because the test writes an asset file into it, and
        // the file has to exist before the database looks the asset up.
        using var t = new CoreSupport.CoreTestEngine(ownContent: true);
        File.WriteAllText(Path.Combine(t.ContentRoot, "assets", "Price.asset.json"),
            """{ "type": "PricedAsset", "price": { "resources": { "keyData": [12, 0, 10001], "valueData": [5, 250, 1.5] } } }""");
        // The asset is found by its file name without the .asset.json ending.
        var asset = Dornak.Platform.ContentDatabase.For(t.Engine).GetAsset<PricedAsset>("Price");
        // 12 pairs with 5 as Crystal, 0 with 250 as Gold and 10001 with 1.5 as Star. The authored
        // order is kept, not sorted by number, and fractions survive loading.
        Assert.Equal(
            [(ResourceType.Crystal, 5f), (ResourceType.Gold, 250f), (ResourceType.Star, 1.5f)],
            asset.price.GetResources().Select(p => (p.Key, p.Value)));
    }
}
