/*
 * Compares the two ways into the game log, a LogEntry with a string and a span of characters
 * through Log.Write. The tests check for equal bytes in the file, for delivery to sinks of
 * different kinds when one of them throws, and for zero allocation in steady use. FileLogSink
 * stamps its lines from the shared ManualClock, so the expected time is exact, and a sink must be
 * disposed before its file is read.
 */
using Dornak.Platform;

namespace Dornak.Platform.Tests.Diagnostics;

/// <summary>A line logged as characters reads exactly as the same line logged as a string, and costs no string on its way.</summary>
public class LogCharsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "dornak-tests", Guid.NewGuid().ToString("N"));
    private readonly ManualClock _clock = new(new DateTime(2026, 3, 4, 5, 6, 7, 890, DateTimeKind.Utc));

    public LogCharsTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    public static TheoryData<LogLevel, string> Lines() => new()
    {
        { LogLevel.Info, "Ads System Inited" },
        { LogLevel.Warning, "Sending Ad Data: GoldIn Event: RewardedAdOffered" },
        { LogLevel.Error, "" },
        { LogLevel.Exception, "Überfahrt \"fertig\" ✓" },
        { LogLevel.Warning, "two\nlines" },
        // Past the room on the stack: written through its string, the same line.
        { LogLevel.Info, new string('x', Log.StackLineChars + 200) },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void The_game_log_gets_the_same_line_from_characters_as_from_a_string(LogLevel level, string message)
    {
        var fromString = Path.Combine(_dir, "string.log");
        var fromChars = Path.Combine(_dir, "chars.log");
        // Both sinks read the same standing clock, so the time stamps cannot differ, and each is
        // closed before the comparison.
        using (var sink = new FileLogSink(fromString, _clock)) sink.Write(new LogEntry(level, message, null));
        using (var sink = new FileLogSink(fromChars, _clock)) Log.Write([sink], level, message.AsSpan());

        // Comparing bytes rather than text also covers the encoding and the line ends.
        Assert.Equal(File.ReadAllBytes(fromString), File.ReadAllBytes(fromChars));
        Assert.StartsWith("2026-03-04 05:06:07.890 ", File.ReadAllText(fromChars));
    }

    [Fact]
    public void A_sink_without_characters_gets_the_message_as_text_and_a_broken_sink_stops_no_other()
    {
        using var capture = new CaptureLogSink(attach: false);
        var path = Path.Combine(_dir, "game.log");
        // The broken sink comes first, so an exception let through would keep the line from both
        // others.
        using (var file = new FileLogSink(path, _clock))
            Log.Write([new BrokenSink(), capture, file], LogLevel.Warning, "Sending Ad Data: StoneIn Event: RewardedAdOfferSkipped".AsSpan());

        var entry = Assert.Single(capture.Entries);
        Assert.Equal(new LogEntry(LogLevel.Warning, "Sending Ad Data: StoneIn Event: RewardedAdOfferSkipped", null), entry);
        // Level names are padded to five characters, hence two spaces after WARN.
        Assert.Equal("2026-03-04 05:06:07.890 WARN  Sending Ad Data: StoneIn Event: RewardedAdOfferSkipped" + Environment.NewLine,
            File.ReadAllText(path));
    }

    [Fact]
    public void A_line_written_as_characters_to_the_game_log_allocates_nothing()
    {
        using var file = new FileLogSink(Path.Combine(_dir, "game.log"), _clock);
        ILogSink[] sinks = [file];
        var second = 0;
        var bytes = SteadyAllocation.Bytes(() =>
        {
            // A new second each time changes the time stamp, so reusing the previous line's text
            // cannot account for the zero.
            _clock.AdvanceSeconds(1);
            // The fixed text takes 49 characters, which leaves 15 for the counter; a non-negative
            // int needs at most 10.
            Span<char> message = stackalloc char[64];
            var n = 0;
            SpanText.Append(message, ref n, "Sending Ad Data: GoldIn Event: RewardedAdOffered ");
            SpanText.Append(message, ref n, second++);
            // Only the first n characters are filled; both Append calls move n forward.
            Log.Write(sinks, LogLevel.Warning, message[..n]);
        }, times: 100);

        Assert.Equal(0, bytes);
    }

    /// <summary>
    /// Throws from both overloads, so it fails whichever one Log picks.
    /// </summary>
    private sealed class BrokenSink : ICharsLogSink
    {
        public void Write(in LogEntry entry) => throw new IOException("disk full");
        public void Write(LogLevel level, ReadOnlySpan<char> message) => throw new IOException("disk full");
    }
}
