using System.Numerics;

namespace Dornak.Platform;

/// <summary>Keys the game and the UI read. The desktop maps its device codes onto these.</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Enter, Escape, Backspace, Tab, Delete, Insert, Home, End, PageUp, PageDown,
    Left, Right, Up, Down,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    BackQuote, Minus, Equals, Comma, Period, Slash,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Count,
}

public enum MouseButton { Left = 0, Right = 1, Middle = 2 }

/// <summary>
/// Device state for one engine. Hosts write the raw device state at any time (<see cref="SetKeyRaw"/>,
/// <see cref="SetMouseRaw"/>, <see cref="AddText"/>); the Input step of the frame latches it, so every
/// reader in a frame sees the same keys, the same pointer and the same presses.
/// </summary>
public sealed class InputState : IDisposable
{
    private const int KeyCount = (int)Key.Count;
    private readonly bool[] _rawKeys = new bool[KeyCount];
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _down = new bool[KeyCount];
    private readonly bool[] _up = new bool[KeyCount];
    // Presses that came and went between two frames still count once.
    private readonly bool[] _rawPressed = new bool[KeyCount];
    private readonly bool[] _rawButtons = new bool[3];
    private readonly bool[] _rawButtonPressed = new bool[3];
    private readonly bool[] _buttons = new bool[3];
    private readonly bool[] _buttonsDown = new bool[3];
    private readonly bool[] _buttonsUp = new bool[3];
    private Vector2 _rawMouse;
    private Vector2 _rawWheel;
    private readonly System.Text.StringBuilder _rawText = new();
    private readonly System.Text.StringBuilder _text = new();
    private string _textString = "";
    private readonly IDisposable _hook;

    /// <summary>Axes that come from somewhere other than keys (the on-screen joystick), by name.</summary>
    private readonly Dictionary<string, float> _virtualAxes = new(StringComparer.Ordinal);

    public InputState(Engine engine)
    {
        _hook = engine.AddHook(FramePhase.Input, Latch, -1000, "Input.Latch");
    }

    public static InputState Of(Engine engine) => engine.GetOrAddModule(e => new InputState(e));
    public static InputState Current => Of(Engine.Current);

    public Vector2 MousePosition { get; private set; }
    public Vector2 MouseDelta { get; private set; }
    public Vector2 MouseScrollDelta { get; private set; }
    public bool AnyKey { get; private set; }
    public bool AnyKeyDown { get; private set; }
    /// <summary>Characters typed since the last frame (text input reads them).</summary>
    public string InputString => _textString;
    /// <summary>Set while a text field takes the keyboard: the movement axes then ignore the keys (typing "wasd" walks nobody).</summary>
    public bool KeyboardCaptured { get; set; }
    /// <summary>False until a host feeds a pointer: headless runs have none.</summary>
    public bool MousePresent { get; set; }

    // ---- host side -------------------------------------------------------------------------------

    public void SetKeyRaw(Key key, bool held)
    {
        var i = (int)key;
        if ((uint)i >= KeyCount) return;
        if (held && !_rawKeys[i]) _rawPressed[i] = true;
        _rawKeys[i] = held;
    }

    /// <summary>Pointer in screen pixels, bottom-left origin, y up (as <see cref="Screen"/>).</summary>
    public void SetMouseRaw(Vector2 position)
    {
        _rawMouse = position;
        MousePresent = true;
    }

    public void SetMouseButtonRaw(MouseButton button, bool held)
    {
        var i = (int)button;
        if ((uint)i >= 3) return;
        if (held && !_rawButtons[i]) _rawButtonPressed[i] = true;
        _rawButtons[i] = held;
    }

    public void AddWheelRaw(Vector2 delta) => _rawWheel += delta;

    public void AddText(char c)
    {
        if (_rawText.Length < 256) _rawText.Append(c);
    }

    public void SetVirtualAxis(string name, float value) => _virtualAxes[name] = value;

    // ---- latch -------------------------------------------------------------------------------

    internal void Latch()
    {
        var any = false;
        var anyDown = false;
        for (var i = 0; i < KeyCount; i++)
        {
            var was = _held[i];
            var now = _rawKeys[i];
            var pressed = _rawPressed[i];
            _down[i] = (!was && now) || (pressed && !was);
            _up[i] = was && !now || (pressed && !now);
            _held[i] = now;
            _rawPressed[i] = false;
            any |= now;
            anyDown |= _down[i];
        }
        AnyKey = any;
        AnyKeyDown = anyDown;
        for (var i = 0; i < 3; i++)
        {
            var was = _buttons[i];
            var now = _rawButtons[i];
            var pressed = _rawButtonPressed[i];
            _buttonsDown[i] = (!was && now) || (pressed && !was);
            _buttonsUp[i] = (was && !now) || (pressed && !now);
            _buttons[i] = now;
            _rawButtonPressed[i] = false;
        }
        MouseDelta = _rawMouse - MousePosition;
        MousePosition = _rawMouse;
        MouseScrollDelta = _rawWheel;
        _rawWheel = Vector2.Zero;
        if (_rawText.Length > 0 || _text.Length > 0)
        {
            _text.Clear();
            _text.Append(_rawText);
            _rawText.Clear();
            // Typing is rare and short: a new string only on frames that had some.
            _textString = _text.Length == 0 ? "" : _text.ToString();
        }
    }

    // ---- reader side -------------------------------------------------------------------------------

    public bool GetKey(Key key) => (uint)key < KeyCount && _held[(int)key];
    public bool GetKeyDown(Key key) => (uint)key < KeyCount && _down[(int)key];
    /// <summary>Takes this frame's press of <paramref name="key"/> for the caller: readers after it see no press.</summary>
    public void UseKeyDown(Key key)
    {
        if ((uint)key < KeyCount) _down[(int)key] = false;
    }
    public bool GetKeyUp(Key key) => (uint)key < KeyCount && _up[(int)key];
    public bool GetMouseButton(int button) => (uint)button < 3 && _buttons[button];
    public bool GetMouseButtonDown(int button) => (uint)button < 3 && _buttonsDown[button];
    public bool GetMouseButtonUp(int button) => (uint)button < 3 && _buttonsUp[button];

    /// <summary>
    /// "Horizontal" and "Vertical": WASD and the arrow keys plus the on-screen joystick, clamped to -1..1.
    /// "Jump": the space key. Unknown names read a virtual axis (0 when never set).
    /// </summary>
    public float GetAxis(string name)
    {
        float keys;
        switch (KeyboardCaptured ? "" : name)
        {
            case "Horizontal":
                keys = (GetKey(Key.D) || GetKey(Key.Right) ? 1f : 0f) - (GetKey(Key.A) || GetKey(Key.Left) ? 1f : 0f);
                break;
            case "Vertical":
                keys = (GetKey(Key.W) || GetKey(Key.Up) ? 1f : 0f) - (GetKey(Key.S) || GetKey(Key.Down) ? 1f : 0f);
                break;
            case "Jump":
                keys = GetKey(Key.Space) ? 1f : 0f;
                break;
            default:
                keys = 0f;
                break;
        }
        _virtualAxes.TryGetValue(name, out var v);
        return Math.Clamp(keys + v, -1f, 1f);
    }

    /// <summary>The axis rounded to -1, 0 or 1.</summary>
    public float GetAxisRaw(string name)
    {
        var v = GetAxis(name);
        return v > 0.001f ? 1f : v < -0.001f ? -1f : 0f;
    }

    public void Dispose() => _hook.Dispose();
}

/// <summary>The current engine's input, the way game code reads it.</summary>
public static class Input
{
    private static InputState S => InputState.Current;

    public static bool GetKey(Key key) => S.GetKey(key);
    public static bool GetKeyDown(Key key) => S.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => S.GetKeyUp(key);
    public static bool GetMouseButton(int button) => S.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => S.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => S.GetMouseButtonUp(button);
    /// <summary>Screen pixels, bottom-left origin, y up.</summary>
    public static Vector2 MousePosition => S.MousePosition;
    public static Vector2 MouseScrollDelta => S.MouseScrollDelta;
    public static bool AnyKey => S.AnyKey;
    public static bool AnyKeyDown => S.AnyKeyDown;
    public static string InputString => S.InputString;
    /// <summary>True while a text field takes the keyboard.</summary>
    public static bool KeyboardCaptured => S.KeyboardCaptured;
    public static float GetAxis(string name) => S.GetAxis(name);
    public static float GetAxisRaw(string name) => S.GetAxisRaw(name);
}
