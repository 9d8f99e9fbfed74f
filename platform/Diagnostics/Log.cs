using System.Collections.Concurrent;
using System.Globalization;

namespace Dornak.Platform;

public enum LogLevel { Info, Warning, Error, Exception }

public readonly record struct LogEntry(LogLevel Level, string Message, Exception? Exception);

public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>A sink that can write a line handed in as characters, so a line logged often makes no string on its way.</summary>
internal interface ICharsLogSink : ILogSink
{
    /// <summary>Writes the line <see cref="Log.Format"/> would make of an entry of this level and message, without an exception.</summary>
    void Write(LogLevel level, ReadOnlySpan<char> message);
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

    /// <summary>
    /// Logs a message written as characters (a line the game logs often, composed in a span): the sinks that take
    /// characters write it as they are; a message string is made only for the others (a test's capture), once.
    /// </summary>
    public static void Write(LogLevel level, ReadOnlySpan<char> message) => Write(_sinks, level, message);

    internal static void Write(ILogSink[] sinks, LogLevel level, ReadOnlySpan<char> message)
    {
        string? text = null;
        for (var i = 0; i < sinks.Length; i++)
        {
            try
            {
                if (sinks[i] is ICharsLogSink chars) chars.Write(level, message);
                else sinks[i].Write(new LogEntry(level, text ??= message.ToString(), null));
            }
            catch { /* a broken sink must never take the game down */ }
        }
    }

    private static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Info => "INFO ",
        LogLevel.Warning => "WARN ",
        LogLevel.Error => "ERROR",
        _ => "EXCPT",
    };

    private const string StampFormat = "yyyy-MM-dd HH:mm:ss.fff";

    /// <summary>
    /// The line <see cref="Format"/> makes of an entry of this level and message without an exception, written into
    /// <paramref name="to"/>; false when it does not fit.
    /// </summary>
    internal static bool TryFormat(Span<char> to, out int n, LogLevel level, ReadOnlySpan<char> message, DateTime? stamp = null)
    {
        n = 0;
        if (stamp is { } s)
        {
            if (!s.TryFormat(to, out n, StampFormat, CultureInfo.InvariantCulture)) return false;
            if (!SpanText.Append(to, ref n, " ")) return false;
        }
        return SpanText.Append(to, ref n, Prefix(level)) && SpanText.Append(to, ref n, " ") && SpanText.Append(to, ref n, message);
    }

    /// <summary>Room on the stack for a line of <paramref name="message"/>'s length; longer ones make their string.</summary>
    internal const int StackLineChars = 512;

    internal static string Format(in LogEntry entry, DateTime? stamp = null)
    {
        var prefix = Prefix(entry.Level);
        var text = stamp is { } s
            ? s.ToString(StampFormat, CultureInfo.InvariantCulture) + " " + prefix + " " + entry.Message
            : prefix + " " + entry.Message;
        if (entry.Exception is not null) text += Environment.NewLine + entry.Exception;
        return text;
    }
}

public sealed class ConsoleLogSink : ICharsLogSink
{
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public void Write(in LogEntry entry)
    {
        if (entry.Level < MinimumLevel) return;
        var line = Log.Format(entry);
        if (entry.Level >= LogLevel.Error) Console.Error.WriteLine(line);
        else Console.WriteLine(line);
    }

    public void Write(LogLevel level, ReadOnlySpan<char> message)
    {
        if (level < MinimumLevel) return;
        Span<char> line = message.Length <= Log.StackLineChars ? stackalloc char[Log.StackLineChars + 16] : default;
        if (!Log.TryFormat(line, out var n, level, message))
        {
            Write(new LogEntry(level, message.ToString(), null));
            return;
        }
        // One call a line, so lines from several threads stay whole.
        (level >= LogLevel.Error ? Console.Error : Console.Out).WriteLine(line[..n]);
    }
}

/// <summary>Appends lines to a file that rotates (<see cref="RotatingLogFile"/>); lines are kept whole from any thread.</summary>
public sealed class FileLogSink : ICharsLogSink, IDisposable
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

    public void Write(LogLevel level, ReadOnlySpan<char> message)
    {
        // The stamp and the prefix take 30 characters.
        Span<char> line = message.Length <= Log.StackLineChars ? stackalloc char[Log.StackLineChars + 32] : default;
        if (Log.TryFormat(line, out var n, level, message, _clock.UtcNow)) _file.WriteLine((ReadOnlySpan<char>)line[..n]);
        else Write(new LogEntry(level, message.ToString(), null));
    }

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
