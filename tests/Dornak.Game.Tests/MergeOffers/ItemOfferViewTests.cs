/*
 * Builds the merge-offer window, side panel and offer picture from their content templates and
 * checks what they show. The constructor publishes the UiData asset through the static Service
 * before a test creates a view, and Dispose withdraws it again, so the tests depend on that order.
 * Make turns a template into a live component and Offer supplies an offer that is already active.
 * Window tests then drive InitView, Open and Close, while panel tests pair the panel with an
 * EquipOfferManager and pass the time in by hand.
 */
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.MergeOffers;
using Dornak.Features.Services;
using Dornak.Features.UI;
using Dornak.Features.Utils;
using Dornak.Game.Tests.ItemModel;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.MergeOffers;

/// <summary>The shipped merge-offer window and side panel on a small world: the ladder, the pictures, the panel's buttons.</summary>
public sealed class ItemOfferViewTests : IDisposable
{
    private readonly InventoryWorld _w = new();
    private readonly UiData _ui;

    public ItemOfferViewTests()
    {
        _ui = ContentDatabase.For(_w.W.T.Engine).GetAsset<UiData>("UiData");
        Service<UiData>.Set(_ui);
    }

    /// <summary>
    /// Service holds the asset statically, so it outlives this instance unless it is cleared here;
    /// the world whose engine supplied the asset goes last.
    /// </summary>
    public void Dispose()
    {
        Service<UiData>.Set(null);
        _w.Dispose();
    }

    /// <summary>
    /// Steps two frames after instantiating, so tests get the component after the engine has run
    /// it. The component is looked up on the template's root object, and a template without a T
    /// there gives null in spite of the declared return type.
    /// </summary>
    private T Make<T>(string template) where T : Component
    {
        var go = ContentDatabase.For(_w.W.T.Engine).GetTemplate(template).Instantiate();
        _w.W.T.Frames(2);
        return go.GetComponent<T>()!;
    }

    /// <summary>
    /// A new offer starts in state None, so the initializer makes it Active. The pair [from, to]
    /// holds the lower and upper rarity, and started is in seconds, which the panel's countdown
    /// reads.
    /// </summary>
    private static ItemOffer Offer(int from, int to, ItemType type = ItemType.Weapon, long started = 0) =>
        new(type, ItemClassType.Fire, "", [from, to], 1, false) { itemOfferState = ItemOfferState.Active, timeStartActive = started };

    /// <summary>
    /// The third number is to - from, the count of ordinary lines. For 2 to 4 the ladder has lines
    /// for rarities 2, 3 and 4: two ordinary ones and the final one.
    /// </summary>
    [Theory]
    [InlineData(2, 4, 2)]
    [InlineData(3, 4, 1)]
    [InlineData(1, 6, 5)]
    public void The_ladder_draws_a_line_per_rarity_from_the_lower_one_and_a_final_line_at_the_upper(int from, int to, int normal)
    {
        var window = Make<ItemOfferWindow>("ItemOfferWindow");
        window.InitView(Offer(from, to));
        var lines = window.item!.lines;
        Assert.Equal(normal + 1, lines.Count);
        Assert.All(lines.Take(normal), l => Assert.False(l.IsFinal));
        Assert.True(lines[^1].IsFinal);
        // Only the first line carries the highlight; the final one shows its glow and caption and only its third piece.
        Assert.Equal([true, .. Enumerable.Repeat(false, normal)], lines.Select(l => l.oulineReward!.ActiveSelf));
        Assert.True(lines[^1].glow!.ActiveSelf);
        Assert.True(lines[^1].txtReward!.ActiveSelf);
        Assert.Equal([false, false, true], lines[^1].items.Select(v => v.GameObject.ActiveSelf));
        Assert.All(lines.Take(normal), l => Assert.False(l.glow!.ActiveSelf));
        // Index 2 is the third piece, the only one visible on the final line, so it can be
        // compared on every line. Line i must have the colour of rarity from + i.
        var colours = lines.Select(l => l.items[2].background!.color).ToList();
        Assert.Equal(Enumerable.Range(from, to - from + 1).Select(r => _ui.GetRarity((Rarity)r).color), colours);
        // The lines stand in order, above the element kept last.
        var parent = window.item.parentLines!.Transform;
        Assert.Equal(parent.ChildCount - 1, window.item.lastLine!.Transform.GetSiblingIndex());
    }

    /// <summary>
    /// The first offer makes five lines and the second two, so lines left over from the first would
    /// push the counts above 2. The scene's children are counted as well as the list, because an
    /// emptied list alone would not prove that the old objects are hidden.
    /// </summary>
    [Fact]
    public void Closing_and_opening_for_another_offer_shows_only_the_new_offers_lines()
    {
        var window = Make<ItemOfferWindow>("ItemOfferWindow");
        window.InitView(Offer(1, 5));
        window.Open();
        window.Close();
        Assert.Empty(window.item!.lines);
        Assert.Null(window.itemOffer);
        window.InitView(Offer(3, 4));
        window.Open();
        var shown = window.item.parentLines!.Transform.Children.Select(t => t.GameObject).Where(g => g.ActiveSelf && g.GetComponent<LineItemOffer>() is not null);
        Assert.Equal(2, shown.Count());
        Assert.Equal(2, window.item.lines.Count);
    }

    /// <summary>
    /// InitView is not called, so the window has no offer when the buttons are pressed. An
    /// exception from either button would fail the test.
    /// </summary>
    [Fact]
    public void An_empty_window_opens_and_closes_and_its_buttons_do_nothing()
    {
        var window = Make<ItemOfferWindow>("ItemOfferWindow");
        window.Open();
        window.item!.btnBuy!.onClick.Invoke();
        window.item.sampleIAPProductButton!.Buy();
        window.Close();
        Assert.False(window.isShowed);
    }

    public static TheoryData<bool, bool, bool> Pictures => new()
    {
        // ring, hero ring, drawn on white with the rarity's ring border
        { false, false, false },
        { true, true, true },
        { true, false, false },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void Hero_rings_draw_white_with_their_ring_border_and_the_others_the_default_border_in_the_rarity_colour(bool ring, bool hero, bool white)
    {
        // The two ItemOffer constructors decide the kind: a hero flag with a PetClassType makes a
        // ring, an ItemType makes an item. The hero column has no effect when ring is false.
        var offer = ring ? new ItemOffer(hero, PetClassType.Soldier, "", [2, 3], 1, false) : Offer(2, 3);
        var picture = OfferPicture.Of(offer, 3, _w.Config, _ui);
        var rarity = _ui.GetRarity(Rarity.Epic);
        Assert.Equal(white ? Color.White : rarity.color, picture.Tint);
        Assert.Equal(white ? rarity.mercBorderSprite : _ui.defaultRarityBorder, picture.Background);
        Assert.Equal(ring ? (hero ? "pet_captain" : _w.Config.ringDefaultIcon) : "Weapon_Fire", picture.Icon);
    }

    [Fact]
    public void A_panel_with_fewer_buttons_than_offers_shows_what_fits_and_hands_a_freed_button_to_a_waiting_offer()
    {
        var panel = Make<ItemOfferPanel>("ItemOfferPanel");
        var manager = new GameObject("Offers").AddComponent<EquipOfferManager>();
        _w.W.T.Frames(2);
        panel.equipOfferManager = manager;
        // Leaves one button for two offers, so the second OnBtn finds none free and that offer has
        // to wait in manager.offers.
        panel.btnsOffer.RemoveAt(1);
        var now = FloatExtension.UtcNowSeconds();
        var first = Offer(2, 3, ItemType.Weapon, now);
        // An offer lasts 10800 seconds. Starting it 10800 - 249 seconds ago leaves 249, which is 4
        // minutes and 9 seconds.
        var second = Offer(2, 3, ItemType.Armor, now - 10800 + 249);
        manager.offers.AddRange([first, second]);
        panel.OnBtn(first);
        panel.OnBtn(second);
        var button = Assert.Single(panel.btnsOffer);
        Assert.Same(first, button.itemOffer);
        panel.Process(now);
        Assert.Equal("03h 00m", button.txtTime!.text);

        // The first offer stays in manager.offers, so its state changes before OffBtn; when the
        // button is freed, the second is the only active offer left.
        first.itemOfferState = ItemOfferState.Expired;
        panel.OffBtn(first);
        Assert.Same(second, button.itemOffer);
        Assert.True(button.GameObject.ActiveSelf);
        panel.Process(now);
        Assert.Equal("04m 09s", button.txtTime!.text);
        // The second offer is still active and still listed here, yet removing it must not hand
        // the button straight back to it.
        panel.OffBtn(second);
        Assert.False(button.isActive);
        Assert.False(button.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_offer_steps_of_a_frame_allocate_nothing_while_no_shown_minute_changes()
    {
        var panel = Make<ItemOfferPanel>("ItemOfferPanel");
        var manager = new GameObject("Offers").AddComponent<EquipOfferManager>();
        _w.W.T.Frames(2);
        // Rounds down to a whole minute, so the seconds added below are also the seconds into the
        // shown minute.
        var start = FloatExtension.UtcNowSeconds() / 60 * 60;
        var offers = new[] { Offer(2, 3, ItemType.Weapon, start), Offer(3, 4, ItemType.Armor, start) };
        manager.ActiveABTest(1);
        manager.offers.AddRange(offers);
        // Marks the last refresh as made at start, which keeps the minute refresh from falling due
        // inside the measured loop.
        manager.lastRefresh = new Features.Savables.SavableLong(EquipOfferManager.RefreshKey, start);
        foreach (var o in offers) panel.OnBtn(o);
        // One call of each before measuring lets the text change from 03h 00m to 02h 59m outside
        // the count.
        manager.Process(start + 1);
        panel.Process(start + 1);
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Runs from 2 to 58 seconds after start, leaving 10798 down to 10742 seconds. The text is
        // 02h 59m throughout, so no new string is needed.
        for (var t = start + 2; t < start + 59; t++)
        {
            manager.Process(t);
            panel.Process(t);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("02h 59m", panel.btnsOffer[0].txtTime!.text);
        Assert.All(offers, o => Assert.Equal(ItemOfferState.Active, o.itemOfferState));
        Assert.Equal(2, manager.offers.Count);
    }
}
