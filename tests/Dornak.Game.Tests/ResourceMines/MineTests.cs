/*
 * Checks how a mine turns elapsed time into stock, and how stock, upgrades and the pack reach the
 * wallet, the saved values, the notification and the windows. A typical test builds a mine with
 * NewMine, runs a frame so that it starts, calls Process to fix its reference second, moves the
 * test clock and calls Process again. Restart swaps the mine for a new one of the same name, which
 * shows what was saved. Mine.largestMine and IncomeHelper.gameScale are static, so they are shared
 * by all mines.
 */
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Bot.Scripts;
using Dornak.Features.Buildings;
using Dornak.Features.Hero;
using Dornak.Features.Markers;
using Dornak.Features.PushNotifications;
using Dornak.Features.Store;
using Dornak.Features.UI;
using Dornak.Features.Windows;
using Dornak.Features.Utils;
using Dornak.Game.Tests.Resources;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.UI;
using MineBalance = Dornak.Features.Utils.Balance.Mines;

namespace Dornak.Game.Tests.ResourceMines;

/// <summary>Resource mines on a small world: income over closed time, capacity, collection, rewind, the pack.</summary>
public sealed class MineTests : IDisposable
{
    private readonly WalletWorld _w = new();
    private readonly Player _hero;

    // Level 0 of a wood mine: 16 an hour, 3 periods of it held.
    private const float Income0 = 16f;
    private const float Capacity0 = 48f;

    public MineTests()
    {
        _hero = _w.AddHero();
        _w.AddFacade();
    }

    public void Dispose() => _w.Dispose();

    private long Now => _w.T.Clock.UtcNow.TotalSeconds();

    /// <summary>
    /// Builds a mine with its marker, its stock label and the two looks, plain and packed. It runs
    /// no frame: callers do that before they use the mine. The name matters, since saved values are
    /// found by it, as in the key MineIncomeWoodMine.
    /// </summary>
    internal static Mine NewMine(string name = "WoodMine", ResourceType type = ResourceType.Wood, bool inHour = true, bool built = true)
    {
        var go = new GameObject(name);
        // Kept inactive until the fields are set, so the mine does not wake up half wired:
        // activation comes after buildingData, the marker and the views are in place.
        go.SetActive(false);
        var mine = go.AddComponent<Mine>();
        mine.buildingData = new BuildingData { name = name };
        mine.resourceType = type;
        mine.inHour = inHour;
        var markerGo = new GameObject("Marker");
        markerGo.Transform.SetParent(go.Transform, false);
        var marker = markerGo.AddComponent<WorldMarker>();
        marker.button = markerGo.AddComponent<Button>();
        mine.worldMarker = marker;
        var stock = new GameObject("Stock");
        stock.Transform.SetParent(go.Transform, false);
        mine.minedAmountView = stock.AddComponent<Text>();
        var pack = new GameObject("Packed");
        pack.Transform.SetParent(go.Transform, false);
        pack.SetActive(false);
        mine.additionUnlockedState = pack;
        var plain = new GameObject("Built");
        plain.Transform.SetParent(go.Transform, false);
        mine.unlockedState = plain;
        go.SetActive(true);
        if (built) mine.isBuilded.Value = true;
        return mine;
    }

    /// <summary>The mine as a restart finds it: the old one gone, a new one of the same name on the saved values.</summary>
    private Mine Restart(Mine old, bool inHour = true)
    {
        var name = old.buildingData.name;
        var type = old.resourceType;
        GameObject.Destroy(old.GameObject);
        // Lets the destruction take effect before a second mine with the same name starts.
        _w.T.Frame();
        var mine = NewMine(name, type, inHour);
        _w.T.Frame();
        return mine;
    }

    /// <summary>
    /// At 16 an hour one unit takes 3600 / 16 = 225 seconds, so 10800 - 225 = 10575 seconds leave
    /// the stock at 47, one unit short of full. A day would bring 384 and is cut to 48. A
    /// per-minute mine makes 16 in 60 seconds and would make 960 in an hour, against the same
    /// capacity of 48.
    /// </summary>
    public static TheoryData<string, double, bool, float, bool> ClosedTimes => new()
    {
        // closed for, seconds; income per hour (else per minute); stock after the first processed second; full
        { "an hour", 3600, true, Income0, false },
        { "two hours", 7200, true, 2 * Income0, false },
        { "a second under full", 3 * 3600 - 225, true, Capacity0 - 1, false },
        { "a day: capped at the capacity", 86400, true, Capacity0, true },
        { "an hour of a per-minute mine: capped", 3600, false, Capacity0, true },
        { "a minute of a per-minute mine", 60, false, Income0, false },
    };

    [Theory]
    [MemberData(nameof(ClosedTimes))]
    public void The_time_the_game_was_closed_is_mined_on_the_first_second_after_a_start_up_to_the_capacity(
        string closed, double seconds, bool inHour, float expected, bool full)
    {
        var mine = NewMine(inHour: inHour);
        _w.T.Frame();
        // The first call only fixes the reference second: there is no earlier one to count from,
        // so the stock stays 0.
        mine.Process(Now);
        Assert.Equal(0f, mine.minedResources.Value);

        _w.T.Clock.AdvanceSeconds(seconds);
        mine = Restart(mine, inHour);
        Assert.Equal(0f, mine.minedResources.Value);
        mine.Process(Now);

        Assert.True(Math.Abs(expected - mine.minedResources.Value) < 1e-3f, $"{closed}: {mine.minedResources.Value}");
        Assert.Equal(full, mine.isFull);
        // The refresh time moves to the present even when the stock was capped, so the time beyond
        // the cap is not paid later.
        Assert.Equal(Now, mine.lastRefresh.Value);
        // A second frame of the same second changes nothing.
        mine.Process(Now);
        Assert.True(Math.Abs(expected - mine.minedResources.Value) < 1e-3f, closed);
    }

    [Fact]
    public void A_full_mine_marks_itself_and_a_click_on_the_marker_collects_exactly_the_capacity()
    {
        var mine = NewMine();
        _w.T.Frame();
        mine.Process(Now);
        _w.T.Clock.AdvanceSeconds(86400);
        mine.Process(Now);
        Assert.True(mine.isFull);
        Assert.Equal("<sprite=\"Wood\" index=0> 48/48", mine.minedAmountView!.text);

        // Goes through the button's own event rather than Collect, so the link from the marker to
        // the collection is tested too.
        mine.worldMarker!.button!.onClick.Invoke();

        Assert.Equal(Capacity0, _w.Wallet[ResourceType.Wood]);
        Assert.Equal(0f, mine.minedResources.Value);
        Assert.False(mine.isFull);
        Assert.Equal("<sprite=\"Wood\" index=0> 0/48", mine.minedAmountView.text);
        // A full mine mines no more until collected; a collected one starts again.
        _w.T.Clock.AdvanceSeconds(3600);
        mine.Process(Now);
        Assert.Equal(Income0, mine.minedResources.Value, 3);
    }

    /// <summary>
    /// Rewind passes both the cap and the full flag that stop Process: 48 + 24 * 16 = 432.
    /// </summary>
    [Fact]
    public void A_day_rewound_on_a_full_mine_goes_beyond_the_capacity_and_the_next_collection_credits_all_of_it()
    {
        var mine = NewMine();
        _w.T.Frame();
        mine.minedResources.Value = Capacity0;
        mine.isFull = true;

        mine.Rewind(86400);

        Assert.Equal(Capacity0 + 24 * Income0, mine.minedResources.Value, 3);
        Assert.True(mine.isFull);
        Assert.Equal(Capacity0 + 24 * Income0, mine.Collect(), 3);
        Assert.Equal(Capacity0 + 24 * Income0, _w.Wallet[ResourceType.Wood], 3);
    }

    [Fact]
    public void An_unbuilt_mine_mines_nothing_but_keeps_its_clock_so_building_it_does_not_pay_the_time_before()
    {
        var mine = NewMine(built: false);
        _w.T.Frame();
        mine.Process(Now);
        _w.T.Clock.AdvanceSeconds(7200);
        // Adds nothing but moves the refresh time. Without that the last call would count 7200 +
        // 3600 seconds and pay 48 instead of 16.
        mine.Process(Now);
        Assert.Equal(0f, mine.minedResources.Value);
        mine.isBuilded.Value = true;
        _w.T.Clock.AdvanceSeconds(3600);
        mine.Process(Now);
        Assert.Equal(Income0, mine.minedResources.Value, 3);
    }

    /// <summary>
    /// The time is the missing stock divided by the income: (48 - 40) / 16 of an hour is 1800
    /// seconds. At scale 2 the 10800 seconds of an empty mine halve to 5400. A stock of 60, above
    /// the capacity as after a rewind, gives 0 and not a negative time.
    /// </summary>
    public static TheoryData<float, float, float, int> TimesToFull => new()
    {
        // game scale, stock, income level, seconds to full
        { 1f, 0f, 0, 3 * 3600 },
        { 2f, 0f, 0, 3 * 3600 / 2 },
        { 1f, 40f, 0, 1800 },
        { 1f, 48f, 0, 0 },
        { 1f, 60f, 0, 0 },
        // No income: never full (not a division by zero, not an undefined cast).
        { 0f, 0f, 0, Mine.NeverFull },
    };

    [Theory]
    [MemberData(nameof(TimesToFull))]
    public void The_time_to_full_follows_stock_income_and_the_game_scale(float scale, float stock, float level, int expected)
    {
        var mine = NewMine();
        _w.T.Frame();
        mine.IncomeUpgrade.level.Value = (int)level;
        mine.UpdateValues();
        IncomeHelper.gameScale = scale;
        mine.minedResources.Value = stock;
        Assert.Equal(expected, mine.GetTimeToFull());
    }

    [Fact]
    public void With_a_game_scale_of_two_the_stock_grows_twice_as_fast()
    {
        var mine = NewMine();
        _w.T.Frame();
        mine.Process(Now);
        // Raised before the clock moves, so the whole hour runs at the doubled rate and gives 32,
        // still below the capacity of 48.
        IncomeHelper.gameScale = 2f;
        _w.T.Clock.AdvanceSeconds(3600);
        mine.Process(Now);
        Assert.Equal(2 * Income0, mine.minedResources.Value, 3);
    }

    /// <summary>
    /// Creates the entity on which a mine plans its notification, found by its name. The tests
    /// start it at -1 as a mark for "not planned", so a different value shows that the mine has
    /// written to it.
    /// </summary>
    private static Entity Notification(int time)
    {
        var e = EcsWorld.Default.NewEntity();
        e.Add(new PushNotificationComponent { name = Mine.NotificationName, time = time });
        return e;
    }

    private static int NotificationTime(Entity e) => e.Get<PushNotificationComponent>().time;

    [Fact]
    public void The_largest_mine_sets_the_notification_every_tenth_second_and_a_mine_without_income_plans_none()
    {
        var note = Notification(-1);
        var mine = NewMine();
        _w.T.Frame();
        Assert.Same(mine, Mine.largestMine);
        var now = Now;
        // The next multiple of ten, strictly later than now: 1234 gives 1240, and 1240 gives 1250.
        // So tenth - 1 is not before now and is not a tenth second itself.
        var tenth = now - now % 10 + 10;
        mine.Process(tenth - 1);
        Assert.Equal(-1, NotificationTime(note));
        var expected = mine.GetTimeToFull();
        mine.Process(tenth);
        Assert.Equal(expected, NotificationTime(note));
        Assert.True(NotificationTime(note) > 0);

        // Clears the earlier plan, which would otherwise hide whether the next call wrote
        // anything.
        ResetNotification(note);
        IncomeHelper.gameScale = 0f;
        mine.Process(tenth + 10);
        Assert.Equal(-1, NotificationTime(note));
    }

    private static void ResetNotification(Entity e) => e.Get<PushNotificationComponent>().time = -1;

    [Fact]
    public void The_largest_mine_is_the_one_that_takes_longest_and_a_destroyed_one_is_cleared_and_never_sets_the_notification()
    {
        var note = Notification(-1);
        var small = NewMine("StoneMine", ResourceType.Stone);
        _w.T.Frame();
        var big = NewMine("WoodMine");
        _w.T.Frame();
        // Both empty at level 0: the same time to full, so the first chosen stays.
        Assert.Same(small, Mine.largestMine);
        // With 40 in stock the stone mine is nearer to full than the empty wood mine. Collect
        // makes the choice anew, hence the call on the wood mine, which has nothing to collect.
        small.minedResources.Value = 40f;
        big.Collect();
        Assert.Same(big, Mine.largestMine);

        GameObject.Destroy(big.GameObject);
        _w.T.Frame();
        // Destroying the chosen mine leaves the place empty; it does not pass to the other built
        // mine by itself.
        Assert.Null(Mine.largestMine);
        var now = Now - Now % 10 + 10;
        small.Process(now);
        Assert.Equal(-1, NotificationTime(note));

        // The next built mine chosen takes over.
        small.Collect();
        Assert.Same(small, Mine.largestMine);
        var expected = small.GetTimeToFull();
        small.Process(now + 10);
        Assert.Equal(expected, NotificationTime(note));
    }

    [Fact]
    public void The_upgrades_persist_by_scene_object_name_and_follow_the_balance()
    {
        // Saved before the mine exists, since it takes its levels over when it starts. The two
        // levels differ, so a mix-up of the keys would show.
        _w.T.Store.SetInt("MineIncomeWoodMine", 5);
        _w.T.Store.SetInt("MineCapacityWoodMine", 7);
        var mine = NewMine();
        _w.T.Frame();
        Assert.Equal(MineBalance.GetValue(ResourceType.Wood, StatType.MineIncome, 5, 1), mine.Income.Value);
        Assert.Equal(MineBalance.GetValue(ResourceType.Wood, StatType.MineCapacity, 7, 1), mine.Capacity.Value, 3);
        Assert.Equal(200, mine.IncomeUpgrade.maxLevel);
        Assert.Equal("/hour", mine.Income.suffix);
        Assert.Equal(MineBalance.GetCost(ResourceType.Wood, StatType.MineIncome, 5, 1)[ResourceType.Gold], mine.IncomeUpgrade.cost![ResourceType.Gold]);
    }

    [Fact]
    public void A_capacity_upgrade_clears_the_full_state_so_the_mine_fills_again()
    {
        var mine = NewMine();
        _w.T.Frame();
        mine.Process(Now);
        _w.T.Clock.AdvanceSeconds(86400);
        mine.Process(Now);
        Assert.True(mine.isFull);
        _w.Wallet.Add(ResourceType.Gold, 1000, "Test");

        mine.CapacityUpgrade.TryUpgrade(_w.Wallet);

        Assert.False(mine.isFull);
        _w.T.Clock.AdvanceSeconds(3600);
        mine.Process(Now);
        // The old stock of 48 is kept and grows by 16 to 64, which needs a level 1 capacity of at
        // least 64.
        Assert.Equal(Capacity0 + Income0, mine.minedResources.Value, 3);
    }

    [Fact]
    public void The_pack_makes_the_capacity_endless_doubles_the_income_and_holds_after_a_restart()
    {
        var mine = NewMine();
        _w.T.Frame();

        mine.BuyWoodMinePack();

        AssertPacked(mine);
        Assert.True(mine.additionUnlockedState!.ActiveSelf);
        Assert.False(mine.unlockedState!.ActiveSelf);
        // NewMine hides the packed look again, so seeing it below comes from the saved pack and
        // not from the purchase above.
        mine = Restart(mine);
        AssertPacked(mine);
        Assert.True(mine.additionUnlockedState!.ActiveSelf);
    }

    /// <summary>
    /// Expects a wood mine with no income upgrades. The capacity is PackCapacity on top of the
    /// balance value at level 200, and it counts as fully upgraded. The income is 16 * 2 = 32, and
    /// the label ends in a sign instead of a number.
    /// </summary>
    private static void AssertPacked(Mine mine)
    {
        Assert.True(mine.HasPack);
        Assert.Equal(Mine.PackCapacity + MineBalance.GetValue(ResourceType.Wood, StatType.MineCapacity, 200, 1), mine.Capacity.Value);
        Assert.Equal(32f, mine.Income.Value);
        Assert.True(mine.CapacityUpgrade.IsMaxLevel());
        Assert.True(mine.CapacityUpgrade.infinity.Value);
        Assert.EndsWith(" / <sprite=\"Infinity\" index=0>", mine.minedAmountView!.text);
    }

    [Fact]
    public void A_pack_granted_by_the_store_applies_to_the_standing_wood_mine_and_to_one_made_later()
    {
        var mine = NewMine();
        _w.T.Frame();
        var helper = new GameObject("MineBuff").AddComponent<MineBuffHelper>();
        helper.woodMine = mine;

        SampleIAPManager.Grant(_w.Wallet, "zql.woodminepack.2");
        Assert.True(mine.HasPack);

        // Granted while no wood mine stands (another location): kept, and taken by the mine at its next start.
        GameObject.Destroy(mine.GameObject);
        GameObject.Destroy(helper.GameObject);
        _w.T.Frame();
        // The first grant saved the pack under this key. If it stayed, the later mine would have
        // the pack even without the second grant.
        _w.T.Store.DeleteKey(Mine.PackKey(ResourceType.Wood));
        SampleIAPManager.Grant(_w.Wallet, "zql.woodminepack.1");
        var later = NewMine();
        _w.T.Frame();
        Assert.True(later.HasPack);
    }

    /// <summary>
    /// Cohort 2 does offer a pack for wood, so the null for stone comes from the type, while the
    /// null at cohort 0 comes from the cohort.
    /// </summary>
    public static TheoryData<ResourceType, int, string?> PackProducts => new()
    {
        { ResourceType.Wood, 0, null },
        { ResourceType.Wood, 1, "zql.woodminepack.1" },
        { ResourceType.Wood, 2, "zql.woodminepack.2" },
        { ResourceType.Wood, 3, "zql.woodminepack.3" },
        { ResourceType.Stone, 2, null },
    };

    [Theory]
    [MemberData(nameof(PackProducts))]
    public void The_pack_is_offered_by_cohort_only_for_wood(ResourceType type, int cohort, string? product) =>
        Assert.Equal(product, Mine.PackProduct(type, cohort));

    [Fact]
    public void A_stat_mine_asks_for_the_stat_mine_window_and_leaves_the_mine_window_shut()
    {
        var go = new GameObject("MineWindow");
        go.AddComponent<RectTransform>();
        go.AddComponent<CanvasGroup>();
        var window = go.AddComponent<MineWindow>();
        var mine = NewMine("HealthMine", ResourceType.MineHealth);
        _w.T.Frame();

        // The mine puts a request on its own entity instead of opening a window directly, and
        // closing changes the button type of that request.
        mine.OnOpenBuilding();

        Assert.False(window.isOpened);
        Assert.True(mine.entity.Has<OpenWindowComponent>());
        Assert.Equal(WindowType.StatsMineWindow, mine.entity.Get<OpenWindowComponent>().type);
        Assert.Equal(WindowButtonType.Open, mine.entity.Get<OpenWindowComponent>().buttonType);
        mine.OnCloseBuilding();
        Assert.Equal(WindowButtonType.Close, mine.entity.Get<OpenWindowComponent>().buttonType);
    }
}
