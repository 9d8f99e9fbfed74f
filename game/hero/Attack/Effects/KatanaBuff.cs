using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;

namespace Dornak.Features.Attack.Scripts;

/// <summary>
/// A bonus to one of the hero's stats for as long as a katana is equipped, from the moment the buff is
/// applied until it is removed. Applying it again while it is on changes nothing, and the bonus is never
/// on the hero twice.
/// </summary>
[ContentType]
public class KatanaBuff : IModifier
{
    public StatModifier statModifier = new() { statType = StatType.Attack, value = 10f, type = StatModType.PercentAdd, sourceName = "KatanaBuff" };

    private Player? _hero;
    private Action<EquipableItem>? _onEquip, _onDequip;
    private bool _bonusOn;

    /// <summary>Between Apply and Remove.</summary>
    public bool IsActive => _hero is not null;
    /// <summary>The bonus is on the hero's stat now.</summary>
    public bool BonusOn => _bonusOn;

    public virtual void Attack(AInstrument currentInstrument, bool isCrit) { }

    public virtual void Apply(IBuffable buffable)
    {
        if (_hero is not null) return;
        if (Service<Player>.Get() is not { IsAlive: true } hero) return;
        _hero = hero;
        _onEquip ??= OnEquip;
        _onDequip ??= OnDequip;
        hero.OnEquip += _onEquip;
        hero.OnDequip += _onDequip;
        statModifier.source ??= this;
        CheckKatana(hero);
    }

    /// <summary>Grants the bonus when a katana is worn already.</summary>
    public void CheckKatana(Player hero)
    {
        if (hero.Inventory is not { } inventory) return;
        foreach (var item in inventory.eItems)
            if (item.itemClassType == ItemClassType.Katana && item.isEquiped) OnEquip(item);
    }

    public void OnEquip(EquipableItem item)
    {
        if (item.itemClassType != ItemClassType.Katana || _bonusOn || _hero is null) return;
        _hero.PlayerStats.AddModifier(statModifier);
        _bonusOn = true;
    }

    public void OnDequip(EquipableItem item)
    {
        if (item.itemClassType != ItemClassType.Katana || !_bonusOn || _hero is null) return;
        _hero.PlayerStats.RemoveModifier(statModifier);
        _bonusOn = false;
    }

    public virtual void Process(float deltaTime) { }

    public virtual void Remove(IBuffable buffable)
    {
        if (_hero is not { } hero) return;
        if (_onEquip is not null) hero.OnEquip -= _onEquip;
        if (_onDequip is not null) hero.OnDequip -= _onDequip;
        if (_bonusOn) hero.PlayerStats.RemoveModifier(statModifier);
        _bonusOn = false;
        _hero = null;
    }

    public virtual Dictionary<string, string> GetParameterMap() => new();
}
