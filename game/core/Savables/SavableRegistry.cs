using Korvel.CloudSaves;

namespace Dornak.Features.Savables;

internal interface IReloadable
{
    void MarkUnread();
}

/// <summary>
/// Every persisted value ever built, so a cloud restore can make each of them read its key again.
/// One subscription to <see cref="CloudStorage.DataReloaded"/> serves them all; values are held weakly so
/// the owners of values (components of unloaded scenes) can still be collected.
/// </summary>
internal static class SavableRegistry
{
    private static readonly List<WeakReference<IReloadable>> Values = new();
    private static int _compactAt = 1024;

    static SavableRegistry() => CloudStorage.Instance.DataReloaded += MarkAllUnread;

    public static void Add(IReloadable value)
    {
        if (Values.Count >= _compactAt)
        {
            Values.RemoveAll(static w => !w.TryGetTarget(out _));
            _compactAt = Math.Max(1024, Values.Count * 2);
        }
        Values.Add(new WeakReference<IReloadable>(value));
    }

    private static void MarkAllUnread()
    {
        foreach (var w in Values)
            if (w.TryGetTarget(out var v)) v.MarkUnread();
    }
}
