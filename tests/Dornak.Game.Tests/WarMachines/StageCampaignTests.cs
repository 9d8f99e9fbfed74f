/*
 * Checks the saved state behind the start-stage window in two groups. The first calls
 * StageCampaign directly with a real garage and the shipped level configuration: preparing a stage
 * picks its map and draws its parts, which are stored as text, while fuel, its daily refill and
 * the paid restores work on their own counters. The second starts stages through a registry in a
 * StageWorld, where fuel, the playing state and the reports must agree. Tests write the saved
 * values first, then call one operation and read them back.
 */
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Savables;
using Dornak.Features.Utils;
using Dornak.Features.WarMachines;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.WarMachines;

/// <summary>The campaign behind the start-stage window: the stage's map and parts, the fuel, its refill and restores, the start.</summary>
public sealed class StageCampaignTests : IDisposable
{
    private readonly GarageWorld _w = new();
    private readonly WMGarage _garage;
    private readonly WMLevelsConfig _levels;

    /// <summary>
    /// One frame runs after the garage is made and before a test reads its items. The configuration
    /// comes from the content database of the same engine.
    /// </summary>
    public StageCampaignTests()
    {
        (_garage, _) = _w.Garage();
        _w.Frame();
        _levels = ContentDatabase.For(_w.T.Engine).GetAsset<WMLevelsConfig>("WMLevelsConfig");
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The counter starts at 0 when nothing is saved under the key, which is what makes the
    /// campaign a fresh one.
    /// </summary>
    private static StageCampaign Campaign() => new(new SavableInt("WM_CURRENT_LEVEL", 0));

    /// <summary>A random source that always takes the lowest value it may.</summary>
    private sealed class Lowest : IRandomSource
    {
        /// <summary>
        /// With each range giving its lower bound, a draw has one possible outcome and the test can
        /// write out the whole expected list.
        /// </summary>
        public int Seed => 0;
        public int Range(int minInclusive, int maxExclusive) => minInclusive;
        public float Range(float minInclusive, float maxInclusive) => minInclusive;
        public float Value => 0f;
        public int Next() => 0;
        public double NextDouble() => 0d;
        public void NextBytes(Span<byte> buffer) => buffer.Clear();
    }

    /// <summary>
    /// Counts parts, not entries, because one entry can carry several parts for the same item.
    /// </summary>
    private static int Issued(StageCampaign c) => c.DrawnParts().list.Sum(p => p.partsCount);

    /// <summary>
    /// Stage 0 opens a period with a quota of 3, so its own draw is between 1 and 3, and the issued
    /// counter equals the parts just drawn. The second opening finds the stage already prepared;
    /// identical stored text shows that nothing was drawn again.
    /// </summary>
    [Fact]
    public void A_fresh_campaign_opens_on_stage_0_with_its_map_and_at_least_one_part_drawn()
    {
        var c = Campaign();
        c.BringUpToDate(_levels, _garage);
        Assert.Equal(0, c.lastPreparedLevel.Value);
        Assert.Equal("Meadow", c.currentMap.Value);
        Assert.InRange(c.rewardsIssuedPerDay.Value, 1, 3);
        Assert.Equal(c.rewardsIssuedPerDay.Value, Issued(c));
        // Parts go to the first machine type while one of its items can take them.
        Assert.All(c.DrawnParts().list, p => Assert.Equal(WarMachineType.APC, p.machineType));
        // Opening again keeps the stage as drawn.
        var drawn = c.rewardsForCurrentStage.Value;
        c.BringUpToDate(_levels, _garage);
        Assert.Equal(drawn, c.rewardsForCurrentStage.Value);
    }

    /// <summary>
    /// The counter starts at a leftover 7, which the first stage of a period must clear: otherwise
    /// the quota would look used up and the final count would be wrong. How the parts split over
    /// the three stages may vary, but their sum may not. The quota shrinks with progress, from 3 at
    /// stage 0 to 1 at stage 84 and none at stage 600.
    /// </summary>
    [Theory]
    // the first stage of a period: the parts its three stages issue together (the last stage issues the rest)
    [InlineData(0, 3)]
    [InlineData(3, 3)]
    [InlineData(9, 2)]
    [InlineData(84, 1)]
    [InlineData(3 * 200, 0)]
    public void A_period_of_three_stages_issues_its_whole_quota_and_the_next_period_starts_afresh(int first, int total)
    {
        var c = Campaign();
        c.rewardsIssuedPerDay.Value = 7;
        var sum = 0;
        for (var s = first; s < first + 3; s++)
        {
            c.OnLevelChanged(s, _levels, _garage);
            sum += Issued(c);
            Assert.Equal(s, c.lastPreparedLevel.Value);
        }
        Assert.Equal(total, sum);
        Assert.Equal(total, c.rewardsIssuedPerDay.Value);
        Assert.Equal(_levels.GetMap(first + 2, false) is null ? null : c.currentMap.Value, c.currentMap.Value);
    }

    /// <summary>
    /// APC commons sit one level below the top and the other APC items at the top, so each common
    /// has room for just one part. Asking for two more than there are commons leaves 2, which go
    /// together to one jeep item in a single entry. The list order is checked too.
    /// </summary>
    [Fact]
    public void Parts_fill_the_lowest_items_first_and_an_item_one_level_from_its_top_takes_one()
    {
        var apc = _garage.allItems[WarMachineType.APC];
        foreach (var item in apc)
            item.level.Value = item.rarity == Rarity.Common ? item.maxLevel - 1 : item.maxLevel;
        var commons = apc.Where(i => i.rarity == Rarity.Common).ToList();
        var drawn = StageCampaign.DrawParts(_garage, commons.Count + 2, new Lowest());
        // Each APC common takes one; then, every APC item being full, the jeep's lowest common takes the rest.
        Assert.Equal(commons.Select(i => (i.machineType, i.type, i.rarity, 1)).Concat([(WarMachineType.Jeep, _garage.allItems[WarMachineType.Jeep].First(i => i.rarity == Rarity.Common).type, Rarity.Common, 2)]),
            drawn.list.Select(p => (p.machineType, p.slotType, p.rarity, p.partsCount)));
        foreach (var list in _garage.allItems.Values)
            foreach (var item in list) item.level.Value = item.maxLevel;
        // With no item able to take a part, a request for 3 gives an empty list rather than a
        // failure.
        Assert.Empty(StageCampaign.DrawParts(_garage, 3, new Lowest()).list);
    }

    /// <summary>
    /// The enums are saved as numbers: Common is 0, APC is 0 and Weapon is 1. Reordering them would
    /// change what existing saves mean. Text that cannot be parsed is read as an empty list, so a
    /// damaged save still opens.
    /// </summary>
    [Fact]
    public void The_drawn_parts_are_stored_as_a_list_of_numbers_and_unreadable_text_reads_as_none()
    {
        var c = Campaign();
        var item = _garage.allItems[WarMachineType.APC].First(i => i.rarity == Rarity.Common && i.type == WMSlotType.Weapon);
        c.rewardsForCurrentStage.Value = Newtonsoft.Json.JsonConvert.SerializeObject(new WMStageRewards { list = [new WMItemPartsReward(item, 2)] });
        Assert.Equal("{\"list\":[{\"rarity\":0,\"machineType\":0,\"slotType\":1,\"partsCount\":2}]}", c.rewardsForCurrentStage.Value);
        c.rewardsForCurrentStage.Value = "{not json";
        Assert.Empty(c.DrawnParts().list);
    }

    /// <summary>
    /// The current and last prepared stage are both 1, so the stage counts as prepared and only the
    /// unknown map is replaced. Parts and the issued count must stay, or reopening would hand out
    /// the period's quota again.
    /// </summary>
    [Fact]
    public void A_saved_map_the_configuration_lacks_is_drawn_afresh_on_opening_and_the_parts_stay()
    {
        var c = Campaign();
        c.currentLevel.Value = 1;
        c.lastPreparedLevel.Value = 1;
        c.currentMap.Value = "Atlantis";
        c.rewardsForCurrentStage.Value = "{\"list\":[]}";
        c.rewardsIssuedPerDay.Value = 2;
        c.BringUpToDate(_levels, _garage);
        Assert.Equal("Quarry", c.currentMap.Value);
        Assert.Equal(2, c.rewardsIssuedPerDay.Value);
        Assert.Equal("{\"list\":[]}", c.rewardsForCurrentStage.Value);
    }

    /// <summary>
    /// Used as the unit of time here: a day number times this gives seconds, and days begin at its
    /// multiples.
    /// </summary>
    private const long Day = StageCampaign.RefreshSeconds;

    /// <summary>
    /// The day number decides, not the time passed: 100.9 to 101.1 is a fifth of a day but crosses
    /// a boundary and refills, while 100.2 to 100.9 does not. The first refill ever gives 25, above
    /// the maximum of 3. Fuel of 30 is kept, yet the refill still counts and clears the restore
    /// count.
    /// </summary>
    [Theory]
    // fuel before, the last refill (days, 0 = never), now (days): fuel after, refilled
    [InlineData(0, 0.0, 100.5, 25, true)]
    [InlineData(1, 100.2, 100.9, 1, false)]
    [InlineData(1, 100.9, 101.1, 3, true)]
    [InlineData(30, 100.9, 102.0, 30, true)]
    public void Fuel_refills_once_a_utc_day_and_is_never_lowered(int fuel, double last, double now, int after, bool refilled)
    {
        var c = Campaign();
        c.currentFuel.Value = fuel;
        c.refreshTimer.Value = (long)(last * Day);
        c.fuelRestoresCount.Value = 2;
        Assert.Equal(refilled, c.Refill((long)(now * Day), maxFuel: 3));
        Assert.Equal(after, c.currentFuel.Value);
        Assert.Equal(refilled ? 0 : 2, c.fuelRestoresCount.Value);
        // The wait runs to the next day boundary, not a full day from now: at 101.1 it is 0.9 of a
        // day.
        if (refilled) Assert.Equal((long)(Math.Floor(now) + 1) * Day - (long)(now * Day), c.SecondsToRefill((long)(now * Day)));
    }

    /// <summary>
    /// 6200 is exactly 200 + 1000 + 5000, so the fourth purchase meets an empty wallet and must
    /// leave fuel, count and wallet untouched. The price follows the restore count, which the
    /// refill sets back to 0.
    /// </summary>
    [Fact]
    public void Restores_cost_200_then_1000_then_5000_crystals_nothing_when_short_and_200_again_after_a_refill()
    {
        var c = Campaign();
        _w.Wallet.Add(ResourceType.Crystal, 6200f, "test");
        foreach (var price in new[] { 200f, 1000f, 5000f })
        {
            c.currentFuel.Value = 0;
            Assert.Equal(price, c.RestoreCost[ResourceType.Crystal]);
            Assert.True(c.BuyRestore(_w.Wallet, 3));
            Assert.Equal(3, c.currentFuel.Value);
        }
        c.currentFuel.Value = 0;
        Assert.False(c.BuyRestore(_w.Wallet, 3));
        Assert.Equal((0, 3, 0f), (c.currentFuel.Value, c.fuelRestoresCount.Value, _w.Wallet[ResourceType.Crystal]));
        c.Refill(10 * Day, 3);
        Assert.Equal(200f, c.RestoreCost[ResourceType.Crystal]);
    }
}

/// <summary>Starting the current stage from the campaign: one fuel a start, none at 0, nothing spent for a stage that cannot be played.</summary>
public sealed class StageCampaignStartTests : IDisposable
{
    private readonly StageWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Lists the given maps in the configuration only; whether one can be played depends on the
    /// registry. That lets "Bare" be configured without a controller, while "Unknown" is missing
    /// from both.
    /// </summary>
    private static WMLevelsConfig Levels(params string[] keys)
    {
        var c = new WMLevelsConfig();
        foreach (var k in keys) c.mapsData[k] = new WMMapData { name = k, weight = 1f };
        c.mapsGroupsData[0] = new WMMapsGroup();
        return c;
    }

    /// <summary>
    /// CanStart looks at fuel alone, so it is true for "Bare" and "Unknown" even though Start then
    /// returns false. Fuel is taken only for a stage that really starts, so those two rows keep
    /// their 2.
    /// </summary>
    [Theory]
    // fuel, stored map (the test map has a controller, "Bare" has none): started, fuel after
    [InlineData(2, StageWorld.MapKey, true, 1)]
    [InlineData(1, StageWorld.MapKey, true, 0)]
    [InlineData(0, StageWorld.MapKey, false, 0)]
    [InlineData(2, "Bare", false, 2)]
    [InlineData(2, "Unknown", false, 2)]
    public void A_start_takes_one_fuel_and_only_when_the_stage_is_played(int fuel, string map, bool started, int after)
    {
        var c = new StageCampaign(_w.Campaign);
        c.currentFuel.Value = fuel;
        c.currentMap.Value = map;
        Assert.Equal(fuel > 0, c.CanStart);
        Assert.Equal(started, c.Start(_w.Registry, Levels(StageWorld.MapKey, "Bare")));
        Assert.Equal(after, c.currentFuel.Value);
        Assert.Equal(started, _w.Mode.IsPlaying);
        Assert.Equal(started ? ["LevelStarted=0"] : [], _w.Reports());
    }

    /// <summary>
    /// The action ends the stage at once, without the condition hold. Preparing directly makes no
    /// "LevelStarted" report, so the end is the only one listed.
    /// </summary>
    [Theory]
    // console action: the stage still playing afterwards, the campaign counter, the report
    [InlineData("Win stage", 1, "LevelPassed=0")]
    [InlineData("Lose stage", 0, "LevelFailed=0")]
    public void The_console_ends_the_running_stage_won_or_lost(string action, int counter, string report)
    {
        Assert.True(_w.Prepare(0));
        Assert.True(DebugConsole.Of(_w.Engine).Run(action));
        Assert.False(_w.Mode.IsPlaying);
        Assert.Equal(counter, _w.Campaign.Value);
        Assert.Equal([report], _w.Reports());
        // With no stage running there is nothing to end.
        Assert.False(StartLevelWindow.EndStage(true));
    }

    /// <summary>
    /// Two steps are needed: the console variable holds the 12, and running the action writes it to
    /// the campaign counter.
    /// </summary>
    [Fact]
    public void The_console_sets_the_campaign_stage_that_the_next_opening_draws()
    {
        var console = DebugConsole.Of(_w.Engine);
        ((DebugNumber)console.Find(StartLevelWindow.CampaignStageVariable)!).Set(12);
        Assert.True(console.Run("Set campaign stage"));
        Assert.Equal(12, _w.Campaign.Value);
    }
}
