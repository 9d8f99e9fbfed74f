/*
 * An instant heal whose strength follows the skill's level: UpdateValues turns the level into
 * healAmount, which DoUse applies to the hero and both texts print as a percentage.
 */
using System.Numerics;
using Dornak.Features.Hero;
using Dornak.Features.Utils;
using Dornak.Platform;
using Qor.Foundation.Scripts.Styles;

namespace Dornak.Features.Skills.Source;

/// <summary>Gives back a share of the hero's full health at once: a tenth a level.</summary>
public sealed class HealSkill : AActiveSkill
{
    public const string DescriptionKey = "skill_heal_description";
    [Authored] public Template? healEffects;
    public Player? player;
    /// <summary>Share of full health one use gives back.</summary>
    public float healAmount;

    public override void Init()
    {
        base.Init();
        player = Hero;
    }

    protected override bool DoUse()
    {
        if (level.Value <= 0) return false;
        // The skill can outlive the hero it remembered, so a reference that is gone is looked up
        // again before use.
        var hero = player is { IsAlive: true } ? player : player = Hero;
        if (hero is null || hero.IsDead) return false;
        if (healEffects is not null)
        {
            // Without a health image the effect starts 2.3 units above the hero's origin.
            var at = hero.healthImage is not null ? hero.healthImage.Transform.Position : hero.Transform.Position + 2.3f * Vector3.UnitY;
            GameObject.Instantiate(healEffects, at, Quaternion.Identity, hero.Transform);
        }
        // The cap stops overhealing: at level 3, 150 of 200 health plus 60 ends at 200. A use at
        // full health changes nothing yet still returns true.
        hero.currentHealth.Value = MathF.Min(hero.currentHealth.Value + hero.MaxHealth * healAmount, hero.MaxHealth);
        return true;
    }

    public override void UpdateValues() => healAmount = level.Value * 0.1f;

    public override string Description => StringUtils.Replace(LocalizeTextStyle.GetLocalizedString(DescriptionKey),
        ["heal", (healAmount * 100f).Format(), "cooldown", cooldown.Format(), "mana", manaCost.Format()]);

    public override string ToString() =>
        "Heals " + (healAmount * 100f).Format() + "% HP immediately. Cooldown " + cooldown.Format() + " seconds. Mana cost " + manaCost.Format();
}
