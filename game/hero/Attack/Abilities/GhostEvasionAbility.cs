/*
 * Apply does the whole heal at once and shows the ghost; OnEnd hides it and clears isApplying, so
 * evasions in between neither heal nor restart it.
 */
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Utils.Balance;
using Dornak.Platform;

namespace Dornak.Features.Expeditions.VardelosStuff;

/// <summary>Reaper wear: an evaded hit calls up the ghost, which heals the hero once until its animation ends.</summary>
public sealed class GhostEvasionAbility : AAbility
{
    [Authored] public GameObject? ghostObject;
    public Player? player;

    public void Apply(Player hero)
    {
        if (isApplying) return;
        player = hero;
        isApplying = true;
        ghostObject?.SetActive(true);
        // Without reaper wear the rarity passed on is -1, outside the worn item's own value.
        var rarity = hero.IsReaperItemWorn(ItemConfigType.Wear) ? hero.GetWornReaperItem(ItemConfigType.Wear).rarity : (Rarity)(-1);
        // Capped at MaxHealth: at 95 of 100, a heal of 10 gives 100.
        var healed = MathF.Min(hero.currentHealth.Value + ReaperBalance.GetWearHealValue(rarity), hero.MaxHealth);
        hero.currentHealth.Value = healed;
    }

    public override void OnEnd(int index)
    {
        ghostObject?.SetActive(false);
        isApplying = false;
    }
}
