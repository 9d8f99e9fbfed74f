using System.Numerics;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Platform.Ecs;

namespace Dornak.Features.Hero;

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
