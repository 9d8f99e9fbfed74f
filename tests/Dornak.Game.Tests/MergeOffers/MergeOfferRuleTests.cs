/*
 * Checks the arithmetic and the saved form of merge offers with plain values, without building a
 * game world. A weight is a base-3 number with one digit per rarity: ConvertTripleNumber writes
 * out its digits, CalcOffer finds the pair of rarities they make, and OfferOf goes from weight to
 * offer in one call. The remaining tests cover what an ItemOffer derives from that pair, the
 * formulas for crystals, runes and gold, the countdown text, and the list that EquipOfferManager
 * writes and reads back.
 */
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.MergeOffers;
using Dornak.Features.Utils;

namespace Dornak.Game.Tests.MergeOffers;

/// <summary>The weight digits, the offer they read as, the prices and the store ids of merge offers.</summary>
public sealed class MergeOfferRuleTests
{
    /// <summary>
    /// The leftmost digit counts 729s for rarity 6 and the rightmost counts ones for rarity 0. A 2
    /// is a pair that lacks its third piece, so one bought piece at the bottom of a run of 2s
    /// merges all the way up. For 72 = 2 × 27 + 2 × 9 the digits are 0002200: the run covers
    /// rarities 3 and 2, so the offer starts at 2 and ends one above the run, at 4.
    /// </summary>
    [Theory]
    // An equipped rare and one spare rare: the third rare is offered, to merge into an epic.
    [InlineData(18, "0000200", new[] { 2, 3 })]
    // Three rares merge already: nothing to offer.
    [InlineData(27, "0001000", new int[0])]
    // Two epics and two rares: a rare, merged up through epic to legendary.
    [InlineData(72, "0002200", new[] { 2, 4 })]
    // The immortal run and the mythical digit below it are passed over; the legendary run counts.
    [InlineData(1620, "2020000", new[] { 4, 5 })]
    // The digit just below an immortal run is skipped unexamined, even a 1.
    [InlineData(1719, "2100200", new[] { 2, 3 })]
    [InlineData(1701, "2100000", new int[0])]
    [InlineData(1458, "2000000", new int[0])]
    // Common is never examined; a run down to uncommon ends there.
    [InlineData(2, "0000002", new int[0])]
    [InlineData(6, "0000020", new[] { 1, 2 })]
    [InlineData(8, "0000022", new[] { 1, 2 })]
    [InlineData(0, "0000000", new int[0])]
    // A 1 above a run stops the scan before it.
    [InlineData(99, "0010200", new int[0])]
    public void A_weight_reads_as_its_seven_digits_and_the_offer_they_make(int weight, string digits, int[] offer)
    {
        var d = MergeOfferRules.ConvertTripleNumber(weight);
        Assert.Equal(digits, new string(d.ToArray()));
        Assert.Equal(offer, MergeOfferRules.CalcOffer(d));
        // OfferOf takes the weight itself and must agree with the two-step route on every row.
        Assert.Equal(offer, MergeOfferRules.OfferOf(weight));
    }

    /// <summary>
    /// 2187 is 3 to the power 7, the first weight that needs an eighth digit. The second row still
    /// holds the pair of rares that makes [2, 3] at seven digits, which shows that the extra digit
    /// rules the offer out.
    /// </summary>
    [Theory]
    [InlineData(2187, "10000000")]
    [InlineData(2187 + 2 * 729 + 18, "12000200")]
    public void A_weight_past_seven_digits_is_not_padded_and_makes_no_offer(int weight, string digits)
    {
        Assert.Equal(digits, new string(MergeOfferRules.ConvertTripleNumber(weight).ToArray()));
        Assert.Empty(MergeOfferRules.OfferOf(weight));
        Assert.Empty(MergeOfferRules.CalcOffer(MergeOfferRules.ConvertTripleNumber(weight)));
    }

    /// <summary>
    /// Takes the digits directly. In 0000220 the run covers rarities 2 and 1, giving [1, 3]; in
    /// 0001200 the 1 above the pair leaves no offer.
    /// </summary>
    [Theory]
    [InlineData("0000200", new[] { 2, 3 })]
    [InlineData("0000220", new[] { 1, 3 })]
    [InlineData("0001200", new int[0])]
    public void The_older_reading_stays_for_the_console(string digits, int[] offer) =>
        Assert.Equal(offer, MergeOfferRules.CalcOfferOld(digits.ToList()));

    /// <summary>
    /// The price triples with each step of the lower rarity, from 50 to 4050. The constructor and
    /// its hero flag choose between the three product names.
    /// </summary>
    [Theory]
    [InlineData(1, 50f, "zql.mergeoffer_uncommon", "zql.mergeoffer_hero_uncommon", "zql.mergeoffer_companion_uncommon")]
    [InlineData(2, 150f, "zql.mergeoffer_rare", "zql.mergeoffer_hero_rare", "zql.mergeoffer_companion_rare")]
    [InlineData(3, 450f, "zql.mergeoffer_epic", "zql.mergeoffer_hero_epic", "zql.mergeoffer_companion_epic")]
    [InlineData(4, 1350f, "zql.mergeoffer_legendary", "zql.mergeoffer_hero_legendary", "zql.mergeoffer_companion_legendary")]
    [InlineData(5, 4050f, "zql.mergeoffer_mythical", "zql.mergeoffer_hero_mythical", "zql.mergeoffer_companion_mythical")]
    public void Each_lower_rarity_has_its_crystal_price_and_its_three_store_products(int from, float crystals, string item, string hero, string mercenary)
    {
        var forItem = new ItemOffer(ItemType.Armor, ItemClassType.Fire, "", [from, from + 1], 1, forRealMoney: true);
        var forHero = new ItemOffer(true, PetClassType.Doctor, "", [from, from + 1], 1, forRealMoney: true);
        var forMercenary = new ItemOffer(false, PetClassType.Scout, "", [from, from + 1], 1, forRealMoney: true);
        Assert.Equal(crystals, forItem.CrystalPrice);
        Assert.Equal(crystals, forHero.CrystalPrice);
        Assert.Equal(item, forItem.productId);
        Assert.Equal(hero, forHero.productId);
        Assert.Equal(mercenary, forMercenary.productId);
        // An offer that is not for real money keeps an empty product id, even with a valid rarity
        // pair.
        Assert.Equal("", new ItemOffer(ItemType.Armor, ItemClassType.Fire, "", [from, from + 1], 1, forRealMoney: false).productId);
    }

    /// <summary>
    /// 0 and 6 lie directly outside the valid range of 1 to 5, and -1 covers negative input; each
    /// gets an id instead of an exception.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    [InlineData(-1)]
    public void A_rarity_outside_the_table_sells_as_the_uncommon_product(int rarity) =>
        Assert.Equal("zql.mergeoffer_uncommon", ItemOffer.ProductId(rarity));

    [Fact]
    public void A_new_offer_starts_as_made_with_empty_resources_of_its_kind()
    {
        var item = new ItemOffer(ItemType.Helmet, ItemClassType.Poison, "0000200", [2, 3], 4, false);
        Assert.Equal(ItemOfferState.None, item.itemOfferState);
        Assert.Equal([ResourceType.MoonEssence, ResourceType.Gold], item.resForUpgrade.resources.Keys.ToArray());
        Assert.Equal(PetClassType.Soldier, item.petClassType);
        Assert.False(item.isHero);
        var ring = new ItemOffer(true, PetClassType.Trener, "0000200", [2, 3], 4, false);
        Assert.Equal([ResourceType.Rune], ring.resForUpgrade.resources.Keys.ToArray());
        // A ring offer still reads as Weapon, and an item offer as Soldier, so neither field alone
        // tells the two kinds apart.
        Assert.Equal(ItemType.Weapon, ring.itemType);
        Assert.Equal(ItemClassType.None, ring.itemClassType);
        // With no rarity pair there is nothing to look up, so even a real-money offer has to be
        // built without a product id or a cost.
        var none = new ItemOffer(ItemType.Helmet, ItemClassType.Poison, "0001000", [], 4, true);
        Assert.Equal("", none.productId);
        Assert.Equal(0, none.cost.Count);
    }

    /// <summary>
    /// At 1600 a day one crystal stands for 1600 / 160 = 10 units, so 100 units cost 10 crystals
    /// and 101 cost 11. Dividing by a zero income would give infinity or NaN, which would carry on
    /// into the total price.
    /// </summary>
    [Theory]
    // One crystal per 160th of a day's income, rounded up.
    [InlineData(100f, 1600f, 10f)]
    [InlineData(101f, 1600f, 11f)]
    [InlineData(1f, 160f, 1f)]
    // Nothing to pay for, or no income to measure it by: the resource adds nothing, and the price stays a number.
    [InlineData(0f, 1600f, 0f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(500f, 0f, 0f)]
    [InlineData(500f, -3f, 0f)]
    [InlineData(500f, float.NaN, 0f)]
    [InlineData(500f, float.PositiveInfinity, 0f)]
    [InlineData(float.NaN, 160f, 0f)]
    public void A_resource_is_worth_its_share_of_a_days_income_and_never_an_endless_price(float amount, float perDay, float crystals)
    {
        var c = MergeOfferRules.CrystalsFor(amount, perDay);
        Assert.Equal(crystals, c);
        Assert.True(float.IsFinite(c));
    }

    /// <summary>
    /// A hero ring brings twice the runes of another ring at the same rarity.
    /// </summary>
    [Theory]
    [InlineData(true, 2, 120f)]
    [InlineData(true, 3, 280f)]
    [InlineData(true, 4, 900f)]
    [InlineData(true, 5, 2700f)]
    [InlineData(true, 1, 60f)]
    [InlineData(false, 2, 60f)]
    [InlineData(false, 3, 140f)]
    [InlineData(false, 4, 450f)]
    [InlineData(false, 5, 1350f)]
    [InlineData(false, 1, 30f)]
    public void A_ring_offer_brings_runes_by_its_lower_rarity_and_hero_flag(bool isHero, int from, float runes) =>
        Assert.Equal(runes, MergeOfferRules.RingRunes(isHero, from));

    /// <summary>
    /// At 1600 gold a day one crystal is worth 10 gold. For rarity 2 the reference is 170, so a
    /// price of 150 gives (170 - 150) × 10 = 200, while a price of 900 would go negative and is
    /// held at 0. Rarity 6, above the priced range, works out at a reference of 100.
    /// </summary>
    [Theory]
    // (reference − crystal price) × a 160th of the day's gold, rounded up; never below nothing.
    [InlineData(1600f, 1, 50f, 150f)]
    [InlineData(1600f, 2, 150f, 200f)]
    [InlineData(1600f, 3, 450f, 200f)]
    [InlineData(1600f, 4, 1350f, 200f)]
    [InlineData(1600f, 5, 4050f, 300f)]
    [InlineData(1600f, 6, 50f, 500f)]
    [InlineData(1600f, 2, 900f, 0f)]
    [InlineData(0f, 2, 150f, 0f)]
    public void A_store_priced_item_offer_makes_up_in_gold_for_what_its_reference_exceeds_the_crystal_price(float goldPerDay, int from, float crystals, float gold) =>
        Assert.Equal(gold, MergeOfferRules.GoldCompensation(goldPerDay, from, crystals));

    /// <summary>
    /// The form changes at exactly 3600 seconds: 3599 is the last value shown with seconds.
    /// </summary>
    [Theory]
    [InlineData(7200L + 300L, "02h 05m")]
    [InlineData(249L, "04m 09s")]
    [InlineData(10800L, "03h 00m")]
    [InlineData(3600L, "01h 00m")]
    [InlineData(3599L, "59m 59s")]
    [InlineData(0L, "00m 00s")]
    public void The_panel_button_shows_hours_and_minutes_or_under_an_hour_minutes_and_seconds(long seconds, string text) =>
        Assert.Equal(text, ItemOfferBtn.TimeText(TimeSpan.FromSeconds(seconds)));

    [Fact]
    public void A_saved_list_reads_back_field_by_field_with_enumerations_as_numbers()
    {
        var offer = new ItemOffer(ItemType.Boots, ItemClassType.Electro, "0002200", [2, 4], 7, true)
        {
            itemOfferState = ItemOfferState.Active, timeStartActive = 1767268800, timeStartExpired = 5,
        };
        offer.cost[ResourceType.Crystal] = 321;
        offer.resForUpgrade[ResourceType.Gold] = 900;
        var text = EquipOfferManager.WriteList([offer]);
        // Enumerations are saved by number, so renumbering their members would change what an
        // existing save means. Active is 0, so the None of a new offer is a different number.
        Assert.Contains("\"itemType\":5", text);
        Assert.Contains("\"itemClassType\":3", text);
        Assert.Contains("\"itemOfferState\":0", text);
        Assert.Contains("\"offerType\":[2,4]", text);
        var back = Assert.Single(EquipOfferManager.ReadList(text, "test"));
        // Comparing the JSON of both offers covers each written field at once, including those not
        // checked by name.
        Assert.Equal(offer.ToJson(), back.ToJson());
        Assert.Equal(321f, back.CrystalPrice);
        Assert.Equal(900f, back.resForUpgrade[ResourceType.Gold]);
        // The offer read back is a separate object, so SameInstance has to compare contents and
        // not references.
        Assert.True(back.SameInstance(offer));
    }

    /// <summary>
    /// The rows are text that is no JSON, JSON that is no list, and a list whose only entry is
    /// null. The null entry must be dropped, so callers do not meet it in the result.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"a\":1}")]
    [InlineData("[null]")]
    public void A_saved_list_that_cannot_be_read_starts_empty(string text) =>
        Assert.Empty(EquipOfferManager.ReadList(text, "test"));
}
