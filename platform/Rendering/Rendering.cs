using System.Numerics;

namespace Dornak.Platform;

public enum PrimitiveMesh { Box, Sphere, Cylinder, Cone, Capsule, Plane }

public enum Projection { Perspective, Orthographic }

public enum LightKind { Directional, Point }

/// <summary>The drawable pieces of the world, kept by the engine for whatever draws them.</summary>
public sealed class RenderWorld
{
    public readonly List<MeshRenderer> Meshes = new();
    public readonly List<Camera> Cameras = new();
    public readonly List<Light> Lights = new();
    public Color AmbientColor = new(0.45f, 0.48f, 0.55f);
    /// <summary>Increases when a renderer is added or removed, so drawing can rebuild its batches.</summary>
    public int Version;

    public static RenderWorld Of(Engine engine) => engine.GetOrAddModule(_ => new RenderWorld());
    public static RenderWorld Current => Of(Engine.Current);
}

/// <summary>Draws a primitive mesh with a colour (and optionally a texture) at its object's transform.</summary>
public sealed class MeshRenderer : Behaviour
{
    [Authored] public PrimitiveMesh mesh = PrimitiveMesh.Box;
    [Authored] public Color color = Color.White;
    /// <summary>A texture under content/sprites, by name; null for plain colour.</summary>
    [Authored] public string? texture;
    /// <summary>Pixels written by code, drawn in place of <see cref="texture"/> and blended by their alpha; uploaded again whenever they change.</summary>
    public Dornak.Platform.UI.UiTexture? mainTexture;
    /// <summary>Scenery that never moves may be merged by the renderer.</summary>
    [Authored] public bool isStatic;

    protected internal override void OnEnable()
    {
        var w = RenderWorld.Current;
        w.Meshes.Add(this);
        w.Version++;
    }

    protected internal override void OnDisable()
    {
        var w = RenderWorld.Current;
        w.Meshes.Remove(this);
        w.Version++;
    }
}

/// <summary>Ambient and sun light; the first enabled directional light lights the scene.</summary>
public sealed class Light : Behaviour
{
    [Authored] public LightKind kind = LightKind.Directional;
    [Authored] public Color color = Color.White;
    [Authored] public float intensity = 1f;
    [Authored] public float range = 10f;
    /// <summary>When set, replaces the world's ambient colour while this light is on.</summary>
    [Authored] public Color? ambient;

    protected internal override void OnEnable()
    {
        var w = RenderWorld.Current;
        w.Lights.Add(this);
        if (ambient is { } a) w.AmbientColor = a;
    }

    protected internal override void OnDisable() => RenderWorld.Current.Lights.Remove(this);

    /// <summary>Direction the light travels (the transform's forward).</summary>
    public Vector3 Direction => Transform.Forward;
}

/// <summary>Pixel size of the game's screen; set by the host. Screen points have their origin at the bottom left, y up.</summary>
public static class Screen
{
    public static int Width { get; set; } = 1280;
    public static int Height { get; set; } = 720;
    public static float Dpi { get; set; } = 96f;
    public static float Aspect => Height == 0 ? 1f : Width / (float)Height;
}

/// <summary>A camera. View space: x right, y up, z forward (into the screen).</summary>
public sealed class Camera : Behaviour
{
    [Authored] public Projection projection = Projection.Perspective;
    [Authored] public float fieldOfView = 60f;
    [Authored] public float orthographicSize = 5f;
    [Authored] public float nearClipPlane = 0.3f;
    [Authored] public float farClipPlane = 1000f;
    [Authored] public Color backgroundColor = new(0.35f, 0.62f, 0.86f);
    [Authored] public float depth;

    public bool Orthographic
    {
        get => projection == Projection.Orthographic;
        set => projection = value ? Projection.Orthographic : Projection.Perspective;
    }

    protected internal override void OnEnable() => RenderWorld.Current.Cameras.Add(this);
    protected internal override void OnDisable() => RenderWorld.Current.Cameras.Remove(this);

    /// <summary>The enabled camera tagged "MainCamera" (else the first enabled camera).</summary>
    public static Camera? Main
    {
        get
        {
            if (!Engine.HasCurrent) return null;
            var cams = RenderWorld.Current.Cameras;
            Camera? first = null;
            foreach (var c in cams)
            {
                if (c.CompareTag("MainCamera")) return c;
                first ??= c;
            }
            return first;
        }
    }

    /// <summary>World to view space (row vectors): inverse of the camera's unscaled placement.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            // Kept until the camera's placement changes: every world-space canvas and marker asks each frame.
            var t = Transform;
            if (_viewValid && _viewVersion == t.Version) return _view;
            var world = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            Matrix4x4.Invert(world, out _view);
            _viewVersion = t.Version;
            _viewValid = true;
            return _view;
        }
    }

    private Matrix4x4 _view;
    private int _viewVersion;
    private bool _viewValid;

    /// <summary>A world point to screen pixels (bottom-left origin); z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => new ScreenProjector(this).Project(world);

    /// <summary>A screen point (pixels, bottom-left origin) with z the distance in front of the camera, to world.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var ray = ScreenPointToRay(new Vector2(screen.X, screen.Y));
        if (Orthographic) return ray.Origin + ray.Direction * screen.Z;
        var forward = Transform.Forward;
        var cos = Vector3.Dot(ray.Direction, forward);
        return ray.Origin + ray.Direction * (screen.Z / MathF.Max(cos, 1e-6f));
    }

    public Ray ScreenPointToRay(Vector2 screen)
    {
        var nx = screen.X / Screen.Width * 2f - 1f;
        var ny = screen.Y / Screen.Height * 2f - 1f;
        var rot = Transform.Rotation;
        if (Orthographic)
        {
            var local = new Vector3(nx * orthographicSize * Screen.Aspect, ny * orthographicSize, 0);
            return new Ray(Transform.Position + Vector3.Transform(local, rot), Transform.Forward);
        }
        var tan = MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad);
        var dir = Vector3.Normalize(new Vector3(nx * tan * Screen.Aspect, ny * tan, 1f));
        return new Ray(Transform.Position, Vector3.Transform(dir, rot));
    }
}

public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}
