using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Savables;

namespace Dornak.Features.WarMachines;

/// <summary>One machine item of the garage: its rarity and the parts collected toward it (persisted).</summary>
public sealed class WMItem
{
    public WarMachineType machineType;
    public Rarity rarity;
    public string icon = "";
    /// <summary>The parts the item needs.</summary>
    public int partsNeeded = 10;
    public SavableInt partsCount = null!;

    public WMItem() { }

    public WMItem(WarMachineType machineType, Rarity rarity, string key)
    {
        this.machineType = machineType;
        this.rarity = rarity;
        partsCount = new SavableInt(key, 0);
    }

    public void AddParts(int parts) => partsCount.Value += parts;
}
