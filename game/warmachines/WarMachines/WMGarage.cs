using System.Globalization;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Buildings;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.UI;
using Dornak.Features.Utils;
using Dornak.Features.Utils.Balance;
using Dornak.Features.Windows;
using Dornak.Platform;

namespace Dornak.Features.WarMachines;

/// <summary>
/// The garage: the island building the war-machine mode is played from. It owns every vehicle's machine items, the
/// captains and the nine training upgrades, knows which vehicle is current, and keeps the drivable machine's stats
/// made of the training, the current vehicle's base modifiers and the equipped items.
/// </summary>
/// <remarks>
/// Equipment is saved with the items, so the machine is rebuilt from it: on the first frame and on every vehicle
/// change it carries exactly the current vehicle's equipped items, and the equipped captain goes on at the first
/// frame and stays (its factor fixed then). Parts kept owed for a vehicle and rarity (given while the garage stood
/// nowhere) go once to the first item of that vehicle and rarity.
/// </remarks>
public partial class WMGarage : ABuilding
{
    public const string OwedPrefix = "WMOwedParts_";

    private static readonly StatType[] TrainingStats =
    [
        StatType.Speed, StatType.Attack, StatType.Health, StatType.AttackSpeed, StatType.Splash,
        StatType.Crit, StatType.CritMult, StatType.Defense, StatType.ReturnDamage,
    ];

    /// <summary>The mode's configuration: vehicles, their catalogues, stage maps, level bonuses and captains.</summary>
    [Authored] public WarMachinesModeConfig? modeConfig;

    public TankController? machine;
    public List<WMItem> currentItems = new();
    public readonly List<WMItem> captains = new();
    public readonly Dictionary<WarMachineType, List<WMItem>> allItems = new();
    public readonly Dictionary<StatType, UpgradableStatModifier> statModifiers = new();
    /// <summary>Starts as the APC at every launch.</summary>
    public WarMachineType currentTank = WarMachineType.APC;

    /// <summary>Raised when the captain list changed.</summary>
    public event Action Refreshed = static () => { };

    private bool _started;

    public override void OnCreate()
    {
        base.OnCreate();
        // The captains on offer are drawn and saved in the first frame of a new player's home.
        SerializerAhead.Prepare(typeof(WMItemSerializer), static () =>
            JsonUtility.FromJson<WMItemSerializer>(JsonUtility.ToJson(new WMItemSerializer { stats = { new StatWrapper() } })));
        Service<WMGarage>.Set(this);
        foreach (var stat in TrainingStats)
        {
            var s = stat;
            var up = new UpgradableStatModifier("WM_" + s, s, l => WMBalance.GetTrainingValue(s, l),
                l => WMBalance.GetTrainingCost(l, s), StatModType.Flat, true, null);
            statModifiers[s] = up;
        }
        InitializeItems();
        LoadCaptains();
    }

    public override void OnStart()
    {
        base.OnStart();
        machine ??= Service<TankController>.Get();
        foreach (var up in statModifiers.Values)
        {
            machine?.stats[up.statType].AddModifier(up);
            up.UpdateValue();
        }
        _started = true;
        ChangeTank(currentTank);
        foreach (var captain in captains)
            if (captain.isEquiped.Value)
            {
                PutOn(captain);
                break;
            }
    }

    /// <summary>Builds one item per vehicle, rarity and slot in the configured order; owed parts go to the first of their kind.</summary>
    public void InitializeItems()
    {
        allItems.Clear();
        var machines = modeConfig?.machinesConfig?.machines;
        if (machines is null) return;
        foreach (var (vehicle, info) in machines)
        {
            var list = new List<WMItem>();
            if (info.items is { } catalogue)
                foreach (var (rarity, rarityInfo) in catalogue.info)
                {
                    WMItem? first = null;
                    foreach (var (slot, slotInfo) in rarityInfo.slots)
                    {
                        var item = new WMItem(vehicle, rarity, slot, slotInfo, rarityInfo.color, rarityInfo.maxEndurance, 0);
                        first ??= item;
                        list.Add(item);
                    }
                    if (first is not null) PayOwed(first);
                }
            allItems[vehicle] = list;
        }
        currentItems = allItems.TryGetValue(currentTank, out var current) ? current : new List<WMItem>();
    }

    /// <summary>Makes a vehicle current: the Jeep's starter kit the first time, its base modifiers, and its equipped items.</summary>
    public void ChangeTank(WarMachineType tank)
    {
        currentTank = tank;
        currentItems = allItems.TryGetValue(tank, out var list) ? list : new List<WMItem>();
        if (tank == WarMachineType.Jeep)
            foreach (var item in currentItems)
                if (item.rarity == Rarity.Common && !item.isBought.Value)
                {
                    item.isBought.Value = true;
                    item.isEquiped.Value = true;
                    item.FreeUpgrade();
                }
        if (machine is null || !_started) return;
        machine.stats.ClearAllModifiersFromSource(this);
        foreach (var m in WMBalance.GetMachineBaseStats(tank, this)) machine.stats[m.statType].AddModifier(m);
        ReloadAllEquipment();
    }

    /// <summary>
    /// Puts the machine items on the machine afresh: every vehicle's item comes off, then the current vehicle's
    /// equipped ones go on. Called again, it changes nothing; the captain is left as it is.
    /// </summary>
    public void ReloadAllEquipment()
    {
        if (machine is null || !_started) return;
        foreach (var items in allItems.Values)
            foreach (var item in items)
                machine.stats.ClearAllModifiersFromSource(item);
        foreach (var item in currentItems)
            if (item.isEquiped.Value) PutOn(item);
    }

    /// <summary>Equips an item, taking off whatever held its slot (of the current vehicle, or any captain).</summary>
    public void Equip(WMItem item)
    {
        foreach (var other in currentItems) DequipRival(item, other);
        foreach (var other in captains) DequipRival(item, other);
        item.isEquiped.Value = true;
        if (item.IsCaptain || item.machineType == currentTank) PutOn(item);
    }

    public void Dequip(WMItem item)
    {
        item.isEquiped.Value = false;
        machine?.stats.ClearAllModifiersFromSource(item);
    }

    private void DequipRival(WMItem item, WMItem other)
    {
        if (!ReferenceEquals(other, item) && other.type == item.type && other.isEquiped.Value) Dequip(other);
    }

    // The item's copies go on once: any it already had come off first.
    private void PutOn(WMItem item)
    {
        if (machine is null) return;
        machine.stats.ClearAllModifiersFromSource(item);
        foreach (var copy in item.GetModifiers()) machine.stats[copy.statType].AddModifier(copy);
    }

    /// <summary>Tells the captain list's listeners it changed.</summary>
    public void RaiseRefreshed() => Refreshed();

    public override void OnOpenBuilding() => OpenOrBuild(WindowType.Garage, true);

    public override void OnCloseBuilding() => OpenOrBuild(WindowType.Garage, false);

    public static string OwedKey(WarMachineType machine, Rarity rarity) =>
        string.Format(CultureInfo.InvariantCulture, "{0}{1}_{2}", OwedPrefix, machine, rarity);

    /// <summary>Keeps parts for a vehicle and rarity while no garage holds its items.</summary>
    public static void Owe(WarMachineType machine, Rarity rarity, int parts)
    {
        if (parts <= 0) return;
        var owed = new SavableInt(OwedKey(machine, rarity), 0);
        owed.Value += parts;
    }

    /// <summary>The parts owed to a vehicle and rarity.</summary>
    public static int Owed(WarMachineType machine, Rarity rarity) => new SavableInt(OwedKey(machine, rarity), 0).Value;

    private static void PayOwed(WMItem item)
    {
        var owed = new SavableInt(OwedKey(item.machineType, item.rarity), 0);
        if (owed.Value <= 0) return;
        item.AddParts(owed.Value);
        owed.Value = 0;
    }

    /// <summary>One item of the vehicle and rarity, chosen uniformly; none when the garage has none.</summary>
    public WMItem? PickItem(WarMachineType machine, Rarity rarity, IRandomSource random)
    {
        if (!allItems.TryGetValue(machine, out var list)) return null;
        var count = 0;
        foreach (var i in list) if (i.rarity == rarity) count++;
        if (count == 0) return null;
        var pick = random.Range(0, count);
        foreach (var i in list)
            if (i.rarity == rarity && pick-- == 0) return i;
        return null;
    }

    /// <summary>The vehicle's icon from the configuration.</summary>
    public string GetIcon(WarMachineType machine) =>
        modeConfig?.machinesConfig?.machines is { } m && m.TryGetValue(machine, out var info) ? info.icon : "";

    /// <summary>The rarity's colour in the vehicle's catalogue; the game's rarity colour where the catalogue has none.</summary>
    public Color GetColor(WarMachineType machine, Rarity rarity)
    {
        if (modeConfig?.machinesConfig?.machines is { } m && m.TryGetValue(machine, out var info)
            && info.items?.info is { } byRarity && byRarity.TryGetValue(rarity, out var r))
            return r.color;
        return Service<UiData>.Get()?.GetRarity(rarity).color ?? Color.White;
    }
}
