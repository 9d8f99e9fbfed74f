/*
 * Authored data for the locations window, keyed by zone. Each lookup goes through the one map, so
 * a location without an entry gives null or an empty string instead of throwing.
 */
using Dornak.Features.Locations;
using Dornak.Features.Loot;
using Dornak.Features.Utils;
using Dornak.Platform;

namespace KorvelGames.Expeditions;

/// <summary>What the locations window shows of each zone: its icon, its name and the reward for clearing it.</summary>
public sealed class ExpeditionsLocationsConfig : Asset
{
    public sealed class LocationData
    {
        public string? icon;
        public string name = "";
        public ILootable? clearReward;
    }

    public sealed class LocationsMap : SerializedMap<Location, LocationData> { }

    [Authored] public LocationsMap locationsData = new();

    public bool IsContains(Location location) => locationsData.ContainsKey(location);

    public string? GetIcon(Location location) => locationsData.TryGetValue(location, out var d) ? d.icon : null;

    /// <summary>
    /// An entry whose name is null despite its type also reads as empty, so callers need no null
    /// check.
    /// </summary>
    public string GetName(Location location) => locationsData.TryGetValue(location, out var d) ? d.name ?? "" : "";

    public ILootable? GetReward(Location location) => locationsData.TryGetValue(location, out var d) ? d.clearReward : null;
}
