/*
 * Checks how opening a loot box turns random draws into a list of rarities, with the random source
 * scripted so that results are exact. Config builds a small configuration in memory, Draws feeds
 * chosen numbers to LootboxBehaviour.DrawRarities, and the tests compare the returned list with
 * the saved counter. Numbers are used up draw by draw and, within a draw, row by row in table
 * order, so the position of a value decides which row it tests. The later tests turn to Validate
 * and the content load, which must report a bad setting by its field path.
 */
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Lootbox.Scripts;
using Dornak.Game.Tests.CoreSupport;
using Dornak.Platform;

namespace Dornak.Game.Tests.Lootbox;

/// <summary>The draws of one opening: a fresh draw per row, the saved counter per reward table, the guarantee, and no empty box.</summary>
public sealed class LootboxDrawTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each gets its own engine. The
    /// expected counters of 10 and 4 rely on counting from zero.
    /// </summary>
    private readonly CoreTestEngine _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>Hands out the listed draws in turn, then 1.</summary>
    private sealed class Draws(params float[] values) : IRandomSource
    {
        private int _next;
        /// <summary>
        /// Stops at the length of the list, since the fallback 1 does not advance the index.
        /// </summary>
        public int Taken => _next;
        public int Seed => 0;
        /// <summary>
        /// Reading this has a side effect: it moves on to the next listed number. The fallback 1
        /// fails any row whose chance is below 1 and still passes a row of chance 1.
        /// </summary>
        public float Value => _next < values.Length ? values[_next++] : 1f;
        public int Range(int minInclusive, int maxExclusive) => minInclusive;
        public float Range(float minInclusive, float maxInclusive) => minInclusive;
        public double NextDouble() => Value;
        public int Next() => 0;
        public void NextBytes(Span<byte> buffer) { }
    }

    /// <summary>
    /// Both boxes point at the one Epic table, so opening either advances the same counter. The
    /// rows keep the order in which they are passed, which fixes the draw each one gets.
    /// </summary>
    private static LootboxConfig Config(int multiplier, bool guarantee, int every, params (Rarity r, float chance)[] rows)
    {
        var table = new RewardData { rewardRarity = LootboxType.Epic, hasGuarantee = guarantee, guaranteeCounter = every, guaranteeLootRarity = Rarity.Legendary };
        foreach (var (r, c) in rows) table.lootData.Add(new LootData { rarity = r, chance = c });
        var config = new LootboxConfig();
        config.rewardData.Add(table);
        config.lootboxData.Add(new LootboxData { lootboxType = LootboxType.Epic, multiplier = multiplier, rewardRarity = LootboxType.Epic, priceData = new BoxPriceData { price = 100 } });
        config.lootboxData.Add(new LootboxData { lootboxType = LootboxType.Rare, multiplier = 1, rewardRarity = LootboxType.Epic, priceData = new BoxPriceData { price = 10 } });
        return config;
    }

    [Fact]
    public void Ten_draws_with_a_guarantee_every_ten_end_at_counter_ten_with_one_guaranteed_item_after_the_tenth_draws_rows()
    {
        var config = Config(10, true, 10, (Rarity.Common, 0.5f), (Rarity.Rare, 0.1f));
        // Draw 1 passes the common row, draw 10 passes both rows; every other row fails.
        var values = Enumerable.Repeat(0.9f, 20).ToArray();
        values[0] = 0.2f;
        // Ten draws over two rows read 20 values, so draw 10 owns indexes 18 and 19. Both equal
        // their row's chance exactly, which still counts as a pass.
        values[18] = 0.5f;
        values[19] = 0.1f;
        var random = new Draws(values);
        var rarities = LootboxBehaviour.DrawRarities(config, LootboxType.Epic, random);
        Assert.Equal(10, LootboxBehaviour.Counter(LootboxType.Epic));
        Assert.Equal(20, random.Taken);
        Assert.Equal([Rarity.Common, Rarity.Common, Rarity.Rare, Rarity.Legendary], rarities);
    }

    [Fact]
    public void The_counter_counts_draws_across_openings_and_boxes_sharing_a_table_share_it()
    {
        var config = Config(1, true, 3, (Rarity.Common, 1f));
        var got = new List<List<Rarity>>();
        // Epic and Rare boxes alternate, and the default draw of 1 passes the common row of chance
        // 1. The shared counter reaches 3 on the third opening, which therefore holds two items,
        // and runs on to 4 instead of starting again.
        for (var i = 0; i < 4; i++)
            got.Add(LootboxBehaviour.DrawRarities(config, i % 2 == 0 ? LootboxType.Epic : LootboxType.Rare, new Draws()));
        Assert.Equal(4, LootboxBehaviour.Counter(LootboxType.Epic));
        Assert.Equal([1, 1, 2, 1], got.Select(g => g.Count));
        Assert.Equal(Rarity.Legendary, got[2][^1]);
        // The counter is stored under the name of the reward table, not that of the opened box.
        Assert.Equal(4, Prefs.GetInt("Lootbox_Epic_Counter"));
    }

    [Theory]
    [InlineData(1f, 0.999f, true)]
    [InlineData(1f, 1f, true)]
    [InlineData(0f, 0f, true)]
    [InlineData(0f, 0.0001f, false)]
    [InlineData(0.25f, 0.25f, true)]
    [InlineData(0.25f, 0.2501f, false)]
    public void A_row_is_taken_when_its_draw_is_at_most_its_chance(float chance, float draw, bool taken)
    {
        // The common row of chance 1 keeps the opening from being empty. Without it a failed
        // uncommon row would bring in the fallback item, which would be Uncommon too, and the two
        // outcomes would look alike. A guarantee every 1000 stays out of the way.
        var config = Config(1, true, 1000, (Rarity.Uncommon, chance), (Rarity.Common, 1f));
        var rarities = LootboxBehaviour.DrawRarities(config, LootboxType.Epic, new Draws(draw, 1f));
        Assert.Equal(taken ? [Rarity.Uncommon, Rarity.Common] : [Rarity.Common], rarities);
    }

    [Fact]
    public void An_opening_that_draws_nothing_gives_one_item_of_the_likeliest_row()
    {
        // Two draws over three rows read six values, all above the chances. Uncommon and Common
        // tie at 0.4, and the earlier row wins; the opening gives one item in total, not one per
        // draw.
        var config = Config(2, true, 10, (Rarity.Rare, 0.1f), (Rarity.Uncommon, 0.4f), (Rarity.Common, 0.4f));
        var rarities = LootboxBehaviour.DrawRarities(config, LootboxType.Epic, new Draws(0.9f, 0.9f, 0.9f, 0.9f, 0.9f, 0.9f));
        Assert.Equal([Rarity.Uncommon], rarities);
        // A table of a guarantee alone gives the guarantee's rarity when its turn has not come.
        var only = Config(1, true, 5);
        // The opening above already made two draws on the Epic table, so this is draw 3 of 5.
        Assert.Equal([Rarity.Legendary], LootboxBehaviour.DrawRarities(only, LootboxType.Epic, new Draws()));
    }

    /// <summary>
    /// Pairs a field path with the change that spoils it. The indexes follow Config: reward table 0
    /// is Epic, box 0 is Epic and box 1 is Rare. The lootData case also switches the guarantee off,
    /// because a table with a guarantee can still fill a box without its rows.
    /// </summary>
    public static TheoryData<string, Action<LootboxConfig>> Faults => new()
    {
        { "rewardData[0].guaranteeCounter", c => c.rewardData[0].guaranteeCounter = 0 },
        { "rewardData[0].guaranteeCounter", c => c.rewardData[0].guaranteeCounter = -3 },
        { "rewardData[0].lootData", c => { c.rewardData[0].hasGuarantee = false; c.rewardData[0].lootData.ForEach(r => r.chance = 0f); } },
        { "lootboxData[0].multiplier", c => c.lootboxData[0].multiplier = 0 },
        { "lootboxData[0].priceData.price", c => c.lootboxData[0].priceData.price = 0 },
        { "lootboxData[1].rewardRarity", c => c.lootboxData[1].rewardRarity = LootboxType.Common },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_configuration_that_could_open_an_empty_box_or_never_guarantee_is_refused_with_its_field(string field, Action<LootboxConfig> spoil)
    {
        var config = Config(10, true, 10, (Rarity.Common, 0.5f));
        // Shows that the configuration is valid beforehand, so the reported field comes from the
        // change alone.
        Assert.Empty(config.Validate());
        spoil(config);
        Assert.Contains(field, config.Validate().Select(p => p.field));
    }

    [Fact]
    public void A_non_positive_guarantee_counter_in_a_content_file_stops_the_load_naming_the_field()
    {
        // A separate engine with its own content folder receives the bad file, which is written
        // before the asset is requested.
        using var w = new CoreTestEngine(ownContent: true);
        File.WriteAllText(Path.Combine(w.ContentRoot, "assets", "Boxes.asset.json"), """
            {"type": "LootboxConfig", "lootboxData": [{"lootboxType": "Common", "priceData": {"price": 5}, "rewardRarity": "Common"}],
             "rewardData": [{"rewardRarity": "Common", "hasGuarantee": true, "guaranteeCounter": 0, "lootData": [{"rarity": "Common", "chance": 0.5}]}]}
            """);
        var e = Assert.Throws<ContentException>(() => ContentDatabase.For(w.Engine).GetAsset<LootboxConfig>("Boxes"));
        Assert.Equal("rewardData[0].guaranteeCounter", e.Field);
    }

    [Fact]
    public void The_shipped_configuration_loads_and_sells_all_three_boxes_for_crystals()
    {
        // Reads the configuration through ItemConfig, which holds it, so the real content file
        // goes through the same load and validation.
        var config = ContentDatabase.For(_w.Engine).GetAsset<ItemConfig>("ItemConfig").lootboxConfig!;
        Assert.Empty(config.Validate());
        foreach (var type in LootboxWindow.Boxes)
            Assert.Equal(Dornak.Features.Utils.ResourceType.Crystal, config.Box(type)!.priceData.priceType);
    }
}
