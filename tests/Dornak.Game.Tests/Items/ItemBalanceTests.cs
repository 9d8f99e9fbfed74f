/*
 * Pins the balance numbers for equipment as tables of inputs and expected results. The methods
 * under test are static and return a value or a set of costs by resource, so no world, store or
 * hero is needed. Several rows sit at the edges, where formulas take over from tables or a rarity
 * has no entry, because the methods answer such input differently: some fall back to a value and
 * others throw.
 */
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Utils;
using Dornak.Features.Utils.Balance;

namespace Dornak.Game.Tests.ItemModel;

public class ItemBalanceTests
{
    /// <summary>
    /// Luck, Bash and AttackRadius give 0 and are accepted, unlike the stats in the next test,
    /// which throw. A caller can therefore ask for these three without a guard.
    /// </summary>
    [Theory]
    [InlineData(StatType.Attack, 1, 0, 11f)]
    [InlineData(StatType.Attack, 200, 6, 1070f)]
    [InlineData(StatType.Attack, 10, 9, 110f)]
    [InlineData(StatType.Health, 10, 2, 440f)]
    [InlineData(StatType.Health, 1, 0, 110f)]
    [InlineData(StatType.Speed, 5, 3, 65f)]
    [InlineData(StatType.Regen, 10, 0, 1.1f)]
    [InlineData(StatType.AttackSpeed, 7, 2, 37f)]
    [InlineData(StatType.Defense, 10, 4, 13.4f)]
    [InlineData(StatType.Luck, 50, 3, 0f)]
    [InlineData(StatType.Bash, 50, 3, 0f)]
    [InlineData(StatType.AttackRadius, 50, 3, 0f)]
    public void Stat_values_follow_level_and_tier(StatType type, int level, int tier, float expected) =>
        Assert.Equal(expected, Items.GetValue(type, level, tier), 4);

    [Theory]
    [InlineData(StatType.StrongHit)]
    [InlineData(StatType.LifeSteelChance)]
    [InlineData(StatType.WoodDrop)]
    [InlineData(StatType.ResourceAggroRadius)]
    [InlineData(StatType.DefenceMineCapacity)]
    public void Stats_without_an_equipment_value_are_refused(StatType type)
    {
        // The parameter name is checked too, so an exception of the same type raised for another
        // argument does not pass.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => Items.GetValue(type, 1, 0));
        Assert.Equal("statType", e.ParamName);
    }

    /// <summary>
    /// A rarity outside the known ones gets 200, the same maximum as Immortal, and does not throw.
    /// </summary>
    [Theory]
    [InlineData(Rarity.Common, 10)]
    [InlineData(Rarity.Uncommon, 40)]
    [InlineData(Rarity.Rare, 60)]
    [InlineData(Rarity.Epic, 80)]
    [InlineData(Rarity.Legendary, 100)]
    [InlineData(Rarity.Mythical, 140)]
    [InlineData(Rarity.Immortal, 200)]
    [InlineData((Rarity)9, 200)]
    public void Maximum_levels_by_rarity(Rarity rarity, int max) => Assert.Equal(max, Items.GetMaxLevel(rarity));

    /// <summary>
    /// Gold is 45 per level at levels 1 and 10, but level 100 costs 1,600,000 and not 4,500, so the
    /// growth is much steeper higher up.
    /// </summary>
    [Theory]
    [InlineData(1, 1f, 45f)]
    [InlineData(10, 4f, 450f)]
    [InlineData(100, 500f, 1_600_000f)]
    public void Equipment_upgrades_cost_moon_essence_and_gold(int level, float essence, float gold)
    {
        var cost = Items.GetUpgradeCost(ItemFixture.Weapon(), level);
        Assert.Equal(essence, cost[ResourceType.MoonEssence]);
        Assert.Equal(gold, cost[ResourceType.Gold]);
        Assert.Equal(2, cost.Count);
    }

    /// <summary>
    /// The same method charges runes when given an outfit ring, with the ring's power as an input.
    /// Rounding matters because the comparison is exact, and a ring with no power still costs
    /// something.
    /// </summary>
    [Theory]
    [InlineData(100f, 1, 331f)]
    [InlineData(0f, 1, 4f)] // 4.5, half to even
    [InlineData(50f, 4, 66f)]
    public void Outfit_ring_upgrades_cost_runes(float power, int level, float runes) =>
        Assert.Equal(runes, Items.GetUpgradeCost(new OutfitRing { ringPower = power }, level)[ResourceType.Rune]);

    [Fact]
    public void Craft_costs_follow_the_table_then_grow()
    {
        float[] table = [200, 400, 600, 1000, 2000, 3000, 5000, 10000, 15000, 40000, 80000, 120000, 250000, 500000, 1000000];
        // Tiers count from 0, so the fifteen entries cover tiers 0 to 14. The amount is filed
        // under the resource the caller names.
        for (var t = 0; t < table.Length; t++) Assert.Equal(table[t], Items.GetCraftCost(t, ResourceType.Gold)[ResourceType.Gold]);
        // Past the table the amounts fit 500,000 × 2.5^(tier - 14): 1,250,000 at tier 15 and
        // 3,125,000 at tier 16. Tier 14 itself comes from the table, at 1,000,000.
        Assert.Equal(1_250_000f, Items.GetCraftCost(15, ResourceType.Crystal)[ResourceType.Crystal]);
        Assert.Equal(3_125_000f, Items.GetCraftCost(16, ResourceType.Crystal)[ResourceType.Crystal]);
    }

    [Theory]
    [InlineData(Rarity.Common, 3f)]
    [InlineData(Rarity.Uncommon, 10f)]
    [InlineData(Rarity.Rare, 32f)]
    [InlineData(Rarity.Epic, 100f)]
    [InlineData(Rarity.Legendary, 0f)]
    [InlineData(Rarity.Mythical, 0f)]
    [InlineData(Rarity.Immortal, 0f)]
    public void Trader_prices_in_lucky_coins_and_none_from_legendary_up(Rarity rarity, float coins)
    {
        var cost = Items.GetTraidersItemCost(rarity);
        // Reading a resource that has no entry gives 0 and does not throw, so the count below is
        // what shows that the cost is really empty.
        Assert.Equal(coins, cost[ResourceType.LuckyCoin]);
        Assert.Equal(coins > 0 ? 1 : 0, cost.Count);
    }

    /// <summary>
    /// Unlike the maximum level, a price has no fallback: Legendary and above give an empty cost,
    /// but a value outside the known rarities throws.
    /// </summary>
    [Fact]
    public void A_trader_price_of_an_unknown_rarity_is_an_error() =>
        Assert.Equal("rarity", Assert.Throws<ArgumentOutOfRangeException>(() => Items.GetTraidersItemCost((Rarity)7)).ParamName);

    /// <summary>
    /// Damage columns use a base of 100, so 20 means 20 percent. The fire numbers are linear, with
    /// count r + 2, percent 0.2 + 0.05r and angle 10 + 5r, and go on at rarity 7. Poison and shock
    /// follow no such line and drop to 0 there.
    /// </summary>
    [Theory]
    // rarity, fire count, fire percent, fire angle, poison(100), stacks, shock(100), chain
    [InlineData(0, 2, 0.2f, 10f, 20f, 1, 30f, 2)]
    [InlineData(1, 3, 0.25f, 15f, 20f, 1, 60f, 3)]
    [InlineData(2, 4, 0.3f, 20f, 25f, 2, 80f, 3)]
    [InlineData(3, 5, 0.35f, 25f, 45f, 3, 100f, 4)]
    [InlineData(4, 6, 0.4f, 30f, 60f, 4, 130f, 5)]
    [InlineData(5, 7, 0.45f, 35f, 80f, 5, 180f, 6)]
    [InlineData(6, 8, 0.5f, 40f, 125f, 7, 230f, 8)]
    [InlineData(7, 9, 0.55f, 45f, 0f, 0, 0f, 0)]
    public void Attack_effect_numbers_by_rarity(int r, int count, float percent, float angle, float poison, int stacks, float shock, int chain)
    {
        var rarity = (Rarity)r;
        var fire = AttackModifiers.GetFireItems(rarity);
        Assert.Equal(count, fire.count);
        Assert.Equal(percent, fire.percent, 5);
        Assert.Equal(angle, fire.angle);
        Assert.Equal(poison, AttackModifiers.GetPoisonDamage(rarity, 100), 4);
        Assert.Equal(stacks, AttackModifiers.GetPoisonCountStack(rarity));
        Assert.Equal(shock, AttackModifiers.GetShockDamage(rarity, 100), 4);
        Assert.Equal(chain, AttackModifiers.GetShockChainLength(rarity));
    }
}
