using System.Numerics;
using Dornak.Features.Hero;
using Dornak.Features.Utils;
using Dornak.Platform.Layout;
using Newtonsoft.Json;

namespace Dornak.Features.Talents;

/// <summary>One talent: its bonus, its price in arena medals, its place in the tree window and whether it is unlocked or bought.</summary>
public class GraphNodeData : LayoutNodeData
{
    /// <summary>Raised when the node becomes unlocked; starts with a handler that does nothing.</summary>
    public event Action onUnlock = static () => { };
    /// <summary>Raised when the node is bought; starts with a handler that does nothing.</summary>
    public event Action onBuy = static () => { };

    [JsonProperty(Order = 0)] public StatModifier statModifier = new();
    [JsonProperty(Order = 1)] public int countShoulder;
    [JsonProperty(Order = 2)] public bool bought;
    [JsonProperty(Order = 3)] public bool unlocked;
    [JsonProperty(Order = 4)] public TypeNode typeNode;
    [JsonProperty(Order = 5)] public int depth;
    [JsonProperty(Order = 6)] public float valueCost;
    [JsonProperty(Order = 7)] public Vector2 position;
    [JsonProperty(Order = 8)] public bool isSpecialNode;

    public void Unlock()
    {
        unlocked = true;
        onUnlock.Invoke();
    }

    public void Buy()
    {
        bought = true;
        onBuy.Invoke();
    }

    /// <summary>Puts the node's bonus on the hero's stat of its type.</summary>
    public void Equip(Player player) => player.PlayerStats.AddModifier(statModifier);
}

/// <summary>A node of the tree and its children, in display order.</summary>
public class GraphNode
{
    [JsonProperty(Order = 0)] public GraphNodeData nodeData = new();
    [JsonProperty(Order = 1)] public List<GraphNode> nextNodes = new();

    /// <summary>This node and every node below it, depth-first with children in order.</summary>
    public IEnumerable<GraphNode> DepthFirst()
    {
        yield return this;
        foreach (var child in nextNodes)
        foreach (var n in child.DepthFirst())
            yield return n;
    }
}
