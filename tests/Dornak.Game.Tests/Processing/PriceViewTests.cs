using Dornak.Features.Buildings;
using Dornak.Features.Processing;
using Dornak.Features.UI;
using Dornak.Features.Utils;
using Dornak.Game.Tests.Resources;
using Dornak.Game.Tests.Utils;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Processing;

/// <summary>
/// Unbuilt buildings' price texts against the wallet: written only while they can be seen and only when what they
/// show changes, and right on the frame they come into view.
/// </summary>
public sealed class PriceViewTests : IDisposable
{
    private readonly WalletWorld _w = new();

    public PriceViewTests()
    {
        _w.AddHero();
        EcsModule.For(_w.T.Engine).CreateSystems().Add(new UpdateViewSystem()).Start();
    }

    public void Dispose() => _w.Dispose();

    private sealed class TestBuilding : OpenWindowHouse { }

    private TestBuilding Building(string name, float gold)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var b = go.AddComponent<TestBuilding>();
        b.buildingData = new BuildingData { name = name };
        b.cost = new Cost(ResourceType.Gold, gold);
        b.costView = new GameObject(name + " price").AddComponent<Text>();
        go.SetActive(true);
        return b;
    }

    private void Gold(float amount) => _w.Wallet.GetResource(ResourceType.Gold).ChangeAmount(amount, "Test");

    [Fact]
    public void A_hidden_price_is_left_alone_and_is_right_on_the_frame_it_comes_into_view()
    {
        var b = Building("Hall", 100);
        _w.T.Frames(21);
        var plate = b.costView!.GameObject;
        plate.SetActive(false);
        var hidden = b.costView.text;
        Gold(150);
        _w.T.Frames(40);
        Assert.Same(hidden, b.costView.text);

        plate.SetActive(true);
        // Not a twentieth frame: the price is written because it came into view.
        if (_w.T.Engine.Time.FrameCount % 20 == 19) _w.T.Frame();
        _w.T.Frame();
        Assert.Equal(new Cost(ResourceType.Gold, 100).ToColoredCost(_w.Wallet, true, true), b.costView.text);
        Assert.DoesNotContain(CostExtensions.Unaffordable, b.costView.text);

        // In view, it follows the wallet within twenty frames as before.
        Gold(-100);
        _w.T.Frames(20);
        Assert.Contains(CostExtensions.Unaffordable, b.costView.text);
    }

    [Theory]
    [InlineData(1201f, 1f, false)]     // "1.20K" either way
    [InlineData(99f, 2f, true)]        // 99 to 101: a new number, and now enough
    [InlineData(40f, 1f, true)]        // 40 to 41
    public void The_text_is_written_again_only_when_what_it_shows_changes(float start, float gain, bool rewritten)
    {
        var b = Building("Gate", 100);
        Gold(start);
        b.RefreshCostView(_w.Wallet);
        var before = b.costView!.text;
        Gold(gain);
        b.RefreshCostView(_w.Wallet);
        Assert.Equal(new Cost(ResourceType.Gold, 100).ToColoredCost(_w.Wallet, true, true), b.costView.text);
        Assert.Equal(rewritten, !ReferenceEquals(before, b.costView.text));
    }

    [Fact]
    public void A_wallet_change_the_price_does_not_show_allocates_nothing()
    {
        var b = Building("Tower", 5000);
        Gold(1201);
        b.RefreshCostView(_w.Wallet);
        var shown = b.costView!.text;
        // 1202 and back: both amounts' texts are made once (the number texts are cached), then only compared.
        Gold(1);
        b.RefreshCostView(_w.Wallet);
        Gold(-1);
        b.RefreshCostView(_w.Wallet);
        Gold(1);
        var before = GC.GetAllocatedBytesForCurrentThread();
        b.RefreshCostView(_w.Wallet);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(shown, b.costView.text);
    }

    [Fact]
    public void A_price_following_a_growing_wallet_shows_each_figure_without_allocating()
    {
        var b = Building("Tower", 5000);
        Gold(1000);
        b.RefreshCostView(_w.Wallet);
        // Figures never shown before: 1000, 1003, 1006, ... each changes the text.
        long Grow() => CountedBytes.Of(100, _ => Gold(3), _ => b.RefreshCostView(_w.Wallet));
        Grow();
        Assert.Equal(0, Grow());
        Assert.Equal(new Cost(ResourceType.Gold, 5000).ToColoredCost(_w.Wallet, true, true), b.costView!.text);
        Assert.Contains(CostExtensions.Unaffordable, b.costView.text);
    }

    [Fact]
    public void Resource_keys_and_sprite_tags_are_made_once_and_read_as_before()
    {
        Assert.Equal("resource_Gold", ResourceTypes.NameKey(ResourceType.Gold));
        Assert.Same(ResourceTypes.NameKey(ResourceType.Gold), ResourceTypes.NameKey(ResourceType.Gold));
        Assert.Equal("<sprite=\"" + ResourceTypes.GetName(ResourceType.Wood) + "\" index=0>", CostExtensions.SpriteTag(ResourceType.Wood));
        Assert.Same(CostExtensions.SpriteTag(ResourceType.Wood), CostExtensions.SpriteTag(ResourceType.Wood));
    }
}
