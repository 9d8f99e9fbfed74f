using Dornak.Features.Ads;
using Dornak.Platform;

namespace Dornak.Game.Tests.Ads;

/// <summary>The line every ad event logs, written as characters: the HUD offer logs one at each appearance and timeout.</summary>
public class AdLogLineTests
{
    [Theory]
    [InlineData("RewardedAdOffered", "Gold")]
    [InlineData("RewardedAdOfferSkipped", "SmithWheelTicket")]
    [InlineData("RewardedAdShowFailed", "")]
    [InlineData("RewardedAdClosed", "Ünit \"rewarded\"")]
    public void The_line_reads_as_before_and_costs_nothing(string name, string data)
    {
        var chars = new char[160];
        var n = 0;
        var written = false;
        var bytes = SteadyAllocation.Bytes(() => written = RewardedAdButton.TryWriteLogLine(chars, out n, name, data), times: 20);
        Span<char> line = chars;

        Assert.True(written);
        Assert.Equal("Sending Ad Data: " + data + "In Event: " + name, line[..n].ToString());
        Assert.Equal(0, bytes);
        // One character short, it says so instead of cutting the line.
        Assert.False(RewardedAdButton.TryWriteLogLine(line[..(n - 1)], out _, name, data));
    }
}
