using System.Numerics;

namespace Dornak.Platform.UI;

/// <summary>What a pointer event carries. One instance is reused: copy what you keep.</summary>
public sealed class PointerEventData
{
    /// <summary>Screen pixels, bottom-left origin.</summary>
    public Vector2 position;
    public Vector2 delta;
    public Vector2 pressPosition;
    public Vector2 scrollDelta;
    public MouseButton button;
    public bool dragging;
    public int clickCount;
    /// <summary>The graphic under the pointer when the event was sent.</summary>
    public Graphic? hit;
    public GameObject? pointerPress;
    public bool used;

    public void Use() => used = true;
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler { void OnScroll(PointerEventData e); }
/// <summary>Told when it stops being the selected element (text input loses focus).</summary>
public interface IDeselectHandler { void OnDeselect(); }

/// <summary>
/// The pointer as seen by the world: presses that no UI element took. The floating joystick and
/// camera controls read it.
/// </summary>
public sealed class WorldPointer
{
    public bool Held { get; internal set; }
    public bool Down { get; internal set; }
    public bool Up { get; internal set; }
    /// <summary>Screen pixels, bottom-left origin.</summary>
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
}

public sealed partial class UiSystem
{
    private readonly PointerEventData _event = new();
    private GameObject? _hovered;
    private GameObject? _pressed;
    private GameObject? _clickTarget;
    private GameObject? _dragTarget;
    private bool _dragging;
    private bool _pressOnWorld;

    /// <summary>Distance in screen pixels the pointer must move while pressed before a press becomes a drag (and no longer a click).</summary>
    public float DragThreshold { get; set; } = 10f;
    /// <summary>The UI reacts to the pointer only while this is on.</summary>
    public bool PointerEnabled { get; set; } = true;
    public WorldPointer World { get; } = new();
    /// <summary>The element that takes typed text (a text input), or null.</summary>
    public GameObject? Selected { get; private set; }
    /// <summary>True while the pointer is over an element that takes it.</summary>
    public bool IsPointerOverUI { get; private set; }

    public void SetSelected(GameObject? go)
    {
        if (ReferenceEquals(Selected, go)) return;
        var old = Selected;
        Selected = go;
        if (old is not null && old.IsAlive) Find<IDeselectHandler>(old)?.OnDeselect();
    }

    /// <summary>The first component implementing <typeparamref name="T"/> on the object or above it, on an active, enabled component.</summary>
    public static T? Find<T>(GameObject? go) where T : class
    {
        for (var t = go?.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is T h && comps[i].IsAlive && (comps[i] is not Behaviour b || b.IsActiveAndEnabled)) return h;
            }
        }
        return null;
    }

    private static GameObject? ObjectOf<T>(GameObject? go) where T : class => (Find<T>(go) as Component)?.GameObject;

    private void ProcessPointer()
    {
        var input = InputState.Current;
        World.Down = false;
        World.Up = false;
        if (!input.MousePresent) return;
        var pos = input.MousePosition;
        var e = _event;
        var hit = PointerEnabled ? Raycast(pos) : null;
        IsPointerOverUI = hit is not null;
        e.position = pos;
        e.delta = input.MouseDelta;
        e.hit = hit;
        e.button = MouseButton.Left;
        e.used = false;
        var hitObject = hit?.GameObject;

        // Enter and exit follow the element that handles them.
        var hover = ObjectOf<IPointerEnterHandler>(hitObject) ?? ObjectOf<IPointerExitHandler>(hitObject);
        if (!ReferenceEquals(hover, _hovered))
        {
            if (_hovered is not null && _hovered.IsAlive) Find<IPointerExitHandler>(_hovered)?.OnPointerExit(e);
            _hovered = hover;
            if (hover is not null) Find<IPointerEnterHandler>(hover)?.OnPointerEnter(e);
        }

        if (input.GetMouseButtonDown(0))
        {
            e.pressPosition = pos;
            e.dragging = false;
            _dragging = false;
            if (hitObject is null)
            {
                _pressOnWorld = true;
                World.Held = true;
                World.Down = true;
                World.PressPosition = pos;
                SetSelected(null);
            }
            else
            {
                _pressed = ObjectOf<IPointerDownHandler>(hitObject);
                _clickTarget = ObjectOf<IPointerClickHandler>(hitObject);
                _dragTarget = ObjectOf<IDragHandler>(hitObject);
                e.pointerPress = _pressed ?? _clickTarget;
                if (Selected is not null && !ReferenceEquals(Selected, _clickTarget) && !ReferenceEquals(Selected, _pressed)) SetSelected(null);
                if (_pressed is not null) Find<IPointerDownHandler>(_pressed)?.OnPointerDown(e);
            }
        }
        World.Position = pos;

        if (input.GetMouseButton(0) || input.GetMouseButtonUp(0))
        {
            if (!_dragging && _dragTarget is not null && Vector2.Distance(pos, e.pressPosition) >= DragThreshold)
            {
                _dragging = true;
                e.dragging = true;
                if (_dragTarget.IsAlive) Find<IBeginDragHandler>(_dragTarget)?.OnBeginDrag(e);
            }
            if (_dragging && _dragTarget is not null && _dragTarget.IsAlive && e.delta != Vector2.Zero)
                Find<IDragHandler>(_dragTarget)?.OnDrag(e);
        }

        if (input.GetMouseButtonUp(0))
        {
            if (_pressOnWorld)
            {
                _pressOnWorld = false;
                World.Held = false;
                World.Up = true;
            }
            if (_pressed is not null && _pressed.IsAlive) Find<IPointerUpHandler>(_pressed)?.OnPointerUp(e);
            if (_dragging)
            {
                if (_dragTarget is not null && _dragTarget.IsAlive) Find<IEndDragHandler>(_dragTarget)?.OnEndDrag(e);
            }
            // A click needs the release over the pressed element, and no drag in between.
            else if (_clickTarget is not null && _clickTarget.IsAlive && ReferenceEquals(ObjectOf<IPointerClickHandler>(hitObject), _clickTarget)
                     && Vector2.Distance(pos, e.pressPosition) < DragThreshold)
            {
                e.clickCount = 1;
                Find<IPointerClickHandler>(_clickTarget)?.OnPointerClick(e);
            }
            _pressed = _clickTarget = _dragTarget = null;
            _dragging = false;
            e.dragging = false;
        }

        var wheel = input.MouseScrollDelta;
        if (wheel != Vector2.Zero && hitObject is not null)
        {
            e.scrollDelta = wheel;
            Find<IScrollHandler>(hitObject)?.OnScroll(e);
        }
    }
}
