using Dornak.Features.Loot;
using Dornak.Features.Utils;

namespace Dornak.Features.Enemies;

/// <summary>The configured resource amounts of a reward or a hand cost, in the map's order.</summary>
public sealed partial class LootResources : SerializedMap<ResourceType, float>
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
