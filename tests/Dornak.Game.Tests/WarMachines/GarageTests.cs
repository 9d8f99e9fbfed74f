/*
 * Tests the garage's vehicle items from the store up to the machine: buying, upgrading, wear and
 * repair, and what equipped items add to the machine's stats. Each test writes any saved levels it
 * needs, builds a garage and its machine, mostly runs a frame to put the equipment on, then acts
 * and compares the machine's totals with hand-worked formulas. Items save themselves under keys
 * built from vehicle, slot and rarity, so a second garage over the same store stands for a
 * restart. Captains go through the same equip path, with a bonus on their own vehicle.
 */
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Savables;
using Dornak.Features.Utils;
using Dornak.Features.Utils.Balance;
using Dornak.Features.WarMachines;
using Dornak.Platform;

namespace Dornak.Game.Tests.WarMachines;

/// <summary>The garage's machine items: keys, prices, upgrade, repair, the stats they hand the machine, and the equipment on it.</summary>
public sealed class GarageTests : IDisposable
{
    private readonly GarageWorld _w = new();
    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Single throws when there is no match or more than one, so each lookup also checks that a
    /// vehicle has one item for a rarity and slot.
    /// </summary>
    private static WMItem Item(WMGarage g, WarMachineType m, Rarity r, WMSlotType s) =>
        g.allItems[m].Single(i => i.rarity == r && i.type == s);

    /// <summary>
    /// The machine's final attack, after all modifiers. With no gear on the APC it is 15, the base
    /// the formulas below start from.
    /// </summary>
    private static float Attack(TankController m) => m.stats.Value(StatType.Attack);

    [Fact]
    public void A_fresh_garage_holds_every_item_unbought_and_the_machine_carries_only_training_and_the_APC()
    {
        var (g, m) = _w.Garage();
        _w.Frame();
        Assert.Equal(new[] { WarMachineType.APC, WarMachineType.Jeep, WarMachineType.Tank }, g.allItems.Keys);
        var apc = g.allItems[WarMachineType.APC];
        Assert.Equal(15, apc.Count);
        // Rarities in catalogue order, the slots in order within each.
        Assert.Equal(new[] { WMSlotType.Weapon, WMSlotType.Carcass, WMSlotType.Chassis }, apc.Take(3).Select(i => i.type));
        Assert.All(g.allItems.Values.SelectMany(l => l), i =>
        {
            // Nothing is in the store yet, so these are the defaults for missing keys: level 0,
            // not owned, not equipped, no parts, and full endurance instead of 0.
            Assert.Equal(0, i.level.Value);
            Assert.False(i.isBought.Value);
            Assert.False(i.isEquiped.Value);
            Assert.Equal(i.maxEndurance, i.currentEndurance.Value);
            Assert.Equal(0, i.partsCount.Value);
        });
        Assert.Same(apc, g.currentItems);
        // Nine modifiers reach the machine even with nothing bought. Their order is checked as
        // well as their names, since the values are compared as a list.
        Assert.Equal(9, g.statModifiers.Count);
        Assert.Equal(15f, Attack(m), 3);
        Assert.Equal(1000f, m.stats.Value(StatType.Speed), 3);
        Assert.Equal(["WM_Speed", "WM_Attack", "WM_Health", "WM_AttackSpeed", "WM_Splash", "WM_Crit", "WM_CritMult", "WM_Defense", "WM_ReturnDamage"],
            g.statModifiers.Values.Select(u => u.name));
    }

    [Fact]
    public void Buying_the_APC_common_weapon_takes_one_part_and_its_price_and_saves_under_its_keys()
    {
        var (g, m) = _w.Garage();
        _w.Frame();
        var gun = Item(g, WarMachineType.APC, Rarity.Common, WMSlotType.Weapon);
        // The key is the prefix, then vehicle, slot, rarity and serial without separators:
        // WM_LEVEL_ + APC + Weapon + Common + 0. Machine items have serial 0; captains use their
        // own.
        Assert.Equal("WM_LEVEL_APCWeaponCommon0", gun.Key(WMItem.LevelKey));
        _w.Bolts(12000f);
        Assert.False(gun.CanUpgrade(_w.Wallet)); // no part yet
        // The bolts are enough but the part is missing, so the attempt must take nothing. Both are
        // needed, and neither may be spent alone.
        gun.TryUpgrade(_w.Wallet);
        Assert.Equal(12000f, _w.Wallet[ResourceType.Bolt]);

        gun.AddParts(1);
        gun.isBought.Value = true;
        gun.TryUpgrade(_w.Wallet);

        Assert.Equal(0f, _w.Wallet[ResourceType.Bolt]);
        Assert.Equal(0, gun.partsCount.Value);
        // Reading with a default of -1 tells a saved 0 from a key that was never written, which
        // matters for the parts count below.
        Assert.Equal(1, _w.T.Store.GetInt("WM_LEVEL_APCWeaponCommon0", -1));
        Assert.Equal(0, _w.T.Store.GetInt("WM_PARTS_COUNT_APCWeaponCommon0", -1));
        Assert.Equal("True", _w.T.Store.GetString("WM_BOUGHT_APCWeaponCommon0"));
        // All six keys are spelled out because saves depend on them: with a changed prefix,
        // existing progress would no longer be found and would load as defaults.
        Assert.Equal(new[] { "WM_ENDURANCE_", "WM_EQUIPED_", "WM_BOUGHT_", "WM_EXPERIENCE_", "WM_LEVEL_", "WM_PARTS_COUNT_" }.Select(p => p + "APCWeaponCommon0"),
            new[] { WMItem.EnduranceKey, WMItem.EquipedKey, WMItem.BoughtKey, WMItem.ExperienceKey, WMItem.LevelKey, WMItem.PartsKey }.Select(gun.Key));
        var replay = _w.M.E.H.W.EventsNamed("Replay").Last().Data!.ToString(Newtonsoft.Json.Formatting.None);
        // The replay entry names the level the upgrade started from, 0, not the 1 it reached.
        Assert.Contains("WMSlotLevelUpgrade|APC_Common_Weapon|0", replay);
        // Its live value follows the new level; the machine is untouched until it is equipped.
        Assert.Equal(WMBalance.GetValue(WarMachineType.APC, WMSlotType.Weapon, StatType.Attack, 1, 0), gun.modifiers[0].value);
        Assert.Equal(15f, Attack(m), 3);
    }

    [Theory]
    // vehicle, slot, rarity, level -> the next upgrade's bolts
    [InlineData(WarMachineType.APC, WMSlotType.Weapon, Rarity.Common, 0, 12000f)]
    [InlineData(WarMachineType.Jeep, WMSlotType.Carcass, Rarity.Common, 0, 30f)]   // a jeep's common parts are priced one level down
    [InlineData(WarMachineType.Jeep, WMSlotType.Carcass, Rarity.Common, 1, 50f)]
    [InlineData(WarMachineType.Tank, WMSlotType.Chassis, Rarity.Rare, 3, 2000000f)]
    public void Upgrade_prices_follow_vehicle_rarity_and_level(WarMachineType vehicle, WMSlotType slot, Rarity rarity, int level, float bolts)
    {
        // The level is saved before the garage is built, so the item loads at it and quotes the
        // price of the step from there. The Jeep's Common part costs 30 at level 0 and 50 at level
        // 1.
        _w.T.Store.SetInt(string.Concat(WMItem.LevelKey, vehicle, slot, rarity, "0"), level);
        var (g, _) = _w.Garage();
        Assert.Equal(bolts, Item(g, vehicle, rarity, slot).cost[ResourceType.Bolt]);
    }

    [Fact]
    public void An_item_at_its_maximum_level_is_not_upgraded_even_with_parts_and_money()
    {
        // 10 is the highest level of this item, so it loads already at its limit.
        _w.T.Store.SetInt("WM_LEVEL_APCCarcassEpic0", 10);
        var (g, _) = _w.Garage();
        var hull = Item(g, WarMachineType.APC, Rarity.Epic, WMSlotType.Carcass);
        hull.AddParts(5);
        _w.Bolts(1e12f);
        Assert.True(hull.IsMaxLevel());
        // Parts and bolts are plentiful, so the maximum level is the one reason to refuse, and the
        // checks below see that neither was spent.
        hull.TryUpgrade(_w.Wallet);
        Assert.Equal(10, hull.level.Value);
        Assert.Equal(5, hull.partsCount.Value);
        Assert.Equal(1e12f, _w.Wallet[ResourceType.Bolt]);
    }

    [Fact]
    public void A_whole_item_is_not_repaired_and_a_worn_one_is_repaired_for_its_missing_points_then_costs_nothing()
    {
        // Saved at level 1 so that the gun has a repair price, 120 a point here.
        _w.T.Store.SetInt("WM_LEVEL_APCWeaponCommon0", 1);
        var (g, _) = _w.Garage();
        var gun = Item(g, WarMachineType.APC, Rarity.Common, WMSlotType.Weapon);
        _w.Bolts(1000f);
        Assert.False(gun.CanRepair(_w.Wallet));
        // With no endurance missing, a repair must take nothing, even when called without asking
        // CanRepair first.
        gun.TryRepair(_w.Wallet);
        Assert.Equal(1000f, _w.Wallet[ResourceType.Bolt]);

        gun.Wear(2);
        // Wear(2) takes the endurance from 3 to 1, so the price is 2 × 120 = 240 and 1000 - 240
        // leaves 760.
        Assert.Equal(240f, gun.repairCost[ResourceType.Bolt]); // 120 a point
        gun.TryRepair(_w.Wallet);
        Assert.Equal(760f, _w.Wallet[ResourceType.Bolt]);
        Assert.Equal(3, gun.currentEndurance.Value);
        Assert.All(gun.repairCost.resources.Values, a => Assert.Equal(0f, a));
        Assert.Contains("WMSlotRepair|APC_Common_Weapon|1", _w.M.E.H.W.EventsNamed("Replay").Last().Data!.ToString());
    }

    /// <summary>
    /// The share is 0.3 + 0.7 × endurance / maximum: 1 of 3 gives 0.5333, and a worn-out item still
    /// gives 0.3. An endurance below zero counts as 0. A captain on its own vehicle multiplies by
    /// 1.25, so 0.3 becomes 0.375; on another vehicle it adds no bonus.
    /// </summary>
    [Theory]
    // endurance (of 3), captain serving the current vehicle?, a captain at all? -> share of the live value handed over
    [InlineData(3, false, false, 1f)]
    [InlineData(0, false, false, 0.3f)]
    [InlineData(1, false, false, 0.5333333f)]
    [InlineData(-1, false, false, 0.3f)]
    [InlineData(3, true, true, 1.25f)]
    [InlineData(3, false, true, 1f)]
    [InlineData(0, true, true, 0.375f)]
    public void The_copies_for_the_machine_scale_by_wear_and_a_captain_on_its_own_vehicle(int endurance, bool onOwnVehicle, bool captain, float share)
    {
        var (g, _) = _w.Garage();
        _w.Frame();
        WMItem item;
        if (captain)
        {
            item = GarageWorld.Captain(onOwnVehicle ? WarMachineType.APC : WarMachineType.Tank, 1);
            // A captain has one point of endurance, not three, so the row's 3 becomes 1 and 0
            // stays 0. The first captain is made just for its key; the second, made after the
            // write, loads the saved value.
            _w.T.Store.SetInt(item.Key(WMItem.EnduranceKey), endurance < 3 ? 0 : 1);
            item = GarageWorld.Captain(onOwnVehicle ? WarMachineType.APC : WarMachineType.Tank, 1);
        }
        else
        {
            item = Item(g, WarMachineType.APC, Rarity.Common, WMSlotType.Weapon);
            item.currentEndurance.Value = endurance;
        }
        var copies = item.GetModifiers();
        Assert.Equal(item.modifiers.Count, copies.Count);
        for (var i = 0; i < copies.Count; i++)
        {
            Assert.Equal(item.modifiers[i].value * share, copies[i].value, 3);
            Assert.Same(item, copies[i].source);
            // A copy has no getValue, so its number stays as it was when handed over, and later
            // wear or a vehicle change does not move it. Its source still names the item it came
            // from.
            Assert.Null(copies[i].getValue);
        }
    }

    [Fact]
    public void The_first_change_to_the_jeep_buys_and_equips_its_common_kit_and_the_machine_carries_it()
    {
        var (g, m) = _w.Garage();
        _w.Frame();
        g.ChangeTank(WarMachineType.Jeep);
        // The Jeep's Common items in catalogue order, so the first one is the weapon whose attack
        // is used below.
        var kit = g.currentItems.Where(i => i.rarity == Rarity.Common).ToList();
        Assert.Equal(3, kit.Count);
        Assert.All(kit, i => Assert.True(i.isBought.Value && i.isEquiped.Value && i.level.Value == 1));
        var gun = kit[0].modifiers[0].value;
        // Flat values are added first and the vehicle's percentage applies to the sum. Applying it
        // to the base 15 alone would give 15 × 0.8 + gun.
        Assert.Equal((15f + gun) * 0.8f, Attack(m), 2);   // the Jeep's -20% attack over the kit's gun

        g.ChangeTank(WarMachineType.APC);
        Assert.Equal(15f, Attack(m), 3);                  // its kit stays with the Jeep
        // The second change to the Jeep must not give the kit again: the levels stay at 1 and the
        // attack is the same as the first time.
        g.ChangeTank(WarMachineType.Jeep);
        Assert.All(kit, i => Assert.Equal(1, i.level.Value));
        Assert.Equal((15f + gun) * 0.8f, Attack(m), 2);
    }

    [Fact]
    public void After_a_restart_the_machine_carries_exactly_the_current_vehicles_equipped_items()
    {
        var (g, _) = _w.Garage();
        _w.Frame();
        var apcGun = Item(g, WarMachineType.APC, Rarity.Rare, WMSlotType.Weapon);
        var tankHull = Item(g, WarMachineType.Tank, Rarity.Common, WMSlotType.Carcass);
        apcGun.FreeUpgrade();
        tankHull.FreeUpgrade();
        // Leaves one equipped item on each of two vehicles in the saves, so the restart below has
        // to choose between them.
        g.Equip(apcGun);
        g.ChangeTank(WarMachineType.Tank);
        g.Equip(tankHull);

        var (g2, m2) = _w.Garage();   // a new launch over the same saves
        _w.Frame();
        var gun2 = Item(g2, WarMachineType.APC, Rarity.Rare, WMSlotType.Weapon);
        // A new launch begins on the APC although the Tank was current before, so the APC's gun is
        // on and health is the plain 600 without the Tank's hull.
        Assert.Equal(15f + gun2.modifiers[0].value, Attack(m2), 2);
        Assert.Equal(600f, m2.stats.Value(StatType.Health), 2);

        g2.ChangeTank(WarMachineType.Tank);
        var hull2 = Item(g2, WarMachineType.Tank, Rarity.Common, WMSlotType.Carcass);
        // 15 × 1.7 = 25.5 leaves no room for a weapon: besides dropping the APC's gun, the Tank
        // brings no kit of its own as the Jeep does.
        Assert.Equal(15f * 1.7f, Attack(m2), 2);   // the APC's gun came off
        Assert.Equal((600f + hull2.modifiers[0].value) * 1.65f, m2.stats.Value(StatType.Health), 1);

        // The window's reload adds nothing twice.
        var health = m2.stats.Value(StatType.Health);
        // Reloading has to take the old modifiers off before putting them on. Two calls in a row
        // would otherwise raise health each time.
        g2.ReloadAllEquipment();
        g2.ReloadAllEquipment();
        Assert.Equal(health, m2.stats.Value(StatType.Health), 3);
    }

    [Fact]
    public void Equipping_a_second_weapon_takes_the_first_off_the_machine()
    {
        var (g, m) = _w.Garage();
        _w.Frame();
        var first = Item(g, WarMachineType.APC, Rarity.Common, WMSlotType.Weapon);
        var second = Item(g, WarMachineType.APC, Rarity.Epic, WMSlotType.Weapon);
        g.Equip(first);
        // Equipping again must replace the item's modifiers, not stack them; the total below holds
        // the gun's value once.
        g.Equip(first);   // twice counts once
        Assert.Equal(15f + first.modifiers[0].value, Attack(m), 2);
        // A slot holds one item, so the second weapon clears the first one's equipped flag and its
        // modifiers. Taking the second off then returns the plain 15, with nothing left over from
        // the first.
        g.Equip(second);
        Assert.False(first.isEquiped.Value);
        Assert.True(second.isEquiped.Value);
        Assert.Equal(15f + second.modifiers[0].value, Attack(m), 2);
        g.Dequip(second);
        Assert.Equal(15f, Attack(m), 3);
    }

    [Fact]
    public void A_captain_gives_a_quarter_more_on_its_own_vehicle_fixed_when_equipped_and_goes_back_on_at_the_next_launch()
    {
        var (g, m) = _w.Garage();
        _w.Frame();
        var captain = GarageWorld.Captain(WarMachineType.APC, 7);
        captain.FreeUpgrade();
        g.captains.Add(captain);
        g.Equip(captain);
        // The captain's stat is a percentage, so its value is first raised by a quarter and then
        // applied: a value of 10 would become 12.5 and give 15 × 1.125.
        var share = captain.modifiers[0].value * 1.25f;
        Assert.Equal(15f * (1f + share / 100f), Attack(m), 2);
        g.ChangeTank(WarMachineType.Tank);   // the captain stays, its factor fixed
        // The quarter was worked out on the APC and stays in the copies, so the change to the Tank
        // only brings in the Tank's own factor of 1.7.
        Assert.Equal(15f * (1f + share / 100f) * 1.7f, Attack(m), 2);

        var other = GarageWorld.Captain(WarMachineType.Tank, 8);
        other.FreeUpgrade();
        g.captains.Add(other);
        // The Tank is current now, so this captain is on its own vehicle and gets the quarter.
        g.Equip(other);   // one captain at a time
        Assert.False(captain.isEquiped.Value);
        Assert.Equal(15f * (1f + other.modifiers[0].value * 1.25f / 100f) * 1.7f, Attack(m), 2);

        var (g2, m2) = _w.Garage();
        // Added before the first frame, because that frame puts the equipped items back on. Serial
        // 8 gives it the same keys as before, so its level and equipped state come from the store.
        g2.captains.Add(GarageWorld.Captain(WarMachineType.Tank, 8));
        _w.Frame();
        // At the first frame the APC is current, so the Tank's captain gives its plain values.
        Assert.Equal(15f * (1f + other.modifiers[0].value / 100f), Attack(m2), 2);
    }

    [Fact]
    public void A_captain_record_keeps_its_portrait_by_index_and_reads_back_its_stats_and_saved_level()
    {
        var captains = GarageWorld.Config().captainsConfig!;
        var captain = GarageWorld.Captain(WarMachineType.Jeep, 4, Rarity.Epic);
        captain.FreeUpgrade();
        var json = JsonUtility.ToJson(new WMItemSerializer(captain, captains));
        // The record holds the portrait's place in the configured list, so the name must not
        // appear in it; reading back looks the name up again.
        Assert.DoesNotContain("face1", json);
        var back = JsonUtility.FromJson<WMItemSerializer>(json)!.GetItem(captains);
        Assert.Equal("face1", back.icon);
        // The level of 1 comes from the captain's own saved key, written by FreeUpgrade, while
        // vehicle, slot, rarity and serial come from the record.
        Assert.Equal((WarMachineType.Jeep, WMSlotType.Captain, Rarity.Epic, 4, 1), (back.machineType, back.type, back.rarity, back.specialIndex, back.level.Value));
        Assert.Equal(captain.modifiers.Select(x => (x.statType, x.type)), back.modifiers.Select(x => (x.statType, x.type)));
        Assert.Equal(60, back.maxLevel);
        // A portrait list that shrank since: the first portrait, never a failure.
        Assert.Equal("face0", WMItemSerializer.IconOf(9, captains));
    }

    [Fact]
    public void Parts_kept_owed_go_once_to_the_first_item_of_their_vehicle_and_rarity()
    {
        // Owed before any garage exists, so the parts have to wait in the store until one is
        // built.
        WMGarage.Owe(WarMachineType.Tank, Rarity.Rare, 7);
        var (g, _) = _w.Garage();
        // The first item of a rarity is its weapon, so all seven parts go there and none to the
        // hull.
        Assert.Equal(7, Item(g, WarMachineType.Tank, Rarity.Rare, WMSlotType.Weapon).partsCount.Value);
        Assert.Equal(0, Item(g, WarMachineType.Tank, Rarity.Rare, WMSlotType.Carcass).partsCount.Value);
        Assert.Equal(0, WMGarage.Owed(WarMachineType.Tank, Rarity.Rare));
        // The debt is cleared when it is paid out. If it were not, this second garage would add
        // seven more and show 14.
        var (g2, _) = _w.Garage();
        Assert.Equal(7, Item(g2, WarMachineType.Tank, Rarity.Rare, WMSlotType.Weapon).partsCount.Value);
    }

    [Fact]
    public void The_chest_reward_takes_the_vehicles_icon_and_the_catalogues_rarity_colour()
    {
        var (g, _) = _w.Garage();
        // No frame is run: the icon and the colour come from the configuration and are there as
        // soon as the garage is built.
        Assert.Equal("icon_Tank", g.GetIcon(WarMachineType.Tank));
        Assert.Equal(new Color(0.2f, 0.5f, 0.5f, 1f), g.GetColor(WarMachineType.Tank, Rarity.Rare));
    }
}
