/*
 * Runs the paying rules against a PayWorld wallet and checks that a payment goes through whole or
 * leaves the balance alone. The shared theories name a rule by a string, and Pay turns that name
 * into the matching call, so one test body serves six rules with different signatures. A test
 * stocks the wallet with Hold, calls the rule, then compares the balance with the spend events in
 * Spent and the report lines in Changes. The smith's try counter and a tool place's bought mark
 * live outside the wallet and are checked beside it.
 */
using Dornak.Features.Chests.Scripts;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Savables;
using Dornak.Features.Shops;
using Dornak.Features.Tools.Scripts;
using Dornak.Features.UI.Scripts;
using Dornak.Features.Utils;

namespace Dornak.Game.Tests.Payments;

/// <summary>The shops' paying rules, without their windows: each pays its price once, with its reason, or changes nothing.</summary>
public class ShopPaymentTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no balance or recorded event
    /// carries over from one rule to the next.
    /// </summary>
    private readonly PayWorld _p = new();

    public void Dispose() => _p.Dispose();

    private static Cost Gold(float amount) => new(ResourceType.Gold, amount);

    /// <summary>Every rule that pays a plain gold price, by name, with the reason it pays under.</summary>
    public static TheoryData<string, string> GoldRules => new()
    {
        { "shop", "ItemShopBuy|Rare_Weapon_Fire" },
        { "smith", SmithWindow.Reason },
        { "gacha", SmithTraiderWindow.GachaReason },
        { "jewelry level", "JewelryUpgrade|3" },
        { "jewelry ring", "OutfitRingBuy" },
        { "chest skip", ChestBuildingWindow.SkipReason },
    };

    /// <summary>
    /// Only the smith rule receives tries, and the level rule gets a fixed 3, which is where the
    /// "|3" of its expected reason comes from. The ring rule takes its price through ringCost, so
    /// just the gold entry reaches it. An unknown name throws, so a typo in the theory data fails.
    /// </summary>
    private static Payment Pay(string rule, ResourcesData? wallet, Cost price, SavableInt tries) => rule switch
    {
        "shop" => ShopPurchase.Pay(wallet, price, "ItemShopBuy|Rare_Weapon_Fire"),
        "smith" => SmithCraftPayment.Pay(wallet, price, tries),
        "gacha" => TraderGachaPayment.PayPlay(wallet, price),
        "jewelry level" => OutfitJewelryPayment.UpgradeLevel(wallet, price, 3),
        "jewelry ring" => OutfitJewelryPayment.BuyRing(wallet, new OutfitRing { ringCost = price[ResourceType.Gold] }, "OutfitRingBuy"),
        "chest skip" => ChestSkipPayment.Pay(wallet, price),
        _ => throw new ArgumentOutOfRangeException(nameof(rule)),
    };

    [Theory]
    [MemberData(nameof(GoldRules))]
    public void The_price_is_paid_once_and_its_reason_reaches_the_spend_and_the_report(string rule, string reason)
    {
        // 250 would cover the price twice, so a double charge would show as 50 left instead of
        // being hidden by a refusal.
        _p.Hold(ResourceType.Gold, 250);

        Assert.True(Pay(rule, _p.Wallet, Gold(100), new SavableInt("test_tries", 0)).Paid);

        Assert.Equal(150f, _p[ResourceType.Gold]);
        Assert.Equal([(ResourceType.Gold, 100f)], _p.Spent);
        // A report line holds the type, the reason, the signed amount and the balance after it.
        // Stocking through Hold adds no line, or this exact match would fail.
        Assert.Equal(["Gold " + reason + "|-100|total_150"], _p.Changes);
    }

    [Theory]
    [MemberData(nameof(GoldRules))]
    public void A_short_wallet_or_none_changes_nothing(string rule, string reason)
    {
        // Half a unit short of 100, so a rule that rounded the balance before comparing would be
        // caught.
        _p.Hold(ResourceType.Gold, 99.5f);
        // Starting at 4 shows both an unwanted increment (5) and an unwanted reset (0).
        var tries = new SavableInt("test_tries", 4);

        Assert.Equal(PaymentRefusal.Short, Pay(rule, _p.Wallet, Gold(100), tries).Refusal);
        Assert.Equal(PaymentRefusal.NoWallet, Pay(rule, null, Gold(100), tries).Refusal);

        Assert.Equal(99.5f, _p[ResourceType.Gold]);
        Assert.Equal(4, tries.Value);
        Assert.Empty(_p.Spent);
        Assert.DoesNotContain(_p.Changes, c => c.Contains(reason, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("shop")]
    [InlineData("gacha")]
    [InlineData("jewelry ring")]
    [InlineData("chest skip")]
    public void An_offer_without_a_price_is_not_sold_even_to_a_full_wallet(string rule)
    {
        _p.Hold(ResourceType.Gold, 1000);
        // Unpriced takes two forms: the chest skip gets a Cost with no entry, the others a gold
        // entry of 0.
        var unpriced = rule == "chest skip" ? new Cost() : Gold(0);

        Assert.Equal(PaymentRefusal.Unpriced, Pay(rule, _p.Wallet, unpriced, new SavableInt("test_tries", 0)).Refusal);

        Assert.Equal(1000f, _p[ResourceType.Gold]);
        Assert.Empty(_p.Changes);
    }

    [Fact]
    public void A_smith_craft_counts_the_chain_only_when_paid()
    {
        _p.Hold(ResourceType.Stone, 30);
        var tries = new SavableInt("test_tries", 2);
        var price = new Cost(ResourceType.Stone, 20);

        // 30 stone covers one craft of 20; the second finds 10 and is refused, so tries goes from
        // 2 to 3 and stays there.
        Assert.True(SmithCraftPayment.Pay(_p.Wallet, price, tries).Paid);
        Assert.False(SmithCraftPayment.Pay(_p.Wallet, price, tries).Paid);

        Assert.Equal((3, 10f), (tries.Value, _p[ResourceType.Stone]));
    }

    [Fact]
    public void The_gacha_credits_its_coins_as_a_reward()
    {
        TraderGachaPayment.CreditCoins(_p.Wallet, 7);
        // Without a wallet the credit is passed over without an exception, and the balance stays
        // at 7.
        TraderGachaPayment.CreditCoins(null, 7);

        Assert.Equal(7f, _p[ResourceType.LuckyCoin]);
        Assert.Empty(_p.Spent);
        Assert.Equal(["LuckyCoin " + SmithTraiderWindow.RewardReason + "|7|total_7"], _p.Changes);
    }

    private static ToolEntry Place(float price) => new()
    {
        item = new Tool { rarity = Rarity.Rare, configType = ItemConfigType.Shovel, itemClassType = ItemClassType.None },
        isBought = new SavableBool("test_tool_place", false),
        cost = Gold(price),
    };

    [Fact]
    public void A_tool_place_is_paid_once_and_marked_bought_in_the_same_step()
    {
        _p.Hold(ResourceType.Gold, 500);
        var place = Place(200);

        Assert.True(ToolPurchase.Buy(_p.Wallet, place).Paid);
        // The 300 gold left would cover another 200, so this refusal comes from the bought mark
        // and not from the balance.
        Assert.Equal(PaymentRefusal.NotOffered, ToolPurchase.Buy(_p.Wallet, place).Refusal);

        Assert.True(place.isBought.Value);
        Assert.Equal(300f, _p[ResourceType.Gold]);
        Assert.Equal(["Gold ToolBuy|Rare_Shovel_None|-200|total_300"], _p.Changes);
    }

    [Theory]
    [InlineData(600f, PaymentRefusal.Short)]
    [InlineData(0f, PaymentRefusal.Unpriced)]
    public void A_tool_place_refused_stays_unbought(float price, PaymentRefusal why)
    {
        _p.Hold(ResourceType.Gold, 500);
        var place = Place(price);

        Assert.Equal(why, ToolPurchase.Buy(_p.Wallet, place).Refusal);

        Assert.False(place.isBought.Value);
        Assert.Equal(500f, _p[ResourceType.Gold]);
        Assert.Empty(_p.Changes);
    }
}
