/*
 * Tests how kills and elapsed time turn into item drops. A DropRandomStream computes a chance from
 * its drop count, the enemy's health and a coefficient, compares it with a draw, and clears its
 * count when its period turns. The tests steer this with a fixed random source and a clock they
 * advance by hand, then read the count back from the stream or the store. The later classes cover
 * when Inventory gains the extra bullets stream, and how ItemHelper hands out a configured item at
 * a given kill.
 */
using System.Numerics;
using Dornak.Features.ABTests;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Expeditions;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Game.Tests.ABTests;
using Dornak.Game.Tests.Resources;
using Dornak.Platform;

namespace Dornak.Game.Tests.ItemModel;

public sealed class DropStreamTests : IDisposable
{
    private readonly WalletWorld _w = new();
    /// <summary>
    /// Field initialisers run in textual order, so the streams are created with the world already
    /// in place.
    /// </summary>
    private readonly List<DropRandomStream> _streams = DropRandomStream.CreateStreams();

    public void Dispose()
    {
        _w.Dispose();
    }

    /// <summary>
    /// The bullets stream is not part of CreateStreams, so it is made separately and is a new
    /// object at each call. The other names return the shared instance from the list, and Single
    /// throws on an unknown name.
    /// </summary>
    private DropRandomStream S(string name) => name == DropRandomStream.YellowBullets
        ? DropRandomStream.CreateYellowBullets()
        : _streams.Single(s => s.name == name);

    /// <summary>Draws a fixed value in [0, 1].</summary>
    private sealed class Fixed(float value) : IRandomSource
    {
        public int Seed => 0;
        public int Range(int minInclusive, int maxExclusive) => minInclusive;
        /// <summary>
        /// Maps the fixed value onto the range: 0 gives the minimum, 1 the maximum, 0.5 the middle.
        /// </summary>
        public float Range(float minInclusive, float maxInclusive) => minInclusive + value * (maxInclusive - minInclusive);
        public float Value => value;
        public double NextDouble() => value;
        public int Next() => 0;
        public void NextBytes(Span<byte> buffer) { }
    }

    [Fact]
    public void The_streams_come_in_their_order_with_their_periods_and_rarities()
    {
        Assert.Equal(["Stream1", "Stream2", "Stream3", "Stream4", "DropStreamExpeditionEnergy"], _streams.Select(s => s.name));
        // Periods are in seconds: one, one, two, three and one days.
        Assert.Equal([86400L, 86400L, 172800L, 259200L, 86400L], _streams.Select(s => s.coolDown));
        Assert.Equal([Rarity.Common, Rarity.Uncommon, Rarity.Rare, Rarity.Epic, Rarity.Common], _streams.Select(s => s.rarity));
    }

    /// <summary>
    /// Chance is coefficient × weight / kills per drop. For Stream1 with no drops yet, 100 health
    /// weighs 0.5 against 20 kills, so 0.5 / 20 = 0.025, and from 200 health the weight is 1.
    /// Earlier drops raise the kills needed: after 10 drops Stream1 needs about 45 instead of 20.
    /// The comparison rounds to six decimals, which still tells the 1 / 1,000,000 row from zero.
    /// </summary>
    [Theory]
    // stream, drops already, enemy health, drop coefficient -> chance
    [InlineData("Stream1", 0, 200f, 1f, 1f / 20)]
    [InlineData("Stream1", 10, 500f, 1f, 1f / 45.1187f)]
    [InlineData("Stream1", 0, 100f, 1f, 0.5f / 20)]
    [InlineData("Stream2", 0, 100f, 1f, 0.0680414f / 50)] // (100 / 600)^1.5
    [InlineData("Stream2", 0, 300f, 1f, 0.35355f / 50)]
    [InlineData("Stream2", 2, 600f, 10f, 10f / 210)]
    [InlineData("Stream3", 0, 100f, 1f, 0.0025f / 300)]
    [InlineData("Stream4", 1, 10000f, 1f, 1f / 4000)]
    [InlineData("Yellow Bullets", 0, 100f, 1f, 0f)]
    [InlineData("Yellow Bullets", 40, 200f, 1f, 1f / 55)]
    [InlineData("Yellow Bullets", 41, 200f, 1f, 1f / 1_000_000)]
    [InlineData("DropStreamExpeditionEnergy", 0, 100f, 1f, 0f)]
    public void A_kill_drops_with_the_drop_coefficient_over_the_kills_per_drop_times_the_weight(string name, int dropped, float hp, float coef, float chance)
    {
        var stream = S(name);
        stream.countDropped.Value = dropped;
        Assert.Equal(chance, stream.Chance(hp, coef), 6);
    }

    [Fact]
    public void A_drop_counts_for_the_period_and_a_draw_at_the_chance_does_not_drop()
    {
        var s1 = S("Stream1");
        // With no drops yet the chance at 300 health is 1 / 20 = 0.05, so a draw of 0.049 falls
        // just under it.
        Assert.True(s1.TestDropOnKill(300, 1, new Fixed(0.049f)));
        Assert.Equal(1, s1.countDropped.Value);
        Assert.Equal(1, _w.T.Store.GetInt("DropRandomStream_Stream1"));
        // Read again after the drop, because the raised count has changed the chance. A draw equal
        // to it must fail, so the comparison is strict.
        var chance = s1.Chance(300, 1);
        Assert.False(s1.TestDropOnKill(300, 1, new Fixed(chance)));
        Assert.Equal(1, s1.countDropped.Value);
    }

    [Fact]
    public void Periods_turn_on_the_grid_from_1970_not_from_the_last_refresh()
    {
        // 2026-01-01 12:00 UTC; midnight is 12 h away, and day 20454 since 1970 is even, so the 2-day grid turns then too.
        var s1 = S("Stream1");
        var s3 = S("Stream3");
        // A draw of 0 is below any positive chance, so these kills drop for certain and build up
        // counts of 2 and 1.
        s1.TestDropOnKill(300, 1, new Fixed(0));
        s3.TestDropOnKill(3000, 1, new Fixed(0));
        s1.TestDropOnKill(300, 1, new Fixed(0));
        Assert.Equal((2, 1), (s1.countDropped.Value, s3.countDropped.Value));

        _w.T.Clock.AdvanceSeconds(12 * 3600 - 1);
        // A draw of 1 cannot drop here, so the kill only makes the stream check its period, and a
        // changed count can come from nothing but a reset.
        s1.TestDropOnKill(300, 1, new Fixed(1));
        Assert.Equal(2, s1.countDropped.Value);
        _w.T.Clock.AdvanceSeconds(2);
        s1.TestDropOnKill(300, 1, new Fixed(1));
        s3.TestDropOnKill(3000, 1, new Fixed(1));
        Assert.Equal(0, s1.countDropped.Value);
        var now = FloatExtension.UtcNowSeconds();
        // Whole-number division gives the two-day block. Days 20454 and 20455 both fall in block
        // 10227, so a midnight between them leaves the count at 1, while the start of day 20456
        // would clear it.
        Assert.Equal(now / 172800 > (now - 2) / 172800 ? 0 : 1, s3.countDropped.Value);
        // The last refresh is stored as text and holds the time of the kill that noticed the new
        // period, not the midnight itself. Text that does not parse becomes -1 and fails the
        // comparison.
        Assert.Equal(now, _w.T.Store.GetString("DropStreamLastRefresh_Stream1") is var t && long.TryParse(t, out var v) ? v : -1);
    }

    [Fact]
    public void The_two_day_stream_keeps_its_count_over_a_midnight_that_is_not_on_its_grid()
    {
        var s3 = S("Stream3");
        var now = FloatExtension.UtcNowSeconds();
        // Move to one second before a midnight that is not a multiple of two days.
        var day = now / 86400;
        // Picks an odd day number either way, since two-day blocks start on even days: day 20454
        // leads to midnight of 20455, and day 20455 to that of 20457.
        var target = (day % 2 == 0 ? day + 1 : day + 2) * 86400 - 1;
        _w.T.Clock.AdvanceSeconds(target - now);
        s3.TestDropOnKill(3000, 1, new Fixed(0));
        Assert.Equal(1, s3.countDropped.Value);
        _w.T.Clock.AdvanceSeconds(2);
        s3.TestDropOnKill(3000, 1, new Fixed(1));
        Assert.Equal(1, s3.countDropped.Value);
    }

    private CoreEnergyManager Energy(bool unlocked)
    {
        var e = new GameObject("Energy").AddComponent<CoreEnergyManager>();
        e.isUnlocked.Value = unlocked;
        return e;
    }

    /// <summary>
    /// Walks through each refusal before the success: no manager, a locked manager, then both pools
    /// empty within the current period. The draw is 1 throughout, the best possible here, so a
    /// refusal never comes from bad luck.
    /// </summary>
    [Fact]
    public void The_energy_stream_waits_for_the_expeditions_and_for_a_full_pool_refreshes_the_pools()
    {
        var stream = S(DropRandomStream.EnergyStream);
        Assert.False(stream.ExpeditionEnergyDrop(new Fixed(1)));
        var energy = Energy(unlocked: false);
        Assert.False(stream.ExpeditionEnergyDrop(new Fixed(1)));
        energy.isUnlocked.Value = true;
        energy.mainEnergyDailyPool.Value = 0;
        energy.additionalEnergyDailyPool.Value = 0;
        // Marks the period as already refreshed; otherwise the next call could refill the pools
        // that were just emptied.
        stream.lastRefresh.Value = FloatExtension.UtcNowSeconds();
        Assert.False(stream.ExpeditionEnergyDrop(new Fixed(1)));

        _w.T.Clock.AdvanceSeconds(86400);
        // The period turned: the pools are full again, and a sure draw succeeds long after the last success.
        Assert.True(stream.ExpeditionEnergyDrop(new Fixed(1)));
        Assert.Equal(380f, energy.mainEnergyDailyPool.Value);
    }

    /// <summary>
    /// High draws win here, unlike kill drops. With energy in the main pool the rows fit a
    /// threshold of 1 - seconds / 75 and no drop before 5 seconds: at 5 seconds it is about 0.933,
    /// so 0.93 fails and 0.94 succeeds, and at 75 it reaches 0. With the main pool empty the
    /// threshold is 0.95 whether 3 or 3000 seconds have passed.
    /// </summary>
    [Theory]
    // seconds since the last success, main pool, draw in [0, 1] -> drops
    [InlineData(4, 380f, 1f, false)]
    [InlineData(5, 380f, 1f, true)]
    [InlineData(5, 380f, 0.93f, false)]
    [InlineData(5, 380f, 0.94f, true)]
    [InlineData(75, 380f, 0f, true)]
    [InlineData(74, 380f, 0f, false)]
    [InlineData(3, 0f, 0.95f, true)]
    [InlineData(3000, 0f, 0.949f, false)]
    public void Energy_drops_by_the_time_since_the_last_success(long seconds, float main, float draw, bool drops)
    {
        var energy = Energy(unlocked: true);
        var stream = S(DropRandomStream.EnergyStream);
        stream.lastRefresh.Value = FloatExtension.UtcNowSeconds();
        energy.lastSuccess.Value = FloatExtension.UtcNowSeconds() - seconds;
        energy.mainEnergyDailyPool.Value = main;
        Assert.Equal(drops, stream.ExpeditionEnergyDrop(new Fixed(draw)));
    }
}

public sealed class PaidMergeStreamTests : IDisposable
{
    /// <summary>
    /// Not readonly, because one test replaces it with a world of another cohort; that test
    /// disposes the first world itself, and Dispose then handles the second.
    /// </summary>
    private ABTestWorld _w = new("""{ "PaidMerge": -2 }""");

    public void Dispose()
    {
        _w.Dispose();
    }

    [Fact]
    public void The_merge_essence_stream_is_added_once_for_the_paid_merge_cohort_when_the_hub_becomes_ready()
    {
        // Created before the world starts, so its stream can only arrive later, when the hub
        // becomes ready. The late inventory below wakes after that and must get it during OnAwake.
        var early = new Inventory();
        early.OnAwake();
        Assert.DoesNotContain(early.listDrops, s => s.name == DropRandomStream.YellowBullets);
        _w.Start();
        Assert.True(_w.RunUntilReady());
        Assert.Single(early.listDrops, s => s.name == DropRandomStream.YellowBullets);
        Assert.Equal(DropRandomStream.YellowBullets, early.listDrops[^1].name);

        var late = new Inventory();
        late.OnAwake();
        late.OnAwake();
        // Five ordinary streams plus one: the second OnAwake adds no duplicates.
        Assert.Equal(6, late.listDrops.Count);
    }

    [Fact]
    public void Other_players_have_no_merge_essence_stream()
    {
        _w.Dispose();
        _w = new ABTestWorld("""{ "PaidMerge": -1 }""");
        _w.Start();
        Assert.True(_w.RunUntilReady());
        var inventory = new Inventory();
        inventory.OnAwake();
        Assert.Equal(5, inventory.listDrops.Count);
    }
}

public sealed class ScriptedDropTests : IDisposable
{
    private readonly InventoryWorld _w = new();

    public void Dispose()
    {
        _w.Dispose();
    }

    [Fact]
    public void The_configured_kill_of_a_zone_drops_a_copy_of_its_item_once()
    {
        Service<ItemConfig>.Set(_w.Config);
        var helper = new GameObject("Items").AddComponent<ItemHelper>();
        var authored = ItemFixture.Weapon(ItemClassType.Fire, Rarity.Rare, 2);
        var zone = new EnemyDataWrapper();
        // The key is the kill number within the zone, so the item is due at kill 7 of enemy type 3
        // and at no other.
        zone.enemyData[7] = authored;
        helper.enemyTypeData[3] = zone;

        for (var kill = 1; kill <= 6; kill++) Assert.Null(helper.OnEnemyKilled(3, Vector3.Zero));
        var dropped = helper.OnEnemyKilled(3, new Vector3(1, 0, 2));
        for (var kill = 8; kill <= 20; kill++) Assert.Null(helper.OnEnemyKilled(3, Vector3.Zero));
        // Type 5 has no configured item, so nothing drops, yet its kill is still counted in the
        // store.
        Assert.Null(helper.OnEnemyKilled(5, Vector3.Zero));

        Assert.NotNull(dropped);
        Assert.NotSame(authored, dropped);
        var kept = Assert.Single(_w.Inventory.eItems);
        Assert.Same(dropped, kept);
        Assert.Equal((Rarity.Rare, ItemClassType.Fire, 2, 1), (kept.rarity, ((EquipableItem)kept).itemClassType, kept.level, kept.identifier));
        // The authored item must stay untouched: the identifier and stats belong to the copy, so
        // the configuration can be used again.
        Assert.Equal((0, 0), (authored.identifier, authored.stats.Count));
        Assert.Equal(20, _w.W.T.Store.GetInt("enemy_3"));
        Assert.Equal(1, _w.W.T.Store.GetInt("enemy_5"));
    }
}
