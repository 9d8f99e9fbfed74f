/*
 * Covers the pet jewelry shop: the gold price of its upgrades, the random price of a recruit, and
 * how its saved stock is read back. The stock test needs an engine and an ItemConfig service
 * before it can create the window and give it a text of records split by slashes.
 */
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Utils;
using Dornak.Game.Tests.ItemModel;
using Dornak.Platform;

namespace Dornak.Game.Tests.Merge;

/// <summary>The shop's prices and its stock text, which is read record by record.</summary>
public sealed class PetJewelryTests
{
    [Theory]
    [InlineData(0, 2000f)]
    [InlineData(1, 16000f)]
    [InlineData(2, 72000f)]
    [InlineData(3, 256000f)]
    [InlineData(4, 800000f)]
    public void The_shop_upgrade_costs_gold_by_level(int level, float gold) =>
        Assert.Equal(gold, PetJewelryWindow.GetCostUpgrade(level)[ResourceType.Gold]);

    /// <summary>
    /// The bounds lie 20% either side of a middle price: 3500 for a plain ring, 35000 for a hero
    /// ring. Ten plain rings bought move the middle to 4500.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 2800f, 4200f)]
    [InlineData(false, 10, 3600f, 5400f)]
    [InlineData(true, 0, 28000f, 42000f)]
    public void A_recruit_is_priced_around_its_kinds_base_rising_with_the_rings_of_that_kind_bought(bool hero, int bought, float low, float high)
    {
        var random = new RandomSource(3);
        // The price is random, so 200 draws test the bounds; InRange accepts both ends.
        for (var i = 0; i < 200; i++) Assert.InRange(PetRingBalance.GetBuyCost(hero, bought, random), low, high);
    }

    [Fact]
    public void A_stock_record_that_cannot_be_read_is_skipped_and_a_ring_saved_without_a_price_is_priced_again()
    {
        using var t = new CoreSupport.CoreTestEngine();
        Dornak.Features.Services.Service<ItemConfig>.Set(ItemFixture.Config());
        var window = new GameObject("Shop").AddComponent<PetJewelryWindow>();
        var config = ItemFixture.Config();
        var good = PetRingGenerator.GenerateRing(0, false, Rarity.Common, 1, config, new RandomSource(1));
        good.ringCost = 3000;
        var free = PetRingGenerator.GenerateRing(0, false, Rarity.Common, 2, config, new RandomSource(2));
        free.ringCost = 0;
        // The middle record is broken on purpose; the rings on either side of it must still load,
        // in their order.
        window.Load(good + "/{not a ring/" + free);
        Assert.Equal(2, window.rings.Count);
        Assert.Equal(3000f, window.rings[0].ringCost);
        // A saved cost of 0 counts as no price. The new one falls in the range of a plain ring
        // with none bought.
        Assert.InRange(window.rings[1].ringCost, 2800f, 4200f);
        Assert.Equal(PetClassType.Trener, window.rings[1].classType);
    }
}
