using System.Numerics;
using Dornak.Platform;
using Raylib_cs;

namespace Dornak.Desktop;

/// <summary>Feeds the keyboard, the mouse and typed text into the engine's input module before each frame.</summary>
internal sealed class DesktopInput : IDesktopModule
{
    private static readonly (Key Key, KeyboardKey Ray)[] Map = BuildMap();
    private static readonly Dictionary<int, Key> ByRay = Map.ToDictionary(m => (int)m.Ray, m => m.Key);

    private static (Key, KeyboardKey)[] BuildMap()
    {
        var list = new List<(Key, KeyboardKey)>();
        for (var i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (var i = 0; i < 10; i++) list.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
        for (var i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        list.AddRange([
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab), (Key.Delete, KeyboardKey.Delete),
            (Key.Insert, KeyboardKey.Insert), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.BackQuote, KeyboardKey.Grave), (Key.Minus, KeyboardKey.Minus), (Key.Equals, KeyboardKey.Equal),
            (Key.Comma, KeyboardKey.Comma), (Key.Period, KeyboardKey.Period), (Key.Slash, KeyboardKey.Slash),
        ]);
        return list.ToArray();
    }

    public void BeforeFrame(GameApp app)
    {
        var input = InputState.Of(app.Engine);
        // A tap shorter than a frame is down and up again before the poll below sees it; the window's
        // queue of presses still has it, and the engine counts such a press once.
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (ByRay.TryGetValue(k, out var tapped)) input.SetKeyRaw(tapped, true);
        foreach (var (key, ray) in Map) input.SetKeyRaw(key, Raylib.IsKeyDown(ray));
        var m = Raylib.GetMousePosition();
        // Raylib counts from the top-left; the engine's screen points from the bottom-left.
        input.SetMouseRaw(new Vector2(m.X, Raylib.GetScreenHeight() - m.Y));
        input.SetMouseButtonRaw(Dornak.Platform.MouseButton.Left, Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left));
        input.SetMouseButtonRaw(Dornak.Platform.MouseButton.Right, Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Right));
        input.SetMouseButtonRaw(Dornak.Platform.MouseButton.Middle, Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Middle));
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) input.AddWheelRaw(wheel);
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            // The backquote opens the console; it is not typed into fields.
            if (c == '`') continue;
            if (c <= 0xFFFF) input.AddText((char)c);
            else foreach (var ch in char.ConvertFromUtf32(c)) input.AddText(ch);
        }
    }
}
