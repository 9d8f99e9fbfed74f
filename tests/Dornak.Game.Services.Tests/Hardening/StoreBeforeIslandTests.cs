using Dornak.Features.CrystalShop;
using Dornak.Features.Utils;
using Dornak.Game.Tests.Resources;
using Dornak.Platform;
using Dornak.Platform.Services;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Hardening;

/// <summary>A purchase from the console before the island has loaded is credited by the island's purchase side once it attaches.</summary>
public sealed class StoreBeforeIslandTests : IDisposable
{
    private readonly WalletWorld _w = new(initializeWallet: false);

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Crystals_bought_before_the_island_are_credited_once_when_it_loads_and_later_purchases_too()
    {
        // This test is about the store's grants: the first-launch promotion that doubles a pack is over.
        _w.T.Store.SetString(PromotionBehaviour.WelcomingName, "0");
        var console = DebugConsole.Of(_w.T.Engine);
        ServiceDemo.Register(_w.Services, console);
        Assert.True(console.Run("Buy 200 crystals"));
        var store = _w.Services.Store;
        Assert.True(_w.T.Engine.RunUntil(() => store.IsPending("zql.crystallpack.1"), 300));

        _w.T.Engine.Scenes.LoadScene("Home");
        Assert.True(_w.T.Engine.RunUntil(() => ResourcesData.Current is { } wallet && wallet[ResourceType.Crystal] > 0f, 600));
        _w.T.Frames(30);
        Assert.Equal(200f, ResourcesData.Current![ResourceType.Crystal]);
        Assert.False(store.IsPending("zql.crystallpack.1"));

        Assert.True(console.Run("Buy 200 crystals"));
        Assert.True(_w.T.Engine.RunUntil(() => ResourcesData.Current![ResourceType.Crystal] > 200f, 300));
        _w.T.Frames(30);
        Assert.Equal(400f, ResourcesData.Current![ResourceType.Crystal]);
    }
}
