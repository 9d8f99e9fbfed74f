using System.Text;

namespace Dornak.Features.Utils;

/// <summary>
/// A bundle of amounts per resource type: the one form of prices and resource rewards. Entries keep
/// the order in which their types were first added; an absent type counts as 0.
/// </summary>
/// <remarks>
/// Costs are mutable and passed by reference, and a cost read from a configuration asset is shared by
/// every reader: <c>+</c> and <c>*</c> therefore leave their operands alone and return a new cost, so
/// <c>assetCost * 2</c> or <c>Cost.Empty + reward</c> never changes what others read.
/// </remarks>
public class Cost : ICost, IComparable<Cost>
{
    /// <summary>The amounts by type, stored in content as the two parallel lists of a serialized map. Entries are never removed, so the map keeps its insertion order.</summary>
    public sealed class ResourcesMap : SerializedMap<ResourceType, float> { }

    public ResourcesMap resources = new();

    private static Cost? empty;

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

    /// <summary>The one shared empty cost, a read-only empty price or reward: never add to it.</summary>
    public static Cost Empty => empty ??= new Cost();

    public ResourcesMap GetResources() => resources;

    public int Count => resources.Count;

    public bool Has(ResourceType type) => resources.ContainsKey(type);

    public float GetResourceByType(ResourceType type) => resources.TryGetValue(type, out var v) ? v : 0f;

    /// <summary>Reading an absent type gives 0 and adds nothing; setting one adds it at the end.</summary>
    public float this[ResourceType type]
    {
        get => GetResourceByType(type);
        set => resources[type] = value;
    }

    /// <summary>A new cost: every entry of <paramref name="a"/>, then every entry of <paramref name="b"/> added in (a missing type starts at 0).</summary>
    public static Cost operator +(Cost a, Cost b)
    {
        var sum = new Cost(a);
        foreach (var (type, amount) in b.resources) sum[type] = sum[type] + amount;
        return sum;
    }

    /// <summary>A new cost: every entry of <paramref name="a"/> times <paramref name="b"/>, each rounded to a whole number half to even, in a's order.</summary>
    public static Cost operator *(Cost a, float b)
    {
        var product = new Cost();
        foreach (var (type, amount) in a.resources) product.resources.Add(type, MathF.Round(amount * b, MidpointRounding.ToEven));
        return product;
    }

    /// <summary>Crystals first: a cost holding crystals ranks above one without; otherwise every entry of a is in b with more.</summary>
    public static bool operator <(Cost a, Cost b)
    {
        var aCrystal = a.Has(ResourceType.Crystal);
        var bCrystal = b.Has(ResourceType.Crystal);
        if (aCrystal != bCrystal) return bCrystal;
        return AllBelow(a, b);
    }

    public static bool operator >(Cost a, Cost b)
    {
        var aCrystal = a.Has(ResourceType.Crystal);
        var bCrystal = b.Has(ResourceType.Crystal);
        if (aCrystal != bCrystal) return aCrystal;
        return AllBelow(b, a);
    }

    // Every entry of `low` is present in `high` with a strictly larger amount (an entry of 0 counts as present).
    private static bool AllBelow(Cost low, Cost high)
    {
        foreach (var (type, amount) in low.resources)
            if (!high.resources.TryGetValue(type, out var other) || !(other > amount)) return false;
        return true;
    }

    /// <summary>1 when this is above <paramref name="other"/>, -1 when below, else 0 (the order is partial).</summary>
    public virtual int CompareTo(Cost? other)
    {
        if (other is null) return 1;
        // Two empty costs are each above and below the other; answering 0 keeps a sort's comparer
        // consistent (x against x must be 0), where 1 makes the standard sort fail.
        if (resources.Count == 0 && other.resources.Count == 0) return 0;
        if (this > other) return 1;
        if (this < other) return -1;
        return 0;
    }

    /// <summary>The cost has an entry and there is a wallet to pay it from (<see cref="ResourcesData.Current"/>).</summary>
    public virtual bool IsValid() => resources.Count > 0 && ResourcesData.Current is not null;

    /// <summary>The cost is valid and the game's wallet (<see cref="ResourcesData.Current"/>) can afford it.</summary>
    public virtual bool IsCanWaste() => IsValid() && ResourcesData.Current! >= this;

    /// <summary>Pays the cost from the game's wallet (<see cref="ResourcesData.Current"/>) when it can be paid; otherwise nothing happens.</summary>
    public virtual void Waste(string source)
    {
        if (!IsCanWaste()) return;
        ResourcesData.Current!.Sub(this, source);
    }

    /// <summary>Per entry the resource's sprite tag, a blank and the compact amount, entries back to back.</summary>
    public override string ToString()
    {
        var sb = new StringBuilder();
        foreach (var (type, amount) in resources)
            sb.Append(CostExtensions.SpriteTag(type)).Append(' ').Append(amount.Format());
        return sb.ToString();
    }
}
