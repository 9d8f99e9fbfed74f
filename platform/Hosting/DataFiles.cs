using System.Globalization;

namespace Dornak.Platform;

/// <summary>The process exit codes of the game; README lists them for players and scripts.</summary>
public static class ExitCodes
{
    public const int Ok = 0;
    /// <summary>An error nobody foresaw; the log has the details.</summary>
    public const int Failure = 1;
    /// <summary>Bad content: the message names the file, object and field.</summary>
    public const int Content = 2;
    /// <summary>No display to open a window on.</summary>
    public const int NoDisplay = 3;
    /// <summary>Bad command line.</summary>
    public const int Usage = 64;
    /// <summary>The data or log folder cannot be made or written (it is a file, or read-only).</summary>
    public const int DataFolder = 73;
    /// <summary>A data file exists but cannot be opened (permission, or another program holds it).</summary>
    public const int DataFile = 74;
    /// <summary>Another copy of the game is running on the same data folder.</summary>
    public const int AlreadyRunning = 75;
}

/// <summary>
/// The player's data cannot be used as it is, and going on would risk it: the game reports the file
/// and the reason in one line and exits with <see cref="ExitCode"/>. Never thrown for a file that
/// opened but failed its check; such a file is set aside (<see cref="DataFiles.SetAside"/>).
/// </summary>
public sealed class DataFileException : Exception
{
    public DataFileException(string path, string reason, int exitCode = ExitCodes.DataFile, Exception? inner = null)
        : base($"{path}: {reason}", inner)
    {
        FilePath = path;
        Reason = reason;
        ExitCode = exitCode;
    }

    public string FilePath { get; }
    public string Reason { get; }
    public int ExitCode { get; }
}

/// <summary>
/// How every file of the data folder is read: one that cannot be opened stops the game with its name
/// and why (moving it would hide progress that is only unreachable); one that opens but cannot be
/// parsed is kept as <c>NAME.broken-YYYYMMDD-HHMMSS</c> with a warning before anything new is written.
/// </summary>
public static class DataFiles
{
    /// <summary>The text of <paramref name="path"/>, or null when there is no such file.</summary>
    public static string? ReadText(string path)
    {
        if (Directory.Exists(path)) throw new DataFileException(path, "is a folder, not a file");
        try
        {
            return File.ReadAllText(path);
        }
        catch (FileNotFoundException) { return null; }
        catch (DirectoryNotFoundException) { return null; }
        catch (UnauthorizedAccessException e) { throw new DataFileException(path, "cannot be read: permission denied", inner: e); }
        catch (IOException e) { throw new DataFileException(path, "cannot be read: " + e.Message, inner: e); }
    }

    /// <summary>Fails when <paramref name="path"/> exists but this process may not read and write it.</summary>
    public static void CheckOpens(string path)
    {
        if (Directory.Exists(path)) throw new DataFileException(path, "is a folder, not a file");
        if (!File.Exists(path)) return;
        try
        {
            using var _ = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
        }
        catch (FileNotFoundException) { }
        catch (UnauthorizedAccessException e) { throw new DataFileException(path, "cannot be opened: permission denied", inner: e); }
        catch (IOException e) { throw new DataFileException(path, "cannot be opened: " + e.Message, inner: e); }
    }

    /// <summary>
    /// Reads a data file and parses it; null when it does not exist. A text <paramref name="parse"/>
    /// rejects (any exception) sets the file aside and gives null, with a warning naming the new name.
    /// </summary>
    public static T? Read<T>(string path, IClock clock, Func<string, T> parse, string what) where T : class
    {
        var text = ReadText(path);
        if (text is null) return null;
        try
        {
            return parse(text);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            var kept = SetAside(path, clock);
            Log.Warning($"{what} {path} could not be read ({e.Message}); it was kept as {kept} and a new one starts");
            return null;
        }
    }

    /// <summary>Moves a damaged file (and its <paramref name="companions"/>, suffixes such as "-wal") to
    /// NAME.broken-STAMP (UTC, from <paramref name="clock"/>; "-2", "-3"... when taken). Returns the new path,
    /// or null when the file was not there.</summary>
    public static string? SetAside(string path, IClock clock, params string[] companions)
    {
        if (!File.Exists(path)) return null;
        var stamp = clock.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = path + ".broken-" + stamp;
        for (var n = 2; File.Exists(target); n++) target = path + ".broken-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        File.Move(path, target);
        foreach (var suffix in companions)
        {
            if (File.Exists(path + suffix)) File.Move(path + suffix, target + suffix);
        }
        return target;
    }

    /// <summary>Writes <paramref name="text"/> through a temporary file, so a kill never leaves half a file.</summary>
    public static void WriteAtomically(string path, string text)
    {
        var tmp = path + ".tmp";
        File.WriteAllText(tmp, text);
        File.Move(tmp, path, overwrite: true);
    }

    /// <summary>Makes <paramref name="dir"/> if needed and checks that files can be made in it.</summary>
    public static void EnsureWritableFolder(string dir, string what)
    {
        if (File.Exists(dir)) throw new DataFileException(dir, $"the {what} is a file, not a folder", ExitCodes.DataFolder);
        try
        {
            Directory.CreateDirectory(dir);
            var probe = Path.Combine(dir, ".write-test-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
        }
        catch (UnauthorizedAccessException e) { throw new DataFileException(dir, $"the {what} cannot be written: permission denied", ExitCodes.DataFolder, e); }
        catch (IOException e) { throw new DataFileException(dir, $"the {what} cannot be written: {e.Message}", ExitCodes.DataFolder, e); }
    }
}

/// <summary>
/// One game per data folder: two copies on one folder would each write back their own view of the
/// save over the other's. The lock is the operating system's (released when the process dies, even by
/// a kill), on a file that stays in the folder.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "game.lock";

    private readonly FileStream _stream;

    private DataFolderLock(FileStream stream) => _stream = stream;

    /// <summary>Takes the lock of <paramref name="dir"/>; throws <see cref="DataFileException"/>
    /// (<see cref="ExitCodes.AlreadyRunning"/>) when another game holds it.</summary>
    public static DataFolderLock Acquire(string dir)
    {
        var path = Path.Combine(dir, FileName);
        // Opening a folder as a file fails as "access denied", which would send the player after permissions.
        if (Directory.Exists(path)) throw new DataFileException(path, "is a folder, not a file; the game keeps its lock in this file: remove or rename the folder", ExitCodes.DataFile);
        FileStream stream;
        try
        {
            // FileShare.None is an exclusive advisory lock on Unix and a sharing lock on Windows.
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new DataFileException(dir, "the data folder cannot be written: permission denied", ExitCodes.DataFolder, e);
        }
        catch (IOException e) when (File.Exists(path))
        {
            throw new DataFileException(dir, "the game is already running on this data folder; close it first, or start with --data-dir DIR", ExitCodes.AlreadyRunning, e);
        }
        catch (IOException e)
        {
            throw new DataFileException(dir, "the data folder cannot be written: " + e.Message, ExitCodes.DataFolder, e);
        }
        try
        {
            // Who holds it, for a person looking at the folder.
            stream.SetLength(0);
            var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
            stream.Write(pid);
            stream.Flush();
        }
        catch (IOException) { /* the lock is what matters */ }
        return new DataFolderLock(stream);
    }

    public void Dispose() => _stream.Dispose();
}
