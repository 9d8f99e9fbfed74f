/*
 * Tests the force-directed layout on small graphs. Star builds a hub with leaves and a layout over
 * it, which the tests then advance by Step or through a renderer's Draw. They check where the
 * nodes come to rest, that two equal runs agree, how ids behave, and the order in which a renderer
 * is called.
 */
using System.Numerics;
using Dornak.Platform.Layout;

namespace Dornak.Platform.Tests.Layout;

public sealed class ForceLayoutTests
{
    private static (LayoutGraph Graph, ForceDirectedLayout Layout) Star(int leaves)
    {
        var graph = new LayoutGraph();
        var hub = graph.AddNode("hub", new LayoutNodeData { label = "hub", initialPostion = Vector2.Zero });
        // Leaves get no initial position, unlike the hub, and each edge has a rest length of 60.
        for (var i = 0; i < leaves; i++) graph.AddEdge(hub, graph.AddNode("leaf" + i, new LayoutNodeData { label = "leaf" + i }), 60);
        return (graph, new ForceDirectedLayout(graph, stiffness: 80, repulsion: 4000, damping: 0.5f));
    }

    [Fact]
    public void A_star_settles_with_its_leaves_near_the_rest_length_and_apart()
    {
        var (graph, layout) = Star(5);
        // 2000 steps of a sixtieth make about 33 simulated seconds, after which the energy must
        // have died down.
        for (var i = 0; i < 2000; i++) layout.Step(1 / 60f);
        Assert.True(layout.Energy < 0.01f, $"energy {layout.Energy}");
        // Nodes keep the order they were added in, so the hub is at 0 and the leaves follow.
        var hub = graph.Nodes[0].Position;
        // The repulsion between nodes shifts the balance away from the exact rest length of 60,
        // hence a range.
        foreach (var leaf in graph.Nodes.Skip(1))
            Assert.True(Vector2.Distance(hub, leaf.Position) is > 40f and < 120f, $"{leaf.Id} at {Vector2.Distance(hub, leaf.Position)}");
        for (var i = 1; i < graph.Nodes.Count; i++)
        for (var j = i + 1; j < graph.Nodes.Count; j++)
            Assert.True(Vector2.Distance(graph.Nodes[i].Position, graph.Nodes[j].Position) > 20f);
    }

    [Fact]
    public void The_same_graph_lays_out_the_same_way_every_time()
    {
        var (a, la) = Star(4);
        var (b, lb) = Star(4);
        for (var i = 0; i < 300; i++) { la.Step(1 / 60f); lb.Step(1 / 60f); }
        // Positions are compared exactly, with no tolerance, so any randomness in the starting
        // places or the steps would show here.
        Assert.Equal(a.Nodes.Select(n => n.Position), b.Nodes.Select(n => n.Position));
    }

    [Fact]
    public void Edges_are_named_source_dash_target_and_a_node_id_is_unique()
    {
        var graph = new LayoutGraph();
        var x = graph.AddNode("x", new LayoutNodeData());
        var y = graph.AddNode("y", new LayoutNodeData());
        Assert.Equal("x-y", graph.AddEdge(x, y, 60).Id);
        Assert.Throws<ArgumentException>(() => graph.AddNode("x", new LayoutNodeData()));
        Assert.Same(y, graph.Find("y"));
    }

    /// <summary>
    /// Writes down each call from the base class instead of drawing, which makes the order of
    /// drawing a list that can be compared.
    /// </summary>
    private sealed class Recorder(ForceDirectedLayout layout) : LayoutRenderer(layout)
    {
        public readonly List<string> Calls = new();
        protected override void Clear() => Calls.Add("clear");
        protected override void drawEdge(LayoutEdge edge, Vector2 from, Vector2 to) => Calls.Add("edge " + edge.Id);
        protected override void drawNode(LayoutNode node, Vector2 position) => Calls.Add("node " + node.Id);
    }

    [Fact]
    public void A_draw_steps_the_layout_then_hands_over_every_edge_and_node()
    {
        var (_, layout) = Star(2);
        var r = new Recorder(layout);
        r.Draw(1 / 60f);
        // Edges come before nodes, so a renderer that paints in call order has the nodes on top.
        Assert.Equal(["clear", "edge hub-leaf0", "edge hub-leaf1", "node hub", "node leaf0", "node leaf1"], r.Calls);
    }
}
