/*
 * Checks the clock texts that TimeToString makes from a count of seconds, and TryWriteClock, which
 * writes the same text into a caller's characters. TimeToString serves as the reference for the
 * writer, while bytes allocated on the current thread show whether a call made anything new.
 */
using Dornak.Features.Utils;

namespace Dornak.Game.Tests.Utils;

/// <summary>Clock texts of countdowns, made once a second count: the same text as ever, and none made again.</summary>
public sealed class ClockTextTests
{
    [Theory]
    [InlineData(0L, 2, "00:00")]
    [InlineData(3599L, 2, "59:59")]
    [InlineData(3600L, 2, "60:00")]
    [InlineData(3599L, 3, "00:59:59")]
    [InlineData(3600L, 3, "01:00:00")]
    [InlineData(45L, 0, "00:00:45")]
    [InlineData(45L, 2, "00:45")]
    public void A_second_count_reads_the_same_every_time_and_is_made_once(long seconds, int precision, string expected)
    {
        var first = seconds.TimeToString(precision);
        Assert.Equal(expected, first);
        // Read after the first call, so whatever that call allocates to make the text stays out of
        // the count.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var again = seconds.TimeToString(precision);
        var made = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(expected, again);
        // Under an hour the text is kept; an hour or more is rare enough to be made each time.
        if (seconds < 3600) Assert.Equal(0, made);
        if (seconds < 3600) Assert.Same(first, again);
    }

    [Theory]
    [InlineData(-5L, 2)]
    [InlineData(59L, 2)]
    [InlineData(3600L, 2)]
    [InlineData(359999L, 2)]
    [InlineData(0L, 0)]
    [InlineData(3661L, 0)]
    [InlineData(86399L, 3)]
    [InlineData(3600000L, 0)]
    public void A_clock_written_as_characters_reads_as_its_text(long seconds, int precision)
    {
        Span<char> chars = stackalloc char[32];
        Assert.True(LongExtension.TryWriteClock(seconds, precision, chars, out var n));
        Assert.Equal(seconds.TimeToString(precision), chars[..n].ToString());
        // A span one character shorter than the text must be refused; for 59 seconds at precision
        // 2 that is four characters for "00:59".
        Assert.False(LongExtension.TryWriteClock(seconds, precision, chars[..(n - 1)], out _));
        var before = GC.GetAllocatedBytesForCurrentThread();
        // The next second gives a different text, so the zero count below cannot come from
        // repeating the call above.
        LongExtension.TryWriteClock(seconds + 1, precision, chars, out _);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Minutes_and_hours_texts_of_one_count_are_kept_apart()
    {
        Assert.Equal("01:05", 65L.TimeToString(2));
        Assert.Equal("00:01:05", 65L.TimeToString(3));
        // Asked again after the three-part text of the same 65 seconds, which must not have
        // replaced the two-part one.
        Assert.Equal("01:05", 65L.TimeToString(2));
    }
}
