using System.Text;

namespace Dornak.Platform;

/// <summary>
/// A log file that never outgrows <see cref="Limit"/>: when a line would take it past, the file is kept
/// as NAME.1 (replacing an older one) and a new one begins, at start and while the game runs, so a game
/// left running for days keeps at most twice the limit on disk. Lines are written whole.
/// </summary>
public sealed class RotatingLogFile : IDisposable
{
    public const long DefaultLimit = 8 * 1024 * 1024;

    private readonly object _gate = new();
    private StreamWriter? _writer;
    private long _length;

    public RotatingLogFile(string path, long limit = DefaultLimit)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(limit, 1024);
        Path = path;
        Limit = limit;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        Open();
        if (_length > limit) Rotate();
    }

    public string Path { get; }
    public long Limit { get; }

    /// <summary>How many times the file was rotated since it was opened.</summary>
    public int Rotations { get; private set; }

    private void Open()
    {
        var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _length = stream.Length;
        _writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
    }

    private void Rotate()
    {
        _writer?.Dispose();
        _writer = null;
        try
        {
            File.Move(Path, Path + ".1", overwrite: true);
            Rotations++;
        }
        catch (IOException) { /* kept appending to the same file rather than losing lines */ }
        catch (UnauthorizedAccessException) { }
        Open();
    }

    public void WriteLine(string line) => WriteLine(line.AsSpan());

    /// <summary>Writes a line given as characters (without its end).</summary>
    public void WriteLine(ReadOnlySpan<char> line)
    {
        lock (_gate)
        {
            if (_writer is null) return;
            var bytes = Encoding.UTF8.GetByteCount(line) + Environment.NewLine.Length;
            if (_length > 0 && _length + bytes > Limit) Rotate();
            _writer!.WriteLine(line);
            _length += bytes;
        }
    }

    /// <summary>Writes a line given as UTF-8 text (without its end), as it is.</summary>
    public void WriteLine(ReadOnlySpan<byte> utf8)
    {
        lock (_gate)
        {
            if (_writer is null) return;
            var bytes = utf8.Length + NewLine.Length;
            if (_length > 0 && _length + bytes > Limit) Rotate();
            _writer!.Flush();
            var stream = _writer.BaseStream;
            stream.Write(utf8);
            stream.Write(NewLine);
            stream.Flush();
            _length += bytes;
        }
    }

    private static readonly byte[] NewLine = System.Text.Encoding.UTF8.GetBytes(Environment.NewLine);

    public void Dispose()
    {
        lock (_gate)
        {
            _writer?.Dispose();
            _writer = null;
        }
    }
}
