/*
 * Tests the window that presents won loot and credits it when it goes away. A presentation is
 * queued if another is on screen, its entries appear one by one while the buttons stay locked, and
 * closing by whatever route credits it once and brings up the next. Resources are credited by the
 * window itself, chests collect themselves on confirmation, items go to the inventory after
 * closing, and other kinds are collected as soon as they are presented. Time moves only through
 * the frames a test runs, so each wait must cover the entries shown.
 */
using Dornak.Features.Bot.Scripts;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Services;
using Dornak.Features.Hero;
using Dornak.Features.Loot;
using Dornak.Features.Rewards;
using Dornak.Features.Utils;
using Dornak.Platform;

namespace Dornak.Game.Tests.Rewards;

public class RewardLootWindowTests : IDisposable
{
    private readonly RewardWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Assigns amounts by type, so a type given twice keeps the last amount instead of adding up.
    /// The order given is the order in which the tests expect the entries.
    /// </summary>
    private static Cost Of(params (ResourceType type, float amount)[] entries)
    {
        var c = new Cost();
        foreach (var (t, a) in entries) c.resources[t] = a;
        return c;
    }

    /// <summary>
    /// Neither a resource nor an item, so it takes the window's path for other kinds. Both Collect
    /// overloads count, whichever one the window calls.
    /// </summary>
    private sealed class CountingLoot : ILootable
    {
        public int Collected;
        public void Collect() => Collected++;
        public void Collect(Player? hero) => Collected++;
        public LootData GetData(Player? hero) => new("counting", 1f, Color.White, "");
        public LootData GetData() => GetData(null);
    }

    /// <summary>
    /// The name and colour returned here are what the test looks for in the cell, and the counter
    /// shows a chest collected twice.
    /// </summary>
    private sealed class CountingChest : IChestLootable
    {
        public int Collected;
        public void CollectSilent(Player? hero) => Collected++;
        public (string name, string icon) GetData(Player? hero) => ("chest", "chest_icon");
        public Color GetAdditionalData(Player? hero) => Color.Red;
    }

    [Fact]
    public void Entries_appear_every_fifth_of_a_second_and_the_buttons_unlock_a_quarter_second_after_the_last()
    {
        // The unlock time counts a 0.2 s slot for each entry, the last included, and then a
        // quarter second: 5 x 0.2 + 0.25 = 1.25 s. One entry needs 0.45 s by the same sum, two
        // 0.65 s and three 0.85 s, which the waits in the other tests exceed.
        _w.Window.ShowAndCollectLoot(Of((ResourceType.Gold, 1), (ResourceType.Wood, 2), (ResourceType.Stone, 3),
            (ResourceType.Rune, 4), (ResourceType.MoonEssence, 1234)), "Test");
        var counts = new List<int>();
        var interactable = new List<bool>();
        // Sample just after each 0.1 s step: entry i shows from i x 0.2 s.
        for (var step = 0; step < 14; step++)
        {
            _w.Win.Frame(0.1f);
            counts.Add(_w.Window.viewList.Count);
            interactable.Add(_w.Claim.interactable && _w.CloseButton.interactable);
        }
        Assert.Equal([1, 2, 2, 3, 3, 4, 4, 5, 5, 5, 5, 5, 5, 5], counts);
        // 1.25 s: locked through the frame at 1.2 s, open from the one at 1.3 s.
        Assert.Equal(Enumerable.Repeat(false, 12).Concat(Enumerable.Repeat(true, 2)), interactable);
        // Index 4 is the fifth entry, 1234 moon essence, shown in shortened form.
        Assert.Equal("1.23K", _w.Window.viewList[4].name!.text);
        Assert.False(_w.Window.viewList[0].background!.Enabled);
    }

    public enum ClosePath { ClaimButton, CloseButton, BothButtons, ClosedDirectly, WindowDestroyed, ClaimTwice }

    [Theory]
    [InlineData(ClosePath.ClaimButton)]
    [InlineData(ClosePath.CloseButton)]
    [InlineData(ClosePath.BothButtons)]
    [InlineData(ClosePath.ClaimTwice)]
    [InlineData(ClosePath.ClosedDirectly)]
    [InlineData(ClosePath.WindowDestroyed)]
    public void A_presented_reward_is_credited_exactly_once_whichever_way_the_window_closes(ClosePath path)
    {
        var chest = new CountingChest();
        _w.Window.ShowAndCollectLoot(Of((ResourceType.Gold, 150), (ResourceType.Wood, 20)), "Test");
        _w.Seconds(1f);
        // Showing a reward credits nothing by itself, even with every entry visible and the
        // buttons unlocked.
        Assert.Equal(0f, _w.Gold);

        switch (path)
        {
            case ClosePath.ClaimButton: _w.Claim.onClick.Invoke(); break;
            case ClosePath.CloseButton: _w.CloseButton.onClick.Invoke(); break;
            // The first press already credits and closes, so the second finds nothing left to pay
            // out.
            case ClosePath.BothButtons: _w.Claim.onClick.Invoke(); _w.CloseButton.onClick.Invoke(); break;
            case ClosePath.ClaimTwice: _w.Claim.onClick.Invoke(); _w.Claim.onClick.Invoke(); break;
            case ClosePath.ClosedDirectly: _w.Window.Close(); _w.Window.Close(); break;
            // No button and no Close is involved: the destruction itself has to credit what was
            // pending. The time run after the switch lets it take effect.
            case ClosePath.WindowDestroyed: EngineObject.Destroy(_w.Window.GameObject); break;
        }
        _w.Seconds(0.5f);
        // A later claim of nothing shown credits nothing more.
        if (path != ClosePath.WindowDestroyed) _w.Claim.onClick.Invoke();

        Assert.Equal(150f, _w.Gold);
        Assert.Equal(20f, _w.Wallet[ResourceType.Wood]);
        Assert.False(_w.Window.isShowed);
        if (path != ClosePath.WindowDestroyed) Assert.Empty(_w.Window.viewList);
    }

    [Fact]
    public void A_second_presentation_waits_for_the_first_and_both_are_credited()
    {
        _w.Window.ShowAndCollectLoot(Of((ResourceType.Gold, 100)), "First");
        _w.Seconds(0.5f);
        _w.Window.ShowAndCollectLoot(Of((ResourceType.Gold, 7), (ResourceType.Stone, 3)), "Second");
        _w.Seconds(0.5f);
        // Still the first one on screen, alone.
        Assert.Single(_w.Window.viewList);
        Assert.Equal(1, _w.Window.WaitingCount);

        _w.Claim.onClick.Invoke();
        // Exactly the first reward: the 7 gold of the second must wait for its own closing.
        Assert.Equal(100f, _w.Gold);
        // The waiting reward comes up within the same click, so the window never counts as closed
        // in between.
        Assert.True(_w.Window.isShowed);
        _w.Seconds(0.5f);
        Assert.Equal(2, _w.Window.viewList.Count);
        // Closed by another path this time: still credited.
        _w.Window.Close();

        Assert.Equal(107f, _w.Gold);
        Assert.Equal(3f, _w.Wallet[ResourceType.Stone]);
        Assert.False(_w.Window.HasPending);
    }

    [Fact]
    public void Closing_before_the_entries_appeared_credits_the_reward_and_leaves_no_late_entries()
    {
        _w.Window.ShowAndCollectLoot(Of((ResourceType.Gold, 1), (ResourceType.Wood, 2), (ResourceType.Stone, 3)), "Test");
        // At 0.1 s one of the three entries is out and two are still due. Closing now has to
        // cancel those two on screen while crediting all three.
        _w.Win.Frame(0.1f);
        _w.Window.Close();
        _w.Seconds(1f);
        Assert.Empty(_w.Window.viewList);
        Assert.Equal(1f, _w.Gold);
        Assert.Equal(3f, _w.Wallet[ResourceType.Stone]);
    }

    [Fact]
    public void Lootables_credit_resources_plainly_on_confirmation_and_other_kinds_at_once()
    {
        // A scale of 3 tells the two ways of crediting apart: 40 paid by the window stays 40,
        // while 10 collected by the loot itself becomes 30, which makes 70 in the end.
        IncomeHelper.gameScale = 3f;
        var other = new CountingLoot();
        _w.Window.ShowAndCollectLoot(new List<ILootable> { new ResourcesLoot(ResourceType.Gold, 40), other, new ResourcesLoot(ResourceType.Wood, 5) }, "Test");
        Assert.Equal(1, other.Collected);
        _w.Seconds(1f);
        // Two of three: the loot collected at once gets no entry.
        Assert.Equal(2, _w.Window.viewList.Count);
        Assert.Equal(0f, _w.Gold);

        _w.Claim.onClick.Invoke();

        // The window's own credit is the plain amount; a loot collecting itself applies the game scale.
        Assert.Equal(40f, _w.Gold);
        Assert.Equal(5f, _w.Wallet[ResourceType.Wood]);
        Assert.Equal(1, other.Collected);
        new ResourcesLoot(ResourceType.Gold, 10).Collect();
        Assert.Equal(70f, _w.Gold);
    }

    [Fact]
    public void Chest_lootables_fill_their_cells_and_collect_themselves_once_on_confirmation()
    {
        var a = new CountingChest();
        var b = new CountingChest();
        _w.Window.ShowAndCollectLoot(new List<IChestLootable> { a, b }, "ignored");
        _w.Seconds(0.75f);
        Assert.Equal(2, _w.Window.viewList.Count);
        Assert.Equal("chest", _w.Window.viewList[0].name!.text);
        Assert.Equal(Color.Red, _w.Window.viewList[0].background!.color);
        Assert.True(_w.Claim.interactable);

        // Closing counts as confirmation for chests as well, and the claim after it must not
        // collect them again.
        _w.CloseButton.onClick.Invoke();
        _w.Claim.onClick.Invoke();

        Assert.Equal(1, a.Collected);
        Assert.Equal(1, b.Collected);
    }

    [Fact]
    public void An_empty_cost_unlocks_after_a_quarter_second_and_credits_nothing()
    {
        _w.Window.ShowAndCollectLoot(new Cost(), "Test");
        // With no entries just the quarter second remains: locked at 0.2 s, open at 0.3 s.
        _w.Win.Frame(0.2f);
        Assert.False(_w.Claim.interactable);
        _w.Win.Frame(0.1f);
        Assert.True(_w.Claim.interactable);
        _w.Claim.onClick.Invoke();
        Assert.False(_w.Window.isShowed);
        Assert.All(_w.Wallet, r => Assert.Equal(0f, r.GetAmount()));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Item_lootables_reach_the_inventory_once_tools_included_whether_claimed_or_closed(bool claim)
    {
        var inventory = new Inventory { itemConfig = Dornak.Game.Tests.ItemModel.ItemFixture.Config() };
        // Called by hand because the inventory is made with new and not by the engine; it has to
        // run before any item is collected.
        inventory.OnAwake();
        var collected = new List<ItemConfigType>();
        void Heard(ItemConfigType t, ItemLoot _) => collected.Add(t);
        // A static event: the finally block removes the handler so that it does not hear items of
        // other tests.
        ItemLoot.OnCollectItem += Heard;
        try
        {
            var sword = new EquipableItem { configType = ItemConfigType.Weapon };
            var pick = new Tool { configType = ItemConfigType.Crowbar, tier = 1 };
            _w.Window.ShowAndCollectLoot(new List<ILootable> { new ItemLoot(sword), new ResourcesLoot(ResourceType.Gold, 5), new ItemLoot(pick) }, "Test");
            _w.Seconds(0.5f);
            // Like resources, items are held back until the window closes.
            Assert.Empty(inventory.eItems);
            // Only the resource shows as an entry; items come after the window.
            Assert.Single(_w.Window.viewList);

            if (claim) _w.Claim.onClick.Invoke();
            else _w.Window.Close();
            // An extra claim after closing: each item must still be in the inventory once.
            _w.Claim.onClick.Invoke();

            Assert.Equal([sword], inventory.eItems);
            // The two items part ways here: a Tool goes to its own list, not among the equipable
            // items.
            Assert.Equal([pick], inventory.tools);
            // Items are collected in the order presented, with the resource between them left out.
            Assert.Equal([ItemConfigType.Weapon, ItemConfigType.Crowbar], collected);
            Assert.Equal(5f, _w.Gold);
        }
        finally
        {
            ItemLoot.OnCollectItem -= Heard;
        }
    }

    [Fact]
    public void Won_items_are_shown_one_after_another_in_the_new_item_pop_up_after_the_window_closes()
    {
        var inventory = new Inventory { itemConfig = Dornak.Game.Tests.ItemModel.ItemFixture.Config() };
        inventory.OnAwake();
        var popup = _w.Win.AddWindow<NewItem>(Dornak.Features.Windows.WindowType.NewItem, "New item");
        popup.equipableItemView = ContentDatabase.Current.GetTemplate("LootableView");
        popup.button = new GameObject("Ok").AddComponent<Dornak.Platform.UI.Button>();
        var first = new EquipableItem { configType = ItemConfigType.Weapon, itemType = ItemType.Weapon };
        var second = new EquipableItem { configType = ItemConfigType.Armor, itemType = ItemType.Armor };
        _w.Window.ShowAndCollectLoot(new List<ILootable> { new ItemLoot(first), new ItemLoot(second) }, "Test");
        _w.Seconds(0.5f);
        Assert.False(popup.IsVisible);

        _w.Claim.onClick.Invoke();
        // Single throws unless exactly one icon is under the pop-up, so this also checks that the
        // previous item's view is gone before the next is read.
        string Shown() => popup.GetComponentsInChildren<Dornak.Platform.UI.Image>().Single(i => i.GameObject.Name == "Icon").sprite!;
        Assert.True(popup.IsVisible);
        // The inventory set the items up: they show their configured pictures.
        Assert.Equal("Weapon_None", Shown());

        // A press moves on to the next waiting item and leaves the pop-up open; it closes with the
        // press on the last one.
        popup.button.onClick.Invoke();
        _w.Win.Frame();
        Assert.True(popup.IsVisible);
        Assert.Equal("Armor_None", Shown());

        popup.button.onClick.Invoke();
        _w.Seconds(0.5f);
        Assert.False(popup.IsVisible);
        // Both items are in the inventory in the order they were won; each was shown and stored
        // once.
        Assert.Equal([first, second], inventory.eItems);
    }
}
