/*
 * Pins down the merge rules that need no running scene: what a merge costs, how long it lasts,
 * what skipping the wait costs, how a merge is saved, and which items count as equal. Prices and
 * durations are looked up by the rarity of the input items and apply only when the matching cohort
 * flag is set. The equality tests build items in pairs that differ in a single field, once for
 * equipment through MergeWindow and once for pet rings through PetsMergeTab.
 */
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Utils;

namespace Dornak.Game.Tests.Merge;

/// <summary>The merge prices, durations, skip prices and the two merges' notions of "equal" and order.</summary>
public sealed class MergeTests
{
    [Theory]
    [InlineData(Rarity.Common, 30, 5L)]
    [InlineData(Rarity.Uncommon, 60, 1200L)]
    [InlineData(Rarity.Rare, 120, 7200L)]
    [InlineData(Rarity.Epic, 250, 21600L)]
    [InlineData(Rarity.Legendary, 500, 43200L)]
    [InlineData(Rarity.Mythical, 1000, 86500L)]
    public void Prices_and_durations_go_by_the_inputs_rarity_and_only_in_their_cohorts(Rarity rarity, int essence, long seconds)
    {
        // The two flags are independent: without the paid cohort the price is an empty set rather
        // than an entry of zero, and without the timers cohort the duration is 0 seconds.
        var paid = MergeBalance.GetCost(rarity, paidCohort: true);
        Assert.Equal(essence, paid[ResourceType.MergeEssence]);
        Assert.Equal(1, paid.Count);
        Assert.Equal(0, MergeBalance.GetCost(rarity, paidCohort: false).Count);
        Assert.Equal(seconds, MergeBalance.GetDuration(rarity, timersCohort: true));
        Assert.Equal(0, MergeBalance.GetDuration(rarity, timersCohort: false));
    }

    [Fact]
    public void An_immortal_item_has_no_merge_price()
    {
        // Immortal has no entry in either table, so a caller must rule it out before asking; both
        // lookups throw even with the cohort flag on.
        Assert.Throws<ArgumentOutOfRangeException>(() => MergeBalance.GetCost(Rarity.Immortal, true));
        Assert.Throws<ArgumentOutOfRangeException>(() => MergeBalance.GetDuration(Rarity.Immortal, true));
    }

    /// <summary>
    /// Seconds are divided by 60 and rounded up: 61 gives 2, and 86500 gives 1441.67, so 1442. A
    /// timer at or past its end costs 0, not a negative amount.
    /// </summary>
    [Theory]
    [InlineData(61L, 2f)]
    [InlineData(60L, 1f)]
    [InlineData(1L, 1f)]
    [InlineData(0L, 0f)]
    [InlineData(-5L, 0f)]
    [InlineData(86500L, 1442f)]
    public void A_skip_costs_a_crystal_per_started_minute(long secondsLeft, float crystals) =>
        Assert.Equal(crystals, MergeBalance.GetSkipTimeCost(secondsLeft)[ResourceType.Crystal]);

    /// <summary>
    /// Hours do not wrap into days: 86500 s is 24 hours and 100 seconds, shown as 24:01:40.
    /// Negative time is shown as zero.
    /// </summary>
    [Theory]
    [InlineData(86500L, "24:01:40")]
    [InlineData(61L, "00:01:01")]
    [InlineData(-3L, "00:00:00")]
    public void The_time_left_counts_hours_past_a_day(long seconds, string shown) => Assert.Equal(shown, MergeBalance.TimeLeft(seconds));

    [Fact]
    public void A_saved_merge_reads_back_field_by_field_with_enumerations_as_numbers()
    {
        var data = new MergeData
        {
            startedMerge = 1777626000, duration = 1200, itemId = [4, 9, 2], mergeStarted = true, canCollect = false,
            rarity = Rarity.Rare, itemClassType = ItemClassType.Poison, configType = ItemConfigType.Helmet,
        };
        var json = data.ToJson();
        Assert.Contains("\"rarity\":2", json);
        Assert.Contains("\"itemId\":[4,9,2]", json);
        var back = MergeData.FromJson(json)!;
        // Comparing the two texts covers all written fields at once: one that was not read back
        // would return to its default and change the second text.
        Assert.Equal(json, back.ToJson());
        // A save without the itemId field must give an empty list; Assert.Empty would fail on
        // null.
        Assert.Empty(MergeData.FromJson("{}")!.itemId);
    }

    /// <summary>
    /// itemType stays Weapon even for the Helmet row, so the comparison has to look at configType
    /// to tell that pair apart.
    /// </summary>
    private static EquipableItem E(ItemConfigType c, Rarity r, ItemClassType k) => new() { configType = c, itemType = ItemType.Weapon, rarity = r, itemClassType = k };

    public static TheoryData<Item, Item, bool> EquipablePairs => new()
    {
        { E(ItemConfigType.Weapon, Rarity.Rare, ItemClassType.Fire), E(ItemConfigType.Weapon, Rarity.Rare, ItemClassType.Fire), true },
        { E(ItemConfigType.Weapon, Rarity.Rare, ItemClassType.Fire), E(ItemConfigType.Weapon, Rarity.Rare, ItemClassType.Poison), false },
        { E(ItemConfigType.Weapon, Rarity.Rare, ItemClassType.Fire), E(ItemConfigType.Weapon, Rarity.Epic, ItemClassType.Fire), false },
        { E(ItemConfigType.Weapon, Rarity.Rare, ItemClassType.Fire), E(ItemConfigType.Helmet, Rarity.Rare, ItemClassType.Fire), false },
    };

    [Theory]
    [MemberData(nameof(EquipablePairs))]
    public void Equipables_merge_with_the_same_kind_rarity_and_class(Item a, Item b, bool same) => Assert.Equal(same, MergeWindow.SameForMerge(a, b));

    private static PetRing R(Rarity r, PetClassType c, bool hero) => new() { configType = ItemConfigType.Ring, rarity = r, classType = c, isHero = hero };

    /// <summary>
    /// After the matching pair, each row changes one field in turn: hero flag, class, rarity.
    /// </summary>
    public static TheoryData<Item, Item, bool> RingPairs => new()
    {
        { R(Rarity.Common, PetClassType.Doctor, false), R(Rarity.Common, PetClassType.Doctor, false), true },
        { R(Rarity.Common, PetClassType.Doctor, false), R(Rarity.Common, PetClassType.Doctor, true), false },
        { R(Rarity.Common, PetClassType.Doctor, false), R(Rarity.Common, PetClassType.Scout, false), false },
        { R(Rarity.Common, PetClassType.Doctor, false), R(Rarity.Rare, PetClassType.Doctor, false), false },
    };

    [Theory]
    [MemberData(nameof(RingPairs))]
    public void Pet_rings_merge_with_the_same_kind_rarity_class_and_hero_flag(Item a, Item b, bool same) => Assert.Equal(same, PetsMergeTab.SameForMerge(a, b));
}
