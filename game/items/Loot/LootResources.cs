using Dornak.Features.Loot;
using Dornak.Features.Utils;

namespace Dornak.Features.Enemies;

/// <summary>The configured resource amounts of a reward or a hand cost, in the map's order.</summary>
public sealed partial class LootResources
{
    /// <summary>Every amount times <paramref name="k"/>, rounded half to even, in place.</summary>
    public static LootResources operator *(LootResources loot, float k) => loot.Scale(a => a * k);

    /// <summary>Every amount divided by <paramref name="k"/>, rounded half to even, in place.</summary>
    public static LootResources operator /(LootResources loot, float k) => loot.Scale(a => a / k);

    private LootResources Scale(Func<float, float> f)
    {
        foreach (var type in Keys.ToArray()) this[type] = LootRules.RoundEven(f(this[type]));
        return this;
    }
}

/// <summary>Per resource type, one amount as a single-resource reward; spawners author it.</summary>
public sealed class Chances : SerializedMap<ResourceType, SingleResource> { }

/// <summary>What hand costs and reward labels make of a configured map of amounts.</summary>
public static class LootResourcesExtension
{
    /// <summary>A new cost with the same amounts.</summary>
    public static Cost ToCost(this LootResources loot)
    {
        var cost = new Cost();
        foreach (var (type, amount) in loot) cost.resources[type] = amount;
        return cost;
    }

    /// <summary>The rich text of the amounts: each resource's sprite and its compact amount, entries back to back.</summary>
    public static string ToStringCost(this LootResources loot)
    {
        var text = new System.Text.StringBuilder();
        foreach (var (type, amount) in loot)
            text.Append("<sprite=\"").Append(ResourceTypes.GetName(type)).Append("\" index=0> ").Append(amount.Format());
        return text.ToString();
    }
}
