using Dornak.Features.Analytics;
using Dornak.Features.Hero;
using Dornak.Features.Utils;

namespace Dornak.Features.Talents;

/// <summary>
/// Buying a talent node for arena medals: the node's children unlock, the tree is saved with the node bought and
/// the bonus goes on the hero. A node already bought, or not unlocked yet, is not sold again: a second press before
/// the window closes would otherwise take the medals twice and add the bonus twice.
/// </summary>
public static class TalentPurchase
{
    public const string Reason = "UpgradeNode";

    public static Cost Price(GraphNodeData node) => new(ResourceType.ArenaMedal, node.valueCost);

    public static Payment Buy(ResourcesData? wallet, GraphNodesData tree, GraphNodeData node, Player? player)
    {
        if (wallet is null) return Payment.Refused(PaymentRefusal.NoWallet);
        if (node.bought || !node.unlocked) return Payment.Refused(PaymentRefusal.NotOffered);
        var price = Price(node);
        if (!(wallet >= price)) return Payment.Refused(PaymentRefusal.Short);
        VardelosAnalytics.Report("Arena", new Dictionary<string, object?> { ["UpgradeTalents"] = 0 });
        var paid = wallet.TrySub(price, Reason);
        if (!paid.Paid) return paid;
        if (tree.GetGraphNode(node.label) is { } found)
            foreach (var child in found.nextNodes) child.nodeData.Unlock();
        node.Buy();
        // The node's view saves on its buy event too; saving here keeps the purchase when no view is listening.
        tree.Save();
        if (player is { IsAlive: true }) tree.Equip(player, node);
        return paid;
    }
}
