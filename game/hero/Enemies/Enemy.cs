using Dornak.Platform;
using Dornak.Platform.Ecs;

namespace Dornak.Features.Enemies;

/// <summary>An enemy on the island. So far only its entity, which <c>EnemyProvider</c> fills when the entity is set up.</summary>
public class Enemy : Behaviour
{
    public Entity entity;
}
