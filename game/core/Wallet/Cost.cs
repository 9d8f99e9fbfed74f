using System.Text;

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

    /// <summary>
    /// What the wallet lacks to pay the cost, for a refusal to name: per short entry the resource's name in the
    /// player's language, a blank, what is held, "/" and what is needed, entries joined by ", "; empty when nothing is short.
    /// </summary>
    public static string MissingText(this Cost cost, ResourcesData resourcesData)
    {
        var sb = new StringBuilder();
        foreach (var (type, amount) in cost.resources)
        {
            var held = resourcesData[type];
            if (amount <= held) continue;
            if (sb.Length > 0) sb.Append(", ");
            sb.Append(ResourceTypes.LocalizedName(type)).Append(' ').Append(held.Format()).Append('/').Append(amount.Format());
        }
        return sb.ToString();
    }

    /// <summary>The refusal of a price the wallet cannot pay, naming what is short ("Not enough: Moon essence 0/1").</summary>
    public static string NotEnoughText(this Cost cost, ResourcesData resourcesData)
    {
        var missing = cost.MissingText(resourcesData);
        return missing.Length == 0
            ? Qor.Foundation.Scripts.Styles.LocalizeTextStyle.GetLocalizedString("not_enough_resources")
            : Qor.Foundation.Scripts.Styles.LocalizeTextStyle.GetLocalizedString(NotEnoughKey).Replace("<missing>", missing);
    }

    public const string NotEnoughKey = "not_enough_named";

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
