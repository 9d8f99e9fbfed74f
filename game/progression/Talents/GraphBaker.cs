using System.Numerics;
using Dornak.Platform;
using Dornak.Platform.Layout;
using Dornak.Platform.UI;

namespace Dornak.Features.Talents;

/// <summary>
/// A developer's tool for authoring the default tree: with <see cref="layouting"/> on, the default tree is laid out by
/// a force-directed layout and drawn as it settles, so that its places can be baked into the tree asset.
/// </summary>
public class GraphBaker : Behaviour
{
    public const float EdgeLength = 60f;

    [Authored] public GraphNodesData? nodesData;
    [Authored] public RectTransform? nodesRoot;
    [Authored] public BezierCurveDrawer? curveDrawer;
    [Authored] public Template? graphNodeView;
    [Authored] public float stiffness = 80f;
    [Authored] public float repulsion = 4000f;
    [Authored] public float damping = 0.5f;
    [Authored] public bool layouting;

    public GraphRenderer? render;
    public readonly Dictionary<string, GraphNodeView> graphNodeViews = new(StringComparer.Ordinal);

    protected override void Start()
    {
        if (!layouting || nodesData is null) return;
        curveDrawer?.Init();
        var graph = BuildGraph(nodesData.graphNode);
        render = new GraphRenderer(new ForceDirectedLayout(graph, stiffness, repulsion, damping), curveDrawer, this);
    }

    /// <summary>One layout node per tree node, carrying its record, and an edge "parent-child" of rest length 60 per link.</summary>
    public static LayoutGraph BuildGraph(GraphNode tree)
    {
        var graph = new LayoutGraph();
        var root = graph.AddNode(tree.nodeData.label, tree.nodeData);
        AddChildren(graph, tree, root);
        return graph;
    }

    private static void AddChildren(LayoutGraph graph, GraphNode parent, LayoutNode parentNode)
    {
        foreach (var child in parent.nextNodes)
        {
            var node = graph.AddNode(child.nodeData.label, child.nodeData);
            graph.AddEdge(parentNode, node, EdgeLength);
            AddChildren(graph, child, node);
        }
    }

    protected override void Update()
    {
        if (render is null) return;
        render.Draw(Time.DeltaTime);
        curveDrawer?.UpdateDraw();
    }

    /// <summary>A node's view appears the first time the layout draws it, then only moves.</summary>
    public void DrawNode(LayoutNode node, Vector2 position)
    {
        if (graphNodeViews.TryGetValue(node.Id, out var known))
        {
            known.UpdateDraw();
            return;
        }
        if (graphNodeView is null || nodesRoot is null || node.Data is not GraphNodeData data) return;
        var go = graphNodeView.Instantiate(nodesRoot.Transform);
        go.SetActive(true);
        var view = go.GetComponent<GraphNodeView>()!;
        view.SetData(data, node, this);
        view.UpdateDraw();
        graphNodeViews[node.Id] = view;
    }
}

/// <summary>Draws the layout mode's edges and nodes through the curve drawer and the baker.</summary>
public class GraphRenderer : LayoutRenderer
{
    public BezierCurveDrawer? curveDrawer;
    public GraphBaker? graphBaker;

    public GraphRenderer(ForceDirectedLayout layout, BezierCurveDrawer? drawer, GraphBaker baker) : base(layout)
    {
        curveDrawer = drawer;
        graphBaker = baker;
    }

    protected override void Clear() { }

    protected override void drawEdge(LayoutEdge edge, Vector2 from, Vector2 to) => curveDrawer?.Add(edge.Id, edge.Source, edge.Target);

    protected override void drawNode(LayoutNode node, Vector2 position) => graphBaker?.DrawNode(node, position);
}
