/*
 * Checks that DefaultCopy gives the same tree as writing the default and reading it back, which
 * RoundTrip supplies as the reference. The trees are the small sample, one full of extreme and
 * missing values, and three random ones with fixed seeds. Results are compared as written text,
 * which also works for values such as NaN that differ from themselves; what the text leaves out is
 * checked by walking both trees node by node. The last tests pin the list of saved members and the
 * cases that go to the serializer.
 */
using System.Numerics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Talents;
using Dornak.Features.Utils;
using Dornak.Game.Tests.CoreSupport;
using Dornak.Platform;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace Dornak.Game.Tests.Talents;

/// <summary>
/// A new player's tree is copied from the default without the serializer: the copy must be the tree that writing the
/// default and reading it back gives, for the shipped tree and for trees with every odd value a member can hold.
/// </summary>
public sealed class TreeCopyTests
{
    /// <summary>
    /// The default is read back and written once more, so any value that reading changes is
    /// expected of the copy as well.
    /// </summary>
    private static string RoundTrip(GraphNode tree) => GraphNodesData.Write(GraphNodesData.Read(GraphNodesData.Write(tree))!);

    private static GraphNode Odd()
    {
        // One node object stands in two places under the root. The text writes it out twice, and
        // the copy has to match that.
        var shared = SmallTree.Node("shared", StatType.Crit, -0f, float.Epsilon);
        var root = SmallTree.Node("root", StatType.Attack, float.NaN, float.PositiveInfinity,
            SmallTree.Node("nulls", StatType.Health, float.NegativeInfinity, float.MaxValue), shared, shared);
        var d = root.nodeData;
        d.mass = -0f;
        // The smallest positive float and the lowest finite one, values that careless conversion
        // to text or back would lose.
        d.initialPostion = new Vector2(1e-45f, -3.4028235e38f);
        d.countShoulder = -7;
        d.depth = int.MaxValue;
        d.bought = true;
        d.unlocked = true;
        d.isSpecialNode = true;
        d.typeNode = (TypeNode)99;
        d.Buy();
        d.statModifier.baseValue = 0.1f;
        d.statModifier.order = int.MinValue;
        // The quote must be escaped in JSON, and the line separator lies outside ASCII.
        d.statModifier.suffix = "%\"\u2028";
        d.statModifier.type = (StatModType)42;
        // Neither the source nor the formula is part of the text, so the copy must have null for
        // both.
        d.statModifier.source = new object();
        d.statModifier.getValue = static level => level;
        var nulls = root.nextNodes[0];
        nulls.nodeData.label = null!;
        nulls.nodeData.statModifier.name = null!;
        nulls.nodeData.statModifier.suffix = null!;
        nulls.nodeData.statModifier.sourceName = null!;
        // Three gaps in the children: an entry that is null, a node without data, and a node with
        // neither a modifier nor a child list.
        nulls.nextNodes.Add(null!);
        nulls.nextNodes.Add(new GraphNode { nodeData = null! });
        nulls.nextNodes.Add(new GraphNode { nodeData = new GraphNodeData { statModifier = null!, label = "bare" }, nextNodes = null! });
        return root;
    }

    private static GraphNode Random(int seed)
    {
        var r = new System.Random(seed);
        // Next gives 31 random bits and the second draw sets the sign bit, so the result can be
        // nearly any float, including NaN, infinities and negative zero.
        float F() => BitConverter.Int32BitsToSingle(r.Next() ^ (r.Next(2) << 31));
        GraphNode Make(int depth)
        {
            var n = SmallTree.Node("n" + r.Next(), (StatType)r.Next(20), F(), F());
            n.nodeData.mass = F();
            n.nodeData.position = new Vector2(F(), F());
            n.nodeData.statModifier.baseValue = F();
            // Levels 0 to 2 get up to three children each, so a tree has at most 1 + 3 + 9 + 27 =
            // 40 nodes.
            if (depth < 3)
                for (var i = r.Next(4); i > 0; i--) n.nextNodes.Add(Make(depth + 1));
            return n;
        }
        return Make(0);
    }

    // Every node, also below nodes without data; null entries skipped.
    private static IEnumerable<GraphNode> Nodes(GraphNode node)
    {
        yield return node;
        foreach (var child in node.nextNodes ?? [])
            if (child is not null)
                foreach (var n in Nodes(child)) yield return n;
    }

    public static TheoryData<string> Trees() => ["small", "odd", "random 1", "random 2", "random 3"];

    /// <summary>
    /// "random " is seven characters long, so "random 2" gives seed 2 and the same tree at each
    /// run.
    /// </summary>
    private static GraphNode Tree(string name) => name switch
    {
        "small" => SmallTree.Asset().graphNode,
        "odd" => Odd(),
        _ => Random(int.Parse(name[7..])),
    };

    [Theory]
    [MemberData(nameof(Trees))]
    public void The_copy_is_the_default_written_and_read_back_and_shares_nothing_with_it(string name)
    {
        var asset = new GraphNodesData { graphNode = Tree(name) };
        // Taken before the copy is made and altered, for the comparison at the end.
        var before = GraphNodesData.Write(asset.graphNode);
        var copy = asset.DefaultCopy();
        Assert.Equal(RoundTrip(asset.graphNode), GraphNodesData.Write(copy));

        var originals = Nodes(asset.graphNode).ToList();
        // The nodes are listed first because the loop clears child lists, which would otherwise
        // cut the walk short.
        foreach (var node in Nodes(copy).ToList())
        {
            // Two nodes without data both hold null, which counts as the same reference, so the
            // data is compared only where it exists.
            Assert.DoesNotContain(originals, o => ReferenceEquals(o, node) || ReferenceEquals(o.nodeData, node.nodeData) && node.nodeData is not null);
            if (node.nodeData is null) continue;
            // What the text does not carry is fresh, as after a read: no bonus source, formula or handlers.
            Assert.True(node.nodeData.statModifier is null || node.nodeData.statModifier is { source: null, getValue: null });
            // The copy is altered on purpose: if it shared a list or a data object with the
            // default, the default's text would change too.
            node.nodeData.bought = !node.nodeData.bought;
            node.nextNodes?.Clear();
        }
        Assert.Equal(before, GraphNodesData.Write(asset.graphNode));
    }

    [Fact]
    public void The_shipped_default_tree_copies_to_its_text_read_back()
    {
        using var t = new CoreTestEngine();
        var asset = ContentDatabase.For(t.Engine).GetAsset<GraphNodesData>("TalentTree");
        Assert.Equal(RoundTrip(asset.graphNode), GraphNodesData.Write(asset.DefaultCopy()));
    }

    [Fact]
    public void The_copy_carries_every_member_the_saved_text_carries()
    {
        // A member added to the saved node must be copied too: this list is the copy's.
        var resolver = JsonSerializer.Create(GraphNodesData.settings).ContractResolver;
        // Members that can be read but not set are left out, as a read could not restore them.
        // Sorting makes the comparison independent of declaration order.
        string[] Members(Type type) => ((JsonObjectContract)resolver.ResolveContract(type)).Properties
            .Where(p => !p.Ignored && p.Readable && p.Writable).Select(p => p.PropertyName!).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(["nextNodes", "nodeData"], Members(typeof(GraphNode)));
        Assert.Equal(["bought", "countShoulder", "depth", "initialPostion", "isSpecialNode", "label", "mass", "position", "statModifier", "typeNode", "unlocked", "valueCost"],
            Members(typeof(GraphNodeData)));
    }

    [Theory]
    [InlineData("")]
    [InlineData("loop")]
    public void A_default_the_copy_cannot_take_goes_through_the_serializer_as_before(string name)
    {
        var tree = SmallTree.Asset().graphNode;
        var asset = new GraphNodesData { graphNode = tree };
        if (name == "loop")
        {
            // The root becomes its own grandchild. The copy must end in the serializer's exception
            // for a loop and not descend for ever.
            tree.nextNodes[0].nextNodes.Add(tree);
            Assert.Throws<JsonSerializationException>(() => asset.DefaultCopy());
            return;
        }
        tree.nodeData.label = name;
        var copy = asset.DefaultCopy();
        // A root with an empty label does not survive: the result is what a new, bare GraphNode
        // writes.
        Assert.Equal(GraphNodesData.Write(new GraphNode()), GraphNodesData.Write(copy));
    }
}
