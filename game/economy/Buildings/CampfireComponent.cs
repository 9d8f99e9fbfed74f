using Dornak.Platform.Ecs;

namespace Dornak.Features.Buildings;

/// <summary>Marks a campfire's entity for the burn-out check.</summary>
public struct CampfireComponent
{
    public Campfire? campfire;
}

/// <summary>Gives a campfire's object its <see cref="CampfireComponent"/>, the campfire on the same object.</summary>
public sealed class CampfireProvider : Provider<CampfireComponent>
{
    protected override void OnEntitySetUp(Entity entity)
    {
        value.campfire ??= GetComponent<Campfire>();
        entity.Replace(value);
    }
}
