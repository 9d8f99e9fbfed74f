using System.Numerics;
using Newtonsoft.Json;

namespace Dornak.Platform.Layout;

/// <summary>
/// The data a node of a force-directed graph carries: its key, its mass and an optional place to start from.
/// Features derive their node records from it, so a record can be laid out as it is.
/// </summary>
public class LayoutNodeData
{
    /// <summary>The node's key, unique in its graph.</summary>
    [JsonProperty(Order = 1000)] public string label = "";
    /// <summary>Heavier nodes are pushed less.</summary>
    [JsonProperty(Order = 1001)] public float mass = 1f;
    /// <summary>Where the node starts; none lets the layout choose.</summary>
    [JsonProperty(Order = 1002)] public Vector2? initialPostion;
}

/// <summary>One node of a layout graph, with its place and speed while the layout runs.</summary>
public sealed class LayoutNode
{
    public LayoutNode(string id, LayoutNodeData data)
    {
        Id = id;
        Data = data;
    }

    public string Id { get; }
    public LayoutNodeData Data { get; }
    public Vector2 Position;
    public Vector2 Velocity;
}

/// <summary>A spring between two nodes that rests at <see cref="Length"/>.</summary>
public sealed class LayoutEdge
{
    public LayoutEdge(string id, LayoutNode source, LayoutNode target, float length)
    {
        Id = id;
        Source = source;
        Target = target;
        Length = length;
    }

    public string Id { get; }
    public LayoutNode Source { get; }
    public LayoutNode Target { get; }
    public float Length { get; }
}

/// <summary>Nodes and the springs between them.</summary>
public sealed class LayoutGraph
{
    private readonly List<LayoutNode> _nodes = new();
    private readonly List<LayoutEdge> _edges = new();
    private readonly Dictionary<string, LayoutNode> _byId = new(StringComparer.Ordinal);

    public IReadOnlyList<LayoutNode> Nodes => _nodes;
    public IReadOnlyList<LayoutEdge> Edges => _edges;

    /// <summary>Adds a node under its own id; an id used twice is a programming error.</summary>
    public LayoutNode AddNode(string id, LayoutNodeData data)
    {
        var node = new LayoutNode(id, data);
        if (!_byId.TryAdd(id, node)) throw new ArgumentException($"The layout graph already has a node '{id}'", nameof(id));
        _nodes.Add(node);
        return node;
    }

    public LayoutNode? Find(string id) => _byId.TryGetValue(id, out var n) ? n : null;

    public LayoutEdge AddEdge(LayoutNode source, LayoutNode target, float length)
    {
        var edge = new LayoutEdge(source.Id + "-" + target.Id, source, target, length);
        _edges.Add(edge);
        return edge;
    }
}

/// <summary>
/// A plain two-dimensional force-directed layout: every pair of nodes repels by <see cref="Repulsion"/> over the
/// square of their distance, every edge pulls like a spring of <see cref="Stiffness"/> toward its rest length,
/// and speeds are damped each step. Deterministic: start places come from the node's initial place or a spiral.
/// </summary>
public sealed class ForceDirectedLayout
{
    public ForceDirectedLayout(LayoutGraph graph, float stiffness, float repulsion, float damping)
    {
        Graph = graph;
        Stiffness = stiffness;
        Repulsion = repulsion;
        Damping = Math.Clamp(damping, 0f, 1f);
        for (var i = 0; i < graph.Nodes.Count; i++)
        {
            var node = graph.Nodes[i];
            // A golden-angle spiral: no two nodes start in the same place, so no force is ever undefined.
            var angle = i * 2.39996323f;
            var radius = 10f * MathF.Sqrt(i + 1);
            node.Position = node.Data.initialPostion ?? new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
        }
    }

    public LayoutGraph Graph { get; }
    public float Stiffness { get; }
    public float Repulsion { get; }
    public float Damping { get; }

    /// <summary>Half the sum of mass times squared speed after the last step: near zero once the layout has settled.</summary>
    public float Energy { get; private set; }

    /// <summary>One step of <paramref name="dt"/> seconds (clamped to 0.05 so a slow frame never throws nodes apart).</summary>
    public void Step(float dt)
    {
        dt = Math.Clamp(dt, 0f, 0.05f);
        var nodes = Graph.Nodes;
        Span<Vector2> force = nodes.Count <= 256 ? stackalloc Vector2[nodes.Count] : new Vector2[nodes.Count];
        for (var i = 0; i < nodes.Count; i++)
        for (var j = i + 1; j < nodes.Count; j++)
        {
            var d = nodes[i].Position - nodes[j].Position;
            var dist2 = MathF.Max(d.LengthSquared(), 0.01f);
            var push = Vector2.Normalize(d == Vector2.Zero ? Vector2.UnitX : d) * (Repulsion / dist2);
            force[i] += push;
            force[j] -= push;
        }
        foreach (var edge in Graph.Edges)
        {
            var si = IndexOf(edge.Source);
            var ti = IndexOf(edge.Target);
            var d = edge.Target.Position - edge.Source.Position;
            var len = d.Length();
            if (len < 1e-4f) continue;
            var pull = d / len * (Stiffness * (len - edge.Length));
            force[si] += pull;
            force[ti] -= pull;
        }
        var energy = 0f;
        for (var i = 0; i < nodes.Count; i++)
        {
            var n = nodes[i];
            var mass = MathF.Max(n.Data.mass, 0.01f);
            n.Velocity = (n.Velocity + force[i] / mass * dt) * Damping;
            n.Position += n.Velocity * dt;
            energy += 0.5f * mass * n.Velocity.LengthSquared();
        }
        Energy = energy;
    }

    private int IndexOf(LayoutNode node)
    {
        var nodes = Graph.Nodes;
        for (var i = 0; i < nodes.Count; i++)
            if (ReferenceEquals(nodes[i], node)) return i;
        return -1;
    }
}

/// <summary>Steps a layout and hands every edge and node, with their places, to the drawing code.</summary>
public abstract class LayoutRenderer
{
    protected LayoutRenderer(ForceDirectedLayout layout) => Layout = layout;

    public ForceDirectedLayout Layout { get; }

    /// <summary>One step of the layout, then <see cref="Clear"/>, every edge and every node.</summary>
    public virtual void Draw(float dt)
    {
        Layout.Step(dt);
        Clear();
        foreach (var edge in Layout.Graph.Edges) drawEdge(edge, edge.Source.Position, edge.Target.Position);
        foreach (var node in Layout.Graph.Nodes) drawNode(node, node.Position);
    }

    protected abstract void Clear();
#pragma warning disable IDE1006 // the drawing callbacks keep the layout package's names
    protected abstract void drawEdge(LayoutEdge edge, Vector2 from, Vector2 to);
    protected abstract void drawNode(LayoutNode node, Vector2 position);
#pragma warning restore IDE1006
}
