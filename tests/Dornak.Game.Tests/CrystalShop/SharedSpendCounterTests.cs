/*
 * Checks that two ways of spending crystals draw their report numbers from one running counter,
 * and which spends take a number at all. The tests build a wallet world with a hero and a facade,
 * drive the real shop, repair and box code against one wallet, and then read the numbers back from
 * the recorded "Crystals" events. The counter is checked from the other side too, through its
 * stored value or the next number it would give.
 */
using Dornak.Features.CrystalShop;
using Dornak.Features.Hero;
using Dornak.Features.Lootbox.Scripts;
using Dornak.Features.Services;
using Dornak.Features.SlotBreak.Scripts;
using Dornak.Features.Utils;
using Dornak.Game.Tests.Resources;
using Dornak.Platform;

namespace Dornak.Game.Tests.CrystalShop;

/// <summary>The shop's listings and the crystal slot repair number their reported spends from one counter.</summary>
public sealed class SharedSpendCounterTests : IDisposable
{
    private readonly WalletWorld _w = new();

    public SharedSpendCounterTests()
    {
        _w.AddHero();
        _w.AddFacade();
        _w.T.Frame();
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Flattens the "Spends" objects of the recorded events into their property names, which are
    /// the spend numbers. Events without such an object are skipped, so an empty result means that
    /// no numbered spend was reported.
    /// </summary>
    private IEnumerable<string> SpendNumbers() => _w.EventsNamed("Crystals")
        .Select(e => e.Data?["Spends"]).Where(s => s is not null)
        .SelectMany(s => ((Newtonsoft.Json.Linq.JObject)s!).Properties().Select(p => p.Name));

    [Fact]
    public void A_slot_repair_between_two_shop_purchases_takes_the_number_between_them_and_a_refused_one_takes_none()
    {
        var shop = new CrystalShopRules(new RandomSource(1));
        var lot = new SpendCrystallsButton("shared") { cost = 40f, rewardRes = ResourceType.Gold, amount = 10f };
        shop.Add(lot);
        lot.Refresh(-1, new RandomSource(1));
        var repair = new GameObject("SlotBreak").AddComponent<SlotBreakBehaviour>();
        repair.immunityPrice = 50;
        _w.T.Frame();

        // The 130 crystals cover 40 + 50 + 40 exactly: 90, 40 and then 0 remain, so the fourth
        // attempt fails for lack of crystals.
        _w.Wallet.Add(ResourceType.Crystal, 130f, "test");
        Assert.Equal(ListingOutcome.Bought, shop.Confirm(lot, _w.Wallet, null));
        Assert.True(repair.BuyImmunity());
        Assert.Equal(ListingOutcome.Bought, shop.Confirm(lot, _w.Wallet, null));
        // 0 crystals left: the repair refuses, takes nothing and numbers nothing.
        Assert.False(repair.BuyImmunity());
        Assert.Equal(0f, _w.Wallet[ResourceType.Crystal]);
        Assert.Equal(["0", "1", "2"], SpendNumbers());
        // The stored value is the next free number: 3 after spends 0, 1 and 2.
        Assert.Equal(3, _w.T.Store.GetInt(CrystalSpendCounter.Key, 0));
    }

    [Fact]
    public void Of_the_boxes_only_the_epic_one_takes_a_spend_number_and_is_reported()
    {
        var config = new LootboxConfig();
        foreach (var (type, price) in new[] { (LootboxType.Common, 60), (LootboxType.Rare, 180), (LootboxType.Epic, 1200) })
            config.lootboxData.Add(new LootboxData { lootboxType = type, multiplier = 1, rewardRarity = type,
                priceData = new BoxPriceData { priceType = ResourceType.Crystal, price = price } });
        var boxes = new GameObject("Lootbox").AddComponent<LootboxBehaviour>();
        boxes.lootboxConfig = config;
        _w.T.Frame();
        boxes.player = Service<Player>.Get();
        // 60 + 180 + 1200 = 1440, so the closing balance of 0 proves that the two unreported boxes
        // were paid for as well.
        _w.Wallet.Add(ResourceType.Crystal, 1440f, "test");

        Assert.True(boxes.TryBuy(LootboxType.Common));
        Assert.True(boxes.TryBuy(LootboxType.Rare));
        Assert.Empty(SpendNumbers());
        Assert.True(boxes.TryBuy(LootboxType.Epic));

        Assert.Equal(["0"], SpendNumbers());
        Assert.Equal(1, CrystalSpendCounter.Peek);
        Assert.Equal(0f, _w.Wallet[ResourceType.Crystal]);
    }
}
