/*
 * Credits one resource to the wallet under its own reason and describes the reward for display.
 * Both Collect forms end in the same wallet call, the one without a hero passing null.
 */
using Dornak.Features.Bot.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Utils;

namespace Dornak.Features.Loot;

/// <summary>One resource amount shown on a grey plate; no carried prop.</summary>
public class SingleResource : ILootable
{
    public const string Reason = "SingleResourceLoot";

    public ResourceType resourceType;
    public float amount;

    public SingleResource() { }
    public SingleResource(ResourceType resourceType, float amount)
    {
        this.resourceType = resourceType;
        this.amount = amount;
    }

    /// <summary>
    /// The credit is scaled by the game's speed: 10 at a scale of 2 adds 20. Without a wallet
    /// nothing is credited.
    /// </summary>
    public void Collect(Player? hero) =>
        ResourcesData.Of(hero)?.Add(resourceType, amount * IncomeHelper.gameScale, Reason);

    public void Collect() => Collect(null);

    public LootData GetData(Player? hero) =>
        new(resourceType.ToString(), amount, LootRules.Grey, ResourcesData.Of(hero)?.GetIcon(resourceType) ?? resourceType.ToString());

    public LootData GetData() => GetData(null);

    public override string ToString() => LootRules.ResourceText(resourceType, amount * IncomeHelper.gameScale);
}
