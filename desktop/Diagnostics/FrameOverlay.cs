using System.Globalization;
using Dornak.Platform;
using Dornak.Platform.UI;
using Raylib_cs;

namespace Dornak.Desktop;

/// <summary>
/// The frame-time overlay (F3): the last frame's work in milliseconds (engine frame and drawing,
/// without the wait for the next frame), frames per second, draw calls, renderers and objects, and
/// the UI's quads and the drawing items it left out as unseen.
/// The text is written into a fixed byte buffer, so showing it allocates nothing. It sits where it covers
/// nothing the HUD shows (<see cref="ScreenSpot"/>; open windows aside), found again when the window is resized and every
/// second while it is shown (the HUD appears after the loading screen).
/// </summary>
internal sealed unsafe class FrameOverlay : IDesktopModule
{
    private const int FontSize = 20;
    private static readonly int Width = (int)ScreenSpot.FrameOverlaySize.X;
    private static readonly int Height = (int)ScreenSpot.FrameOverlaySize.Y;
    private const int PlaceEveryFrames = 60;
    private readonly byte[] _line = new byte[160];
    private readonly List<Rect> _taken = new();
    // DORNAK_OVERLAY=1 starts with it shown (for screenshots of a run).
    private bool _visible = Environment.GetEnvironmentVariable("DORNAK_OVERLAY") == "1";
    private int _placedWidth, _placedHeight, _sincePlaced;
    private int _x, _y;

    public int Order => 1000;

    // The overlay keeps clear of the HUD; an open window is the developer's to look past.
    private static readonly Func<Graphic, bool> InWindow = Dornak.Features.Windows.AWindow.InWindow;

    public void BeforeFrame(GameApp app)
    {
        if (InputState.Of(app.Engine).GetKeyDown(Key.F3))
        {
            _visible = !_visible;
            _placedWidth = 0;
        }
    }

    public void Draw2D(GameApp app)
    {
        if (!_visible) return;
        var s = DesktopStats.Instance;
        if (_placedWidth != Screen.Width || _placedHeight != Screen.Height || ++_sincePlaced >= PlaceEveryFrames)
        {
            var spot = ScreenSpot.FrameOverlay(UiSystem.Of(app.Engine), _taken, InWindow);
            (_placedWidth, _placedHeight, _sincePlaced) = (Screen.Width, Screen.Height, 0);
            // Raylib counts rows from the top.
            (_x, _y) = ((int)spot.xMin, (int)(Screen.Height - spot.yMax));
        }
        var x = _x;
        var y = _y;
        Raylib.DrawRectangle(x, y, Width, Height, new Raylib_cs.Color(0, 0, 0, 160));
        _length = 0;
        Add("frame "u8); Fixed2(s.WorkMs); Add(" ms (update "u8); Fixed2(s.UpdateMs); Add(", draw "u8); Fixed2(s.DrawMs);
        Add(")  "u8); Int((int)Math.Round(s.Fps)); Add(" fps"u8);
        Draw(x + 8, y + 6, _length);
        _length = 0;
        Add("draw calls "u8); Int(s.DrawCalls); Add("  renderers "u8); Int(s.Renderers); Add(" (culled "u8); Int(s.Culled);
        Add(")  objects "u8); Int(s.Objects);
        Draw(x + 8, y + 32, _length);
        var p = app.Engine.LastFrame;
        _length = 0;
        Add("slowest: "u8); Name(p.SlowestName); Add(" "u8); Fixed2(p.SlowestMs); Add(" ms"u8);
        Draw(x + 8, y + 58, _length);
        _length = 0;
        Add("ui quads "u8); Int(s.UiQuads); Add(" in "u8); Int(s.UiRuns); Add(" runs  items "u8); Int(s.UiItems);
        Add(" (unseen "u8); Int(s.UiSkipped); Add(")  3d "u8); Fixed2(s.SceneMs); Add(" 2d "u8); Fixed2(s.OverlayMs);
        Draw(x + 8, y + 84, _length);
    }

    /// <summary>Writes an ASCII name without making a string (other characters become '?').</summary>
    private void Name(string name)
    {
        var rest = Rest;
        var n = Math.Min(name.Length, rest.Length);
        for (var i = 0; i < n; i++) rest[i] = name[i] < 128 ? (byte)name[i] : (byte)'?';
        _length += n;
    }

    // The line being written into _line (room is left for the closing zero).
    private int _length;
    private Span<byte> Rest => _line.AsSpan(_length, _line.Length - 1 - _length);

    private void Add(ReadOnlySpan<byte> text)
    {
        var n = Math.Min(text.Length, Rest.Length);
        text[..n].CopyTo(Rest);
        _length += n;
    }

    private void Int(int v)
    {
        if (v.TryFormat(Rest, out var n, default, CultureInfo.InvariantCulture)) _length += n;
    }

    private void Fixed2(double v)
    {
        var c = (int)Math.Round(Math.Max(v, 0) * 100);
        Int(c / 100);
        Add(c % 100 < 10 ? ".0"u8 : "."u8);
        Int(c % 100);
    }

    private void Draw(int x, int y, int length)
    {
        _line[length] = 0;
        fixed (byte* p = _line) Raylib.DrawText((sbyte*)p, x, y, FontSize, Raylib_cs.Color.RayWhite);
    }
}
