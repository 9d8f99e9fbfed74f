/*
 * Plays the merge window in a booted headless game, with two cohort switches deciding whether a
 * merge costs essence and whether it runs on a timer. Each test boots through the shared helper
 * with a manual clock, adds weapons to the inventory, picks three cells and presses craft, then
 * checks wallet, item locks, windows and stored state. The restart tests copy the committed data
 * of a running game and boot a second game on the copy, which stands for a kill. Windows and
 * wallet are reached through static services, so they must be read again after a second boot.
 */
using Dornak.Features.ABTests;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Merge;

/// <summary>The shipped game with the merge cohorts chosen before the start.</summary>
internal static class MergeBoot
{
    /// <summary>
    /// Cohorts are fixed before the game starts, as 1 for in and 0 for out. The caller keeps the
    /// clock, so it can move time while the game runs. Data is deleted on dispose, and that setting
    /// also covers a folder passed in by a restart test.
    /// </summary>
    public static BootedGame Boot(ManualClock clock, bool paid, bool timers, string? dataDir = null)
    {
        var game = new BootedGame("merge-play", new BootOptions
        {
            Seed = 21,
            Clock = clock,
            DataDir = dataDir,
            DeleteDataOnDispose = true,
            Cohorts = new Dictionary<string, int> { ["PaidMerge"] = paid ? 1 : 0, ["PaidMergeTimers"] = timers ? 1 : 0 },
        });
        game.BootUntil(Dornak.Features.Locations.StartReadiness.HomeShown, 240);
        return game;
    }
}

/// <summary>
/// The merge window played with the mouse: pick three equal items, pay the merge, wait or skip, collect the
/// result with its cashback; the inputs stay locked meanwhile, and a merge survives a killed game.
/// </summary>
public sealed class MergePlaythroughTests : IDisposable
{
    private static readonly DateTime Start = new(2026, 5, 1, 9, 0, 0, DateTimeKind.Utc);
    private readonly List<BootedGame> _games = new();

    /// <summary>
    /// Games are released only here, so in a restart test the first game is still undisposed while
    /// the second runs on its copied folder.
    /// </summary>
    public void Dispose()
    {
        foreach (var g in _games) g.Dispose();
    }

    private BootedGame Boot(bool paid, bool timers, string? dir = null, ManualClock? clock = null)
    {
        var g = MergeBoot.Boot(clock ?? new ManualClock(Start), paid, timers, dir);
        _games.Add(g);
        return g;
    }

    /// <summary>
    /// Looked up on each read instead of being kept in fields, so the same names serve the second
    /// game after a restart.
    /// </summary>
    private static Inventory Inventory => Service<Inventory>.Get()!;
    private static MergeWindow Window => Service<MergeWindow>.Get()!;
    private static ResourcesData Wallet => ResourcesData.Current!;

    /// <summary>
    /// The item belongs to no inventory until the test adds it, so read its identifier only after
    /// that.
    /// </summary>
    private static EquipableItem Weapon(Rarity rarity = Rarity.Common, int level = 1, ItemClassType c = ItemClassType.None) =>
        new() { configType = ItemConfigType.Weapon, itemType = ItemType.Weapon, rarity = rarity, level = level, itemClassType = c };

    /// <summary>
    /// The amount is added to what the wallet holds: giving 119 essence and later 1 makes 120.
    /// </summary>
    private static void Give(ResourceType type, float amount) => Wallet.GetResource(type).ChangeAmount(amount, "Test");

    /// <summary>
    /// Use it only for items that have a cell on the board; for others the lookup gives null, as
    /// for an immortal weapon.
    /// </summary>
    private static MergeCell Cell(Item item) => Window.board.CellOf(item)!;

    /// <summary>
    /// Opens the window by a debug action, without going through the merge house, and allows 30
    /// frames for it to settle.
    /// </summary>
    private static void OpenFromConsole(BootedGame g, string action)
    {
        Assert.True(DebugConsole.Of(g.Engine).Run(action));
        g.Engine.RunFrames(30);
    }

    /// <summary>
    /// Follows one paid, timed merge from picks to cashback. The weapon picked first is the one
    /// that lives on as the result, so the pick order a, b, c matters for the later checks.
    /// </summary>
    [Fact]
    public void A_player_merges_three_items_on_a_timer_skips_it_once_and_collects_the_result_with_its_cashback()
    {
        var g = Boot(paid: true, timers: true);
        var a = Weapon();
        Inventory.Add(a);
        // The first weapon added is equipped by the add itself, which sets up the later check that
        // the result stays equipped.
        Assert.True(a.isEquiped);
        var b = Weapon(level: 3);
        var c = Weapon(level: 2);
        var armor = new EquipableItem { configType = ItemConfigType.Armor, itemType = ItemType.Armor, level = 1 };
        foreach (var i in new[] { b, c }) Inventory.Add(i);
        Inventory.Add(armor);
        // Taken before the merge, while b and c are still in the inventory. The first pick is left
        // out because it becomes the result and is not sold.
        var cashback = b.GetSellCost() + c.GetSellCost();
        Assert.True(cashback.Count > 0);
        // Exactly the price of this merge, so the essence reads 0 after the craft click.
        Give(ResourceType.MergeEssence, 30);
        Give(ResourceType.Crystal, 5);
        var gold = Wallet[ResourceType.Gold];

        g.OpenHouse("Merge");
        Assert.True(Window.IsVisible);
        Assert.Equal(4, Window.board.itemViews.Count);
        g.Click(Cell(a).view);
        // The first pick locks what cannot join it: the armor is another item type, while b
        // differs from a only in level and stays free.
        Assert.True(Cell(armor).locked);
        Assert.False(Cell(b).locked);
        g.Click(Cell(b).view);
        Assert.False(Window.craftButton!.interactable);
        g.Click(Cell(c).view);
        Assert.True(Window.craftButton.interactable);
        // Selection keeps the order of the clicks, not of levels.
        Assert.Equal([a, b, c], Window.board.selectedItems.Select(s => s.item));

        g.Click(Window.craftButton);
        Assert.Equal(0, Wallet[ResourceType.MergeEssence]);
        Assert.True(Window.skipButton!.GameObject.ActiveSelf);
        Assert.False(Window.craftButton.GameObject.ActiveSelf);
        Assert.Contains("\"mergeStarted\":true", g.Store.GetString(MergeWindow.MERGE_STR, ""));
        Assert.Contains("1", Window.skipCost!.text);

        // While it runs the picks stay and every input is locked everywhere.
        g.Click(Cell(b).view);
        Assert.Equal(3, Window.board.selectedItems.Count);
        Assert.True(ItemLocks.IsLocked(a) && ItemLocks.IsLocked(b) && ItemLocks.IsLocked(c));
        Assert.False(ItemLocks.IsLocked(armor));
        var inventoryWindow = Service<EquipmentWindow>.Get()!;
        Window.Close();
        g.Engine.RunFrames(30);
        inventoryWindow.Open();
        g.Engine.RunFrames(30);
        g.Click(inventoryWindow.ViewOf(b)!);
        var page = Service<Dornak.Features.UI.Scripts.EquipableItemPageView>.Get()!;
        Assert.True(page.IsVisible);
        Assert.False(page.dismantle!.GameObject.ActiveSelf);
        Assert.False(page.upgrade!.GameObject.ActiveSelf);
        Assert.False(page.equip!.interactable);
        Assert.Equal("This item is in a running merge until it is collected", page.message!.text);
        // Calls the window directly, past the disabled button, to show that the lock is also kept
        // in the equip and unequip methods.
        Assert.False(inventoryWindow.Equip(inventoryWindow.ViewOf(b)!));
        Assert.True(a.isEquiped);
        inventoryWindow.Unequip(inventoryWindow.ViewOf(a)!);
        Assert.True(a.isEquiped);
        inventoryWindow.Close();
        g.Engine.RunFrames(30);

        // The skip takes the crystals once; the window shows the collect button.
        OpenFromConsole(g, "Merge window");
        // The window was closed in between, so the picks must come back from the running merge, in
        // the same order.
        Assert.Equal([a, b, c], Window.board.selectedItems.Select(s => s.item));
        g.Click(Window.skipButton);
        Assert.Equal(4, Wallet[ResourceType.Crystal]);
        // A second skip, called directly because the collect button has taken over, must not
        // charge again: 5 crystals less 1 leaves 4 both times.
        Window.Skip();
        Assert.Equal(4, Wallet[ResourceType.Crystal]);
        Assert.True(Window.collectButton!.GameObject.ActiveSelf);
        Assert.Contains("\"canCollect\":true", g.Store.GetString(MergeWindow.MERGE_STR, ""));

        // Collecting: the first pick is the result, equipped in place of the equipped input, and the cashback is in
        // the wallet before the pop-up is closed.
        g.Click(Window.collectButton);
        // The same object is raised from Common to Uncommon. Its inputs had no class, so the
        // result receives one of the three.
        Assert.Equal(Rarity.Uncommon, a.rarity);
        Assert.Contains(a.itemClassType, new[] { ItemClassType.Fire, ItemClassType.Poison, ItemClassType.Electro });
        Assert.True(a.isEquiped);
        // Inputs b and c are gone, and a now stands behind the armor although it was added before
        // it.
        Assert.Equal(new Item[] { armor, a }, Inventory.eItems.Cast<Item>());
        // Only gold had a balance to carry over; for the other cashback types the wallet is
        // expected to hold just the amount paid.
        foreach (var (type, amount) in cashback.GetResources())
            Assert.Equal((type == ResourceType.Gold ? gold : 0) + amount, Wallet[type], 3);
        Assert.Equal("", g.Store.GetString(MergeWindow.MERGE_STR, "x"));
        Assert.False(ItemLocks.IsLocked(a));
        Assert.Contains(Inventory.FormatList(Inventory.eItems), g.Store.GetString(Inventory.EquipablesKey, ""));
        var popup = Service<NewItem>.Get()!;
        Assert.True(popup.IsVisible);
        // The item pop-up comes first and the cashback notice follows once it is closed, so the
        // two must be dismissed in this order.
        g.Click(popup.button!);
        g.Engine.RunFrames(30);
        Assert.False(popup.IsVisible);
        var notice = Service<NoticeWindow>.Get()!;
        Assert.True(notice.IsVisible);
        Assert.Equal(MergeWindow.CashbackKey, notice.text);
        g.Press(Key.Escape);
        Assert.True(Window.craftButton.GameObject.ActiveSelf);
        Assert.Equal(2, Window.board.itemViews.Count);
    }

    /// <summary>
    /// Three Uncommon fire weapons share a class, so the Rare result must keep it. Identifiers are
    /// compared across the restart because the second game loads its own item objects.
    /// </summary>
    [Fact]
    public void A_game_killed_during_a_timed_merge_finds_it_again_counts_the_closed_time_and_keeps_its_inputs_locked()
    {
        var clock = new ManualClock(Start);
        var g = Boot(paid: false, timers: true, clock: clock);
        var items = new[] { Weapon(Rarity.Uncommon, c: ItemClassType.Fire), Weapon(Rarity.Uncommon, c: ItemClassType.Fire), Weapon(Rarity.Uncommon, c: ItemClassType.Fire) };
        foreach (var i in items) Inventory.Add(i);
        var ids = items.Select(i => i.identifier).ToList();
        OpenFromConsole(g, "Merge window");
        foreach (var i in items) g.Click(Cell(i).view);
        g.Click(Window.craftButton!);
        Assert.True(Window.IsRunning);
        // The copy holds only committed data, and commits happen at the end of a frame, so the
        // started merge needs frames before copying.
        g.Engine.RunFrames(2);
        var copy = g.CopyCommittedData();

        // The killed game's folder, twenty minutes and one second later: the merge is due.
        var later = new ManualClock(Start.AddSeconds(1201));
        var h = Boot(paid: false, timers: true, dir: copy, clock: later);
        Assert.True(Window.IsRunning);
        Assert.Equal(ids, Window.mergeData.itemId);
        Assert.All(Inventory.eItems.Where(i => ids.Contains(i.identifier)), i => Assert.True(ItemLocks.IsLocked(i)));
        // The end is checked on every sixtieth frame, so 61 frames include a check wherever the
        // count stands.
        h.Engine.RunFrames(61);
        Assert.True(Window.mergeData.canCollect);
        OpenFromConsole(h, "Merge window");
        Assert.Equal(ids, Window.board.selectedItems.Select(s => s.item.identifier));
        Assert.True(Window.collectButton!.GameObject.ActiveSelf);
        h.Click(Window.collectButton);
        var result = Assert.Single(Inventory.eItems);
        Assert.Equal((Rarity.Rare, ItemClassType.Fire), (result.rarity, result.itemClassType));
        Assert.Equal("", h.Store.GetString(MergeWindow.MERGE_STR, "x"));
    }

    /// <summary>
    /// Without timers the craft click completes the merge at once, so result and cashback must
    /// already be stored while the pop-up is still open. The first pick has level 1, which the
    /// result keeps; levels 4 and 3 are paid back.
    /// </summary>
    [Fact]
    public void A_game_killed_while_the_merge_pop_up_is_open_keeps_the_result_and_the_cashback()
    {
        var g = Boot(paid: false, timers: false);
        var items = new[] { Weapon(level: 1), Weapon(level: 4), Weapon(level: 3) };
        foreach (var i in items) Inventory.Add(i);
        var cashback = items[1].GetSellCost() + items[2].GetSellCost();
        var gold = Wallet[ResourceType.Gold];
        Assert.True(cashback[ResourceType.Gold] > 0);
        OpenFromConsole(g, "Merge window");
        foreach (var i in items) g.Click(Cell(i).view);
        g.Click(Window.craftButton!);
        Assert.True(Service<NewItem>.Get()!.IsVisible);
        g.Engine.RunFrames(2);
        var copy = g.CopyCommittedData();

        Boot(paid: false, timers: false, dir: copy);
        // Gold is the old balance plus one cashback, so the restart neither loses the payment nor
        // repeats it.
        Assert.Equal(gold + cashback[ResourceType.Gold], Wallet[ResourceType.Gold], 3);
        var result = Assert.Single(Inventory.eItems);
        Assert.Equal((Rarity.Uncommon, 1), (result.rarity, result.level));
    }

    [Fact]
    public void The_collect_button_shows_on_the_first_sixtieth_frame_past_the_end_and_the_skip_price_follows_the_minutes_left()
    {
        var clock = new ManualClock(Start);
        var g = Boot(paid: false, timers: true, clock: clock);
        var items = Enumerable.Range(0, 3).Select(_ => Weapon(Rarity.Uncommon)).ToArray();
        foreach (var i in items) Inventory.Add(i);
        OpenFromConsole(g, "Merge window");
        foreach (var i in items) g.Click(Cell(i).view);
        g.Click(Window.craftButton!);
        // Start and duration are in seconds, the start as Unix time, so the end can be turned back
        // into a clock value.
        var end = Window.mergeData.startedMerge + Window.mergeData.duration;
        // Sets the clock so that the given seconds remain, negative meaning past the end, then
        // runs 60 frames so that one check sees the new time.
        void At(long secondsLeft)
        {
            clock.UtcNow = DateTimeOffset.FromUnixTimeSeconds(end - secondsLeft).UtcDateTime;
            g.Engine.RunFrames(60);
        }
        // Each begun minute costs one crystal: 61 seconds left cost 2, and 60 seconds cost 1.
        At(61);
        Assert.Equal("Skip <sprite=\"Crystal\" index=0> <color=#FF4444>2</color>", Window.skipCost!.text);
        Assert.Equal("Time left 00:01:01", Window.mergeDuration!.text);
        At(60);
        Assert.Contains(">1</color>", Window.skipCost.text);
        // At the end second itself the merge is not yet collectable; one second later it is.
        At(0);
        Assert.False(Window.mergeData.canCollect);
        At(-1);
        Assert.True(Window.mergeData.canCollect);
        Assert.True(Window.collectButton!.GameObject.ActiveSelf);
        Assert.False(Window.skipButton!.GameObject.ActiveSelf);
        Assert.Equal("", Window.mergeDuration.text);
    }

    /// <summary>
    /// Tries both payments while short. Essence is one below the price of 120, so the craft is
    /// refused; one more unit lets the same click start the merge and empties the essence.
    /// </summary>
    [Fact]
    public void A_merge_or_skip_the_wallet_cannot_pay_says_so_and_changes_nothing()
    {
        var g = Boot(paid: true, timers: true);
        var items = Enumerable.Range(0, 3).Select(_ => Weapon(Rarity.Rare, c: ItemClassType.Poison)).ToArray();
        foreach (var i in items) Inventory.Add(i);
        Give(ResourceType.MergeEssence, 119);
        OpenFromConsole(g, "Merge window");
        foreach (var i in items) g.Click(Cell(i).view);
        Assert.Contains("119/120", Window.mergeCost!.text);
        g.Click(Window.craftButton!);
        Assert.False(Window.IsRunning);
        Assert.Equal(119, Wallet[ResourceType.MergeEssence]);
        Assert.Equal("Not enough resources", Window.message!.text);
        Assert.Equal("", g.Store.GetString(MergeWindow.MERGE_STR, ""));

        Give(ResourceType.MergeEssence, 1);
        g.Click(Window.craftButton!);
        Assert.True(Window.IsRunning);
        Assert.Equal(0, Wallet[ResourceType.MergeEssence]);
        var crystals = Wallet[ResourceType.Crystal];
        // The skip can only be refused if the wallet is short of its price, so the starting
        // crystals are bounded first.
        Assert.True(crystals < 120);
        g.Click(Window.skipButton!);
        Assert.Equal("Not enough resources", Window.message.text);
        Assert.Equal(crystals, Wallet[ResourceType.Crystal]);
        Assert.False(Window.mergeData.canCollect);
    }

    [Fact]
    public void Outside_the_timers_cohort_a_merge_is_free_immediate_and_leaves_nothing_saved()
    {
        var g = Boot(paid: false, timers: false);
        var items = Enumerable.Range(0, 3).Select(_ => Weapon(Rarity.Mythical, c: ItemClassType.Electro)).ToArray();
        var other = Weapon(Rarity.Mythical, c: ItemClassType.Fire);
        foreach (var i in items.Append(other)) Inventory.Add(i);
        OpenFromConsole(g, "Merge window");
        g.Click(Cell(items[0]).view);
        g.Click(Cell(items[1]).view);
        // Class counts as well as rarity: two electro picks lock the fire weapon but leave the
        // third electro one free.
        Assert.True(Cell(other).locked);
        Assert.False(Cell(items[2]).locked);
        g.Click(Cell(items[2]).view);
        var merged = new List<(ItemType, Rarity)>();
        void OnMerged(ItemType t, Rarity r) => merged.Add((t, r));
        // The event is static and outlives this game, so the handler is removed even when the
        // click throws; otherwise it would still be called in later tests.
        MergeWindow.Merged += OnMerged;
        try { g.Click(Window.craftButton!); }
        finally { MergeWindow.Merged -= OnMerged; }
        Assert.Equal(Rarity.Immortal, items[0].rarity);
        // Raised once, carrying the rarity of the result and not that of the inputs.
        Assert.Equal([(ItemType.Weapon, Rarity.Immortal)], merged);
        Assert.Equal("", g.Store.GetString(MergeWindow.MERGE_STR, ""));
        // The immortal result merges no further: it has no cell in the window.
        Assert.Null(Window.board.CellOf(items[0]));
        Assert.Single(Window.board.itemViews);
        // No cashback from level-1 inputs: closing the pop-up opens no notice.
        g.Press(Key.Escape);
        Assert.False(Service<NoticeWindow>.Get()!.IsVisible);
    }
}
