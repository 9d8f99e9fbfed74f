namespace Dornak.Features.Attack.Scripts;

/// <summary>A target that cannot be attacked now (a dead enemy, a mined-out node, the dead hero, the hero while fishing).</summary>
public struct DisabledTargetMarker { }
