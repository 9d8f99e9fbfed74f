using Dornak.Features.Attack.Scripts;
using Dornak.Features.Utils;

namespace Dornak.Features.Hero;

/// <summary>The display data of every stat.</summary>
public sealed class StatsData : SerializedMap<StatType, StatData>
{
    public StatData? Get(StatType type) => TryGetValue(type, out var d) ? d : null;
}
