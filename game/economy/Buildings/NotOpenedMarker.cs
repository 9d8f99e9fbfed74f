namespace Dornak.Features.Buildings;

/// <summary>Set on a building's entity on its first frame while it is neither available nor built.</summary>
public struct NotOpenedMarker { }
