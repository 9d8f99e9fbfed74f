/*
 * Checks how a consumable lot is drawn: its rarity, the class of its bullets, its count and its
 * price. Most tests use a small hand-made table and a random source with a fixed answer, so each
 * expected value can be worked out on paper. The last one loads the shipped table through the
 * content database and draws 500 lots from it, feeding each rarity and class into the count as it
 * goes.
 */
using Dornak.Features.Equipment.Scripts;
using Dornak.Platform;
using TamberloGames.Qbx;

namespace Dornak.Game.Tests.Equipment;

public sealed class ConsumableGenerationConfigTests
{
    /// <summary>Draws a fixed value in [0, 1], and whole numbers at a fixed offset into their range.</summary>
    private sealed class Fixed(float value, int offset = 0) : IRandomSource
    {
        public int Seed => 0;
        /// <summary>
        /// The offset is cut off at the last value of the range, so 99 means "the highest
        /// possible": between 10 and 20 it gives 19, as the maximum is exclusive.
        /// </summary>
        public int Range(int minInclusive, int maxExclusive) => Math.Min(minInclusive + offset, maxExclusive - 1);
        public float Range(float minInclusive, float maxInclusive) => minInclusive + value * (maxInclusive - minInclusive);
        public float Value => value;
        public double NextDouble() => value;
        public int Next() => 0;
        public void NextBytes(Span<byte> buffer) { }
    }

    /// <summary>
    /// The table is uneven on purpose: the class chances add up to 80 only, a single rarity has a
    /// count row, and Fire has two multipliers.
    /// </summary>
    private static ConsumableGenerationConfig Config() => new()
    {
        price = new FormulaIntList("10 * (n + 1)"),
        rarityProbabilities =
        {
            new RarityProbability { rarity = Rarity.Common, probability = 70 },
            new RarityProbability { rarity = Rarity.Uncommon, probability = 25 },
            new RarityProbability { rarity = Rarity.Rare, probability = 5 },
        },
        classProbabilities =
        {
            new ClassProbability { classType = ItemClassType.Fire, probability = 50 },
            new ClassProbability { classType = ItemClassType.Poison, probability = 30 },
        },
        counts = { new ConsumableCount { rarity = Rarity.Rare, min = 10, max = 20 } },
        countMultipliers =
        {
            new CountMultiplier { classType = ItemClassType.Fire, multiplier = 3f },
            new CountMultiplier { classType = ItemClassType.Fire, multiplier = 1.5f },
        },
    };

    /// <summary>
    /// The running totals are 70, 95 and 100, and the draw must lie below one of them: 0.69 is
    /// Common, but 0.7 reaches 70 and moves on to Uncommon. A draw of 1 is below none and falls
    /// back to Common.
    /// </summary>
    [Theory]
    [InlineData(0f, Rarity.Common)]
    [InlineData(0.69f, Rarity.Common)]
    [InlineData(0.7f, Rarity.Uncommon)]
    [InlineData(0.96f, Rarity.Rare)]
    [InlineData(1f, Rarity.Common)]
    public void Rarity_is_the_first_running_total_above_the_draw_and_common_when_none_is(float draw, Rarity expected) =>
        Assert.Equal(expected, Config().GetRarity(new Fixed(draw)));

    /// <summary>
    /// Fire ends at 50 and Poison at 80, so a draw of 90 is past both and gives no class. The plate
    /// gets the draw that makes bullets Fire.
    /// </summary>
    [Theory]
    [InlineData(ItemType.Bullets, 0.2f, ItemClassType.Fire)]
    [InlineData(ItemType.Bullets, 0.6f, ItemClassType.Poison)]
    [InlineData(ItemType.Bullets, 0.9f, ItemClassType.None)]
    [InlineData(ItemType.Plate, 0.2f, ItemClassType.None)]
    public void Class_is_drawn_for_bullets_and_a_plate_never_has_one(ItemType type, float draw, ItemClassType expected) =>
        Assert.Equal(expected, Config().GetItemClass(type, new Fixed(draw)));

    /// <summary>
    /// The multiplier is applied after the draw: 19 * 1.5 = 28.5 comes out as 28. The later Fire
    /// row counts and not the first, which would turn 10 into 30. Epic has no row, so it gives 1
    /// even with a multiplier.
    /// </summary>
    [Theory]
    [InlineData(Rarity.Rare, ItemClassType.None, 0, 10)]
    [InlineData(Rarity.Rare, ItemClassType.None, 99, 19)]
    [InlineData(Rarity.Rare, ItemClassType.Fire, 0, 15)]
    [InlineData(Rarity.Rare, ItemClassType.Fire, 99, 28)]
    [InlineData(Rarity.Epic, ItemClassType.Fire, 5, 1)]
    public void Count_is_drawn_below_the_maximum_times_the_last_matching_factor_and_1_without_a_row(Rarity rarity, ItemClassType c, int offset, int expected) =>
        Assert.Equal(expected, Config().GetCountByItem(rarity, c, new Fixed(0, offset)));

    /// <summary>
    /// The index starts at 0 for Common, so Rare is 10 * (2 + 1) = 30 and Legendary 10 * (4 + 1) =
    /// 50.
    /// </summary>
    [Theory]
    [InlineData(Rarity.Common, 10)]
    [InlineData(Rarity.Rare, 30)]
    [InlineData(Rarity.Legendary, 50)]
    public void The_lot_price_is_the_formula_of_the_rarity_index(Rarity rarity, int expected) =>
        Assert.Equal(expected, Config().PriceOf(rarity));

    [Fact]
    public void The_shipped_lot_table_loads_and_every_draw_gives_a_priced_lot_of_a_sensible_size()
    {
        TypeRegistry.Register(Dornak.Features.GameAssembly.Assembly);
        using var engine = new Engine(new EngineOptions { ManualRealtime = true });
        var db = ContentDatabase.For(engine);
        var config = db.GetAsset<ConsumableGenerationConfig>("ConsumableGenerationConfig");
        // The whole database is validated, but only findings in this table's own file count here.
        Assert.DoesNotContain(db.Validate(), x => x.File.Contains("ConsumableGenerationConfig", StringComparison.Ordinal));
        Assert.Equal(100f, config.rarityProbabilities.Sum(r => r.probability), 3);
        Assert.Equal(100f, config.classProbabilities.Sum(c => c.probability), 3);
        Assert.InRange(config.BulletProbability, 1f, 99f);
        var rarities = new[] { Rarity.Common, Rarity.Uncommon, Rarity.Rare, Rarity.Epic, Rarity.Legendary };
        // Rarer lots cost more stew.
        var prices = rarities.Select(config.PriceOf).ToArray();
        Assert.All(prices, p => Assert.True(p > 0));
        // Sorting must leave the list as it is, so prices may not fall with rarity; two equal
        // neighbours would still pass.
        Assert.Equal(prices.Order(), prices);
        // The fixed seed repeats the same 500 lots on each run, so a failure can be reproduced.
        var random = new RandomSource(3);
        for (var i = 0; i < 500; i++)
        {
            var rarity = config.GetRarity(random);
            Assert.Contains(rarity, rarities);
            // The test picks the type itself, reading the bullet probability as a percentage; the
            // range check above keeps both types possible.
            var type = random.Value * 100f <= config.BulletProbability ? ItemType.Bullets : ItemType.Plate;
            var cls = config.GetItemClass(type, random);
            if (type == ItemType.Plate) Assert.Equal(ItemClassType.None, cls);
            Assert.InRange(config.GetCountByItem(rarity, cls, random), 1, 1000);
        }
    }
}
