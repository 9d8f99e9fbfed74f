/*
 * Pins the pure calculations behind the construction timer: duration by building name, the
 * duration's text, the price of skipping and the progress share. The functions are called directly
 * with plain values, so no world or clock is needed.
 */
using Dornak.Features.Buildings;

namespace Dornak.Game.Tests.Buildings;

/// <summary>The construction timer's durations, texts and skip price, and the progress of a timer of no duration.</summary>
public sealed class ConstructionTimerTests
{
    /// <summary>
    /// Durations are in seconds and numbered bridges have their own: Bridge1 takes none, Bridge3
    /// ten minutes and Bridge11 six hours. Renaming a building can therefore change its build time.
    /// </summary>
    [Theory]
    [InlineData("Bridge1", 0)]
    [InlineData("Campfire", 0)]
    [InlineData("Ship", 0)]
    [InlineData("ToolShop", 300)]
    [InlineData("WoodMine", 300)]
    [InlineData("Bridge3", 600)]
    [InlineData("Smith", 900)]
    [InlineData("Merge", 1200)]
    [InlineData("SkinsShop", 1800)]
    [InlineData("StoneMine", 3600)]
    [InlineData("BronzeMine", 7200)]
    [InlineData("Bridge8", 10800)]
    [InlineData("Medals", 14400)]
    [InlineData("Bridge10", 18000)]
    [InlineData("Bridge11", 21600)]
    [InlineData("Chest", 21600)]
    [InlineData("Jewelry", 21600)]
    public void Durations_follow_the_building_name(string name, long seconds) =>
        Assert.Equal(seconds, BuildingTimeWidget.TimeBuilding(name));

    /// <summary>
    /// A part that is zero is left out, so 21600 gives "06h", but below a minute "00m" remains.
    /// Seconds are cut off, not rounded: 59 is still "00m".
    /// </summary>
    [Theory]
    [InlineData(21600, "06h")]
    [InlineData(5400, "01h 30m")]
    [InlineData(59, "00m")]
    [InlineData(0, "00m")]
    [InlineData(900, "15m")]
    [InlineData(3660, "01h 01m")]
    public void Duration_texts_show_hours_and_minutes_but_never_seconds(long seconds, string text) =>
        Assert.Equal(text, BuildingTimeWindow.DurationText(TimeSpan.FromSeconds(seconds)));

    /// <summary>
    /// The price is rounded up, not the hours: 3601 seconds come to 10.003 crystals and cost 11,
    /// not 20.
    /// </summary>
    [Theory]
    [InlineData(21600, 60)]
    [InlineData(3601, 11)]
    [InlineData(3600, 10)]
    [InlineData(1200, 10)]
    [InlineData(1, 10)]
    [InlineData(0, 10)]
    public void Skipping_costs_ten_crystals_an_hour_left_rounded_up_and_never_less_than_ten(long remaining, float crystals) =>
        Assert.Equal(crystals, BuildingTimeWidget.SkipPrice(remaining));

    /// <summary>
    /// A duration of 0 needs its own case, since 0/0 is NaN and 1/0 infinite in floats. Overdue
    /// timers are capped: 1000 of 900 shows 1, not 1.11.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1f)]
    [InlineData(1, 0, 1f)]
    [InlineData(0, 900, 0f)]
    [InlineData(450, 900, 0.5f)]
    [InlineData(1000, 900, 1f)]
    public void Progress_is_a_share_between_none_and_full_and_a_timer_of_no_duration_shows_full(long elapsed, long duration, float progress)
    {
        var shown = BuildingTimeWindow.Progress(elapsed, duration);
        Assert.False(float.IsNaN(shown));
        Assert.Equal(progress, shown, 3);
    }
}
