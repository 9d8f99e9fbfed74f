namespace Dornak.Features.Markers;

/// <summary>What a marker points at. Numbers are scene data: never renumber.</summary>
public enum MarkerType
{
    Common = 0,
    Build = 1,
    Smith = 2,
    Mine = 3,
    Ring = 4,
    Dungeon = 5,
    EnemyBase = 6,
    Reaper = 7,
    Pilot = 8,
}
