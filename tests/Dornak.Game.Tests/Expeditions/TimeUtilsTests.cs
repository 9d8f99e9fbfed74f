/*
 * Checks the text formats and whole-unit differences of TimeUtils and the nearest-object searches
 * of DistanceUtils. The time tests are plain calls over tables of inputs and need no engine. The
 * distance test creates a CoreTestEngine first, because it measures from the positions of real
 * game objects.
 */
using System.Numerics;
using Dornak.Game.Tests.CoreSupport;
using Dornak.Platform;
using KorvelGames.Expeditions.Utils;

namespace Dornak.Game.Tests.Expeditions;

/// <summary>The zones' time texts and UTC differences, and the nearest-object searches.</summary>
public sealed class TimeUtilsTests
{
    /// <summary>
    /// The text is built from hours - 1: 168 gives 167 = 6 * 24 + 23, and 25 gives 24, which is "1D
    /// 0H". From 1 downwards it stays at zero. The int.MinValue row matters because subtracting one
    /// from it would wrap round to a huge positive number.
    /// </summary>
    [Theory]
    [InlineData(168, "6D 23H")]
    [InlineData(158, "6D 13H")]
    [InlineData(48, "1D 23H")]
    [InlineData(25, "1D 0H")]
    [InlineData(24, "0D 23H")]
    [InlineData(1, "0D 0H")]
    // A period that is over reads zero, never a negative text.
    [InlineData(0, "0D 0H")]
    [InlineData(-1, "0D 0H")]
    [InlineData(-30, "0D 0H")]
    [InlineData(int.MinValue, "0D 0H")]
    public void Days_and_hours_count_the_hour_in_progress_and_stop_at_zero(int hours, string expected) =>
        Assert.Equal(expected, TimeUtils.DaysHoursString(hours));

    [Theory]
    [InlineData(65, "01H 05m")]
    [InlineData(59, "00H 59m")]
    [InlineData(0, "00H 00m")]
    [InlineData(600, "10H 00m")]
    public void Hours_and_minutes_pad_to_two_digits(int minutes, string expected) =>
        Assert.Equal(expected, TimeUtils.HoursMinutesString(minutes));

    [Theory]
    [InlineData(179, "02m 59s")]
    [InlineData(180, "03m 00s")]
    [InlineData(5, "00m 05s")]
    public void Minutes_and_seconds_pad_to_two_digits(int seconds, string expected) =>
        Assert.Equal(expected, TimeUtils.MinutesSecondsString(seconds));

    /// <summary>
    /// Partial units are cut off, not rounded: 7199 s is one second short of two hours and still
    /// counts as 1 hour and 119 minutes. Rows with the larger value on the right show that the sign
    /// is dropped.
    /// </summary>
    [Theory]
    // left, right, hours, minutes, seconds
    [InlineData(7199, 0, 1, 119, 7199)]
    [InlineData(0, 7200, 2, 120, 7200)]
    [InlineData(1000, 1000, 0, 0, 0)]
    [InlineData(59, 0, 0, 0, 59)]
    [InlineData(0, 61, 0, 1, 61)]
    public void Differences_are_whole_units_either_way_round(long left, long right, int hours, int minutes, int seconds)
    {
        Assert.Equal(hours, TimeUtils.HoursBetween(left, right));
        Assert.Equal(minutes, TimeUtils.MinutesBetween(left, right));
        Assert.Equal(seconds, TimeUtils.SecondsBetween(left, right));
    }

    /// <summary>
    /// A bare cast would keep only the low 32 bits, which are all ones here, and give -1 where the
    /// largest int is expected.
    /// </summary>
    [Fact]
    public void A_difference_past_the_int_range_stops_at_its_end() =>
        Assert.Equal(int.MaxValue, TimeUtils.SecondsBetween(long.MaxValue / 2, 0));

    [Fact]
    public void The_nearest_object_wins_and_of_two_at_one_distance_the_earlier()
    {
        using var t = new CoreTestEngine();
        ZoneDistanceProbe At(string name, float x, float z)
        {
            var go = new GameObject(name);
            go.Transform.Position = new Vector3(x, 0, z);
            return go.AddComponent<ZoneDistanceProbe>();
        }
        var east = At("east", 3, 0);
        var north = At("north", 0, 3);
        var far = At("far", 10, 10);
        // East and north are both 3 away, so only their place in the array decides. The next line
        // swaps them to prove it.
        Assert.Same(east, DistanceUtils.GetClosestToPointObject(Vector3.Zero, new[] { east, north, far }));
        Assert.Same(north, DistanceUtils.GetClosestToPointObject(Vector3.Zero, new[] { north, east, far }));
        Assert.Same(far, DistanceUtils.GetClosestToPointObject(new Vector3(9, 0, 9), new[] { east, north, far }));
        Assert.Null(DistanceUtils.GetClosestToPointObject(Vector3.Zero, Array.Empty<ZoneDistanceProbe>()));

        Assert.Same(north.Transform, DistanceUtils.GetClosestToPointTransform(Vector3.Zero, new[] { north.Transform, east.Transform }));
        // East is 1 away and north about 3.6, so the last entry has to win over the earlier ones.
        Assert.Same(east.Transform, DistanceUtils.GetClosestToPointTransform(new Vector3(2, 0, 0), new[] { far.Transform, north.Transform, east.Transform }));
        Assert.Null(DistanceUtils.GetClosestToPointTransform(Vector3.Zero, Array.Empty<Transform>()));
    }

    public sealed class ZoneDistanceProbe : Behaviour { }
}
