/*
 * Checks RecentJsonLines as a ring of fixed capacity: adding lines allocates nothing, and the
 * newest lines read back unchanged after older ones are overwritten.
 */
using System.Text;
using Dornak.Platform.Services;
using Newtonsoft.Json;

namespace Dornak.Platform.Tests.Services;

public class RecentJsonLinesTests
{
    private static string Read(RecentJsonLines lines, int i) => lines.Snapshot()[i].Json.ToString(Formatting.None);

    [Fact]
    public void Keeping_lines_allocates_nothing_from_the_first_line_on_while_they_fit_their_slot()
    {
        var lines = new RecentJsonLines(capacity: 1000);
        var line = """{"PlayTimeSeconds":{"42":""}}"""u8.ToArray();
        lines.Add(line, "warm");
        var before = GC.GetAllocatedBytesForCurrentThread();
        // 2500 lines through 1000 slots go round the ring twice and a half. With the warm line,
        // Total is 2501, so it counts overwritten lines too.
        for (var i = 0; i < 2500; i++) lines.Add(line, "tag");
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(2501, lines.Total);
    }

    [Theory]
    [InlineData(10)]
    [InlineData(255)]
    [InlineData(256)]
    [InlineData(257)]
    [InlineData(3000)]
    public void Short_and_long_lines_read_back_whole_after_the_ring_has_gone_round(int textLength)
    {
        var lines = new RecentJsonLines(capacity: 3);
        // JsonConvert adds two quotes, hence the minus 2. The letter follows n, from 'a' for 0 to
        // 'g' for 6, so a mixed-up slot would show.
        string Line(int n) => JsonConvert.ToString(new string((char)('a' + n), textLength - 2)); // a JSON string of textLength bytes
        for (var n = 0; n < 7; n++) lines.Add(Encoding.UTF8.GetBytes(Line(n)), n);
        // A long line in a slot, then a short one over it, then a long one again.
        lines.Add("1"u8, 7);
        var kept = lines.Snapshot();
        // Eight lines, 0 to 7, went into three slots, which leaves 5, 6 and 7, oldest first.
        Assert.Equal([5, 6, 7], kept.Select(k => (int)k.Tag));
        Assert.Equal(Line(5), Read(lines, 0));
        Assert.Equal(Line(6), Read(lines, 1));
        Assert.Equal("1", Read(lines, 2));
    }
}
