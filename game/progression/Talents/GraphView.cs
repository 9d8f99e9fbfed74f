using System.Numerics;
using Dornak.Features.Analytics;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.UI.Scripts;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.Tweens;
using Dornak.Platform.UI;

namespace Dornak.Features.Talents;

/// <summary>
/// The talent tree window: the player's tree as node views joined by lines on a panel that a drag pans and a pinch
/// (the mouse wheel on the desktop) zooms. It stands in the home scene from the start with <see cref="hot"/> on,
/// because its first frame loads the tree and puts the bought talents on the hero.
/// </summary>
public class GraphView : AWindow, IDragHandler, IScrollHandler
{
    public const string MenuId = "talents";
    public const string TitleKey = "talents_title";
    public const string DebugGroup = "Talents";
    /// <summary>How far a drag may take the panel from its place, before pivot and scale.</summary>
    public const float DragLimit = 3500f;
    /// <summary>How many pixels of pinch one notch of the mouse wheel stands for.</summary>
    public const float WheelPinchPixels = 40f;

    [Authored] public ResourceView? resViewMedal;
    [Authored] public GraphNodesData? graphNodesData;
    [Authored] public Template? nodeView;
    [Authored] public RectTransform? container;
    [Authored] public RectTransform? containerLines;
    [Authored] public RectTransform? nodesRoot;
    [Authored] public BezierCurveDrawer? curveDrawer;
    [Authored] public Vector2 zoom = new(0.2f, 1.2f);
    [Authored] public float currentZoom = 0.3f;
    [Authored] public float zoomSpeed = 0.004f;
    [Authored] public Text? warningTxt;
    [Authored] public bool hot = true;

    public readonly List<GraphNodeView> views = new();
    public Vector2 zoomCenterPos;
    public float maxOffsetX, maxOffsetY;
    public Player? player;
    public bool isWarning;
    private bool _built;

    public static GraphView? Current => Service<GraphView>.Get() is { IsAlive: true } w ? w : null;

    public override void OnCreate()
    {
        base.OnCreate();
        Service<GraphView>.Set(this);
        // The tree is read, and a new player's default written and read back, in this component's first Start.
        SerializerAhead.Prepare(typeof(GraphNode), static () =>
            GraphNodesData.Read(GraphNodesData.Write(new GraphNode { nodeData = { label = "-", statModifier = new StatModifier() }, nextNodes = { new GraphNode() } })));
        // The counter's type is a field the template cannot set beside the component's own type.
        resViewMedal?.SetType(ResourceType.ArenaMedal);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Service<GraphView>.Get(), this)) Service<GraphView>.Set(null);
    }

    protected override void Start()
    {
        Build();
        var console = DebugConsole.Current;
        console.AddAction("Talent tree", RequestOpen, DebugGroup);
        console.AddAction("Buy the cheapest talent", () => BuyCheapest(), DebugGroup);
        // Until the arena window's talent button stands, the HUD's "More" menu leads here.
        HudMenu.Add(MenuId, TitleKey, RequestOpen);
    }

    /// <summary>Loads the tree, puts the bought talents on the hero and builds a view per node, root first, then depth-first.</summary>
    public void Build()
    {
        if (_built) return;
        _built = true;
        player = Service<Player>.Get();
        if (!hot || graphNodesData is null) return;
        curveDrawer?.Init();
        graphNodesData.Init(player);
        var tree = graphNodesData.saved;
        AddView(tree.nodeData);
        CreateNodeView(tree);
    }

    public static void RequestOpen()
    {
        if (Current is { } w) w.ResetPositionAndScaleGraph();
        EcsWorld.Default.Post(new OpenWindowComponent { type = WindowType.TalentsWindow, buttonType = WindowButtonType.Open, mode = WindowMode.Single });
    }

    private GraphNodeView? AddView(GraphNodeData data)
    {
        if (nodeView is null || nodesRoot is null) return null;
        var go = nodeView.Instantiate(nodesRoot.Transform);
        go.SetActive(true);
        var view = go.GetComponent<GraphNodeView>()!;
        view.SetData(data, this);
        views.Add(view);
        return view;
    }

    public void CreateNodeView(GraphNode graphNode)
    {
        foreach (var child in graphNode.nextNodes)
        {
            curveDrawer?.Add(child.nodeData.label, graphNode.nodeData.position, child.nodeData.position);
            AddView(child.nodeData);
            CreateNodeView(child);
        }
    }

    /// <summary>A tester's shortcut: the cheapest node on sale is bought as its upgrade window would buy it.</summary>
    public bool BuyCheapest()
    {
        GraphNodeData? cheapest = null;
        foreach (var v in views)
            if (v.nodeData is { unlocked: true, bought: false } d && (cheapest is null || d.valueCost < cheapest.valueCost)) cheapest = d;
        if (cheapest is null || Service<UpgradeNodeWindow>.Get() is not { IsAlive: true } upgrade) return false;
        upgrade.node = cheapest;
        return upgrade.BuyCurrentNode().Paid;
    }

    /// <summary>Whether some node is unlocked, not bought and within the medals held.</summary>
    public bool CheckCanUpgrade()
    {
        var medals = Medals;
        foreach (var v in views)
            if (Affordable(v.nodeData, medals)) return true;
        return false;
    }

    private float Medals => ResourcesData.Of(player) is { } w ? w[ResourceType.ArenaMedal] : 0f;

    private static bool Affordable(GraphNodeData? d, float medals) => d is { unlocked: true, bought: false } && d.valueCost <= medals;

    /// <summary>Affordable nodes pulse, every other one stops.</summary>
    public void CheckUnlockNodes()
    {
        var medals = Medals;
        foreach (var v in views)
        {
            if (Affordable(v.nodeData, medals)) v.OnSignalState();
            else v.OffSignalState();
        }
    }

    public void OffCheckNodes()
    {
        foreach (var v in views)
            if (v.nodeData is { unlocked: true }) v.OffSignalState();
    }

    public void UpdateMedalRes() => resViewMedal?.UpdateValue();

    /// <summary>The locked-node warning fades in and throbs; a tap while it runs starts no second one.</summary>
    public void ShowWarning()
    {
        if (isWarning || warningTxt is null) return;
        isWarning = true;
        var text = warningTxt;
        Tweens.To(() => text.color.A, a => text.color = text.color.WithAlpha(a), 1f, 0.3f).SetUpdate(true).SetTarget(text);
        text.Transform.DOScale(new Vector3(0.1f, 0.1f, 0), 0.5f).SetRelative().SetLoops(4, LoopType.Yoyo).SetUpdate(true)
            .OnComplete(() =>
            {
                isWarning = false;
                Tweens.To(() => text.color.A, a => text.color = text.color.WithAlpha(a), 0f, 0.2f).SetUpdate(true).SetTarget(text);
            });
    }

    public override void Open()
    {
        Build();
        base.Open();
        UpdateMedalRes();
        if (containerLines is not null && containerLines.Transform.ChildCount > 0) containerLines.Transform.GetChild(0).GameObject.SetActive(false);
        CheckUnlockNodes();
        VardelosAnalytics.Report("Arena", new Dictionary<string, object?> { ["OpenTalantGraph"] = 0 });
    }

    public override void Close()
    {
        base.Close();
        OffCheckNodes();
    }

    /// <summary>The panel back at its place, its pivot at its top-right corner and at scale 0.3; the zoom factor is kept.</summary>
    public void ResetPositionAndScaleGraph()
    {
        if (container is null) return;
        container.Transform.LocalPosition = Vector3.Zero;
        container.anchoredPosition = Vector2.Zero;
        container.pivot = Vector2.One;
        container.Transform.LocalScale = new Vector3(0.3f, 0.3f, 0.3f);
    }

    public void ReBake()
    {
        if (graphNodesData is null) return;
        foreach (var v in views) v.Bake(graphNodesData);
    }

    /// <summary>A drag pans the panel, except past the limit in the direction it is already beyond.</summary>
    public void OnDrag(PointerEventData e) => Drag(e.delta / ParentScale());

    public void Drag(Vector2 delta)
    {
        if (container is null) return;
        var scale = container.Transform.LocalScale;
        maxOffsetX = (container.pivot.X + DragLimit) * scale.X;
        maxOffsetY = (container.pivot.Y + DragLimit) * scale.Y;
        var at = container.anchoredPosition;
        if ((delta.X > 0 && at.X > maxOffsetX) || (delta.X < 0 && at.X < -maxOffsetX)) delta.X = 0;
        if ((delta.Y > 0 && at.Y > maxOffsetY) || (delta.Y < 0 && at.Y < -maxOffsetY)) delta.Y = 0;
        container.anchoredPosition = at + delta;
    }

    private float ParentScale()
    {
        var parent = container?.ParentRectTransform;
        if (parent is null) return 1f;
        var m = parent.LocalToScreen;
        var s = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        return s > 1e-4f ? s : 1f;
    }

    /// <summary>The wheel is read as a pinch in the frame step; the scroll event itself does nothing.</summary>
    public void OnScroll(PointerEventData e) { }

    protected override void Update()
    {
        if (!isVisible) return;
        var wheel = Input.MouseScrollDelta.Y;
        if (wheel == 0) return;
        // One notch outward is the two fingers moving apart by WheelPinchPixels.
        Pinch(0f, wheel * WheelPinchPixels, GetMousePosition());
    }

    /// <summary>One pinch step: the zoom follows the change of the fingers' distance, about the pointer, within the limits.</summary>
    public void Pinch(float previousDistance, float distance, Vector2 center)
    {
        currentZoom = Math.Clamp(currentZoom * (1f - (previousDistance - distance) * zoomSpeed), zoom.X, zoom.Y);
        zoomCenterPos = center;
        if (container is null) return;
        var local = container.ScreenToLocal(center);
        var size = container.rect.size;
        if (size.X > 0 && size.Y > 0)
        {
            var p = container.pivot;
            SetPivot(container, new Vector2((p.X * size.X + local.X) / size.X, (p.Y * size.Y + local.Y) / size.Y));
        }
        if (MathF.Abs(container.Transform.LocalScale.X - currentZoom) > 0.001f)
            container.Transform.LocalScale = new Vector3(currentZoom, currentZoom, currentZoom);
    }

    /// <summary>A new pivot that leaves the panel where it is on screen.</summary>
    public static void SetPivot(RectTransform rect, Vector2 pivot)
    {
        var s = rect.rect.size;
        var p = rect.pivot;
        var k = rect.Transform.LocalScale.X;
        rect.pivot = pivot;
        rect.anchoredPosition -= new Vector2(k * s.X * (p.X - pivot.X), k * s.Y * (p.Y - pivot.Y));
    }

    public Vector2 GetMousePosition() => Input.MousePosition;
}
