/*
 * Keeps a bounded list of best scores in memory and serves it over HTTP. LeaderboardApp maps the
 * routes onto one Board passed in by the caller: the add route checks the write code, parses the
 * score and calls Add, while the pipe route checks the read code and returns the whole list as
 * text. Requests can arrive together, so Board takes its lock around each use of the dictionary.
 */
namespace Dornak.Tools.Leaderboard;

/// <summary>
/// The high-score list: the best score per name, best first. Names that would break the reply's line
/// format (bars, line breaks) or are too long are refused rather than stored.
/// </summary>
public sealed class Board
{
    private readonly Dictionary<string, int> _best = new(StringComparer.Ordinal);
    private readonly object _gate = new();
    public const int MaxNameLength = 32;
    public const int MaxEntries = 1000;

    /// <summary>
    /// Length counts UTF-16 units, so a character outside the basic plane uses two of the 32.
    /// </summary>
    public static bool IsValidName(string name) =>
        name.Length is > 0 and <= MaxNameLength && !name.Any(c => c == '|' || char.IsControl(c));

    /// <summary>
    /// Returns false only for a refused name; a score that changes nothing still returns true.
    /// </summary>
    public bool Add(string name, int score)
    {
        if (!IsValidName(name)) return false;
        lock (_gate)
        {
            if (_best.TryGetValue(name, out var old) && old >= score) return true;
            // Only a new name can push another out. With 1000 entries and a lowest score of 10, a
            // newcomer with 10 is dropped and one with 11 replaces that entry.
            if (!_best.ContainsKey(name) && _best.Count >= MaxEntries)
            {
                var worst = _best.MinBy(p => p.Value);
                if (worst.Value >= score) return true;
                _best.Remove(worst.Key);
            }
            _best[name] = score;
            return true;
        }
    }

    /// <summary>"name|score" lines, best first, ties by name.</summary>
    public string Pipe()
    {
        // Concat runs the whole query before the lock is released, so Add cannot change the
        // dictionary during the enumeration.
        lock (_gate)
        {
            return string.Concat(_best.OrderByDescending(p => p.Value).ThenBy(p => p.Key, StringComparer.Ordinal)
                .Select(p => p.Key + "|" + p.Value.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n"));
        }
    }
}

public static class LeaderboardApp
{
    /// <summary>Builds the server: GET /lb/{code}/add/{name}/{score}, GET /lb/{code}/pipe/, GET /time.</summary>
    public static WebApplication Build(string[] args, string writeCode, string readCode, Board board)
    {
        var builder = WebApplication.CreateSlimBuilder(args);
        builder.Logging.ClearProviders();
        var app = builder.Build();
        app.MapGet("/lb/{code}/add/{name}/{score}", (string code, string name, string score) =>
        {
            if (!FixedTimeEquals(code, writeCode)) return Results.StatusCode(403);
            // Signs are accepted, so "-5" is a score; "12.5" or a number beyond int gets a 400.
            if (!int.TryParse(score, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var s))
                return Results.BadRequest("score must be a whole number");
            return board.Add(name, s) ? Results.Text("OK") : Results.BadRequest("invalid name");
        });
        app.MapGet("/lb/{code}/pipe/", (string code) => FixedTimeEquals(code, readCode) ? Results.Text(board.Pipe()) : Results.StatusCode(403));
        app.MapGet("/time", () => Results.Text("ok"));
        return app;
    }

    /// <summary>
    /// For codes of equal byte length, the time taken does not depend on where they differ.
    /// </summary>
    private static bool FixedTimeEquals(string a, string b) =>
        System.Security.Cryptography.CryptographicOperations.FixedTimeEquals(System.Text.Encoding.UTF8.GetBytes(a), System.Text.Encoding.UTF8.GetBytes(b));
}
