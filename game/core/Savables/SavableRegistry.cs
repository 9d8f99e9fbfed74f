using Dornak.Platform;
using Korvel.CloudSaves;

namespace Dornak.Features.Savables;

/// <summary>
/// Every persisted value an engine built, so a cloud restore can make each of them read its key again.
/// One subscription to that engine's <see cref="CloudStorage.DataReloaded"/> serves them all; values are held
/// weakly so the owners of values (components of unloaded scenes) can still be collected.
/// </summary>
internal static class SavableRegistry
{
    private sealed class Registry
    {
        public readonly List<WeakReference<IReloadable>> Values = new();
        public int CompactAt = 1024;

        public Registry() => CloudStorage.Instance.DataReloaded += MarkAllUnread;

        private void MarkAllUnread()
        {
            foreach (var w in Values)
                if (w.TryGetTarget(out var v)) v.MarkUnread();
        }
    }

    public static void Add(IReloadable value)
    {
        var registry = EngineState<Registry>.Current;
        var values = registry.Values;
        if (values.Count >= registry.CompactAt)
        {
            values.RemoveAll(static w => !w.TryGetTarget(out _));
            registry.CompactAt = Math.Max(1024, values.Count * 2);
        }
        values.Add(new WeakReference<IReloadable>(value));
    }
}
