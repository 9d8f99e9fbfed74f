using System.Runtime.InteropServices;

namespace Dornak.Desktop;

/// <summary>
/// Sends the process's standard error to /dev/null for a moment. The sound system's own library
/// writes dozens of lines there when a machine has no sound card; the game says it once, in the log.
/// </summary>
internal static partial class QuietStandardError
{
    private const int StdErr = 2, WriteOnly = 1;

    [LibraryImport("libc", EntryPoint = "dup")] private static partial int Dup(int fd);
    [LibraryImport("libc", EntryPoint = "dup2")] private static partial int Dup2(int from, int to);
    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)] private static partial int Open(string path, int flags);
    [LibraryImport("libc", EntryPoint = "close")] private static partial int Close(int fd);

    /// <summary>Runs <paramref name="action"/> with standard error silenced (Linux; elsewhere it just runs).</summary>
    public static void While(Action action)
    {
        if (!OperatingSystem.IsLinux())
        {
            action();
            return;
        }
        Console.Error.Flush();
        int saved = -1, sink = -1;
        try
        {
            saved = Dup(StdErr);
            sink = Open("/dev/null", WriteOnly);
            if (saved >= 0 && sink >= 0) Dup2(sink, StdErr);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { saved = -1; }
        try
        {
            action();
        }
        finally
        {
            if (saved >= 0)
            {
                Dup2(saved, StdErr);
                Close(saved);
            }
            if (sink >= 0) Close(sink);
        }
    }
}
