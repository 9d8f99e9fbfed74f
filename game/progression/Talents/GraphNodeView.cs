/*
 * Ties one talent record to its node on screen, either in the game's tree window or in the layout
 * mode. A SetData overload stores the record, subscribes to its unlock and buy events and paints
 * the first state. From then on the record's flags drive the view: each event runs UpdateNodeView,
 * which picks a state method, and that sets the frame, glow, lock and tap. The pulse runs apart
 * from this, switched by OnSignalState and OffSignalState, and the bought state ends it. OnDestroy
 * detaches the handlers, because the record can outlive the view.
 */
using System.Numerics;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.Layout;
using Dornak.Platform.Tweens;
using Dornak.Platform.UI;

namespace Dornak.Features.Talents;

/// <summary>
/// One talent in the tree window: its bonus, its frame and glow in the colours of its state and branch, a lock over
/// it while locked. A tap on a locked node warns, on an unlocked one opens the upgrade window; an affordable node pulses.
/// </summary>
public class GraphNodeView : Behaviour
{
    public const float SpecialScale = 1.7f;
    public const float RootScale = 2f;

    [Authored] public RectTransform? root;
    [Authored] public StatView? statView;
    [Authored] public Button? button;
    [Authored] public Image? imgGlow;
    [Authored] public Image? imgBlock;
    [Authored] public Image? frameIcon;
    [Authored] public GraphNodesData? nodesData;
    [Authored] public Color unlockMainNode = new(0.95f, 0.85f, 0.55f, 1f);
    [Authored] public Color boughtMainNode = new(1f, 0.75f, 0.2f, 1f);
    [Authored] public Color colorSpecialNode_lock = new(0.7f, 0.45f, 0.95f, 1f);

    public GraphNodeData? nodeData;
    public GraphView? graphView;
    public GraphBaker? graphBaker;
    public LayoutNode? vector;
    public Tween scaleTween;
    /// <summary>
    /// The handlers are kept in fields because removing a lambda from an event needs the same
    /// delegate instance that was added.
    /// </summary>
    private Action? _updateView, _setLineColor, _save, _closeWindow, _medals, _pulses, _openWindow, _warn;

    /// <summary>What a tap does now: nothing (bought), open the upgrade window, or warn.</summary>
    public NodeTap Tap { get; private set; }

    public enum NodeTap { None, Open, Warn }

    /// <summary>The node in the game's tree window.</summary>
    public void SetData(GraphNodeData graphNodeData, GraphView view)
    {
        nodeData = graphNodeData;
        graphView = view;
        // A tree authored on the view wins over the window's. It is settled before SetLineColor
        // and UpdateNodeView, which read their colours from it.
        nodesData ??= view.graphNodesData;
        SetLineColor();
        Subscribe(layout: false);
        if (statView is not null && Service<Player>.Get() is { IsAlive: true } hero) statView.Init(graphNodeData.statModifier, hero.PlayerStats.statsData);
        if ((root ?? GetComponent<RectTransform>()) is { } rt) rt.anchoredPosition = graphNodeData.position;
        UpdateNodeView();
    }

    /// <summary>The node in the layout mode, following its layout node.</summary>
    public void SetData(GraphNodeData graphNodeData, LayoutNode layoutNode, GraphBaker baker)
    {
        nodeData = graphNodeData;
        vector = layoutNode;
        graphBaker = baker;
        // Must come before the colours are read: graphView is not set in this mode, so Data would
        // throw without a tree here.
        nodesData ??= baker.nodesData;
        SetLineColorForBake();
        Subscribe(layout: true);
        if (statView is not null && Service<Player>.Get() is { IsAlive: true } hero) statView.Init(graphNodeData.statModifier, hero.PlayerStats.statsData);
        UpdateNodeView();
    }

    /// <summary>
    /// Handlers run in the order they are added, after the record has set its flag, so they see the
    /// new state. A purchase repaints the node and its line, saves the tree, closes the window,
    /// then refreshes medals and pulses. Call SetData once per view: a second call would add a
    /// second set, while OnDestroy removes one.
    /// </summary>
    private void Subscribe(bool layout)
    {
        if (nodeData is null) return;
        _updateView ??= UpdateNodeView;
        _setLineColor ??= layout ? SetLineColorForBake : SetLineColor;
        _save ??= () => nodesData?.Save();
        _closeWindow ??= CloseWindow;
        _medals ??= () => graphView?.UpdateMedalRes();
        _pulses ??= () => graphView?.CheckUnlockNodes();
        nodeData.onUnlock += _updateView;
        nodeData.onUnlock += _setLineColor;
        nodeData.onBuy += _updateView;
        nodeData.onBuy += _setLineColor;
        nodeData.onBuy += _save;
        nodeData.onBuy += _closeWindow;
        nodeData.onUnlock += _medals;
        nodeData.onBuy += _medals;
        nodeData.onUnlock += _pulses;
        nodeData.onBuy += _pulses;
    }

    protected override void OnDestroy()
    {
        scaleTween.Kill();
        // A null _updateView means Subscribe never ran, so there is nothing to remove.
        if (nodeData is null || _updateView is null) return;
        nodeData.onUnlock -= _updateView;
        nodeData.onUnlock -= _setLineColor!;
        nodeData.onBuy -= _updateView;
        nodeData.onBuy -= _setLineColor!;
        nodeData.onBuy -= _save!;
        nodeData.onBuy -= _closeWindow!;
        nodeData.onUnlock -= _medals!;
        nodeData.onBuy -= _medals!;
        nodeData.onUnlock -= _pulses!;
        nodeData.onBuy -= _pulses!;
    }

    /// <summary>
    /// Special is tested first: a special node at depth 0 rests at 1.7, not 2. Other nodes below
    /// the root rest at 1.
    /// </summary>
    private float RestScale => nodeData is { isSpecialNode: true } ? SpecialScale : nodeData is { depth: 0 } ? RootScale : 1f;

    /// <summary>
    /// Bought is tested before unlocked, since a bought node may still carry its unlocked flag. A
    /// special node has its own look only until it is bought; afterwards it is painted like the
    /// others.
    /// </summary>
    public void UpdateNodeView()
    {
        if (nodeData is null) return;
        Transform.LocalScale = new Vector3(RestScale, RestScale, 1);
        if (nodeData.isSpecialNode && !nodeData.bought)
        {
            UpdateSpecialNode();
            return;
        }
        if (nodeData.bought) BoughtState();
        else if (nodeData.unlocked) UnLockState();
        else LockState();
        // Runs last because it paints over the frame and glow colours just set by the state
        // method; the lock image and the tap stay as that method left them.
        if (nodeData.depth == 0) UpdateMainNode();
    }

    /// <summary>
    /// Old listeners are cleared first, so repeated repaints leave at most one action on the
    /// button. This also drops listeners added to it from elsewhere.
    /// </summary>
    private void SetTap(NodeTap tap)
    {
        Tap = tap;
        if (button is null) return;
        button.onClick.RemoveAllListeners();
        switch (tap)
        {
            case NodeTap.Open:
                button.onClick.AddListener(_openWindow ??= OpenWindow);
                break;
            case NodeTap.Warn:
                button.onClick.AddListener(_warn ??= () => graphView?.ShowWarning());
                break;
        }
    }

    public void BoughtState()
    {
        var type = nodeData!.typeNode;
        var bought = Data.BoughtColor(type);
        Show(imgBlock, false);
        if (frameIcon is not null) frameIcon.color = bought;
        Show(imgGlow, true, bought);
        if (button is not null) button.interactable = false;
        SetTap(NodeTap.None);
        OffSignalState();
    }

    /// <summary>
    /// The frame takes the branch's unlock colour while the glow takes its lock colour.
    /// </summary>
    public void UnLockState()
    {
        var type = nodeData!.typeNode;
        Show(imgBlock, false);
        if (frameIcon is not null) frameIcon.color = Data.UnlockColor(type);
        Show(imgGlow, true, Data.LockColor(type));
        if (button is not null) button.interactable = true;
        SetTap(NodeTap.Open);
    }

    /// <summary>
    /// The button stays interactable so that a tap can still reach the warning.
    /// </summary>
    public void LockState()
    {
        var type = nodeData!.typeNode;
        Show(imgBlock, true);
        if (frameIcon is not null) frameIcon.color = Data.LockColor(type);
        Show(imgGlow, false);
        if (button is not null) button.interactable = true;
        SetTap(NodeTap.Warn);
    }

    /// <summary>
    /// Locked and unlocked special nodes look the same, without a lock image; the tap alone tells
    /// them apart.
    /// </summary>
    public void UpdateSpecialNode()
    {
        Show(imgBlock, false);
        if (frameIcon is not null) frameIcon.color = colorSpecialNode_lock;
        Show(imgGlow, true, colorSpecialNode_lock);
        if (button is not null) button.interactable = true;
        SetTap(nodeData!.unlocked ? NodeTap.Open : NodeTap.Warn);
    }

    public void UpdateMainNode()
    {
        var c = nodeData!.bought ? boughtMainNode : unlockMainNode;
        if (frameIcon is not null) frameIcon.color = c;
        Show(imgGlow, true, c);
        if (button is not null) button.interactable = !nodeData.bought;
    }

    private GraphNodesData Data => nodesData ?? graphView?.graphNodesData ?? throw new InvalidOperationException("A talent node view needs its tree");

    /// <summary>
    /// Without a colour the image keeps the one it has.
    /// </summary>
    private static void Show(Image? img, bool on, Color? color = null)
    {
        if (img is null) return;
        img.GameObject.SetActive(on);
        if (color is { } c) img.color = c;
    }

    /// <summary>Whether the node is pulsing now.</summary>
    public bool Pulsing => scaleTween.IsActive;

    /// <summary>Every four seconds of unscaled time, the node swells twice and settles.</summary>
    public void OnSignalState()
    {
        OffSignalState();
        scaleTween = Tweens.DelayedCall(4f, Pulse, ignoreTimeScale: true).SetLoops(-1);
    }

    /// <summary>
    /// Both swells are relative to the present scale and return by yoyo: a special node goes from
    /// 1.7 to 1.9 and back in 0.6 seconds, then to 2.0 and back in 0.4. The one second total fits
    /// within the four second interval. The transform is set as target so that DOKill can find the
    /// sequence.
    /// </summary>
    private void Pulse()
    {
        var t = Transform;
        Tweens.Sequence()
            .Append(t.DOScale(new Vector3(0.2f, 0.2f, 0), 0.3f).SetRelative().SetLoops(2, LoopType.Yoyo).SetEase(Ease.InCubic))
            .Append(t.DOScale(new Vector3(0.3f, 0.3f, 0), 0.2f).SetRelative().SetLoops(2, LoopType.Yoyo).SetEase(Ease.InCubic))
            .SetUpdate(true).SetTarget(t);
    }

    public void OffSignalState()
    {
        if (!scaleTween.IsActive) return;
        scaleTween.Kill();
        // The tweens are stopped before the scale is restored; a pulse cut off midway would
        // otherwise leave the node swollen or write over the rest scale.
        Transform.DOKill();
        var s = nodeData is { isSpecialNode: true } ? SpecialScale : nodeData is { depth: 0 } ? RootScale : 1f;
        Transform.LocalScale = new Vector3(s, s, 1);
    }

    public void OpenWindow()
    {
        if (nodeData is not null) Service<UpgradeNodeWindow>.Get()?.Open(nodeData);
    }

    /// <summary>
    /// Closes the window whichever node it is showing.
    /// </summary>
    public void CloseWindow()
    {
        if (Service<UpgradeNodeWindow>.Get() is { IsAlive: true, IsVisible: true } w) w.Close();
    }

    /// <summary>The line into this node takes the branch's bought colour once the node is bought.</summary>
    public void SetLineColor()
    {
        if (nodeData is null || graphView?.curveDrawer is not { } drawer) return;
        if (nodeData.bought) drawer.SetLineColor(nodeData.label, Data.BoughtColor(nodeData.typeNode));
    }

    public void SetLineColorForBake()
    {
        if (nodeData is null || graphBaker?.curveDrawer is not { } drawer) return;
        drawer.SetConnectionColor(nodeData.label, nodeData.bought ? Data.BoughtColor(nodeData.typeNode) : Data.LockColor(nodeData.typeNode));
    }

    /// <summary>
    /// Does nothing in the tree window, where no layout node is set.
    /// </summary>
    public void UpdateDraw()
    {
        if (vector is not null && (root ?? GetComponent<RectTransform>()) is { } rt) rt.anchoredPosition = vector.Position;
    }

    /// <summary>
    /// The reverse of what SetData does in the tree window: the place on screen goes into the
    /// record, in memory only.
    /// </summary>
    public void Bake(GraphNodesData graphNodesData)
    {
        if (nodeData is not null && (root ?? GetComponent<RectTransform>()) is { } rt) nodeData.position = rt.anchoredPosition;
    }

    /// <summary>
    /// Shows a bonus changed by the authoring operations; frame, colours and tap are not repainted.
    /// </summary>
    public void UpdateNodeForDEBUG()
    {
        if (nodeData is not null && statView is not null && Service<Player>.Get() is { IsAlive: true } hero)
            statView.Init(nodeData.statModifier, hero.PlayerStats.statsData);
    }
}
