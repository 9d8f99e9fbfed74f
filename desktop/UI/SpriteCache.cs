using System.Numerics;
using Dornak.Platform;
using Dornak.Platform.UI;
using Raylib_cs;

namespace Dornak.Desktop;

/// <summary>Where a sprite is drawn from: a texture and the part of it the sprite fills (texture points), and the sprite's own size in pixels.</summary>
internal readonly record struct UiSprite(uint Texture, float U0, float V0, float U1, float V1, int Width, int Height)
{
    /// <summary>A point of the sprite (0 to 1 across it) as a point of its texture.</summary>
    public float U(float u) => U0 + (U1 - U0) * u;
    public float V(float v) => V0 + (V1 - V0) * v;
}

/// <summary>
/// PNG sprites under content/sprites by name. A missing one draws a magenta checker and is reported once.
/// Small sprites live in the glyph pages of the <see cref="FontCache"/>, beside the letters, so the UI's
/// plates, icons and texts mostly share one texture; big ones keep a texture of their own.
/// </summary>
internal sealed class SpriteCache : ISpriteInfo, IDisposable
{
    private readonly string _dir;
    private readonly FontCache _pages;

    private sealed class Entry
    {
        public int Width, Height;
        /// <summary>R, G, B, A rows, top first: for the pages (null for a sprite with a texture of its own).</summary>
        public byte[]? Rgba;
        public Texture2D Own;
        public bool Missing;
    }

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private Entry? _placeholder;
    private Entry? _white;
    private const string WhiteKey = "\u0001white";
    private const string PlaceholderKey = "\u0001placeholder";

    public SpriteCache(string contentRoot, FontCache pages)
    {
        _dir = Path.Combine(contentRoot, "sprites");
        _pages = pages;
    }

    /// <summary>A plain white patch: untextured quads draw from it.</summary>
    public UiSprite White
    {
        get
        {
            _white ??= FromImage(Raylib.GenImageColor(4, 4, Raylib_cs.Color.White));
            // Every texture point of the white patch's middle is white: the quad reads that one point.
            var s = Resolve(WhiteKey, _white);
            var u = (s.U0 + s.U1) * 0.5f;
            var v = (s.V0 + s.V1) * 0.5f;
            return s with { U0 = u, U1 = u, V0 = v, V1 = v };
        }
    }

    private Entry PlaceholderEntry => _placeholder ??= FromImage(Raylib.GenImageChecked(32, 32, 8, 8, new Raylib_cs.Color(255, 0, 255, 255), new Raylib_cs.Color(20, 20, 20, 255)));

    /// <summary>True when the name is a real sprite (false draws the placeholder).</summary>
    public bool Exists(string name) => !EntryOf(name).Missing;

    public UiSprite Get(string name)
    {
        var e = EntryOf(name);
        return e.Missing ? Resolve(PlaceholderKey, PlaceholderEntry) : Resolve(name, e);
    }

    private Entry EntryOf(string name)
    {
        if (_entries.TryGetValue(name, out var e)) return e;
        var path = SafePath(name);
        if (path is not null && File.Exists(path)) e = FromImage(Raylib.LoadImage(path));
        else
        {
            Log.Warning($"Sprite '{name}' is missing from content/sprites; drawing a placeholder");
            e = new Entry { Missing = true, Width = 32, Height = 32 };
        }
        _entries[name] = e;
        return e;
    }

    /// <summary>The sprite's place now: in the pages (put back after they were cleared), or its own texture.</summary>
    private UiSprite Resolve(string key, Entry e)
    {
        if (e.Rgba is null) return new UiSprite(e.Own.Id, 0, 0, 1, 1, e.Width, e.Height);
        if (!_pages.TryImage(key, e.Width, e.Height, e.Rgba, out var slot)) return new UiSprite(0, 0, 0, 1, 1, e.Width, e.Height);
        const float size = FontCache.PageSize;
        return new UiSprite(_pages.Texture(slot), slot.X / size, slot.Y / size, (slot.X + slot.Width) / size, (slot.Y + slot.Height) / size, e.Width, e.Height);
    }

    private static unsafe Entry FromImage(Raylib_cs.Image img)
    {
        try
        {
            var e = new Entry { Width = img.Width, Height = img.Height };
            if (img.Width <= FontCache.MaxImageSide && img.Height <= FontCache.MaxImageSide && img.Width > 0 && img.Height > 0)
            {
                Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
                e.Rgba = new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4).ToArray();
            }
            else
            {
                e.Own = Raylib.LoadTextureFromImage(img);
                Raylib.SetTextureFilter(e.Own, TextureFilter.Bilinear);
            }
            return e;
        }
        finally { Raylib.UnloadImage(img); }
    }

    /// <summary>Sprite names come from content and text: only plain names inside the sprites folder are read.</summary>
    private string? SafePath(string name)
    {
        if (name.Length == 0 || name.IndexOfAny(['/', '\\', ':']) >= 0 || name.Contains("..")) return null;
        return Path.Combine(_dir, name + ".png");
    }

    private readonly Dictionary<(string Name, Vector4 Border), bool> _opaque = new();

    /// <summary>
    /// Whether every pixel of the sprite inside <paramref name="border"/> (left, bottom, right, top pixels; zero for the
    /// whole sprite) is fully opaque: drawn in an opaque colour, that part hides whatever lies under it.
    /// </summary>
    public bool IsOpaque(string name, Vector4 border)
    {
        if (_opaque.TryGetValue((name, border), out var known)) return known;
        var e = EntryOf(name);
        var opaque = false;
        if (e.Rgba is { } px && !e.Missing)
        {
            // One pixel more on each side: a stretched middle blends with the border pixels next to it.
            int x0 = Math.Max(0, (int)MathF.Ceiling(border.X) - 1), x1 = Math.Min(e.Width, e.Width - (int)MathF.Ceiling(border.Z) + 1);
            int y0 = Math.Max(0, (int)MathF.Ceiling(border.W) - 1), y1 = Math.Min(e.Height, e.Height - (int)MathF.Ceiling(border.Y) + 1);
            opaque = x1 > x0 && y1 > y0;
            for (var y = y0; opaque && y < y1; y++)
                for (var x = x0; x < x1; x++)
                    if (px[(y * e.Width + x) * 4 + 3] != 255) { opaque = false; break; }
        }
        _opaque[(name, border)] = opaque;
        return opaque;
    }

    private sealed class OutlineEntry
    {
        public required string Key;
        public required Entry Image;
        public int Ex, Ey;
    }

    private readonly Dictionary<(string Name, int Dx, int Dy, uint Tint), OutlineEntry?> _outlines = new();

    /// <summary>
    /// The sprite's outline as one image in the pages (<see cref="SpriteOutline.Compose"/>): its copies shifted by
    /// (+-<paramref name="dx"/>, +-<paramref name="dy"/>) quarter pixels, tinted <paramref name="tint"/> (R, G, B, A
    /// bytes, R lowest), reaching <paramref name="ex"/> and <paramref name="ey"/> pixels past the sprite. False for a
    /// sprite that is missing or too big for the pages: its copies are drawn then.
    /// </summary>
    public bool TryOutline(string name, int dx, int dy, uint tint, out UiSprite sprite, out int ex, out int ey)
    {
        sprite = default;
        ex = ey = 0;
        var key = (name, dx, dy, tint);
        if (!_outlines.TryGetValue(key, out var o))
        {
            var e = EntryOf(name);
            if (e.Rgba is { } px && !e.Missing && dx >= 0 && dy >= 0 && dx <= 4 * FontCache.MaxOutlineReach && dy <= 4 * FontCache.MaxOutlineReach)
            {
                var c = ((tint & 0xff) / 255f, (tint >> 8 & 0xff) / 255f, (tint >> 16 & 0xff) / 255f, (tint >> 24) / 255f);
                var image = SpriteOutline.Compose(px, e.Width, e.Height, dx / 4f, dy / 4f, c, out var oex, out var oey);
                var entry = new Entry { Width = e.Width + 2 * oex, Height = e.Height + 2 * oey, Rgba = image };
                if (entry.Width <= FontCache.MaxImageSide && entry.Height <= FontCache.MaxImageSide)
                    o = new OutlineEntry { Key = $"\u0001outline {name} {dx} {dy} {tint:x8}", Image = entry, Ex = oex, Ey = oey };
            }
            _outlines[key] = o;
        }
        if (o is null) return false;
        sprite = Resolve(o.Key, o.Image);
        ex = o.Ex;
        ey = o.Ey;
        return sprite.Texture != 0;
    }

    public bool TryGetSize(string name, out Vector2 size)
    {
        var e = EntryOf(name);
        size = new Vector2(e.Width, e.Height);
        return true;
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) if (e.Own.Id != 0) Raylib.UnloadTexture(e.Own);
        _entries.Clear();
    }
}
