/*
 * Exercises the skins window against a real shop. The constructor builds the window by hand with
 * its button, texts, containers and the two templates for tiles and stat rows; a test then adds a
 * shop, which fills the tiles, and opens the window through a posted message and a frame.
 * Selecting goes through a click on a tile and buying or wearing through OnClick, whose effect
 * depends on the selected skin's state. Results are read from the style's state variable, the
 * texts and the tile marks, with wallet and shop as the cross-check.
 */
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Loot;
using Dornak.Features.ShowConditions;
using Dornak.Features.Skins;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.Services;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Skins;

/// <summary>The skins window over a shop: its tiles, its one button by the selected skin's state, its price, stat rows and texts.</summary>
public sealed class SkinsShopWindowTests : IDisposable
{
    /// <summary>
    /// A condition that can be switched after the shop is built, to show that the window asks again
    /// and does not keep the first answer.
    /// </summary>
    private sealed class ListedLater : IShowCondition
    {
        public bool on;
        public bool Result => on;
    }

    private readonly SkinsWorld _w = new();
    private readonly SkinsShopWindow _window;
    private readonly ListedLater _later = new();

    public SkinsShopWindowTests()
    {
        _window = _w.R.Win.AddWindow<SkinsShopWindow>(WindowType.SkinsShop, "Skins");
        var style = _window.GameObject.AddComponent<StyleContext>();
        // Both variables are declared before the style is given to the window; the tests later
        // read the state variable back to learn which action the button offers.
        style.DeclareVariable(SkinsShopWindow.NameVariable);
        style.DeclareVariable(SkinsShopWindow.StateVariable);
        _window.style = style;
        _window.button = Child<Button>("Button");
        _window.costText = Child<Text>("Cost");
        _window.unlockDescriptionText = Child<Text>("Unlock");
        _window.modifierDescription = Child<Text>("Effect");
        // The root is the effect text's own object, so showing or hiding it does the same to the
        // text.
        _window.modifierRoot = _window.modifierDescription.GameObject;
        _window.skinsContainer = Child<RectTransform>("Tiles");
        _window.statsContainer = Child<RectTransform>("Stats");

        var tile = new GameObject("Tile");
        // The template is switched off before any part is added and stays off; it serves as the
        // pattern for tiles, not as one of them.
        tile.SetActive(false);
        tile.AddComponent<RectTransform>();
        var view = tile.AddComponent<SkinView>();
        view.selectButton = tile.AddComponent<Button>();
        view.backImage = Under<Image>(tile, "Back");
        view.borderImage = Under<Image>(tile, "Border");
        view.boughtMarker = new GameObject("Bought");
        view.boughtMarker.Transform.SetParent(tile.Transform);
        view.backSelectedColor = new Color(0, 0, 1, 1);
        view.borderSelectedColor = new Color(1, 0.5f, 0, 1);
        _window.skinViewPrefab = view;

        var row = new GameObject("Row");
        // The row template is inactive too, so the active rows counted in the tests are ones the
        // window switched on.
        row.SetActive(false);
        row.AddComponent<RectTransform>();
        var stat = row.AddComponent<StatView>();
        stat.statName = Under<Text>(row, "Name");
        stat.value = Under<Text>(row, "Value");
        _window.statViewPrefab = stat;
    }

    public void Dispose() => _w.Dispose();

    private T Child<T>(string name) where T : Component, new() => Under<T>(_window.GameObject, name);

    private static T Under<T>(GameObject parent, string name) where T : Component, new()
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        go.Transform.SetParent(parent.Transform);
        // For a RectTransform the component added above is returned; other types are added here.
        // That way no object gets a second RectTransform.
        return go.GetComponent<T>() ?? go.AddComponent<T>();
    }

    /// <summary>
    /// Adds attack modifiers worth 1, 2 and so on up to count, and returns the same object so it
    /// can be used inline. The count decides how many stat rows the window needs.
    /// </summary>
    private static SkinInfo WithMods(SkinInfo info, int count)
    {
        for (var i = 0; i < count; i++) info.modifiers.Add(SkinsWorld.Mod(StatType.Attack, i + 1));
        return info;
    }

    /// <summary>Classic (default), Bounty 100 gold with five modifiers, Spartan 300 gold with three, the heroine, a skin listed later, a locked one.</summary>
    private SkinsShop Shop(bool heroine = true)
    {
        // The price is complete but the condition starts off, so Snake belongs to the shop without
        // having a tile.
        var later = SkinsWorld.Wallet((ResourceType.Gold, 10));
        later.showCondition = _later;
        // Locked and without a price: the window has to show the unlock text here, and the effect
        // added below gives it an effect text as well.
        var locked = new SkinInfo { isUnlocked = false, unlockDescription = new TextUnlockDescription { unlockText = "skins_unlock_pack" } };
        locked.attackModifiers.Add(new CountingEffect());
        return _w.AddShop([
            (SkinType.Classic, new SkinInfo()),
            (SkinType.Bounty, WithMods(SkinsWorld.Wallet((ResourceType.Gold, 100)), 5)),
            (SkinType.Spartan, WithMods(SkinsWorld.Wallet((ResourceType.Gold, 300)), 3)),
            (heroine ? SkinType.Female : SkinType.Cyborg, heroine ? new SkinInfo() : SkinsWorld.Wallet((ResourceType.Gold, 900))),
            (SkinType.Snake, later),
            (SkinType.Swordswoman, locked),
        ]);
    }

    private void Open()
    {
        // The message is acted on during the frame, so the window is visible after it and not
        // right after the post.
        _w.R.Win.Post(WindowType.SkinsShop, WindowButtonType.Open);
        _w.R.Win.Frame();
        Assert.True(_window.IsVisible);
    }

    /// <summary>
    /// Works for skins that have a tile, so neither the default skin nor an unlisted one can be
    /// selected this way.
    /// </summary>
    private void Select(SkinType type) => _window.skinViews[type].Click();

    private string State => _window.style!.GetVariable(SkinsShopWindow.StateVariable)!;

    [Fact]
    public void The_tiles_leave_out_the_default_skin_and_unlisted_ones_until_they_are_listed_and_are_never_doubled()
    {
        var shop = Shop();
        // Free skins lead by type number, 7 before 9, then Bounty at 100 and Spartan at 300.
        Assert.Equal([SkinType.Female, SkinType.Swordswoman, SkinType.Bounty, SkinType.Spartan], _window.Views.Select(v => v.Skin!.type));
        _later.on = true;
        _window.SetData(shop);
        // The repeated call proves that tiles already there are reused. Snake stands last although
        // its 10 gold is below Bounty's 100, so a skin listed later is added behind the existing
        // tiles.
        _window.SetData(shop);
        Assert.Equal([SkinType.Female, SkinType.Swordswoman, SkinType.Bounty, SkinType.Spartan, SkinType.Snake], _window.Views.Select(v => v.Skin!.type));
    }

    [Theory]
    [InlineData(false, false, "Buy")]
    [InlineData(true, false, "Equip")]
    [InlineData(true, true, "Dequip")]
    public void Opening_selects_the_first_tile_and_the_button_says_what_it_will_do(bool heroine, bool wearFirst, string state)
    {
        // Without the heroine a Cyborg for 900 gold takes her place and the locked Swordswoman
        // becomes the first tile, which gives the "Buy" state. The heroine is owned from the
        // start, hence "Equip", or "Dequip" once worn.
        var shop = Shop(heroine);
        var first = _window.Views[0];
        Assert.Equal(heroine ? SkinType.Female : SkinType.Swordswoman, first.Skin!.type);
        if (wearFirst) shop.Equip(first.Skin);
        // Another tile is selected before opening, so the test fails if opening keeps the old
        // selection.
        Select(SkinType.Bounty);
        Open();
        Assert.Same(first, _window.currentView);
        // Comparing with a list of one true checks two things at once: a single tile is selected,
        // and it is the first.
        Assert.Equal([true], _window.Views.Where(v => v.IsSelected).Select(v => ReferenceEquals(v, first)));
        Assert.Equal(state, State);
    }

    [Fact]
    public void A_price_the_player_cannot_pay_shows_with_a_dead_button_and_a_locked_skin_shows_its_unlock_text_instead()
    {
        Shop();
        // One gold short of Bounty's 100: the price and the button stay visible, but the button
        // does not react.
        _w.R.Wallet.Add(ResourceType.Gold, 99, "test");
        Open();
        Select(SkinType.Bounty);
        Assert.Equal(_w.Skin(SkinType.Bounty).Buyable.GetUIString(), _window.costText!.text);
        Assert.NotEqual("", _window.costText.text);
        Assert.True(_window.button!.GameObject.ActiveSelf);
        Assert.False(_window.button.interactable);
        Assert.False(_window.unlockDescriptionText!.GameObject.ActiveSelf);
        // Bounty has stat modifiers but no attack effect, so the effect block is hidden;
        // Swordswoman has one, and there it must appear.
        Assert.False(_window.modifierRoot!.ActiveSelf);

        Select(SkinType.Swordswoman);
        Assert.False(_window.button.GameObject.ActiveSelf);
        Assert.True(_window.unlockDescriptionText.GameObject.ActiveSelf);
        Assert.Equal("skins_unlock_pack", _window.unlockDescriptionText.text);
        Assert.True(_window.modifierRoot.ActiveSelf);
        Assert.NotEqual("", _window.modifierDescription!.text);
    }

    [Fact]
    public void Buying_then_wearing_moves_the_border_and_taking_off_puts_the_default_skin_back()
    {
        var shop = Shop();
        _w.R.Wallet.Add(ResourceType.Gold, 100, "test");
        Open();
        Select(SkinType.Female);
        // The heroine is already owned, so this first click wears her and marks her tile.
        _window.OnClick();
        Assert.True(_window.skinViews[SkinType.Female].IsMarkedEquipped);
        Select(SkinType.Bounty);
        Assert.Equal("Buy", State);
        // Buying spends the 100 gold and moves the state to "Equip" without wearing; the next
        // click wears Bounty and takes the mark from the heroine.
        _window.OnClick();
        Assert.True(_window.skinViews[SkinType.Bounty].ShowsBought);
        Assert.Equal(0f, _w.R.Wallet[ResourceType.Gold]);
        Assert.Equal("Equip", State);
        Assert.Equal("", _window.costText!.text);
        _window.OnClick();
        Assert.Equal("Dequip", State);
        Assert.Equal([SkinType.Bounty], _window.Views.Where(v => v.IsMarkedEquipped).Select(v => v.Skin!.type));
        _window.OnClick();
        // Classic is worn again but has no tile, so no mark is left and the shop itself has to be
        // asked. Bounty stays owned, which is why the button offers "Equip".
        Assert.DoesNotContain(_window.Views, v => v.IsMarkedEquipped);
        Assert.Equal(SkinType.Classic, shop.Equipped!.type);
        Assert.Equal("Equip", State);
    }

    [Fact]
    public void Fewer_modifiers_after_more_hide_the_extra_stat_rows_and_keep_them()
    {
        Shop();
        Open();
        Select(SkinType.Bounty);
        // A copy of the list, so the later comparison shows that the same row objects are still in
        // use and in the same order.
        var rows = _window.statViews.ToList();
        Assert.Equal(5, rows.Count(r => r.GameObject.ActiveSelf));
        Select(SkinType.Spartan);
        Assert.Equal(rows, _window.statViews);
        // Bounty filled five rows and Spartan needs three, so the last two are hidden, not
        // destroyed. The heroine has no modifiers and hides all five.
        Assert.Equal([true, true, true, false, false], rows.Select(r => r.GameObject.ActiveSelf));
        Assert.All(rows, r => Assert.True(r.IsAlive));
        Select(SkinType.Female);
        Assert.All(rows, r => Assert.False(r.GameObject.ActiveSelf));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_store_skin_tile_is_marked_bought_only_once_the_store_grants_it(bool confirm)
    {
        _w.StartStore();
        _w.AddShop([(SkinType.Classic, new SkinInfo()), (SkinType.Reaper, SkinsWorld.Product("zql.heroskin.1"))]);
        Open();
        // Classic gets no tile, so Reaper is the first and is selected on opening.
        Assert.Equal(SkinType.Reaper, _window.currentView!.Skin!.type);
        // No gold was added to the wallet, yet the button reacts, because the price is paid
        // through the store.
        Assert.True(_window.button!.interactable);
        ((AutoDialogs)_w.R.Win.W.Services.Dialogs).ConfirmPurchases = confirm;
        _window.OnClick();
        // The click alone must not mark the tile. The store answers during the frames below, and
        // after a cancel the button still says "Buy".
        Assert.False(_window.currentView.ShowsBought);
        _w.R.Win.W.T.Frames(30);
        Assert.Equal(confirm, _window.currentView.ShowsBought);
        Assert.Equal(confirm ? "Equip" : "Buy", State);
        Assert.Equal(confirm, _w.Skin(SkinType.Reaper).IsBought);
    }

    [Fact]
    public void A_skin_rewarded_while_the_window_is_open_shows_as_owned_at_once_and_was_not_paid_for()
    {
        Shop();
        _w.R.Wallet.Add(ResourceType.Gold, 500, "test");
        Open();
        Select(SkinType.Spartan);
        Assert.Equal("Buy", State);
        // No frame runs between the reward and the checks, so the window has to follow the shop's
        // change at once. The price text empties while the 500 gold remain, although Spartan would
        // have cost 300.
        new SkinLoot(SkinType.Spartan, "skin_Spartan", "item_shield").Collect(_w.R.Hero);
        Assert.True(_window.skinViews[SkinType.Spartan].ShowsBought);
        Assert.Equal("Equip", State);
        Assert.Equal("", _window.costText!.text);
        Assert.Equal(500f, _w.R.Wallet[ResourceType.Gold]);
    }
}
