using System.Text;
using Dornak.Features.Services;

namespace Dornak.Features.Utils;

/// <summary>A price or reward as display text.</summary>
public interface IReadOnlyCost
{
    string ToString();
}

/// <summary>A price that can be offered, tested and paid.</summary>
public interface ICost : IReadOnlyCost
{
    /// <summary>The price can be offered at all.</summary>
    bool IsValid();
    /// <summary>The player can pay it now.</summary>
    bool IsCanWaste();
    /// <summary>Pays it; <paramref name="source"/> is the reason of the wallet change.</summary>
    void Waste(string source);
}

/// <summary>
/// A bundle of amounts per resource type: the one form of prices and resource rewards. Entries keep
/// the order in which their types were first added; an absent type counts as 0.
/// </summary>
/// <remarks>
/// Costs are mutable and passed by reference, and a cost read from a configuration asset is shared by
/// every reader: <c>+</c> and <c>*</c> change their left operand, so copy a shared cost first
/// (<c>new Cost(shared) * 2</c>).
/// </remarks>
public class Cost : ICost, IComparable<Cost>
{
    /// <summary>The amounts by type, stored in content as the two parallel lists of a serialized map. Entries are never removed, so the map keeps its insertion order.</summary>
    public sealed class ResourcesMap : SerializedMap<ResourceType, float> { }

    public ResourcesMap resources = new();

    private static Cost? empty;

    /// <summary>Nothing raises it: spends are announced by the wallet's own <see cref="ResourcesData.OnResourceSpend"/>.</summary>
    public static event Action<ResourceType, float>? OnResourceSpend
    {
        add => onResourceSpend += value;
        remove => onResourceSpend -= value;
    }

    private static Action<ResourceType, float>? onResourceSpend;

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

    /// <summary>Adds every entry of <paramref name="b"/> into <paramref name="a"/> and returns <paramref name="a"/> itself.</summary>
    public static Cost operator +(Cost a, Cost b)
    {
        foreach (var (type, amount) in b.resources) a[type] = a[type] + amount;
        return a;
    }

    /// <summary>Multiplies every entry of <paramref name="a"/> in place, each rounded to a whole number half to even, and returns <paramref name="a"/>.</summary>
    public static Cost operator *(Cost a, float b)
    {
        // Collect the keys first: writing into a dictionary while enumerating it is not allowed.
        var count = a.resources.Count;
        if (count == 0) return a;
        Span<ResourceType> types = count <= 64 ? stackalloc ResourceType[count] : new ResourceType[count];
        var i = 0;
        foreach (var type in a.resources.Keys) types[i++] = type;
        foreach (var type in types) a.resources[type] = MathF.Round(a.resources[type] * b, MidpointRounding.ToEven);
        return a;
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

    /// <summary>The cost has an entry and a wallet is registered.</summary>
    public virtual bool IsValid() => resources.Count > 0 && Service<ResourcesData>.Get() is not null;

    public virtual bool IsCanWaste() => IsValid() && Service<ResourcesData>.Get()! >= this;

    /// <summary>Pays the cost from the registered wallet when it can be paid; otherwise nothing happens.</summary>
    public virtual void Waste(string source)
    {
        if (!IsCanWaste()) return;
        Service<ResourcesData>.Get()!.Sub(this, source);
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

/// <summary>Price texts with resource icons for buttons and windows.</summary>
public static class CostExtensions
{
    public const string Unaffordable = "#FF4444";
    public const string Affordable = "white";

    /// <summary>The rich-text sprite tag of a resource: &lt;sprite="Gold" index=0&gt;.</summary>
    public static string SpriteTag(ResourceType type) => "<sprite=\"" + ResourceTypes.GetName(type) + "\" index=0>";

    /// <summary>
    /// Per entry the sprite tag and the amount coloured white when the wallet holds enough of it, else red;
    /// with <paramref name="withMax"/> the amount part is what is held, "/", what is needed.
    /// </summary>
    public static string ToColoredCost(this Cost cost, ResourcesData resourcesData, bool withMax, bool withNewLine)
    {
        var sb = new StringBuilder();
        foreach (var (type, amount) in cost.resources)
        {
            var held = resourcesData[type];
            sb.Append(SpriteTag(type)).Append(" <color=").Append(amount <= held ? Affordable : Unaffordable).Append('>');
            if (withMax) sb.Append(held.Format()).Append('/');
            sb.Append(amount.Format()).Append("</color> ");
            if (withNewLine) sb.Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>Per entry the sprite tag, a blank, the amount and a blank, then a line break when asked.</summary>
    public static string ToStringCost(this Cost cost, bool withNewLine)
    {
        var sb = new StringBuilder();
        foreach (var (type, amount) in cost.resources)
        {
            sb.Append(SpriteTag(type)).Append(' ').Append(amount.Format()).Append(' ');
            if (withNewLine) sb.Append('\n');
        }
        return sb.ToString();
    }
}
