/*
 * Tests the generic bases for shop rows, buy pages and upgrade lists through minimal subclasses
 * that add little more than counters. The constructor gives the hero three stats, of which the
 * middle one is not shown, and the factory methods build a page, a row or an item from scratch.
 * The tests open, refill and close these views and check which rows are shown, in what order, and
 * that closed rows return to their pool for the next use.
 */
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Buildings;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.UI;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Game.Tests.Resources;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Windows;

public sealed class WindowBasesTests : IDisposable
{
    private readonly WalletWorld _w = new();
    private readonly Player _hero;

    public sealed class TestItem : Item { }

    /// <summary>
    /// Counts the calls the bases make into a row, since Buy and Refresh have no other effect here.
    /// </summary>
    public sealed class TestRow : ShopItemView<TestItem, TestRow>
    {
        public int Buys;
        public int Refreshes;
        public override void Buy() => Buys++;
        public override void Refresh() => Refreshes++;
    }

    public sealed class TestPage : ItemBuyPage<TestItem, TestRow> { }

    public sealed class TestList : AUpgradeListWindow<UpgradableStatModifierView, string, UpgradableStatModifier>
    {
        /// <summary>
        /// Cleans first, as the rows of an earlier fill would otherwise stay in the list beside the
        /// new ones.
        /// </summary>
        public void Fill(IEnumerable<UpgradableStatModifier> rows)
        {
            CleanView();
            foreach (var r in rows) AddRow(r);
        }
    }

    public WindowBasesTests()
    {
        _hero = _w.AddHero();
        var stats = new PlayerStats();
        // Attack and Attack + 2 are shown and Attack + 1 is not. An item with modifiers for all
        // three therefore yields two rows.
        foreach (var (type, shown) in new[] { (StatType.Attack, true), (StatType.Attack + 1, false), (StatType.Attack + 2, true) })
        {
            stats.stats[type] = new Stat(type.ToString(), type, shown);
            stats.statsData[type] = new StatData { icon = "star" };
        }
        _hero.playerStats = stats;
    }

    public void Dispose()
    {
        _w.Dispose();
    }

    /// <summary>
    /// The template is inactive, so only the copies made from it are ever displayed.
    /// </summary>
    private static StatView StatTemplate()
    {
        var go = new GameObject("StatView");
        go.SetActive(false);
        var v = go.AddComponent<StatView>();
        v.value = go.AddComponent<Text>();
        return v;
    }

    /// <summary>
    /// The modifiers run from Attack + 2 down to Attack, the reverse of the hero's stats. A view
    /// that sorted by stat type would show 3, 7 instead of the expected 7, 3.
    /// </summary>
    private static TestItem Item() => new()
    {
        rarity = Rarity.Epic, configType = ItemConfigType.Helmet, level = 3, maxLevel = 10,
        stats =
        [
            new StatModifier { statType = StatType.Attack + 2, value = 7 },
            new StatModifier { statType = StatType.Attack + 1, value = 5 },
            new StatModifier { statType = StatType.Attack, value = 3 },
        ],
    };

    /// <summary>
    /// The object is inactive while the page gets its template, style context, stats root and buy
    /// button, and is activated once they are set.
    /// </summary>
    private TestPage Page()
    {
        var go = new GameObject("Page");
        go.AddComponent<RectTransform>();
        go.AddComponent<CanvasGroup>();
        var style = go.AddComponent<StyleContext>();
        go.SetActive(false);
        var page = go.AddComponent<TestPage>();
        page.itemStatViewTemplate = StatTemplate();
        page.styleContext = style;
        page.statsRoot = RectTransform.Of(new GameObject("Stats"));
        page.buy = new GameObject("Buy").AddComponent<Button>();
        go.SetActive(true);
        return page;
    }

    private TestRow Row(TestItem item)
    {
        var row = new GameObject("Row").AddComponent<TestRow>();
        row.statViewTemplate = StatTemplate();
        row.buy = new GameObject("Buy").AddComponent<Button>();
        row.Init(item, new UiData(), _ => { }, _hero, null!);
        return row;
    }

    [Fact]
    public void A_buy_page_shows_one_stat_row_per_shown_stat_in_the_items_order_and_reuses_them_after_closing()
    {
        var page = Page();
        _w.T.Frame();
        var row = Row(Item());
        page.Open(row, null!);

        // Value 5 belongs to the hidden stat and is left out; the other two keep the item's order.
        Assert.Equal([7f, 3f], page.statViews!.Select(v => v.modifier!.Value));
        // The children under the root must be in the same order as the list, because the hierarchy
        // decides what the player sees.
        Assert.Equal(page.statViews, page.statsRoot!.Transform.Children.Select(c => c.GameObject.GetComponent<StatView>()));
        Assert.Equal("3/10", page.styleContext!.GetVariable("level"));
        Assert.Equal("Helmet", page.styleContext.GetVariable("name"));
        Assert.Equal("Epic", page.styleContext.GetVariable("rarity"));
        // Opening a page for a row refreshes that row once.
        Assert.Equal(1, row.Refreshes);

        // Opened again without closing: the rows of the first open go back first.
        page.Open(row, null!);
        // Two rows and not four, in the page's list and among the pool's active objects alike.
        Assert.Equal(2, page.statViews!.Count);
        Assert.Equal(2, page.pool!.activeObjects.Count);

        // Copied before Close clears the list, to compare the instances with those of the next
        // open.
        var first = page.statViews.ToList();
        page.Close();
        Assert.Empty(page.statViews);
        Assert.Empty(page.pool.activeObjects);
        page.Open(Row(Item()), null!);
        // The pool may hand its rows out in another order, so both sides are sorted by hash code
        // and compared as a set of the same instances.
        Assert.Equal(first.OrderBy(v => v.GetHashCode()), page.statViews.OrderBy(v => v.GetHashCode()));
    }

    [Fact]
    public void The_buy_button_calls_buy_once_per_tap_also_after_the_page_and_the_row_are_filled_again()
    {
        var page = Page();
        var bought = 0;
        var row = Row(Item());
        // Row has already called Init once. This second call would leave doubled stat rows or
        // click handlers if the first ones were not cleared.
        row.Init(Item(), new UiData(), _ => { }, _hero, null!);
        Assert.Equal(2, row.StatViews.Count);
        _w.T.Frame();
        // Counted in the hierarchy after a frame, so that rows put away by the second Init have
        // had time to leave it.
        Assert.Equal(2, row.Transform.Children.Count(c => c.GameObject.GetComponent<StatView>() is not null));

        row.buy!.onClick.Invoke();
        Assert.Equal(1, row.Buys);

        page.Open(row, null!);
        page.Open(row, null!);
        page.buy!.onClick.AddListener(() => bought++);
        page.buy.onClick.Invoke();
        Assert.Equal(1, bought);
    }

    [Fact]
    public void Upgrade_rows_come_from_the_pool_and_go_back_on_clean()
    {
        var go = new GameObject("List");
        go.AddComponent<RectTransform>();
        go.AddComponent<CanvasGroup>();
        go.SetActive(false);
        var list = go.AddComponent<TestList>();
        var template = new GameObject("Row");
        template.SetActive(false);
        list.upgradeTemplate = template.AddComponent<UpgradableStatModifierView>();
        go.SetActive(true);

        // Runs before a first fill, so cleaning must cope with a list that has shown nothing.
        list.CleanView(); // nothing shown yet: nothing happens
        Assert.Empty(list.views);

        var mods = Enumerable.Range(0, 3).Select(i =>
        {
            var m = new UpgradableStatModifier("Row" + i, StatType.Attack, l => l, _ => new Cost(ResourceType.Gold, 10), StatModType.Flat, true, null);
            m.UpdateValue();
            return m;
        }).ToList();
        list.Fill(mods);
        Assert.Equal(mods, list.views.Select(v => v.data));
        var made = list.views.ToHashSet();
        // Two rows are needed after three were made; both must come from those three, with no new
        // copy.
        list.Fill(mods.Take(2));
        Assert.Equal(2, list.views.Count);
        Assert.Subset(made, list.views.ToHashSet());
        list.CleanView();
        Assert.Empty(list.views);
        // The third row has been in the pool since the shorter fill, and the last clean returns
        // the other two.
        Assert.Equal(3, list.pool!.cachedObjects.Count);
    }
}
