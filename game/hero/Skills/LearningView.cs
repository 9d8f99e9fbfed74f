using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Skills.Source;

/// <summary>One running learning: the skill's name and icon, its ticks as "n/m" and a bar, and a button that cancels it.</summary>
public sealed class LearningView : Behaviour
{
    public Image? currentTimerProgress;
    // Written with the entry's template (tools/scenes/make_skills.py).
    [Authored] public Image? totalProgress;
    [Authored] public Text? totalProgressText;
    [Authored] public Text? skillName;
    [Authored] public Image? icon;
    /// <summary>Cancels the learning; the book comes back.</summary>
    [Authored] public Button? button;
    [Authored] public Text? buttonText;
    public AActiveSkill? activeSkill;
    public LearnSocket? socket;

    public void SetData(AActiveSkill skill)
    {
        activeSkill = skill;
        if (skillName is not null) skillName.text = skill.Title;
        if (icon is not null) icon.sprite = skill.icon;
        Process();
    }

    public void Relabel()
    {
        if (activeSkill is not null && skillName is not null) skillName.text = activeSkill.Title;
        if (buttonText is not null) buttonText.text = DeckLook.L("deck_cancel");
    }

    public void Process()
    {
        var s = activeSkill;
        if (s is null || !s.isReading.Value) return;
        var n = s.currentTicks.Value;
        var m = Math.Max(1, s.ticksToLearn);
        if (totalProgressText is not null) totalProgressText.text = n.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" + s.ticksToLearn.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (totalProgress is not null) totalProgress.fillAmount = Math.Clamp((float)n / m, 0f, 1f);
    }

    /// <summary>An entry of <paramref name="learning"/> (tools/scenes/make_skills.py) in a learning socket.</summary>
    public static LearningView Create(Template learning, RectTransform parent)
    {
        var v = learning.Instantiate<LearningView>(parent.Transform);
        v.Relabel();
        return v;
    }
}
