/*
 * Pins down the number helpers of FloatExtension: compact texts with a suffix per thousand,
 * rounding to pleasant steps, and whole seconds since 1970. Format cuts extra digits where
 * NiceNumber rounds them, so the two tables differ on purpose for values such as 1999. Texts
 * depend on the current culture, so these tests set one through a CultureScope held until the test
 * ends. The current time is read through an Engine with a manual clock.
 */
using Dornak.Features.Utils;
using Dornak.Platform;

namespace Dornak.Game.Tests.Utils;

public class FloatExtensionTests
{
    /// <summary>
    /// The amount is divided by 1000 until it is below 1000, and three digits are kept: 12345
    /// becomes 12.345 and reads 12.3K. Trailing zeros go, so 1500000 is 1.5M, and the cut is toward
    /// zero, so -1234 is -1.23K.
    /// </summary>
    [Theory]
    [InlineData(0f, "0")]
    [InlineData(7f, "7")]
    [InlineData(12.5f, "12.5")]
    [InlineData(999f, "999")]
    [InlineData(123.4f, "123")]
    [InlineData(1234f, "1.23K")]
    [InlineData(1999f, "1.99K")] // cut, never rounded up to 2K
    [InlineData(12345f, "12.3K")]
    [InlineData(123456f, "123K")]
    [InlineData(1000000f, "1M")]
    [InlineData(1500000f, "1.5M")]
    [InlineData(2.5e9f, "2.5B")]
    [InlineData(7e12f, "7T")]
    [InlineData(1.5e15f, "1.5aa")]
    [InlineData(1.2e18f, "1.2bb")]
    [InlineData(-1234f, "-1.23K")]
    [InlineData(999.99994f, "999")] // just below a thousand stays below it
    [InlineData(999999.94f, "999K")]
    [InlineData(0.5f, "0.5")]
    [InlineData(0.04f, "0.04")]
    public void Format_gives_the_compact_text(float value, string expected)
    {
        using var _ = CultureScope.Invariant();
        Assert.Equal(expected, value.Format());
    }

    /// <summary>
    /// 1999 is 1.999 thousands, which rounds to 2.00 and loses its zeros, giving 2K.
    /// </summary>
    [Theory]
    [InlineData(0f, "0")]
    [InlineData(42.4f, "42")]
    [InlineData(1234f, "1.23K")]
    [InlineData(1500f, "1.5K")]
    [InlineData(1999f, "2K")] // rounded, where Format cuts
    [InlineData(123456f, "123K")]
    [InlineData(2.5e6f, "2.5M")]
    [InlineData(0.3f, "0.3")]
    public void NiceNumber_rounds_the_compact_text(float value, string expected)
    {
        using var _ = CultureScope.Invariant();
        Assert.Equal(expected, value.NiceNumber());
    }

    [Fact]
    public void Infinite_and_undefined_amounts_still_get_a_text()
    {
        using var _ = CultureScope.Invariant();
        Assert.Equal("Infinity", float.PositiveInfinity.Format());
        Assert.Equal("-Infinity", float.NegativeInfinity.Format());
        Assert.Equal("NaN", float.NaN.Format());
        Assert.Equal("Infinity", float.PositiveInfinity.NiceNumber());
        // About 3.4e38 is 340 times 1000 to the 12th power, and Digits[12] is "hh".
        Assert.Equal("340hh", float.MaxValue.Format()); // the largest float reaches suffix 12
    }

    [Fact]
    public void Number_texts_follow_a_decimal_comma_culture()
    {
        using var _ = new CultureScope("de-DE");
        Assert.Equal("1,23K", 1234f.Format());
        Assert.Equal("12,5", 12.5f.Format());
        Assert.Equal("0,5", 0.5f.Format());
        Assert.Equal("1,5K", 1500f.NiceNumber());
    }

    /// <summary>
    /// The step grows with the value: 36 goes to the nearest 5, 1234 to the nearest 100, and
    /// 123456789 keeps two leading digits. Halves go to the even side, so 0.5 gives 0.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1.5f)]
    [InlineData(5f, 5f)]
    [InlineData(15f, 15f)]
    [InlineData(26f, 26f)]
    [InlineData(36f, 35f)]
    [InlineData(99f, 100f)]
    [InlineData(100f, 100f)]
    [InlineData(250f, 250f)]
    [InlineData(349f, 350f)]
    [InlineData(1000f, 1000f)]
    [InlineData(1234f, 1200f)]
    [InlineData(2650f, 2600f)] // 26.5 steps go to the even 26
    [InlineData(2750f, 2800f)] // 27.5 to the even 28
    [InlineData(3456f, 3500f)]
    [InlineData(7777f, 8000f)]
    [InlineData(0.7f, 1f)]
    [InlineData(0.5f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(-3.4f, -3f)]
    [InlineData(14314.58f, 14000f)]
    [InlineData(952.875f, 1000f)]
    [InlineData(123456789f, 120000000f)]
    public void CircleNumber_rounds_to_a_nice_step(float value, float expected)
    {
        Assert.Equal(expected, value.CircleNumber(), 3);
    }

    /// <summary>
    /// The cut is toward zero, so -17 gives -10 and not -20, and anything between -10 and 10 gives
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(1234.5f, 1230f)]
    [InlineData(99.9f, 90f)]
    [InlineData(9f, 0f)]
    [InlineData(-17f, -10f)]
    [InlineData(40f, 40f)]
    public void MakeItCute_cuts_to_a_multiple_of_ten(float value, float expected)
    {
        Assert.Equal(expected, value.MakeItCute());
    }

    [Fact]
    public void Digits_run_from_no_suffix_through_qq()
    {
        // An index is the number of times 1000 was divided out: 1.5e15 takes five and gets "aa". A
        // reordered or missing entry would mislabel every larger amount.
        Assert.Equal(22, FloatExtension.Digits.Length);
        Assert.Equal(["", "K", "M", "B", "T", "aa"], FloatExtension.Digits[..6]);
        Assert.Equal("qq", FloatExtension.Digits[21]);
        Assert.Equal("gg", FloatExtension.Digits[11]);
    }

    [Theory]
    [InlineData("1970-01-01T00:00:00", 0L)]
    [InlineData("1970-01-01T00:00:01.999", 1L)] // fraction cut
    [InlineData("2026-01-01T12:00:00", 1767268800L)]
    [InlineData("1969-12-31T23:59:59.5", 0L)] // toward zero, not down
    public void TotalSeconds_counts_whole_seconds_since_1970(string utc, long expected)
    {
        // The parsed text names no zone, so the kind is set to UTC by hand; otherwise the result
        // could depend on the machine's time zone.
        var time = DateTime.SpecifyKind(DateTime.Parse(utc, System.Globalization.CultureInfo.InvariantCulture), DateTimeKind.Utc);
        Assert.Equal(expected, time.TotalSeconds());
        Assert.Equal(expected, time.TotalSeconds(withCheat: true));
    }

    [Fact]
    public void The_current_time_comes_from_the_engine_clock()
    {
        var clock = new ManualClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc));
        using var engine = new Engine(new EngineOptions { Clock = clock, ManualRealtime = true });
        Assert.Equal(1767268800L, FloatExtension.UtcNowSeconds());
        // The fraction is cut here as well: 90.7 seconds on add 90 to the count, not 91.
        clock.AdvanceSeconds(90.7);
        Assert.Equal(1767268890L, FloatExtension.UtcNowSeconds());
    }
}
