using Dornak.Features.Services;

namespace Dornak.Features.Equipment.Scripts;

/// <summary>
/// Items held by a running timed merge: they stay where they are (an equipped one stays worn) but cannot be
/// equipped, taken off, upgraded, sold or merged elsewhere until the merge is collected.
/// </summary>
public static class ItemLocks
{
    public const string MessageKey = "item_in_merge";

    public static bool IsLocked(Item? item) =>
        item is not null && Service<MergeWindow>.Get() is { IsAlive: true } merge && merge.Holds(item);
}
