/*
 * Stores the object's own Mate in its entity's component, by reference, unless one is already set
 * there.
 */
using Dornak.Features.Mate.Components;
using Dornak.Platform.Ecs;

namespace Dornak.Features.Mate.Providers;

/// <summary>Gives the companion its entity.</summary>
public sealed class MateProvider : Provider<MateComponent>
{
    protected override void OnEntitySetUp(Entity entity)
    {
        ref var c = ref entity.Get<MateComponent>();
        c.mate ??= GetComponent<Scripts.Mate>()!;
    }
}
