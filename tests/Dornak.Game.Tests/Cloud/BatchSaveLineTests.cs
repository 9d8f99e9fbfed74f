using Dornak.Platform;
using Korvel.CloudSaves;

namespace Dornak.Game.Tests.Cloud;

/// <summary>The line a batch of key declarations logs, written as characters: a session's first reads bring batches mid-play.</summary>
public class BatchSaveLineTests
{
    [Theory]
    [InlineData(0L)]
    [InlineData(7L)]
    [InlineData(1234L)]
    [InlineData(long.MaxValue)]
    public void The_line_reads_as_before_and_costs_nothing(long milliseconds)
    {
        var chars = new char[64];
        var n = 0;
        var written = false;
        var bytes = SteadyAllocation.Bytes(() => written = CloudVariables.TryWriteBatchLine(chars, out n, milliseconds), times: 20);
        Span<char> line = chars;

        Assert.True(written);
        Assert.Equal($"CloudVariables BatchSave finished in {milliseconds} ms", line[..n].ToString());
        Assert.Equal(0, bytes);
        // One character short, it says so instead of cutting the line.
        Assert.False(CloudVariables.TryWriteBatchLine(line[..(n - 1)], out _, milliseconds));
    }
}
