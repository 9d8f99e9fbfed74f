/*
 * Drives the passive energy refill and the play-time report over a manual clock and a wallet
 * world, each test with a world of its own. The refill tests first write a save (energy,
 * first-fill flag, time stamp), then create the restorer, play a frame and compare the wallet, the
 * stamp and the reported changes. Time away is simulated by moving the stamp back or advancing the
 * clock; the restorer acts on it in the next frame. The play-time tests feed seconds straight into
 * the sender and read its reports, and a last test checks the period length for each cohort.
 */
using Dornak.Features.ABTests;
using Dornak.Features.Analytics;
using Dornak.Features.Savables;
using Dornak.Features.Utils;
using Dornak.Game.Tests.Resources;
using Dornak.Platform;
using KorvelGames.Expeditions;
using Newtonsoft.Json.Linq;

namespace Dornak.Game.Tests.Expeditions;

/// <summary>Expedition energy coming back over the manual clock: the first fill, the periods paid, the cap, the stamp.</summary>
public sealed class EnergyRestorerTests : IDisposable
{
    private readonly WalletWorld _w = new();

    public EnergyRestorerTests()
    {
        _w.AddClock();
        _w.AddHero();
    }

    public void Dispose() => _w.Dispose();

    private float Energy => _w.Wallet[ResourceType.ExpeditionsEnergy];

    /// <summary>
    /// Read anew at each use, so after the clock advances it gives the new time and not the one the
    /// save was stamped with.
    /// </summary>
    private long Now => FloatExtension.UtcNowSeconds();

    /// <summary>A returning player: the first fill done, the energy and the stamp as a save holds them.</summary>
    private void Saved(float energy, long stampAgo)
    {
        // Must be cleared before a restorer exists; otherwise its first frame would fill the
        // energy to the maximum and hide the amount under test.
        new SavableBool(EnergyRestorer.FirstInteractionKey, true).Value = false;
        _w.Wallet.Add(ResourceType.ExpeditionsEnergy, energy, "setup");
        // A negative stampAgo puts the stamp in the future, as when the device clock was set back.
        new SavableLong(EnergyRestorer.LastRestoreTimeKey).Value = Now - stampAgo;
    }

    private EnergyRestorer NewRestorer() => new GameObject("Restorer").AddComponent<EnergyRestorer>();

    /// <summary>The "reason|delta" of every energy change reported.</summary>
    private List<string> EnergyChanges() =>
        _w.EventsNamed("Replay").SelectMany(e => ((JObject)((JObject)e.Data!)["Resources"]!).Properties())
            .Where(t => t.Name == nameof(ResourceType.ExpeditionsEnergy))
            .SelectMany(t => ((JObject)t.Value).Properties().Select(c => string.Join('|', c.Name.Split('|').Take(2))))
            .ToList();

    [Fact]
    public void The_first_restorer_a_new_player_meets_fills_exactly_to_the_maximum_once()
    {
        var restorer = NewRestorer();
        var updates = 0;
        // Subscribed before the first frame, so the update that comes with the first fill is
        // counted too.
        restorer.Updated += () => updates++;
        _w.T.Frame();
        Assert.Equal(150f, Energy);
        Assert.Equal(new[] { "Energy Passive Restoring|150" }, EnergyChanges());
        Assert.False(restorer.IsRestoring);
        Assert.True(updates >= 1);
        Assert.False(new SavableBool(EnergyRestorer.FirstInteractionKey, true).Value);

        // Another restorer later (the next zone, the next start) does not fill again.
        _w.Wallet.Add(ResourceType.ExpeditionsEnergy, -50, "spent");
        EngineObject.Destroy(restorer.GameObject);
        _w.T.Frame();
        NewRestorer();
        _w.T.Frame();
        // 150 less the 50 spent: there is no second fill, and no time has passed that could pay a
        // period.
        Assert.Equal(100f, Energy);
    }

    /// <summary>
    /// A period is 180 seconds and pays 1. Less than a whole period pays nothing, although 179 /
    /// 180 would round to 1; from there on the quotient is rounded to the nearest whole number,
    /// ties to even. So 1000 / 180 = 5.56 pays 6, and 148 + 6 stops at 150.
    /// </summary>
    [Theory]
    // energy held, seconds away, energy after the first frame
    [InlineData(149f, 180, 150f)]
    [InlineData(100f, 179, 100f)]
    [InlineData(100f, 180, 101f)]
    [InlineData(100f, 270, 102f)]   // 1.5 periods round to 2
    [InlineData(100f, 450, 102f)]   // 2.5 periods round to 2 (ties to even)
    [InlineData(100f, 990, 106f)]   // 5.5 periods round to 6
    [InlineData(100f, 1000, 106f)]  // 5.56 periods round to 6
    [InlineData(148f, 1000, 150f)]  // capped at the maximum
    [InlineData(160f, 100000, 160f)] // above the maximum (a purchase): nothing taken, nothing added
    [InlineData(0f, 3600, 20f)]
    [InlineData(100f, -500, 100f)]  // a stamp ahead of the clock (clock set back): nothing until it passes
    public void A_return_pays_the_rounded_periods_up_to_the_maximum(float held, long away, float expected)
    {
        Saved(held, away);
        NewRestorer();
        _w.T.Frame();
        Assert.Equal(expected, Energy);
    }

    [Fact]
    public void What_lies_beyond_the_counted_periods_is_not_carried_over()
    {
        Saved(100f, 1000);
        var restorer = NewRestorer();
        _w.T.Frame();
        Assert.Equal(106f, Energy);
        // The stamp moves to the present moment and not to the end of the sixth period (1080
        // seconds after the old stamp), so the next increment is a full 180 seconds away.
        Assert.Equal(Now, restorer.lastRestoreTime.Value);
        Assert.Equal(180, restorer.SecondsToRestoreLeft);
        _w.T.Clock.AdvanceSeconds(179);
        _w.T.Frame();
        Assert.Equal(106f, Energy);
        Assert.Equal(1, restorer.SecondsToRestoreLeft);
        _w.T.Clock.AdvanceSeconds(1);
        _w.T.Frame();
        Assert.Equal(107f, Energy);
    }

    [Fact]
    public void Running_it_adds_one_per_period_turns_full_and_the_stamp_then_follows_the_clock()
    {
        Saved(148f, 0);
        var restorer = NewRestorer();
        var updates = 0;
        restorer.Updated += () => updates++;
        _w.T.Frame();
        Assert.True(restorer.IsRestoring);
        // 360 seconds are two periods, which take 148 to 150. A frame is played every second, so
        // each increment is paid when it falls due and none is lumped together with another.
        for (var s = 0; s < 360; s++)
        {
            _w.T.Clock.AdvanceSeconds(1);
            _w.T.Frame();
        }
        Assert.Equal(150f, Energy);
        Assert.False(restorer.IsRestoring);
        // Filtering by reason leaves out the wallet change made by the setup.
        Assert.Equal(new[] { "Energy Passive Restoring|1", "Energy Passive Restoring|1" }, EnergyChanges().Where(c => c.StartsWith(EnergyRestorer.Reason, StringComparison.Ordinal)));
        // One more than the two increments, counted from before the first frame.
        Assert.Equal(3, updates);

        // Full: the stamp follows the clock, so the first increment after a spend comes a whole period later.
        _w.T.Clock.AdvanceSeconds(5000);
        _w.T.Frame();
        Assert.Equal(Now, restorer.lastRestoreTime.Value);
        _w.Wallet.Add(ResourceType.ExpeditionsEnergy, -10, "spent");
        // True straight after the spend, with no frame played in between.
        Assert.True(restorer.IsRestoring);
        _w.T.Clock.AdvanceSeconds(179);
        _w.T.Frame();
        Assert.Equal(140f, Energy);
        _w.T.Clock.AdvanceSeconds(1);
        _w.T.Frame();
        Assert.Equal(141f, Energy);
    }

    [Fact]
    public void While_full_the_stamp_is_written_once_a_second_not_every_frame()
    {
        Saved(150f, 0);
        NewRestorer();
        _w.T.Frame();
        // Clears the writes made by the setup and the first frame, so only those of the following
        // frames are counted.
        _w.T.Store.TextWrites.Clear();
        // The manual clock stands still during these frames, so there is no new second to stamp.
        _w.T.Frames(120);
        Assert.False(_w.T.Store.TextWrites.ContainsKey(EnergyRestorer.LastRestoreTimeKey));
        _w.T.Clock.AdvanceSeconds(1);
        _w.T.Frames(60);
        Assert.Equal(1, _w.T.Store.TextWrites[EnergyRestorer.LastRestoreTimeKey]);
    }

    [Fact]
    public void A_faster_configuration_takes_over_at_once()
    {
        Saved(100f, 0);
        var restorer = NewRestorer();
        _w.T.Frame();
        // The stamp of the running period is kept and only measured against the new length: ten
        // seconds later 5 is paid, where the former 180 seconds would have paid nothing.
        restorer.ChangeConfig(new EnergyRestorerConfig { incrementValue = 5, restoreTimeSeconds = 10, maxValue = 120 });
        _w.T.Clock.AdvanceSeconds(10);
        _w.T.Frame();
        Assert.Equal(105f, Energy);
        Assert.Equal(10, restorer.SecondsToRestoreLeft);
    }

    [Fact]
    public void Without_a_wallet_it_is_not_valid_adds_nothing_and_clears_the_first_fill()
    {
        using var bare = new WalletWorld(initializeWallet: false);
        var restorer = new GameObject("Restorer").AddComponent<EnergyRestorer>();
        bare.T.Frame();
        // With a wallet, 1000 seconds would have paid several periods.
        bare.T.Clock.AdvanceSeconds(1000);
        bare.T.Frame();
        Assert.False(restorer.IsValid);
        Assert.False(restorer.IsRestoring);
        // The flag is used up even though no energy could be added.
        Assert.False(new SavableBool(EnergyRestorer.FirstInteractionKey, true).Value);
    }
}

/// <summary>The mode's play-time report and the period's length by cohort.</summary>
public sealed class ExpeditionsPlaytimeTests : IDisposable
{
    private readonly WalletWorld _w = new();

    public ExpeditionsPlaytimeTests() => _w.AddFacade();

    public void Dispose() => _w.Dispose();

    private List<string> Reports() => _w.EventsNamed("Expeditions").Select(e => (string)e.Data!["Playtime"]!).ToList();

    [Fact]
    public void Each_new_whole_minute_is_reported_once_and_a_restart_goes_on_from_the_saved_time()
    {
        var sender = new GameObject("Playtime").AddComponent<ExpeditionsPlaytimeSender>();
        sender.Add(59.9f);
        Assert.Empty(Reports());
        // 59.9 + 0.2 crosses 60 seconds, which completes the first minute.
        sender.Add(0.2f);
        Assert.Equal(new[] { "1" }, Reports());
        sender.Add(4.9f);
        EngineObject.Destroy(sender.GameObject);
        _w.T.Frame();
        // The sender plays its own frames too: 65 s and the few frames between.
        Assert.InRange(new SavableFloat(ExpeditionsPlaytimeSender.PlaytimeKey).Value, 65f, 65.1f);

        var again = new GameObject("Playtime").AddComponent<ExpeditionsPlaytimeSender>();
        // About 65 saved seconds plus 54.9 stay just short of 120, so the second minute is not yet
        // complete and the first is not reported again.
        again.Add(54.9f);
        Assert.Equal(new[] { "1" }, Reports());
        again.Add(0.2f);
        Assert.Equal(new[] { "1", "2" }, Reports());
    }

    [Fact]
    public void The_period_is_twice_as_long_only_in_the_second_cohort_of_its_test()
    {
        Assert.Equal(168, ExpeditionsConstants.GetAvailabilityDurationWithAB());
        // Stored before the system is created, so it starts in cohort 1, the second one counting
        // from 0.
        _w.T.Store.SetInt("ABTest_ExpeditionsDuration_CurrentCohort", 1);
        var hub = new GameObject("Hub").AddComponent<ABTestingSystem>();
        Assert.Equal(336, ExpeditionsConstants.GetAvailabilityDurationWithAB());
        // A cohort changed at run time shows in the very next call, so the length is not fixed at
        // the first reading.
        hub.expeditionsDuration.CurrentCohort = 0;
        Assert.Equal(168, ExpeditionsConstants.GetAvailabilityDurationWithAB());
    }
}
