using Dornak.Tools.Leaderboard;

// The ladder board's protocol on loopback, for play and tests. The codes come from the environment
// (LEADERBOARD_WRITE_CODE, LEADERBOARD_READ_CODE), defaulting to the game's shipped settings.
var write = Environment.GetEnvironmentVariable("LEADERBOARD_WRITE_CODE") ?? "local-write-code";
var read = Environment.GetEnvironmentVariable("LEADERBOARD_READ_CODE") ?? "local-read-code";
if (!args.Any(a => a.StartsWith("--urls", StringComparison.Ordinal))) args = [.. args, "--urls", "http://127.0.0.1:5087"];
var app = LeaderboardApp.Build(args, write, read, new Board());
app.Run();
