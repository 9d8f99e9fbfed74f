/*
 * Checks the parachute drop from its plain rules up to the objects in the scene. The rules are
 * called directly with fixed seeds or hand-built chances, so they need no engine. The counters,
 * the box and the dropper run inside a WalletWorld whose frames the tests step themselves, because
 * timing, destruction and stored values show only after a frame. xUnit builds a new test object
 * for each case, so the store, the registry and the events start afresh each time.
 */
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Parachute;
using Dornak.Game.Tests.Resources;
using Dornak.Platform;

namespace Dornak.Game.Tests.Parachute;

public class ParachuteRulesTests
{
    /// <summary>
    /// Minutes are multiplied by 60, so 0.5 gives 30, and zero stays zero instead of being raised
    /// to some minimum.
    /// </summary>
    [Theory]
    [InlineData(2f, 120f)]
    [InlineData(5f, 300f)]
    [InlineData(0.5f, 30f)]
    [InlineData(0f, 0f)]
    public void Authored_minutes_become_seconds(float minutes, float seconds) =>
        Assert.Equal(seconds, ParachuteRules.Seconds(minutes));

    [Fact]
    public void A_drawn_interval_stays_between_its_bounds_and_a_fixed_one_is_kept()
    {
        // The fixed seed makes the 500 draws the same on each run, so the spread check below
        // cannot fail by chance.
        var random = new RandomSource(7);
        // The two start at the opposite ends, so the first draw replaces both.
        var min = float.MaxValue;
        var max = float.MinValue;
        for (var i = 0; i < 500; i++)
        {
            // The fixed interval of 999 must be ignored while the flag is true; it lies outside
            // 120 to 300, so using it would fail the range checks.
            var s = ParachuteRules.NextInterval(true, 999f, ParachuteRules.Seconds(2), ParachuteRules.Seconds(5), random);
            min = MathF.Min(min, s);
            max = MathF.Max(max, s);
        }
        Assert.InRange(min, 120f, 300f);
        Assert.InRange(max, 120f, 300f);
        // The draws spread over the range rather than sticking to one value.
        Assert.True(max - min > 100f);
        // With the flag off, the fixed 420 comes back unclamped although it is above the upper
        // bound of 300.
        Assert.Equal(420f, ParachuteRules.NextInterval(false, 420f, 120f, 300f, random));
    }

    /// <summary>
    /// The running sums are 0.6, 0.9 and 1. A draw of 0.65 passes the first and stops at Rare,
    /// while 0.6 equals the first sum and stays Common, so reaching a sum counts as well as staying
    /// below it.
    /// </summary>
    [Theory]
    [InlineData(0.65f, Rarity.Rare)]
    [InlineData(0.95f, Rarity.Epic)]
    [InlineData(0.6f, Rarity.Common)]
    [InlineData(0f, Rarity.Common)]
    [InlineData(1f, Rarity.Epic)]
    public void The_rarity_walk_takes_the_first_running_sum_that_reaches_the_draw(float r, Rarity expected)
    {
        var chances = new RaritiesChances { keyData = [Rarity.Common, Rarity.Rare, Rarity.Epic], valueData = [0.6f, 0.3f, 0.1f] };
        // The arrays are filled by hand here, so the content-load hook has to be called before the
        // chances are walked.
        chances.OnAfterContentLoad();
        Assert.Equal(expected, ParachuteRules.WalkRarity(chances, r, Rarity.Legendary));
    }

    /// <summary>
    /// The sums are 0.2 and 0.5. A draw of 0.7 reaches neither and falls back to the rarity passed
    /// in, while 0.5 just reaches the last one and gives Uncommon.
    /// </summary>
    [Theory]
    [InlineData(0.7f, Rarity.Mythical, Rarity.Mythical)]
    [InlineData(0.5f, Rarity.Mythical, Rarity.Uncommon)]
    public void Chances_summing_below_the_draw_keep_the_previous_rarity(float r, Rarity previous, Rarity expected)
    {
        var chances = new RaritiesChances { keyData = [Rarity.Common, Rarity.Uncommon], valueData = [0.2f, 0.3f] };
        chances.OnAfterContentLoad();
        Assert.Equal(expected, ParachuteRules.WalkRarity(chances, r, previous));
    }

    [Fact]
    public void The_walk_follows_the_stored_order_not_the_rarity_order()
    {
        var chances = new RaritiesChances { keyData = [Rarity.Epic, Rarity.Common], valueData = [0.5f, 0.5f] };
        chances.OnAfterContentLoad();
        // The fallback differs from the expected rarity in both calls, so a walk that found
        // nothing could not pass. Sorted by rarity, 0.1 would have given Common.
        Assert.Equal(Rarity.Epic, ParachuteRules.WalkRarity(chances, 0.1f, Rarity.Common));
        Assert.Equal(Rarity.Common, ParachuteRules.WalkRarity(chances, 0.9f, Rarity.Epic));
    }

    /// <summary>
    /// Each channel becomes c + (1 - c) * 0.4, so 0.25 turns into 0.55 and 1 stays 1. Alpha is
    /// moved too: 0 becomes 0.4.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0.4f, 0.4f, 0.4f, 0.4f)]
    [InlineData(1f, 0.5f, 0f, 1f, 1f, 0.7f, 0.4f, 1f)]
    [InlineData(0.25f, 0.75f, 0.5f, 0.5f, 0.55f, 0.85f, 0.7f, 0.7f)]
    public void The_level_frame_moves_every_channel_forty_percent_toward_white(float r, float g, float b, float a,
        float er, float eg, float eb, float ea)
    {
        var c = ParachuteRules.LevelFrame(new Color(r, g, b, a));
        Assert.Equal(er, c.R, 5);
        Assert.Equal(eg, c.G, 5);
        Assert.Equal(eb, c.B, 5);
        Assert.Equal(ea, c.A, 5);
    }

    [Fact]
    public void The_kind_is_a_pick_of_the_authored_kinds_and_none_without_any()
    {
        var random = new RandomSource(3);
        Assert.Null(ParachuteRules.PickType([], random));
        var seen = new HashSet<ItemConfigType>();
        // With three kinds, 200 seeded draws are enough for each of them to turn up.
        for (var i = 0; i < 200; i++) seen.Add(ParachuteRules.PickType([ItemConfigType.Armor, ItemConfigType.Boots, ItemConfigType.Weapon], random)!.Value);
        // Order sorts by the enum's numeric value, so the expected list follows the enum and not
        // the order the kinds were passed in.
        Assert.Equal([ItemConfigType.Weapon, ItemConfigType.Armor, ItemConfigType.Boots], seen.Order());
    }

    [Fact]
    public void The_carried_item_is_level_one_of_its_kind_with_the_class_icon()
    {
        var data = new ItemData { name = "item_Armor", type = ItemType.Armor };
        // The icon differs from the name only in the case of one letter, so mixing the two up
        // would fail the comparison.
        data.icons[ItemClassType.None] = "item_armor";
        var item = ParachuteRules.MakeItem(Rarity.Epic, ItemConfigType.Armor, data, ItemClassType.None);
        Assert.Equal((Rarity.Epic, 1, ItemConfigType.Armor, ItemType.Armor, "item_Armor", "item_armor"),
            (item.rarity, item.level, item.configType, item.itemType, item.name, item.icon));
    }
}

public sealed class ParachuteCountersTests : IDisposable
{
    private readonly WalletWorld _w = new();

    public ParachuteCountersTests() => _w.AddFacade();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Turns each counter event into compact JSON in the order sent, so a test can compare the
    /// whole history exactly.
    /// </summary>
    private string[] Reports() => _w.EventsNamed(ParachuteCounters.EventName)
        .Select(e => e.Data!.ToString(Newtonsoft.Json.Formatting.None)).ToArray();

    [Fact]
    public void Collected_and_claimed_move_only_once_their_keys_exist_and_dropped_always()
    {
        _w.T.Frame();
        var counters = new ParachuteCounters();
        // Nothing has stored the keys yet, so both calls return false and send no event.
        Assert.False(counters.CountCollected());
        Assert.False(counters.CountClaimed());
        counters.CountDropped();
        Assert.Equal(["{\"Dropped\":1}"], Reports());

        // Reset creates the keys and puts dropped back to 0, without an event of its own.
        counters.Reset();
        Assert.True(counters.CountCollected());
        Assert.True(counters.CountClaimed());
        Assert.True(counters.CountClaimed());
        Assert.Equal((0, 1, 2), (counters.dropped.Value, counters.collected.Value, counters.claimed.Value));
        // Each event carries the new total and not the step, so two claims report 1 and then 2.
        Assert.Equal(["{\"Dropped\":1}", "{\"Collected\":1}", "{\"Claimed\":1}", "{\"Claimed\":2}"], Reports());
    }
}

public sealed class DropboxTests : IDisposable
{
    private readonly WalletWorld _w = new();

    public DropboxTests() => _w.AddFacade();

    public void Dispose() => _w.Dispose();

    private static ItemData Armor()
    {
        var data = new ItemData { name = "item_Armor", type = ItemType.Armor };
        data.icons[ItemClassType.None] = "item_armor";
        return data;
    }

    /// <summary>
    /// Sets the lifetime before Init and then runs one frame, so a test starts with a box that has
    /// already been through a frame.
    /// </summary>
    private Dropbox Make(float lifetime, ParachuteCounters? counters = null)
    {
        var box = new GameObject("Parachute").AddComponent<Dropbox>();
        box.SetLifetime(lifetime);
        box.Init(Rarity.Rare, ItemConfigType.Armor, Armor(), ItemClassType.None, counters);
        _w.T.Frame();
        return box;
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(60f, true)]
    public void Closing_sends_a_parachute_without_a_lifetime_away_and_keeps_one_whose_lifetime_runs(float lifetime, bool stays)
    {
        var box = Make(lifetime);
        box.CloseAndDestroy();
        // The frame gives a destruction that is put off until later in the frame time to happen
        // before the check.
        _w.T.Frame();
        Assert.Equal(stays, box.IsAlive);
    }

    [Fact]
    public void A_lifetime_runs_out_in_game_time_and_the_parachute_leaves_the_registry()
    {
        var box = Make(2f);
        Assert.Same(box, Dornak.Features.Services.Service<Dornak.Features.Ads.IAdParachute>.Get());
        // A frame is about a sixtieth of a second: 60 frames leave roughly one of the two seconds,
        // and 70 more go past the end.
        _w.T.Frames(60);
        Assert.True(box.IsAlive);
        Assert.InRange(box.LifetimeLeft, 0.9f, 1.1f);
        _w.T.Frames(70);
        Assert.False(box.IsAlive);
        Assert.Null(Dornak.Features.Services.Service<Dornak.Features.Ads.IAdParachute>.Get());
    }

    [Fact]
    public void Looking_at_one_parachute_twice_counts_once_and_the_next_parachute_counts_again()
    {
        var counters = new ParachuteCounters();
        // Without the reset the collected key would not exist and opening the window would count
        // nothing.
        counters.Reset();
        var box = Make(60f, counters);
        box.OnWindowOpened();
        box.OnWindowOpened();
        Assert.Equal(1, counters.collected.Value);
        // The second box shares the counters with the first, so reaching 2 shows that the "already
        // counted" mark belongs to the box.
        Make(60f, counters).OnWindowOpened();
        Assert.Equal(2, counters.collected.Value);
    }
}

public sealed class DropboxDropperTests : IDisposable
{
    private readonly WalletWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void The_counters_are_written_on_a_first_run_and_on_the_first_run_that_has_a_dropper(bool adsSetUpBefore, bool droppedBefore)
    {
        // The store must be filled before the dropper is added, because the dropper's choice
        // between writing zeros and keeping old values depends on what is there.
        if (adsSetUpBefore) _w.T.Store.SetInt(Dornak.Features.Ads.RewardedAdButton.FirstSessionKey, 0);
        if (droppedBefore)
        {
            _w.T.Store.SetInt(ParachuteCounters.DroppedKey, 4);
            _w.T.Store.SetInt(ParachuteCounters.CollectedKey, 2);
        }
        var dropper = new GameObject("Dropper").AddComponent<DropboxDropper>();
        _w.T.Frame();
        // The last case stores only dropped and collected, so claimed is not required to be stored
        // there.
        Assert.True(dropper.Counters.claimed.IsStored || droppedBefore);
        Assert.Equal(droppedBefore ? (4, 2) : (0, 0), (dropper.Counters.dropped.Value, dropper.Counters.collected.Value));
        // The countdown starts at once, in seconds.
        Assert.True(dropper.counting);
        // Comparing to one decimal leaves room for the frame that has already run.
        Assert.Equal(180f, dropper.SecondsToNext, 1);
    }
}
