/*
 * Builds small UI component trees in code, feeds them machine items and reads back texts, gauge
 * sizes, colours and active flags. The two gauge theories call static functions and need no item.
 * The other tests first call Garage() on the shared GarageWorld, then build a view with
 * ProgressView, Card or Panel, which create the child components and assign the view's fields by
 * hand. After that a test hands over an item through SetData or Open and acts on the view. An item
 * changed afterwards is handed over again before the view is checked.
 */
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Utils;
using Dornak.Features.WarMachines;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.WarMachines;

/// <summary>The views of one machine item: gauges, the chest's parts view, purchase cards and the item panel.</summary>
public sealed class MachineItemViewTests : IDisposable
{
    private readonly GarageWorld _w = new();
    public void Dispose() => _w.Dispose();

    private static T With<T>(GameObject go, string name) where T : Component, new()
    {
        var child = new GameObject(name);
        child.Transform.SetParent(go.Transform, false);
        return child.AddComponent<T>();
    }

    /// <summary>
    /// The rows cover both ends of the clamp: 3 of 2 would be 1.5 and is held at 1, while -1 of 3
    /// is held at 0. In between it is a plain quotient, 1 of 2 giving 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]      // nothing needed: full, never NaN
    [InlineData(0f, 500f, 0f)]
    [InlineData(1f, 2f, 0.5f)]
    [InlineData(3f, 2f, 1f)]
    [InlineData(-1f, 3f, 0f)]
    public void A_gauge_share_stays_within_0_and_1_and_is_full_when_nothing_is_needed(float have, float need, float share) =>
        Assert.Equal(share, MachineGauges.Share(have, need), 5);

    /// <summary>
    /// Green is the share of endurance left and red is the rest: 1 of 4 gives green 0.25 and red
    /// 0.75. Endurance above the maximum, 5 of 4, counts as full.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 0f, 1f)]
    [InlineData(0, 3, 1f, 0f)]
    [InlineData(1, 4, 0.75f, 0.25f)]
    [InlineData(5, 4, 0f, 1f)]
    public void The_endurance_colour_blends_red_to_green(int endurance, int max, float red, float green)
    {
        var c = MachineGauges.EnduranceColor(endurance, max);
        // Tuples compare their floats exactly, with no tolerance. The cases use quarters, which a
        // float holds exactly; a row such as 1 of 3 could fail on rounding alone.
        Assert.Equal((red, green, 0f, 1f), (c.R, c.G, c.B, c.A));
    }

    /// <summary>
    /// The object is active while the component is added, so the fields are filled only afterwards
    /// and must be in place before SetData. Card and Panel instead keep their object inactive until
    /// it is wired.
    /// </summary>
    private TankItemProgressView ProgressView()
    {
        var go = new GameObject("Progress");
        var view = go.AddComponent<TankItemProgressView>();
        view.progress = With<Scrollbar>(go, "Bar");
        view.progressHandler = With<Image>(go, "Handle");
        view.progressText = With<Text>(go, "Text");
        return view;
    }

    [Theory]
    // parts after the income, income -> the gauge at once, the handle good at once, the gauge and handle after a second
    [InlineData(1, 1, 0f, false, 1f, true)]
    [InlineData(2, 1, 1f, true, 1f, true)]
    [InlineData(0, 0, 0f, false, 0f, false)]
    public void The_chests_parts_view_runs_its_gauge_over_a_second_and_turns_good_when_the_parts_reach_the_need(int parts, int income, float start, bool goodAtOnce, float end, bool goodAtEnd)
    {
        var (g, _) = _w.Garage();
        var item = g.allItems[WarMachineType.APC][0];
        // The item holds its final count before the view sees it, and income says how many of
        // those parts just arrived. With 2 parts and an income of 1, one part was there before,
        // which already meets the need of 1, so the gauge starts full. With 1 and 1 it starts from
        // 0.
        item.AddParts(parts);
        var view = ProgressView();
        view.SetData(item, income);
        // The text shows the final count at once; the gauge alone runs up to it.
        Assert.Equal(MachineGauges.Progress(parts, 1), view.progressText!.text);
        Assert.Equal(start, view.progress!.size, 3);
        Assert.Equal(goodAtOnce ? view.progressGoodColor : view.progressColor, view.progressHandler!.color);
        // Halfway through the run the handle must still have its starting colour, so it may not
        // turn good before the gauge arrives.
        _w.M.E.H.Seconds(0.5f);
        Assert.Equal(goodAtOnce ? view.progressGoodColor : view.progressColor, view.progressHandler.color);
        // Together with the first half second this makes 1.1 seconds, just past the one-second
        // run.
        _w.M.E.H.Seconds(0.6f);
        Assert.Equal(end, view.progress.size, 3);
        Assert.Equal(goodAtEnd ? view.progressGoodColor : view.progressColor, view.progressHandler.color);
    }

    private WMCaptainBuyView Card(out Transform rows)
    {
        var go = new GameObject("Card");
        // Inactive until every field is assigned, so that whatever the view does on becoming
        // active finds its parts.
        go.SetActive(false);
        var card = go.AddComponent<WMCaptainBuyView>();
        card.statViewPrefab = ContentDatabase.For(_w.M.Engine).GetTemplate("StatRow");
        card.statContainer = rows = With<RectTransform>(go, "Rows").Transform;
        card.available = new GameObject("Available");
        card.bought = new GameObject("Bought");
        card.buyButton = With<Button>(go, "Buy");
        card.cost = With<Text>(go, "Cost");
        go.SetActive(true);
        return card;
    }

    /// <summary>
    /// Builds a captain with the given number of modifiers, each of a different stat. At most 5 can
    /// be asked for, since kinds has five entries and a larger number would run past its end. The
    /// values stay 0 because the test counts rows, not amounts.
    /// </summary>
    private static WMItem CaptainWith(int stats, int serial)
    {
        var info = new WMSlotInfo { name = "C" + serial };
        var kinds = new[] { StatType.Attack, StatType.Health, StatType.Speed, StatType.AttackSpeed, StatType.Defense };
        for (var i = 0; i < stats; i++) info.modifiers.Add(new StatModifier(kinds[i].ToString(), kinds[i], 0f, StatModType.PercentAdd));
        return new WMItem(WarMachineType.Tank, Rarity.Epic, WMSlotType.Captain, info, Color.White, 1, serial);
    }

    [Fact]
    public void A_card_reuses_its_stat_rows_and_hides_the_spare_ones()
    {
        _w.Garage();
        var card = Card(out _);
        // The counts go 1, 5, 1: the list grows to five rows, then keeps them and switches off the
        // 5 - 1 = 4 it does not need.
        card.SetData(CaptainWith(1, 1));
        Assert.Single(card.stats);
        card.SetData(CaptainWith(5, 2));
        Assert.Equal(5, card.stats.Count);
        Assert.All(card.stats, r => Assert.True(r.GameObject.ActiveSelf));
        card.SetData(CaptainWith(1, 3));
        Assert.Equal(5, card.stats.Count);
        Assert.Equal(4, card.stats.Count(r => !r.GameObject.ActiveSelf));
    }

    [Fact]
    public void A_card_of_a_bought_item_shows_only_its_bought_state_and_buying_pays_once()
    {
        var (g, _) = _w.Garage();
        _w.Frame();
        var gun = g.allItems[WarMachineType.APC][0];
        gun.AddParts(1);
        var card = Card(out _);
        card.SetData(gun);
        Assert.False(card.buyButton!.interactable);   // no bolts
        _w.Bolts(12000f);
        // The item is set again so that the card weighs its price against the new balance.
        card.SetData(gun);
        Assert.True(card.buyButton.interactable);
        var raised = 0;
        card.BuyClick += _ => raised++;
        card.Buy();
        // The second call must change nothing: one event, level 1 and not 2. The 12000 bolts are
        // exactly one price, which is why the wallet ends at 0.
        card.Buy();
        Assert.Equal(1, raised);
        Assert.Equal((1, true, 0f), (gun.level.Value, gun.isBought.Value, _w.Wallet[ResourceType.Bolt]));
        Assert.True(card.bought!.ActiveSelf);
        Assert.False(card.available!.ActiveSelf);
    }

    private WMItemInfoWindow Panel()
    {
        var go = new GameObject("Panel");
        go.SetActive(false);
        var panel = go.AddComponent<WMItemInfoWindow>();
        panel.statViewPrefab = ContentDatabase.For(_w.M.Engine).GetTemplate("StatRow");
        panel.statContainer = With<RectTransform>(go, "Rows").Transform;
        panel.progress = With<Text>(go, "Progress");
        panel.progressBar = With<Scrollbar>(go, "Bar");
        panel.level = With<Text>(go, "Level");
        panel.equipButtonText = With<Text>(go, "EquipText");
        panel.health = With<Text>(go, "Health");
        panel.upgradeButton = With<Button>(go, "Upgrade");
        panel.repairButton = With<Button>(go, "Repair");
        // Not a child of the panel, so its own active flag shows whether the panel switched it.
        panel.backPanel = new GameObject("Back");
        go.SetActive(true);
        return panel;
    }

    /// <summary>
    /// At level 0 the need is 0, and the gauge reads full instead of dividing 0 by 0. At level 1
    /// the need is 500 and the gauge is empty.
    /// </summary>
    [Theory]
    [InlineData(0, "0/0", 1f)]
    [InlineData(1, "0/500", 0f)]
    public void The_panel_of_a_captain_shows_its_experience_against_the_need_never_a_NaN_gauge(int level, string text, float size)
    {
        _w.Garage();
        var captain = GarageWorld.Captain(WarMachineType.Jeep, 3);
        for (var i = 0; i < level; i++) captain.FreeUpgrade();
        var panel = Panel();
        panel.Open(captain);
        Assert.Equal(text, panel.progress!.text);
        Assert.Equal(size, panel.progressBar!.size);
        Assert.Equal("Lv " + level, panel.level!.text);
    }

    [Fact]
    public void The_panel_asks_for_a_dequip_of_an_equipped_item_and_upgrades_and_repairs_with_fresh_rows()
    {
        var (g, _) = _w.Garage();
        _w.Frame();
        var gun = g.allItems[WarMachineType.APC][0];
        // Brings the gun to level 1, so the paid upgrade further down ends at level 2.
        gun.FreeUpgrade();
        g.Equip(gun);
        var panel = Panel();
        var asked = new List<string>();
        panel.ItemEquip += _ => asked.Add("equip");
        panel.ItemDequip += _ => asked.Add("dequip");
        panel.Open(gun);
        // The same button call serves both directions: for an equipped item it raises ItemDequip
        // and not ItemEquip. The handlers here only record the request, yet the button text must
        // already offer equipping.
        panel.Equip();
        Assert.Equal(["dequip"], asked);
        Assert.Equal(Qor.Foundation.Scripts.Styles.LocalizeTextStyle.GetLocalizedString(WMItemInfoWindow.EquipKey), panel.equipButtonText!.text);

        // The wear gives Repair something to restore; the part and the bolts let Upgrade go
        // through. The panel is opened again to take in the changed gun.
        gun.Wear(1);
        gun.AddParts(1);
        _w.Bolts(1e6f);
        panel.Open(gun);
        var updates = 0;
        panel.Updated += () => updates++;
        panel.Upgrade();
        panel.Repair();
        Assert.Equal(2, updates);
        Assert.Equal((2, 3), (gun.level.Value, gun.currentEndurance.Value));
        // Upgrade and Repair each refresh the panel. Rows added without removing the old ones
        // would outnumber the modifiers here.
        Assert.Equal(gun.modifiers.Count, panel.views.Count);
        Assert.Equal("3/3", panel.health!.text);
        panel.Close();
        Assert.Empty(panel.views);
        Assert.False(panel.backPanel!.ActiveSelf);
    }
}
