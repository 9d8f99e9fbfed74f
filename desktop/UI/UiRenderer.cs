using System.Numerics;
using System.Runtime.CompilerServices;
using Dornak.Platform;
using Dornak.Platform.UI;
using Raylib_cs;
using Color = Dornak.Platform.Color;
using Rect = Dornak.Platform.UI.Rect;
using Image = Dornak.Platform.UI.Image;

namespace Dornak.Desktop;

/// <summary>
/// Draws the UI's drawing list over the 3D scene: every graphic as textured quads through Raylib's
/// batch, scissored to scroll views. Only what a player can see is drawn (<see cref="UiVisibility"/>:
/// not the faded-out graphics of closed windows, nothing off screen, one dim layer): under software GL
/// every covered pixel costs, and closed windows' full-screen shades were most of a frame.
/// Quads of one texture go out as one run (one draw call); a text's glyph quads are built once per
/// layout, grouped by texture, and only placed on screen each frame. A text's outline is one quad a glyph
/// from an image of the four copies (<see cref="FontCache.TryOutline"/>), not four.
/// </summary>
internal sealed class UiRenderer(SceneRenderer? scene = null, FontsAhead? fontsAhead = null) : IDesktopModule
{
    private readonly Dictionary<CameraImage, RenderTexture2D> _views = new();
    private GameApp? _app;
    private FontCache? _fonts;
    private SpriteCache? _sprites;
    private readonly Dictionary<UiTexture, (Texture2D Texture, int Version)> _raw = new();
    private readonly List<int> _drawn = new();
    private readonly UiBatcher _batch = new();
    private readonly List<Rect> _covers = new();
    private readonly ConditionalWeakTable<Text, TextQuads> _texts = new();

    public int Order => 100;

    /// <summary>The fonts read ahead, their pages uploaded when the window opened (see <see cref="Open"/>).</summary>
    private FontCache? _opened;

    public void Open()
    {
        if (fontsAhead is null || _opened is not null) return;
        _opened = fontsAhead.Take(fontsAhead.Root);
        _opened.Refresh();
    }

    public void Start(GameApp app)
    {
        var root = ContentPaths.Resolve(app.Engine.Options.ContentRoot);
        if (_opened is not null && !fontsAhead!.Serves(root))
        {
            // Read for another folder: let go here, on the window's thread, as its pages are the window's.
            _opened.Dispose();
            _opened = null;
            _fonts = new FontCache(root);
        }
        else _fonts = _opened ?? (fontsAhead is not null ? fontsAhead.Take(root) : new FontCache(root));
        _sprites = new SpriteCache(root, _fonts);
        var ui = UiSystem.Of(app.Engine);
        ui.FontMetrics = _fonts;
        ui.Sprites = _sprites;
    }

    public void BeforeFrame(GameApp app) => _fonts?.Refresh();

    public void Draw2D(GameApp app)
    {
        if (_fonts is null || _sprites is null) return;
        var items = UiSystem.Of(app.Engine).Items;
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        _app = app;
        var stats = DesktopStats.Instance;
        UiVisibility.Select(items, w, h, _drawn);
        DropCovered(items);
        stats.UiItems = _drawn.Count;
        stats.UiSkipped = items.Count - _drawn.Count;
        var flip = new Matrix3x2(1, 0, 0, -1, 0, h);
        _batch.Clear();
        for (var k = 0; k < _drawn.Count; k++)
        {
            var it = items[_drawn[k]];
            _batch.NextItem();
            // Clips are kept in window pixels from the top, as the quads are.
            _batch.SetClip(it.HasClip, new Rect(it.Clip.x, h - it.Clip.yMax, it.Clip.width, it.Clip.height));
            var m = it.ToScreen * flip;
            if (it.Graphic.Effect is { IsActiveAndEnabled: true } fx)
            {
                var c = fx.effectColor.WithAlpha(fx.effectColor.A * it.Color.A);
                var d = fx.effectDistance;
                if (fx is Outline && it.Graphic is Text text && DrawOutline(text, it.Local, m, fx, fx.effectColor.WithAlpha(it.Color.A), c)) { }
                else if (fx is Outline)
                {
                    Draw(it, Matrix3x2.CreateTranslation(d.X, d.Y) * m, c, true);
                    Draw(it, Matrix3x2.CreateTranslation(-d.X, d.Y) * m, c, true);
                    Draw(it, Matrix3x2.CreateTranslation(d.X, -d.Y) * m, c, true);
                    Draw(it, Matrix3x2.CreateTranslation(-d.X, -d.Y) * m, c, true);
                }
                else Draw(it, Matrix3x2.CreateTranslation(d.X, d.Y) * m, c, true);
            }
            Draw(it, m, it.Color, false);
        }
        _batch.Order(w, h);
        // The images placed in the pages while the quads were built go up in one band before any is drawn.
        _fonts.Upload();
        Submit(h);
        if (stats.Report is { } report) Describe(items, h, report);
    }

    /// <summary>
    /// Leaves out what an opaque plate drawn later hides wholly (the health bars of a crowd behind a window's
    /// panel): walking back from the top, each opaque plate joins the covers, and an item inside one of them goes.
    /// </summary>
    private void DropCovered(IReadOnlyList<UiDrawItem> items)
    {
        _covers.Clear();
        var kept = 0;
        for (var k = _drawn.Count - 1; k >= 0; k--)
        {
            var it = items[_drawn[k]];
            var b = UiVisibility.ScreenBounds(it);
            var hidden = false;
            foreach (var c in _covers)
            {
                if (b.xMin < c.xMin || b.yMin < c.yMin || b.xMax > c.xMax || b.yMax > c.yMax) continue;
                hidden = true;
                break;
            }
            if (hidden) continue;
            if (OpaqueRect(it, out var cover)) _covers.Add(cover);
            // Kept ones are gathered from the end of the list backwards, then put in order again.
            _drawn[_drawn.Count - 1 - kept++] = _drawn[k];
        }
        _drawn.RemoveRange(0, _drawn.Count - kept);
    }

    /// <summary>The screen rectangle an image paints fully opaque, if it paints one: an unrotated plain or nine-sliced plate in an opaque colour.</summary>
    private bool OpaqueRect(in UiDrawItem it, out Rect cover)
    {
        cover = default;
        if (it.Graphic is not Image img || it.Color.A < 1f || img.type == ImageType.Filled) return false;
        var m = it.ToScreen;
        if (m.M12 != 0 || m.M21 != 0 || m.M11 <= 0 || m.M22 <= 0) return false;
        Rect r;
        if (img.sprite is null) r = it.Local;
        else if (img.type == ImageType.Sliced && img.border != Vector4.Zero)
        {
            if (!_sprites!.IsOpaque(img.sprite, img.border)) return false;
            // Inside the borders as the nine-slice draws them (corners shrink together in a small plate).
            var k = img.pixelsPerUnitMultiplier <= 0 ? 1 : 1 / img.pixelsPerUnitMultiplier;
            float l = img.border.X * k, bo = img.border.Y * k, ri = img.border.Z * k, t = img.border.W * k;
            var rr = it.Local;
            var sx = l + ri > rr.width && l + ri > 0 ? rr.width / (l + ri) : 1;
            var sy = bo + t > rr.height && bo + t > 0 ? rr.height / (bo + t) : 1;
            r = Rect.MinMax(rr.xMin + l * sx, rr.yMin + bo * sy, rr.xMax - ri * sx, rr.yMax - t * sy);
        }
        else if (!img.preserveAspect && _sprites!.IsOpaque(img.sprite, Vector4.Zero)) r = it.Local;
        else return false;
        var a = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        var b = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        // A pixel in from each side: filtering blends the edge of the opaque part with what is around it.
        cover = Rect.MinMax(a.X + 1, a.Y + 1, b.X - 1, b.Y - 1);
        if (it.HasClip) cover = cover.Intersect(it.Clip);
        return cover.width > 0 && cover.height > 0;
    }

    /// <summary>The frame's UI as labels and bars, for a bare program to draw as much.</summary>
    private void Describe(IReadOnlyList<UiDrawItem> items, int screenH, DrawReport report)
    {
        report.UiQuads = DesktopStats.Instance.UiQuads;
        foreach (var i in _drawn)
        {
            var it = items[i];
            var b = UiVisibility.ScreenBounds(it);
            var top = screenH - b.yMax;
            if (it.Graphic is Text t)
            {
                var glyphs = 0;
                foreach (var g in t.GetGlyphs(it.Local)) if (g.Codepoint > ' ' || g.Sprite is not null) glyphs++;
                var scale = new Vector2(it.ToScreen.M11, it.ToScreen.M12).Length();
                report.Labels.Add(new DrawReport.Label(b.xMin, top, t.ResolvedSize * scale, glyphs, it.Color));
            }
            else report.Bars.Add(new DrawReport.Bar(b.xMin, top, b.width, b.height, it.Color));
        }
    }

    /// <summary>Sends the frame's pieces in drawing order: consecutive pieces of one texture, kind and clip are one run.</summary>
    private void Submit(int screenH)
    {
        var stats = DesktopStats.Instance;
        var vertices = _batch.Vertices;
        var pieces = _batch.Pieces;
        stats.UiQuads = 0;
        stats.UiRuns = 0;
        Rlgl.DisableBackfaceCulling();
        var clip = -1;
        var mode = -1;
        var texture = 0u;
        for (var i = 0; i < pieces.Length; i++)
        {
            ref readonly var p = ref pieces[i];
            if (p.Clip != clip)
            {
                // Scissoring draws the batch so far: the open run ends with it.
                EndRun(ref mode);
                if (clip > 0) Raylib.EndScissorMode();
                clip = p.Clip;
                if (clip > 0)
                {
                    var r = _batch.Clips[clip - 1];
                    Raylib.BeginScissorMode((int)MathF.Floor(r.x), (int)MathF.Floor(r.y), Math.Max(0, (int)MathF.Ceiling(r.width)), Math.Max(0, (int)MathF.Ceiling(r.height)));
                }
            }
            var kind = p.Triangles ? (int)DrawMode.Triangles : (int)DrawMode.Quads;
            if (kind != mode || p.Texture != texture)
            {
                if (mode >= 0) Rlgl.End();
                // A batch entry made by a change of texture takes quads: triangles on another texture than
                // the open run's start from a drawn batch.
                if (kind == (int)DrawMode.Triangles && mode == kind) Rlgl.DrawRenderBatchActive();
                // A change of primitive starts an entry on the default texture: the texture is named after Begin.
                Rlgl.Begin(kind);
                Rlgl.SetTexture(p.Texture);
                mode = kind;
                texture = p.Texture;
                stats.UiRuns++;
            }
            var per = p.Triangles ? 3 : 4;
            var rgba = 0u;
            var first = true;
            for (var v = p.First; v < p.First + p.Count; v += per)
            {
                // A full batch is drawn and the run goes on in the next (with its primitive and texture).
                Rlgl.CheckRenderBatchLimit(per);
                for (var k = 0; k < per; k++)
                {
                    ref readonly var x = ref vertices[v + k];
                    if (first || x.Rgba != rgba)
                    {
                        rgba = x.Rgba;
                        first = false;
                        Rlgl.Color4ub((byte)rgba, (byte)(rgba >> 8), (byte)(rgba >> 16), (byte)(rgba >> 24));
                    }
                    Rlgl.TexCoord2f(x.U, x.V);
                    Rlgl.Vertex2f(x.X, x.Y);
                }
                if (!p.Triangles) stats.UiQuads++;
            }
        }
        EndRun(ref mode);
        if (clip > 0) Raylib.EndScissorMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static void EndRun(ref int mode)
    {
        if (mode < 0) return;
        Rlgl.End();
        Rlgl.SetTexture(0);
        mode = -1;
    }

    private void Draw(in UiDrawItem it, Matrix3x2 m, Color color, bool effect)
    {
        switch (it.Graphic)
        {
            case Text t: DrawText(t, it.Local, m, color, effect); break;
            case Image img: DrawImage(img, it.Local, m, color); break;
            case RawImage raw: DrawRaw(raw, it.Local, m, color); break;
            case CameraImage view when !effect: DrawCamera(view, it.Local, m, color); break;
            case UiLine line: DrawLine(line, m, color); break;
        }
    }

    // ---- runs and quads ----------------------------------------------------------------------

    private static Raylib_cs.Color C(Color c) => RayConvert.ToRay(c);

    /// <summary>A textured quad from local corners (y up) through <paramref name="m"/> to window pixels.</summary>
    private void Quad(uint tex, Matrix3x2 m, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, Raylib_cs.Color c)
    {
        var tl = Vector2.Transform(new Vector2(x0, y1), m);
        var bl = Vector2.Transform(new Vector2(x0, y0), m);
        var br = Vector2.Transform(new Vector2(x1, y0), m);
        var tr = Vector2.Transform(new Vector2(x1, y1), m);
        _batch.Quad(tex, tl, bl, br, tr, u0, v0, u1, v1, Pack(c));
    }

    /// <summary>A quad of a sprite: texture points 0 to 1 across the sprite, wherever its texture holds it.</summary>
    private void Quad(in UiSprite s, Matrix3x2 m, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, Raylib_cs.Color c) =>
        Quad(s.Texture, m, x0, y0, x1, y1, s.U(u0), s.V(v0), s.U(u1), s.V(v1), c);

    private static uint Pack(Raylib_cs.Color c) => c.R | (uint)c.G << 8 | (uint)c.B << 16 | (uint)c.A << 24;

    private void DrawImage(Image img, Rect r, Matrix3x2 m, Color color)
    {
        var tex = img.sprite is null ? _sprites!.White : _sprites!.Get(img.sprite);
        if (tex.Texture == 0) return;
        var c = C(color);
        if (img.type == ImageType.Sliced && img.sprite is not null && img.border != Vector4.Zero)
        {
            DrawSliced(tex, img, r, m, c);
            return;
        }
        r = img.DrawRect(r);
        if (img.type != ImageType.Filled)
        {
            Quad(tex, m, r.xMin, r.yMin, r.xMax, r.yMax, 0, 0, 1, 1, c);
            return;
        }
        var f = Math.Clamp(img.fillAmount, 0f, 1f);
        if (f <= 0) return;
        switch (img.fillMethod)
        {
            case FillMethod.Horizontal:
                if (img.fillOrigin == 1) Quad(tex, m, r.xMax - r.width * f, r.yMin, r.xMax, r.yMax, 1 - f, 0, 1, 1, c);
                else Quad(tex, m, r.xMin, r.yMin, r.xMin + r.width * f, r.yMax, 0, 0, f, 1, c);
                break;
            case FillMethod.Vertical:
                if (img.fillOrigin == 1) Quad(tex, m, r.xMin, r.yMax - r.height * f, r.xMax, r.yMax, 0, 0, 1, f, c);
                else Quad(tex, m, r.xMin, r.yMin, r.xMax, r.yMin + r.height * f, 0, 1 - f, 1, 1, c);
                break;
            default:
                DrawRadial(tex, img, r, m, c, f);
                break;
        }
    }

    private void DrawRadial(in UiSprite tex, Image img, Rect r, Matrix3x2 m, Raylib_cs.Color c, float fill)
    {
        // A fan from the centre; each edge point is where the ray at that angle leaves the rectangle.
        var start = img.fillOrigin switch { 1 => 0f, 2 => MathF.PI / 2, 3 => MathF.PI, _ => -MathF.PI / 2 };
        var sweep = fill * MathF.Tau * (img.fillClockwise ? -1 : 1);
        var steps = Math.Max(1, (int)MathF.Ceiling(fill * 64));
        var ctr = r.center;
        var half = r.size * 0.5f;
        Vector2 Edge(float a)
        {
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var k = MathF.Min(MathF.Abs(d.X) < 1e-6f ? float.MaxValue : half.X / MathF.Abs(d.X), MathF.Abs(d.Y) < 1e-6f ? float.MaxValue : half.Y / MathF.Abs(d.Y));
            return ctr + d * k;
        }
        var spr = tex;
        Vector2 Uv(Vector2 p) => new(spr.U((p.X - r.xMin) / MathF.Max(r.width, 1e-6f)), spr.V(1 - (p.Y - r.yMin) / MathF.Max(r.height, 1e-6f)));
        var rgba = Pack(c);
        var prev = Edge(start);
        var cs = Vector2.Transform(ctr, m);
        var cuv = Uv(ctr);
        for (var i = 1; i <= steps; i++)
        {
            var next = Edge(start + sweep * i / steps);
            var a = Vector2.Transform(prev, m);
            var b = Vector2.Transform(next, m);
            var ua = Uv(prev);
            var ub = Uv(next);
            _batch.Triangle(spr.Texture, cs, cuv, a, ua, b, ub, rgba);
            prev = next;
        }
    }

    private void DrawSliced(in UiSprite tex, Image img, Rect r, Matrix3x2 m, Raylib_cs.Color c)
    {
        var b = img.border;
        var k = img.pixelsPerUnitMultiplier <= 0 ? 1 : 1 / img.pixelsPerUnitMultiplier;
        float l = b.X * k, bo = b.Y * k, ri = b.Z * k, t = b.W * k;
        // Corners shrink together when the rectangle is smaller than the borders.
        var sx = l + ri > r.width && l + ri > 0 ? r.width / (l + ri) : 1;
        var sy = bo + t > r.height && bo + t > 0 ? r.height / (bo + t) : 1;
        l *= sx; ri *= sx; bo *= sy; t *= sy;
        Span<float> xs = [r.xMin, r.xMin + l, r.xMax - ri, r.xMax];
        Span<float> ys = [r.yMin, r.yMin + bo, r.yMax - t, r.yMax];
        Span<float> us = [0, b.X / tex.Width, 1 - b.Z / tex.Width, 1];
        for (var i = 0; i < 4; i++) us[i] = tex.U(us[i]);
        // Texture v runs downward: the bottom row of the rectangle is the bottom of the image.
        Span<float> vs = [1, 1 - b.Y / tex.Height, b.W / tex.Height, 0];
        for (var i = 0; i < 4; i++) vs[i] = tex.V(vs[i]);
        for (var yi = 0; yi < 3; yi++)
        for (var xi = 0; xi < 3; xi++)
        {
            if (xs[xi + 1] <= xs[xi] || ys[yi + 1] <= ys[yi]) continue;
            Quad(tex.Texture, m, xs[xi], ys[yi], xs[xi + 1], ys[yi + 1], us[xi], vs[yi + 1], us[xi + 1], vs[yi], c);
        }
    }

    private void DrawRaw(RawImage raw, Rect r, Matrix3x2 m, Color color)
    {
        if (raw.texture is not { } ut) return;
        if (!_raw.TryGetValue(ut, out var entry))
        {
            var img = Raylib.GenImageColor(ut.Width, ut.Height, Raylib_cs.Color.Blank);
            entry = (Raylib.LoadTextureFromImage(img), -1);
            Raylib.UnloadImage(img);
            Raylib.SetTextureFilter(entry.Texture, TextureFilter.Bilinear);
        }
        if (entry.Version != ut.Version)
        {
            Raylib.UpdateTexture(entry.Texture, ut.Pixels);
            entry.Version = ut.Version;
        }
        _raw[ut] = entry;
        var uv = raw.uvRect;
        // Row 0 of the pixels is the bottom: flip v.
        Quad(entry.Texture.Id, m, r.xMin, r.yMin, r.xMax, r.yMax, uv.X, uv.Y + uv.W, uv.X + uv.Z, uv.Y, C(color));
    }

    /// <summary>Renders the world from the element's camera into a texture of the element's size in pixels, then draws it there.</summary>
    private void DrawCamera(CameraImage view, Rect r, Matrix3x2 m, Color color)
    {
        if (scene is null || _app is null || !view.HasView) return;
        var cam = view.camera!;
        var a = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        var b = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        var w = (int)MathF.Ceiling(MathF.Abs(b.X - a.X));
        var h = (int)MathF.Ceiling(MathF.Abs(b.Y - a.Y));
        if (w < 2 || h < 2) return;
        if (!_views.TryGetValue(view, out var target) || target.Texture.Width != w || target.Texture.Height != h)
        {
            if (target.Id != 0) Raylib.UnloadRenderTexture(target);
            target = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            _views[view] = target;
        }
        // The pending 2D of modules drawn before goes out first: the texture pass has its own viewport.
        // The UI's own quads are only collected here and go out after every view is rendered.
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(RayConvert.ToRay(cam.backgroundColor));
        Rlgl.SetClipPlanes(Math.Max(cam.nearClipPlane, 0.001f), Math.Max(cam.farClipPlane, cam.nearClipPlane + 0.01f));
        Rlgl.EnableBackfaceCulling();
        Raylib.BeginMode3D(RayConvert.ToRay(cam));
        scene.DrawScene(_app, cam, w / (float)h, main: false);
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
        // Row 0 of a render texture is the bottom of the picture, as with raw pixels.
        Quad(target.Texture.Id, m, r.xMin, r.yMin, r.xMax, r.yMax, 0, 1, 1, 0, C(color));
    }

    private void DrawLine(UiLine line, Matrix3x2 m, Color color)
    {
        var pts = line.points;
        if (pts.Count < 2) return;
        var c = C(color);
        var n = line.loop ? pts.Count : pts.Count - 1;
        var half = line.thickness * 0.5f;
        var white = _sprites!.White;
        var rgba = Pack(c);
        for (var i = 0; i < n; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % pts.Count];
            var d = b - a;
            var len = d.Length();
            if (len < 1e-5f) continue;
            var nrm = new Vector2(-d.Y, d.X) / len * half;
            var ext = d / len * half;
            var p0 = Vector2.Transform(a - ext + nrm, m);
            var p1 = Vector2.Transform(a - ext - nrm, m);
            var p2 = Vector2.Transform(b + ext - nrm, m);
            var p3 = Vector2.Transform(b + ext + nrm, m);
            _batch.Quad(white.Texture, p0, p1, p2, p3, white.U0, white.V0, white.U1, white.V1, rgba);
        }
    }

    // ---- text ----------------------------------------------------------------------------------

    /// <summary>One glyph or inline sprite of a text as a quad in the text's local units, with its colour before the tint.</summary>
    private struct GlyphQuad
    {
        public uint Texture;
        public float X0, Y0, X1, Y1, U0, V0, U1, V1;
        public Color Color;
        /// <summary>An inline sprite: takes the groups' alpha but not the tint's colour.</summary>
        public bool Sprite;
        /// <summary>An outline image already in the outline's colours (an inline sprite's): takes only the groups' alpha.</summary>
        public bool Coloured;
        /// <summary>Where a glyph came from (its font file, codepoint and rasterised glyph), for its outline.</summary>
        public string? File;
        public int Cp;
        public GlyphSlot Slot;
    }

    /// <summary>A text's quads as of one layout, glyph size in pixels and set of rasterised glyphs.</summary>
    private sealed class TextQuads
    {
        public int Layout = -1;
        public int Fonts = -1;
        public int Px = -1;
        public GlyphQuad[] Quads = new GlyphQuad[16];
        public int Count;

        // The outline's quads, as of one build of the glyphs and one outline; ready when every glyph's outline was made.
        public int OutlineBuild = -1;
        public (int Dx, int Dy, uint Rgba) OutlineOf;
        public bool OutlineReady;
        public GlyphQuad[] Outline = new GlyphQuad[16];
        public int OutlineCount;
        public int Builds;

        public void Add(in GlyphQuad q)
        {
            if (Count == Quads.Length) Array.Resize(ref Quads, Count * 2);
            Quads[Count++] = q;
        }

        public void AddOutline(in GlyphQuad q)
        {
            if (OutlineCount == Outline.Length) Array.Resize(ref Outline, OutlineCount * 2);
            Outline[OutlineCount++] = q;
        }
    }

    /// <summary>The text's glyph quads for this layout and scale, built again when either changed.</summary>
    private TextQuads Quads(Text t, Rect r, Matrix3x2 m)
    {
        var glyphs = t.GetGlyphs(r);
        // Screen pixels per local unit: glyphs are rasterised at the size they appear.
        var scale = new Vector2(m.M11, m.M12).Length();
        var quads = _texts.GetOrCreateValue(t);
        // Glyph sizes differ in whole pixels; the scale is part of the key through them.
        var px = (int)MathF.Round(scale * 64);
        if (quads.Layout != t.LayoutVersion || quads.Fonts != _fonts!.Version || quads.Px != px)
            Build(t, glyphs, scale, quads, px);
        return quads;
    }

    /// <summary>
    /// A text's outline as one quad a glyph, each glyph's four copies made into one image (<see cref="FontCache.TryOutline"/>),
    /// in <paramref name="color"/> (the outline's colour with the item's alpha); an inline sprite's likewise
    /// (<see cref="SpriteCache.TryOutline"/>), or its four copies in <paramref name="copyColor"/> where it has no image
    /// in the pages. False (nothing drawn) while some glyph's outline is still to be made: the copies are drawn then.
    /// </summary>
    private bool DrawOutline(Text t, Rect r, Matrix3x2 m, Shadow fx, Color color, Color copyColor)
    {
        var quads = Quads(t, r, m);
        var d = fx.effectDistance;
        var alpha = (int)MathF.Round(Math.Clamp(fx.effectColor.A, 0f, 1f) * 255);
        var of = (Dx: MathF.Abs(d.X), Dy: MathF.Abs(d.Y));
        var tint = Pack(C(fx.effectColor));
        var key = ((int)MathF.Round(of.Dx * 1024), (int)MathF.Round(of.Dy * 1024), tint);
        if (quads.OutlineBuild != quads.Builds || quads.OutlineOf != key) BuildOutline(quads, of.Dx, of.Dy, alpha, tint, key);
        if (!quads.OutlineReady) return false;
        var c = C(color);
        var copy = C(copyColor);
        var coloured = C(new Color(1, 1, 1, color.A));
        var q = quads.Outline;
        for (var i = 0; i < quads.OutlineCount; i++)
        {
            ref var g = ref q[i];
            Quad(g.Texture, m, g.X0, g.Y0, g.X1, g.Y1, g.U0, g.V0, g.U1, g.V1, g.Coloured ? coloured : g.Sprite ? copy : c);
        }
        return true;
    }

    private void BuildOutline(TextQuads quads, float dx, float dy, int alpha, uint tint, (int, int, uint) key)
    {
        quads.OutlineBuild = quads.Builds;
        quads.OutlineOf = key;
        quads.OutlineCount = 0;
        quads.OutlineReady = true;
        const float page = FontCache.PageSize;
        const int pad = GlyphSlot.Padding;
        for (var i = 0; i < quads.Count; i++)
        {
            var g = quads.Quads[i];
            if (g.Sprite)
            {
                // Quarter pixels of the sprite's own, as the glyphs' outlines are made.
                var kx = (g.X1 - g.X0) / MathF.Max(1, g.Slot.Width);
                var ky = (g.Y1 - g.Y0) / MathF.Max(1, g.Slot.Height);
                if (g.File is { } name && kx > 0 && ky > 0
                    && _sprites!.TryOutline(name, (int)MathF.Round(dx / kx * 4), (int)MathF.Round(dy / ky * 4), tint, out var so, out var sex, out var sey))
                {
                    quads.AddOutline(new GlyphQuad
                    {
                        Texture = so.Texture, X0 = g.X0 - sex * kx, Y0 = g.Y0 - sey * ky, X1 = g.X1 + sex * kx, Y1 = g.Y1 + sey * ky,
                        U0 = so.U0, V0 = so.V0, U1 = so.U1, V1 = so.V1, Sprite = true, Coloured = true,
                    });
                    continue;
                }
                ReadOnlySpan<(float X, float Y)> at = [(dx, dy), (-dx, dy), (dx, -dy), (-dx, -dy)];
                foreach (var (ox, oy) in at)
                    quads.AddOutline(g with { X0 = g.X0 + ox, X1 = g.X1 + ox, Y0 = g.Y0 + oy, Y1 = g.Y1 + oy });
                continue;
            }
            var glyph = g.Slot;
            // Local units a pixel of the glyph: the copies' offsets in the glyph's own pixels.
            var k = (g.X1 - g.X0) / (glyph.Width + 2 * pad);
            if (k <= 0) continue;
            var ox4 = (int)MathF.Round(dx / k * FontCache.OutlineSteps);
            var oy4 = (int)MathF.Round(dy / k * FontCache.OutlineSteps);
            if (!_fonts!.TryOutline(g.File!, g.Cp, glyph, ox4, oy4, alpha, out var o) || _fonts.Texture(o) is not (> 0 and var texture))
            {
                quads.OutlineReady = false;
                continue;
            }
            // The outline's image reaches as far past the glyph's on each side as it is larger.
            var gx = (o.Width - glyph.Width) * 0.5f * k;
            var gy = (o.Height - glyph.Height) * 0.5f * k;
            quads.AddOutline(new GlyphQuad
            {
                Texture = texture, X0 = g.X0 - gx, Y0 = g.Y0 - gy, X1 = g.X1 + gx, Y1 = g.Y1 + gy,
                U0 = (o.X - pad) / page, V0 = (o.Y - pad) / page, U1 = (o.X + o.Width + pad) / page, V1 = (o.Y + o.Height + pad) / page,
            });
        }
        if (!quads.OutlineReady) quads.OutlineCount = 0;
        else GroupByTexture(quads.Outline, quads.OutlineCount);
    }

    private void DrawText(Text t, Rect r, Matrix3x2 m, Color color, bool effect)
    {
        var quads = Quads(t, r, m);
        // Glyph colours already hold the text's colour: apply only the tint and the groups' alpha.
        var alpha = t.color.A > 0 ? color.A / t.color.A : 0;
        var tint = new Color(t.Tint.R, t.Tint.G, t.Tint.B, alpha);
        var spriteTint = new Color(1, 1, 1, alpha);
        var q = quads.Quads;
        for (var i = 0; i < quads.Count; i++)
        {
            ref var g = ref q[i];
            var c = C(effect ? color : g.Color * (g.Sprite ? spriteTint : tint));
            Quad(g.Texture, m, g.X0, g.Y0, g.X1, g.Y1, g.U0, g.V0, g.U1, g.V1, c);
        }
    }

    /// <summary>The quads of a text's glyphs at this scale, those of one texture together (one run each).</summary>
    private void Build(Text t, IReadOnlyList<TextGlyph> glyphs, float scale, TextQuads quads, int px)
    {
        quads.Layout = t.LayoutVersion;
        quads.Fonts = _fonts!.Version;
        quads.Px = px;
        quads.Count = 0;
        quads.Builds++;
        for (var i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            if (g.Sprite is not null)
            {
                var tex = _sprites!.Get(g.Sprite);
                if (tex.Texture == 0) continue;
                var sz = g.Size;
                var top = g.Y - (t.lineSpacing * _fonts.LineHeight(t.font, g.Size) - sz) * 0.5f;
                quads.Add(new GlyphQuad
                {
                    Texture = tex.Texture, X0 = g.X + sz * 0.05f, Y0 = top - sz, X1 = g.X + sz * 1.05f, Y1 = top, U0 = tex.U0, V0 = tex.V0, U1 = tex.U1, V1 = tex.V1,
                    Color = g.Color, Sprite = true,
                    // The sprite's name and size in pixels, for its outline's image.
                    File = g.Sprite, Slot = new GlyphSlot(0, 0, 0, tex.Width, tex.Height, 0, 0, 0, 0),
                });
                continue;
            }
            if (g.Codepoint <= ' ') continue;
            var file = _fonts.Pick(t.font, g.Codepoint, g.Bold);
            var size = (int)MathF.Round(g.Size * scale);
            if (!_fonts.TryDrawableGlyph(file, g.Codepoint, size, out var glyph) || _fonts.Texture(glyph) is not (> 0 and var texture)) continue;
            var k = g.Size / glyph.Px;
            const int pad = GlyphSlot.Padding;
            var x0 = g.X + (glyph.OffsetX - pad) * k;
            var y1 = g.Y - (glyph.OffsetY - pad) * k;
            var x1 = x0 + (glyph.Width + 2 * pad) * k;
            var y0 = y1 - (glyph.Height + 2 * pad) * k;
            const float page = FontCache.PageSize;
            var quad = new GlyphQuad
            {
                Texture = texture, X0 = x0, Y0 = y0, X1 = x1, Y1 = y1,
                U0 = (glyph.X - pad) / page, V0 = (glyph.Y - pad) / page,
                U1 = (glyph.X + glyph.Width + pad) / page, V1 = (glyph.Y + glyph.Height + pad) / page,
                Color = g.Color,
                File = file, Cp = g.Codepoint, Slot = glyph,
            };
            quads.Add(quad);
            // No bold face for the fallback font: draw it twice, a pixel apart.
            if (g.Bold && file == FontCache.FallbackFont)
            {
                var dx = 1f / MathF.Max(scale, 1e-3f);
                quad.X0 += dx;
                quad.X1 += dx;
                quads.Add(quad);
            }
        }
        GroupByTexture(quads.Quads, quads.Count);
    }

    /// <summary>Stable: glyphs of one texture keep their order (the glyphs of a text hardly overlap, so the picture is the same).</summary>
    private static void GroupByTexture(GlyphQuad[] q, int count)
    {
        for (var i = 1; i < count; i++)
        {
            var x = q[i];
            var j = i - 1;
            while (j >= 0 && q[j].Texture > x.Texture)
            {
                q[j + 1] = q[j];
                j--;
            }
            q[j + 1] = x;
        }
    }

    public void Dispose()
    {
        foreach (var (tex, _) in _raw.Values) Raylib.UnloadTexture(tex);
        _raw.Clear();
        foreach (var target in _views.Values) Raylib.UnloadRenderTexture(target);
        _views.Clear();
        _fonts?.Dispose();
        if (!ReferenceEquals(_opened, _fonts)) _opened?.Dispose();
        _sprites?.Dispose();
    }
}
