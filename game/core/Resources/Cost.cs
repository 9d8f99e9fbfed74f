namespace Dornak.Features.Utils;

/// <summary>
/// A bundle of amounts per resource type: the one form of prices and resource rewards. Entries keep
/// the order in which their types were first added; an absent type counts as 0.
/// </summary>
/// <remarks>Only what the balance formulas need for now: building, reading and copying a bundle.</remarks>
public class Cost
{
    private readonly OrderedDictionary<ResourceType, float> resources = new();

    public Cost() { }

    /// <summary>A copy: every entry of the other cost, in its order.</summary>
    public Cost(Cost other)
    {
        foreach (var (type, amount) in other.resources) resources.Add(type, amount);
    }

    public Cost(IEnumerable<KeyValuePair<ResourceType, float>> entries)
    {
        foreach (var (type, amount) in entries) resources[type] = amount;
    }

    /// <summary>A price of one resource type.</summary>
    public Cost(ResourceType type, float amount) => resources.Add(type, amount);

    public IReadOnlyDictionary<ResourceType, float> GetResources() => resources;

    public int Count => resources.Count;

    public bool Has(ResourceType type) => resources.ContainsKey(type);

    public float GetResourceByType(ResourceType type) => resources.TryGetValue(type, out var v) ? v : 0f;

    public float this[ResourceType type]
    {
        get => GetResourceByType(type);
        set => resources[type] = value;
    }
}
