using System.Collections;
using System.Numerics;
using Dornak.Platform;
using Dornak.Platform.Layout;
using Dornak.Platform.UI;

namespace Dornak.Features.Talents;

/// <summary>
/// The lines between talent nodes. Despite the name they are straight: <see cref="vertexCount"/> points evenly spaced
/// from the parent toward the child. In the game a line is keyed by its child's label; in the layout mode by its edge.
/// </summary>
public class BezierCurveDrawer : Behaviour
{
    public sealed class ConnectionDrawData
    {
        public string id = "";
        public LayoutNode? source;
        public LayoutNode? target;
        public UiLine? lineRenderer;
    }

    [Authored] public RectTransform? lineContainer;
    [Authored] public float vertexCount = 60;
    [Authored] public float lineThickness = 4;
    [Authored] public Color connectionColor = new(0.55f, 0.6f, 0.7f, 1f);

    /// <summary>The spare line made at start; the tree window keeps it hidden.</summary>
    public UiLine? lineRenderer;
    public bool hasRequest;
    public readonly Dictionary<string, UiLine> lineConnections = new(StringComparer.Ordinal);
    public readonly Dictionary<string, ConnectionDrawData> connections = new(StringComparer.Ordinal);

    public void Init()
    {
        lineConnections.Clear();
        connections.Clear();
        lineRenderer = CreateLine(connectionColor);
        hasRequest = false;
    }

    public UiLine CreateLine() => CreateLine(connectionColor);

    public UiLine CreateLine(Color color)
    {
        var go = new GameObject("BezierLine");
        var rt = go.AddComponent<RectTransform>();
        go.Transform.SetParent((lineContainer ?? GetComponent<RectTransform>())?.Transform ?? Transform, false);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        // Node places are counted from the panel's top-right corner, and so are the line's points.
        rt.pivot = Vector2.One;
        rt.anchoredPosition = Vector2.Zero;
        rt.sizeDelta = Vector2.Zero;
        go.Transform.LocalPosition = Vector3.Zero;
        go.Transform.LocalScale = Vector3.One;
        var line = go.AddComponent<UiLine>();
        line.thickness = lineThickness;
        line.color = color;
        line.raycastTarget = false;
        return line;
    }

    /// <summary>A line into the child <paramref name="connId"/>, drawn on the next frame; an id used twice is a programming error.</summary>
    public UiLine Add(string connId, Vector2 from, Vector2 target)
    {
        if (lineConnections.ContainsKey(connId)) throw new ArgumentException($"The talent tree already has a line into '{connId}'", nameof(connId));
        var line = CreateLine(connectionColor);
        lineConnections.Add(connId, line);
        hasRequest = true;
        StartCoroutine(DrawNextFrame(line, from, target));
        return line;
    }

    private IEnumerator DrawNextFrame(UiLine line, Vector2 from, Vector2 target)
    {
        yield return null;
        Draw(line, from, target);
        hasRequest = false;
    }

    /// <summary>The layout mode's line of an edge, following its two nodes; an edge already drawn is left alone.</summary>
    public void Add(string connId, LayoutNode from, LayoutNode target)
    {
        if (connections.ContainsKey(connId)) return;
        connections.Add(connId, new ConnectionDrawData { id = connId, source = from, target = target, lineRenderer = CreateLine(connectionColor) });
    }

    /// <summary>Every layout line again between its nodes' present places.</summary>
    public void UpdateDraw()
    {
        foreach (var c in connections.Values)
            if (c.lineRenderer is { } line && c.source is { } s && c.target is { } t) Draw(line, s.Position, t.Position);
    }

    /// <summary>The points of a line from <paramref name="a"/> toward <paramref name="b"/>: i / count of the way for i below the count.</summary>
    public void Draw(UiLine line, Vector2 a, Vector2 b)
    {
        line.points.Clear();
        Points(a, b, vertexCount, line.points);
    }

    public static void Points(Vector2 a, Vector2 b, float count, List<Vector2> into)
    {
        for (var i = 0; i < count; i++)
        {
            var t = Math.Clamp(i / count, 0f, 1f);
            into.Add(a + (b - a) * t);
        }
    }

    public void SetLineColor(string connId, Color color)
    {
        if (lineConnections.TryGetValue(connId, out var line)) line.color = color;
    }

    public void SetConnectionColor(string connId, Color color)
    {
        if (connections.TryGetValue(connId, out var c) && c.lineRenderer is { } line) line.color = color;
    }

    public void Remove(string connId)
    {
        if (!connections.Remove(connId, out var c)) return;
        if (c.lineRenderer is { IsAlive: true } line) Destroy(line.GameObject);
    }

    public UiLine? RequestLine() => lineRenderer;
}
