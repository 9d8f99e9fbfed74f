using Dornak.Features.Savables;
using Dornak.Platform;

namespace Dornak.Features.Equipment.Scripts;

/// <summary>
/// Tells the items which slots are broken (their stats do not count while the slot stays broken), and keeps the
/// slot-break times: each key's persisted text, one value per key and engine, on this device only.
/// </summary>
public static class SlotBreakPrefs
{
    public const string Prefix = "SlotBreak_";

    /// <summary>A slot is broken while its persisted text is not blank.</summary>
    public static bool IsBroken(ItemType type) => !string.IsNullOrWhiteSpace(Slot(type).Value);

    /// <summary>The break time of the slot of that item type (blank while it is whole).</summary>
    public static SavableString Slot(ItemType type) => Saved.Slots[type];

    /// <summary>The persisted text of a slot-break time key: a slot's break time, or the immunity's purchase time.</summary>
    public static SavableString Time(string key) => Saved.Times[key];

    private static Keys Saved => EngineState<Keys>.Current;

    private sealed class Keys
    {
        // Kept as the plain texts they always were, never part of the cloud copy.
        public readonly SavableMap<string, SavableString> Times = new(static key => new SavableString(key, "") { LocalOnly = true });
        public readonly SavableMap<ItemType, SavableString> Slots;

        public Keys() => Slots = new SavableMap<ItemType, SavableString>(type => Times[Prefix + type]);
    }
}
