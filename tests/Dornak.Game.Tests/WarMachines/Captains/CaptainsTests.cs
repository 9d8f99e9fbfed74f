/*
 * Tests how captains are generated, offered, renewed, saved and sold extra slots, by running a
 * small garage world with a clock and store the tests control. A test usually sets the clock,
 * builds a garage and runs one frame, because the offer is filled at the first frame rather than
 * at construction. It then moves the clock, edits the store or presses a tab button, and reads the
 * result from the garage, the store or the tab's texts. A restart is played by building a second
 * garage over the same store. Generator tests skip the garage and feed scripted or seeded draws
 * straight in.
 */
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Localization;
using Dornak.Features.Utils;
using Dornak.Features.WarMachines;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;
using Qor.Foundation.Scripts.Styles;

namespace Dornak.Game.Tests.WarMachines.Captains;

/// <summary>A random source that hands out the given draws in turn (then 1), and the lowest integer.</summary>
internal sealed class ScriptedRandom(params float[] values) : IRandomSource
{
    /// <summary>
    /// Index of the next scripted draw. Value advances it, and so do the float Range and
    /// NextDouble, which go through Value; the integer methods use up no draw, so a script lists
    /// float draws alone.
    /// </summary>
    private int _next;
    public int Seed => 0;
    public int Range(int minInclusive, int maxExclusive) => minInclusive;
    public float Range(float minInclusive, float maxInclusive) => minInclusive + (maxInclusive - minInclusive) * Value;
    /// <summary>
    /// Once the script runs out the draw is 1, the top of the range, so a chance below 1 fails on
    /// it and a short script needs no padding.
    /// </summary>
    public float Value => _next < values.Length ? values[_next++] : 1f;
    public double NextDouble() => Value;
    public int Next() => 0;
    public void NextBytes(Span<byte> buffer) => buffer.Clear();
}

internal sealed class WarningSink : ILogSink
{
    public readonly List<string> Warnings = new();
    public void Write(in LogEntry entry)
    {
        // The list itself is the lock, and the test that reads it takes the same lock, so a
        // warning logged from another thread cannot change the list while it is being searched.
        if (entry.Level == LogLevel.Warning) lock (Warnings) Warnings.Add(entry.Message);
    }
}

/// <summary>The captains: how they are made, the offer and its renewal, the saved list, and the academy's extra slots.</summary>
public sealed class CaptainsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so every case starts from its own world and
    /// store; Dispose then releases that world.
    /// </summary>
    private readonly GarageWorld _w = new();
    public void Dispose() => _w.Dispose();

    public CaptainsTests()
    {
        // The shipped texts, in English.
        LocalizationDataTable.cacheLanguage = SystemLanguage.English;
        var table = new LocalizationDataTable { file = "" };
        table.items.AddRange(LocalizationDataTable.Read(new StringReader(File.ReadAllText(Path.Combine(_w.T.ContentRoot, "tables", "Localization.csv")))));
        // The table and the language are static and shared, so they are set again before each case
        // instead of relying on what an earlier test left there. The field initializer has already
        // built the world, which is why its content root can be read above.
        LocalizeTextStyle.DataTable = table;
    }

    /// <summary>
    /// Midnight UTC, so the hours added to it in the tests are also the time of day, and adding 24
    /// reaches the next renewal boundary.
    /// </summary>
    private static readonly DateTime Day = new(2026, 3, 10, 0, 0, 0, DateTimeKind.Utc);

    private void At(DateTime utc) => _w.T.Clock.UtcNow = utc;

    /// <summary>
    /// Set the clock before calling this: the frame fills the offer and stamps the renewal with the
    /// time it finds. At 09:00 the renewal timer therefore holds 09:00 of that day.
    /// </summary>
    private WMGarage FreshGarage()
    {
        var (g, _) = _w.Garage();
        _w.Frame();
        return g;
    }

    [Fact]
    public void A_fresh_installation_offers_three_captains_named_in_turn_with_serials_1_to_3_at_the_first_frame()
    {
        At(Day.AddHours(9));
        var g = FreshGarage();
        Assert.Equal(["Nathaniel", "Ethan", "Lewis"], g.captains.Select(c => c.name));
        Assert.Equal([1, 2, 3], g.captains.Select(c => c.specialIndex));
        Assert.All(g.captains, c => Assert.Equal((WMSlotType.Captain, false, 0), (c.type, c.isBought.Value, c.level.Value)));
        // The default of -1 differs from any count, so a counter that was never written fails here
        // instead of passing as a number. Three captains made from a counter of 0 leave it at 3.
        Assert.Equal(3, _w.T.Store.GetInt(CaptainsGenerator.CounterKey, -1));
        Assert.Equal(3, _w.T.Store.GetString(WMGarage.CaptainsKey, "").Split('/').Length);
        Assert.Equal(FloatExtension.TotalSeconds(Day.AddHours(9)), g.refreshTimer!.Value);
    }

    /// <summary>
    /// The name index is the counter modulo the 92 names: 92 gives index 0, and 185 = 2 × 92 + 1
    /// gives index 1, Ethan. Some names stand in the list twice, as Harold does at 13 and 83, so a
    /// name does not identify a captain while the serial, which never wraps, does.
    /// </summary>
    [Theory]
    [InlineData(0, "Nathaniel")]
    [InlineData(13, "Harold")]
    [InlineData(23, "Paul")]
    [InlineData(71, "Paul")]
    [InlineData(83, "Harold")]
    [InlineData(91, "Roberto")]
    [InlineData(92, "Nathaniel")]   // the 93rd: the list wraps
    [InlineData(185, "Ethan")]
    public void A_captain_takes_the_name_at_the_counter_and_its_serial_is_the_counter_after_it(int counter, string name)
    {
        // The counter goes into the store before the generator is made, which then carries on from
        // the saved number as it would after a restart.
        _w.T.Store.SetInt(CaptainsGenerator.CounterKey, counter);
        var generator = new CaptainsGenerator(GarageWorld.Config().captainsConfig!, new RandomSource(5));
        var captain = generator.Execute();
        Assert.Equal((name, counter + 1), (captain.name, captain.specialIndex));
        Assert.Equal(counter + 1, generator.currentName.Value);
        Assert.Equal(92, CaptainsGenerator.Names.Length);
    }

    /// <summary>
    /// A draw equal to the chance wins, and a failed tier passes on to a new draw. In the third row
    /// 0.5 misses Legendary, 0.0029 just misses Epic (0.0028 would have won it) and 0.005 wins
    /// Rare. Common has no draw of its own: it is what remains after four misses.
    /// </summary>
    [Theory]
    // draws from the rarest tier down; the first tier whose chance reaches its draw
    [InlineData(new[] { 0.0016f }, Rarity.Legendary)]   // the chance itself counts
    [InlineData(new[] { 0.0017f, 0.0028f }, Rarity.Epic)]
    [InlineData(new[] { 0.5f, 0.0029f, 0.005f }, Rarity.Rare)]
    [InlineData(new[] { 1f, 1f, 1f, 0.016f }, Rarity.Uncommon)]
    [InlineData(new[] { 1f, 1f, 1f, 0.0161f }, Rarity.Common)]
    [InlineData(new[] { 0f }, Rarity.Legendary)]
    [InlineData(new[] { 1f, 1f, 1f, 1f }, Rarity.Common)]
    public void The_rarity_roll_tries_the_rarest_tier_first_with_a_fresh_draw_each(float[] draws, Rarity expected) =>
        Assert.Equal(expected, CaptainsGenerator.RollRarity(new ScriptedRandom(draws)));

    /// <summary>
    /// Each row holds exactly the draws the rarity roll uses up, four for Common and one for
    /// Legendary. A draw too many or too few would shift the stat draws that follow and could
    /// change the tier.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1f, 1f, 1f, 1f }, 1)]           // common: one stat
    [InlineData(new[] { 1f, 1f, 1f, 0f }, 2)]
    [InlineData(new[] { 1f, 1f, 0f }, 3)]
    [InlineData(new[] { 1f, 0f }, 4)]
    [InlineData(new[] { 0f }, 5)]                        // legendary: five
    public void A_captain_carries_one_stat_per_tier_step_all_different_with_the_rarity_colour(float[] rarityDraws, int stats)
    {
        var config = GarageWorld.Config().captainsConfig!;
        // The red part differs from tier to tier, so the colour check below can only pass when the
        // captain took the colour of its own rarity.
        for (var r = Rarity.Common; r <= Rarity.Legendary; r++) config.colors[r] = new Color(0.1f * (int)r, 0.2f, 0.3f, 1f);
        for (var seed = 0; seed < 20; seed++)
        {
            // Six stat draws follow the rarity draws. As 7 and 11 share no factor, the six are all
            // different and lie between 0 and 10/11; seed 0 gives 0, 7, 3, 10, 6 and 2 elevenths.
            // Changing the seed shifts them, so the rule of different stats is tried on several
            // orders.
            var draws = rarityDraws.Concat(Enumerable.Range(0, 6).Select(i => ((i * 7 + seed * 3) % 11) / 11f)).ToArray();
            var captain = new CaptainsGenerator(config, new ScriptedRandom(draws)).Execute();
            Assert.Equal(stats - 1, (int)captain.rarity);
            Assert.Equal(stats, captain.modifiers.Count);
            Assert.Equal(stats, captain.modifiers.Select(m => m.statType).Distinct().Count());
            Assert.All(captain.modifiers, m => Assert.Equal("%", m.suffix));
            Assert.Equal(config.colors[captain.rarity], captain.rarityColor);
            Assert.Equal(1, captain.maxEndurance);
        }
    }

    [Fact]
    public void The_stat_draw_is_a_shuffle_each_recipe_keeping_its_kind()
    {
        // The fixed seed makes the 200 picks below the same on every run, so the test cannot fail
        // by chance.
        var generator = new CaptainsGenerator(GarageWorld.Config().captainsConfig!, new RandomSource(11));
        var seen = new HashSet<StatType>();
        for (var i = 0; i < 200; i++)
            foreach (var s in generator.PickStats(1)) seen.Add(s.statType);
        Assert.Equal(6, seen.Count);   // every recipe can come first
        // Asking for as many stats as there are recipes must return each of them once; a draw with
        // replacement would nearly always repeat one.
        var all = generator.PickStats(6);
        Assert.Equal(6, all.Select(s => s.statType).Distinct().Count());
        // ReturnDamage and Defense add flat amounts and the other four add percentages. The kind
        // has to travel with its stat through the shuffle, or a percentage would be applied as
        // points.
        Assert.All(all, s => Assert.Equal(s.statType is StatType.ReturnDamage or StatType.Defense ? StatModType.Flat : StatModType.PercentAdd, s.statModType));
    }

    /// <summary>
    /// The boundary is midnight, not 24 hours after the last renewal: from 09:00 it takes 15 hours.
    /// The 40-hour row passes two midnights, ending at 01:00 on the second day after, and still
    /// brings one renewal with serials 4 to 6, not two.
    /// </summary>
    [Theory]
    // hours after the first renewal (09:00) the clock moves on, whether the offer is renewed
    [InlineData(14.9, false)]   // 23:54 the same day
    [InlineData(15.0, true)]    // 00:00 the next day
    [InlineData(40.0, true)]
    public void The_offer_is_renewed_at_midnight_keeping_bought_captains_in_order_and_replacing_offered_ones(double hoursLater, bool renewed)
    {
        At(Day.AddHours(9));
        var g = FreshGarage();
        // The second of three is bought, serial 2, with an offered captain on each side. A renewal
        // that dropped captains by position, or kept the order wrongly, would show.
        var bought = g.captains[1];
        bought.isBought.Value = true;
        bought.FreeUpgrade();
        var before = g.captains.ToList();
        var refreshed = 0;
        // Subscribed after the first fill, so the count covers what the renewal itself raises.
        g.Refreshed += () => refreshed++;

        At(Day.AddHours(9 + hoursLater));
        // Two frames run after the clock moves, and the checks hold after both. If the renewal did
        // not record its new time, the second frame would renew again and the serials would pass
        // 6.
        _w.Frame();
        _w.Frame();
        if (!renewed)
        {
            Assert.Equal(before, g.captains);
            Assert.Equal(0, refreshed);
            return;
        }
        Assert.Equal(4, g.captains.Count);
        Assert.Same(bought, g.captains[0]);
        Assert.Equal([4, 5, 6], g.captains.Skip(1).Select(c => c.specialIndex));
        Assert.All(g.captains.Skip(1), c => Assert.False(c.isBought.Value));
        Assert.Equal(2, refreshed);   // once removed, once topped up
        // The saved list must match the live one in order, because a restart rebuilds the captains
        // from it: the bought serial 2 first, then the new offer.
        var stored = _w.T.Store.GetString(WMGarage.CaptainsKey, "").Split('/');
        Assert.Equal([2, 4, 5, 6], stored.Select(p => JsonUtility.FromJson<WMItemSerializer>(p)!.specialIndex));
    }

    [Fact]
    public void A_restart_reads_the_saved_captains_back_in_order_with_their_levels()
    {
        At(Day.AddHours(9));
        var g = FreshGarage();
        g.captains[2].isBought.Value = true;
        g.captains[2].FreeUpgrade();
        var names = g.captains.Select(c => (c.name, c.specialIndex, c.rarity, c.machineType)).ToList();

        // The clock has not moved, so the second garage has no renewal due and what it shows comes
        // from the saved records.
        var (g2, _) = _w.Garage();
        _w.Frame();
        Assert.Equal(names, g2.captains.Select(c => (c.name, c.specialIndex, c.rarity, c.machineType)));
        Assert.Equal([false, false, true], g2.captains.Select(c => c.isBought.Value));
        Assert.Equal(1, g2.captains[2].level.Value);
    }

    /// <summary>
    /// Several pieces are valid JSON and parse without an error; only a check of the decoded type,
    /// rarity and vehicle can turn them down. The empty piece stands for two separators side by
    /// side.
    /// </summary>
    public static TheoryData<string> DamagedPieces => new()
    {
        "not a record MARK",
        "{\"machineType\":0,\"type\":0,\"rarity\":0,\"name\":\"MARK\"}",     // a machine item, not a captain
        "{\"machineType\":0,\"type\":3,\"rarity\":9,\"name\":\"MARK\"}",     // no such rarity
        "{\"machineType\":7,\"type\":3,\"rarity\":0,\"name\":\"MARK\"}",     // no such vehicle
        "{\"machineType\":0,\"type\":3,\"rarity\":0,\"name\":\"MARK\"",      // cut short
        "{\"machineType\":\"MARK\"}",
        "",
    };

    [Theory]
    [MemberData(nameof(DamagedPieces))]
    public void A_damaged_piece_of_the_saved_list_is_skipped_with_a_warning_and_the_others_load(string damaged)
    {
        At(Day.AddHours(9));
        var g = FreshGarage();
        var pieces = _w.T.Store.GetString(WMGarage.CaptainsKey, "").Split('/').ToList();
        // Put between the first and the second record, so that giving up at the damaged piece
        // would lose Ethan and Lewis and the name check below would fail.
        pieces.Insert(1, damaged);
        _w.T.Store.SetString(WMGarage.CaptainsKey, string.Join("/", pieces));

        var sink = new WarningSink();
        // Added before the second garage is built, so a warning is caught whether the list is read
        // at construction or at the frame. The log is shared by the process, hence the removal in
        // finally even when an assertion throws.
        Log.AddSink(sink);
        try
        {
            var (g2, _) = _w.Garage();
            _w.Frame();
            Assert.Equal(["Nathaniel", "Ethan", "Lewis"], g2.captains.Select(c => c.name));
            // The warning must quote the start of the damaged text, up to 20 characters. Math.Min
            // keeps the slice within a shorter piece such as the 17-character first one, and an
            // empty piece has nothing to quote.
            lock (sink.Warnings) Assert.Contains(sink.Warnings, m => m.Contains("saved captain") && (damaged.Length == 0 || m.Contains(damaged[..Math.Min(20, damaged.Length)])));
        }
        finally { Log.RemoveSink(sink); }
    }

    private CaptainsShopTab Tab()
    {
        var go = new GameObject("Academy");
        // Inactive while the component is added and its fields are filled, so its enabling code
        // does not run with null texts and button. The caller switches the object on when the
        // wallet, the clock and the parent are ready.
        go.SetActive(false);
        var tab = go.AddComponent<CaptainsShopTab>();
        tab.refreshTimerText = Child<Text>(go, "Timer");
        tab.addSlotButton = Child<Button>(go, "Add Slot");
        tab.addSlotCostText = Child<Text>(go, "Price");
        return tab;
    }

    private static T Child<T>(GameObject go, string name) where T : Component, new()
    {
        var child = new GameObject(name);
        child.Transform.SetParent(go.Transform, false);
        return child.AddComponent<T>();
    }

    /// <summary>
    /// Bought captains do not take up an offer slot. With two of three bought, one is still
    /// offered, so a fourth slot brings 4 - 1 = 3 new ones; with none bought it brings 4 - 3 = 1.
    /// </summary>
    [Theory]
    // captains bought since the renewal, new captains a first extra slot brings
    [InlineData(0, 1)]
    [InlineData(2, 3)]
    public void An_extra_slot_costs_500_crystals_then_5000_and_fills_the_offer_to_the_new_count_at_once(int boughtBefore, int newCaptains)
    {
        At(Day.AddHours(9));
        var g = FreshGarage();
        for (var i = 0; i < boughtBefore; i++) g.captains[i].isBought.Value = true;
        var tab = Tab();
        // Paid in before the tab opens, because the button's state is set at opening. 5600 covers
        // both prices and leaves 5600 - 500 - 5000 = 100.
        _w.Wallet.Add(ResourceType.Crystal, 5600f, "test");
        tab.GameObject.SetActive(true);
        Assert.Equal(new Cost(ResourceType.Crystal, 500f).ToString(), tab.addSlotCostText!.text);
        Assert.True(tab.addSlotButton!.interactable);

        // Taken before the press and counting bought captains too, which stay in the list: with
        // two bought it goes from 3 to 6.
        var count = g.captains.Count;
        tab.AddSlot();
        Assert.Equal(5100f, _w.Wallet[ResourceType.Crystal]);
        Assert.Equal(4, g.captainsSlots!.Value);
        Assert.Equal(1, tab.slotIndex.Value);
        Assert.Equal(count + newCaptains, g.captains.Count);
        Assert.Equal(4, g.OfferedCaptains());
        Assert.Equal(new Cost(ResourceType.Crystal, 5000f).ToString(), tab.addSlotCostText.text);
        Assert.True(tab.addSlotButton.interactable);

        tab.AddSlot();
        Assert.Equal(100f, _w.Wallet[ResourceType.Crystal]);
        Assert.Equal(5, g.OfferedCaptains());
        Assert.False(tab.addSlotButton.interactable);   // 50,000 next
    }

    [Fact]
    public void A_slot_the_wallet_no_longer_covers_at_the_press_is_not_bought_and_nothing_rises()
    {
        At(Day.AddHours(9));
        var g = FreshGarage();
        var tab = Tab();
        _w.Wallet.Add(ResourceType.Crystal, 600f, "test");
        tab.GameObject.SetActive(true);
        Assert.True(tab.addSlotButton!.interactable);   // set when the tab opened

        // 600 covered the 500 when the tab opened, but 300 is left now and the button still looks
        // pressable. The press has to check the wallet again by itself.
        _w.Wallet.Sub(new Cost(ResourceType.Crystal, 300f), "spent elsewhere");
        tab.AddSlot();
        Assert.Equal(300f, _w.Wallet[ResourceType.Crystal]);
        // A refused press must leave the slots, the price step and the offer together as they
        // were; raising one without the others would give a free slot or skip a price.
        Assert.Equal((3, 0, 3), (g.captainsSlots!.Value, tab.slotIndex.Value, g.captains.Count));
        Assert.Equal(0, _w.T.Store.GetInt(CaptainsShopTab.SlotIndexKey, 0));
        Assert.False(tab.addSlotButton.interactable);
    }

    /// <summary>
    /// Boundaries are whole multiples of the period, not the last renewal plus the period. Renewed
    /// at 09:10 with a period of 3600, the next is 10:00, which is 45 minutes from 09:15; counting
    /// from the renewal would give 10:10 and 55 minutes.
    /// </summary>
    [Theory]
    // last renewal, now, period: the time to the first grid boundary after the renewal
    [InlineData("2026-03-10T00:00:05", "2026-03-10T23:30:00", 86400, "Refresh in 00:30:00")]
    [InlineData("2026-03-10T09:00:00", "2026-03-10T23:59:59", 86400, "Refresh in 00:00:01")]
    [InlineData("2026-03-10T09:00:00", "2026-03-10T09:00:00", 86400, "Refresh in 15:00:00")]
    [InlineData("2026-03-10T09:10:00", "2026-03-10T09:15:00", 3600, "Refresh in 00:45:00")]
    public void The_timer_reads_the_time_to_the_next_renewal(string renewed, string now, long period, string text) =>
        Assert.Equal(text, CaptainsShopTab.TimerText(Seconds(renewed), period, Seconds(now)));

    [Fact]
    public void The_tab_shows_its_timer_when_opened_and_follows_it_every_60_frames()
    {
        At(Day.AddHours(23.5));
        var g = FreshGarage();
        var tab = Tab();
        tab.GameObject.SetActive(true);
        Assert.Equal("Refresh in 00:30:00", tab.refreshTimerText!.text);
        At(Day.AddHours(23.75));
        // Sixty frames cover one full update interval, so one refresh falls among them wherever
        // the interval happened to start.
        for (var i = 0; i < 60; i++) _w.Frame();
        Assert.Equal("Refresh in 00:15:00", tab.refreshTimerText.text);
        Assert.NotNull(g);
    }

    /// <summary>
    /// A bare window that gives the tab a parent whose visibility the test can switch.
    /// </summary>
    private sealed class Shelf : AWindow { }

    [Fact]
    public void The_tab_left_open_under_a_closed_garage_writes_no_timer_until_the_garage_shows_again()
    {
        At(Day.AddHours(23.5));
        FreshGarage();
        var window = new GameObject("Garage").AddComponent<Shelf>();
        var tab = Tab();
        // The tab joins the window before it is switched on, so it is already under its parent
        // when its enabling code runs.
        tab.Transform.SetParent(window.Transform, false);
        window.isVisible = true;
        tab.GameObject.SetActive(true);
        Assert.Equal("Refresh in 00:30:00", tab.refreshTimerText!.text);
        // Hiding the window leaves the tab's own object active, so the tab must look at the
        // window's visibility. The 120 frames below span two update intervals, in either of which
        // a tab that ignored it would write 00:15:00.
        window.isVisible = false;
        At(Day.AddHours(23.75));
        for (var i = 0; i < 120; i++) _w.Frame();
        Assert.Equal("Refresh in 00:30:00", tab.refreshTimerText.text);
        window.isVisible = true;
        for (var i = 0; i < 60; i++) _w.Frame();
        Assert.Equal("Refresh in 00:15:00", tab.refreshTimerText.text);
    }

    /// <summary>
    /// The parsed time carries no zone; SpecifyKind marks it as UTC without shifting the hour, so
    /// 09:00 in a row means 09:00 UTC on a machine in any time zone.
    /// </summary>
    private static long Seconds(string utc) =>
        FloatExtension.TotalSeconds(DateTime.SpecifyKind(DateTime.Parse(utc, System.Globalization.CultureInfo.InvariantCulture), DateTimeKind.Utc));
}
