using System.Globalization;
using System.Numerics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Utils;
using Dornak.Platform;
using Newtonsoft.Json.Linq;

namespace Dornak.Features.Talents;

/// <summary>
/// How the shipped default tree is made: a root and five branches of the same shape, placed on rays from the root,
/// then the tree asset's authoring operations (depths, child counts, branch colours with a seeded draw of stats,
/// prices and bonuses, every node locked but the root). Run by hand; the result is kept as content.
/// </summary>
public static class TalentTreeAuthoring
{
    public const int Seed = 20261228;
    /// <summary>Distance between two depths on the panel.</summary>
    public const float Ring = 190f;

    private static readonly string[] BranchNames = { "attack", "regen", "health", "defense", "speed" };

    /// <summary>The shape of one branch: per depth from 1, the number of children of each node of the depth before.</summary>
    private static readonly int[][] Shape =
    {
        new[] { 1 },       // the branch head
        new[] { 2 },       // it forks in two
        new[] { 1, 1 },
        new[] { 2, 1 },    // the left path forks again
        new[] { 1, 1, 1 },
        new[] { 0, 1, 0 }, // the middle path ends in the branch's special talent
    };

    /// <summary>The default tree, authored with <paramref name="asset"/>'s tables and a random source of <see cref="Seed"/>.</summary>
    public static GraphNode Author(GraphNodesData asset)
    {
        var root = Node("root", Vector2.Zero);
        for (var b = 0; b < BranchNames.Length; b++) root.nextNodes.Add(Branch(b));
        asset.saved = root;
        asset.InitDepthAllBranch();
        asset.CalcAllCountShoulder();
        asset.InitStatAllBranch(new RandomSource(Seed));
        asset.saved.nodeData.valueCost = 5;
        asset.CalculateValueAllStatAndCost();
        // The root heads every branch and gives a little of everything's base: attack.
        asset.saved.nodeData.statModifier.statType = StatType.Attack;
        asset.saved.nodeData.statModifier.value = 1;
        asset.ClearSaveGraph();
        foreach (var n in root.DepthFirst())
        {
            var m = n.nodeData.statModifier;
            m.name = m.statType.ToString();
            m.sourceName = "Talents";
            m.type = StatModType.Flat;
            m.order = 0;
        }
        return root;
    }

    private static GraphNode Branch(int branch)
    {
        // Branches leave the root every 72 degrees, the first straight up; a branch spreads over about 60 degrees.
        var axis = MathF.PI / 2 - branch * (2 * MathF.PI / BranchNames.Length);
        var head = Node(BranchNames[branch] + "_1", Place(axis, 1, 0, 1));
        var level = new List<GraphNode> { head };
        for (var depth = 2; depth <= Shape.Length; depth++)
        {
            var counts = Shape[depth - 1];
            var total = counts.Sum();
            var next = new List<GraphNode>();
            var slot = 0;
            for (var i = 0; i < level.Count && i < counts.Length; i++)
            for (var c = 0; c < counts[i]; c++)
            {
                var label = BranchNames[branch] + "_" + depth.ToString(CultureInfo.InvariantCulture) + (char)('a' + slot);
                var child = Node(label, Place(axis, depth, slot, total));
                child.nodeData.isSpecialNode = depth == Shape.Length;
                level[i].nextNodes.Add(child);
                next.Add(child);
                slot++;
            }
            level = next;
        }
        return head;
    }

    private static Vector2 Place(float axis, int depth, int slot, int count)
    {
        const float spread = 0.5f;
        var angle = count <= 1 ? axis : axis + spread * ((float)slot / (count - 1) - 0.5f) * MathF.Min(1f, 0.45f * count);
        var r = Ring * depth;
        return new Vector2(MathF.Round(MathF.Cos(angle) * r), MathF.Round(MathF.Sin(angle) * r));
    }

    private static GraphNode Node(string label, Vector2 at) => new() { nodeData = new GraphNodeData { label = label, position = at } };

    /// <summary>The tree as the content files hold it: the authored fields only, enumerations by name.</summary>
    public static JObject ToContent(GraphNode node)
    {
        var d = node.nodeData;
        var m = d.statModifier;
        return new JObject
        {
            ["nodeData"] = new JObject
            {
                ["label"] = d.label,
                ["statModifier"] = new JObject
                {
                    ["name"] = m.name, ["value"] = m.value, ["type"] = m.type.ToString(), ["statType"] = m.statType.ToString(),
                    ["sourceName"] = m.sourceName,
                },
                ["countShoulder"] = d.countShoulder,
                ["bought"] = d.bought,
                ["unlocked"] = d.unlocked,
                ["typeNode"] = d.typeNode.ToString(),
                ["depth"] = d.depth,
                ["valueCost"] = d.valueCost,
                ["position"] = new JArray(d.position.X, d.position.Y),
                ["isSpecialNode"] = d.isSpecialNode,
            },
            ["nextNodes"] = new JArray(node.nextNodes.Select(ToContent)),
        };
    }
}
