/*
 * Checks that ServiceLog masks a secret with "***" both in the lines it keeps in memory and in the
 * file it writes.
 */
using Dornak.Platform.Services;
using Newtonsoft.Json.Linq;

namespace Dornak.Platform.Tests.Services;

public class ServiceLogTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "dornak-tests", Guid.NewGuid().ToString("N"));
    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Backslash, quote and tab are escaped in JSON, so the written form of those secrets differs
    /// from the raw one and a plain text search of the line would miss them.
    /// </summary>
    [Theory]
    [InlineData("plain-key-1234")]
    [InlineData("back\\slash-key")]
    [InlineData("quote\"d-key")]
    [InlineData("tab\tkey-5678")]
    public void A_secret_never_reaches_the_file_or_the_kept_lines_whatever_it_holds(string secret)
    {
        var clock = new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        using (var log = new ServiceLog(_dir, clock, () => [secret]))
        {
            log.Write("ads", "init", new JObject { ["key"] = secret, ["note"] = "key is " + secret });
            var kept = log.Lines.Single().ToString();
            Assert.DoesNotContain(secret, (string)log.Lines.Single()["data"]!["key"]!);
            Assert.DoesNotContain(secret, (string)log.Lines.Single()["data"]!["note"]!);
            Assert.Contains("***", kept);
        }
        // The log is disposed by now, so the file is complete. Parsing the whole text as one
        // object works because a single line was written.
        var text = File.ReadAllText(Path.Combine(_dir, ServiceLog.ServicesFile));
        var line = JObject.Parse(text.Trim());
        Assert.Equal("***", (string)line["data"]!["key"]!);
        Assert.Equal("key is ***", (string)line["data"]!["note"]!);
    }
}
