using System.Globalization;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.UI;
using Dornak.Features.Utils;
using Dornak.Platform;

namespace Dornak.Features.WarMachines;

/// <summary>
/// The garage as the rest of the game sees it: the machine items by machine, and each machine's icon and
/// rarity colours. Parts given for a machine and rarity the garage has no item of yet are kept owed
/// (persisted per machine and rarity) and go to the first such item there is.
/// </summary>
public class WMGarage : Behaviour
{
    public sealed class MachineIcons : SerializedMap<WarMachineType, string> { }

    [Authored] public MachineIcons icons = new();
    /// <summary>The mode's configuration: vehicles, their catalogues, stage maps, level bonuses and captains.</summary>
    [Authored] public WarMachinesModeConfig? modeConfig;

    public readonly Dictionary<WarMachineType, List<WMItem>> allItems = new();

    protected override void Awake() => Service<WMGarage>.Set(this);

    public static string OwedKey(WarMachineType machine, Rarity rarity) =>
        string.Format(CultureInfo.InvariantCulture, "WMOwedParts_{0}_{1}", machine, rarity);

    /// <summary>Keeps parts for a machine and rarity that has no item yet.</summary>
    public static void Owe(WarMachineType machine, Rarity rarity, int parts)
    {
        if (parts <= 0) return;
        var owed = new SavableInt(OwedKey(machine, rarity), 0);
        owed.Value += parts;
    }

    /// <summary>The parts owed to a machine and rarity.</summary>
    public static int Owed(WarMachineType machine, Rarity rarity) => new SavableInt(OwedKey(machine, rarity), 0).Value;

    /// <summary>Adds a machine item; parts owed to its machine and rarity go to it.</summary>
    public WMItem AddItem(WMItem item)
    {
        if (!allItems.TryGetValue(item.machineType, out var list)) allItems[item.machineType] = list = new List<WMItem>();
        list.Add(item);
        var owed = new SavableInt(OwedKey(item.machineType, item.rarity), 0);
        if (owed.Value > 0)
        {
            item.AddParts(owed.Value);
            owed.Value = 0;
        }
        return item;
    }

    /// <summary>One item of the machine and rarity, chosen uniformly; none when the garage has none.</summary>
    public WMItem? PickItem(WarMachineType machine, Rarity rarity, IRandomSource random)
    {
        if (!allItems.TryGetValue(machine, out var list)) return null;
        var matching = list.Where(i => i.rarity == rarity).ToList();
        if (matching.Count == 0) return null;
        return matching[random.Range(0, matching.Count)];
    }

    public string GetIcon(WarMachineType machine) => icons.TryGetValue(machine, out var i) ? i : "";

    public Color GetColor(WarMachineType machine, Rarity rarity) =>
        Service<UiData>.Get()?.GetRarity(rarity).color ?? Color.White;
}
