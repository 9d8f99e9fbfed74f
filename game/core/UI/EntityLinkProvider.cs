using Dornak.Platform;
using Dornak.Platform.Ecs;

namespace Dornak.Features.UI;

/// <summary>
/// A scene component that puts no component of its own on its object's entity but needs to know
/// the entity once it is set up (it takes part in the object's entity set-up like a provider).
/// </summary>
public abstract class EntityLinkProvider : Behaviour, IEntityComponentProvider
{
    private bool _attached;

    public bool IsAttached => _attached;

    protected override void Awake()
    {
        var host = GetComponent<EntityProvider>() ?? GameObject.AddComponent<EntityProvider>();
        if (host.HasEntity && !_attached)
        {
            _attached = true;
            OnEntitySetUp(host.Entity);
        }
        else if (!host.HasEntity) host.SetUp();
    }

    void IEntityComponentProvider.AttachTo(Entity entity) => _attached = true;
    void IEntityComponentProvider.EntitySetUp(Entity entity) => OnEntitySetUp(entity);

    protected abstract void OnEntitySetUp(Entity entity);
}
