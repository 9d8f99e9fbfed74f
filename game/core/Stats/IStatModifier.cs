using Dornak.Features.Attack.Scripts;

namespace Dornak.Features.Utils;

/// <summary>What a stat sees of a modifier.</summary>
public interface IStatModifier
{
    /// <summary>Raised when the modifier's value changes; stats holding it recompute.</summary>
    event Action onUpdateValue;
    StatType StatType { get; }
    StatModType Type { get; }
    float Value { get; }
    object? Source { get; }
    string SourceName { get; }
    float GetNextLevelValue(int level);
}
