using System.Numerics;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Platform;

namespace Dornak.Features.Equipment.Scripts;

/// <summary>
/// The camera that films the hero for the inventory window: off until the window opens, then in front of the hero
/// and facing him, following him while it is on. The window shows its view through a camera image.
/// </summary>
public class InventoryCamera : Behaviour
{
    [Authored] public Camera? camera;
    /// <summary>How far in front of the hero the camera stands, how high, and the height it looks at.</summary>
    [Authored] public float distance = 5.5f;
    [Authored] public float height = 1.4f;
    [Authored] public float lookHeight = 1.0f;
    /// <summary>The figure filmed; the hero when not set.</summary>
    public Transform? target;

    protected override void Awake()
    {
        camera ??= GetComponent<Camera>();
        // Off until the window asks: a second live camera would cost a whole scene pass every frame.
        if (camera is not null) camera.Enabled = false;
        Service<InventoryCamera>.Set(this);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Service<InventoryCamera>.Get(), this)) Service<InventoryCamera>.Set(null);
    }

    public bool IsOn => camera is not null && camera.Enabled;

    /// <summary>Switches the camera on (placed at once) or off.</summary>
    public void Toggle(bool on)
    {
        if (camera is null) return;
        camera.Enabled = on;
        if (on) Follow();
    }

    protected override void LateUpdate()
    {
        if (IsOn) Follow();
    }

    /// <summary>In front of the figure, looking back at its chest.</summary>
    public void Follow()
    {
        var figure = target ?? (Service<Player>.Get() is { IsAlive: true } hero ? hero.Transform : null);
        if (camera is null || figure is null) return;
        var forward = figure.Forward with { Y = 0 };
        forward = forward.LengthSquared() < 1e-6f ? Vector3.UnitZ : Vector3.Normalize(forward);
        var t = camera.Transform;
        t.Position = figure.Position + forward * distance + Vector3.UnitY * height;
        t.LookAt(figure.Position + Vector3.UnitY * lookHeight);
    }
}
