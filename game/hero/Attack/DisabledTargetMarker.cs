namespace Dornak.Features.Attack.Scripts;

/// <summary>An entity that carries it is never chosen as a target.</summary>
public struct DisabledTargetMarker { }
