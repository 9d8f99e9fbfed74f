using Dornak.Features.Bot.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Utils;
using Dornak.Platform;

namespace Dornak.Features.Loot;

/// <summary>A resource amount found in a chest.</summary>
public class ChestResourcesLoot : IChestLootable, ILootable
{
    public const string Reason = "ChestResourcesLoot";

    public ResourceType resourceType;
    public float amount;

    public ChestResourcesLoot() { }
    public ChestResourcesLoot(ResourceType resourceType, float amount)
    {
        this.resourceType = resourceType;
        this.amount = amount;
    }

    /// <summary>
    /// Credits the authored amount times the income multiplier. The stored amount never changes: a chest kind
    /// is shared by every chest of it, so each collection pays from what was authored.
    /// </summary>
    public void CollectSilent(Player? hero) =>
        ResourcesData.Of(hero)?.Add(resourceType, amount * IncomeHelper.gameScale, Reason);

    public (string name, string icon) GetData(Player? hero) =>
        ((amount * IncomeHelper.gameScale).Format(), ResourcesData.Of(hero)?.GetIcon(resourceType) ?? resourceType.ToString());

    public Color GetAdditionalData(Player? hero) => LootRules.White;

    void ILootable.Collect(Player? hero) => CollectSilent(hero);
    void ILootable.Collect() => CollectSilent(null);
    LootData ILootable.GetData(Player? hero) =>
        new(resourceType.ToString(), amount * IncomeHelper.gameScale, LootRules.White, ResourcesData.Of(hero)?.GetIcon(resourceType) ?? resourceType.ToString());
    LootData ILootable.GetData() => ((ILootable)this).GetData(null);

    public override string ToString() => LootRules.ResourceText(resourceType, amount * IncomeHelper.gameScale);
}
