/*
 * Turns a collider entering this volume into an OpenWindowComponent posted to the default world,
 * without calling the window itself.
 */
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.Physics;

namespace Dornak.Features.Windows;

/// <summary>Opens a window (single) every time the hero enters this trigger volume.</summary>
public sealed class OpenWindowTrigger : Behaviour
{
    public const string PlayerTag = "Player";

    [Authored] public WindowType window;

    protected override void OnTriggerEnter(Collider other)
    {
        // The tag is read from the collider's own object, so an untagged child collider of the
        // hero posts nothing.
        if (!other.GameObject.CompareTag(PlayerTag)) return;
        EcsWorld.Default.Post(new OpenWindowComponent
        {
            type = window,
            buttonType = WindowButtonType.Open,
            mode = WindowMode.Single,
        });
    }
}
