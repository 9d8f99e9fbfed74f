/*
 * Checks two sides of sending a milestone: log lines are written into a caller's character buffer
 * without allocating, and each analytics send reports only its own pair. The first test calls the
 * two line writers directly and compares the characters with the plainly formatted string. The
 * second sends through both analytics models and then reads back what the ImpressionWorld
 * recorded.
 */
using Dornak.Features.Impressions;
using Dornak.Platform;
using Newtonsoft.Json;
using static Dornak.Game.Tests.Impressions.ImpressionWorld;

namespace Dornak.Game.Tests.Impressions;

/// <summary>A milestone met mid-play (five minutes played) writes its log lines as characters and hands its SDKs a map of its sender's own.</summary>
public class MilestoneSendTests : IDisposable
{
    private readonly ImpressionWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Theory]
    [InlineData(AnalyticType.PRIMARY_ANALYTICS, "PlaytimeMilestone", "PLAYTIME", "5")]
    [InlineData(AnalyticType.SECONDARY_ANALYTICS, "first_ad", "", "")]
    [InlineData(AnalyticType.UNDEFINED, "Ünicode \"event\"", "REVENUE", "0.1")]
    [InlineData(AnalyticType.RESERVED_5, "e", "n", "v")]
    [InlineData((AnalyticType)9, "e", "n", "v")]
    public void The_log_lines_read_as_before_and_cost_nothing(AnalyticType type, string eventName, string name, string value)
    {
        // One buffer serves both writers: the send line starts at 0 and the unlocked line at 128,
        // so a send line over 128 characters would be partly overwritten before it is compared.
        var chars = new char[256];
        int sent = 0, unlocked = 0;
        var milestone = new AchievementModel { parameterName = name, parameterValue = value };
        var bytes = SteadyAllocation.Bytes(() =>
        {
            AnalyticsModel.TryWriteSendLine(chars, out sent, type, eventName, name, value);
            ImpressionAchivements.TryWriteUnlockedLine(chars.AsSpan(128), out unlocked, milestone);
        }, times: 20);

        Assert.Equal(0, bytes);
        Assert.Equal(string.Format("{0} send {1} with parameters {2}: {3}", type, eventName, name, value), new string(chars, 0, sent));
        Assert.Equal("Achievement unlocked and send: " + name + " " + value, new string(chars, 128, unlocked));
        // A span one character too short must be refused. The first row writes 68 characters, so
        // 67 must return false.
        Assert.False(AnalyticsModel.TryWriteSendLine(chars.AsSpan(0, sent - 1), out _, type, eventName, name, value));
    }

    [Fact]
    public void Each_send_reports_its_own_pairs_and_leaves_none_behind()
    {
        var primary = new PrimaryAnalyticsModel();
        var secondary = new SecondaryAnalyticsModel();
        _w.Tracker();

        primary.Send("PlaytimeMilestone", "PLAYTIME", "5");
        primary.Send("PlaytimeMilestone", "PLAYTIME30", "30");
        secondary.Send("AdsMilestone", "REVENUE", "0.1");
        secondary.Send("AdsMilestone", "REVENUE", "1");

        // The two keys differ, so a pair left over from the first send would appear as an extra
        // key in the second report.
        Assert.Equal(["{\"PLAYTIME\":\"5\"}", "{\"PLAYTIME30\":\"30\"}"], _w.Reports("PlaytimeMilestone").Select(r => r.ToString(Formatting.None)));
        Assert.Equal(["{\"currency\":\"REVENUE\",\"value\":\"0.1\"}", "{\"currency\":\"REVENUE\",\"value\":\"1\"}"],
            _w.S.Analytics("analytics2", "AdsMilestone").Select(d => d!.ToString(Formatting.None)));
    }
}
