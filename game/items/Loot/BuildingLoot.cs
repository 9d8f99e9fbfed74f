using Dornak.Features.Hero;
using Dornak.Features.Savables;

namespace Dornak.Features.Loot;

/// <summary>A building given as a reward: its built flag is set.</summary>
public class BuildingLoot : ILootable
{
    public string buildingName = "";
    public string buildingIdentifier = "";
    public string buildingPreview = "";

    public string Key => buildingIdentifier + "isBuilded";

    public void Collect(Player? hero) => Collect();

    public void Collect()
    {
        // A building standing now keeps its own flag on the same key: it is built through its own path, so it
        // shows built at once rather than after a restart.
        if (Buildings.ABuilding.BuildingsMap.TryGetValue(buildingIdentifier, out var b) && b.IsAlive && b.isBuilded is not null && !b.isBuilded.Value)
            b.BuildFree();
        new SavableBool(Key, false).Value = true;
    }

    public LootData GetData(Player? hero) => new(buildingName, 1f, LootRules.White, buildingPreview);
    public LootData GetData() => GetData(null);
}
