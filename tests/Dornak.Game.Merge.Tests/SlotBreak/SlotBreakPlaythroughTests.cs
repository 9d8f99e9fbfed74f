/*
 * Checks how equipment slots break, what a break takes from the hero, and how time, a watched ad
 * or paid immunity mends it. SlotBreakGame boots the game, arms the hero and records break events
 * for the tests derived from it; SlotBreakRestartTests instead boots two games in turn over one
 * data directory. Two kinds of time are at work: repair and immunity follow the manual clock,
 * which tests move by hand, while the cool-down between breaks follows the frames played. Tests
 * that compare stats take a snapshot after arming and before the break, then expect the same
 * values back after the repair.
 */
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Effects;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.SlotBreak.Scripts;
using Dornak.Features.Tutorial;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.SlotBreak;

/// <summary>What every slot-break playthrough needs: a booted game, a fire weapon that also reaches farther, a shovel.</summary>
public abstract class SlotBreakGame : IDisposable
{
    protected readonly BootedGame Game;
    protected Engine Engine => Game.Engine;
    protected InputState Input => InputState.Of(Engine);
    protected static Inventory Inventory => Service<Inventory>.Get()!;
    protected static Player Hero => Service<Player>.Get()!;
    protected static SlotBreakBehaviour Breaks => SlotBreakBehaviour.Current!;
    protected static EquipmentWindow Equipment => Service<EquipmentWindow>.Get()!;
    protected static SlotView WeaponSlot => Equipment.equipableSlotViews.Single(s => s.itemType == ItemType.Weapon);
    /// <summary>
    /// The cast holds only while the game is booted with a manual clock; any other clock would
    /// throw here.
    /// </summary>
    protected ManualClock Clock => (ManualClock)Engine.Clock;
    protected readonly List<(ItemType type, bool broken)> Events = new();
    /// <summary>
    /// Kept in a field so that Dispose removes the very delegate that was added. The event is
    /// static and would otherwise go on calling into a finished test.
    /// </summary>
    private readonly Action<ItemType, bool> _record;

    protected SlotBreakGame(string name)
    {
        Game = new BootedGame(name, seed: 31);
        Game.Named().BootUntil(Game.HomeLoaded, 120);
        // Hits break no slot until the start island's tutorial counts as played, so it is marked
        // as played up front.
        if (Service<StartIsland>.Get() is { IsAlive: true } island) island.tutorialPlayed.Value = 1;
        _record = (t, b) => Events.Add((t, b));
        // Subscribed after the boot, so Events holds only what happens during the test itself.
        SlotBreakBehaviour.OnSlotBreak += _record;
    }

    public void Dispose()
    {
        SlotBreakBehaviour.OnSlotBreak -= _record;
        Game.Dispose();
    }

    /// <summary>Gives fire weapons an attack-radius attribute, then equips one and a shovel.</summary>
    protected (EquipableItem weapon, Tool shovel) Arm()
    {
        var node = ItemConfig.Current!.attributesConfig.attributes[ItemType.Weapon];
        // The Fire entry is replaced by a new list holding the old modifiers plus the radius one,
        // so the existing list is not appended to. This has to come before the weapon is added,
        // because the weapon's stats are expected to include the extra modifier.
        var fire = new StatList();
        fire.statModifiers.AddRange(node.stats[ItemClassType.Fire].statModifiers);
        fire.statModifiers.Add(new StatModifier("AttackRadius", StatType.AttackRadius, 0, StatModType.Flat) { baseValue = 1.5f, order = -1 });
        node.stats[ItemClassType.Fire] = fire;
        var weapon = new EquipableItem { configType = ItemConfigType.Weapon, itemType = ItemType.Weapon, itemClassType = ItemClassType.Fire, rarity = Rarity.Rare, level = 2 };
        Inventory.Add(weapon);
        var shovel = new Tool { configType = ItemConfigType.Shovel, itemType = ItemType.None, tier = 2, level = 1 };
        Inventory.Add(shovel);
        // Nothing equips these two explicitly: adding them to an inventory with free slots does
        // it, and the tests depend on that.
        Assert.True(weapon.isEquiped && shovel.isEquiped);
        Assert.Same(weapon, Breaks.ItemIn(WeaponSlot));
        return (weapon, shovel);
    }

    /// <summary>
    /// Copies the values into plain floats, so a snapshot does not change when the hero's stats do.
    /// Stat types the hero has no entry for are skipped, which lets two snapshots be compared as
    /// whole dictionaries.
    /// </summary>
    protected static Dictionary<StatType, float> Stats() => Enum.GetValues<StatType>()
        .Where(t => Hero.PlayerStats[t] is not null).ToDictionary(t => t, t => Hero.PlayerStats[t]!.Value);

    /// <summary>
    /// Press and release each get a frame of their own, so the engine sees the button down and then
    /// up; setting both before a single frame would show it no press. The component needs a
    /// RectTransform, whose screen centre is the point clicked.
    /// </summary>
    protected void Click(Component c)
    {
        var rt = c.GetComponent<RectTransform>()!;
        Input.SetMouseRaw(rt.ScreenRect.center);
        Input.SetMouseButtonRaw(MouseButton.Left, true);
        Engine.RunFrames(1);
        Input.SetMouseButtonRaw(MouseButton.Left, false);
        Engine.RunFrames(1);
    }

    /// <summary>Moves the clock on and plays to the next check.</summary>
    protected void Wait(double seconds)
    {
        // The clock moves first so that the check, which comes round once every CheckEveryFrames
        // frames, already sees the new time.
        Clock.AdvanceSeconds(seconds);
        Engine.RunFrames(SlotBreakBehaviour.CheckEveryFrames);
    }
}

public sealed class SlotBreakPlaythroughTests : SlotBreakGame
{
    public SlotBreakPlaythroughTests() : base("slot-break-play") { }

    [Fact]
    public void A_broken_weapon_slot_takes_the_weapon_and_tool_stats_off_until_it_repairs_itself_600_seconds_later()
    {
        var (weapon, shovel) = Arm();
        var before = Stats();
        var effects = Hero.attackModifiers.Count;
        var inHand = Hero.currentInstrumentItem;
        Assert.Contains(Hero.attackModifiers, m => m is Multishot);
        // Proves that the weapon really lifts the radius above its base; without this, finding the
        // base value after the break would show nothing.
        Assert.True(before[StatType.AttackRadius] > Hero.PlayerStats[StatType.AttackRadius]!.baseValue);

        Breaks.SlotBreak(WeaponSlot, false);
        Assert.True(WeaponSlot.isBroken);
        Assert.True(WeaponSlot.breakPanel!.ActiveSelf);
        // A broken weapon slot takes every tool slot down with it. The list of broken slots names
        // only the first tool slot besides the weapon slot, and a single event is raised, for the
        // weapon.
        Assert.All(Equipment.toolSlotViews, s => Assert.True(s.isBroken));
        Assert.Equal([WeaponSlot, Equipment.toolSlotViews[0]], Breaks.brokenSlots);
        Assert.True(weapon.isEquippedInBrokenSlot && shovel.isEquippedInBrokenSlot);
        Assert.Equal([(ItemType.Weapon, true)], Events);
        Assert.Equal(FloatExtension.UtcNowSeconds().ToString(), Prefs.GetString("SlotBreak_Weapon"));
        var broken = Stats();
        // Both radii fall exactly to their base values, whereas attack is only required to drop.
        foreach (var t in new[] { StatType.AttackRadius, StatType.EnemyAggroRadius })
            Assert.Equal(Hero.PlayerStats[t]!.baseValue, broken[t], 4);
        Assert.True(broken[StatType.Attack] < before[StatType.Attack]);
        foreach (var mod in shovel.stats) Assert.True(broken[mod.statType] < before[mod.statType], $"{mod.statType} still counts");
        Assert.Equal(effects - 1, Hero.attackModifiers.Count);
        // A break switches off what the items give but does not unequip them: the item in hand and
        // the equipped flag stay as they were.
        Assert.Same(inHand, Hero.currentInstrumentItem);
        Assert.True(weapon.isEquiped);

        // A time-zone change moves nothing; the slot repairs itself when 600 s of UTC time have passed.
        Clock.LocalOffset = TimeSpan.FromHours(-5);
        // At 599 of 600 seconds the slot is still broken and the timer has one second left. The
        // next wait brings the total to 601, just past the limit.
        Wait(599);
        Assert.True(WeaponSlot.isBroken);
        Assert.Equal("00:01", WeaponSlot.breakPanel.GetComponent<SlotBreakComponent>()!.timer!.text);
        Wait(2);
        Assert.False(WeaponSlot.isBroken);
        Assert.False(WeaponSlot.breakPanel.ActiveSelf);
        Assert.All(Equipment.toolSlotViews, s => Assert.False(s.isBroken));
        Assert.Empty(Breaks.brokenSlots);
        Assert.Equal("", Prefs.GetString("SlotBreak_Weapon"));
        Assert.Equal((ItemType.Weapon, false), Events[^1]);
        // Compares every stat without tolerance, so a modifier put back twice or not at all would
        // show up.
        Assert.Equal(before, Stats());
        Assert.Equal(effects, Hero.attackModifiers.Count);
        Assert.False(weapon.isEquippedInBrokenSlot || shovel.isEquippedInBrokenSlot);
        Assert.Same(inHand, Hero.currentInstrumentItem);
    }

    [Fact]
    public void A_hit_breaks_at_most_one_slot_per_cool_down_and_the_cool_down_runs_on_play_time()
    {
        Arm();
        // A chance of 1 with no cool-down left makes the next hit certain to attempt a break.
        Breaks.breakChance = 1f;
        Breaks.curTime = 0f;
        Hero.ApplyDamage(1f, DamageType.Normal, null);
        // Only the Equipable group is counted, since breaking the weapon slot also puts a tool
        // slot on the list.
        Assert.Single(Breaks.brokenSlots, s => s.group == EquipmentSlotGroup.Equipable);
        Assert.Equal(120f, Breaks.curTime);
        Hero.ApplyDamage(1f, DamageType.Normal, null);
        Assert.Single(Breaks.brokenSlots, s => s.group == EquipmentSlotGroup.Equipable);
        Engine.RunFrames(60);
        // Sixty frames take one second off the 120, although the manual clock has not been moved.
        Assert.Equal(119f, Breaks.curTime, 1);

        // With the cool-down over, the next hit breaks another slot (or, picking a broken one, still starts the cool-down).
        Breaks.curTime = 0f;
        var broken = Breaks.brokenSlots.Count(s => s.group == EquipmentSlotGroup.Equipable);
        Hero.ApplyDamage(1f, DamageType.Normal, null);
        Assert.Equal(120f, Breaks.curTime);
        Assert.InRange(Breaks.brokenSlots.Count(s => s.group == EquipmentSlotGroup.Equipable), broken, broken + 1);

        // No break before the start island's tutorial is played.
        Breaks.RepairAll();
        Breaks.curTime = 0f;
        Service<StartIsland>.Get()?.tutorialPlayed.Value = 0;
        if (Service<StartIsland>.Get() is { TutorialPlayed: false })
        {
            Hero.ApplyDamage(1f, DamageType.Normal, null);
            Assert.Empty(Breaks.brokenSlots);
        }
    }

    [Fact]
    public void The_strip_shows_the_break_opens_the_window_and_an_ad_watched_to_the_end_repairs_every_slot()
    {
        var (weapon, _) = Arm();
        var before = Stats();
        var view = Service<SlotBreakWindow>.Get()!.view!;
        Breaks.SlotBreak(WeaponSlot, false);
        Breaks.SlotBreak(Equipment.equipableSlotViews.Single(s => s.itemType == ItemType.Boots), false);
        Engine.RunFrames(20);
        // The warning names the slot that broke last, here the boots. It gives way in stages: text
        // after 20 frames, the strip at its shown position after 60, the text gone after 120.
        Assert.True(view.WarningShown);
        Assert.Equal("Boots slot broke!", view.warningText!.text);
        Engine.RunFrames(40);
        Assert.True(view.isActive);
        Assert.Equal(SlotBreakViewBehaviour.ShownX, view.btn!.anchoredPosition.X, 1);
        Assert.Equal(weapon.icon, view.icons[0].sprite);
        Engine.RunFrames(60);
        Assert.False(view.WarningShown);

        Click(view.stripButton!);
        Engine.RunFrames(20);
        var window = SlotBreakWindow.Current!;
        Assert.True(window.IsVisible);
        // Rows follow the order of breaking. The weapon's timer still reads the full 600 seconds
        // because the clock has not moved.
        Assert.Equal([ItemType.Weapon, ItemType.Boots], window.rows.Select(r => r.type));
        Assert.Equal("10:00", window.rows[0].timer.text);
        Assert.Same(weapon, window.rows[0].cell.item);

        Click(window.adButton!);
        // The ad gets up to 1800 frames to finish and repair the slots. It grants no immunity, as
        // the flag checked below stays 0.
        Assert.True(Engine.RunUntil(() => Breaks.brokenSlots.Count == 0, 60 * 30));
        Engine.RunFrames(30);
        Assert.Equal(before, Stats());
        Assert.False(window.IsVisible);
        Assert.Equal(0, Prefs.GetInt("SlotBreak_Immunity"));
        Engine.RunFrames(30);
        Assert.Equal(SlotBreakViewBehaviour.HiddenX, view.btn.anchoredPosition.X, 1);
    }

    [Fact]
    public void A_day_of_immunity_is_paid_once_repairs_every_slot_stops_breaks_and_ends_after_24_hours()
    {
        Arm();
        var wallet = ResourcesData.Current!;
        // Adds the difference to reach exactly 70, whatever the new game started with.
        wallet.GetResource(ResourceType.Crystal).ChangeAmount(70 - wallet[ResourceType.Crystal], "Test");
        Breaks.SlotBreak(WeaponSlot, false);
        var window = SlotBreakWindow.Current!;
        window.Open();
        Engine.RunFrames(20);
        Click(window.buyButton!);
        // The second click must not charge again. One purchase takes 70 down to 20, so the price
        // is 50, and the 20 left is too little for the attempt at the end of the test.
        Click(window.buyButton!);
        Assert.Equal(20f, wallet[ResourceType.Crystal]);
        Assert.Equal(1, Prefs.GetInt("SlotBreak_Immunity"));
        Assert.Empty(Breaks.brokenSlots);
        Assert.False(WeaponSlot.isBroken);

        Breaks.breakChance = 1f;
        Breaks.curTime = 0f;
        Hero.ApplyDamage(1f, DamageType.Normal, null);
        // Immunity also refuses a direct call, not just a break caused by a hit.
        Breaks.SlotBreak(WeaponSlot, false);
        Assert.Empty(Breaks.brokenSlots);
        // Immunity still holds one second short of the day; the following wait completes 86400
        // seconds and ends it.
        Wait(86399);
        Assert.Equal(1, Prefs.GetInt("SlotBreak_Immunity"));
        Wait(1);
        Assert.Equal(0, Prefs.GetInt("SlotBreak_Immunity"));
        Assert.Equal("", Prefs.GetString("SlotBreak_ImmunityDate"));

        // Too few crystals: nothing taken, and the window says so.
        window.Open();
        Engine.RunFrames(40);
        Click(window.buyButton!);
        Assert.Equal(20f, wallet[ResourceType.Crystal]);
        Assert.Equal(0, Prefs.GetInt("SlotBreak_Immunity"));
        Assert.Equal("Not enough crystals", window.message!.text);
    }

    /// <summary>
    /// Hours are dropped, not carried into the minutes: 3725 seconds is 1 hour, 2 minutes and 5
    /// seconds, shown as 02:05.
    /// </summary>
    [Theory]
    [InlineData(600L, "10:00")]
    [InlineData(59L, "00:59")]
    [InlineData(3725L, "02:05")]
    [InlineData(0L, "00:00")]
    public void A_slot_timer_shows_the_minutes_part_and_the_seconds(long seconds, string shown) =>
        Assert.Equal(shown, SlotBreakComponent.Format(seconds));

    [Fact]
    public void A_stored_time_from_the_future_or_unreadable_counts_from_now_and_an_old_local_binary_date_is_read_as_its_instant()
    {
        var now = FloatExtension.UtcNowSeconds();
        // Written through the key's persisted value, the only writer of the key while the game runs.
        var stored = SlotBreakPrefs.Time("SlotBreak_Helmet");
        stored.Value = (now + 100000).ToString();
        // The clock stands still during the test, so the time read can be compared exactly with
        // the one taken at the start.
        Assert.Equal(now, SlotBreakBehaviour.ReadTime("SlotBreak_Helmet"));
        stored.Value = "broken";
        Assert.Equal(now, SlotBreakBehaviour.ReadTime("SlotBreak_Helmet"));
        // Reading the unreadable value also writes the current time over it, so the repair time is
        // counted from one fixed moment and not afresh at each read.
        Assert.Equal(now.ToString(), Prefs.GetString("SlotBreak_Helmet"));
        var local = Engine.Clock.UtcNow.AddSeconds(-300).ToLocalTime();
        // The older format is a DateTime in binary form that carries its local kind. Converted
        // back to UTC, it lands 300 seconds before now whatever the machine's time zone.
        stored.Value = local.ToBinary().ToString();
        Assert.Equal(now - 300, SlotBreakBehaviour.ReadTime("SlotBreak_Helmet"));
        stored.Value = "";
        Assert.Null(SlotBreakBehaviour.ReadTime("SlotBreak_Helmet"));
    }
}

/// <summary>Breaks survive a restart: younger than the repair time they are restored, older they are repaired at load.</summary>
public sealed class SlotBreakRestartTests : IDisposable
{
    /// <summary>
    /// Unique to each test case, yet shared by the two games inside it, which is how the second
    /// game finds what the first one saved.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "dornak-slotbreak-restart", Guid.NewGuid().ToString("N"));
    private static readonly DateTime Start = new(2026, 5, 1, 9, 0, 0, DateTimeKind.Utc);

    public void Dispose()
    {
        // A folder that is missing or still in use does not fail the test, since both raise an
        // IOException; other errors still surface.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Builds the game without booting it, so a test can subscribe to events before loading raises
    /// them. Boot does both steps in one.
    /// </summary>
    private BootedGame Game(DateTime at) => new("slot-break-restart", new BootOptions { DataDir = _dir, Seed = 5, Clock = new ManualClock(at) });
    private BootedGame Boot(DateTime at) => Game(at).Boot(120);

    private static SlotView WeaponSlot => Service<EquipmentWindow>.Get()!.equipableSlotViews.Single(s => s.itemType == ItemType.Weapon);
    private static float Attack => Service<Player>.Get()!.PlayerStats[StatType.Attack]!.Value;

    [Theory]
    [InlineData(599, true)]
    [InlineData(601, false)]
    public void A_break_younger_than_the_repair_time_is_restored_at_load_and_an_older_one_is_repaired(int later, bool stillBroken)
    {
        float whole, without;
        string stored;
        // The first game must be disposed before the second is built over the same directory. The
        // figures needed later are therefore kept in locals declared outside this block.
        using (var first = Boot(Start))
        {
            var inventory = Service<Inventory>.Get()!;
            inventory.Add(new EquipableItem { configType = ItemConfigType.Weapon, itemType = ItemType.Weapon, rarity = Rarity.Epic, level = 3 });
            whole = Attack;
            SlotBreakBehaviour.Current!.SlotBreak(WeaponSlot, false);
            without = Attack;
            Assert.True(without < whole);
            stored = Prefs.GetString("SlotBreak_Weapon");
            first.Engine.RunFrames(2);
        }
        var events = new List<(ItemType, bool)>();
        using var second = Game(Start.AddSeconds(later));
        // The second game's event: heard from before that game boots.
        SlotBreakBehaviour.OnSlotBreak += (t, b) => events.Add((t, b));
        second.Boot(120);
        Assert.Equal(stillBroken, WeaponSlot.isBroken);
        Assert.Equal(stillBroken ? without : whole, Attack, 3);
        // A restored break keeps the first game's time stamp, so restarting does not begin the 600
        // seconds again.
        Assert.Equal(stillBroken ? stored : "", Prefs.GetString("SlotBreak_Weapon"));
        // Loading raises the event either way: true for a break that is restored, false for one
        // that is repaired.
        Assert.Contains((ItemType.Weapon, stillBroken), events);
        var view = Service<SlotBreakWindow>.Get()!.view!;
        Assert.False(view.WarningShown);
        // A restart begins with a full cool-down. It is compared to the nearest whole number
        // because frames played while booting may already have used up a little of it.
        Assert.Equal(SlotBreakBehaviour.Current!.timeDelaySec, SlotBreakBehaviour.Current.curTime, 0);
    }
}
