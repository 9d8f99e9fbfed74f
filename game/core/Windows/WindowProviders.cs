using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.Physics;
using Dornak.Platform.UI;

namespace Dornak.Features.Windows;

/// <summary>Gives a window object its entity with its <see cref="WindowComponent"/> (the type is scene data).</summary>
public sealed class WindowProvider : Provider<WindowComponent>
{
    protected override void OnEntitySetUp(Entity entity)
    {
        ref var c = ref entity.Get<WindowComponent>();
        c.window ??= GetComponent<AWindow>()!;
    }
}

/// <summary>A button that posts its window request on its own entity at every click.</summary>
public sealed class WindowButtonProvider : Provider<WindowButtonComponent>
{
    private WindowButtonComponent _request;
    private Entity _entity;

    protected override void OnEntitySetUp(Entity entity)
    {
        ref var c = ref entity.Get<WindowButtonComponent>();
        c.button ??= GetComponent<Button>()!;
        _request = c;
        _entity = entity;
        _request.button?.onClick.AddListener(Post);
    }

    private void Post()
    {
        if (!_entity.IsAlive) return;
        _entity.Replace(new OpenWindowComponent
        {
            type = _request.windowType,
            buttonType = _request.buttonType,
            mode = _request.windowMode,
        });
    }
}

/// <summary>Opens a window (single) every time the hero enters this trigger volume.</summary>
public sealed class OpenWindowTrigger : Behaviour
{
    public const string PlayerTag = "Player";

    [Authored] public WindowType window;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(PlayerTag)) return;
        EcsWorld.Default.Post(new OpenWindowComponent
        {
            type = window,
            buttonType = WindowButtonType.Open,
            mode = WindowMode.Single,
        });
    }
}
