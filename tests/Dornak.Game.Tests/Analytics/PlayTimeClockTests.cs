/*
 * Drives the play-time clock with engine frames of chosen length and checks its reports of seconds
 * and minutes, its minute event, and how the total is saved and restored. Start writes an optional
 * saved total, then adds the facade and the clock; Play runs frames until the asked time is used
 * up. Marks are reported in the frame after they are reached, which is why several tests play a
 * little past a mark.
 */
using Dornak.Features.Bot.Scripts;
using Dornak.Features.Services;
using Dornak.Game.Tests.Resources;
using Korvel.CloudSaves;
using Newtonsoft.Json.Linq;

namespace Dornak.Game.Tests.Analytics;

public class PlayTimeClockTests : IDisposable
{
    private readonly WalletWorld _w = new(initializeWallet: false);
    private readonly List<int> _minutes = new();
    private readonly Action<int> _onMinute;

    public PlayTimeClockTests()
    {
        _onMinute = _minutes.Add;
        IncomeHelper.MinutePassed += _onMinute;
    }

    /// <summary>
    /// MinutePassed is static, so the handler must come off again or the list of a finished test
    /// would go on receiving minutes.
    /// </summary>
    public void Dispose()
    {
        IncomeHelper.MinutePassed -= _onMinute;
        _w.Dispose();
    }

    /// <summary>The single key of each report of that event, in order.</summary>
    private List<string> Keys(string name) =>
        _w.EventsNamed(name).Select(e => Assert.Single(((JObject)e.Data!).Properties()).Name).ToList();

    private IncomeHelper Start(float? savedSeconds = null)
    {
        // The total must be in the store before the clock is added, for the clock to begin from
        // it.
        if (savedSeconds is { } s) _w.T.Store.SetString("playTime", s.ToString(System.Globalization.CultureInfo.InvariantCulture));
        _w.AddFacade();
        return _w.AddClock();
    }

    private void Play(float seconds, float dt)
    {
        for (var left = seconds; left > 1e-4f; left -= dt) _w.T.Engine.Frame(dt);
    }

    [Fact]
    public void A_fresh_installation_reports_each_of_the_first_299_seconds_and_every_minute()
    {
        var clock = Start();
        Assert.Same(clock, Service<IncomeHelper>.Get());
        Play(60.5f, 1f / 60f);
        Assert.Equal(Enumerable.Range(1, 60).Select(i => i.ToString()), Keys("PlayTimeSeconds"));
        Assert.Equal(["1"], Keys("PlayTimeMinits"));
        Assert.Equal([1], _minutes);
        Assert.Equal(1, clock.GetCountMinit());

        // The total reaches 360.5 seconds: six minutes, while second reports stop at 299. The
        // cohort count below adds the facade's six PlaytimeInNewDay reports to these two kinds.
        Play(300f, 0.25f);
        Assert.Equal(Enumerable.Range(1, 299).Select(i => i.ToString()), Keys("PlayTimeSeconds"));
        Assert.Equal(["1", "2", "3", "4", "5", "6"], Keys("PlayTimeMinits"));
        Assert.Equal([1, 2, 3, 4, 5, 6], _minutes);
        // Every report also went out as a cohort copy.
        Assert.Equal(299 + 6 + 6, _w.EventsNamed("CohortData").Count());
    }

    [Fact]
    public void A_report_follows_one_frame_after_its_mark_and_a_long_frame_reports_only_the_latest_value()
    {
        Start();
        // A frame of 0.25 s now plays 150 s. The second frame reports 150 and minute 2; the third
        // sees 300, which is minute 5 but past the last reported second.
        IncomeHelper.gameScale = 600f;
        _w.T.Engine.Frame(0.25f);
        Assert.Empty(Keys("PlayTimeSeconds"));
        _w.T.Engine.Frame(0.25f);
        Assert.Equal(["150"], Keys("PlayTimeSeconds"));
        Assert.Equal(["2"], Keys("PlayTimeMinits"));
        _w.T.Engine.Frame(0.25f);
        Assert.Equal(["150"], Keys("PlayTimeSeconds"));
        Assert.Equal(["2", "5"], Keys("PlayTimeMinits"));
        Assert.Equal([2, 5], _minutes);
    }

    [Fact]
    public void The_game_scale_speeds_play_time_up()
    {
        var clock = Start();
        IncomeHelper.gameScale = 10f;
        Play(6f, 0.25f);
        Assert.Equal(60.0, clock.PlayTime, 3);
    }

    [Fact]
    public void A_saved_total_sets_the_first_marks()
    {
        var clock = Start(125.5f);
        _w.T.Engine.Frame(0.25f);
        Assert.Empty(Keys("PlayTimeSeconds"));
        Play(0.5f, 0.25f);
        Assert.Equal(["126"], Keys("PlayTimeSeconds"));
        Play(55f, 0.25f);
        Assert.Equal(["3"], Keys("PlayTimeMinits"));
        Assert.Equal([3], _minutes);
        Assert.True(clock.PlayTime > 180);
    }

    [Fact]
    public void Play_time_keeps_growing_past_the_single_precision_limit_and_is_saved_as_its_float_text()
    {
        // At 524288 neighbouring floats lie 0.0625 apart, so adding 1/60 to a float total would
        // round back to the same number and time would stand still.
        var clock = Start(524288f);
        Play(10f, 1f / 60f);
        Assert.Equal(524298.0, clock.PlayTime, 2);
        Assert.Equal("524298", _w.T.Store.GetString("playTime"));
        Assert.Contains("playTime", CloudVariables.DeclaredStrings);
    }

    [Fact]
    public void The_total_is_written_once_per_played_second_not_every_frame()
    {
        Start();
        Play(3f, 1f / 60f);
        Assert.InRange(_w.T.Store.TextWrites.GetValueOrDefault("playTime"), 3, 4);
    }

    [Fact]
    public void A_cloud_restore_takes_over_the_restored_total_and_leaves_the_marks()
    {
        var clock = Start(100.5f);
        // The restored 10 lies below the marks set from 100.5, so five more seconds report
        // nothing; 250.25 lies above them and gives second 250 and minute 4 in the next frame.
        _w.T.Store.SetString("playTime", "10");
        CloudStorage.Instance.RaiseDataReloaded();
        Play(5f, 0.25f);
        Assert.Empty(Keys("PlayTimeSeconds"));
        Assert.Equal(15.0, clock.PlayTime, 3);

        _w.T.Store.SetString("playTime", "250.25");
        CloudStorage.Instance.RaiseDataReloaded();
        _w.T.Engine.Frame(0.01f);
        Assert.Equal(["250"], Keys("PlayTimeSeconds"));
        Assert.Equal(["4"], Keys("PlayTimeMinits"));
    }
}
