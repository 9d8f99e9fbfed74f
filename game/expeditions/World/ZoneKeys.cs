using System.Numerics;

namespace KorvelGames.Expeditions;

/// <summary>The saved keys of a zone's objects. A key built from a position ties the saved state to where the object stands.</summary>
public static class ZoneKeys
{
    public const string ObstaclesClearedPrefix = "Expeditions_obstacles_cleared";
    public const string ChestsLeftPrefix = "Expeditions_chests_left";
    public const string ChestsOverallPrefix = "Expeditions_chests_overall";
    public const string LatestLocation = "Expeditions_latest_location";
    public const string PlayerPosition = "Expeditions_player_position";
    public const string LastWarpGateId = "Expeditions_last_warp_gate_id";
    public const string LastZone = "Expeditions_last_zone";
    public const string CutScenePlayerPrefix = "Expeditions_cutsceneplayer_";

    /// <summary>The position's text as the keys embed it: two decimals, invariant, "(x, y, z)".</summary>
    public static string PositionText(Vector3 p) => FormattableString.Invariant($"({p.X:0.00}, {p.Y:0.00}, {p.Z:0.00})");

    /// <summary>The used flag of the interactive thing standing at <paramref name="p"/>, before the saved value cleans it.</summary>
    public static string InteractedKey(Vector3 p) => "Expeditions_io(" + PositionText(p) + ")_interacted";

    /// <summary>A per-zone key: the prefix followed by the location's number.</summary>
    public static string ForZone(string prefix, Dornak.Features.Locations.Location location) =>
        prefix + ((int)location).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
