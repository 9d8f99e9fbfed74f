/*
 * Gathers line segments and labels in two lists, which a drawer reads through Lines and Labels and
 * empties with Clear. Boxes, circles and spheres are all broken down into DrawLine calls. Each
 * engine keeps its own instance as a module, created when first asked for. Adding a shape does not
 * consult EnabledViews, so producers must ask IsOn themselves.
 */
using System.Numerics;

namespace Dornak.Platform;

/// <summary>
/// Immediate debug shapes (lines, wire boxes and spheres, text) gathered during a frame and drawn by
/// the desktop over the scene while a debug view is on. Cleared after every drawn frame.
/// </summary>
public sealed class DebugDraw
{
    public readonly record struct Line(Vector3 From, Vector3 To, Color Color);
    public readonly record struct Label(Vector3 Position, string Text, Color Color);

    private readonly List<Line> _lines = new();
    private readonly List<Label> _labels = new();

    /// <summary>Named views toggled by keys (for example "physics" on F2); producers draw only when theirs is on.</summary>
    public readonly HashSet<string> EnabledViews = new(StringComparer.Ordinal);

    /// <summary>
    /// A live view of the list, not a copy: adding a line while enumerating it makes the
    /// enumeration throw.
    /// </summary>
    public IReadOnlyList<Line> Lines => _lines;
    public IReadOnlyList<Label> Labels => _labels;

    public static DebugDraw Of(Engine engine) => engine.GetOrAddModule(_ => new DebugDraw());
    public static DebugDraw Current => Of(Engine.Current);

    public bool IsOn(string view) => EnabledViews.Contains(view);

    public void Toggle(string view)
    {
        // Remove returns false when the name was absent, which is the case where it has to be
        // added.
        if (!EnabledViews.Remove(view)) EnabledViews.Add(view);
    }

    public void DrawLine(Vector3 from, Vector3 to, Color color) => _lines.Add(new Line(from, to, color));

    public void DrawText(Vector3 position, string text, Color color) => _labels.Add(new Label(position, text, color));

    public void DrawWireBox(Vector3 center, Vector3 size, Quaternion rotation, Color color)
    {
        var h = size * 0.5f;
        Span<Vector3> c = stackalloc Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            // Bits 0, 1 and 2 of i pick the sign of X, Y and Z: corner 5 (binary 101) is +X, -Y,
            // +Z.
            var local = new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
            c[i] = center + Vector3.Transform(local, rotation);
        }
        // Pairs of corner numbers that differ in one bit: four edges at -Z, four at +Z, then four
        // joining them. The table depends on the numbering above.
        ReadOnlySpan<int> edges = [0, 1, 1, 3, 3, 2, 2, 0, 4, 5, 5, 7, 7, 6, 6, 4, 0, 4, 1, 5, 2, 6, 3, 7];
        for (var i = 0; i < edges.Length; i += 2) DrawLine(c[edges[i]], c[edges[i + 1]], color);
    }

    /// <summary>
    /// The axes must be perpendicular and of unit length for a true circle of this radius. Zero
    /// segments draw nothing.
    /// </summary>
    public void DrawWireCircle(Vector3 center, float radius, Vector3 axisA, Vector3 axisB, Color color, int segments = 24)
    {
        var prev = center + axisA * radius;
        for (var i = 1; i <= segments; i++)
        {
            // With 24 segments each step is 15 degrees; the last reaches a full turn and closes
            // the loop.
            var a = i * MathF.Tau / segments;
            var next = center + (axisA * MathF.Cos(a) + axisB * MathF.Sin(a)) * radius;
            DrawLine(prev, next, color);
            prev = next;
        }
    }

    public void DrawWireSphere(Vector3 center, float radius, Color color)
    {
        DrawWireCircle(center, radius, Vector3.UnitX, Vector3.UnitZ, color);
        DrawWireCircle(center, radius, Vector3.UnitX, Vector3.UnitY, color);
        DrawWireCircle(center, radius, Vector3.UnitY, Vector3.UnitZ, color);
    }

    /// <summary>
    /// EnabledViews is left alone, so switched-on views stay on from frame to frame.
    /// </summary>
    public void Clear()
    {
        _lines.Clear();
        _labels.Clear();
    }
}
