using Dornak.Platform;

namespace Dornak.Features.UI.Scripts;

/// <summary>
/// The HUD's "More" menu: windows that have no building on the island yet register an entry here and the
/// player reaches them from one HUD button (or the M key). The list is kept per engine, so a test's
/// engine never sees another's entries.
/// </summary>
public static class HudMenu
{
    /// <summary>One menu line: a localization key for its caption and what a click does.</summary>
    public sealed record Entry(string Id, string LabelKey, Action Open);

    private sealed class Registry
    {
        public readonly List<Entry> Entries = new();
        public int Version;
    }

    private static Registry Current => Engine.Current.GetOrAddModule(static _ => new Registry());

    /// <summary>The entries, in the order they were first added.</summary>
    public static IReadOnlyList<Entry> Entries => Current.Entries;

    /// <summary>Grows each time the list changes, so an open menu knows to rebuild.</summary>
    public static int Version => Current.Version;

    /// <summary>Adds an entry, or replaces the one with the same id in its place (a window started again).</summary>
    public static void Add(string id, string labelKey, Action open)
    {
        if (string.IsNullOrWhiteSpace(id)) throw new ArgumentException("A menu entry needs an id", nameof(id));
        if (string.IsNullOrWhiteSpace(labelKey)) throw new ArgumentException($"The menu entry '{id}' needs a caption key", nameof(labelKey));
        ArgumentNullException.ThrowIfNull(open);
        var registry = Current;
        var entry = new Entry(id, labelKey, open);
        var at = registry.Entries.FindIndex(e => e.Id == id);
        if (at >= 0) registry.Entries[at] = entry;
        else registry.Entries.Add(entry);
        registry.Version++;
    }

    /// <summary>Takes the entry away; false when there was none.</summary>
    public static bool Remove(string id)
    {
        var registry = Current;
        var removed = registry.Entries.RemoveAll(e => e.Id == id) > 0;
        if (removed) registry.Version++;
        return removed;
    }
}
