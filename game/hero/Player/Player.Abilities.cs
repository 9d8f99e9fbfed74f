using Dornak.Features.Effects;
using Dornak.Features.Expeditions.VardelosStuff;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Services;
using Dornak.Features.Utils.Balance;
using Dornak.Platform;

namespace Dornak.Features.Hero;

/// <summary>The reaper equipment's abilities, fired by the hero when the worn reaper items call for them.</summary>
public partial class Player
{
    /// <summary>The effect templates the attack effects spawn.</summary>
    [Authored] public FXConfig? fxConfig;
    [Authored] public GhostHandsAbility? ghostHandsAbility;
    [Authored] public DamageReturnAbility? damageReturnAbility;
    [Authored] public BurningPuddlesAbility? burningPuddlesAbility;
    [Authored] public GhostEvasionAbility? ghostEvasionAbility;
    /// <summary>The gloves' 0 to 1 roll; tests fix it, the game draws it.</summary>
    public Func<float>? glovesRoll;

    /// <summary>Boots: puddles while under attack, none otherwise.</summary>
    private void ProcessAbilities()
    {
        if (burningPuddlesAbility is not { IsAlive: true } puddles) return;
        if (IsReaperItemWorn(ItemConfigType.Boots) && isUnderAttack)
            puddles.Apply(this, GetStatValue(StatType.Attack) * ReaperBalance.GetBootsDamagePercent(), ReaperBalance.GetBootsSlowdownPercent());
        else puddles.Disapply();
    }

    /// <summary>Armour: a hit with an attacker on the field is sent back, evaded or not.</summary>
    private void ReturnDamage(float damage, IDamagable? source)
    {
        if (damageReturnAbility is not { IsAlive: true } ability || !IsReaperItemWorn(ItemConfigType.Armor)) return;
        if (source is Component { IsAlive: true } attacker)
            ability.Apply(this, attacker.Transform, ReaperBalance.GetArmorDamageReturnPercent() * damage);
    }

    /// <summary>Wear: a miss calls up the ghost.</summary>
    private void OnEvaded()
    {
        if (ghostEvasionAbility is { IsAlive: true } ghost && IsReaperItemWorn(ItemConfigType.Wear)) ghost.Apply(this);
    }

    /// <summary>Gloves: now and then an attack step calls up the ghost hands.</summary>
    private void TryGhostHands()
    {
        if (ghostHandsAbility is not { IsAlive: true } hands || !IsReaperItemWorn(ItemConfigType.Gloves)) return;
        var g = glovesRoll?.Invoke() ?? Engine.Current.Random.Value;
        if (g < ReaperBalance.GetGlovesAbilityChance()) hands.Apply(this);
    }
}
