namespace Dornak.Features.Buildings;

/// <summary>Set on a building's entity once it has been built.</summary>
public struct BuildingCompletedMarker { }
