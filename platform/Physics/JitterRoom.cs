using System.Reflection;
using Jitter2.Collision;
using Jitter2.Dynamics;
using JWorld = Jitter2.World;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Dornak.Platform.Physics;

/// <summary>
/// Room made ahead in the dynamics library's own collections, which it grows the first time one holds more than it
/// ever did: the tree's stack of free nodes when many shapes leave it (a crowd parked as it walks out of sight), a
/// shard of the contact table and a body's set of contacts at their first contacts, and the lists a step fills (the
/// contacts made, broken and pooled, the islands put to sleep, the shapes moved). Made when the world, a body or a
/// tree node is, those frames allocate nothing.
/// Only capacities change. What the collections hold, and the order the library walks them in, stay the library's
/// (a stack's content, the insertion order of a set or table), so the simulation is the same bit for bit. The one
/// table whose size is changed is the tree's table of possibly touching pairs (see <see cref="PairTable"/>).
/// The collections are private to the library: a version without one of them simply gets no room there.
/// </summary>
internal sealed class JitterRoom
{
    /// <summary>Contacts one shard of the world's contact table holds before it grows (the shards share them by hash).</summary>
    internal const int ContactsPerShard = 32;
    /// <summary>Contacts one body takes part in before its set grows.</summary>
    internal const int ContactsPerBody = 4;
    /// <summary>What one step's lists take before they grow: contacts made or broken, islands, moved shapes.</summary>
    internal const int StepRoom = 64;

    private const BindingFlags Inside = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
    private static readonly FieldInfo? FreeNodesField = typeof(DynamicTree).GetField("freeNodes", Inside);
    private static readonly FieldInfo? MovedShapesField = typeof(DynamicTree).GetField("movedProxies", Inside);
    private static readonly FieldInfo? ContactTableField = typeof(JWorld).GetField("arbiters", Inside);
    private static readonly FieldInfo? ContactPoolField = typeof(JWorld).GetField("arbiterPool", Inside);
    private static readonly FieldInfo? NewContactsField = typeof(JWorld).GetField("dispatchArbiters", Inside);
    private static readonly FieldInfo? DeferredContactsField = typeof(JWorld).GetField("deferredArbiters", Inside);
    private static readonly FieldInfo? BrokenContactsField = typeof(JWorld).GetField("brokenArbiters", Inside);
    private static readonly FieldInfo? SleepingIslandsField = typeof(JWorld).GetField("inactivateIslands", Inside);
    private static readonly FieldInfo? BodyContactsField = typeof(JBody).GetField("InternalContacts", Inside);

    private readonly DynamicTree _tree;
    private readonly Stack<int>? _freeNodes;
    private int _nodesCovered;

    // Each collection by name and type, not a sweep of the library's fields: this runs as the first scene loads, where a
    // generic sweep (a reflected call per collection type) cost milliseconds.
    internal JitterRoom(JWorld world)
    {
        _tree = world.DynamicTree;
        _freeNodes = FreeNodesField?.GetValue(_tree) as Stack<int>;
        if (ContactTableField?.GetValue(world) is { } table
            && table.GetType().GetField("dictionaries", Inside)?.GetValue(table) is Dictionary<ArbiterKey, Arbiter>[] shards)
        {
            foreach (var shard in shards) shard.EnsureCapacity(ContactsPerShard);
        }
        (ContactPoolField?.GetValue(world) as Stack<Arbiter>)?.EnsureCapacity(StepRoom);
        (NewContactsField?.GetValue(world) as List<Arbiter>)?.EnsureCapacity(StepRoom);
        (SleepingIslandsField?.GetValue(world) as Stack<(Island, bool)>)?.EnsureCapacity(StepRoom);
        Bag<Arbiter>(DeferredContactsField?.GetValue(world));
        Bag<Jitter2.Unmanaged.JHandle<ContactData>>(BrokenContactsField?.GetValue(world));
        Bag<IDynamicTreeProxy>(MovedShapesField?.GetValue(_tree));
        _pairs = PairTable.For(_tree);
        NodesAdded();
    }

    private readonly PairTable? _pairs;

    /// <summary>Before each step: the table of possibly touching pairs sized to the pairs it holds.</summary>
    internal void BeforeStep() => _pairs?.Fit();

    /// <summary>Times the pairs moved between the small table and the library's (tests).</summary>
    internal int PairMoves => _pairs?.Moves ?? 0;

    /// <summary>
    /// After shapes joined the tree: every node it has could come free at once, so the free stack gets room for all of
    /// them. Nodes are only ever made as shapes join, so the stack never grows in a frame that only takes them out.
    /// </summary>
    internal void NodesAdded()
    {
        _pairs?.Fit();
        var nodes = _tree.Nodes.Length;
        if (_freeNodes is null || nodes <= _nodesCovered) return;
        _freeNodes.EnsureCapacity(nodes);
        _nodesCovered = nodes;
    }

    /// <summary>The library's own bag has no capacity call: an empty one gets an empty array of the step's size.</summary>
    private static void Bag<T>(object? bag)
    {
        if (bag is null) return;
        var type = bag.GetType();
        if (type.GetField("counter", Inside)?.GetValue(bag) is 0
            && type.GetField("array", Inside) is { FieldType.IsArray: true } array
            && array.FieldType == typeof(T[])
            && array.GetValue(bag) is T[] { Length: < StepRoom })
        {
            array.SetValue(bag, new T[StepRoom]);
        }
    }

    /// <summary>A new body's set of contacts, sized for its first few.</summary>
    internal void BodyMade(JBody body) => (BodyContactsField?.GetValue(body) as HashSet<Arbiter>)?.EnsureCapacity(ContactsPerBody);

    /// <summary>What the free-node stack can take without growing (tests).</summary>
    internal int FreeNodeRoom => _freeNodes?.EnsureCapacity(0) ?? 0;
}
