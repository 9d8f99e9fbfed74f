/*
 * Runs the countdown widget on a manual clock and counts presses of its quit button through a
 * listener. Each test stores a start time, or none, builds the widget and then runs frames, since
 * the text and the press are checked only after the widget has updated.
 */
using Dornak.Features.Savables;
using Dornak.Features.Utils;
using Dornak.Game.Tests.Resources;
using Dornak.Platform;
using Dornak.Platform.UI;
using KorvelGames.Expeditions;
using KorvelGames.Expeditions.UI;
using KorvelGames.Expeditions.Utils;

namespace Dornak.Game.Tests.ExpeditionsEntry;

/// <summary>The zones' countdown: it shows the period's days and hours and presses the quit button once at the end.</summary>
public sealed class ZoneCountdownTests : IDisposable
{
    private readonly WalletWorld _w = new();
    private int _quits;

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The start time is stored before the widget exists, and its text and button are assigned
    /// before any frame runs; a null age stores no start.
    /// </summary>
    private ExpeditionsAvailabilityTimerWidget Widget(long? startedSecondsAgo)
    {
        if (startedSecondsAgo is { } ago) new SavableLong(ExpeditionsPeriod.StartTimeKey).Value = FloatExtension.UtcNowSeconds() - ago;
        var quit = new GameObject("Quit").AddComponent<Button>();
        quit.onClick.AddListener(() => _quits++);
        var go = new GameObject("Countdown");
        var widget = go.AddComponent<ExpeditionsAvailabilityTimerWidget>();
        widget.timerText = go.AddComponent<Text>();
        widget.quitButton = quit;
        return widget;
    }

    [Fact]
    public void The_countdown_runs_to_its_last_hour_then_quits_once_at_the_end()
    {
        var widget = Widget(1800);
        _w.T.Frame();
        Assert.Equal(TimeUtils.DaysHoursString(168), widget.timerText!.text);

        // The first 1800 s have already passed, so they are subtracted to land exactly on 167 h 59
        // min, which leaves 168 - 167 = 1 hour.
        _w.T.Clock.AdvanceSeconds(167 * 3600 + 59 * 60 - 1800);
        _w.T.Frame();
        Assert.Equal(TimeUtils.DaysHoursString(1), widget.timerText.text);
        Assert.Equal(0, _quits);

        _w.T.Clock.AdvanceSeconds(60);
        // The last minute completes 168 hours; ten frames instead of one would expose a second
        // press.
        _w.T.Frames(10);
        Assert.Equal(1, _quits);
        Assert.False(widget.isActive);
        Assert.Equal("0D 0H", widget.timerText.text);
    }

    [Fact]
    public void A_period_already_over_when_the_zone_opens_quits_at_the_first_frame()
    {
        Widget(400 * 3600);
        _w.T.Frames(3);
        Assert.Equal(1, _quits);
    }

    [Fact]
    public void A_period_not_started_shows_nothing_and_never_quits()
    {
        var widget = Widget(null);
        // Cleared first, so that anything the widget wrote would show up in the last assertion.
        widget.timerText!.text = "";
        _w.T.Clock.AdvanceSeconds(1000 * 3600);
        _w.T.Frames(3);
        Assert.Equal(0, _quits);
        Assert.Equal("", widget.timerText.text);
    }
}
