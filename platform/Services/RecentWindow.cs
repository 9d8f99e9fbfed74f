namespace Dornak.Platform.Services;

/// <summary>
/// The last <see cref="Capacity"/> items of a stream, for tests and the debug console to look at. A
/// stand-in runs for as long as the game does: it keeps no unbounded history (the log files have it all).
/// </summary>
public sealed class RecentWindow<T>
{
    private readonly Queue<T> _items;
    private readonly object _gate = new();

    public RecentWindow(int capacity = 1000)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        Capacity = capacity;
        _items = new Queue<T>(Math.Min(capacity, 64));
    }

    public int Capacity { get; }

    /// <summary>How many items were ever added, dropped ones included.</summary>
    public long Total { get; private set; }

    public void Add(T item)
    {
        lock (_gate)
        {
            if (_items.Count == Capacity) _items.Dequeue();
            _items.Enqueue(item);
            Total++;
        }
    }

    /// <summary>The kept items, oldest first (a copy).</summary>
    public IReadOnlyList<T> Snapshot()
    {
        lock (_gate) return _items.ToArray();
    }
}
