/*
 * Drives the game data component against a fake web answer to check when the clock counts as
 * confirmed, and checks the event sent at each kill. A test first sets the web answer with
 * AnswerWithClockOff, then calls StartGameData, whose frames let the request go out and its answer
 * be handled. Later checks are prompted by giving the engine focus and running one more frame.
 * Each test gets its own ABTestWorld, which supplies the clock, web, store and recorded events.
 */
using System.Globalization;
using Dornak.Features.Game;
using Dornak.Features.Services;
using Dornak.Game.Tests.ABTests;
using Dornak.Platform;
using Dornak.Platform.Services;

namespace Dornak.Game.Tests.Locations;

/// <summary>The game data's clock check, which gates skill learning, and its kill report.</summary>
public sealed class ClockCheckTests : IDisposable
{
    private readonly ABTestWorld _w = new();

    public ClockCheckTests()
    {
        new GameObject("Analytics").AddComponent<Dornak.Features.Analytics.VardelosAnalytics>();
    }

    public void Dispose()
    {
        _w.Dispose();
    }

    private GameData StartGameData()
    {
        var data = new GameObject("Game Data").AddComponent<GameData>();
        _w.T.Frames(2);
        return data;
    }

    /// <summary>
    /// The date is worked out when the request arrives, relative to the test clock, so the offset
    /// stays exact however many frames have passed. The r format carries whole seconds only.
    /// </summary>
    private void AnswerWithClockOff(double seconds) =>
        _w.Web.Answer = _ => FakeWeb.WithDate(_w.T.Clock.UtcNow.AddSeconds(seconds).ToString("r", CultureInfo.InvariantCulture));

    /// <summary>
    /// The limit is exclusive and applies in both directions: 299 seconds either way passes, 300
    /// does not.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(299, true)]
    [InlineData(-299, true)]
    [InlineData(300, false)]
    [InlineData(-86400, false)]
    public void A_clock_less_than_five_minutes_off_is_confirmed(double offset, bool confirmed)
    {
        AnswerWithClockOff(offset);
        var data = StartGameData();
        Assert.Equal(["http://time.test/"], _w.Web.Requested);
        Assert.Equal(confirmed, data.isValidated.Value);
        Assert.Equal(confirmed ? null : GameData.NotValidatedHint, GameData.SkillLearningBlockedReason());
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("ar-SA")]
    [InlineData("ja-JP")]
    public void The_date_header_is_read_the_same_under_any_culture(string culture)
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // Arabic (Saudi Arabia) uses a different default calendar, so a header parsed with the
            // current culture would fail or give another date.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            AnswerWithClockOff(10);
            Assert.True(StartGameData().isValidated.Value);
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void Every_run_starts_unconfirmed_and_without_a_network_stays_so_until_the_focus_comes_back_online()
    {
        // A confirmation stored by an earlier run must not count in this one.
        _w.Store.SetString("isValidated", "True");
        var data = StartGameData(); // the fake web answers "offline"
        Assert.False(data.isValidated.Value);
        Assert.Equal(GameData.NotValidatedHint, GameData.SkillLearningBlockedReason());

        // Changing the answer does nothing by itself; the regained focus starts the next check.
        AnswerWithClockOff(5);
        _w.T.Engine.SetFocus(true);
        _w.T.Frame();
        Assert.True(data.isValidated.Value);

        // An unreadable answer changes nothing; a failed request clears the flag again.
        _w.Web.Answer = _ => FakeWeb.WithDate("soon");
        _w.T.Engine.SetFocus(true);
        _w.T.Frame();
        Assert.True(data.isValidated.Value);
        _w.Web.Answer = _ => new WebResponse(false, 0, "", new Dictionary<string, string>(), "offline");
        _w.T.Engine.SetFocus(true);
        _w.T.Frame();
        Assert.False(data.isValidated.Value);
    }

    [Fact]
    public void Each_kill_reports_the_new_total()
    {
        var data = StartGameData();
        data.killedWolfs.Value += 1;
        data.killedWolfs.Value += 1;
        // The total is sent as a JSON string, not a number, and one event goes out per increment.
        Assert.Equal(["{\"Enemies\":\"1\"}", "{\"Enemies\":\"2\"}"],
            _w.EventsNamed("GameData").Select(e => e.Data!.ToString(Newtonsoft.Json.Formatting.None)));
    }
}
