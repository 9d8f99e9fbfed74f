namespace Dornak.Game.Tests.Balance;

/// <summary>Balance results are single-precision: hand-worked expectations hold to a relative 1e-5.</summary>
internal static class Close
{
    public static void Equal(double expected, float actual, double relative = 1e-5)
    {
        var tolerance = Math.Max(Math.Abs(expected) * relative, 1e-6);
        Assert.True(Math.Abs(expected - actual) <= tolerance, $"expected {expected} (±{tolerance}), got {actual}");
    }
}
