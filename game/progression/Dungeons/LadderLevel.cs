using Dornak.Features.Savables;
using Dornak.Platform;

namespace Dornak.Features.Dungeon.Scripts;

/// <summary>
/// The ladder's level: the index of the next level to fight, and so the number of levels cleared. The runner and
/// both ladder windows read and write this one value; values of their own on the same key would each keep what
/// they read first and show a stale level after the next clear.
/// </summary>
public static class LadderLevel
{
    public const string Key = "ladderLevel";

    private sealed class Holder
    {
        public SavableInt? Value;
    }

    /// <summary>The persisted value, made at its first use in the running game.</summary>
    public static SavableInt Savable => EngineState<Holder>.Current.Value ??= new SavableInt(Key);

    public static int Value
    {
        get => Savable.Value;
        set => Savable.Value = value;
    }

    /// <summary>Whether the table has a level at <paramref name="level"/>: past its end the ladder is complete.</summary>
    public static bool HasLevel(DungeonData? data, int level) => data is not null && level >= 0 && level < data.enemies.Count;
}
