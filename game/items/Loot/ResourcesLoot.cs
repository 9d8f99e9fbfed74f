using Dornak.Features.Bot.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Utils;

namespace Dornak.Features.Loot;

/// <summary>One resource amount as a reward; picking it up shows the next carried-resource prop.</summary>
public class ResourcesLoot : ILootable
{
    public const string Reason = "ResourceLoot";

    public ResourceType resourceType;
    public float amount;

    public ResourcesLoot() { }
    public ResourcesLoot(ResourceType resourceType, float amount)
    {
        this.resourceType = resourceType;
        this.amount = amount;
    }

    protected virtual float Amount => amount;

    /// <summary>What a pick-up credits to the wallet: the amount at the game's speed.</summary>
    internal float CreditedAmount => Amount * IncomeHelper.gameScale;

    public virtual void Collect(Player? hero)
    {
        ResourcesData.Of(hero)?.Add(resourceType, CreditedAmount, Reason);
        if (hero is { IsAlive: true }) hero.AddResource();
    }

    public virtual void Collect() =>
        ResourcesData.Current?.Add(resourceType, CreditedAmount, Reason);

    public LootData GetData(Player? hero) =>
        new(resourceType.ToString(), Amount, LootRules.White, ResourcesData.Of(hero)?.GetIcon(resourceType) ?? resourceType.ToString());

    public LootData GetData() => GetData(null);

    public override string ToString() => LootRules.ResourceText(resourceType, Amount);
}
