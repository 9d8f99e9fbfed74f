using System.Numerics;
using Dornak.Features.Hero;
using Dornak.Features.Locations;
using Dornak.Features.Utils;
using Dornak.Platform;
using Qor.Foundation.Scripts.Styles;

namespace Dornak.Features.Skills.Source;

/// <summary>Places a turret a step in front of the hero that shoots the enemies near it for a while.</summary>
public sealed class TurretSkill : AActiveSkill
{
    public const string DescriptionKey = "skill_turret_description";
    [Authored] public Template? turret;
    public Player? player;

    /// <summary>The turret placed last, for the debug view and tests.</summary>
    public Turret? lastTurret;

    public override void Init()
    {
        base.Init();
        player = Hero;
    }

    protected override bool DoUse()
    {
        if (level.Value <= 0 || turret is null) return false;
        var hero = player is { IsAlive: true } ? player : player = Hero;
        if (hero is null || hero.IsDead) return false;
        var go = InstancingUtil.Instantiate(turret, hero.Transform.Position + Vector3.UnitZ, Quaternion.Identity);
        lastTurret = go.GetComponent<Turret>();
        lastTurret?.Init();
        return true;
    }

    public override void UpdateValues() { }

    public override string Description
    {
        get
        {
            var t = turret?.GetPrefab().GetComponent<Turret>();
            return StringUtils.Replace(LocalizeTextStyle.GetLocalizedString(DescriptionKey),
                ["damage", (t?.damage ?? 0f).Format(), "duration", (t?.duration ?? 0f).Format(), "cooldown", cooldown.Format()]);
        }
    }
}
