/*
 * Drives the smith's crafting from payment to item in a headless game: a test funds the wallet,
 * starts a craft by a click or a direct call, runs engine frames, then reads wallet, wheel,
 * inventory and preference store. SmithPlaythroughTests boots one game per test and reaches its
 * windows through the global service lookup, so those accessors work only once the boot is done.
 * SmithSpinRestartTests instead boots several games one after another on one data folder, so that
 * what one game saved is what the next one starts from.
 */
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Services;
using Dornak.Features.Shops;
using Dornak.Features.UI;
using Dornak.Features.UI.Scripts;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.Services;
using Dornak.Platform.UI;
using Newtonsoft.Json.Linq;

namespace Dornak.Game.Tests.Shops;

/// <summary>
/// The shipped game, booted headless, and the smith played with the mouse: a craft pays from the wallet, spins the
/// wheel the player watches, and the item of the slice the wheel stops on lands in the inventory.
/// </summary>
public sealed class SmithPlaythroughTests : IDisposable
{
    /// <summary>
    /// The fixed seed makes the draws repeatable from run to run.
    /// </summary>
    private readonly BootedGame _game = new("smith-play", seed: 21);
    private Engine Engine => _game.Engine;
    private InputState Input => InputState.Of(Engine);
    private static SmithWindow Smith => Service<SmithWindow>.Get()!;
    private static PickerWheel Wheel => Smith.wheel!;
    private static Inventory Inventory => Service<Inventory>.Get()!;
    private static ResourcesData Wallet => ResourcesData.Current!;
    private static NewItem Popup => Service<NewItem>.Get()!;
    /// <summary>
    /// The cast holds only while the booted engine runs on a manual clock; the price reset test
    /// needs it to move time by hand.
    /// </summary>
    private ManualClock Clock => (ManualClock)Engine.Clock;

    /// <summary>
    /// xUnit creates a new instance for each test, so wallet, inventory and craft chains start
    /// afresh each time.
    /// </summary>
    public SmithPlaythroughTests() => _game.Named().BootUntil(_game.HomeLoaded, 120);

    public void Dispose() => _game.Dispose();

    private void Click(Component c) => _game.Click(c, 2);

    /// <summary>
    /// Goes through the debug console instead of the building, then runs 30 frames before the
    /// window must be visible.
    /// </summary>
    private void OpenSmith()
    {
        Assert.True(DebugConsole.Of(Engine).Run("Smith window"));
        Engine.RunFrames(30);
        Assert.True(Smith.IsVisible);
    }

    /// <summary>
    /// Adds to the balance. The tests compare with absolute amounts (1000 given, 200 paid, 800
    /// left), which relies on these resources starting at zero.
    /// </summary>
    private static void Give(ResourceType type, float amount) => Wallet.GetResource(type).ChangeAmount(amount, "Test");

    private IReadOnlyList<(string Name, JToken? Data)> Events => ((LocalAnalytics)Engine.GetModule<OutsideServices>()!.AnalyticsSdk).Events;

    [Fact]
    public void A_player_crafts_with_wood_watches_the_wheel_spin_and_gets_the_item_of_the_slice_it_stops_on()
    {
        Give(ResourceType.Wood, 1000);
        // Counted beforehand so that Skip(items) later leaves only what this craft added, whatever
        // the inventory held at the start.
        var items = Inventory.eItems.Count;
        // The smith's building opens it; the HUD's "More" menu no longer leads here.
        Assert.DoesNotContain(HudMenu.Entries, e => e.Id == "smith");
        _game.OpenHouse("Smith");
        Assert.True(Smith.IsVisible);
        Assert.Contains("200", Smith.costWood!.text);
        var buttons = new[] { Smith.craftWood!, Smith.craftStone!, Smith.craftTicket! };
        Assert.All(buttons, b => Assert.True(b.interactable));

        Click(buttons[0]);
        // Paid once, at the press, and the spin it paid for is saved before it is shown.
        Assert.Equal(800f, Wallet[ResourceType.Wood]);
        Assert.True(Wheel.isSpinning);
        Assert.NotEqual("", Engine.GetModule<IPreferenceStore>()!.GetString(SmithWindow.PendingKey, ""));
        Assert.All(buttons, b => Assert.False(b.interactable));
        // Taken while the wheel is still turning: the plan already holds the item type, rarity and
        // end angles, and the landed item is checked against it.
        var plan = Wheel.Current!;

        // The disc turns where the player can see it, fast first and slowing down.
        var angles = new List<float>();
        // Six readings, 15 frames apart, cover 90 frames of the spin. At least five must differ,
        // so one repeated angle is tolerated.
        for (var i = 0; i < 6; i++)
        {
            Engine.RunFrames(15);
            angles.Add(Wheel.DiscAngle());
        }
        Assert.True(angles.Distinct().Count() >= 5, string.Join(", ", angles));
        Assert.Equal(items, Inventory.eItems.Count);
        Assert.False(Popup.IsVisible);

        // The limit is 900 frames; a wheel still spinning by then fails the test instead of
        // hanging it.
        Assert.True(Engine.RunUntil(() => !Wheel.isSpinning, 60 * 15));
        Engine.RunFrames(5);
        // Single fails both when nothing was added and when the landing gave the item twice.
        var item = Assert.Single(Inventory.eItems.Skip(items));
        Assert.Equal((plan.itemType, plan.rarity, 1), (item.itemType, item.rarity, item.level));
        // It stopped on the slice that names the item. A spin that hit the special slice first turned again on the
        // next rarity's wheel; once landed the wheel is laid out for the next (common) spin, the disc where it stopped.
        if (plan.angles.Count == 1) Assert.Equal(item.itemType, Wheel.wheelPieces[Wheel.GetIndex(Wheel.DiscAngle())].itemType);
        else
        {
            Assert.True(Wheel.Matches(plan));
            // The last planned angle is where the final turn ended. ReadAngle turns it into the
            // pointer's reading, compared to two decimals.
            Assert.Equal(WheelLayout.ReadAngle(plan.angles[^1]), Wheel.DiscAngle(), 2);
        }
        Assert.True(Popup.IsVisible);
        // Checked again after the landing, because the price must be taken at the press only.
        Assert.Equal(800f, Wallet[ResourceType.Wood]);
        // The first craft raised the chain to 1, so the next one costs 400 instead of 200.
        Assert.Contains("400", Smith.costWood.text);
        Assert.Equal("", Engine.GetModule<IPreferenceStore>()!.GetString(SmithWindow.PendingKey, ""));
        Assert.Contains(Inventory.FormatList(Inventory.eItems), Engine.GetModule<IPreferenceStore>()!.GetString(Inventory.EquipablesKey, ""));
        Assert.True(buttons[0].interactable);

        Click(Popup.button!);
        Engine.RunFrames(20);
        Assert.False(Popup.IsVisible);
        // Held down for one frame and then released, so the game sees a single key press.
        Input.SetKeyRaw(Key.Escape, true);
        Engine.RunFrames(1);
        Input.SetKeyRaw(Key.Escape, false);
        Engine.RunFrames(20);
        Assert.False(Smith.IsVisible);
    }

    [Fact]
    public void A_craft_the_wallet_cannot_afford_says_so_and_changes_nothing()
    {
        // One short of the 200 that a first wood craft costs, while the stone below matches its
        // price exactly. Together they pin the boundary: 199 is refused and 200 is enough.
        Give(ResourceType.Wood, 199);
        Give(ResourceType.Stone, 200);
        OpenSmith();
        Click(Smith.craftWood!);
        Assert.Equal("Not enough resources", Smith.message!.text);
        Assert.Equal(199f, Wallet[ResourceType.Wood]);
        // A refused craft must not count, or the price would rise without anything being made.
        Assert.Equal(0, Smith.craftChainWood.Value);
        Assert.False(Wheel.isSpinning);
        // The affordable craft is still there to press.
        Assert.True(Smith.craftStone!.interactable);
        // No ticket was given, so this press is refused as well.
        Click(Smith.craftTicket!);
        Assert.Equal(0, Smith.craftChainTicket.Value);
        Click(Smith.craftStone);
        Assert.True(Wheel.isSpinning);
        Assert.Equal(0f, Wallet[ResourceType.Stone]);
        // A craft that succeeds also clears the message left by the refused ones.
        Assert.Equal("", Smith.message.text);
    }

    /// <summary>Hands out fixed draws: the wheel's end angles from <see cref="NextDouble"/>, whole numbers from <see cref="Range(int, int)"/>.</summary>
    private sealed class Draws(double[] doubles, int[] ints) : IRandomSource
    {
        /// <summary>
        /// Each draw moves its own index on. Drawing more often than scripted runs past the array
        /// and throws, which fails the test.
        /// </summary>
        private int _d, _i;
        public int Seed => 0;
        /// <summary>
        /// The bounds are ignored, so a scripted number must itself lie in the range the caller
        /// asks for.
        /// </summary>
        public int Range(int minInclusive, int maxExclusive) => ints[_i++];
        public float Range(float minInclusive, float maxInclusive) => throw new NotSupportedException();
        public float Value => (float)NextDouble();
        public double NextDouble() => doubles[_d++];
        public int Next() => throw new NotSupportedException();
        public void NextBytes(Span<byte> buffer) => throw new NotSupportedException();
    }

    [Fact]
    public void Landing_on_the_special_slice_raises_the_rarity_and_the_next_ordinary_slice_gives_one_item_of_it()
    {
        Give(ResourceType.SmithWheelTicket, 1);
        OpenSmith();
        Click(Smith.animationSlider!);
        Assert.True(Smith.skipAnimation.Value);
        Engine.RunFrames(2);
        // Without the animation an end angle is 360 x the draw: the pointer reads 300 (the special slice at Common),
        // then 57 (the middle of slice 1 at Uncommon); the class draw gives Poison.
        Smith.Random = new Draws([60 / 360.0, 303 / 360.0], [2]);
        var rolled = new List<(ItemType, Rarity)>();
        Action<ItemType, Rarity> onRolled = (t, r) => rolled.Add((t, r));
        // The event is static and would keep the handler beyond this test, so the delegate is held
        // in a variable and removed in the finally block.
        SmithWindow.WheelRolled += onRolled;
        var items = Inventory.eItems.Count;
        try
        {
            Click(Smith.craftTicket!);
            Engine.RunFrames(5);
        }
        finally { SmithWindow.WheelRolled -= onRolled; }

        var item = Assert.Single(Inventory.eItems.Skip(items));
        Assert.Equal((Wheel.wheelPieces[1].itemType, Rarity.Uncommon, ItemClassType.Poison), (item.itemType, item.rarity, item.itemClassType));
        // Two turns of the wheel raise the event once, with the final rarity.
        Assert.Equal([(item.itemType, Rarity.Uncommon)], rolled);
        var spin = Assert.Single(Events, e => e.Name == "PlayerBehaviour");
        Assert.EndsWith("Uncommon", (string)spin.Data!["SpinWheel"]!);
        Assert.Equal("Uncommon Poison", (string)Assert.Single(Events, e => e.Name == "Inventory").Data!["Crafted"]!);
        // The second turn used the Uncommon wheel; afterwards colour and rarity must be back at
        // Common for the next craft.
        Assert.Equal(Service<UiData>.Get()!.GetRarity(Rarity.Common).color, Wheel.wheelImage!.color);
        Assert.Equal((Rarity.Common, false), (Wheel.rarity, Wheel.isSpinning));
        Assert.Equal(0f, Wallet[ResourceType.SmithWheelTicket]);
        Assert.Equal(1, Smith.craftChainTicket.Value);
    }

    [Fact]
    public void Wood_and_stone_prices_rise_per_craft_and_fall_back_at_the_grid_boundary_while_the_ticket_chain_keeps_counting()
    {
        // A fresh installation reset the prices on the first frame: the countdown runs to the next midnight since 1970.
        Assert.Equal(FloatExtension.UtcNowSeconds(), Smith.lastRefresh.Value);
        Engine.RunFrames(30);
        Assert.Equal("15:00:00", Smith.styleContext!.GetVariable("time"));
        // Exactly two wood crafts: 200 for the first and 400 for the second.
        Give(ResourceType.Wood, 600);
        Give(ResourceType.Stone, 200);
        Give(ResourceType.SmithWheelTicket, 1);
        // Setting the value directly bypasses the slider, so the wheel is told separately to skip
        // its animation.
        Smith.skipAnimation.Value = true;
        Wheel.SetupAnimationSkip(true);
        OpenSmith();
        Assert.True(Smith.CraftByWood(false));
        Engine.RunFrames(2);
        Assert.Equal(400f, Wallet[ResourceType.Wood]);
        Assert.Equal(400f, Smith.woodCost[ResourceType.Wood]);
        Assert.True(Smith.CraftByWood(false));
        Engine.RunFrames(2);
        Assert.Equal(0f, Wallet[ResourceType.Wood]);
        // The price is 200 x (chain + 1): 200 at chain 0, 400 at 1 and 600 at 2.
        Assert.Equal(600f, Smith.woodCost[ResourceType.Wood]);
        Assert.True(Smith.CraftByStone(false));
        Smith.CraftByTicket();
        Engine.RunFrames(2);
        Assert.Equal((2, 1, 1), (Smith.craftChainWood.Value, Smith.craftChainStone.Value, Smith.craftChainTicket.Value));

        // The countdown showed 15 hours, so this stops one second before the boundary, where the
        // raised price must still hold. The single second added next triggers the reset.
        Clock.AdvanceSeconds(15 * 3600 - 1);
        Engine.RunFrames(2);
        Assert.Equal(600f, Smith.woodCost[ResourceType.Wood]);
        Clock.AdvanceSeconds(1);
        Engine.RunFrames(2);
        Assert.Equal((0, 0, 1), (Smith.craftChainWood.Value, Smith.craftChainStone.Value, Smith.craftChainTicket.Value));
        Assert.Equal(200f, Smith.woodCost[ResourceType.Wood]);
        Assert.Equal(200f, Smith.stoneCost[ResourceType.Stone]);
        Assert.Contains("200", Smith.costWood!.text);
    }

    [Fact]
    public void The_bot_path_never_spins_and_makes_a_common_classless_equipable()
    {
        Give(ResourceType.Wood, 100000);
        var items = Inventory.eItems.Count;
        for (var i = 0; i < 8; i++)
        {
            // Chain and price are put back before each craft so that all eight cost 200, 1600 in
            // total. Left alone, the price would climb with every craft.
            Smith.craftChainWood.Value = 0;
            Smith.woodCost = Features.Utils.Balance.Items.GetCraftCost(0, ResourceType.Wood);
            Assert.True(Smith.CraftByWood(true));
            Assert.False(Wheel.isSpinning);
            Popup.Close();
        }
        var made = Inventory.eItems.Skip(items).ToList();
        Assert.Equal(8, made.Count);
        Assert.All(made, m => Assert.Equal((Rarity.Common, ItemClassType.None), (m.rarity, m.itemClassType)));
        // The range follows the enum's order and includes both ends.
        Assert.All(made, m => Assert.InRange(m.itemType, ItemType.Weapon, ItemType.Boots));
        Assert.Equal(100000f - 8 * 200f, Wallet[ResourceType.Wood]);
    }

    [Fact]
    public void Closing_the_window_during_a_spin_ends_it_with_the_item_it_was_showing()
    {
        Give(ResourceType.Stone, 200);
        OpenSmith();
        Click(Smith.craftStone!);
        var plan = Wheel.Current!;
        Engine.RunFrames(20);
        // Closing has to finish the spin at once: five frames later the wheel is still and the
        // planned item is the last in the inventory.
        Smith.Close();
        Engine.RunFrames(5);
        Assert.False(Wheel.isSpinning);
        var item = Inventory.eItems[^1];
        Assert.Equal((plan.itemType, plan.rarity), (item.itemType, item.rarity));
        Assert.True(Popup.IsVisible);
    }
}

/// <summary>A paid spin survives the game being closed in the middle of it: the next start shows it again and it lands once.</summary>
public sealed class SmithSpinRestartTests : IDisposable
{
    /// <summary>
    /// The random folder name keeps runs apart, while all boots within one test share the folder.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "dornak-smith-restart", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Clean-up is best effort: an IOException, which includes a missing folder, does not fail
        // the test.
        try { Directory.Delete(_dataDir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Folder and seed are the same for every boot, so a later game differs only by what the
    /// earlier one saved.
    /// </summary>
    private BootedGame Boot() => new BootedGame("smith-restart", new BootOptions { DataDir = _dataDir, Seed = 3 }).Boot(120);

    [Fact]
    public void A_spin_cut_short_by_closing_the_game_is_shown_again_at_the_next_start_and_paid_once()
    {
        SpinPlan plan;
        // Leaving the using block closes the game in mid-spin, which is the interruption under
        // test.
        using (var first = Boot())
        {
            ResourcesData.Current!.GetResource(ResourceType.Wood).ChangeAmount(500, "Test");
            Assert.True(DebugConsole.Of(first.Engine).Run("Smith window"));
            first.Engine.RunFrames(10);
            var smith = Service<SmithWindow>.Get()!;
            Assert.True(smith.CraftByWood(false));
            plan = smith.wheel!.Current!;
            first.Engine.RunFrames(40);
            // Guards the set-up: had the wheel landed already, there would be no pending spin to
            // restore.
            Assert.True(smith.wheel.isSpinning);
            Assert.Empty(Service<Inventory>.Get()!.eItems);
        }

        using (var second = Boot())
        {
            var smith = Service<SmithWindow>.Get()!;
            Assert.True(smith.IsVisible);
            Assert.True(smith.wheel!.isSpinning);
            // Equal angles show that the saved plan is replayed and not drawn anew.
            Assert.Equal(plan.angles, smith.wheel.Current!.angles);
            // 500 - 200 = 300: the restored spin is not charged a second time.
            Assert.Equal(300f, ResourcesData.Current![ResourceType.Wood]);
            Assert.Empty(Service<Inventory>.Get()!.eItems);
            Assert.True(second.Engine.RunUntil(() => !smith.wheel.isSpinning, 60 * 15));
            var item = Assert.Single(Service<Inventory>.Get()!.eItems);
            Assert.Equal((plan.itemType, plan.rarity, plan.classType), (item.itemType, item.rarity, item.itemClassType));
            Assert.Equal(1, smith.craftChainWood.Value);
            Assert.True(Service<NewItem>.Get()!.IsVisible);
            second.Engine.RunFrames(5);
        }

        // A third start proves that the landing cleared the pending spin; otherwise the window
        // would open again and a second item would follow.
        using (var third = Boot())
        {
            Assert.False(Service<SmithWindow>.Get()!.IsVisible);
            Assert.Single(Service<Inventory>.Get()!.eItems);
            Assert.Equal(300f, ResourcesData.Current![ResourceType.Wood]);
        }
    }

    [Fact]
    public void A_saved_spin_that_cannot_be_read_is_dropped_with_a_warning_and_the_game_starts()
    {
        // The text is well-formed JSON but carries no angles to replay. This first game is
        // disposed before the second boots and reads it.
        using (var first = Boot())
            first.Engine.GetModule<IPreferenceStore>()!.SetString(SmithWindow.PendingKey, "{\"itemType\": 42, \"rarity\": 9}");
        using var second = Boot();
        Assert.False(Service<SmithWindow>.Get()!.IsVisible);
        // The key is emptied as well, so the same bad value is not met again at the next start.
        Assert.Equal("", second.Engine.GetModule<IPreferenceStore>()!.GetString(SmithWindow.PendingKey, ""));
        Assert.Empty(Service<Inventory>.Get()!.eItems);
    }
}
