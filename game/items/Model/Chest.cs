using Dornak.Features.Loot;
using Dornak.Features.Utils;
using Dornak.Features.Utils.Balance;
using Newtonsoft.Json;

namespace Dornak.Features.Equipment.Scripts;

/// <summary>
/// A timed chest: a chest slot starts its opening, <see cref="Process"/> counts it down, and once opened
/// its rewards are collected.
/// </summary>
[JsonObject(MemberSerialization.OptIn)]
public class Chest : Item
{
    [JsonProperty] public bool isOpening;
    [JsonProperty] public bool isOpened;
    /// <summary>UTC seconds when the opening started.</summary>
    [JsonProperty] public double openedTime;
    /// <summary>Seconds the opening takes.</summary>
    [JsonProperty] public float openingTime;
    /// <summary>The chest kind.</summary>
    [JsonProperty] public int id;
    /// <summary>The war-machine stage whose reward a chest without a configured kind holds.</summary>
    [JsonProperty] public int stage;
    public List<IChestLootable> loot = new();
    /// <summary>Seconds left, refreshed by <see cref="Process"/>.</summary>
    public double newRef;

    /// <summary>Raised once, with true, when the opening time has passed.</summary>
    public event Action<bool>? onOpen;

    public override void Init(ItemConfig config, int identifier)
    {
        base.Init(config, identifier);
        icon = config.chestIcon;
        name = "Chest";
        // A copy of the configured list: rewards added to or removed from one chest never reach its kind.
        if (config.chestConfig.chestData.TryGetValue(id, out var kind))
            loot = new List<IChestLootable>(kind.lootables);
        else
        {
            // The loot applies the income multiplier when it is collected.
            loot = new List<IChestLootable>();
            foreach (var (type, amount) in WMBalance.GetChestRewards(stage).resources)
                loot.Add(new ChestResourcesLoot(type, amount));
        }
    }

    /// <summary>Counts an opening chest down; opens it, once, when its time has fully passed.</summary>
    public void Process()
    {
        if (isOpened) return;
        var elapsed = FloatExtension.UtcNowSeconds() - openedTime;
        newRef = openingTime - elapsed;
        if (openingTime <= elapsed)
        {
            isOpened = true;
            onOpen?.Invoke(true);
        }
    }
}
