using Dornak.Features.Savables;

namespace Dornak.Features.Hero;

/// <summary>The entity component of the hero's entity.</summary>
public struct PlayerComponent
{
    public const string LastPositionKey = "lastPosition";
    public const float DeathSeconds = 3f;

    public Player player;
    /// <summary>The farthest distance at which a non-enemy target is taken; a locked target beyond this and the attack radius is dropped.</summary>
    public float lockRadius;
    /// <summary>Not read: the splash reach is the hero's own.</summary>
    public float splashDistance;
    /// <summary>The hero's position, saved every 60th frame.</summary>
    public SavableVector3 lastPosition;
    /// <summary>Seconds left until the respawn; 3 at death.</summary>
    public float deathTimer;
}
