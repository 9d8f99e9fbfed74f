namespace Dornak.Features.Attack.Scripts;

/// <summary>An enemy that is currently after the hero.</summary>
public struct HasTargetMarker { }
