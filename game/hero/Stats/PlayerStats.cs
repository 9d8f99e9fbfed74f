using Dornak.Features.Attack.Scripts;
using Dornak.Features.Utils;
using Dornak.Platform;

namespace Dornak.Features.Hero;

/// <summary>How one stat is shown: its name and icon.</summary>
[ContentType]
public sealed class StatDisplay
{
    public string name = "";
    public string icon = "";
}

/// <summary>The display data of every stat.</summary>
public sealed class StatsData : SerializedMap<StatType, StatDisplay>
{
    public StatDisplay? Get(StatType type) => TryGetValue(type, out var d) ? d : null;
}

/// <summary>The hero's base stats, by type, and how stats are shown.</summary>
public class PlayerStats : Asset
{
    public sealed class StatsMap : SerializedMap<StatType, Stat> { }

    public StatsMap stats = new();
    [Authored] public StatsData statsData = new();

    public Stat? this[StatType type] => stats.TryGetValue(type, out var s) ? s : null;
}
