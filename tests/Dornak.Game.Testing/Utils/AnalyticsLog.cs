using Dornak.Platform.Services;
using Newtonsoft.Json.Linq;

namespace Dornak.Game.Tests;

/// <summary>The analytics events a booted game wrote to its state folder, as a reader of the log sees them.</summary>
public static class AnalyticsLog
{
    /// <summary>Every analytics event of that name so far, in order, each a line of the log.</summary>
    public static List<JObject> AnalyticsEvents(this BootedGame game, string name)
    {
        var file = Path.Combine(game.App.StateDir, ServiceLog.AnalyticsFile);
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        var lines = new List<JObject>();
        while (reader.ReadLine() is { } line)
            if (line.Length > 0 && JObject.Parse(line) is var o && (string?)o["service"] == "analytics" && (string?)o["event"] == name) lines.Add(o);
        return lines;
    }
}
