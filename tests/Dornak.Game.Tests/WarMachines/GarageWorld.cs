using Dornak.Features.Attack.Scripts;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Utils;
using Dornak.Features.WarMachines;
using Dornak.Platform;

namespace Dornak.Game.Tests.WarMachines;

/// <summary>A machine world with a garage over a small catalogue: every vehicle, five rarities, the three slots.</summary>
public sealed class GarageWorld : IDisposable
{
    public MachineWorld M { get; } = new();

    // The clock makes the wallet report every change with its reason. A quiet world has neither clock nor hero, which
    // allocate a little of their own now and then: what a frame of the garage allocates is measured alone there.
    public GarageWorld(bool quiet = false)
    {
        if (quiet) return;
        M.E.H.W.AddClock();
        M.E.H.AddHero();
    }
    public ResourcesData Wallet => M.E.H.W.Wallet;
    public Dornak.Game.Tests.CoreSupport.CoreTestEngine T => M.E.H.W.T;

    /// <summary>Each slot's one modifier: weapons attack, carcasses health, chassis speed (all flat).</summary>
    public static WarMachinesModeConfig Config()
    {
        var machines = new WarMachineConfig();
        foreach (var vehicle in new[] { WarMachineType.APC, WarMachineType.Jeep, WarMachineType.Tank })
        {
            var items = new WMItemsConfig();
            for (var r = Rarity.Common; r <= Rarity.Legendary; r++)
            {
                var info = new WMRarityInfo { color = new Color(0.1f * (int)r, 0.5f, 0.5f, 1f), maxEndurance = 3 + (int)r };
                info.slots[WMSlotType.Weapon] = Slot(StatType.Attack, vehicle + " gun");
                info.slots[WMSlotType.Carcass] = Slot(StatType.Health, vehicle + " hull");
                info.slots[WMSlotType.Chassis] = Slot(StatType.Speed, vehicle + " tracks");
                items.info[r] = info;
            }
            machines.machines[vehicle] = new MachineInfo { name = vehicle.ToString(), icon = "icon_" + vehicle, items = items };
        }
        return new WarMachinesModeConfig { machinesConfig = machines, captainsConfig = new WMCaptainsConfig { icons = ["face0", "face1", "face2"] } };
    }

    private static WMSlotInfo Slot(StatType stat, string name) => new()
    {
        name = name, icon = name + ".png",
        modifiers = [new StatModifier(stat.ToString(), stat, 999f, StatModType.Flat)],
    };

    /// <summary>A garage (not yet through its first frame) driving a fresh machine; a second call is a "restart" over the same saves.</summary>
    public (WMGarage garage, TankController machine) Garage(bool built = true)
    {
        var machine = M.Machine();
        var go = new GameObject("Garage");
        go.SetActive(false);
        var garage = go.AddComponent<WMGarage>();
        garage.buildingData.name = "Garage";
        garage.modeConfig = Config();
        garage.machine = machine;
        if (built) T.Store.SetString("GarageisBuilded", "True");
        go.SetActive(true);
        return (garage, machine);
    }

    /// <summary>A hand-built captain of a vehicle with attack and health (percent).</summary>
    public static WMItem Captain(WarMachineType serves, int serial, Rarity rarity = Rarity.Rare)
    {
        var info = new WMSlotInfo
        {
            name = "Captain" + serial, icon = "face1",
            modifiers =
            [
                new StatModifier("Attack", StatType.Attack, 0f, StatModType.PercentAdd),
                new StatModifier("Health", StatType.Health, 0f, StatModType.PercentAdd),
            ],
        };
        return new WMItem(serves, rarity, WMSlotType.Captain, info, Color.White, 1, serial);
    }

    public void Bolts(float amount) => Wallet.Add(ResourceType.Bolt, amount, "test");

    public void Frame() => M.Frame();

    public void Dispose() => M.Dispose();
}
