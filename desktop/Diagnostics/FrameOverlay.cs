using System.Globalization;
using System.Text.Unicode;
using Dornak.Platform;
using Raylib_cs;

namespace Dornak.Desktop;

/// <summary>
/// The frame-time overlay (F3): the last frame's work in milliseconds (engine frame and drawing,
/// without the wait for the next frame), frames per second, draw calls, renderers and objects.
/// The text is written into a fixed byte buffer, so showing it allocates nothing.
/// </summary>
internal sealed unsafe class FrameOverlay : IDesktopModule
{
    private const int FontSize = 20;
    private readonly byte[] _line = new byte[160];
    // DORNAK_OVERLAY=1 starts with it shown (for screenshots of a run).
    private bool _visible = Environment.GetEnvironmentVariable("DORNAK_OVERLAY") == "1";

    public int Order => 1000;

    public void BeforeFrame(GameApp app)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F3)) _visible = !_visible;
    }

    public void Draw2D(GameApp app)
    {
        if (!_visible) return;
        var s = DesktopStats.Instance;
        Raylib.DrawRectangle(8, 8, 560, 62, new Raylib_cs.Color(0, 0, 0, 160));
        var line = _line.AsSpan(0, _line.Length - 1);
        // Interpolation straight into UTF-8 bytes: no string is made.
        Utf8.TryWrite(line, CultureInfo.InvariantCulture, $"frame {s.WorkMs:0.00} ms (update {s.UpdateMs:0.00}, draw {s.DrawMs:0.00})  {s.Fps:0} fps", out var n);
        Draw(16, 14, n);
        Utf8.TryWrite(line, CultureInfo.InvariantCulture, $"draw calls {s.DrawCalls}  renderers {s.Renderers} (culled {s.Culled})  objects {s.Objects}", out n);
        Draw(16, 40, n);
    }

    private void Draw(int x, int y, int length)
    {
        _line[length] = 0;
        fixed (byte* p = _line) Raylib.DrawText((sbyte*)p, x, y, FontSize, Raylib_cs.Color.RayWhite);
    }
}
