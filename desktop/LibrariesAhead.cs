using System.Security.Cryptography;
using Microsoft.Data.Sqlite;

namespace Dornak.Desktop;

/// <summary>
/// Native libraries the start needs, loaded and set up on the thread pool while the window opens, each off the path
/// the home waits for: the system's cryptography library (the first hash of a run is the cloud sign-in's account id,
/// in the start-up's saves step; made there, it paid for loading the library, about 15 ms on a busy machine), and
/// SQLite (the app's build, which the window's first frame waits for, opened the preference and cloud databases and
/// paid 20-30 ms for loading the engine and its providers).
/// </summary>
internal static class LibrariesAhead
{
    public static void Start()
    {
        _ = Task.Run(static () => SHA256.HashData(ReadOnlySpan<byte>.Empty));
        _ = Task.Run(static () =>
        {
            // An in-memory database: nothing is written, and a failure here is the real open's to report.
            try
            {
                using var connection = new SqliteConnection("Data Source=:memory:;Pooling=False");
                connection.Open();
            }
            catch (Exception e) when (e is SqliteException or DllNotFoundException or InvalidOperationException) { }
        });
    }
}
