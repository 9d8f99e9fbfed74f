using System.Globalization;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Features.Utils.Balance;
using Dornak.Platform;

namespace Dornak.Features.WarMachines;

/// <summary>
/// One machine item (a weapon, carcass or chassis of a vehicle) or a captain: its saved level, parts, experience,
/// endurance and flags, its live stat modifiers, and its upgrade and repair rules. Items of the same vehicle, slot,
/// rarity and serial number share their saved state.
/// </summary>
public sealed class WMItem
{
    public const string EnduranceKey = "WM_ENDURANCE_";
    public const string EquipedKey = "WM_EQUIPED_";
    public const string BoughtKey = "WM_BOUGHT_";
    public const string ExperienceKey = "WM_EXPERIENCE_";
    public const string LevelKey = "WM_LEVEL_";
    public const string PartsKey = "WM_PARTS_COUNT_";

    public readonly WarMachineType machineType;
    public readonly WMSlotType type;
    public readonly Rarity rarity;
    /// <summary>The live modifiers: they follow the level. The vehicle gets copies (<see cref="GetModifiers"/>).</summary>
    public readonly List<StatModifier> modifiers = new();
    public readonly string icon;
    public readonly Color rarityColor;
    public readonly string name;
    public readonly int maxEndurance;
    public readonly int maxLevel;
    public readonly SavableInt currentEndurance;
    public readonly SavableBool isEquiped;
    public readonly SavableBool isBought;
    public readonly SavableFloat experience;
    /// <summary>0 until bought; buying is the first upgrade.</summary>
    public readonly SavableInt level;
    public readonly SavableInt partsCount;
    public Cost cost = new();
    public Cost repairCost = new();
    public int partsDestination;
    public float expDestination;
    /// <summary>0 for machine items; a captain's serial number.</summary>
    public readonly int specialIndex;

    public WMItem(WarMachineType machineType, Rarity rarity, WMSlotType type, WMSlotInfo info, Color rarityColor, int maxEndurance, int specialIndex)
    {
        this.machineType = machineType;
        this.rarity = rarity;
        this.type = type;
        icon = info.icon;
        name = info.name;
        this.rarityColor = rarityColor;
        this.maxEndurance = maxEndurance;
        this.specialIndex = specialIndex;
        maxLevel = WMBalance.GetMaxLevel(type, rarity);
        currentEndurance = new SavableInt(Key(EnduranceKey), maxEndurance);
        isEquiped = new SavableBool(Key(EquipedKey), false);
        isBought = new SavableBool(Key(BoughtKey), false);
        experience = new SavableFloat(Key(ExperienceKey), 0f);
        level = new SavableInt(Key(LevelKey), 0);
        partsCount = new SavableInt(Key(PartsKey), 0);
        var tier = (int)rarity;
        foreach (var configured in info.modifiers)
        {
            var stat = configured.statType;
            var live = new StatModifier(configured, l => WMBalance.GetValue(machineType, type, stat, l, tier)) { source = this };
            live.value = live.getValue!(level.Value);
            modifiers.Add(live);
        }
        RefreshPrices();
        RefreshRepairCost();
    }

    public bool IsCaptain => type == WMSlotType.Captain;

    /// <summary>The name as the player reads it: a part's name in the player's language (its row is found by the
    /// English name the configuration holds); a captain's own name as it is.</summary>
    public string ShownName => IsCaptain ? name : Qor.Foundation.Scripts.Styles.LocalizeTextStyle.GetLocalizedString(name);

    /// <summary>A saved key: the prefix, then vehicle, slot and rarity names and the serial number, with no separator.</summary>
    public string Key(string prefix) => string.Concat(prefix, machineType.ToString(), type.ToString(), rarity.ToString(),
        specialIndex.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Copies for the vehicle, fixed at their current values: a captain on its own vehicle gives a quarter more, and
    /// a worn item gives less (a broken one 30%).
    /// </summary>
    public List<StatModifier> GetModifiers()
    {
        var list = new List<StatModifier>(modifiers.Count);
        var captainBonus = IsCaptain && Service<WMGarage>.Get() is { } garage && garage.currentTank == machineType
            ? 1f + WMBalance.GetCaptainMachinePerformance((int)rarity, level.Value)
            : 1f;
        var wear = WMBalance.GetDamageAffectMultiplier(currentEndurance.Value, maxEndurance);
        foreach (var live in modifiers)
        {
            var copy = new StatModifier(live) { source = this };
            copy.value = copy.value * captainBonus * wear;
            list.Add(copy);
        }
        return list;
    }

    public bool IsMaxLevel() => level.Value == maxLevel;

    public bool CanUpgrade(ResourcesData money)
    {
        if (!(money >= cost) || IsMaxLevel()) return false;
        return IsCaptain ? experience.Value >= expDestination : partsCount.Value >= partsDestination;
    }

    /// <summary>Pays the price, uses up the parts (a captain keeps its experience) and goes one level up; nothing when it cannot.</summary>
    public void TryUpgrade(ResourcesData money)
    {
        if (!CanUpgrade(money)) return;
        money.Sub(cost, string.Format(CultureInfo.InvariantCulture, "WMSlotLevelUpgrade|{0}_{1}_{2}|{3}", machineType, rarity, type, level.Value));
        if (!IsCaptain) partsCount.Value -= partsDestination;
        FreeUpgrade();
    }

    public void FreeUpgrade()
    {
        level.Value += 1;
        UpdateValue();
    }

    /// <summary>The live values and the next upgrade's price and needs for the current level (the repair price stays).</summary>
    public void UpdateValue()
    {
        var l = level.Value;
        foreach (var live in modifiers) live.value = live.getValue!(l);
        RefreshPrices();
    }

    public bool CanRepair(ResourcesData money) => currentEndurance.Value != maxEndurance && money >= repairCost;

    public void TryRepair(ResourcesData money)
    {
        if (!CanRepair(money)) return;
        money.Sub(repairCost, string.Format(CultureInfo.InvariantCulture, "WMSlotRepair|{0}_{1}_{2}|{3}", machineType, rarity, type, level.Value));
        FreeRepair();
    }

    public void FreeRepair()
    {
        currentEndurance.Value = maxEndurance;
        RefreshRepairCost();
    }

    /// <summary>Wears the item down by <paramref name="points"/> endurance points (never below 0); its repair price follows.</summary>
    public void Wear(int points)
    {
        if (points <= 0) return;
        currentEndurance.Value = Math.Max(0, currentEndurance.Value - points);
        RefreshRepairCost();
    }

    /// <summary>Adds parts toward the next upgrade.</summary>
    public void AddParts(int parts) => partsCount.Value += parts;

    private void RefreshPrices()
    {
        var l = level.Value;
        var tier = (int)rarity;
        cost = WMBalance.GetUpgradeCost(machineType, type, tier, l);
        partsDestination = WMBalance.GetUpgradeDestination(machineType, tier, l);
        expDestination = WMBalance.GetUpgradeExp(tier, l);
    }

    private void RefreshRepairCost() =>
        repairCost = WMBalance.GetRepairCost(machineType, (int)rarity, level.Value) * (maxEndurance - currentEndurance.Value);
}
