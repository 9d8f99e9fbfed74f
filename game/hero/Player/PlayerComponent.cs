using System.Numerics;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.Ecs;

namespace Dornak.Features.Hero;

/// <summary>How the hero holds its target: searching every frame, or locked on one.</summary>
public enum TargetMode
{
    Looking = 0,
    Locked = 1,
}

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

/// <summary>While the hero's entity carries it, the hero system leaves the hero alone (fishing, driving).</summary>
public struct BlockPlayerMarker { }

/// <summary>
/// Gives the hero its entity: the <see cref="Player"/> of the same object, else the registered hero.
/// The hero comes back where it was last saved; a fresh save keeps it where the scene put it.
/// </summary>
public sealed class PlayerProvider : Provider<PlayerComponent>
{
    protected override void OnEntitySetUp(Entity entity)
    {
        ref var c = ref entity.Get<PlayerComponent>();
        c.player ??= GetComponent<Player>() ?? Service<Player>.Get()!;
        if (c.player is null) return;
        c.player.entity = entity;
        var agent = c.player.navMeshAgent;
        var agentWasOn = agent is not null && agent.Enabled;
        if (agent is not null) agent.Enabled = false;
        c.lastPosition = new SavableVector3(PlayerComponent.LastPositionKey, Vector3.Zero);
        var hero = c.player.Transform;
        if (c.lastPosition.Value.LengthSquared() < 1e-10f) c.lastPosition.Value = hero.Position;
        else hero.Position = c.lastPosition.Value;
        if (agent is not null && agentWasOn) agent.Enabled = true;
    }
}
