/*
 * Copies the request held on the entity at set-up, then turns clicks into an OpenWindowComponent
 * on that same entity.
 */
using Dornak.Platform.Ecs;
using Dornak.Platform.UI;

namespace Dornak.Features.Windows;

/// <summary>A button that posts its window request on its own entity at every click.</summary>
public sealed class WindowButtonProvider : Provider<WindowButtonComponent>
{
    private WindowButtonComponent _request;
    private Entity _entity;

    protected override void OnEntitySetUp(Entity entity)
    {
        ref var c = ref entity.Get<WindowButtonComponent>();
        c.button ??= GetComponent<Button>()!;
        // Struct copy, taken after the button is filled in; later changes to the entity's
        // component do not reach Post.
        _request = c;
        _entity = entity;
        _request.button?.onClick.AddListener(Post);
    }

    private void Post()
    {
        // A click that arrives after the entity has died is dropped.
        if (!_entity.IsAlive) return;
        _entity.Replace(new OpenWindowComponent
        {
            type = _request.windowType,
            buttonType = _request.buttonType,
            mode = _request.windowMode,
        });
    }
}
