/*
 * Exercises GarrisonModel, which chooses the missions on offer, and GarrisonQuest, which runs a
 * single mission. A model needs Init before Refresh, and Refresh takes the time as an argument, so
 * the tests step through days without moving a clock. A mission goes from Available through
 * InProgress and CanComplete to Completed, driven by Start, Process and Complete. Rings link the
 * two sides: they live in the hero's inventory, are assigned to missions by identifier, and carry
 * a saved flag while in use. The helpers Ring, Mission and Model build the smallest data for this.
 */
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Garrison;
using Dornak.Features.Hero;
using Dornak.Features.Loot;
using Dornak.Features.Savables;
using Dornak.Features.Utils;
using Dornak.Game.Tests.Resources;
using Dornak.Platform;

namespace Dornak.Game.Tests.Garrison;

/// <summary>The garrison's missions: the daily redraw, ring matching, the mission's life and its rewards.</summary>
public sealed class GarrisonModelTests : IDisposable
{
    private readonly WalletWorld _w = new();
    private readonly Player _hero;
    private const long Day = 86400;
    /// <summary>
    /// The first number is a whole multiple of 86400 and thus a UTC midnight, so half a day more is
    /// noon. Tests rely on exactly 43200 s remaining until the next day begins.
    /// </summary>
    private const long Noon = 1_700_006_400 + Day / 2;

    public GarrisonModelTests()
    {
        _hero = _w.AddHero();
        _hero.inventory = new Inventory();
        _w.T.Frames(2);
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The first stat in the list is the ring's main one. Identifiers must differ within a test,
    /// because the in-use flag is saved under them. The ring must also be in the inventory, where a
    /// rebuilt mission looks up its saved identifiers.
    /// </summary>
    private PetRing Ring(int id, StatType main)
    {
        var ring = new PetRing { identifier = id };
        ring.stats.Add(new StatModifier { statType = main });
        ring.usingInQuest = new SavableBool("using_ring_" + id, false);
        _hero.inventory!.petRings.Add(ring);
        return ring;
    }

    /// <summary>
    /// The duration is in seconds, and each condition is a place for one ring, so naming a stat
    /// twice asks for two rings. The reward is 100 gold.
    /// </summary>
    private static GarrisonQuestData Mission(string key, int seconds = 600, params StatType[] conditions) => new()
    {
        key = key, refresh = seconds,
        questConditions = conditions.Select(s => new QuestCondition { statType = s }).ToList(),
        lootRewards = [new ResourcesLoot(ResourceType.Gold, 100f)],
    };

    /// <summary>
    /// Missions are keyed m0, m1 and so on, each with one Attack condition. The fixed seed makes
    /// the draw repeatable.
    /// </summary>
    private static GarrisonModel Model(int missions, int questCount = 5, int seed = 7) => new()
    {
        key = "main", questCount = questCount, random = new RandomSource(seed),
        questsData = new GarrisonQuestsData { quests = Enumerable.Range(0, missions).Select(i => Mission("m" + i, 600, StatType.Attack)).ToList() },
    };

    [Fact]
    public void A_fresh_install_offers_questCount_distinct_missions_at_the_first_look()
    {
        var m = Model(8);
        m.Init();
        var redraws = 0;
        // Subscribed after Init, so the count covers just the redraw made by Refresh.
        m.OnUpdateQuests += () => redraws++;
        m.Refresh(Noon);
        Assert.Equal(5, m.CurrentQuests.Count);
        Assert.Equal(5, m.CurrentQuests.Select(q => q.data.key).Distinct().Count());
        Assert.Equal(1, redraws);
        // The saved keys must match the offered missions in order too, as the offer is rebuilt
        // from them at the next start.
        Assert.Equal(m.currentQuestKeys!.Value, m.CurrentQuests.Select(q => q.data.key));
    }

    [Theory]
    [InlineData(8, 3, 5)]  // three under way: two more are drawn
    [InlineData(8, 5, 5)]  // five under way: none
    [InlineData(4, 3, 4)]  // one candidate for two places: it alone
    public void A_redraw_keeps_missions_under_way_and_fills_the_free_places(int missions, int underWay, int offered)
    {
        var m = Model(missions);
        m.Init();
        m.Refresh(Noon);
        var started = m.CurrentQuests.Take(underWay).ToList();
        foreach (var q in started) q.Start(Noon);
        // Noon of the next day, so a redraw is due. With 4 missions and 3 under way, the single
        // remaining one fills one of two free places and the offer stays at 4.
        m.Refresh(Noon + Day);
        Assert.Equal(Math.Min(offered, missions), m.CurrentQuests.Count);
        // Checks for the same mission objects, so a mission under way is carried over and not
        // built anew.
        Assert.All(started, q => Assert.Contains(q, m.CurrentQuests));
        Assert.Equal(m.CurrentQuests.Count, m.CurrentQuests.Distinct().Count());
    }

    /// <summary>
    /// Counted from noon, midnight comes after 43200 s. One second less is still the same day,
    /// although a redraw at midnight follows the last one by only half a day.
    /// </summary>
    [Theory]
    [InlineData(Day / 2 - 1, false)]   // 23:59:59 the same day
    [InlineData(Day / 2, true)]        // 00:00 the next day, half a day after the last redraw
    [InlineData(Day + Day / 2, true)]
    public void The_redraw_follows_the_utc_day_grid_not_the_time_since_the_last(long after, bool redraws)
    {
        var m = Model(8);
        m.Init();
        m.Refresh(Noon);
        var count = 0;
        m.OnUpdateQuests += () => count++;
        m.Refresh(Noon + after);
        // The repeated call at the same second must not redraw again, so the count stays at 1 and
        // does not reach 2.
        m.Refresh(Noon + after);
        Assert.Equal(redraws ? 1 : 0, count);
    }

    /// <summary>
    /// The mission asks for Attack, Attack and Health. In the first row the third Attack ring finds
    /// no free place, Health still fits, and Speed matches no condition; three accepted rings make
    /// the mission ready. The second row fills one place of three.
    /// </summary>
    [Theory]
    [InlineData(new[] { StatType.Attack, StatType.Attack, StatType.Attack, StatType.Health, StatType.Speed }, new[] { true, true, false, true, false })]
    [InlineData(new[] { StatType.Health, StatType.Health }, new[] { true, false })]
    public void Rings_fill_only_free_conditions_on_their_main_stat(StatType[] rings, bool[] accepted)
    {
        var q = new GarrisonQuest("main", Mission("x", 600, StatType.Attack, StatType.Attack, StatType.Health), _hero);
        // ToArray runs the assignments once and in order. Left lazy, each later reading would
        // create and offer the rings again.
        var taken = rings.Select((s, i) => q.TryAddItemToQuest(Ring(i + 1, s))).ToArray();
        Assert.Equal(accepted, taken);
        Assert.Equal(accepted.Count(a => a), q.Items.Count);
        Assert.All(q.Items, i => Assert.True(i.IsUsingInQuest));
        Assert.Equal(q.Items.Select(i => i.identifier), q.itemIdentifiers.Value);
        Assert.Equal(accepted.Count(a => a) == 3, q.CanStart);
    }

    [Fact]
    public void Taking_a_ring_back_frees_it_and_the_assignment_is_restored_from_what_was_saved()
    {
        var a = Ring(11, StatType.Attack);
        var h = Ring(12, StatType.Health);
        var data = Mission("x", 600, StatType.Attack, StatType.Health);
        var q = new GarrisonQuest("main", data, _hero);
        Assert.True(q.TryAddItemToQuest(a));
        Assert.True(q.TryAddItemToQuest(h));
        Assert.False(q.TryAddItemToQuest(a), "a ring is sent once");
        q.RemoveItemFromQuest(a);
        Assert.False(a.IsUsingInQuest);
        // Removing a ring also rewrites the saved list, which the next mission object depends on.
        Assert.Equal([12], q.itemIdentifiers.Value);

        // A new object with the same key and data reads the saved identifier 12 and finds the ring
        // in the hero's inventory.
        var again = new GarrisonQuest("main", data, _hero);
        Assert.Equal([h], again.Items);
        again.ClearItems();
        Assert.False(h.IsUsingInQuest);
        // A third object comes up empty, which shows that clearing was saved and did not just
        // change the list in memory.
        Assert.Empty(new GarrisonQuest("main", data, _hero).Items);
    }

    [Theory]
    [InlineData(600, GarrisonQuestState.InProgress)]
    [InlineData(601, GarrisonQuestState.CanComplete)]
    public void A_mission_is_completable_only_after_strictly_more_than_its_duration(long after, GarrisonQuestState expected)
    {
        // Without conditions the mission can start with no rings.
        var q = new GarrisonQuest("main", Mission("x", 600), _hero);
        q.Start(Noon);
        Assert.Equal(Noon, q.Time);
        q.Process(Noon + after);
        Assert.Equal(expected, q.State);
        // The time left reaches zero at 600 s, one second before the mission can be completed, and
        // stays at zero afterwards instead of going negative.
        Assert.Equal(after >= 600 ? "00:00:00" : "00:10:00", q.TimeLeft(Noon + after));
    }

    [Fact]
    public void Start_acts_only_on_an_available_mission_and_complete_pays_once_only_when_it_can()
    {
        var ring = Ring(21, StatType.Attack);
        var q = new GarrisonQuest("main", Mission("x", 600, StatType.Attack), _hero);
        q.TryAddItemToQuest(ring);
        // Later checks compare with this starting balance, so they hold whatever the wallet begins
        // with.
        var gold = _w.Wallet[ResourceType.Gold];
        Assert.False(q.Complete(), "a mission that is not done pays nothing");
        Assert.Equal(GarrisonQuestState.Available, q.State);
        q.Start(Noon);
        // A second start must not move the start time, or the end of the mission would be pushed
        // back by 100 s.
        q.Start(Noon + 100);
        Assert.Equal(Noon, q.Time);
        Assert.False(q.Complete());
        Assert.Equal(gold, _w.Wallet[ResourceType.Gold]);
        q.Process(Noon + 601);
        Assert.True(q.Complete());
        Assert.False(q.Complete(), "a second click pays nothing");
        Assert.Equal(gold + 100f, _w.Wallet[ResourceType.Gold]);
        Assert.Equal(GarrisonQuestState.Completed, q.State);
        // Completion releases the rings as well, so they can be sent on another mission.
        Assert.False(ring.IsUsingInQuest);
        Assert.Empty(q.Items);
    }

    [Fact]
    public void A_redraw_frees_the_rings_of_an_available_mission_it_drops_and_a_completed_one_is_offered_again()
    {
        // Two missions for two places: both are offered on each redraw, so the outcome does not
        // depend on the draw.
        var m = Model(2, questCount: 2);
        m.Init();
        m.Refresh(Noon);
        var waiting = m.CurrentQuests[0];
        var ring = Ring(31, StatType.Attack);
        Assert.True(waiting.TryAddItemToQuest(ring));
        var done = m.CurrentQuests[1];
        // The state is set directly to skip the run and its reward, which do not matter here.
        done.State = GarrisonQuestState.Completed;
        m.Refresh(Noon + Day);
        // The waiting mission is offered again, yet its ring is freed, because the redraw clears
        // every mission that was not under way.
        Assert.False(ring.IsUsingInQuest);
        Assert.Empty(waiting.Items);
        Assert.Equal(GarrisonQuestState.Available, done.State);
        Assert.Equal(2, m.CurrentQuests.Count);
    }

    [Fact]
    public void An_offered_key_the_data_no_longer_holds_is_dropped_when_the_garrison_starts()
    {
        var m = Model(3);
        // The first Init creates the saved values that the next lines overwrite; the second one
        // reads them as a restart would.
        m.Init();
        m.currentQuestKeys!.Value = ["m1", "gone", "m2"];
        m.lastRefresh!.Value = Noon;
        m.Init();
        // The unknown key disappears from the saved list too, and the remaining keys keep their
        // order.
        Assert.Equal(["m1", "m2"], m.currentQuestKeys.Value);
        Assert.Equal(["m1", "m2"], m.CurrentQuests.Select(q => q.data.key));
        // An unknown key yields an entry with an empty key rather than null or an exception.
        Assert.Empty(new GarrisonQuestsData().GetByKey("none").key);
    }
}
