using System.Globalization;
using System.Text;
using Dornak.Platform;
using Dornak.Platform.Services;

namespace Dornak.Features.Dungeon.Scripts;

/// <summary>
/// The ladder's online high-score list: plain GET requests to the configured service, one to add an entry and one
/// to read the list as "name|score" lines. The endpoint and both codes are settings; the codes are secrets, so no
/// log line carries them or a whole address.
/// </summary>
public static class Leaderboard
{
    public const string EndpointSetting = "leaderboardEndpoint";
    public const string WriteCodeSetting = "leaderboardWriteCode";
    public const string ReadCodeSetting = "leaderboardReadCode";

    /// <summary>The address that adds <paramref name="name"/> with <paramref name="score"/>: the name is one path segment whatever it holds.</summary>
    public static string AddUrl(string endpoint, string writeCode, string name, int score) =>
        endpoint.TrimEnd('/') + "/lb/" + Segment(writeCode) + "/add/" + Segment(name) + "/" + score.ToString(CultureInfo.InvariantCulture);

    public static string ListUrl(string endpoint, string readCode) => endpoint.TrimEnd('/') + "/lb/" + Segment(readCode) + "/pipe/";

    /// <summary>
    /// A text as one path segment: every reserved character escaped, and the dots too, so that a name of "." or ".."
    /// is not taken for a step up the path.
    /// </summary>
    public static string Segment(string text) => Uri.EscapeDataString(text).Replace(".", "%2E", StringComparison.Ordinal);

    /// <summary>
    /// The list in the order received: one entry per line (empty lines dropped) whose first field is the name and
    /// whose second is a whole number. A line without a '|' or without a whole number as its score is skipped.
    /// </summary>
    public static List<ScoreBoard> Parse(string? body)
    {
        var list = new List<ScoreBoard>();
        if (string.IsNullOrEmpty(body)) return list;
        foreach (var line in body.Split('\n'))
        {
            if (line.Length == 0) continue;
            var fields = line.Split('|');
            if (fields.Length < 2) continue;
            if (!int.TryParse(fields[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var score)) continue;
            list.Add(new ScoreBoard(fields[0], score));
        }
        return list;
    }

    /// <summary>Adds one entry; the answer's body is not read, only whether it went through is logged.</summary>
    public static async Task Upload(string name, int score)
    {
        if (Engine.CurrentOrNull?.GetModule<OutsideServices>() is not { } services) return;
        var endpoint = services.Settings.GetString(EndpointSetting);
        var code = services.Settings.GetString(WriteCodeSetting);
        if (string.IsNullOrWhiteSpace(endpoint) || string.IsNullOrEmpty(code) || string.IsNullOrEmpty(name))
        {
            Log.Info("Error uploading: the high-score service or the name is not set");
            return;
        }
        var response = await services.Web.GetAsync(AddUrl(endpoint, code, name, score));
        if (response.Success) Log.Info("Upload Successful");
        else Log.Info("Error uploading: " + ErrorText(response, services));
    }

    /// <summary>Reads the list; null when the request failed (the error is logged).</summary>
    public static async Task<List<ScoreBoard>?> Download()
    {
        if (Engine.CurrentOrNull?.GetModule<OutsideServices>() is not { } services) return null;
        var endpoint = services.Settings.GetString(EndpointSetting);
        var code = services.Settings.GetString(ReadCodeSetting);
        if (string.IsNullOrWhiteSpace(endpoint) || string.IsNullOrEmpty(code))
        {
            Log.Info("Error downloading: the high-score service is not set");
            return null;
        }
        var response = await services.Web.GetAsync(ListUrl(endpoint, code));
        if (response.Success) return Parse(response.Text);
        Log.Info("Error downloading: " + ErrorText(response, services));
        return null;
    }

    // What went wrong, told without the address: an error text that quotes it (or a code) is cut down to the status.
    private static string ErrorText(WebResponse response, OutsideServices services)
    {
        var error = response.Error ?? "";
        var status = response.StatusCode > 0 ? response.StatusCode.ToString(CultureInfo.InvariantCulture) : "no answer";
        if (error.Length == 0) return status;
        foreach (var key in (ReadOnlySpan<string>)[WriteCodeSetting, ReadCodeSetting])
        {
            var secret = services.Settings.GetString(key);
            if (secret.Length > 0 && (error.Contains(secret, StringComparison.Ordinal) || error.Contains(Segment(secret), StringComparison.Ordinal)))
                return status;
        }
        if (error.Contains("/lb/", StringComparison.Ordinal)) return status;
        var line = new StringBuilder(error.Length);
        foreach (var c in error) line.Append(char.IsControl(c) ? ' ' : c);
        return line.ToString();
    }
}
