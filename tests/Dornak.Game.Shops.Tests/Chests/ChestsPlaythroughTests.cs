/*
 * Plays the chests feature through mouse clicks, a manual clock and the preference store, then
 * checks the countdown text on its own. A test adds a chest straight to the inventory with
 * AddChest, opens the window from the HUD or inventory, starts the chest and moves the clock by
 * hand. Frames must run after the clock moves, because slots and chests take in the new time on a
 * frame. State is read from three places: the live objects, the preference store through Stored,
 * and the database file through OnDisk.
 */
using Dornak.Features.Chests.Scripts;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Loot;
using Dornak.Features.Services;
using Dornak.Features.UI.Scripts;
using Dornak.Features.Utils;
using Dornak.Features.Utils.Balance;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Chests;

/// <summary>
/// The shipped game, booted headless, and its chests window played with the mouse on the engine's manual clock:
/// a chest is started from its page, counts down, is skipped with crystals, collected, and its rewards shown in turn.
/// </summary>
public sealed class ChestsPlaythroughTests : IDisposable
{
    private readonly BootedGame _game = new("chests-play", seed: 5);
    private Engine Engine => _game.Engine;
    /// <summary>
    /// The cast holds as long as the game is booted on a manual clock; the tests need it to jump
    /// over waits of up to an hour.
    /// </summary>
    private ManualClock Clock => (ManualClock)Engine.Clock;
    private InputState Input => InputState.Of(Engine);
    private static Inventory Inventory => Service<Inventory>.Get()!;
    private static ChestBuildingWindow Window => Service<ChestBuildingWindow>.Get()!;
    private static NewItem Popup => Service<NewItem>.Get()!;
    private static ResourcesData Wallet => ResourcesData.Current!;

    public ChestsPlaythroughTests() => _game.Named().BootUntil(_game.HomeLoaded, 120);

    public void Dispose() => _game.Dispose();

    private void Click(Component c) => _game.Click(c, 2);

    /// <summary>A chest of the configured kind 1 (500 gold and 5 moon essence), waiting <paramref name="seconds"/>.</summary>
    private static Chest AddChest(float seconds, int kind = 1)
    {
        // The waiting time is set by the caller, and Init then fills the loot from the
        // configuration. Init comes before the chest joins the inventory, so the window finds a
        // chest with its rewards in place. For kind 1 that gives two loot entries.
        var chest = new Chest { configType = ItemConfigType.Chest, rarity = Rarity.Rare, level = 1, id = kind, openingTime = seconds };
        chest.Init(Inventory.Config, 0);
        Inventory.Add(chest, Inventory.chests);
        return chest;
    }

    /// <summary>From the HUD: the "More" button, then the menu's chests line.</summary>
    private void OpenWindow()
    {
        Click(GameObject.Find("More Button")!.GetComponent<RectTransform>()!);
        // The menu gets 20 frames to appear before its rows are used, and the chests window 30
        // after the click, by which time the menu must have closed.
        Engine.RunFrames(20);
        var menu = Service<HudMenuWindow>.Get()!;
        Assert.True(menu.IsVisible);
        var (line, caption, _) = menu.rows.Single(r => r.entry.Id == "chests");
        Assert.Equal("Chests", caption.text);
        Click(line);
        Engine.RunFrames(30);
        Assert.False(menu.IsVisible);
        Assert.True(Window.IsVisible);
    }

    private void StartFromPage(Chest chest)
    {
        // Needs the window open and the chest still listed in it, as ViewOf gives null for a chest
        // without a cell. What is checked at the end is that the page closed, not that the chest
        // started, so this also serves for the try with every slot busy.
        Click(Window.ViewOf(chest)!);
        var page = Window.chestPage!;
        Assert.True(page.IsShown);
        Assert.True(page.open!.GameObject.ActiveInHierarchy);
        Click(page.open);
        Assert.False(page.IsShown);
    }

    /// <summary>
    /// Compares by reference, so two chests with equal fields are not confused. Single throws when
    /// the chest sits in no slot or in more than one.
    /// </summary>
    private static ChestSlot SlotOf(Chest chest) => Window.slots.Single(s => ReferenceEquals(s.chest, chest));

    /// <summary>
    /// The chest list as the running game's preference store returns it, which need not be on disk
    /// yet; OnDisk reads the committed file.
    /// </summary>
    private string Stored => Engine.GetModule<IPreferenceStore>()!.GetString(Inventory.ChestsKey, "");

    [Fact]
    public void A_chest_started_from_its_page_counts_down_is_skipped_with_crystals_once_and_its_rewards_are_shown_in_turn()
    {
        var chest = AddChest(3600);
        OpenWindow();
        Assert.All(Window.slots, s => Assert.True(s.emptyHint!.ActiveSelf));

        // The page lists what the chest holds and starts it into the first slot.
        Click(Window.ViewOf(chest)!);
        Assert.Equal(2, Window.chestPage!.views.Count);
        Assert.Equal("60:00", Window.chestPage.timer!.text);
        Click(Window.chestPage.open!);
        var slot = Window.slots[0];
        Assert.Same(chest, slot.chest);
        Assert.True(chest.isOpening);
        // Compared at zero decimals, so both times are rounded to whole seconds and a small
        // fraction between them does not matter.
        Assert.Equal(FloatExtension.UtcNowSeconds(), chest.openedTime, 0);
        Assert.Contains("\"isOpening\":true", Stored);
        Assert.Equal("60:00", slot.remainingTime!.text);

        // The clock moves; the slot follows. Without crystals the skip button does not take a click.
        Clock.AdvanceSeconds(1800);
        Engine.RunFrames(1);
        Assert.Equal("30:00", slot.remainingTime.text);
        // The price follows the time left, not the full wait: 3600 − 1800 = 1800 seconds. It is
        // taken from the same balance function whose text the button must show.
        var price = WMBalance.GetSkipChestCost(1800)[ResourceType.Crystal];
        Assert.Equal(WMBalance.GetSkipChestCost(1800).ToString(), slot.skipButtonText!.text);
        // Takes away exactly the current balance, leaving 0. The frame after it lets the slot
        // refresh its button before the state is checked.
        Wallet.GetResource(ResourceType.Crystal).ChangeAmount(-Wallet[ResourceType.Crystal], "Test");
        Engine.RunFrames(1);
        Assert.False(slot.skipButton!.interactable);
        Click(slot.skipButton);
        Assert.False(chest.isOpened);
        Assert.Equal(0, Wallet[ResourceType.Crystal]);

        // With crystals it pays once, however often it is pressed, and the chest opens on the next frame.
        Wallet.GetResource(ResourceType.Crystal).ChangeAmount(price * 3, "Test");
        Engine.RunFrames(1);
        Assert.True(slot.skipButton.interactable);
        Assert.True(slot.Skip());
        Assert.False(slot.Skip());
        Assert.Equal(price * 2, Wallet[ResourceType.Crystal]);
        // The skip shortens the stored wait to 0 at once, while the chest itself becomes opened on
        // the following frame. Between the two, a second Skip must already return false.
        Assert.Contains("\"openingTime\":0", Stored);
        Engine.RunFrames(1);
        Assert.True(chest.isOpened);
        Assert.True(slot.collect!.GameObject.ActiveSelf);
        Assert.True(slot.fx!.ActiveSelf);
        Assert.False(slot.skipButton.GameObject.ActiveSelf);
        // Skip is refused in the opened state as well, which is a different state from the one
        // tested before the frame ran.
        Assert.False(slot.Skip());
        Assert.Equal(price * 2, Wallet[ResourceType.Crystal]);

        // Collecting credits the whole chest at once, and shows one reward after another.
        var gold = Wallet[ResourceType.Gold];
        var moon = Wallet[ResourceType.MoonEssence];
        Click(slot.collect);
        Assert.DoesNotContain(chest, Inventory.chests);
        // The chest was added with id 1, so its record must be gone from the saved text too, or a
        // restart would bring it back.
        Assert.DoesNotContain("\"id\":1,", Stored);
        Assert.Equal(gold + 500, Wallet[ResourceType.Gold], 3);
        Assert.Equal(moon + 5, Wallet[ResourceType.MoonEssence], 3);
        Assert.False(slot.isUsed);
        Assert.Null(Window.ViewOf(chest));
        Assert.Empty(Window.openingChests);
        Engine.RunFrames(20);
        Assert.True(Popup.IsVisible);
        Assert.Equal("500", Popup.root!.GetComponentInChildren<LootableView>()!.name!.text);
        Click(Popup.button!);
        // The first click moves on to the second reward in the same popup; the click after it
        // closes the popup.
        Assert.True(Popup.IsVisible);
        Assert.Equal("5", Popup.root.GetComponentInChildren<LootableView>()!.name!.text);
        Click(Popup.button!);
        Engine.RunFrames(20);
        Assert.False(Popup.IsVisible);
        // Paging through the popup must not credit the gold a second time.
        Assert.Equal(gold + 500, Wallet[ResourceType.Gold], 3);
    }

    [Fact]
    public void A_chest_whose_wait_ended_while_the_window_was_shut_shows_collect_on_the_first_frame_after_opening()
    {
        var chest = AddChest(600);
        OpenWindow();
        StartFromPage(chest);
        Window.Close();
        Engine.RunFrames(20);
        // The clock jumps one second past the 600-second wait with the window closed, so the chest
        // has to be found finished when the window opens again.
        Clock.AdvanceSeconds(601);
        OpenWindow();
        var slot = SlotOf(chest);
        Assert.True(chest.isOpened);
        Assert.True(slot.collect!.GameObject.ActiveSelf);
        Assert.False(slot.remainingTime!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_chest_with_no_rewards_empties_its_slot_and_says_so()
    {
        var chest = AddChest(60);
        // Emptied after AddChest, since Init would fill the loot again if it ran later.
        chest.loot.Clear();
        OpenWindow();
        StartFromPage(chest);
        // Exactly the full wait: zero seconds left already counts as finished.
        Clock.AdvanceSeconds(60);
        Engine.RunFrames(1);
        var slot = SlotOf(chest);
        Click(slot.collect!);
        Assert.False(slot.isUsed);
        Assert.DoesNotContain(chest, Inventory.chests);
        Assert.Equal("The chest was empty", Window.message!.text);
        Engine.RunFrames(20);
        Assert.False(Popup.IsVisible);
        Assert.True(Window.noChests!.ActiveSelf);
    }

    [Fact]
    public void Slots_take_started_chests_in_inventory_order_and_a_chest_without_a_slot_still_counts_down()
    {
        // One chest more than there are slots, with waits of 100, 200, 300 seconds and so on. The
        // different waits keep the chests apart, and the last one has the longest.
        var chests = Enumerable.Range(0, Window.slots.Count + 1).Select(i => AddChest(100 * (i + 1))).ToList();
        OpenWindow();
        foreach (var c in chests.Take(Window.slots.Count)) StartFromPage(c);
        // Every slot is busy: the last chest's page still opens, and starting it says why nothing happened.
        StartFromPage(chests[^1]);
        Assert.False(chests[^1].isOpening);
        Assert.Equal("Every slot is busy: collect a chest first", Window.message!.text);

        // A save holding more started chests than there are slots: the extra one keeps its cell and its timer.
        chests[^1].isOpening = true;
        chests[^1].openedTime = FloatExtension.UtcNowSeconds();
        // Reopening several times checks that filling the slots is repeatable: the chests must not
        // change places, be listed twice or push one another out.
        for (var i = 0; i < 3; i++)
        {
            Window.Close();
            Engine.RunFrames(20);
            OpenWindow();
        }
        // The opening list holds the extra chest too and keeps inventory order, while the slots
        // hold the same list cut to their number.
        Assert.Equal(chests, Window.openingChests);
        Assert.Equal(chests.Take(Window.slots.Count), Window.slots.Select(s => s.chest));
        Assert.NotNull(Window.ViewOf(chests[^1]));
        // The last chest waits 100 × the number of chests, so this jump brings it exactly to its
        // end although no slot shows it.
        Clock.AdvanceSeconds(100 * chests.Count);
        Engine.RunFrames(1);
        Assert.True(chests[^1].isOpened);
    }

    [Fact]
    public void The_inventory_page_of_a_chest_lists_its_rewards_and_its_open_button_starts_it_in_the_chests_window()
    {
        var chest = AddChest(3725);
        var equipment = Service<EquipmentWindow>.Get()!;
        Click(GameObject.Find("Inventory Button")!.GetComponent<RectTransform>()!);
        Engine.RunFrames(30);
        // The tabs are indexed by the numeric value of the Section enum, so the order of the tabs
        // must match the order of the enum.
        Click(equipment.tabs[(int)EquipmentWindow.Section.Chests]);
        Click(equipment.ViewOf(chest)!);
        var page = Service<Dornak.Features.UI.Scripts.ChestItemPageView>.Get()!;
        Assert.True(page.IsVisible);
        var part = page.chestPart!;
        // 3725 seconds is 62 × 60 + 5, shown as minutes and seconds without hours. Contains is
        // used because the info text may hold more than the time.
        Assert.Contains("62:05", page.info!.text);
        Assert.Equal(chest.loot.Count, part.views.Count);
        Assert.Equal(["500", "5"], part.views.Select(v => v.name!.text));
        Assert.True(part.open!.GameObject.ActiveInHierarchy);

        // The click has to do three things: close the inventory window, open the chests window and
        // start this chest in the first slot.
        Click(part.open);
        Engine.RunFrames(30);
        Assert.False(equipment.IsVisible);
        Assert.True(Window.IsVisible);
        Assert.Same(chest, Window.slots[0].chest);
        Assert.True(chest.isOpening);
        Assert.Contains("\"isOpening\":true", Stored);
        // A started chest is the chests window's: the inventory no longer lists it.
        Click(Window.closeButton!);
        Assert.False(Window.IsVisible);
        Click(GameObject.Find("Inventory Button")!.GetComponent<RectTransform>()!);
        Engine.RunFrames(30);
        Assert.True(equipment.IsVisible);
        Assert.Null(equipment.ViewOf(chest));
    }

    /// <summary>What the preference file holds under <paramref name="key"/> once committed, read as another process would.</summary>
    private string OnDisk(string key)
    {
        // A separate read-only connection sees what has been committed, not what the game still
        // holds in memory. Pooling is off so that disposing the connection really closes the file
        // and does not leave a handle on the test's data folder.
        using var db = new Microsoft.Data.Sqlite.SqliteConnection(new Microsoft.Data.Sqlite.SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(_game.DataDir, "prefs.db"), Mode = Microsoft.Data.Sqlite.SqliteOpenMode.ReadOnly, Pooling = false,
        }.ToString());
        db.Open();
        using var read = db.CreateCommand();
        read.CommandText = "SELECT text FROM prefs WHERE key = $key";
        read.Parameters.AddWithValue("$key", key);
        // A missing key gives null from ExecuteScalar, which becomes an empty string, so a
        // Contains check fails plainly and does not throw.
        return read.ExecuteScalar() as string ?? "";
    }

    [Fact]
    public void A_start_and_a_paid_skip_are_on_disk_at_the_end_of_their_frame_together_with_the_payment()
    {
        var chest = AddChest(600, kind: ChestConfig.WAR_MACHINES_MINIMUM_ID);
        // Adds the difference to the current balance, which brings it to exactly 50 whatever the
        // game started with.
        Wallet.GetResource(ResourceType.Crystal).ChangeAmount(50 - Wallet[ResourceType.Crystal], "Test");
        OpenWindow();
        StartFromPage(chest);
        Assert.Contains("\"isOpening\":true", OnDisk(Inventory.ChestsKey));

        var slot = SlotOf(chest);
        // 600 − 510 leaves 90 seconds to pay for, which costs 1 crystal: 50 becomes 49 in the
        // assertions below.
        Clock.AdvanceSeconds(510);
        Engine.RunFrames(1);
        Assert.True(slot.Skip());
        // One frame: the end-of-frame commit writes the payment and the skipped chest in one transaction,
        // so a game killed after it has both, and one killed before it has neither.
        Engine.RunFrames(1);
        // The balance is stored as text, so it is parsed with the invariant culture; otherwise the
        // result could depend on the machine's decimal separator.
        Assert.Equal(50 - WMBalance.GetSkipChestCost(90)[ResourceType.Crystal], float.Parse(OnDisk("Crystal"), System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(49, Wallet[ResourceType.Crystal]);
        Assert.Contains("\"openingTime\":0", OnDisk(Inventory.ChestsKey));
    }
}

/// <summary>The slot's countdown text.</summary>
public sealed class ChestTimeTextTests
{
    /// <summary>
    /// Seconds are cut off, not rounded: 59.9 gives 00:59 and not 01:00. A negative time, as after
    /// a chest's end has passed, is held at 00:00. 7200 seconds stays 120:00, with no hours part.
    /// </summary>
    [Theory]
    [InlineData(3600, "60:00")]
    [InlineData(7200, "120:00")]
    [InlineData(3725, "62:05")]
    [InlineData(59.9, "00:59")]
    [InlineData(-3, "00:00")]
    public void Time_left_is_whole_minutes_not_capped_at_59_and_seconds(double seconds, string shown) =>
        Assert.Equal(shown, ChestSlot.TimeLeft(seconds));
}
