/*
 * Tests the trader window and the teleports on a FishingWorld. The constructor assembles the
 * window on an inactive object, fills in its config, tool ladder and row template, and activates
 * it last. The exchange tests then go through SushiTotal and Exchange, the shop tests through
 * CreateViews and OnBuy, and both read their outcome from the shared wallet and inventory. The
 * teleport tests use the same hero and advance frames to see when he is moved.
 */
using System.Numerics;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Fishing;
using Dornak.Features.Tools.Scripts;
using Dornak.Features.UI;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Fishing;

/// <summary>The fish trader's exchanger and rod-and-bait shop, and the teleports, on a small world.</summary>
public sealed class FishTraderTests : IDisposable
{
    private readonly FishingWorld _w = new();
    private readonly FishTraderWindow _trader;
    private readonly ToolConfig _tools = new();

    public FishTraderTests()
    {
        // Three places of each kind leave an unbought one to list after the purchases the shop
        // test makes.
        for (var i = 0; i < 3; i++)
        {
            _tools.fishingRodToolEntries.Add(new ToolEntry());
            _tools.fishingBaitToolEntries.Add(new ToolEntry());
        }
        _tools.Init(_w.Hero);
        var go = new GameObject("Trader");
        // Kept inactive until its fields are set, so the window does not wake up without its
        // config, row template or player.
        go.SetActive(false);
        go.AddComponent<RectTransform>();
        go.AddComponent<CanvasGroup>();
        _trader = go.AddComponent<FishTraderWindow>();
        _trader.config = _w.Config;
        // A zero reward makes the rare fish worthless, which the exchange cases rely on.
        _trader.config.sushiReward[ResourceType.FishRare] = 0;
        _trader.typesForExchange = [ResourceType.FishCommon, ResourceType.FishRare, ResourceType.FishLegendary];
        _trader.toolConfig = _tools;
        _trader.itemsRoot = new GameObject("Items").AddComponent<RectTransform>();
        _trader.toolEntryViewTemplate = ContentDatabase.For(_w.W.T.Engine).GetTemplate("ToolRow");
        _trader.player = _w.Hero;
        go.SetActive(true);
        _w.W.T.Frame();
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Each expected total is amount times reward, summed: 3 × 2 + 2 × 50 = 106, and 1.5 × 2 + 0.5
    /// × 50 = 28, with no rounding of part fish.
    /// </summary>
    public static TheoryData<string, float, float, float, float> Exchanges => new()
    {
        // common (2 each), rare (0 each), legendary (50 each) -> sushi
        { "no fish", 0f, 0f, 0f, 0f },
        { "common and legendary", 3f, 0f, 2f, 106f },
        { "fractions convert in proportion", 1.5f, 0f, 0.5f, 28f },
        // A fish worth nothing goes with the others (the exchanger takes every kind it lists).
        { "a rare worth nothing beside a common", 1f, 4f, 0f, 2f },
        // Fish that give nothing at all: nothing is taken.
        { "only rares", 0f, 4f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Exchanges))]
    public void The_exchange_takes_every_listed_fish_for_its_sushi_and_nothing_when_they_give_none(string _, float common, float rare, float legend, float sushi)
    {
        _w.Wallet.Add(ResourceType.FishCommon, common, "Test");
        _w.Wallet.Add(ResourceType.FishRare, rare, "Test");
        _w.Wallet.Add(ResourceType.FishLegendary, legend, "Test");
        // The total is read before the exchange because it depends on the fish still held; the
        // same figure must then arrive as sushi.
        Assert.Equal(sushi, _trader.SushiTotal(), 3);
        _trader.Exchange();
        Assert.Equal(sushi, _w.Wallet[ResourceType.Sushi], 3);
        // A total of zero means the exchange did nothing, so each fish amount must stay as it was
        // added.
        var exchanged = sushi > 0f;
        Assert.Equal(exchanged ? 0f : common, _w.Wallet[ResourceType.FishCommon], 3);
        Assert.Equal(exchanged ? 0f : rare, _w.Wallet[ResourceType.FishRare], 3);
        Assert.Equal(exchanged ? 0f : legend, _w.Wallet[ResourceType.FishLegendary], 3);
        // Zero in both outcomes: either the fish are gone, or those left are worth nothing.
        Assert.Equal(0f, _trader.SushiTotal());
    }

    /// <summary>
    /// Writes each row as type, number and a bought mark, so one array comparison checks content
    /// and order together.
    /// </summary>
    private string[] Rows() => _trader.views.Select(v => v.entry!.configType + " " + v.entry.entryNum + (v.entry.isBought.Value ? " bought" : "")).ToArray();

    [Fact]
    public void The_shop_lists_rods_and_baits_by_number_every_one_bought_and_the_next_to_buy()
    {
        _trader.CreateViews();
        // Only the first unbought place is offered; buying rod 1 opens bait 1, and buying that
        // opens rod 2.
        Assert.Equal(["FishingRod 1"], Rows());
        _w.Wallet.Add(ResourceType.Gold, 100000f, "Test");
        // The unbought place is the last row, and the list is read afresh for the second purchase
        // because the first one changes it.
        _trader.OnBuy(_trader.views[^1].entry!);
        _trader.OnBuy(_trader.views[^1].entry!);
        Assert.Equal(["FishingRod 1 bought", "FishingBait 1 bought", "FishingRod 2"], Rows());
        // The tool shop's place is the same place: its bought flag is the one key both read.
        Assert.True(new Dornak.Features.Savables.SavableBool(ToolEntry.BoughtKey(Dornak.Features.Attack.Scripts.StatType.FishingSkill, 0, ItemConfigType.FishingRod)).Value);
        Assert.Equal(2, _w.Inventory.tools.Count);
        Assert.Equal([ItemType.FishingRod, ItemType.FishingBait], _w.Inventory.tools.Select(t => t.itemType));
        // One report is expected per purchase, in buying order; a missing Items field becomes an
        // empty string and fails the comparison instead of throwing.
        var items = _w.W.EventsNamed(FishingController.ReportEvent).Select(e => e.Data?["Items"]?.ToString(Newtonsoft.Json.Formatting.None) ?? "").ToArray();
        Assert.Equal(["{\"FishingRod\":{\"1\":\"PlayTime 0\"}}", "{\"FishingBait\":{\"1\":\"PlayTime 0\"}}"], items);
        // Rod 1 and bait 1 both cost the first price in the table, hence twice the same entry.
        Assert.Equal(100000f - 2 * ToolTables.FishingPrices[0], _w.Wallet[ResourceType.Gold]);
    }

    [Fact]
    public void A_place_the_wallet_does_not_cover_sells_nothing()
    {
        // One gold short of the price is the closest amount that must still be refused, with rows,
        // tools and gold left unchanged.
        _w.Wallet.Add(ResourceType.Gold, ToolTables.FishingPrices[0] - 1, "Test");
        _trader.CreateViews();
        _trader.OnBuy(_trader.views[0].entry!);
        Assert.Equal(["FishingRod 1"], Rows());
        Assert.Empty(_w.Inventory.tools);
        Assert.Equal(ToolTables.FishingPrices[0] - 1, _w.Wallet[ResourceType.Gold]);
    }

    [Fact]
    public void The_first_opening_shows_the_shop_and_every_later_one_the_exchanger()
    {
        // Both panels have to be assigned before the first Open, since their alpha values show
        // which one was chosen.
        _trader.exchangerCg = new GameObject("Exchanger").AddComponent<CanvasGroup>();
        _trader.shopCg = new GameObject("Shop").AddComponent<CanvasGroup>();
        _trader.Open();
        Assert.Equal(1f, _trader.shopCg.alpha);
        Assert.Equal(0f, _trader.exchangerCg.alpha);
        _trader.Close();
        _trader.Open();
        Assert.Equal(0f, _trader.shopCg.alpha);
        Assert.Equal(1f, _trader.exchangerCg.alpha);
    }

    /// <summary>
    /// Builds the teleport inactive so that its name and exit are in place when it wakes, then runs
    /// one frame before a test uses it.
    /// </summary>
    private Teleport AddTeleport(string name, Vector3 exit)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var t = go.AddComponent<Teleport>();
        t.buildingData = new BuildingData { name = name };
        t.posOut = new GameObject(name + " Out").Transform;
        t.posOut.Position = exit;
        go.SetActive(true);
        _w.W.T.Frame();
        return t;
    }

    [Fact]
    public void The_village_teleport_stands_from_the_start_and_moves_the_hero_when_its_effect_ends_even_if_he_walked_out()
    {
        var home = AddTeleport(Teleport.BaseName, new Vector3(40, 0, 40));
        var far = AddTeleport("FishingTeleport", new Vector3(1, 0, 1));
        // Only the teleport carrying BaseName counts as built without a purchase.
        Assert.True(home.isBuilded.Value);
        Assert.False(far.isBuilded.Value);
        home.OnOpenBuilding();
        // Closing straight after opening stands for the hero walking out while the effect is still
        // running.
        home.OnCloseBuilding();
        // The move falls between frame 60 and frame 100: he is not at the exit after the first
        // wait, and is there after 40 more.
        _w.W.T.Frames(60);
        Assert.NotEqual(new Vector3(40, 0, 40), _w.Hero.Transform.Position);
        _w.W.T.Frames(40);
        Assert.Equal(new Vector3(40, 0, 40), _w.Hero.Transform.Position);
        // An unbuilt one moves nobody.
        far.OnOpenBuilding();
        // Waits longer than the 100 frames the built teleport was given, so a late move would be
        // seen.
        _w.W.T.Frames(120);
        Assert.Equal(new Vector3(40, 0, 40), _w.Hero.Transform.Position);
    }
}
