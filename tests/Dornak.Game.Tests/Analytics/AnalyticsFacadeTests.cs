/*
 * Runs the analytics facade in a test world with its own store and clock, and checks the install
 * day, the per-day minute count and the shape of the events sent. Creating a facade sets or reads
 * the start date in the store, and reports go out through static methods from then on. A report
 * leaves two events, the one given and a CohortData copy nested under the install day. Tests that
 * need an older install write the start date before they add the facade.
 */
using Dornak.Features.Analytics;
using Dornak.Features.Bot.Scripts;
using Dornak.Features.Utils;
using Dornak.Game.Tests.Resources;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Dornak.Game.Tests.Analytics;

public class AnalyticsFacadeTests : IDisposable
{
    private readonly WalletWorld _w = new(initializeWallet: false);

    public void Dispose() => _w.Dispose();

    private long Now => FloatExtension.UtcNowSeconds();

    private static string Json(JToken? t) => t?.ToString(Formatting.None) ?? "null";

    [Fact]
    public void The_first_creation_starts_the_install_at_day_zero()
    {
        _w.AddFacade();
        // A missing start date becomes -1, so the comparison fails with a plain value instead of a
        // parse error.
        Assert.Equal(Now, _w.T.Store.GetString("VardelosAnalytics__STARTDATE") is { } s ? long.Parse(s) : -1);
        Assert.Equal(0, VardelosAnalytics.CurrentDay);
        Assert.Equal(0, _w.T.Store.GetInt("VardelosAnalytics__PLAYTIME"));
    }

    /// <summary>
    /// Flooring shows below zero: -10 seconds gives day -1 where plain integer division would give
    /// 0, -86400 is exactly -1, and one second more, -86401, is already -2.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(86399, 0)]
    [InlineData(86400, 1)]
    [InlineData(3 * 86400 + 5, 3)]
    [InlineData(-10, -1)]
    [InlineData(-86400, -1)]
    [InlineData(-86401, -2)]
    public void The_install_day_is_whole_days_since_the_start_floored(long elapsed, int day)
    {
        _w.T.Store.SetString("VardelosAnalytics__STARTDATE", (Now - elapsed).ToString());
        // The 17 saved minutes survive the creation of the facade on day 0 and are reset to 0 on
        // the other days tried, negative ones included.
        _w.T.Store.SetInt("VardelosAnalytics__PLAYTIME", 17);
        _w.AddFacade();
        Assert.Equal(day, VardelosAnalytics.CurrentDay);
        Assert.Equal(day == 0 ? 17 : 0, _w.T.Store.GetInt("VardelosAnalytics__PLAYTIME"));
        Assert.Equal(day, VardelosAnalytics.InstallDay(Now - elapsed, Now));
    }

    [Fact]
    public void A_later_creation_on_the_same_day_keeps_the_minute_count()
    {
        var facade = _w.AddFacade();
        facade.OnMinutePassed(1);
        _w.T.Clock.AdvanceSeconds(3600);
        _w.AddFacade();
        Assert.Equal(1, _w.T.Store.GetInt("VardelosAnalytics__PLAYTIME"));
        _w.T.Clock.AdvanceSeconds(86400);
        _w.AddFacade();
        Assert.Equal((1, 0), (VardelosAnalytics.CurrentDay, _w.T.Store.GetInt("VardelosAnalytics__PLAYTIME")));
    }

    [Fact]
    public void An_event_goes_out_as_given_and_again_under_its_install_day()
    {
        _w.T.Store.SetString("VardelosAnalytics__STARTDATE", (Now - 3 * 86400 - 1).ToString());
        _w.AddFacade();
        var map = new Dictionary<string, object?> { ["Gold"] = "12" };
        VardelosAnalytics.Report("Spends", map);
        // Emptying the map after the call proves that the recorded event does not depend on it:
        // callers may reuse one map.
        map.Clear();
        VardelosAnalytics.Report("TimeCheater", new Dictionary<string, object?>());

        Assert.Equal(
            [
                ("Spends", "{\"Gold\":\"12\"}"),
                ("CohortData", "{\"3\":{\"Spends\":{\"Gold\":\"12\"}}}"),
                ("TimeCheater", "{}"),
                ("CohortData", "{\"3\":{\"TimeCheater\":{}}}"),
            ],
            _w.Events.Select(e => (e.Name, Json(e.Data))));
    }

    [Theory]
    [InlineData(new string[0], "{}")]
    [InlineData(new[] { "Opened" }, "{\"Opened\":\"\"}")]
    [InlineData(new[] { "Spends", "Gold" }, "{\"Spends\":{\"Gold\":\"\"}}")]
    [InlineData(new[] { "A", "B", "C" }, "{\"A\":{\"B\":{\"C\":\"\"}}}")]
    public void A_path_nests_one_entry_maps_ending_in_the_empty_text(string[] path, string json)
    {
        _w.AddFacade();
        VardelosAnalytics.Report("Path", path);
        Assert.Equal(json, Json(_w.EventsNamed("Path").Single().Data));
        Assert.Equal("{\"0\":{\"Path\":" + json + "}}", Json(_w.EventsNamed("CohortData").Single().Data));
    }

    [Fact]
    public void Nothing_is_sent_before_a_facade_exists()
    {
        VardelosAnalytics.Report("Early", new Dictionary<string, object?>());
        VardelosAnalytics.Report("Early", "a", "b");
        Assert.Empty(_w.Events);
    }

    [Fact]
    public void Each_played_minute_counts_up_the_day_and_a_new_install_day_counts_from_one()
    {
        _w.AddFacade();
        for (var i = 0; i < 3; i++) RaiseMinute();
        // The facade stays the same here, so the day change has to be noticed when the next minute
        // arrives, not at creation.
        _w.T.Clock.AdvanceSeconds(86400);
        RaiseMinute();

        Assert.Equal(["{\"1\":\"\"}", "{\"2\":\"\"}", "{\"3\":\"\"}", "{\"1\":\"\"}"], _w.EventsNamed("PlaytimeInNewDay").Select(e => Json(e.Data)));
        Assert.Equal("{\"1\":{\"PlaytimeInNewDay\":{\"1\":\"\"}}}", Json(_w.EventsNamed("CohortData").Last().Data));
    }

    [Fact]
    public void A_destroyed_facade_stops_counting_minutes()
    {
        var facade = _w.AddFacade();
        Dornak.Platform.EngineObject.Destroy(facade.GameObject);
        _w.T.Frame();
        RaiseMinute();
        Assert.Empty(_w.EventsNamed("PlaytimeInNewDay"));
    }

    private IncomeHelper? _clock;

    // The clock's minute event, raised the way the clock raises it: by playing a minute.
    private void RaiseMinute()
    {
        if (_clock is null)
        {
            _clock = _w.AddClock();
            _clock.processEveryFrame = false;
            // A minute mark is reported by the step after the one that reaches it. This first step
            // brings the total to 60 without an event, and the call below then raises minute 1.
            _clock.ProcessPlayTime(60f);
        }
        _clock.ProcessPlayTime(60f);
    }
}
