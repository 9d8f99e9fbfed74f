using Dornak.Features.Hero;
using Qor.Foundation.Scripts.Styles;

namespace Dornak.Features.Skills.Source;

/// <summary>The tide skill: it can be learnt and equipped, but its use does nothing yet, not even a cooldown.</summary>
public sealed class TideBringer : AActiveSkill
{
    public const string DescriptionKey = "skill_tide_description";
    public Player? player;

    public override void Init()
    {
        base.Init();
        player = Hero;
    }

    public override void Use() { }

    protected override bool DoUse() => false;

    public override void UpdateValues() { }

    public override string Description => LocalizeTextStyle.GetLocalizedString(DescriptionKey);
}
