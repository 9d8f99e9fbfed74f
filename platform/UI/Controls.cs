/*
 * Drives the pointer-operated controls of a canvas and the listener lists they raise. Pointer
 * callbacks and property writes only record inputs in the selectable base and report the control
 * to its refresh; Refresh later turns those inputs into a state and a tint. The toggle, slider and
 * scrollbar send value changes through a private Set, which adjusts or refuses the value, redraws,
 * and raises the change event last, if asked to. Their Awake applies the authored start value only
 * if code has not set one first. Toggles in a group also call the group, which switches the others
 * off through the same Set.
 */
using System.Numerics;

namespace Dornak.Platform.UI;

/// <summary>A list of listeners: added, removed, all removed, invoked. Listeners may change the list while it runs.</summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();
    /// <summary>
    /// The array Invoke walks. It is rebuilt from the list only after a change, so repeated
    /// invocations with the same listeners allocate nothing.
    /// </summary>
    private Action[] _snapshot = [];
    private bool _dirty;

    public int Count => _listeners.Count;
    public void AddListener(Action a) { _listeners.Add(a); _dirty = true; }
    /// <summary>Room for <paramref name="listeners"/> listeners now, for a control whose listeners are set later, mid-play.</summary>
    public void Reserve(int listeners) => _listeners.EnsureCapacity(listeners);
    /// <summary>
    /// Takes out one matching entry, so a listener added twice needs two removals.
    /// </summary>
    public void RemoveListener(Action a) { _listeners.Remove(a); _dirty = true; }
    public void RemoveAllListeners() { _listeners.Clear(); _dirty = true; }

    public void Invoke()
    {
        if (_dirty) { _snapshot = _listeners.ToArray(); _dirty = false; }
        // The local keeps this run on its own array even if a listener changes the list and
        // invokes the event again, which replaces the field. With listeners A and B, if A removes
        // B, B is still called in this run and is gone from the next.
        var s = _snapshot;
        for (var i = 0; i < s.Length; i++)
        {
            // Each call has its own try, so a listener that throws is logged and the ones after it
            // still run.
            try { s[i](); }
            catch (Exception e) { Log.Exception(e, "UI listener"); }
        }
    }
}

/// <summary>
/// Same snapshot scheme as the event without a value: changes made by a listener count from the
/// next Invoke.
/// </summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = new();
    private Action<T>[] _snapshot = [];
    private bool _dirty;

    public int Count => _listeners.Count;
    public void AddListener(Action<T> a) { _listeners.Add(a); _dirty = true; }
    public void RemoveListener(Action<T> a) { _listeners.Remove(a); _dirty = true; }
    public void RemoveAllListeners() { _listeners.Clear(); _dirty = true; }

    public void Invoke(T value)
    {
        if (_dirty) { _snapshot = _listeners.ToArray(); _dirty = false; }
        var s = _snapshot;
        for (var i = 0; i < s.Length; i++)
        {
            try { s[i](value); }
            catch (Exception e) { Log.Exception(e, "UI listener"); }
        }
    }
}

[ContentType]
public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color disabledColor;

    public static ColorBlock Default => new()
    {
        normalColor = Color.White,
        highlightedColor = new Color(0.92f, 0.92f, 0.92f),
        pressedColor = new Color(0.75f, 0.75f, 0.75f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
    };
}

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>A control the pointer can use: interactable flag, hover and press tint on its target graphic.</summary>
public abstract class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    // What the state and tint are made from. Each write tells the frame's control refresh, so a control nothing
    // happened to is not visited (see SelectableStates).
    [Authored("interactable")] private bool _interactable = true;
    [Authored("targetGraphic")] private Graphic? _targetGraphic;
    [Authored("colors")] private ColorBlock _colors = ColorBlock.Default;

    public bool interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            InputsChanged();
        }
    }

    public Graphic? targetGraphic
    {
        get => _targetGraphic;
        set
        {
            if (ReferenceEquals(_targetGraphic, value)) return;
            _targetGraphic = value;
            InputsChanged();
        }
    }

    /// <summary>
    /// The block is a struct, so changing one colour means reading the block, editing the copy and
    /// assigning it back. Unlike the two properties above, the setter does not compare, so each
    /// write asks for a refresh.
    /// </summary>
    public ColorBlock colors
    {
        get => _colors;
        set
        {
            _colors = value;
            InputsChanged();
        }
    }

    private bool _hover, _down;
    public SelectionState State { get; private set; }

    // The refresh that holds this control while it is enabled, and where in its lists it sits.
    internal SelectableStates? States;
    internal int LiveIndex = -1;
    internal bool QueuedForRefresh;

    public RectTransform RectTransform => RectTransform.Of(this);

    protected internal override void Awake()
    {
        // An authored target is kept; only without one does the control tint the graphic on its
        // own object.
        _targetGraphic ??= GetComponent<Graphic>();
        RectTransform.Of(this);
    }

    /// <summary>False when turned off here or by a canvas group above.</summary>
    public bool IsInteractable()
    {
        if (!_interactable) return false;
        var groups = Groups();
        for (var i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            // A group that is switched off neither blocks the control nor ends the walk.
            if (!g.IsActiveAndEnabled) continue;
            if (!g.interactable) return false;
            // Tested after the group's own flag, so such a group can still block. If it allows
            // interaction, a blocking group further up no longer counts.
            if (g.ignoreParentGroups) break;
        }
        return true;
    }

    // The canvas groups on this object and its ancestors, nearest first, as of the last change of the hierarchy.
    private readonly List<CanvasGroup> _groups = new();
    /// <summary>
    /// Differs from a stamp of zero or more, so the first call to Groups builds the list.
    /// </summary>
    private int _groupsStamp = -1;

    /// <summary>
    /// Walks the ancestors only when the hierarchy stamp has moved. Just the membership is cached;
    /// IsInteractable reads each group's flags afresh. The returned list is the cache itself and is
    /// refilled in place, so callers must not keep or change it.
    /// </summary>
    private List<CanvasGroup> Groups()
    {
        var stamp = Transform.HierarchyStamp;
        if (stamp == _groupsStamp) return _groups;
        _groups.Clear();
        for (var t = Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<CanvasGroup>() is { } g) _groups.Add(g);
        _groupsStamp = stamp;
        return _groups;
    }

    protected internal override void OnEnable()
    {
        // With no current engine the control joins no refresh here.
        if (Engine.HasCurrent) SelectableStates.Of(Engine.Current).Add(this);
    }

    protected internal override void OnDisable()
    {
        // Forgets the pointer, so a control disabled in mid-press does not come back highlighted
        // or pressed.
        _hover = _down = false;
        States?.Remove(this);
        // Called directly because the control has just left the refresh that would otherwise visit
        // it.
        Refresh();
    }

    /// <summary>
    /// Does nothing while no refresh holds the control. Otherwise it only reports the change, so
    /// State and the tint can lag behind the inputs until Refresh runs.
    /// </summary>
    private void InputsChanged() => States?.Changed(this);

    internal void Refresh()
    {
        // The order decides which state wins: a control that is hovered and held but not
        // interactable is Disabled, and one that is hovered and held is Pressed.
        State = !IsInteractable() ? SelectionState.Disabled : _down ? SelectionState.Pressed : _hover ? SelectionState.Highlighted : SelectionState.Normal;
        if (_targetGraphic is null) return;
        _targetGraphic.Tint = State switch
        {
            SelectionState.Disabled => _colors.disabledColor,
            SelectionState.Pressed => _colors.pressedColor,
            SelectionState.Highlighted => _colors.highlightedColor,
            _ => _colors.normalColor,
        };
    }

    private void SetPointer(bool hover, bool down)
    {
        if (_hover == hover && _down == down) return;
        _hover = hover;
        _down = down;
        InputsChanged();
    }

    public virtual void OnPointerEnter(PointerEventData e) => SetPointer(true, _down);
    /// <summary>
    /// Leaving also drops the press, so coming back with the pointer still held gives Highlighted,
    /// not Pressed.
    /// </summary>
    public virtual void OnPointerExit(PointerEventData e) => SetPointer(false, false);
    /// <summary>
    /// A press needs an interactable control, while a release below is accepted regardless, so a
    /// control turned off during a press does not stay down.
    /// </summary>
    public virtual void OnPointerDown(PointerEventData e) { if (IsInteractable()) SetPointer(_hover, true); }
    public virtual void OnPointerUp(PointerEventData e) => SetPointer(_hover, false);
}

/// <summary>A push button: click, pointer down and pointer up listeners.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public readonly UiEvent onClick = new();
    public readonly UiEvent onPointerDown = new();
    public readonly UiEvent onPointerUp = new();

    /// <summary>Raised for every click of any button, after its own listeners (click sounds, analytics).</summary>
    public static event Action<Button>? AnyClicked;

    public void OnPointerClick(PointerEventData e)
    {
        // Asks directly instead of reading State, which may still date from the last refresh.
        if (!IsInteractable()) return;
        onClick.Invoke();
        // Reached even if an onClick listener threw, since UiEvent catches that. Exceptions from
        // these handlers are not caught here.
        AnyClicked?.Invoke(this);
    }

    public override void OnPointerDown(PointerEventData e)
    {
        // The press is recorded before the listeners run.
        base.OnPointerDown(e);
        if (IsInteractable()) onPointerDown.Invoke();
    }

    public override void OnPointerUp(PointerEventData e)
    {
        base.OnPointerUp(e);
        // A button turned off while held still releases its press through the base call, but its
        // listeners are not told.
        if (IsInteractable()) onPointerUp.Invoke();
    }

    /// <summary>Clicks from code (tests, the debug console).</summary>
    public void Click() => OnPointerClick(new PointerEventData());
}

/// <summary>An on/off switch; in a group only one is on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    [Authored("isOn")] public bool isOnAtStart;
    /// <summary>Shown while on (a check mark).</summary>
    [Authored] public Graphic? graphic;
    [Authored] public ToggleGroup? group;
    public readonly UiEvent<bool> onValueChanged = new();

    private bool _isOn;
    /// <summary>
    /// Set once a value has been given, by code or by Awake. If code sets isOn to false before
    /// Awake, the toggle stays off even when isOnAtStart is true.
    /// </summary>
    private bool _init;

    public bool isOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    protected internal override void Awake()
    {
        base.Awake();
        if (!_init)
        {
            _init = true;
            // Written straight to the field, so the start value raises no onValueChanged.
            _isOn = isOnAtStart;
        }
        group?.Register(this);
        UpdateGraphic();
    }

    protected internal override void OnDestroy() => group?.Unregister(this);

    private void Set(bool value, bool notify)
    {
        _init = true;
        // A group assigned from code after the toggle woke joins here.
        group?.Register(this);
        // Keeps an active group from losing its choice: without allowSwitchOff, clicking the
        // toggle that is on changes nothing and raises no event. Releasing lets the group's own
        // switch-offs through.
        if (group is not null && group.IsActiveAndEnabled && _isOn && !value && !group.allowSwitchOff && !group.Releasing) return;
        if (_isOn == value) return;
        // Stored before anyone is told, so a listener that sets the same value again stops at the
        // comparison above instead of recursing.
        _isOn = value;
        UpdateGraphic();
        // The others go off before this toggle reports. With A on and B being switched on,
        // listeners hear A's false first, then B's true.
        if (value && group is not null) group.NotifyOn(this, notify);
        if (notify) onValueChanged.Invoke(value);
    }

    private void UpdateGraphic()
    {
        if (graphic is not null) graphic.Enabled = _isOn;
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) isOn = !isOn;
    }
}

public sealed class ToggleGroup : Behaviour
{
    [Authored] public bool allowSwitchOff;
    private readonly List<Toggle> _toggles = new();
    /// <summary>
    /// True while the group itself is switching toggles off, which Toggle.Set checks before
    /// refusing to turn one off.
    /// </summary>
    internal bool Releasing;

    public IReadOnlyList<Toggle> Toggles => _toggles;

    internal void Register(Toggle t)
    {
        // Toggle.Set registers on each call, so repeats must add nothing. This also leaves the
        // list unchanged when the loops below call Set on members.
        if (!_toggles.Contains(t)) _toggles.Add(t);
    }

    internal void Unregister(Toggle t) => _toggles.Remove(t);

    /// <summary>
    /// Called by a toggle that has just gone on. The notify choice is passed along, so a silent
    /// switch-on also silences the others going off.
    /// </summary>
    internal void NotifyOn(Toggle on, bool notify)
    {
        Releasing = true;
        foreach (var t in _toggles)
        {
            if (ReferenceEquals(t, on) || !t.isOn) continue;
            if (notify) t.isOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
        Releasing = false;
    }

    public bool AnyTogglesOn()
    {
        foreach (var t in _toggles) if (t.isOn) return true;
        return false;
    }

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        // Lets the toggles go off even when allowSwitchOff is false. Those already off return
        // early and raise nothing.
        Releasing = true;
        foreach (var t in _toggles)
        {
            if (sendCallback) t.isOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
        Releasing = false;
    }
}

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>A value between a minimum and a maximum, set by dragging along the control.</summary>
public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    [Authored] public float minValue;
    [Authored] public float maxValue = 1f;
    [Authored] public bool wholeNumbers;
    [Authored] public SliderDirection direction = SliderDirection.LeftToRight;
    [Authored] public RectTransform? fillRect;
    [Authored] public RectTransform? handleRect;
    [Authored("value")] public float initialValue;
    public readonly UiEvent<float> onValueChanged = new();

    private float _value;
    private bool _init;

    public float value
    {
        get => _value;
        set => Set(value, true);
    }

    public float normalizedValue
    {
        // An empty range gives 0 instead of dividing by zero. A reversed range works too: from 10
        // to 0, a value of 7 gives (7 - 10) / (0 - 10) = 0.3.
        get => MathF.Abs(maxValue - minValue) < 1e-9f ? 0 : (_value - minValue) / (maxValue - minValue);
        set => this.value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    protected internal override void Awake()
    {
        base.Awake();
        // A value set from code before Awake wins over the authored one.
        if (!_init) Set(initialValue, false);
        UpdateVisuals();
    }

    private void Set(float v, bool notify)
    {
        _init = true;
        // The limits are sorted first because Math.Clamp throws when the minimum exceeds the
        // maximum.
        v = Math.Clamp(v, MathF.Min(minValue, maxValue), MathF.Max(minValue, maxValue));
        // Halves go to the even neighbour: 12.5 becomes 12 and 13.5 becomes 14.
        if (wholeNumbers) v = MathF.Round(v);
        // Redraws even when the value stays, since the limits, direction and rects are plain
        // fields that may have changed without a redraw. No event is raised.
        if (_value == v) { UpdateVisuals(); return; }
        _value = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    private bool Vertical => direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    private bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void UpdateVisuals()
    {
        // Clamped because the limits can be changed after the value was set, which can put it
        // outside them.
        var n = Math.Clamp(normalizedValue, 0f, 1f);
        var axis = Vertical ? 1 : 0;
        if (fillRect is not null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // The fill grows from the starting end by moving one anchor. At n = 0.25, left to
            // right spans 0 to 0.25 and right to left spans 0.75 to 1; the other axis stays full.
            if (Reversed) Set(ref min, axis, 1 - n); else Set(ref max, axis, n);
            fillRect.anchorMin = min;
            fillRect.anchorMax = max;
        }
        if (handleRect is not null)
        {
            // Both anchors go to the same point on the sliding axis, while the other axis keeps
            // the handle's own anchors.
            var a = handleRect.anchorMin;
            var b = handleRect.anchorMax;
            var p = Reversed ? 1 - n : n;
            Set(ref a, axis, p);
            Set(ref b, axis, p);
            handleRect.anchorMin = a;
            handleRect.anchorMax = b;
        }
    }

    private static void Set(ref Vector2 v, int axis, float x)
    {
        if (axis == 0) v.X = x; else v.Y = x;
    }

    private void FromPointer(PointerEventData e)
    {
        if (!IsInteractable()) return;
        // The fill's anchors are fractions of its parent, so the pointer is measured against that
        // rect to make the fill end under it. Without a fill or a parent rect, the control's own
        // rect serves.
        var rt = fillRect?.ParentRectTransform ?? RectTransform;
        var local = rt.ScreenToLocal(e.position);
        var r = rt.rect;
        // For a rect from -100 with width 200, a local X of -50 gives 50 / 200 = 0.25. The lower
        // bound on the size avoids dividing by zero on a collapsed rect.
        var t = Vertical ? (local.Y - r.yMin) / MathF.Max(r.height, 1e-6f) : (local.X - r.xMin) / MathF.Max(r.width, 1e-6f);
        t = Math.Clamp(t, 0f, 1f);
        // Goes through the value property, so pointer changes notify listeners.
        normalizedValue = Reversed ? 1 - t : t;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        // A press alone moves the value to the pointer; no drag is needed.
        FromPointer(e);
    }

    public void OnBeginDrag(PointerEventData e) => FromPointer(e);
    public void OnDrag(PointerEventData e) => FromPointer(e);
}

/// <summary>A bar with a handle: value 0..1 and the handle's share of the bar (also used as a gauge).</summary>
public sealed class Scrollbar : Selectable, IDragHandler, IBeginDragHandler
{
    [Authored] public RectTransform? handleRect;
    [Authored] public SliderDirection direction = SliderDirection.LeftToRight;
    [Authored("value")] public float initialValue;
    [Authored] public float size = 0.2f;
    [Authored] public int numberOfSteps;
    public readonly UiEvent<float> onValueChanged = new();

    private float _value;
    private bool _init;
    /// <summary>
    /// Distance from the handle's centre to the pointer when the drag began, as a share of the bar.
    /// </summary>
    private float _grab;

    public float value
    {
        get => _value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    protected internal override void Awake()
    {
        base.Awake();
        if (!_init) Set(initialValue, false);
    }

    private bool Vertical => direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    private bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void Set(float v, bool notify)
    {
        _init = true;
        v = Math.Clamp(v, 0f, 1f);
        // Snaps to evenly spaced stops, both ends included. With 5 steps, 0.6 becomes Round(2.4) /
        // 4 = 0.5. One step or fewer leaves the value continuous, which also avoids dividing by
        // zero.
        if (numberOfSteps > 1) v = MathF.Round(v * (numberOfSteps - 1)) / (numberOfSteps - 1);
        var changed = _value != v;
        _value = v;
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    /// <summary>
    /// Size, direction and handleRect are plain fields, so a change to them shows up through this
    /// redraw.
    /// </summary>
    protected internal override void LateUpdate() => UpdateVisuals();

    private void UpdateVisuals()
    {
        if (handleRect is null) return;
        var s = Math.Clamp(size, 0f, 1f);
        var p = Reversed ? 1 - _value : _value;
        // The handle travels only over the part of the bar it does not cover. With size 0.2, value
        // 0.5 spans 0.4 to 0.6 and value 1 spans 0.8 to 1.
        var lo = p * (1 - s);
        var hi = lo + s;
        if (Vertical)
        {
            handleRect.anchorMin = new Vector2(0, lo);
            handleRect.anchorMax = new Vector2(1, hi);
        }
        else
        {
            handleRect.anchorMin = new Vector2(lo, 0);
            handleRect.anchorMax = new Vector2(hi, 1);
        }
    }

    /// <summary>
    /// Pointer position along the bar, 0 to 1 inside it. It is not clamped: past the ends it goes
    /// below 0 or above 1, and Set clamps the resulting value.
    /// </summary>
    private float PointerT(PointerEventData e)
    {
        var rt = RectTransform;
        var local = rt.ScreenToLocal(e.position);
        var r = rt.rect;
        return Vertical ? (local.Y - r.yMin) / MathF.Max(r.height, 1e-6f) : (local.X - r.xMin) / MathF.Max(r.width, 1e-6f);
    }

    public void OnBeginDrag(PointerEventData e)
    {
        var p = Reversed ? 1 - _value : _value;
        // Remembering the offset keeps the handle from jumping to centre on the pointer. With size
        // 0.2 and value 0.5 the centre is 0.5 * 0.8 + 0.1 = 0.5, so grabbing at 0.55 stores 0.05.
        _grab = PointerT(e) - (p * (1 - size) + size * 0.5f);
    }

    public void OnDrag(PointerEventData e)
    {
        if (!IsInteractable()) return;
        // Inverts the handle placement: continuing that example, a pointer at 0.63 gives (0.63 -
        // 0.05 - 0.1) / 0.8 = 0.6. The lower bound keeps the divisor above zero when the handle
        // fills the bar.
        var t = (PointerT(e) - _grab - size * 0.5f) / MathF.Max(1 - size, 1e-6f);
        value = Reversed ? 1 - t : t;
    }
}
