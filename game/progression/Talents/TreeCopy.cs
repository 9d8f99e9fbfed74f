using Dornak.Features.Utils;

namespace Dornak.Features.Talents;

/// <summary>
/// A new player's tree made from the default one member by member: the same tree that writing the default and reading
/// that text back gives, without the serializer. The serializer's first tree of a run costs most of the talent window's
/// start (its contracts and readers are made then); a new player's start is every start of a fresh install.
/// </summary>
/// <remarks>
/// It copies exactly what the saved text carries and makes everything else fresh, as a read does: no handlers on the
/// node events, no bonus source or level formula, texts the bonus reads as empty when null. A tree that holds itself
/// cannot be written; it is left to the serializer, which refuses it as before.
/// </remarks>
internal static class TreeCopy
{
    /// <summary>The copy, or false when a node holds one of its ancestors.</summary>
    public static bool TryCopy(GraphNode tree, out GraphNode copy)
    {
        var path = new HashSet<GraphNode>(ReferenceEqualityComparer.Instance);
        copy = Node(tree, path)!;
        return copy is not null;
    }

    private static GraphNode? Node(GraphNode node, HashSet<GraphNode> path)
    {
        if (!path.Add(node)) return null;
        var copy = new GraphNode { nodeData = Data(node.nodeData)! };
        if (node.nextNodes is null) copy.nextNodes = null!;
        else
        {
            copy.nextNodes.Capacity = node.nextNodes.Count;
            foreach (var child in node.nextNodes)
            {
                if (child is null)
                {
                    copy.nextNodes.Add(null!);
                    continue;
                }
                var c = Node(child, path);
                if (c is null) return null;
                copy.nextNodes.Add(c);
            }
        }
        path.Remove(node);
        return copy;
    }

    private static GraphNodeData? Data(GraphNodeData? d) => d is null
        ? null
        : new GraphNodeData
        {
            statModifier = Modifier(d.statModifier)!,
            countShoulder = d.countShoulder,
            bought = d.bought,
            unlocked = d.unlocked,
            typeNode = d.typeNode,
            depth = d.depth,
            valueCost = d.valueCost,
            position = d.position,
            isSpecialNode = d.isSpecialNode,
            label = d.label,
            mass = d.mass,
            initialPostion = d.initialPostion,
        };

    private static StatModifier? Modifier(StatModifier? m) => m is null
        ? null
        : new StatModifier
        {
            name = m.name ?? "",
            value = m.value,
            baseValue = m.baseValue,
            type = m.type,
            order = m.order,
            suffix = m.suffix ?? "",
            statType = m.statType,
            sourceName = m.sourceName ?? "",
        };
}
