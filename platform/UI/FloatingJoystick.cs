using System.Numerics;

namespace Dornak.Platform.UI;

/// <summary>
/// The on-screen joystick: a press on the world (no UI element under the pointer) shows it under
/// the pointer; the knob follows the drag within <see cref="radius"/>; it yields a direction and the
/// "Horizontal" and "Vertical" axes (also fed into <see cref="Input.GetAxis"/>); it hides on release.
/// Put it on a full-screen element of a screen canvas, with the base and knob as children.
/// </summary>
public sealed class FloatingJoystick : Behaviour
{
    /// <summary>The ring that appears under the pointer.</summary>
    [Authored] public RectTransform? background;
    [Authored] public RectTransform? handle;
    /// <summary>How far the knob may move, in canvas units.</summary>
    [Authored] public float radius = 110f;
    /// <summary>Moves below this share of the radius count as no input.</summary>
    [Authored] public float deadZone = 0.1f;
    /// <summary>Whether the axes are also fed to the input module's "Horizontal" and "Vertical".</summary>
    [Authored] public bool feedInputAxes = true;

    /// <summary>-1..1 per axis, its length at most 1.</summary>
    public Vector2 Direction { get; private set; }
    public float Horizontal => Direction.X;
    public float Vertical => Direction.Y;
    public bool IsHeld { get; private set; }
    /// <summary>Raised once when the pointer that held the joystick is released.</summary>
    public event Action? Released;

    public static FloatingJoystick? Current { get; private set; }

    protected internal override void Awake() => RectTransform.Of(this);

    protected internal override void OnEnable()
    {
        Current = this;
        Hide();
    }

    protected internal override void OnDisable()
    {
        if (ReferenceEquals(Current, this)) Current = null;
        Release(raise: IsHeld);
    }

    // Early: systems reading the axes in Update see this frame's value.
    protected internal override void Update()
    {
        var world = UiSystem.Current.World;
        if (world.Down)
        {
            IsHeld = true;
            Place(world.PressPosition);
            if (background is not null) background.GameObject.SetActive(true);
        }
        if (!IsHeld) return;
        if (!world.Held)
        {
            Release(raise: true);
            return;
        }
        var scale = ScaleFactor();
        var offset = (world.Position - world.PressPosition) / scale;
        var len = offset.Length();
        if (len > radius) offset *= radius / len;
        var dir = radius > 0 ? offset / radius : Vector2.Zero;
        if (dir.Length() < deadZone) dir = Vector2.Zero;
        Direction = dir;
        if (handle is not null) handle.anchoredPosition = offset;
        Feed();
    }

    private float ScaleFactor()
    {
        var c = GetComponentInParent<Canvas>();
        return c is null || c.ScaleFactor <= 0 ? 1f : c.ScaleFactor;
    }

    private void Place(Vector2 screen)
    {
        if (background is null) return;
        var parent = background.ParentRectTransform;
        if (parent is null) return;
        var local = parent.ScreenToLocal(screen);
        var r = parent.rect;
        // Anchor the base at the press point, whatever its anchors were.
        var a = new Vector2((local.X - r.xMin) / MathF.Max(r.width, 1e-6f), (local.Y - r.yMin) / MathF.Max(r.height, 1e-6f));
        background.anchorMin = a;
        background.anchorMax = a;
        background.anchoredPosition = Vector2.Zero;
        if (handle is not null) handle.anchoredPosition = Vector2.Zero;
    }

    /// <summary>Lets go as if the finger were lifted: no direction until the next press (a paused game must not drive on).</summary>
    public void Release() => Release(raise: true);

    private void Release(bool raise)
    {
        var was = IsHeld;
        IsHeld = false;
        Direction = Vector2.Zero;
        Feed();
        Hide();
        if (raise && was) Released?.Invoke();
    }

    private void Hide()
    {
        if (background is not null && background.IsAlive) background.GameObject.SetActive(false);
    }

    private void Feed()
    {
        if (!feedInputAxes || !Engine.HasCurrent) return;
        var input = InputState.Current;
        input.SetVirtualAxis("Horizontal", Direction.X);
        input.SetVirtualAxis("Vertical", Direction.Y);
    }
}
