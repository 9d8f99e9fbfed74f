using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Utils;
using Dornak.Platform;

namespace Dornak.Features.WarMachines;

/// <summary>The war-machine mode: fuel, the stage maps, the vehicles, the level bonuses and the captains.</summary>
public sealed class WarMachinesModeConfig : Asset
{
    [Authored] public int maxFuel = 3;
    [Authored] public WMLevelsConfig? levelsConfig;
    [Authored] public WarMachineConfig? machinesConfig;
    [Authored] public WMLevelBonusesConfig? bonusesConfig;
    [Authored] public WMCaptainsConfig? captainsConfig;
}

/// <summary>The vehicles; the authored order is the order the garage builds their item lists in.</summary>
public sealed class WarMachineConfig : Asset
{
    public sealed class MachinesDictionary : SerializedMap<WarMachineType, MachineInfo> { }

    [Authored] public MachinesDictionary machines = new();
}

/// <summary>One vehicle: its name and icon, its drivable body, its garage model, its items and the stage it unlocks at.</summary>
public sealed class MachineInfo
{
    [Authored] public string name = "Machine";
    [Authored] public string icon = "";
    /// <summary>The drivable body a stage starts with.</summary>
    [Authored] public Template? prefab;
    /// <summary>The model the garage shows.</summary>
    [Authored] public Template? previewPrefab;
    [Authored] public WMItemsConfig? items;
    /// <summary>The campaign stage from which the vehicle may be driven.</summary>
    [Authored] public int unlockLevel = 1;
}

/// <summary>One vehicle's item catalogue by rarity; only <c>Common</c> to <c>Legendary</c> are valid.</summary>
public sealed class WMItemsConfig : Asset
{
    public sealed class WMRarityDictionary : SerializedMap<Rarity, WMRarityInfo> { }

    [Authored] public WMRarityDictionary info = new();

    public static bool IsValidRarity(Rarity rarity) => rarity is >= Rarity.Common and <= Rarity.Legendary;
}

/// <summary>The items of one rarity: their colour, endurance, and one item a slot.</summary>
public sealed class WMRarityInfo
{
    public sealed class WMSlotsDictionary : SerializedMap<WMSlotType, WMSlotInfo> { }

    [Authored] public Color color = Color.White;
    [Authored] public int maxEndurance = 3;
    [Authored] public WMSlotsDictionary slots = new();
}

/// <summary>A machine item's stats (their values come from the balance), icon and name.</summary>
public sealed class WMSlotInfo
{
    [Authored] public List<StatModifier> modifiers = new();
    [Authored] public string icon = "";
    [Authored] public string name = "Item";
}

/// <summary>The captains' offer: its renewal period, its slots, the portraits and the colours by rarity.</summary>
public sealed class WMCaptainsConfig : Asset
{
    public sealed class RarityColor : SerializedMap<Rarity, Color> { }

    [Authored] public long refreshFrequency = 86400;
    [Authored] public int perDayCount = 3;
    [Authored] public List<string> icons = new();
    [Authored] public RarityColor colors = new();
}
