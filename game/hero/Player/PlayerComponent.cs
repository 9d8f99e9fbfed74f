using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.Ecs;

namespace Dornak.Features.Hero;

/// <summary>The entity component of the hero's entity.</summary>
public struct PlayerComponent
{
    public Player player;
}

/// <summary>Gives the hero its entity: the <see cref="Player"/> of the same object, else the registered hero.</summary>
public sealed class PlayerProvider : Provider<PlayerComponent>
{
    protected override void OnEntitySetUp(Entity entity)
    {
        ref var c = ref entity.Get<PlayerComponent>();
        c.player ??= GetComponent<Player>() ?? Service<Player>.Get()!;
    }
}

/// <summary>
/// Until the hero walks by the joystick, it goes along with another walker of the island (found by
/// tag): each frame the hero takes the walker's place and facing, and its movement direction is the
/// way the walker moved. The camera and everything else that follows the hero then has a moving target.
/// </summary>
public sealed class HeroStandIn : Behaviour
{
    [Authored] public string sourceTag = "Walker";
    [Authored] public Transform? source;
    public Player? player;

    protected override void Start()
    {
        player ??= Service<Player>.Get();
        source ??= GameObject.FindWithTag(sourceTag)?.Transform;
    }

    protected override void Update()
    {
        if (player is null || !player.IsAlive || source is null || !source.GameObject.IsAlive) return;
        var hero = player.Transform;
        var moved = source.Position - hero.Position;
        moved.Y = 0f;
        var dt = Time.DeltaTime;
        // A standing walker leaves the hero standing: the follow camera looks further ahead then.
        player.direction = dt > 0f && moved.LengthSquared() > 1e-8f ? System.Numerics.Vector3.Normalize(moved) : default;
        hero.Position = source.Position;
        hero.Rotation = source.Rotation;
    }
}
