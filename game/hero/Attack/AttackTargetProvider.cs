using Dornak.Features.Attack.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Ecs;

namespace Dornak.Features.Attack.Providers;

/// <summary>Makes its object something the hero can lock on and hit: the record of its place, its damage intake and its effects carrier.</summary>
public sealed class AttackTargetProvider : Provider<AttackTargetComponent>
{
    protected override void OnEntitySetUp(Entity entity)
    {
        ref var c = ref entity.Get<AttackTargetComponent>();
        c.transform ??= Transform;
        c.sceneObject ??= GameObject;
        c.isActive = true;
        c.target ??= GetComponent<IDamagable>();
        c.buffable ??= GetComponent<IBuffable>();
        c.position = Transform.Position;
        var hero = Service<Player>.Get();
        c.distanceToPlayer = hero is { IsAlive: true } ? hero.Transform.Position.FastDistance(c.position) : float.MaxValue;
    }
}
