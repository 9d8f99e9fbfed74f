using System.Numerics;

namespace Dornak.Platform.UI;

/// <summary>Something drawn in a UI element's rectangle: a colour, and whether it takes the pointer.</summary>
public abstract class Graphic : Behaviour, ILayoutPart
{
    [Authored("color")] private Color _color = Color.White;
    public Color color { get => _color; set { if (_color == value) return; _color = value; UiChanges.Paint(this); } }
    [Authored("raycastTarget")] private bool _raycastTarget = true;
    public bool raycastTarget { get => _raycastTarget; set { if (_raycastTarget == value) return; _raycastTarget = value; UiChanges.Touch(this); } }

    /// <summary>False when a canvas group above turned interaction off (as of the last layout).</summary>
    public bool InteractableInTree { get; internal set; } = true;

    /// <summary>Multiplies the colour when drawn: controls tint their graphic here, leaving <see cref="color"/> as authored.</summary>
    public Color Tint { get => _tint; set { if (_tint == value) return; _tint = value; UiChanges.Paint(this); } }
    private Color _tint = Color.White;

    /// <summary>
    /// A shade over everything drawn before it, behind a window (its dim layer). Several open windows
    /// would stack their shades; only the top one is drawn (see <see cref="UiVisibility"/>).
    /// </summary>
    public bool DimsScreen { get; set; }

    /// <summary>The outline or shadow on this object, if any.</summary>
    public Shadow? Effect { get; internal set; }

    public RectTransform RectTransform => RectTransform.Of(this);

    protected internal override void Awake()
    {
        var rt = RectTransform.Of(this);
        rt.Graphic = this;
        if (this is ILayoutSource src) rt.LayoutSource = src;
        Effect = GetComponent<Shadow>();
    }

    /// <summary>A finer test than the rectangle (lines take no pointer, for example).</summary>
    public virtual bool HitTest(Vector2 local, Rect rect) => true;

    public void CrossFadeAlpha(float alpha) => color = color.WithAlpha(alpha);
}

/// <summary>A copy of the graphic drawn behind it, offset (a drop shadow).</summary>
public class Shadow : Behaviour
{
    [Authored] public Color effectColor = new(0, 0, 0, 0.5f);
    [Authored] public Vector2 effectDistance = new(1, -1);

    protected internal override void Awake()
    {
        var g = GetComponent<Graphic>();
        if (g is not null) g.Effect = this;
    }
}

/// <summary>Copies of the graphic drawn around it (four diagonal offsets).</summary>
public sealed class Outline : Shadow
{
}

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A sprite (by name under content/sprites) or a plain colour, optionally filled by an amount or nine-sliced.</summary>
public sealed class Image : Graphic, ILayoutSource
{
    /// <summary>Sprite name (file name without .png); null draws the plain colour.</summary>
    [Authored("sprite")] private string? _sprite;
    public string? sprite { get => _sprite; set { if (_sprite == value) return; _sprite = value; UiChanges.Touch(this); } }
    /// <summary>Authored as "imageType" (a component's "type" key names its class).</summary>
    [Authored("imageType")] public ImageType type = ImageType.Simple;
    [Authored] public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    [Authored] public int fillOrigin;
    [Authored] public float fillAmount = 1f;
    [Authored] public bool fillClockwise = true;
    [Authored] public bool preserveAspect;
    /// <summary>Nine-slice borders in sprite pixels: left, bottom, right, top.</summary>
    [Authored] public Vector4 border;
    /// <summary>Scales the nine-slice borders on screen (bigger draws thicker corners).</summary>
    [Authored] public float pixelsPerUnitMultiplier = 1f;

    public void SetNativeSize()
    {
        if (sprite is null || !UiSystem.Current.Sprites.TryGetSize(sprite, out var size)) return;
        RectTransform.sizeDelta = size;
    }

    public void GetPreferredSize(RectTransform rt, out float minWidth, out float minHeight, out float preferredWidth, out float preferredHeight)
    {
        minWidth = minHeight = 0;
        if (sprite is not null && UiSystem.Current.Sprites.TryGetSize(sprite, out var s))
        {
            preferredWidth = s.X;
            preferredHeight = s.Y;
        }
        else preferredWidth = preferredHeight = 0;
    }

    /// <summary>The drawn rectangle inside <paramref name="rect"/>: letterboxed when aspect is preserved.</summary>
    public Rect DrawRect(Rect rect)
    {
        if (!preserveAspect || sprite is null || !UiSystem.Current.Sprites.TryGetSize(sprite, out var s) || s.X <= 0 || s.Y <= 0) return rect;
        var aspect = s.X / s.Y;
        if (rect.width / MathF.Max(rect.height, 1e-6f) > aspect)
        {
            var w = rect.height * aspect;
            return new Rect(rect.x + (rect.width - w) * 0.5f, rect.y, w, rect.height);
        }
        var h = rect.width / aspect;
        return new Rect(rect.x, rect.y + (rect.height - h) * 0.5f, rect.width, h);
    }
}

/// <summary>Pixels written by code (the attack-radius ring), drawn as a texture. Call <see cref="Apply"/> after writing.</summary>
public sealed class UiTexture
{
    public readonly int Width;
    public readonly int Height;
    /// <summary>RGBA bytes packed as 0xAABBGGRR (little-endian RGBA in memory), row 0 at the bottom.</summary>
    public readonly uint[] Pixels;
    public int Version { get; private set; }

    public UiTexture(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Pixels = new uint[Width * Height];
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        Pixels[y * Width + x] = Pack(c);
    }

    public Color GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return Color.Clear;
        var p = Pixels[y * Width + x];
        return Color.FromBytes((byte)p, (byte)(p >> 8), (byte)(p >> 16), (byte)(p >> 24));
    }

    public void Fill(Color c) => Array.Fill(Pixels, Pack(c));

    public static uint Pack(Color c)
    {
        static uint B(float v) => (uint)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
        return B(c.R) | B(c.G) << 8 | B(c.B) << 16 | B(c.A) << 24;
    }

    /// <summary>Marks the pixels changed, so the drawing uploads them again.</summary>
    public void Apply() => Version++;
}

public sealed class RawImage : Graphic
{
    public UiTexture? texture;
    /// <summary>The part of the texture drawn, in 0..1 texture coordinates (x, y, width, height).</summary>
    [Authored] public Vector4 uvRect = new(0, 0, 1, 1);
}

/// <summary>
/// What a camera sees, drawn by the host into this element's rectangle (a view of a figure inside a window). Nothing
/// is drawn while the camera is missing or disabled, and nothing at all without a window.
/// </summary>
public sealed class CameraImage : Graphic
{
    [Authored] public Camera? camera;

    /// <summary>Whether the host has something to draw here now.</summary>
    public bool HasView => camera is not null && camera.IsActiveAndEnabled;

    public override bool HitTest(Vector2 local, Rect rect) => false;
}

/// <summary>A polyline in the element's local units (points relative to its pivot).</summary>
public sealed class UiLine : Graphic
{
    [Authored] public List<Vector2> points = new();
    [Authored] public float thickness = 4f;
    [Authored] public bool loop;

    public override bool HitTest(Vector2 local, Rect rect) => false;
}
