using System.Numerics;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Hero;

/// <summary>
/// Draws a dashed ring into a 256 x 256 texture on the object's quad and scales the quad to the ring's
/// diameter. The pixels are computed on a worker task and uploaded on the main thread in the next frame. One drawing runs
/// at a time: a radius asked for while one runs waits for it, and only the latest such radius is drawn.
/// </summary>
public sealed class RadiusDrawer : Behaviour
{
    public const int TexWidth = 256;
    public const int TexCenter = 128;
    public static readonly Color EmptyColor = new(0, 0, 0, 0);

    /// <summary>Dash length and ring thickness in world units.</summary>
    [Authored] public float dashLength = 1f;
    [Authored] public float circleWidth = 0.25f;
    [Authored] public Color color = new(0.5f, 0.5f, 0.5f, 1f);
    /// <summary>Off: the pixels are computed in the calling frame (tools and tests).</summary>
    [Authored] public bool drawOnWorker = true;

    public MeshRenderer? meshRenderer;
    public UiTexture? texture;
    /// <summary>The ring's diameter in world units: twice the radius last drawn or being drawn.</summary>
    public float width;

    // The pixels of the drawing in flight; only that drawing touches them until it is uploaded.
    private uint[] _image = new uint[TexWidth * TexWidth];
    private bool _drawing;
    private bool _hasPending;
    private float _pending;

    /// <summary>The drawing now computing on the worker, if any.</summary>
    public Task? Drawing { get; private set; }

    public RingGeometry Geometry => new(width, circleWidth, dashLength);

    protected override void OnEnable()
    {
        meshRenderer ??= GetComponent<MeshRenderer>();
        texture ??= new UiTexture(TexWidth, TexWidth);
        if (meshRenderer is not null) meshRenderer.mainTexture = texture;
        ApplyRadius(0f);
    }

    /// <summary>Starts the redraw for <paramref name="radius"/> and returns at once.</summary>
    public void ApplyRadius(float radius)
    {
        if (_drawing)
        {
            _pending = radius;
            _hasPending = true;
            return;
        }
        Redraw(radius);
    }

    private void Redraw(float radius)
    {
        _drawing = true;
        width = 2f * radius;
        var geometry = Geometry;
        var image = _image;
        if (geometry.IsEmpty || !drawOnWorker)
        {
            try { DrawCircle(image, UiTexture.Pack(color), geometry); }
            catch (Exception e) { Log.Exception(e, "RadiusDrawer"); }
            Finish(faulted: false);
            return;
        }
        var col = UiTexture.Pack(color);
        Drawing = Task.Run(() => DrawCircle(image, col, geometry));
    }

    // The worker's result is taken on the main thread, in the first frame after it finished.
    protected override void Update()
    {
        if (Drawing is not { IsCompleted: true } done) return;
        if (done.Exception is { } e) Log.Exception(e.GetBaseException(), "RadiusDrawer");
        Finish(faulted: done.Exception is not null);
    }

    private void Finish(bool faulted)
    {
        Drawing = null;
        // A failed drawing leaves the ring its last picture.
        if (!faulted && texture is not null && IsAlive)
        {
            Transform.LocalScale = new Vector3(width, width, width);
            Array.Copy(_image, texture.Pixels, _image.Length);
            texture.Apply();
        }
        _drawing = false;
        if (_hasPending)
        {
            _hasPending = false;
            ApplyRadius(_pending);
        }
    }

    /// <summary>
    /// Fills <paramref name="img"/> (row by row, index y x 256 + x): pixels between the inner and outer radius
    /// that fall in a drawn dash get <paramref name="col"/>, all others the empty colour. A dash is drawn
    /// where the dash index of the pixel's angle has the parity of half the dash count.
    /// </summary>
    public static void DrawCircle(uint[] img, uint col, RingGeometry g)
    {
        var empty = UiTexture.Pack(EmptyColor);
        if (g.IsEmpty)
        {
            Array.Fill(img, empty);
            return;
        }
        float maxSq = (float)g.MaxRadius * g.MaxRadius;
        float minSq = (float)g.MinRadius * g.MinRadius;
        var f = g.DashAngle != 0 ? 360 / g.DashAngle : 0;
        for (var y = 0; y < TexWidth; y++)
        for (var x = 0; x < TexWidth; x++)
        {
            float dx = x - TexCenter;
            float dy = y - TexCenter;
            var d = dx * dx + dy * dy;
            var drawn = d <= maxSq && d >= minSq;
            if (drawn && g.DashAngle != 0) drawn = InDash(dx, dy, g.DashAngle, f);
            img[y * TexWidth + x] = drawn ? col : empty;
        }
    }

    /// <summary>Whether a ring pixel at (dx, dy) from the centre lies in a drawn dash.</summary>
    public static bool InDash(float dx, float dy, int dashAngle, int dashCount)
    {
        // The one-argument arctangent of dx / dy: -90..90 degrees, and plus or minus 90 on the centre row.
        float a = dy == 0f ? (dx > 0f ? 90f : dx < 0f ? -90f : 0f) : MathF.Atan(dx / dy) * (180f / MathF.PI);
        var g = (int)(90f - a) / dashAngle;
        return g % 2 == dashCount / 2 % 2;
    }
}
