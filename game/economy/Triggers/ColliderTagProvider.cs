using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.Physics;

namespace Dornak.Features.Triggers;

/// <summary>The collider of an object whose contacts become entity components.</summary>
public struct ColliderComponent
{
    public Collider? collider;
}

/// <summary>A collider with the allowed tag began touching.</summary>
public struct TouchEnterComponent { public Collider other; }

/// <summary>A collider with the allowed tag touches during this physics step.</summary>
public struct TouchStayComponent { public Collider other; }

/// <summary>A collider with the allowed tag stopped touching.</summary>
public struct TouchExitComponent { public Collider other; }

/// <summary>
/// Turns the contacts of colliders tagged <see cref="allowedTag"/> into components on its entity, each replacing an
/// earlier one of its kind; the systems that act on them consume them.
/// </summary>
public sealed class ColliderTagProvider : Provider<ColliderComponent>
{
    [Authored] public string allowedTag = TriggerKeys.PlayerTag;

    protected override void OnEntitySetUp(Entity entity)
    {
        value.collider ??= GetComponent<Collider>();
        entity.Replace(value);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag != allowedTag || !Entity.IsAlive) return;
        Entity.Replace(new TouchEnterComponent { other = other });
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (other.GameObject.Tag != allowedTag || !Entity.IsAlive) return;
        Entity.Replace(new TouchStayComponent { other = other });
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.Tag != allowedTag || !Entity.IsAlive) return;
        Entity.Replace(new TouchExitComponent { other = other });
        Entity.Remove<TouchStayComponent>();
    }
}
