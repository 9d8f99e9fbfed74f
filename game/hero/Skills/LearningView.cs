using System.Numerics;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Skills.Source;

/// <summary>One running learning: the skill's name and icon, its ticks as "n/m" and a bar, and a button that cancels it.</summary>
public sealed class LearningView : Behaviour
{
    public Image? currentTimerProgress;
    public Image? totalProgress;
    public Text? totalProgressText;
    public Text? skillName;
    public Image? icon;
    /// <summary>Cancels the learning; the book comes back.</summary>
    public Button? button;
    public Text? buttonText;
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

    public static LearningView Create(RectTransform parent)
    {
        var rt = UiFactory.Stretch(parent.Transform, "Learning", 2, 2, 2, 2);
        var v = rt.GameObject.AddComponent<LearningView>();
        var iconImage = UiFactory.Image(rt.Transform, "Icon", Color.White, new Vector2(30, 30));
        var irt = iconImage.RectTransform;
        irt.anchorMin = irt.anchorMax = irt.pivot = new Vector2(0, 0.5f);
        irt.anchoredPosition = new Vector2(4, 4);
        iconImage.preserveAspect = true;
        iconImage.raycastTarget = false;
        v.icon = iconImage;
        var nameRt = DeckLook.At(rt.Transform, "Name", new Vector2(0, 1), new Vector2(38, -3), new Vector2(100, 14));
        nameRt.pivot = new Vector2(0, 1);
        v.skillName = UiFactory.Label(nameRt.Transform, "Text", "", 9, DeckLook.Title);
        var barBack = DeckLook.At(rt.Transform, "Bar", new Vector2(0, 0.5f), new Vector2(38, -2), new Vector2(90, 10));
        barBack.pivot = new Vector2(0, 0.5f);
        DeckLook.Plate(barBack, DeckLook.PanelEdge);
        var fill = UiFactory.Stretch(barBack.Transform, "Fill", 1, 1, 1, 1);
        var fillImage = fill.GameObject.AddComponent<Image>();
        fillImage.color = DeckLook.Accent;
        fillImage.type = ImageType.Filled;
        fillImage.fillMethod = FillMethod.Horizontal;
        fillImage.fillAmount = 0f;
        fillImage.raycastTarget = false;
        v.totalProgress = fillImage;
        var countRt = DeckLook.At(rt.Transform, "Count", new Vector2(0, 0), new Vector2(38, 3), new Vector2(60, 12));
        countRt.pivot = new Vector2(0, 0);
        v.totalProgressText = UiFactory.Label(countRt.Transform, "Text", "", 8, DeckLook.Text);
        v.button = DeckLook.Button(rt.Transform, "Cancel", new Vector2(34, 14), DeckLook.Muted, 7, out var caption);
        var brt = v.button.GetComponent<RectTransform>()!;
        brt.anchorMin = brt.anchorMax = brt.pivot = new Vector2(1, 0);
        brt.anchoredPosition = new Vector2(-3, 3);
        v.buttonText = caption;
        v.Relabel();
        return v;
    }
}
