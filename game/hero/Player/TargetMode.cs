namespace Dornak.Features.Hero;

/// <summary>How the hero holds its target: searching every frame, or locked on one.</summary>
public enum TargetMode
{
    Looking = 0,
    Locked = 1,
}
