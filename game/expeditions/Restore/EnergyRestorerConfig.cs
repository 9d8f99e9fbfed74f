using Dornak.Platform;

namespace KorvelGames.Expeditions;

/// <summary>How fast expedition energy comes back by itself: <see cref="IncrementValue"/> per <see cref="RestoreTimeSeconds"/>, up to <see cref="MaxValue"/>.</summary>
public sealed class EnergyRestorerConfig : Asset
{
    [Authored] public int incrementValue = 1;
    [Authored] public int restoreTimeSeconds = 180;
    [Authored] public int maxValue = 150;

    public int IncrementValue => incrementValue;
    public int RestoreTimeSeconds => restoreTimeSeconds;
    public int MaxValue => maxValue;
}
