using Dornak.Features.CrystalShop;
using Dornak.Game.Tests.Resources;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.CrystalShop;

/// <summary>A closed shop, once opened, keeps its groups on their grids every frame without allocating.</summary>
public sealed class CrystalShopFrameTests : IDisposable
{
    private readonly WalletWorld _w = new();

    public CrystalShopFrameTests()
    {
        _w.AddHero();
        _w.AddFacade();
    }

    public void Dispose() => _w.Dispose();

    [Fact]
    public void A_closed_shop_refreshes_at_its_boundary_and_its_frames_allocate_nothing()
    {
        var go = new GameObject("Shop");
        go.AddComponent<RectTransform>();
        go.AddComponent<CanvasGroup>();
        var shop = go.AddComponent<IAPShopUIManager>();
        _w.T.Frame();
        shop.Open();
        _w.T.Frames(30);
        shop.Close();
        _w.T.Frames(30);
        var items = shop.Rules.itemsLastRefresh.Value;

        var before = GC.GetAllocatedBytesForCurrentThread();
        _w.T.Frames(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Closed, the shop still refreshes when its grid turns: the items group at the next six hours.
        _w.T.Clock.AdvanceSeconds(6 * 3600);
        _w.T.Frame();
        Assert.NotEqual(items, shop.Rules.itemsLastRefresh.Value);
    }
}
