/*
 * Builds ready-made weapons in code and puts them on the live hero through debug console actions.
 * Each equip action makes a fresh item, and Arm runs Disarm first, so the worn weapon leaves the
 * hero and the inventory list before the new one enters. With no live hero, Arm and Disarm change
 * nothing.
 */
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Attack.Scripts;

/// <summary>Debug console actions that arm the hero ("Weapons" group): a sword, a pistol, or its bare hands again.</summary>
public sealed class WeaponsDebugActions : Behaviour
{
    public const string Group = "Weapons";

    [Authored] public Template? swordModel;
    [Authored] public Template? pistolModel;
    [Authored] public Template? dualPistolModel;

    protected override void Start()
    {
        var console = DebugConsole.Current;
        console.AddAction("Equip sword", () => Arm(Sword()), Group);
        console.AddAction("Equip pistol", () => Arm(Pistol()), Group);
        console.AddAction("Equip dual pistols", () => Arm(Weapon("Debug dual pistols", dualPistolModel, (StatType.Attack, 8f), (StatType.AttackRadius, 3.5f))), Group);
        console.AddAction("Unequip weapon", Disarm, Group);
    }

    /// <summary>
    /// Looked up on each use, so a hero that has been destroyed or replaced is not kept; a dead one
    /// counts as none.
    /// </summary>
    private static Player? Hero => Service<Player>.Get() is { IsAlive: true } h ? h : null;

    public EquipableItem Sword() => Weapon("Debug sword", swordModel, (StatType.Attack, 15f));

    /// <summary>A gun reaches farther: its attack radius reaches the aggro radius too, as every weapon's does.</summary>
    public EquipableItem Pistol() => Weapon("Debug pistol", pistolModel, (StatType.Attack, 8f), (StatType.AttackRadius, 3.5f));

    private static EquipableItem Weapon(string name, Template? model, params (StatType Stat, float Value)[] stats)
    {
        var item = new EquipableItem { name = name, configType = ItemConfigType.Weapon, itemType = ItemType.Weapon, rarity = Rarity.Common, visual = model, level = 1, maxLevel = 1 };
        // The item must exist before its stats, since each modifier names it as source.
        foreach (var (stat, value) in stats)
            item.stats.Add(new StatModifier { statType = stat, value = value, type = StatModType.Flat, source = item, sourceName = name });
        return item;
    }

    /// <summary>Puts the weapon on as the inventory does: the handler first, then the item is marked equipped.</summary>
    public static void Arm(EquipableItem weapon)
    {
        if (Hero is not { } hero) return;
        Disarm();
        hero.Equip(weapon);
        weapon.isEquiped = true;
        hero.Inventory?.eItems.Add(weapon);
    }

    public static void Disarm()
    {
        if (Hero is not { } hero) return;
        var inventory = hero.Inventory;
        if (inventory is null)
        {
            // Without an inventory no list holds the weapon, so the one in the hero's hands is
            // taken off instead.
            if (hero.currentInstrumentItem is { } held && held.configType == ItemConfigType.Weapon) TakeOff(hero, held);
            return;
        }
        // Runs backwards because RemoveAt shifts later entries down: removing index 1 of 3 moves
        // entry 2 to 1, and the loop goes on at 0.
        for (var i = inventory.eItems.Count - 1; i >= 0; i--)
        {
            var item = inventory.eItems[i];
            if (!item.isEquiped || item.configType != ItemConfigType.Weapon) continue;
            TakeOff(hero, item);
            inventory.eItems.RemoveAt(i);
        }
    }

    private static void TakeOff(Player hero, EquipableItem item)
    {
        // Cleared before the handler runs, so, as in Arm, the item reads as not equipped during
        // the hero's call.
        item.isEquiped = false;
        hero.Unequip(item);
    }
}
