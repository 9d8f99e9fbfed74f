using System.Text;
using Dornak.Platform.Services;
using Newtonsoft.Json;

namespace Dornak.Platform.Tests.Services;

/// <summary>
/// The long lines the game writes now and then (a snapshot of the equipment and wallet) are kept and logged without
/// growing anything, the first of them included, and every kept line still reads back whole.
/// </summary>
public class LongServiceLineTests
{
    private static byte[] JsonText(char c, int bytes) => Encoding.UTF8.GetBytes(JsonConvert.ToString(new string(c, bytes - 2)));

    [Fact]
    public void Long_lines_among_short_ones_allocate_nothing_and_read_back_whole_as_the_ring_goes_round()
    {
        var lines = new RecentJsonLines(capacity: 4);
        var shortLine = "{\"a\":1}"u8.ToArray();
        var longs = new[] { JsonText('x', 5000), JsonText('y', 9000), JsonText('z', 7000), JsonText('w', 12000) };
        object longTag = "long", shortTag = "short";
        var before = GC.GetAllocatedBytesForCurrentThread();
        // A long line every fourth line, then three short ones, as the ring goes round three times.
        for (var round = 0; round < 12; round++)
        {
            lines.Add(longs[round % longs.Length], longTag);
            lines.Add(shortLine, shortTag);
            lines.Add(shortLine, shortTag);
            lines.Add(shortLine, shortTag);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        lines.Add(longs[1], "last long");
        var kept = lines.Snapshot();
        Assert.Equal(new object[] { "short", "short", "short", "last long" }, kept.Select(k => k.Tag));
        Assert.Equal(Encoding.UTF8.GetString(longs[1]), kept[3].Json.ToString(Formatting.None));
    }

    [Fact]
    public void Long_lines_kept_at_once_each_keep_their_own_text()
    {
        var lines = new RecentJsonLines(capacity: 3);
        var a = JsonText('a', 4000);
        var b = JsonText('b', 6000);
        lines.Add(a, 0);
        lines.Add(b, 1);
        lines.Add("2"u8, 2);
        var kept = lines.Snapshot();
        Assert.Equal(Encoding.UTF8.GetString(a), kept[0].Json.ToString(Formatting.None));
        Assert.Equal(Encoding.UTF8.GetString(b), kept[1].Json.ToString(Formatting.None));
        // A line longer than any room kept gets room of its own.
        var c = JsonText('c', RecentJsonLines.SpareBytes * 3);
        lines.Add(c, 3);
        Assert.Equal(Encoding.UTF8.GetString(c), lines.Snapshot()[2].Json.ToString(Formatting.None));
    }

    [Fact]
    public void The_first_long_event_of_a_new_analytics_stand_in_allocates_nothing_and_is_kept_and_logged_whole()
    {
        var clock = new ManualClock(new DateTime(2026, 6, 1, 8, 0, 0, DateTimeKind.Utc));
        // Many short members, as a snapshot of the equipment and the wallet is: about 6 KB.
        var keys = Enumerable.Range(0, 300).Select(i => $"id_{i}|Epic_Weapon_Fire|{i % 40}").ToArray();
        JsonPayload<string[]> write = static (w, s) =>
        {
            w.WriteStartObject();
            foreach (var k in s) w.WriteString(k, "");
            w.WriteEndObject();
        };
        // A first stand-in warms the code; a second, new one is measured.
        new LocalAnalytics(new ServiceLog(null, clock, () => [])).ReportEvent("warm", keys, write);
        var log = new ServiceLog(null, clock, () => []);
        var analytics = new LocalAnalytics(log);
        var before = GC.GetAllocatedBytesForCurrentThread();
        analytics.ReportEvent("Replay", keys, write);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        var (name, json) = Assert.Single(analytics.Events);
        Assert.Equal("Replay", name);
        Assert.Equal(keys, ((Newtonsoft.Json.Linq.JObject)json!).Properties().Select(p => p.Name));
    }
}
