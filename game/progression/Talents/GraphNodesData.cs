using Dornak.Features.Attack.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;
using Newtonsoft.Json;

namespace Dornak.Features.Talents;

/// <summary>
/// The arena's talent tree: the authored default tree, the player's copy with its bought and unlocked flags (saved as
/// JSON under "graphNode"), the node colours, and the authoring operations that derive prices and bonuses.
/// </summary>
public class GraphNodesData : Asset
{
    public const string SaveKey = "graphNode";
    /// <summary>Where a stored tree that cannot be read is kept, so that a later version can still recover it.</summary>
    public const string BackupKey = "graphNode_unreadable";

    public sealed class ColorNodes : SerializedMap<TypeNode, Color> { }
    public sealed class StatsCup : SerializedMap<StatType, float> { }
    public sealed class StatPrices : SerializedMap<StatType, float> { }
    public sealed class DepthPrices : SerializedMap<int, float> { }

    /// <summary>The default tree a new player starts from.</summary>
    [Authored] public GraphNode graphNode = new();
    /// <summary>The player's tree.</summary>
    public GraphNode saved = new();
    [Authored] public ColorNodes colorsLockNode = new();
    [Authored] public ColorNodes colorsBougthNode = new();
    [Authored] public ColorNodes colorsUnlockNode = new();
    [Authored] public List<StatType> statsType = new()
    {
        StatType.Attack, StatType.CritMult, StatType.Regen, StatType.LifeSteal, StatType.Health, StatType.Defense, StatType.AttackSpeed,
    };
    public StatsCup valuesAllCost = new();
    public StatsCup valuesAllStats = new();
    /// <summary>Medals per ten units of each stat's bonus.</summary>
    public StatPrices valueStatOfCost = new()
    {
        [StatType.Attack] = 20, [StatType.AttackSpeed] = 80, [StatType.CritMult] = 40, [StatType.Regen] = 200,
        [StatType.Health] = 2, [StatType.LifeSteal] = 30, [StatType.Defense] = 80,
    };
    /// <summary>A node's price by its depth.</summary>
    public DepthPrices valueCostStat = new()
    {
        [1] = 40, [2] = 70, [3] = 100, [4] = 140, [5] = 180, [6] = 220, [7] = 220, [8] = 220, [9] = 220,
    };

    /// <summary>Every read and write of a tree goes through these.</summary>
    public static readonly JsonSerializerSettings settings = new()
    {
        Converters = { new Vector2Converter(), new StatModifierConverter() },
    };

    private static readonly StatType[] AllCupStats =
    {
        StatType.Attack, StatType.Crit, StatType.CritMult, StatType.Regen, StatType.LifeSteal, StatType.LifeSteelChance, StatType.Health,
        StatType.Splash, StatType.SplashChance, StatType.Defense, StatType.Evasion, StatType.AttackSpeed, StatType.Speed,
    };

    /// <summary>The modifiers this tree put on a hero, so that a second start takes them off before adding them again.</summary>
    private readonly List<(PlayerStats Stats, StatModifier Modifier)> _equipped = new();

    public Color LockColor(TypeNode type) => colorsLockNode.TryGetValue(type, out var c) ? c : new Color(0.35f, 0.38f, 0.45f, 1f);
    public Color BoughtColor(TypeNode type) => colorsBougthNode.TryGetValue(type, out var c) ? c : new Color(1f, 1f, 1f, 1f);
    public Color UnlockColor(TypeNode type) => colorsUnlockNode.TryGetValue(type, out var c) ? c : new Color(0.8f, 0.8f, 0.8f, 1f);

    public static string Write(GraphNode tree) => JsonConvert.SerializeObject(tree, settings);

    /// <summary>A tree read from its text; null for an empty text or an empty record (a root without a label).</summary>
    public static GraphNode? Read(string text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var tree = JsonConvert.DeserializeObject<GraphNode>(text, settings);
        return tree is { nodeData.label.Length: > 0 } ? tree : null;
    }

    /// <summary>Loads the player's tree and puts the bonuses of its bought nodes on the hero.</summary>
    public void Init() => Init(Service<Player>.Get());

    public void Init(Player? player)
    {
        Load();
        if (player is { IsAlive: true }) EquipOpenedModifiers(player);
    }

    /// <summary>
    /// The player's tree from "graphNode", or a fresh copy of the default tree when nothing is stored. An empty stored
    /// text reads as an empty record and gives the default tree too. A text that cannot be read is kept under
    /// <see cref="BackupKey"/>, the default tree is used and a warning logged: the player keeps playing.
    /// </summary>
    public void Load()
    {
        var defaultText = Write(graphNode);
        var stored = new SavableString(SaveKey, defaultText);
        var text = stored.Value ?? "";
        GraphNode? tree;
        try
        {
            tree = Read(text);
        }
        catch (JsonException e)
        {
            new SavableString(BackupKey).Value = text;
            Log.Warning($"GraphNodesData: the stored talent tree cannot be read ({e.Message}); it is kept under \"{BackupKey}\" and the default tree is used");
            tree = null;
        }
        saved = tree ?? Read(defaultText) ?? new GraphNode();
    }

    /// <summary>Stores the player's tree under "graphNode".</summary>
    public void Save() => new SavableString(SaveKey).Value = Write(saved);

    /// <summary>The node of the player's tree with that label: the root, else breadth-first, children in order; none when absent.</summary>
    public GraphNode? GetGraphNode(string hash)
    {
        if (string.Equals(saved.nodeData.label, hash, StringComparison.Ordinal)) return saved;
        var level = new List<GraphNode> { saved };
        while (level.Count > 0)
        {
            var next = new List<GraphNode>();
            foreach (var node in level)
            foreach (var child in node.nextNodes)
            {
                if (string.Equals(child.nodeData.label, hash, StringComparison.Ordinal)) return child;
                next.Add(child);
            }
            level = next;
        }
        return null;
    }

    /// <summary>Puts the bought root's and every bought descendant's bonus on the hero; below a node not bought nothing is visited.</summary>
    public void EquipOpenedModifiers(Player player)
    {
        Unequip();
        if (saved.nodeData.bought) Equip(player, saved.nodeData);
        EquipOpenedModifiers(player, saved);
    }

    public void EquipOpenedModifiers(Player player, GraphNode node)
    {
        foreach (var child in node.nextNodes)
        {
            if (!child.nodeData.bought) continue;
            Equip(player, child.nodeData);
            EquipOpenedModifiers(player, child);
        }
    }

    /// <summary>Puts one node's bonus on the hero, remembering it.</summary>
    public void Equip(Player player, GraphNodeData data)
    {
        data.Equip(player);
        _equipped.Add((player.PlayerStats, data.statModifier));
    }

    private void Unequip()
    {
        foreach (var (stats, mod) in _equipped) stats.RemoveModifier(mod);
        _equipped.Clear();
    }

    // Authoring operations: they prepare the default tree from the player's copy and are run by hand, never by the game.

    /// <summary>Root price 5, a branch and a random stat for every node, prices and bonuses from depth and stat, the views refreshed.</summary>
    public void RefreshGraph(IRandomSource random)
    {
        saved.nodeData.valueCost = 5;
        InitStatAllBranch(random);
        CalculateValueAllStatAndCost();
        UpdateViewGraph();
    }

    private static readonly TypeNode[] BranchTypes = { TypeNode.Attack, TypeNode.Regen, TypeNode.Health, TypeNode.Defense, TypeNode.Speed };

    /// <summary>The root's children 0 to 4 head the attack, regeneration, health, defence and speed branches; every node of a branch takes its colour and a stat drawn from <see cref="statsType"/>.</summary>
    public void InitStatAllBranch(IRandomSource random)
    {
        for (var i = 0; i < saved.nextNodes.Count && i < BranchTypes.Length; i++) InitStatBranch(saved.nextNodes[i], BranchTypes[i], random);
    }

    private void InitStatBranch(GraphNode node, TypeNode type, IRandomSource random)
    {
        node.nodeData.typeNode = type;
        if (statsType.Count > 0) node.nodeData.statModifier.statType = statsType[random.Range(0, statsType.Count)];
        foreach (var child in node.nextNodes) InitStatBranch(child, type, random);
    }

    /// <summary>Every node below the root: price from its depth, bonus from price and stat; the sums per stat are kept.</summary>
    public void CalculateValueAllStatAndCost()
    {
        valuesAllCost.Clear();
        valuesAllStats.Clear();
        foreach (var s in AllCupStats)
        {
            valuesAllCost[s] = 0;
            valuesAllStats[s] = 0;
        }
        foreach (var child in saved.nextNodes) CalculateValueStatAndCost(child);
    }

    public void CalculateValueStatAndCost(GraphNode graph)
    {
        var data = graph.nodeData;
        var stat = data.statModifier.statType;
        data.valueCost = MathF.Ceiling(valueCostStat[data.depth]);
        var v = (data.valueCost * 10f / valueStatOfCost[stat]).CircleNumber() * 0.1f;
        data.statModifier.value = v;
        valuesAllStats[stat] = (valuesAllStats.TryGetValue(stat, out var sv) ? sv : 0) + v;
        valuesAllCost[stat] = (valuesAllCost.TryGetValue(stat, out var cv) ? cv : 0) + data.valueCost;
        foreach (var child in graph.nextNodes) CalculateValueStatAndCost(child);
    }

    public void InitDepthAllBranch()
    {
        foreach (var child in saved.nextNodes) InitDepth(child, 1);
    }

    public void InitDepth(GraphNode graph, int depth)
    {
        graph.nodeData.depth = depth;
        foreach (var child in graph.nextNodes) InitDepth(child, depth + 1);
    }

    public void CalcAllCountShoulder()
    {
        foreach (var child in saved.nextNodes) CalcCountShoulder(child);
    }

    public void CalcCountShoulder(GraphNode graph)
    {
        graph.nodeData.countShoulder = graph.nextNodes.Count;
        foreach (var child in graph.nextNodes) CalcCountShoulder(child);
    }

    /// <summary>The root unlocked and not bought, every node of the five branches locked; nothing is saved.</summary>
    public void ClearSaveGraph()
    {
        saved.nodeData.bought = false;
        saved.nodeData.unlocked = true;
        for (var i = 0; i < saved.nextNodes.Count && i < BranchTypes.Length; i++) ClearSaveGraphNode(saved.nextNodes[i]);
    }

    public void ClearSaveGraphNode(GraphNode graph)
    {
        graph.nodeData.bought = false;
        graph.nodeData.unlocked = false;
        foreach (var child in graph.nextNodes) ClearSaveGraphNode(child);
    }

    /// <summary>The views' places into their nodes, every node locked but the root, and the default tree becomes the player's.</summary>
    public void UpdateSaveCurrentNode()
    {
        if (Service<GraphView>.Get() is { IsAlive: true } view)
        {
            view.ReBake();
            for (var i = 0; i < view.views.Count; i++)
            {
                var data = view.views[i].nodeData;
                if (data is null) continue;
                data.bought = false;
                data.unlocked = i == 0;
            }
        }
        graphNode = Read(Write(saved)) ?? new GraphNode();
    }

    public void UpdateViewGraph()
    {
        if (Service<GraphView>.Get() is { IsAlive: true } view)
            foreach (var v in view.views) v.UpdateNodeForDEBUG();
    }
}
