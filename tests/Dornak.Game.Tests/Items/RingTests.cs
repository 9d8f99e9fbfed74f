/*
 * Checks the generation, values and prices of the two ring kinds. Outfit rings get a power from
 * the build level, and the power decides their stats and price; pet rings derive their stats from
 * class, rarity, level and whether they belong to a hero. Rings get an ItemConfig and go through
 * Init before their stats are read, and a level that is changed by hand takes effect only after
 * UpdateValue. Random results come from a seeded RandomSource, so a failing run can be repeated
 * exactly.
 */
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Utils;
using Dornak.Game.Tests.Resources;
using Dornak.Platform;
using Newtonsoft.Json.Linq;

namespace Dornak.Game.Tests.ItemModel;

public sealed class OutfitRingTests : IDisposable
{
    private readonly WalletWorld _w = new();
    private readonly ItemConfig _config = ItemFixture.Config();
    private readonly OutfitRingGenerator _generator = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Power 0 gives the base of 3 and power 100 the maximum of 100. Power 50 gives about 37.4,
    /// well below the 51.5 of a straight line. A power of -2 is valid too, as rings of build level
    /// 0 can roll it, and falls below the base.
    /// </summary>
    [Theory]
    [InlineData(0, 3f)]
    [InlineData(100, 100f)]
    [InlineData(50, 37.4482f)]
    [InlineData(-2, 2.3449f)]
    public void A_row_grows_geometrically_from_its_base_to_its_maximum(float power, float attack) =>
        Assert.Equal(attack, _generator.listStats[0].GetPower(power), 3);

    /// <summary>
    /// The shares need not add up to 1: with two stats they are 0.85 and 0.3, or 1.15 together. A
    /// ring with more stats is worth more in total, although its first stat is weaker.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 1f)]
    [InlineData(2, 0, 0.85f)]
    [InlineData(2, 1, 0.3f)]
    [InlineData(3, 0, 0.75f)]
    [InlineData(3, 2, 0.25f)]
    public void Stats_share_their_rows_value(int count, int index, float share) => Assert.Equal(share, OutfitRingGenerator.Share(count, index));

    [Fact]
    public void A_power_100_attack_ring_shows_102_at_level_1_and_140_at_level_20()
    {
        var ring = new OutfitRing { ringPower = 100, level = 1, maxLevel = 30 };
        // The wrapper keeps the base of 100, and the level is applied on top when the stats are
        // built: 102 at level 1 and 140 at level 20, which is 2 points a level.
        ring.wrappers.Add(new StatWrapper(StatType.Attack, StatModType.Flat, _generator.listStats[0].GetPower(100)));
        ring.Init(_config, 3);
        Assert.Equal(102f, ring.stats[0].value, 2);
        Assert.Equal(331f, ring.cost[ResourceType.Rune]);
        ring.level = 20;
        // Setting the level alone leaves the old stats in place; this call rebuilds them.
        ring.UpdateValue();
        Assert.Equal(140f, ring.stats[0].value, 2);
        Assert.Equal(("ring_attack", "Outfit", 30), (ring.icon, ring.name, ring.maxLevel));
        // A level 20 ring has been upgraded from levels 1 to 19, so 19 prices are summed.
        Assert.Equal(Enumerable.Range(1, 19).Sum(l => Dornak.Features.Utils.Balance.Items.GetUpgradeCost(ring, l)[ResourceType.Rune]),
            ring.GetSellCost()[ResourceType.Rune]);
    }

    /// <summary>
    /// The power lies between ten times the build level minus 2 and the same plus 1, so build level
    /// 5 gives 48 to 51. At build level 8 the range 78 to 81 crosses the limit of 80, and for that
    /// reason three stats can occur there.
    /// </summary>
    [Theory]
    [InlineData(0, -2, 1, 1, 1)]
    [InlineData(5, 48, 51, 1, 2)]
    [InlineData(8, 78, 81, 1, 3)]
    [InlineData(12, 118, 121, 1, 3)]
    public void Generated_rings_follow_the_build_level(int buildLevel, int minPower, int maxPower, int minStats, int maxStats)
    {
        var random = new RandomSource(buildLevel + 1);
        var seen = new HashSet<int>();
        // With 300 rolls the rarest number of stats is expected to turn up as well, which the
        // checks on the smallest and largest count below rely on. The seed is fixed, so the
        // outcome does not vary from run to run.
        for (var i = 0; i < 300; i++)
        {
            var ring = _generator.GenerateRing(buildLevel, _config, random);
            Assert.InRange(ring.ringPower, minPower, maxPower);
            // The upper limit depends on the rolled power and not on the build level: one stat
            // below 40, up to two below 80, and three from 80 on.
            Assert.InRange(ring.wrappers.Count, minStats, ring.ringPower < 40 ? 1 : ring.ringPower < 80 ? 2 : 3);
            Assert.Equal(ring.wrappers.Count, ring.wrappers.Select(w => w.statType).Distinct().Count());
            Assert.Equal(3 * buildLevel + 15, ring.maxLevel);
            Assert.Equal((1, Rarity.Common, ItemConfigType.Weapon, ItemClassType.None, 0), (ring.level, ring.rarity, ring.configType, ring.itemClassType, ring.identifier));
            // The price doubles with every 10 points of power, starting from 1000 at power 0.
            Assert.Equal(MathF.Pow(2, ring.ringPower / 10f) * 1000, ring.ringCost, 1);
            seen.Add(ring.wrappers.Count);
        }
        Assert.Equal(maxStats, seen.Max());
        Assert.Equal(minStats, seen.Min());
    }

    [Fact]
    public void A_seed_gives_the_same_rings()
    {
        string Rings(int seed)
        {
            // Both runs use the same generator but a new random source, so the generator must not
            // carry anything over that changes later rolls.
            var random = new RandomSource(seed);
            return string.Join("/", Enumerable.Range(0, 20).Select(_ => _generator.GenerateRing(9, _config, random).ToString()));
        }
        Assert.Equal(Rings(77), Rings(77));
        Assert.NotEqual(Rings(77), Rings(78));
    }

    [Fact]
    public void A_power_50_ring_costs_about_32000_and_its_record_keeps_power_and_price()
    {
        var ring = new OutfitRing { ringPower = 50, ringCost = MathF.Pow(2, 5) * 1000, level = 1, maxLevel = 30 };
        Assert.Equal(32000f, ring.ringCost);
        var record = JObject.Parse(ring.ToString());
        Assert.Equal(50f, (float)record["ringPower"]!);
        Assert.Equal(32000f, (float)record["ringCost"]!);
    }
}

public sealed class PetRingTests : IDisposable
{
    private readonly WalletWorld _w = new();
    private readonly ItemConfig _config = ItemFixture.Config();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Builds a pet ring in the order that set-up expects: the main stat first, then the extras,
    /// and Init last because it turns the recipe into stats. The main wrapper has a base of 0,
    /// since the value comes from class, rarity and level and not from the recipe.
    /// </summary>
    private PetRing Ring(PetClassType c, bool hero, Rarity r, int level = 1, params StatWrapper[] extra)
    {
        var main = PetRingGenerator.classStats[c];
        var ring = new PetRing { classType = c, isHero = hero, rarity = r, level = level, maxLevel = PetRingBalance.GetMaxLevel((int)r) };
        ring.wrappers.Add(new StatWrapper(main.statType, main.statModType, 0) { isMain = true });
        ring.wrappers.AddRange(extra);
        ring.Init(_config, 1);
        return ring;
    }

    [Fact]
    public void A_common_soldier_ring_gives_100_health_and_its_hero_version_120_and_5_percent()
    {
        var merc = Ring(PetClassType.Soldier, false, Rarity.Common);
        Assert.Equal(100f, Assert.Single(merc.stats).value, 3);
        // The hero ring's main stat is 1.2 times that of the plain ring. The added percent stat
        // names its row through idxStat and gives 5, again from a base of 0.
        var hero = Ring(PetClassType.Soldier, true, Rarity.Common, 1, new StatWrapper(StatType.Health, StatModType.PercentAdd, 0, "%") { idxStat = 1 });
        Assert.Equal(120f, hero.stats[0].value, 3);
        Assert.Equal((5f, "%", StatModType.PercentAdd), (hero.stats[1].value, hero.stats[1].suffix, hero.stats[1].type));
        Assert.Same(hero, hero.stats[0].source);
        Assert.Equal(("pet_captain", "Captain"), (hero.icon, hero.name));
        Assert.Equal(("pet_ring_default", ""), (merc.icon, merc.name));
    }

    /// <summary>
    /// The values are spelled out as formulas to show their parts. For the Rare Doctor at level 5,
    /// 0.25 x 2.89 + 0.25 x 5 + 1.5 is about 3.47, where 2.89 is 1.7 squared. Hero rings multiply
    /// the sum by a factor that rises with rarity: 1.35 for Epic and 1.5 for Immortal.
    /// </summary>
    [Theory]
    [InlineData(PetClassType.Doctor, false, Rarity.Rare, 5, 0.25f * 2.89f + 0.25f * 5 + 1.5f)]
    [InlineData(PetClassType.Trener, true, Rarity.Immortal, 70, (5 * 24.137569f + 74) * 1.5f)]
    [InlineData(PetClassType.Scout, true, Rarity.Epic, 10, (0.25f * 4.913f + 4f) * 1.35f)]
    public void Main_stats_follow_class_rarity_level_and_kind(PetClassType c, bool hero, Rarity r, int level, float value) =>
        Assert.Equal(value, Ring(c, hero, r, level).stats[0].value, 2);

    [Fact]
    public void A_random_stat_reads_its_row_by_index_and_carries_the_hero_factor()
    {
        var ring = Ring(PetClassType.Soldier, true, Rarity.Rare, 3, new StatWrapper(StatType.Crit, StatModType.Flat, 0, "%") { idxStat = 9 });
        // Row 9 at Rare level 3 gives 0.6 + 0.15 + 1 = 1.75, and the Rare hero factor of 1.3
        // raises it to 2.275.
        Assert.Equal((0.3f * 2 + 0.05f * 3 + 1) * 1.3f, ring.stats[1].value, 3);
        var bad = new PetRing { classType = PetClassType.Soldier, level = 1 };
        // Index 12 has no row, so set-up must stop and name the index instead of building a ring
        // without the stat.
        bad.wrappers.Add(new StatWrapper(StatType.Crit, StatModType.Flat, 0) { idxStat = 12 });
        Assert.Contains("stat index 12", Assert.Throws<ItemConfigException>(() => bad.Init(_config, 2)).Message);
    }

    /// <summary>
    /// The rows sit on both sides of the price steps. Levels 11 and 20 cost the same 33 runes, then
    /// level 21 jumps to 180, and further jumps follow after levels 40 and 60.
    /// </summary>
    [Theory]
    [InlineData(1, 1f)]
    [InlineData(2, 2f)]
    [InlineData(6, 7f)]
    [InlineData(9, 16f)]
    [InlineData(10, 22f)]
    [InlineData(11, 33f)]
    [InlineData(20, 33f)]
    [InlineData(21, 180f)]
    [InlineData(40, 1076f)]
    [InlineData(41, 3930f)]
    [InlineData(60, 10155f)]
    [InlineData(61, 30460f)]
    public void Upgrades_cost_runes_by_level(int level, float runes) =>
        Assert.Equal(runes, PetRingBalance.GetUpgradeCost(new PetRing(), level)[ResourceType.Rune]);

    /// <summary>
    /// A level 12 ring pays back the prices of levels 1 to 11: 81 runes for the first ten and 33
    /// for the eleventh.
    /// </summary>
    [Fact]
    public void A_level_12_ring_sells_for_114_runes_and_a_level_1_ring_for_nothing()
    {
        Assert.Equal(114f, Ring(PetClassType.Trener, false, Rarity.Rare, 12).GetSellCost()[ResourceType.Rune]);
        Assert.Equal(0, Ring(PetClassType.Trener, false, Rarity.Rare, 1).GetSellCost().Count);
    }

    /// <summary>
    /// With isNext the damage is that of the following level, for a preview. The last two rows give
    /// 97 either way, so at level 20 an Uncommon ring has no further gain to show. Results are
    /// whole numbers.
    /// </summary>
    [Theory]
    [InlineData(Rarity.Common, false, 1, false, 25f)]
    [InlineData(Rarity.Common, false, 5, true, 35f)]
    [InlineData(Rarity.Immortal, true, 1, false, 345f)]
    [InlineData(Rarity.Mythical, false, 3, false, 246f)]
    [InlineData(Rarity.Epic, true, 2, true, 120f)] // 104 x 1.15 = 119.6
    [InlineData(Rarity.Uncommon, false, 20, true, 97f)]
    [InlineData(Rarity.Uncommon, false, 20, false, 97f)]
    public void Pet_damage_by_rarity_level_and_kind(Rarity r, bool hero, int level, bool isNext, float damage) =>
        Assert.Equal(damage, Ring(PetClassType.Trener, hero, r, level).GetPetDamage(isNext));

    /// <summary>
    /// The count does not simply rise with rarity: 6 without a hero gives 3, and a value outside
    /// the enumeration, such as 9, falls back to 1.
    /// </summary>
    [Theory]
    [InlineData(0, false, 1)]
    [InlineData(0, true, 1)]
    [InlineData(1, true, 2)]
    [InlineData(2, false, 2)]
    [InlineData(3, true, 3)]
    [InlineData(4, false, 3)]
    [InlineData(5, true, 4)]
    [InlineData(6, false, 3)]
    [InlineData(9, true, 1)]
    public void Stat_counts_by_rarity_and_kind(int rarity, bool hero, int count) => Assert.Equal(count, PetRingBalance.StatsCount(rarity, hero));

    /// <summary>
    /// Runs through all rarities, classes and both kinds, 20 times each, because the random choice
    /// could repeat a type in one draw and not in another.
    /// </summary>
    [Fact]
    public void Recipes_keep_the_main_stat_first_and_random_stats_never_repeat_a_stat_type()
    {
        var random = new RandomSource(5);
        foreach (var r in Enum.GetValues<Rarity>())
        foreach (var hero in new[] { false, true })
        foreach (var c in Enum.GetValues<PetClassType>())
            for (var i = 0; i < 20; i++)
            {
                var stats = PetRingGenerator.GetStats(hero, c, r, random);
                Assert.True(stats[0].isMain);
                Assert.Equal(PetRingGenerator.classStats[c].statType, stats[0].statType);
                // The percent stat of a hero ring may share the main stat's type; a random stat shares none.
                for (var k = hero ? 2 : 1; k < stats.Count; k++)
                    Assert.DoesNotContain(stats.Where((_, j) => j != k), o => o.statType == stats[k].statType);
                // A hero ring has its main stat and a percent stat in any case, so a table count
                // of 1, as for Common, is raised to 2.
                var expected = hero ? Math.Max(2, PetRingBalance.StatsCount((int)r, true)) : PetRingBalance.StatsCount((int)r, false);
                Assert.Equal(expected, stats.Count);
                if (hero) Assert.Equal(StatModType.PercentAdd, stats[1].statModType);
            }
    }

    [Fact]
    public void Rerolling_keeps_level_rarity_class_and_kind_and_the_number_of_stats()
    {
        var random = new RandomSource(11);
        var ring = PetRingGenerator.GenerateRing(0, true, Rarity.Mythical, -1, _config, random);
        Assert.Equal((1, 60, 0), (ring.level, ring.maxLevel, ring.identifier));
        // Moves the level away from the 1 that a new ring has, so that a reroll which built the
        // ring anew would be noticed.
        ring.level = 7;
        var before = (ring.classType, ring.rarity, ring.isHero, ring.stats.Count);
        ring.RerollStats(random, _config);
        Assert.Equal(before, (ring.classType, ring.rarity, ring.isHero, ring.stats.Count));
        Assert.Equal(7, ring.level);
        Assert.Equal(4, ring.wrappers.Count);
    }

    /// <summary>
    /// Building stats and upgrading share code paths such as UpdateValue, so this makes sure that
    /// listeners hear of real upgrades alone. Ring has already run Init once, and the call here
    /// repeats it.
    /// </summary>
    [Fact]
    public void Set_up_raises_no_upgrade_and_an_upgrade_raises_one()
    {
        var raised = 0;
        void Up(Item _) => raised++;
        Item.OnUpgradeItem += Up;
        try
        {
            var ring = Ring(PetClassType.Soldier, false, Rarity.Common);
            ring.Init(_config, 0);
            ring.UpdateValue();
            Assert.Equal(0, raised);
            // Ten runes are enough, as the step from level 1 costs a single rune.
            _w.Wallet.Add(new Cost(ResourceType.Rune, 10), "test");
            ring.TryUpgrade(_w.Wallet);
            Assert.Equal(1, raised);
            Assert.Equal(2, ring.level);
        }
        finally { Item.OnUpgradeItem -= Up; }
    }

    [Fact]
    public void Prices_for_buying_and_rerolling()
    {
        var random = new RandomSource(3);
        for (var i = 0; i < 50; i++)
        {
            // Buying prices vary by up to 20 percent around a middle value, so a middle of 45000
            // gives 36000 to 54000. The draws are repeated to test the limits with many random
            // numbers.
            Assert.InRange(PetRingBalance.GetBuyCost(true, 2, random), 0.8f * 45000, 1.2f * 45000);
            Assert.InRange(PetRingBalance.GetBuyCost(false, 10, random), 0.8f * 4500, 1.2f * 4500);
        }
        Assert.Equal(60f, PetRingBalance.GetRerollCost(3)[ResourceType.Crystal]);
        Assert.Equal((5f, 1f), (PetRingBalance.PetScrollMercentaryMaxAmount(4), PetRingBalance.PetScrollHeroMaxAmount(4)));
    }
}
