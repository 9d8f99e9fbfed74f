/*
 * Drives the mine window through its own controls and checks the mine, the wallet and what is
 * drawn. Window builds it with a row template for the two upgrades and with two rewind buttons,
 * and the mines come from MineTests.NewMine. A test runs a frame after making a mine and before
 * opening the window on it, and another one wherever the amount has to be redrawn or a price
 * checked again against the wallet.
 */
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Bot.Scripts;
using Dornak.Features.Buildings;
using Dornak.Features.Utils;
using Dornak.Game.Tests.Resources;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.ResourceMines;

/// <summary>The mine window and its rewind buttons on a small world.</summary>
public sealed class MineWindowTests : IDisposable
{
    private readonly WalletWorld _w = new();

    public MineWindowTests()
    {
        _w.AddHero();
        _w.AddFacade();
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Builds a rewind button priced at 10 crystals. It stays inactive until its label, style and
    /// price are set, and the style variables are declared beforehand because the preview is
    /// written into them.
    /// </summary>
    private static RewindButton Rewind(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.SetActive(false);
        var b = go.AddComponent<RewindButton>();
        b.button = go.AddComponent<Button>();
        var style = go.AddComponent<StyleContext>();
        foreach (var v in new[] { "current_amount", "resource_key", "resource_will_mine" }) style.DeclareVariable(v);
        b.style = style;
        var cost = new GameObject("Cost");
        cost.Transform.SetParent(go.Transform, false);
        b.costText = cost.AddComponent<Text>();
        b.resourceType = ResourceType.Crystal;
        b.cost = 10;
        go.SetActive(true);
        return b;
    }

    /// <summary>Counts its redraws.</summary>
    private sealed class CountingMineWindow : MineWindow
    {
        public int refreshes;

        /// <summary>
        /// Counts the call and then draws as usual, so the counting leaves the window's behaviour
        /// as it is.
        /// </summary>
        public override void RefreshView()
        {
            refreshes++;
            base.RefreshView();
        }
    }

    private static CountingMineWindow Window()
    {
        var go = new GameObject("MineWindow");
        go.AddComponent<RectTransform>();
        go.AddComponent<CanvasGroup>();
        go.SetActive(false);
        var window = go.AddComponent<CountingMineWindow>();
        var template = new GameObject("Row template");
        // The template stays inactive because it only serves as the pattern for the rows and is
        // not meant to be seen itself.
        template.SetActive(false);
        template.AddComponent<RectTransform>();
        var rowView = template.AddComponent<UpgradableStatModifierView>();
        rowView.upgradeButton = template.AddComponent<Button>();
        window.upgradeTemplate = rowView;
        window.rewindByTimeHourButton = Rewind(go.Transform, "Hour");
        window.rewindByTimeDayButton = Rewind(go.Transform, "Day");
        window.collect = go.AddComponent<Button>();
        var amount = new GameObject("Amount");
        amount.Transform.SetParent(go.Transform, false);
        window.amount = amount.AddComponent<Text>();
        var fill = new GameObject("Fill");
        fill.Transform.SetParent(go.Transform, false);
        window.sliderImage = fill.AddComponent<Image>();
        var x2 = new GameObject("x2");
        x2.Transform.SetParent(go.Transform, false);
        window.x2Label = x2;
        go.SetActive(true);
        return window;
    }

    private void Give(ResourceType type, float amount) => _w.Wallet.Add(type, amount, "Test");

    [Fact]
    public void Opening_mine_A_then_B_rebinds_the_reused_rows_so_a_press_upgrades_B_only_and_A_no_longer_refreshes_the_window()
    {
        var window = Window();
        var a = MineTests.NewMine("WoodMine");
        var b = MineTests.NewMine("StoneMine", ResourceType.Stone);
        _w.T.Frame();
        window.Open(a);
        // A copy of the list, since the window rebinds views for B and the comparison below needs
        // the rows that A was shown in.
        var rows = window.views.ToList();
        Assert.Equal([a.IncomeUpgrade, a.CapacityUpgrade], rows.Select(r => r.data));

        window.Open(b);

        Assert.Equal([b.IncomeUpgrade, b.CapacityUpgrade], window.views.Select(r => r.data));
        // The rows are the ones shown before, not new ones hidden beside them.
        Assert.True(rows.ToHashSet().SetEquals(window.views));
        // Two rows in all, in use or waiting: a third would mean that B got a new row while an old
        // one stayed behind.
        Assert.Equal(2, window.pool!.activeObjects.Count + window.pool.cachedObjects.Count);
        Give(ResourceType.Gold, 10000);
        window.views[0].upgradeButton!.onClick.Invoke();
        Assert.Equal(1, b.IncomeUpgrade.level.Value);
        Assert.Equal(0, a.IncomeUpgrade.level.Value);

        // Taken after the press on B's row, so a redraw caused by that press is not counted below.
        var refreshes = window.refreshes;
        // This upgrade succeeds, as the level shows, so the unchanged count means that the window
        // no longer listens to A.
        a.IncomeUpgrade.TryUpgrade(_w.Wallet);
        Assert.Equal(1, a.IncomeUpgrade.level.Value);
        Assert.Equal(refreshes, window.refreshes);
        b.CapacityUpgrade.TryUpgrade(_w.Wallet);
        Assert.Equal(refreshes + 1, window.refreshes);
    }

    [Fact]
    public void The_amount_shows_stock_against_capacity_and_with_the_pack_the_infinity_sign_and_an_empty_bar()
    {
        var window = Window();
        var mine = MineTests.NewMine();
        _w.T.Frame();
        mine.minedResources.Value = 12f;
        window.Open(mine);
        _w.T.Frame();
        Assert.Equal("12 / 48", window.amount!.text);
        Assert.Equal(0.25f, window.sliderImage!.fillAmount, 4);
        Assert.False(window.x2Label!.ActiveSelf);

        mine.BuyWoodMinePack();
        window.Open(mine);
        _w.T.Frame();
        Assert.Equal("12 / <sprite=\"Infinity\" index=0>", window.amount.text);
        // Exactly 0, rather than 12 divided by the packed capacity, which is still a number.
        Assert.Equal(0f, window.sliderImage.fillAmount);
        Assert.True(window.x2Label.ActiveSelf);
    }

    [Fact]
    public void A_rewind_with_exactly_the_price_pays_it_adds_the_hour_and_the_button_then_greys_out()
    {
        var window = Window();
        var mine = MineTests.NewMine();
        _w.T.Frame();
        window.Open(mine);
        Give(ResourceType.Crystal, 10);
        // The button compares its price with the wallet during a frame, so the credit is given one
        // before isEnabled is read.
        _w.T.Frame();
        var hour = window.rewindByTimeHourButton!;
        Assert.True(hour.isEnabled);

        hour.button!.onClick.Invoke();

        Assert.Equal(0f, _w.Wallet[ResourceType.Crystal]);
        Assert.Equal(16f, mine.minedResources.Value, 3);
        _w.T.Frame();
        Assert.False(hour.isEnabled);
        Assert.False(hour.button.interactable);
        Assert.Equal(RewindButton.ShortColor, hour.costText!.color);
        // A disabled button sells nothing.
        hour.button.onClick.Invoke();
        Assert.Equal(16f, mine.minedResources.Value, 3);
        Give(ResourceType.Crystal, 25);
        _w.T.Frame();
        Assert.True(hour.isEnabled);
        Assert.Equal(RewindButton.HeldColor, hour.costText.color);
        window.rewindByTimeDayButton!.button!.onClick.Invoke();
        // The day adds 24 * 16 = 384 to the 16 of the hour, 400 in all and far above the capacity
        // of 48. This button costs 10 as well, so 25 crystals leave 15.
        Assert.Equal(16f + 24 * 16f, mine.minedResources.Value, 3);
        Assert.Equal(15f, _w.Wallet[ResourceType.Crystal]);
    }

    [Fact]
    public void The_preview_shows_the_income_without_the_multiplier_while_the_rewind_gives_it_with_it()
    {
        var window = Window();
        var mine = MineTests.NewMine();
        _w.T.Frame();
        // Set before the window opens, so the preview could have picked the scale up; it still
        // shows 16, while the click mines 16 * 2 = 32.
        IncomeHelper.gameScale = 2f;
        Give(ResourceType.Crystal, 10);
        window.Open(mine);
        var hour = window.rewindByTimeHourButton!;
        Assert.Equal("16", hour.style!.GetVariable("resource_will_mine"));
        Assert.Equal("Wood", hour.style.GetVariable("resource_key"));
        hour.OnClick();
        Assert.Equal(32f, mine.minedResources.Value, 3);
    }

    [Fact]
    public void A_closed_window_stops_its_buttons_and_a_rewind_click_then_neither_pays_nor_mines()
    {
        var window = Window();
        var mine = MineTests.NewMine();
        _w.T.Frame();
        window.Open(mine);
        window.Close();
        Assert.False(window.Enabled);
        Assert.False(window.rewindByTimeHourButton!.Enabled);
        // Credited after closing, so the click below could pay its price and it is the closed
        // state that stops it.
        Give(ResourceType.Crystal, 10);
        // Calls the handler itself, past any check that the Button component makes.
        window.rewindByTimeHourButton.OnClick();
        Assert.Equal(0f, mine.minedResources.Value);
        Assert.Equal(10f, _w.Wallet[ResourceType.Crystal]);
    }
}
