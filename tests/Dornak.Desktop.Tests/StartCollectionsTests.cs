namespace Dornak.Desktop.Tests;

/// <summary>The start's hold on the collector lasts until the home shows, or a while in time for a run that never
/// shows it: the frames before the home are not paced, so a count of frames ran out before a normal home showed.</summary>
public sealed class StartCollectionsTests
{
    [Theory]
    [InlineData(true, 0.0, true)]
    [InlineData(true, 0.5, true)]
    // Half a second of unpaced loading frames (600 and more of them) still holds.
    [InlineData(false, 0.5, false)]
    [InlineData(false, 9.9, false)]
    [InlineData(false, 10.0, true)]
    [InlineData(false, 60.0, true)]
    public void The_hold_ends_at_the_home_or_after_its_longest_time(bool homeShown, double seconds, bool ends) =>
        Assert.Equal(ends, StartCollections.Ends(homeShown, TimeSpan.FromSeconds(seconds)));
}
