using Dornak.Features.Attack.Scripts;
using Dornak.Features.Buildings;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;

namespace Dornak.Features.Hero;

/// <summary>
/// What the hero wears and holds: the equip and unequip steps add and take away an item's stat modifiers
/// and its attack effect, swap the instrument in hand, and keep the weapon's reach and the ship's radius
/// bonus counted once for as long as the weapon is really worn.
/// </summary>
public partial class Player
{
    /// <summary>The item storage; the registered one when none is authored.</summary>
    [Authored] public Inventory? inventory;
    /// <summary>The instrument used when no item instrument is in hand.</summary>
    [Authored] public AInstrument? defaultInstrument;
    /// <summary>Where the equipped items' models hang on the figure.</summary>
    [Authored] public VisualPlayerEquipment visualPlayerEquipment = new();

    /// <summary>The attack effects of the equipped items; each takes part in every hero attack.</summary>
    public readonly List<IModifier> attackModifiers = new();
    public AInstrument? currentInstrument;
    /// <summary>The item whose instrument is in hand; none while the default instrument is.</summary>
    public EquipableItem? currentInstrumentItem;
    /// <summary>The equipped reaper items by configuration type.</summary>
    public readonly Dictionary<ItemConfigType, EquipableItem> wornReaperItems = new();

    /// <summary>Raised for every equipable put on, before its stats apply.</summary>
    public event Action<EquipableItem> OnEquip = static _ => { };
    /// <summary>Raised for every equipable taken off, first.</summary>
    public event Action<EquipableItem> OnDequip = static _ => { };

    public Inventory? Inventory => inventory ??= Service<Inventory>.Get();
    public AInstrument? CurrentInstrument => currentInstrument;

    /// <summary>The bullets the hero has equipped, if any.</summary>
    public EquipableItem? EquippedBullets
    {
        get
        {
            if (Inventory is not { } inv) return null;
            if (inv.bullets is { isEquiped: true } held) return held;
            foreach (var item in inv.eConsumableItems)
                if (item is { isEquiped: true, configType: ItemConfigType.Bullets }) return item;
            return null;
        }
    }

    /// <summary>Puts <paramref name="item"/> on: its modifiers reach the hero's stats, its effect the attacks.</summary>
    public void Equip(Item? item)
    {
        if (item is null) return;
        if (item is EquipableItem eq)
        {
            if (eq.itemType == ItemType.Weapon && currentInstrumentItem is not null && !ReferenceEquals(currentInstrumentItem, eq))
                Unequip(currentInstrumentItem);
            if (eq.itemClassType == ItemClassType.Reaper) wornReaperItems[eq.configType] = eq;
            var (found, instrument) = visualPlayerEquipment.Equip(eq);
            if (found && instrument is not null)
            {
                instrument.Init(this);
                currentInstrument = instrument;
                currentInstrumentItem = eq;
                ReapplyAttackSpeed();
            }
            else if (eq.configType is ItemConfigType.Weapon or ItemConfigType.Shovel or ItemConfigType.Crowbar)
            {
                // An instrument item without a model of its own strikes with the instrument in hand.
                currentInstrumentItem = eq;
                ReapplyAttackSpeed();
            }
            OnEquip(eq);
            if (eq.isEquippedInBrokenSlot) return;
        }
        foreach (var mod in item.stats) AddItemModifier(item, mod);
        if (item is EquipableItem { modifier: { } effect }) attackModifiers.Add(effect);
    }

    /// <summary>Takes <paramref name="item"/> off, the mirror of <see cref="Equip"/>.</summary>
    public void Unequip(Item? item)
    {
        if (item is null) return;
        if (item is EquipableItem eq)
        {
            OnDequip(eq);
            if (eq.itemType != ItemType.Weapon || ReferenceEquals(eq, currentInstrumentItem))
            {
                if (wornReaperItems.TryGetValue(eq.configType, out var worn) && ReferenceEquals(worn, eq)) wornReaperItems.Remove(eq.configType);
                var hadInstrument = visualPlayerEquipment.Unequip(eq);
                if (hadInstrument || ReferenceEquals(eq, currentInstrumentItem))
                {
                    currentInstrument = defaultInstrument;
                    currentInstrument?.Init(this);
                    currentInstrumentItem = null;
                    ReapplyAttackSpeed();
                }
            }
            if (eq.isEquippedInBrokenSlot) return;
        }
        foreach (var mod in item.stats) RemoveItemModifier(item, mod);
        if (item is EquipableItem { modifier: { } effect }) attackModifiers.Remove(effect);
    }

    /// <summary>
    /// A weapon's attack-radius modifier also widens the aggro radius, and brings the ship's radius bonus
    /// with it; a switch between weapon and tool (the item still marked equipped) leaves all three in place.
    /// </summary>
    private void AddItemModifier(Item item, StatModifier mod)
    {
        if (mod.statType == StatType.AttackRadius && item.configType == ItemConfigType.Weapon)
        {
            if (isInventoryInited && item.isEquiped) return;
            PlayerStats.AddModifier(new LinkedModifier(mod, StatType.EnemyAggroRadius));
            if (Service<Ship>.Get() is { IsAlive: true } ship)
            {
                if (ship.GetModifier(StatType.EnemyAggroRadius) is { } a) PlayerStats.AddModifier(a);
                if (ship.GetModifier(StatType.AttackRadius) is { } b) PlayerStats.AddModifier(b);
            }
        }
        PlayerStats.AddModifier(mod);
    }

    private void RemoveItemModifier(Item item, StatModifier mod)
    {
        if (mod.statType == StatType.AttackRadius && item.configType == ItemConfigType.Weapon)
        {
            if (item.isEquiped) return;
            PlayerStats[StatType.EnemyAggroRadius]?.RemoveAllModifiersFromSource(mod);
            if (Service<Ship>.Get() is { IsAlive: true } ship)
            {
                if (ship.GetModifier(StatType.EnemyAggroRadius) is { } a) PlayerStats.RemoveModifier(a);
                if (ship.GetModifier(StatType.AttackRadius) is { } b) PlayerStats.RemoveModifier(b);
            }
        }
        PlayerStats.RemoveModifier(mod);
    }

    /// <summary>
    /// Takes a worn item's stats (a weapon's reach from the aggro radius too) and its attack effect off the hero while
    /// it stays in hand and in its slot: what a broken slot does. The instrument and the equip events are left alone.
    /// </summary>
    public void SuspendItem(EquipableItem item)
    {
        foreach (var mod in item.stats)
        {
            PlayerStats.RemoveModifier(mod);
            if (mod.statType == StatType.AttackRadius && item.configType == ItemConfigType.Weapon)
                PlayerStats[StatType.EnemyAggroRadius]?.RemoveAllModifiersFromSource(mod);
        }
        if (item.modifier is { } effect) attackModifiers.Remove(effect);
    }

    /// <summary>Gives back what <see cref="SuspendItem"/> took: the stats as before, a weapon's reach on both radii.</summary>
    public void ResumeItem(EquipableItem item)
    {
        foreach (var mod in item.stats)
        {
            if (mod.statType == StatType.AttackRadius && item.configType == ItemConfigType.Weapon)
                PlayerStats.AddModifier(new LinkedModifier(mod, StatType.EnemyAggroRadius));
            PlayerStats.AddModifier(mod);
        }
        if (item.modifier is { } effect && !attackModifiers.Contains(effect)) attackModifiers.Add(effect);
    }

    /// <summary>Every stat modifier of the bullets counts for the hero's attack, whatever its own stat.</summary>
    public void EnableBullets(Item item)
    {
        if (PlayerStats[StatType.Attack] is not { } attack) return;
        foreach (var mod in item.stats) attack.AddModifier(mod);
    }

    public void DisableBullets(Item item)
    {
        if (PlayerStats[StatType.Attack] is not { } attack) return;
        foreach (var mod in item.stats) attack.RemoveModifier(mod);
    }

    /// <summary>One shot spends one bullet of the equipped bullets; the last one takes them off and out of the inventory.</summary>
    public void SpendBullet()
    {
        if (EquippedBullets is not ConsumableEquipableItem bullets) return;
        bullets.count--;
        if (bullets.count > 0) return;
        DisableBullets(bullets);
        if (Inventory is not { } inv)
        {
            bullets.isEquiped = false;
            return;
        }
        // Spent bullets come off through the equipment and leave the consumables list, saved like any removal.
        inv.UnequipConsumable(bullets);
        bullets.isEquiped = false;
        inv.Remove(bullets, inv.eConsumableItems);
    }

    public bool IsReaperItemWorn(ItemConfigType type) => wornReaperItems.TryGetValue(type, out var item) && item is not null;

    /// <summary>The worn reaper item of that type; callers ask <see cref="IsReaperItemWorn"/> first.</summary>
    public EquipableItem GetWornReaperItem(ItemConfigType type) => wornReaperItems[type];

    private void ReapplyAttackSpeed()
    {
        if (_attackSpeedStat is not null) OnAttackSpeedChanged(_attackSpeedStat.Value);
    }

    /// <summary>A weapon's reach copied onto the aggro radius: same value and kind, owned by the weapon's modifier.</summary>
    private sealed class LinkedModifier : IStatModifier
    {
        private readonly StatModifier _of;
        private readonly StatType _statType;

        public LinkedModifier(StatModifier of, StatType statType)
        {
            _of = of;
            _statType = statType;
        }

        public event Action onUpdateValue
        {
            add => _of.onUpdateValue += value;
            remove => _of.onUpdateValue -= value;
        }

        public StatType StatType => _statType;
        public StatModType Type => _of.Type;
        public float Value => _of.Value;
        public object? Source => _of;
        public string SourceName => _of.SourceName;
        public float GetNextLevelValue(int level) => _of.GetNextLevelValue(level);
    }
}
