/*
 * Drives FishingLake and LakeWindow through a FishingWorld whose clock the tests move by hand.
 * Most cases set a lake's tries, advance the clock and call the lake's Process with the new time,
 * since advancing alone is not what refills it. The window tests first hand over a lake with
 * SetData, then open the window and read its panels by their scale, 1 for shown and 0 for hidden.
 * Saved values are involved throughout, so each case works in its own world.
 */
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Fishing;
using Dornak.Features.Utils;

namespace Dornak.Game.Tests.Fishing;

/// <summary>Lakes on the manual clock: their tries, the 16-hour refill, the ad and crystal refills, and the lake window.</summary>
public sealed class LakeTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of this class for each case, so tries and wallet do not carry
    /// over from one to the next.
    /// </summary>
    private readonly FishingWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Sets the tries to zero and starts the wait at the current clock, as if the last game had
    /// just been played.
    /// </summary>
    private FishingLake EmptyLake(int zone)
    {
        var lake = _w.AddLake(zone);
        lake.tries = 0;
        lake.MarkGame(_w.Now);
        return lake;
    }

    /// <summary>
    /// 16 hours are 57600 s, and the comparison is strict: at exactly 57600 the lake is still
    /// empty, one second later it has four tries.
    /// </summary>
    [Theory]
    [InlineData(57599L, 0)]
    [InlineData(57600L, 0)]
    [InlineData(57601L, 4)]
    public void An_empty_lake_refills_to_four_only_once_more_than_sixteen_hours_passed_since_its_last_game(long seconds, int tries)
    {
        var lake = EmptyLake(0);
        var last = lake.lastRefresh.Value;
        _w.W.T.Clock.AdvanceSeconds(seconds);
        lake.Process(_w.Now, 1);
        Assert.Equal(tries, lake.tries);
        // The refill leaves the last game's second as it was.
        Assert.Equal(last, lake.lastRefresh.Value);
    }

    [Fact]
    public void Lakes_start_with_two_tries_each_under_its_own_zone_and_a_restart_keeps_them()
    {
        var a = _w.AddLake(0);
        var b = _w.AddLake(1);
        Assert.Equal(2, a.tries);
        a.tries = 0;
        Assert.Equal(2, b.tries);
        Assert.Equal("tries_1", FishingLake.TriesKey(1));
        Assert.Equal("lake_lastRefresh_1", FishingLake.LastRefreshKey(1));
        // A second savable on the same key stands in for a restart. It reads 0 rather than its
        // default of 2, which shows that the zero was stored.
        Assert.Equal(0, new Dornak.Features.Savables.SavableInt("tries_0", 2).Value);
        Assert.True(a.isBuilded.Value);
    }

    [Fact]
    public void The_open_window_counts_down_for_its_own_lake_and_another_lakes_refill_leaves_it_empty()
    {
        var a = EmptyLake(0);
        var b = EmptyLake(1);
        _w.LakeWindow.SetData(b);
        _w.LakeWindow.Open();
        _w.W.T.Clock.AdvanceSeconds(3600);
        // Processing lake a must not write to a window that shows lake b, so the text is still
        // empty.
        a.Process(_w.Now, 30);
        Assert.Equal("", TimeShown());
        b.Process(_w.Now, 30);
        // One hour of the sixteen has passed, which leaves 54000 s, shown as 15:00:00.
        Assert.Equal(FishingRules.Countdown(57600 - 3600), TimeShown());
        Assert.Equal(1f, _w.LakeWindow.reloadGO!.Transform.LocalScale.X);
        // Lake a's wait ends first; the window shows lake b, still empty.
        a.lastRefresh.Value -= 57600;
        // Lake a's last game now lies 3600 + 57600 = 61200 s back, more than the wait, so this
        // call refills it.
        a.Process(_w.Now, 1);
        Assert.Equal(4, a.tries);
        Assert.Equal(1f, _w.LakeWindow.reloadGO!.Transform.LocalScale.X);
        Assert.False(_w.LakeWindow.startGame!.interactable);
        // Closed, it counts nothing down.
        _w.LakeWindow.Close();
        _w.W.T.Clock.AdvanceSeconds(60);
        b.Process(_w.Now, 60);
        // An open window would show 14:59:00 by now; the unchanged 15:00:00 proves that it was not
        // updated.
        Assert.Equal(FishingRules.Countdown(57600 - 3600), TimeShown());
    }

    private string TimeShown() => _w.LakeWindow.shownTime;

    /// <summary>
    /// The ad's tries are added without a cap, so a full lake of 4 goes to 6.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 3)]
    [InlineData(4, 6)]
    public void An_ad_adds_two_tries_at_any_time_and_leaves_the_wait_alone(int before, int after)
    {
        var lake = _w.AddLake(0);
        lake.tries = before;
        // 123 is an arbitrary mark that would be lost if the ad restarted the wait.
        lake.MarkGame(123);
        // The ad code sees a lake through this interface, so the test goes the same way.
        Dornak.Features.Ads.IFishingLake ad = lake;
        ad.tries += 2;
        ad.ShowInLakeWindow();
        Assert.Equal(after, lake.tries);
        Assert.Same(lake, _w.LakeWindow.lakeData);
        Assert.Equal(123, lake.lastRefresh.Value);
    }

    /// <summary>
    /// The columns are label, crystals, gold and whether the purchase succeeds, against a price of
    /// 10 crystals and 100 gold.
    /// </summary>
    public static TheoryData<string, float, float, bool> Refreshes => new()
    {
        { "exactly the price", 10f, 100f, true },
        { "more than the price", 25f, 300f, true },
        { "short of crystals", 9f, 100f, false },
        // Only one currency short: nothing is bought, nothing is charged.
        { "short of gold only", 10f, 99f, false },
    };

    [Theory]
    [MemberData(nameof(Refreshes))]
    public void A_crystal_refresh_needs_the_whole_price_and_charges_the_whole_price(string _, float crystals, float gold, bool bought)
    {
        // A second currency is added to the default price so that a partial charge would show in
        // one of the balances.
        _w.LakeWindow.price = new Cost { [ResourceType.Crystal] = 10, [ResourceType.Gold] = 100 };
        var lake = EmptyLake(1);
        _w.LakeWindow.SetData(lake);
        _w.Wallet.Add(ResourceType.Crystal, crystals, "Test");
        _w.Wallet.Add(ResourceType.Gold, gold, "Test");
        Assert.Equal(bought, _w.LakeWindow.BuyRefresh());
        Assert.Equal(bought ? 4 : 0, lake.tries);
        Assert.Equal(bought ? crystals - 10 : crystals, _w.Wallet[ResourceType.Crystal]);
        Assert.Equal(bought ? gold - 100 : gold, _w.Wallet[ResourceType.Gold]);
        Assert.Equal(bought ? 1 : 0, _w.LakeWindow.refreshChain.Value);
        // The event reports the crystal part of the price, not the gold. When nothing is bought
        // there is no event and the result is null.
        var report = _w.W.EventsNamed("Crystals").Select(e => (string?)e.Data?["Spends"]).LastOrDefault();
        Assert.Equal(bought ? "RefreshLake: 1, Price: 10" : null, report);
    }

    public static TheoryData<string, ItemType[], bool> Kits => new()
    {
        { "nothing", [], false },
        { "a rod, no bait", [ItemType.FishingRod], false },
        { "a bait, no rod", [ItemType.FishingBait], false },
        { "a rod and a bait", [ItemType.FishingRod, ItemType.FishingBait], true },
    };

    [Theory]
    [MemberData(nameof(Kits))]
    public void The_lake_window_leads_to_fishing_only_with_a_rod_and_a_bait(string _, ItemType[] worn, bool admitted)
    {
        foreach (var t in worn) _w.Equip(t, 1);
        _w.LakeWindow.SetData(_w.AddLake(0));
        _w.LakeWindow.Open();
        // The two panels exclude each other: one has scale 1 exactly when the other has 0.
        Assert.Equal(admitted ? 0f : 1f, _w.LakeWindow.noRodWindow!.Transform.LocalScale.X);
        Assert.Equal(admitted ? 1f : 0f, _w.LakeWindow.startGameWindow!.Transform.LocalScale.X);
    }

    [Fact]
    public void The_first_opening_holds_its_buttons_back_and_an_empty_lake_keeps_start_unusable_later()
    {
        _w.Equip(ItemType.FishingRod, 1);
        _w.Equip(ItemType.FishingBait, 1);
        var lake = _w.AddLake(0);
        _w.LakeWindow.SetData(lake);
        _w.LakeWindow.Open();
        Assert.False(_w.LakeWindow.startGame!.interactable);
        Assert.False(_w.LakeWindow.closeButton!.interactable);
        // Enough frames to outlast the delay of one second set in FishingWorld.
        _w.W.T.Frames(70);
        Assert.True(_w.LakeWindow.startGame.interactable);
        Assert.True(_w.LakeWindow.closeButton.interactable);
        Assert.False(_w.LakeWindow.isFirstOpen.Value);
        _w.LakeWindow.Close();

        // On this second opening the close button works at once, so what keeps start disabled is
        // the lack of tries and not the opening delay.
        lake.tries = 0;
        _w.LakeWindow.Open();
        Assert.False(_w.LakeWindow.startGame.interactable);
        Assert.True(_w.LakeWindow.closeButton.interactable);
        // Called directly, past the disabled button: the method itself must refuse an empty lake.
        _w.LakeWindow.OpenGame();
        Assert.False(_w.Fishing.IsVisible);
    }
}
