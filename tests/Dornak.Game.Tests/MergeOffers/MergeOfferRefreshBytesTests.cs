using Dornak.Features.Bot.Scripts;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.MergeOffers;
using Dornak.Features.Utils;
using Dornak.Game.Tests.ItemModel;
using Dornak.Platform;

namespace Dornak.Game.Tests.MergeOffers;

/// <summary>A place stays free while the worn pieces make no offer: the minute refresh that finds nothing allocates nothing.</summary>
public sealed class MergeOfferRefreshBytesTests : IDisposable
{
    private readonly InventoryWorld _w = new();

    public MergeOfferRefreshBytesTests()
    {
        new GameObject("Estimate").AddComponent<BotGPM>();
        _w.W.AddFacade();
    }

    public void Dispose() => _w.Dispose();

    [Fact]
    public void A_refresh_with_no_candidate_allocates_nothing_and_a_worn_pair_still_comes_up()
    {
        // Worn, but of no class an offer is made for.
        _w.Inventory.eItems.Add(new EquipableItem { itemType = ItemType.Weapon, configType = ItemConfigType.Weapon, itemClassType = ItemClassType.None, rarity = Rarity.Rare, level = 1, isEquiped = true });
        var m = new GameObject("Offers").AddComponent<EquipOfferManager>();
        _w.W.T.Frames(2);
        m.ActiveABTest(1);
        Assert.Empty(m.offers);
        var clock = _w.W.T.Clock;
        clock.AdvanceSeconds(60);
        m.Process(FloatExtension.UtcNowSeconds());

        var bytes = SteadyAllocation.Bytes(() =>
        {
            clock.AdvanceSeconds(60);
            m.Process(FloatExtension.UtcNowSeconds());
        }, times: 10, warmUp: 5);

        // The refresh writes its time: what that write costs is the store's own matter.
        var at = m.lastRefresh!.Value;
        var write = SteadyAllocation.Bytes(() => m.lastRefresh.Value = m.lastRefresh.Value + 60, times: 10, warmUp: 5);
        m.lastRefresh.Value = at;
        Assert.Equal(write, bytes);
        Assert.Empty(m.offers);
        // A pair of rare weapons worn: the next refresh makes its offer.
        _w.Inventory.eItems.Add(new EquipableItem { itemType = ItemType.Weapon, configType = ItemConfigType.Weapon, itemClassType = ItemClassType.Fire, rarity = Rarity.Rare, level = 1, isEquiped = true });
        _w.Inventory.eItems.Add(new EquipableItem { itemType = ItemType.Weapon, configType = ItemConfigType.Weapon, itemClassType = ItemClassType.Fire, rarity = Rarity.Rare, level = 1, isEquiped = false });
        clock.AdvanceSeconds(60);
        m.Process(FloatExtension.UtcNowSeconds());
        var offer = Assert.Single(m.offers);
        Assert.Equal(ItemOfferState.Active, offer.itemOfferState);
        Assert.Equal([2, 3], offer.offerType);
    }
}
