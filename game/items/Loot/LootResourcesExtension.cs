using Dornak.Features.Utils;

namespace Dornak.Features.Enemies;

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
