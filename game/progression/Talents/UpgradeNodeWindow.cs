/*
 * Shows one talent at a time and sells it. Open stores the node and refreshes the view; the button
 * runs BuyCurrentNode, which leaves the payment to TalentPurchase, then refreshes the view and
 * raises Upgraded. Without a node nothing is drawn and nothing can be bought.
 */
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Talents;

/// <summary>A talent's bonus and its price in arena medals, with the button that buys it.</summary>
public class UpgradeNodeWindow : AWindow
{
    [Authored] public GraphNodesData? data;
    [Authored] public StatView? statView;
    [Authored] public Text? cost;
    [Authored] public Button? upgradeButton;
    public GraphNodeData? node;
    public Player? player;

    /// <summary>
    /// Subscribers sit in per-engine state instead of a plain static field, so handlers added under
    /// one engine are not called under another.
    /// </summary>
    private sealed class RunStatics
    {
        public Action? Upgraded;
    }

    /// <summary>Raised after every talent bought (the talent quests count it).</summary>
    public static event Action? Upgraded
    {
        add => EngineState<RunStatics>.Current.Upgraded += value;
        remove => EngineState<RunStatics>.Current.Upgraded -= value;
    }

    public override void OnCreate()
    {
        base.OnCreate();
        Service<UpgradeNodeWindow>.Set(this);
        upgradeButton?.onClick.AddListener(() => BuyCurrentNode());
    }

    protected override void OnDestroy()
    {
        // Clears the registration only while it still points here, so a window registered later
        // keeps its place.
        if (ReferenceEquals(Service<UpgradeNodeWindow>.Get(), this)) Service<UpgradeNodeWindow>.Set(null);
    }

    protected override void Start() => player = Service<Player>.Get();

    public void Open(GraphNodeData nodeData)
    {
        base.Open();
        node = nodeData;
        // Open may run before Start has filled the field, so the player is looked up here as well.
        player ??= Service<Player>.Get();
        if (statView is not null && player is { IsAlive: true }) statView.Init(nodeData.statModifier, player.PlayerStats.statsData);
        UpdateView();
    }

    public void UpdateView()
    {
        if (node is null || upgradeButton is null) return;
        if (node.bought)
        {
            upgradeButton.GameObject.SetActive(false);
            return;
        }
        upgradeButton.GameObject.SetActive(true);
        var price = GetCost(node);
        if (cost is not null)
            cost.text = ResourcesData.Of(player) is { } wallet ? price.ToColoredCost(wallet, false, false).Trim() : price.ToStringCost(false);
        // A locked node keeps its button visible but not clickable; only a bought node hides it.
        upgradeButton.interactable = node.unlocked;
    }

    public Cost GetCost(GraphNodeData graphNodeData) => TalentPurchase.Price(graphNodeData);

    /// <summary>Buys the node shown; refused (nothing changes) when the medals are short or the node is not for sale.</summary>
    public Payment BuyCurrentNode()
    {
        // Data assigned to the window wins over the current graph's; with neither, the purchase is
        // refused before TalentPurchase is called.
        var tree = data ?? GraphView.Current?.graphNodesData;
        if (node is null || tree is null) return Payment.Refused(PaymentRefusal.NotOffered);
        player ??= Service<Player>.Get();
        var paid = TalentPurchase.Buy(ResourcesData.Of(player), tree, node, player);
        // A refusal leaves here, before the refresh and the event, so Upgraded fires only for a
        // paid purchase.
        if (!paid.Paid) return paid;
        UpdateView();
        EngineState<RunStatics>.Current.Upgraded?.Invoke();
        return paid;
    }
}
