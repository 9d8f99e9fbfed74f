using Dornak.Features.Talents;
using Dornak.Game.Tests.CoreSupport;
using Dornak.Platform;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Dornak.Game.Tests.Talents;

/// <summary>
/// The shipped default tree is what the tree's authoring operations make (run with DORNAK_AUTHOR_TALENT_TREE=1 to
/// write it again after changing the authoring), and a new player starts from it: the root unlocked, the rest locked.
/// </summary>
public sealed class TalentTreeContentTests : IDisposable
{
    private readonly CoreTestEngine _t = new();

    public void Dispose() => _t.Dispose();

    private string AssetPath => Path.Combine(_t.ContentRoot, "assets", "TalentTree.asset.json");

    private GraphNodesData Shipped() => ContentDatabase.For(_t.Engine).GetAsset<GraphNodesData>("TalentTree");

    [Fact]
    public void The_shipped_tree_is_the_one_the_authoring_operations_make()
    {
        var authored = TalentTreeAuthoring.ToContent(TalentTreeAuthoring.Author(new GraphNodesData()));
        var file = JObject.Parse(File.ReadAllText(AssetPath));
        if (Environment.GetEnvironmentVariable("DORNAK_AUTHOR_TALENT_TREE") == "1")
        {
            file["graphNode"] = authored;
            File.WriteAllText(AssetPath, file.ToString(Formatting.Indented) + "\n");
        }
        // Compared as text: the file's numbers read back as doubles, the authored ones are floats.
        Assert.Equal(authored.ToString(Formatting.None), file["graphNode"]!.ToString(Formatting.None));
    }

    [Fact]
    public void A_new_player_starts_with_the_root_unlocked_and_five_locked_branches()
    {
        var tree = Shipped().graphNode;
        Assert.Equal("root", tree.nodeData.label);
        Assert.True(tree.nodeData.unlocked);
        Assert.False(tree.nodeData.bought);
        Assert.Equal(5, tree.nextNodes.Count);
        Assert.Equal([TypeNode.Attack, TypeNode.Regen, TypeNode.Health, TypeNode.Defense, TypeNode.Speed], tree.nextNodes.Select(n => n.nodeData.typeNode));
        var below = tree.DepthFirst().Skip(1).ToList();
        Assert.All(below, n => Assert.False(n.nodeData.unlocked || n.nodeData.bought));
        Assert.Equal(below.Count + 1, tree.DepthFirst().Select(n => n.nodeData.label).Distinct().Count());
        Assert.All(below, n => Assert.True(n.nodeData.valueCost > 0 && n.nodeData.statModifier.value > 0));
        Assert.Contains(below, n => n.nodeData.isSpecialNode);
    }
}
