using System.Numerics;
using Dornak.Platform.Animation;

namespace Dornak.Platform.Particles;

public enum LineTextureMode { Stretch, Tile }

/// <summary>
/// A line through points, drawn as a flat ribbon facing the camera. With a texture in tile mode,
/// <see cref="textureScale"/> repeats it per world unit and <see cref="textureOffset"/> slides it:
/// the built-in "dash" texture is opaque for the first half of each repeat, so a ring with tile
/// scale 2 shows two dashes per unit.
/// </summary>
public sealed class LineRenderer : Behaviour
{
    [Authored] public List<Vector3> positions = new();
    [Authored] public bool useWorldSpace = true;
    [Authored] public bool loop;
    [Authored] public float startWidth = 0.1f;
    [Authored] public float endWidth = 0.1f;
    [Authored] public Color startColor = Color.White;
    [Authored] public Color endColor = Color.White;
    [Authored] public LineTextureMode textureMode = LineTextureMode.Stretch;
    /// <summary>"dash" for dashes; null for a solid line.</summary>
    [Authored] public string? texture;
    [Authored] public Vector2 textureScale = Vector2.One;
    [Authored] public Vector2 textureOffset;
    /// <summary>Share of each texture repeat that is drawn, for the "dash" texture.</summary>
    [Authored] public float dashFill = 0.5f;

    public int positionCount
    {
        get => positions.Count;
        set
        {
            while (positions.Count > value) positions.RemoveAt(positions.Count - 1);
            while (positions.Count < value) positions.Add(Vector3.Zero);
        }
    }

    public void SetPosition(int index, Vector3 position) => positions[index] = position;
    public Vector3 GetPosition(int index) => positions[index];

    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        positions.Clear();
        foreach (var p in points) positions.Add(p);
    }

    /// <summary>A point in world space.</summary>
    public Vector3 WorldPoint(int index) => useWorldSpace ? positions[index] : Transform.TransformPoint(positions[index]);

    protected internal override void OnEnable() => LineWorld.Of(Engine.Current).Lines.Add(this);
    protected internal override void OnDisable() => LineWorld.Of(Engine.Current).Lines.Remove(this);

    /// <summary>Whether the texture is drawn at texture coordinate <paramref name="u"/> along the line (world units times scale, plus offset).</summary>
    public bool IsDrawnAt(float u)
    {
        if (texture != "dash") return true;
        var f = u - MathF.Floor(u);
        return f < dashFill;
    }

    /// <summary>Sets the points of a circle of <paramref name="radius"/> around the object (local space), closed.</summary>
    public void MakeCircle(float radius, int segments = 64)
    {
        useWorldSpace = false;
        loop = true;
        positions.Clear();
        for (var i = 0; i < segments; i++)
        {
            var a = i * MathF.Tau / segments;
            positions.Add(new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius));
        }
    }
}

/// <summary>A trail left by a moving object: points that fade out over <see cref="time"/> seconds.</summary>
[ExecutionOrder(300)]
public sealed class TrailRenderer : Behaviour
{
    [Authored] public float time = 0.5f;
    [Authored] public float minVertexDistance = 0.1f;
    [Authored] public float startWidth = 0.2f;
    [Authored] public float endWidth;
    [Authored] public Gradient? colorGradient;
    [Authored] public Color color = Color.White;
    [Authored] public bool emitting = true;
    [Authored] public int maxPoints = 128;

    public struct Point
    {
        public Vector3 Position;
        public float Born;
    }

    private Point[] _points = [];
    private int _start;
    private int _count;
    private float _clock;

    public int positionCount => _count;

    protected internal override void Awake() => _points = new Point[Math.Max(2, maxPoints)];

    protected internal override void OnEnable() => LineWorld.Of(Engine.Current).Trails.Add(this);
    protected internal override void OnDisable() => LineWorld.Of(Engine.Current).Trails.Remove(this);

    public void Clear()
    {
        _count = 0;
        _start = 0;
    }

    public Point GetPoint(int i) => _points[(_start + i) % _points.Length];

    /// <summary>0 at the head (newest), 1 at the tail (oldest).</summary>
    public float AgeOf(int i) => time <= 0 ? 1f : MathUtil.Clamp01((_clock - GetPoint(i).Born) / time);

    public Color ColorAt(float age) => colorGradient is { } g ? color * g.Evaluate(age) : color.WithAlpha(color.A * (1f - age));

    public float WidthAt(float age) => startWidth + (endWidth - startWidth) * age;

    protected internal override void LateUpdate()
    {
        _clock += Engine.Current.Time.DeltaTime;
        // Drop what is too old.
        while (_count > 0 && _clock - _points[_start].Born > time)
        {
            _start = (_start + 1) % _points.Length;
            _count--;
        }
        if (!emitting) return;
        var pos = Transform.Position;
        // The newest point is a head riding on the object; a point is kept once the head is far enough from the one before.
        if (_count >= 2 && Vector3.DistanceSquared(GetPoint(_count - 2).Position, pos) < minVertexDistance * minVertexDistance)
        {
            ref var head = ref _points[(_start + _count - 1) % _points.Length];
            head.Position = pos;
            head.Born = _clock;
            return;
        }
        if (_count == _points.Length)
        {
            _start = (_start + 1) % _points.Length;
            _count--;
        }
        _points[(_start + _count) % _points.Length] = new Point { Position = pos, Born = _clock };
        _count++;
    }
}

/// <summary>The engine's lines and trails, for drawing.</summary>
public sealed class LineWorld
{
    public readonly List<LineRenderer> Lines = new();
    public readonly List<TrailRenderer> Trails = new();
    public readonly List<MaterialProperties> Materials = new();

    public static LineWorld Of(Engine engine) => engine.GetOrAddModule(_ => new LineWorld());
}

/// <summary>
/// Per-object material values the shaders read by name ("_Color", "_RimColor", "_OutlineColor",
/// "_MainTex", "_MainTex_ST"): a property block. The desktop draws an outline for a visible
/// "_OutlineColor" and tints by "_RimColor"; "_Color" replaces the mesh renderer's colour.
/// </summary>
public sealed class MaterialProperties : Behaviour
{
    public const string ColorId = "_Color";
    public const string RimColorId = "_RimColor";
    public const string OutlineColorId = "_OutlineColor";
    public const string MainTexId = "_MainTex";

    [Authored] public Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    [Authored] public Dictionary<string, float> floats = new(StringComparer.Ordinal);
    [Authored] public Dictionary<string, string> textures = new(StringComparer.Ordinal);
    [Authored] public Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);
    [Authored] public float outlineWidth = 0.04f;

    public int Version { get; private set; }

    protected internal override void OnEnable() => LineWorld.Of(Engine.Current).Materials.Add(this);
    protected internal override void OnDisable() => LineWorld.Of(Engine.Current).Materials.Remove(this);

    public void SetColor(string name, Color c)
    {
        colors[name] = c;
        Version++;
        if (name == ColorId && GetComponent<MeshRenderer>() is { } r) r.color = c;
    }

    public Color GetColor(string name) => colors.TryGetValue(name, out var c) ? c : Color.Clear;
    public bool HasColor(string name) => colors.ContainsKey(name);
    public void SetFloat(string name, float v) { floats[name] = v; Version++; }
    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;
    public void SetTexture(string name, string? texture)
    {
        if (texture is null) textures.Remove(name); else textures[name] = texture;
        Version++;
    }
    public string? GetTexture(string name) => textures.TryGetValue(name, out var t) ? t : null;
    public void SetVector(string name, Vector4 v) { vectors[name] = v; Version++; }
    public Vector4 GetVector(string name) => vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;

    public void Clear()
    {
        colors.Clear();
        floats.Clear();
        textures.Clear();
        vectors.Clear();
        Version++;
    }
}
