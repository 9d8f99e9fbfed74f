using System.Collections.Concurrent;
using System.Globalization;

namespace Dornak.Platform;

public enum LogLevel { Info, Warning, Error, Exception }

public readonly record struct LogEntry(LogLevel Level, string Message, Exception? Exception);

public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>
/// The engine log. Sinks are swapped atomically so that logging from any thread is safe
/// while a test adds or removes a capture.
/// </summary>
public static class Log
{
    private static ILogSink[] _sinks = { new ConsoleLogSink() };
    private static readonly object Gate = new();

    public static void AddSink(ILogSink sink)
    {
        lock (Gate) _sinks = _sinks.Append(sink).ToArray();
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate) _sinks = _sinks.Where(s => !ReferenceEquals(s, sink)).ToArray();
    }

    /// <summary>Removes every sink of the given type (for example the console in a quiet test run).</summary>
    public static void RemoveSinks<T>() where T : ILogSink
    {
        lock (Gate) _sinks = _sinks.Where(s => s is not T).ToArray();
    }

    /// <summary>The file the log goes to (the file sink added last), or null when it goes to none; shown to the player when the game cannot start.</summary>
    public static string? FilePath
    {
        get
        {
            var sinks = _sinks;
            for (var i = sinks.Length - 1; i >= 0; i--)
                if (sinks[i] is FileLogSink f) return f.Path;
            return null;
        }
    }

    public static void Info(string message) => Write(new LogEntry(LogLevel.Info, message, null));
    public static void Warning(string message) => Write(new LogEntry(LogLevel.Warning, message, null));
    public static void Error(string message) => Write(new LogEntry(LogLevel.Error, message, null));
    public static void Exception(Exception exception, string? context = null) =>
        Write(new LogEntry(LogLevel.Exception, context is null ? exception.Message : context + ": " + exception.Message, exception));

    public static void Write(in LogEntry entry)
    {
        var sinks = _sinks;
        for (var i = 0; i < sinks.Length; i++)
        {
            try { sinks[i].Write(entry); }
            catch { /* a broken sink must never take the game down */ }
        }
    }

    internal static string Format(in LogEntry entry, DateTime? stamp = null)
    {
        var prefix = entry.Level switch
        {
            LogLevel.Info => "INFO ",
            LogLevel.Warning => "WARN ",
            LogLevel.Error => "ERROR",
            _ => "EXCPT",
        };
        var text = stamp is { } s
            ? s.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture) + " " + prefix + " " + entry.Message
            : prefix + " " + entry.Message;
        if (entry.Exception is not null) text += Environment.NewLine + entry.Exception;
        return text;
    }
}

public sealed class ConsoleLogSink : ILogSink
{
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public void Write(in LogEntry entry)
    {
        if (entry.Level < MinimumLevel) return;
        var line = Log.Format(entry);
        if (entry.Level >= LogLevel.Error) Console.Error.WriteLine(line);
        else Console.WriteLine(line);
    }
}

/// <summary>Appends lines to a file that rotates (<see cref="RotatingLogFile"/>); lines are kept whole from any thread.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly RotatingLogFile _file;
    private readonly IClock _clock;

    public string Path => _file.Path;

    /// <summary>A log that would grow past this is kept as NAME.1 (replacing an older one) and a new one begins.</summary>
    public const long RotateBytes = RotatingLogFile.DefaultLimit;

    public FileLogSink(string path, IClock clock, long rotateBytes = RotateBytes)
    {
        _clock = clock;
        _file = new RotatingLogFile(path, rotateBytes);
    }

    public void Write(in LogEntry entry) => _file.WriteLine(Log.Format(entry, _clock.UtcNow));

    public void Dispose() => _file.Dispose();
}

/// <summary>Keeps entries in memory; tests use it to assert on what was logged.</summary>
public sealed class CaptureLogSink : ILogSink, IDisposable
{
    private readonly ConcurrentQueue<LogEntry> _entries = new();

    public CaptureLogSink(bool attach = true)
    {
        if (attach) Log.AddSink(this);
    }

    public IReadOnlyList<LogEntry> Entries => _entries.ToArray();

    public IEnumerable<string> Messages(LogLevel level) => _entries.Where(e => e.Level == level).Select(e => e.Message);

    public void Write(in LogEntry entry) => _entries.Enqueue(entry);

    public void Dispose() => Log.RemoveSink(this);
}
