/*
 * Exercises the talent tree on a six-node sample: the save text and how it is read, the bonuses
 * put on the hero, the authoring sums, purchase, line drawing and the layout mode. SmallTree
 * builds a new tree at each call, so a test can hold one asset that writes a save and a second one
 * that stands for the next game session, with Prefs as the only link between them. Tests work on
 * the saved tree, which Load or Init must fill first, unless the test assigns it itself. Each test
 * class owns a WalletWorld that provides wallet, hero and frames, and disposes of it afterwards.
 */
using System.Numerics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Savables;
using Dornak.Features.Talents;
using Dornak.Features.Utils;
using Dornak.Game.Tests.Resources;
using Dornak.Platform;
using Newtonsoft.Json.Linq;

namespace Dornak.Game.Tests.Talents;

/// <summary>A small tree: a root with two branch heads, the first with two children.</summary>
internal static class SmallTree
{
    /// <summary>
    /// The horizontal place comes from the label's length, so "a" stands at (10, -5) and "root" at
    /// (40, -5). The source name "Talents" is what the tests count on the hero to tell these
    /// bonuses from others. The children go into a new list, which callers may extend.
    /// </summary>
    public static GraphNode Node(string label, StatType stat, float value, float cost, params GraphNode[] children) => new()
    {
        nodeData = new GraphNodeData
        {
            label = label, valueCost = cost, position = new Vector2(label.Length * 10, -5),
            statModifier = new StatModifier(stat.ToString(), stat, value, StatModType.Flat) { sourceName = "Talents" },
        },
        nextNodes = children.ToList(),
    };

    public static GraphNodesData Asset()
    {
        // Depth-first this reads root, a, a1, a2, b, b1, the order the expected arrays below rely
        // on. The Attack values 1, 2 and 3.5 add up differently for each choice of nodes, so a
        // total shows which of them took effect.
        var tree = Node("root", StatType.Attack, 1, 5,
            Node("a", StatType.Attack, 2, 40, Node("a1", StatType.Health, 20, 70), Node("a2", StatType.Attack, 3.5f, 70)),
            Node("b", StatType.Regen, 0.2f, 40, Node("b1", StatType.Defense, 1.8f, 70)));
        // A purchase is refused for a locked node, so the root has to be open for the first one.
        tree.nodeData.unlocked = true;
        return new GraphNodesData { graphNode = tree };
    }
}

/// <summary>The tree's save format, its reading of damaged saves, and the bonuses it puts on the hero at start.</summary>
public sealed class TalentTreeTests : IDisposable
{
    private readonly WalletWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void A_saved_node_writes_its_keys_in_order_and_reads_back_ignoring_the_mirrors()
    {
        var asset = SmallTree.Asset();
        asset.Load();
        // The change is made on the saved tree, since that is what Save writes; the default has
        // this node not bought, so a true value read back can only come from the text.
        asset.saved.nextNodes[0].nodeData.bought = true;
        asset.Save();
        var text = Prefs.GetString(GraphNodesData.SaveKey);
        var root = JObject.Parse(text);
        Assert.Equal(["nodeData", "nextNodes"], root.Properties().Select(p => p.Name));
        var data = (JObject)root["nodeData"]!;
        // The keys are compared as a sequence, so adding, renaming or reordering a saved member
        // fails here. The spelling initialPostion is part of the stored format.
        Assert.Equal(["statModifier", "countShoulder", "bought", "unlocked", "typeNode", "depth", "valueCost", "position", "isSpecialNode", "label", "mass", "initialPostion"],
            data.Properties().Select(p => p.Name));
        Assert.Equal(["name", "value", "baseValue", "type", "order", "suffix", "source", "statType", "getValue", "sourceName", "StatType", "Type", "Value", "Source", "SourceName"],
            ((JObject)data["statModifier"]!).Properties().Select(p => p.Name));
        // An unset initialPostion is written as null and not left out.
        Assert.Equal(JTokenType.Null, data["initialPostion"]!.Type);
        // The branch type is stored as a number, so renumbering TypeNode would change what
        // existing saves mean.
        Assert.Equal(JTokenType.Integer, data["typeNode"]!.Type);
        Assert.Equal(["x", "y"], ((JObject)data["position"]!).Properties().Select(p => p.Name));
        // This is b1, a leaf: its children are written as an empty array, neither null nor absent.
        Assert.Empty((JArray)root["nextNodes"]![1]!["nextNodes"]![0]!["nextNodes"]!);

        // A reader takes the keys in any order; the mirrors say something else and are not believed.
        var a = (JObject)root["nextNodes"]![0]!["nodeData"]!;
        var mod = (JObject)a["statModifier"]!;
        // Only the mirror changes to 999 while the lower-case value stays 2, so the 2 expected
        // below shows which of the two keys is read.
        mod["Value"] = 999;
        a.Remove("label");
        a.AddFirst(new JProperty("label", "a"));
        var read = GraphNodesData.Read(root.ToString())!;
        var node = read.nextNodes[0].nodeData;
        Assert.Equal("a", node.label);
        Assert.True(node.bought);
        Assert.Equal(2f, node.statModifier.Value);
        Assert.Equal(StatType.Attack, node.statModifier.statType);
        Assert.Equal(new Vector2(10, -5), node.position);
        // This reads the untouched text, not the edited root, and compares the rewritten forms, so
        // a member lost or altered in reading shows up as a difference.
        Assert.Equal(GraphNodesData.Write(asset.saved), GraphNodesData.Write(GraphNodesData.Read(text)!));
    }

    /// <summary>
    /// No key, an empty text and an empty object all count as having no save, and leave no backup.
    /// Text cut off in the middle or text that is not JSON counts as damaged: a warning names the
    /// backup key and the stored text is kept there unchanged. In all five cases the player gets
    /// the default tree.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("{}", false)]
    [InlineData("{\"nodeData\": {\"label\": \"root\", \"bought\": tru", true)]
    [InlineData("not a tree", true)]
    public void A_missing_empty_or_damaged_save_gives_the_default_tree_and_a_damaged_one_is_kept_aside(string? stored, bool damaged)
    {
        if (stored is not null) Prefs.SetString(GraphNodesData.SaveKey, stored);
        var asset = SmallTree.Asset();
        // The sink must be listening before Load, because the warning is written during it.
        using var log = new CaptureLogSink();
        asset.Load();
        if (damaged) Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains(GraphNodesData.BackupKey, StringComparison.Ordinal));
        Assert.Equal("root", asset.saved.nodeData.label);
        Assert.Equal(2, asset.saved.nextNodes.Count);
        // The saved tree has to be an object of its own, or buying a talent would change the
        // default too.
        Assert.NotSame(asset.graphNode, asset.saved);
        Assert.Equal(damaged, Prefs.HasKey(GraphNodesData.BackupKey));
        if (damaged) Assert.Equal(stored, Prefs.GetString(GraphNodesData.BackupKey));
    }

    [Fact]
    public void Labels_are_found_breadth_first_and_an_unknown_one_is_none()
    {
        var asset = SmallTree.Asset();
        asset.Load();
        Assert.Same(asset.saved, asset.GetGraphNode("root"));
        Assert.Same(asset.saved.nextNodes[1].nextNodes[0], asset.GetGraphNode("b1"));
        // The lookup respects case: "B1" finds nothing although "b1" exists.
        Assert.Null(asset.GetGraphNode("B1"));
        Assert.Null(asset.GetGraphNode("zzz"));
    }

    [Fact]
    public void At_start_the_bought_root_and_bought_descendants_act_once_and_a_node_not_bought_hides_its_subtree()
    {
        var asset = SmallTree.Asset();
        asset.Load();
        asset.saved.nodeData.bought = true;
        asset.saved.nextNodes[0].nodeData.bought = true;
        asset.saved.nextNodes[0].nextNodes[1].nodeData.bought = true;
        // Bought under a node that is not: not reachable, so it gives nothing.
        asset.saved.nextNodes[1].nextNodes[0].nodeData.bought = true;
        // The second asset below knows of these purchases only through the text written here.
        asset.Save();

        var hero = _w.AddHero();
        var restarted = SmallTree.Asset();
        restarted.Init(hero);
        var attack = hero.GetStat(StatType.Attack)!;
        // The three are root, a and a2; a1 was not bought and adds nothing.
        Assert.Equal(3, attack.StatModifiers.Count(m => m.SourceName == "Talents"));
        // The hero's own Attack is 10, so the expected total is 16.5.
        Assert.Equal(10f + 1f + 2f + 3.5f, attack.Value);
        // The only Defense talent is b1; the walk stops at b, which is not bought, and never
        // reaches it.
        Assert.Empty(hero.GetStat(StatType.Defense)!.StatModifiers);

        // A second Init on the same hero must not stack the bonuses: the count stays at three.
        restarted.Init(hero);
        Assert.Equal(3, attack.StatModifiers.Count(m => m.SourceName == "Talents"));
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void The_tree_window_puts_the_bought_talents_on_the_hero_at_its_first_frame_only_when_hot(bool hot, int bonuses)
    {
        var saved = SmallTree.Asset();
        saved.Load();
        saved.saved.nodeData.bought = true;
        saved.Save();
        var hero = _w.AddHero();
        var go = new GameObject("Tree");
        go.AddComponent<Dornak.Platform.UI.RectTransform>();
        go.AddComponent<Dornak.Platform.UI.CanvasGroup>();
        var window = go.AddComponent<GraphView>();
        window.hot = hot;
        // The window gets a new asset whose root is not bought, so a bought root can only have
        // come from the save written above.
        window.graphNodesData = SmallTree.Asset();
        _w.T.Frames(2);
        // Only the root was bought and it is an Attack talent, hence one bonus when hot and none
        // otherwise.
        Assert.Equal(bonuses, hero.GetStat(StatType.Attack)!.StatModifiers.Count(m => m.SourceName == "Talents"));
        // Without a node template nothing is drawn, and with hot off nothing is even loaded.
        Assert.Empty(window.views);
        Assert.Equal(hot, window.graphNodesData.saved.nodeData.bought);
    }

    /// <summary>
    /// The price follows the depth alone in these cases: 40 at depth 1 for four different stats, 70
    /// at depth 2, 140 at depth 4. The value depends on the stat and, for Attack, on the depth as
    /// well: 2 at depth 1 and 3.5 at depth 2.
    /// </summary>
    [Theory]
    [InlineData(1, StatType.Attack, 40f, 2f)]
    [InlineData(1, StatType.Health, 40f, 20f)]
    [InlineData(1, StatType.Regen, 40f, 0.2f)]
    [InlineData(2, StatType.Attack, 70f, 3.5f)]
    [InlineData(2, StatType.AttackSpeed, 70f, 0.9f)]
    [InlineData(4, StatType.Defense, 140f, 1.8f)]
    [InlineData(1, StatType.LifeSteal, 40f, 1.3f)]
    public void Authoring_prices_a_node_by_its_depth_and_values_it_by_its_stat(int depth, StatType stat, float cost, float value)
    {
        var asset = new GraphNodesData();
        var node = SmallTree.Node("n", stat, 0, 0);
        // The depth is set by hand and the node hangs directly under the root even in the depth 4
        // case, so the price must come from this field and not from the node's place in the tree.
        node.nodeData.depth = depth;
        // The calculation works on the saved tree, which is assigned here directly because nothing
        // is loaded.
        asset.saved = SmallTree.Node("root", StatType.Attack, 0, 0, node);
        asset.CalculateValueAllStatAndCost();
        Assert.Equal(cost, node.nodeData.valueCost);
        Assert.Equal(value, node.nodeData.statModifier.value, 5);
        // The tables per stat hold just this node's figures. In the Attack cases the root has the
        // same stat, yet it adds nothing to either entry.
        Assert.Equal(value, asset.valuesAllStats[stat], 5);
        Assert.Equal(cost, asset.valuesAllCost[stat]);
        // The table has an entry for each of 13 stats, whichever one the node uses.
        Assert.Equal(13, asset.valuesAllStats.Count);
    }

    [Fact]
    public void Authoring_counts_depths_and_children_colours_branches_and_locks_all_but_the_root()
    {
        var asset = SmallTree.Asset();
        // The authoring operations change the saved tree, so the sample is put in its place
        // without a copy.
        asset.saved = asset.graphNode;
        // With everything unlocked and bought first, the clearing at the end has something to undo
        // in each node.
        foreach (var n in asset.saved.DepthFirst()) n.nodeData.unlocked = n.nodeData.bought = true;
        asset.InitDepthAllBranch();
        asset.CalcAllCountShoulder();
        // The fixed seed makes the draw repeatable; the checks below ask only that each stat drawn
        // is in statsType.
        asset.InitStatAllBranch(new RandomSource(3));
        asset.ClearSaveGraph();
        Assert.Equal([0, 1, 2, 2, 1, 2], asset.saved.DepthFirst().Select(n => n.nodeData.depth));
        // Node a has two children and b has one; the root keeps 0 although it has two branch
        // heads.
        Assert.Equal([0, 2, 0, 0, 1, 0], asset.saved.DepthFirst().Select(n => n.nodeData.countShoulder));
        Assert.Equal([TypeNode.Attack, TypeNode.Attack, TypeNode.Attack], asset.saved.nextNodes[0].DepthFirst().Select(n => n.nodeData.typeNode));
        // The type belongs to the branch as a whole: b1 was made as a Defense talent and still
        // becomes Regen like its head.
        Assert.All(asset.saved.nextNodes[1].DepthFirst(), n => Assert.Equal(TypeNode.Regen, n.nodeData.typeNode));
        Assert.All(asset.saved.DepthFirst().Skip(1), n => Assert.Contains(n.nodeData.statModifier.statType, asset.statsType));
        Assert.True(asset.saved.nodeData.unlocked);
        Assert.All(asset.saved.DepthFirst(), n => Assert.False(n.nodeData.bought));
        Assert.All(asset.saved.DepthFirst().Skip(1), n => Assert.False(n.nodeData.unlocked));
    }

    [Fact]
    public void A_line_has_its_points_evenly_from_the_parent_and_stops_one_step_short_of_the_child()
    {
        var points = new List<Vector2>();
        // Each of the 60 points is one sixtieth of the way further, here a step of (1, -2): point
        // 30 is (30, -60) and the last, number 59, is (59, -118). The child's own place would be
        // point 60.
        BezierCurveDrawer.Points(new Vector2(0, 0), new Vector2(60, -120), 60, points);
        Assert.Equal(60, points.Count);
        Assert.Equal(Vector2.Zero, points[0]);
        Assert.Equal(new Vector2(59, -118), points[^1]);
        Assert.Equal(new Vector2(30, -60), points[30]);
    }
}

/// <summary>Buying a talent: the price in arena medals, the children unlocked, the tree saved, the bonus on the hero, once.</summary>
public sealed class TalentPurchaseTests : IDisposable
{
    private readonly WalletWorld _w = new();
    private readonly Player _hero;
    private readonly GraphNodesData _tree = SmallTree.Asset();

    public TalentPurchaseTests()
    {
        _w.AddClock();
        _w.AddFacade();
        _hero = _w.AddHero();
        // Init also loads the tree, so the tests can use its saved nodes. Nothing is bought yet
        // and the hero's Attack stays at 10.
        _tree.Init(_hero);
    }

    public void Dispose() => _w.Dispose();

    private ResourcesData Wallet => _w.Wallet;
    /// <summary>
    /// Read through the asset at each use, because the saved tree exists only after the constructor
    /// has called Init.
    /// </summary>
    private GraphNodeData Root => _tree.saved.nodeData;

    [Fact]
    public void Exactly_the_price_buys_the_root_unlocks_every_branch_head_saves_and_equips()
    {
        // Five medals are exactly the root's price, which tests the limit and leaves a balance of
        // zero.
        Wallet.Add(ResourceType.ArenaMedal, 5, "setup");
        var unlocked = 0;
        // Both heads share one counter, so the 2 expected below means each of them raised its
        // event once.
        foreach (var child in _tree.saved.nextNodes) child.nodeData.onUnlock += () => unlocked++;
        var paid = TalentPurchase.Buy(Wallet, _tree, Root, _hero);
        Assert.True(paid.Paid);
        Assert.Equal(0f, Wallet[ResourceType.ArenaMedal]);
        Assert.Equal(2, unlocked);
        Assert.All(_tree.saved.nextNodes, c => Assert.True(c.nodeData.unlocked));
        // Unlocking goes down one level only: a1 waits until a is bought.
        Assert.False(_tree.saved.nextNodes[0].nextNodes[0].nodeData.unlocked);
        // Reading the stored text again shows that the children were unlocked before the tree was
        // saved, not just in memory.
        var stored = GraphNodesData.Read(Prefs.GetString(GraphNodesData.SaveKey))!;
        Assert.True(stored.nodeData.bought);
        Assert.True(stored.nextNodes[1].nodeData.unlocked);
        Assert.Equal(11f, _hero.GetStatValue(StatType.Attack));
        Assert.Contains(_w.EventsNamed("Arena"), e => e.Data!["UpgradeTalents"] is not null);
        Assert.Contains(_w.EventsNamed("Replay"), e => e.Data!.ToString().Contains("UpgradeNode", StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_press_a_locked_node_or_too_few_medals_buy_nothing()
    {
        // Of these 50 medals the root takes 5, leaving 45.
        Wallet.Add(ResourceType.ArenaMedal, 50, "setup");
        Assert.True(TalentPurchase.Buy(Wallet, _tree, Root, _hero).Paid);
        Assert.Equal(PaymentRefusal.NotOffered, TalentPurchase.Buy(Wallet, _tree, Root, _hero).Refusal);
        var locked = _tree.saved.nextNodes[0].nextNodes[0].nodeData;
        // Node a1 costs 70 and only 45 are left, yet the answer is NotOffered and not Short:
        // whether a node is on offer is decided before the price.
        Assert.Equal(PaymentRefusal.NotOffered, TalentPurchase.Buy(Wallet, _tree, locked, _hero).Refusal);
        var head = _tree.saved.nextNodes[0].nodeData;
        // Taking 6 from 45 leaves 39, one medal short of the 40 that node a costs.
        Wallet.Add(ResourceType.ArenaMedal, -6, "setup");
        Assert.Equal(PaymentRefusal.Short, TalentPurchase.Buy(Wallet, _tree, head, _hero).Refusal);
        Assert.False(head.bought);
        // None of the three refusals has taken a medal.
        Assert.Equal(39f, Wallet[ResourceType.ArenaMedal]);
        Assert.Equal(11f, _hero.GetStatValue(StatType.Attack));
    }

    [Fact]
    public void A_node_whose_label_is_not_in_the_tree_is_still_bought_saved_and_equipped_but_unlocks_nothing()
    {
        Wallet.Add(ResourceType.ArenaMedal, 10, "setup");
        // Only the node's data is kept, as that is what a purchase receives; the node itself has
        // to be found in the tree by its label, and "stray" is not there.
        var stray = SmallTree.Node("stray", StatType.Health, 20, 10, SmallTree.Node("child", StatType.Attack, 1, 1)).nodeData;
        // Without this the purchase would be refused as not offered.
        stray.unlocked = true;
        Assert.True(TalentPurchase.Buy(Wallet, _tree, stray, _hero).Paid);
        Assert.True(stray.bought);
        // The hero's own Health of 100 plus the 20 of this talent.
        Assert.Equal(120f, _hero.GetStatValue(StatType.Health));
        Assert.All(_tree.saved.nextNodes, c => Assert.False(c.nodeData.unlocked));
    }
}

/// <summary>The layout mode, a developer's tool: the default tree is laid out by the force-directed layout and drawn as it settles.</summary>
public sealed class TalentLayoutModeTests : IDisposable
{
    private readonly WalletWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void The_layout_draws_a_view_per_node_and_a_line_per_link_and_the_views_follow_the_layout()
    {
        _w.AddHero();
        var asset = SmallTree.Asset();
        var go = new GameObject("Baker");
        var rt = go.AddComponent<Dornak.Platform.UI.RectTransform>();
        var drawer = go.AddComponent<BezierCurveDrawer>();
        drawer.lineContainer = rt;
        var baker = go.AddComponent<GraphBaker>();
        baker.nodesData = asset;
        baker.nodesRoot = rt;
        baker.curveDrawer = drawer;
        baker.graphNodeView = ContentDatabase.For(_w.T.Engine).GetTemplate("TalentNode");
        // Everything the baker refers to is assigned before the first frame runs with the layout
        // switched on.
        baker.layouting = true;
        _w.T.Frames(2);
        Assert.Equal(6, baker.graphNodeViews.Count);
        // A line's key is the parent's label, a dash and the child's label, and the lines appear
        // in depth-first order.
        Assert.Equal(["root-a", "a-a1", "a-a2", "root-b", "b-b1"], drawer.connections.Keys);
        var a1 = baker.graphNodeViews["a1"];
        var first = a1.GetComponent<Dornak.Platform.UI.RectTransform>()!.anchoredPosition;
        // The layout moves the nodes from frame to frame, so further frames are needed before a
        // view can have left its first place.
        _w.T.Frames(30);
        var later = a1.GetComponent<Dornak.Platform.UI.RectTransform>()!.anchoredPosition;
        Assert.NotEqual(first, later);
        Assert.Equal(baker.render!.Layout.Graph.Find("a1")!.Position, later);
        var line = drawer.connections["a-a1"].lineRenderer!;
        Assert.Equal(60, line.points.Count);
        // The line starts at the parent's present place in the layout, so it is redrawn as the
        // nodes move.
        Assert.Equal(baker.render.Layout.Graph.Find("a")!.Position, line.points[0]);

        // Baking writes the places into the nodes.
        a1.Bake(asset);
        Assert.Equal(later, a1.nodeData!.position);
    }
}
