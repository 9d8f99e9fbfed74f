namespace Dornak.Features.Processing;

/// <summary>On a world canvas until it has been handed the UI camera.</summary>
public struct SetWorldCameraMarker { }
