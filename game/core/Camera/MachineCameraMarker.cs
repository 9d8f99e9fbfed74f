namespace Dornak.Features.Cameras;

/// <summary>Set on an entity while the hero drives a war machine: the camera pins to the vehicle.</summary>
public struct MachineCameraMarker { }
