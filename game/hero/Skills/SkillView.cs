using System.Numerics;
using Dornak.Features.Skills.Source;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.UI.Scripts;

/// <summary>A HUD skill button: fires its skill and shows the cooldown left as a clock over the icon.</summary>
public sealed class SkillView : Behaviour
{
    public CanvasGroup? canvasGroup;
    public Button? button;
    public Image? icon;
    /// <summary>The radial fill of the cooldown left.</summary>
    public Image? countingClock;
    public AActiveSkill? activeSkill;
    public bool isEquiped;

    public static SkillView Create(RectTransform parent, int index, Vector2 position, float size)
    {
        var rt = UiFactory.Element(parent.Transform, "Skill Button " + (index + 1), new(1, 0), new(1, 0), new(1, 0), position, new Vector2(size, size));
        var v = rt.GameObject.AddComponent<SkillView>();
        v.canvasGroup = rt.GameObject.AddComponent<CanvasGroup>();
        var back = rt.GameObject.AddComponent<Image>();
        back.sprite = "ui_circle";
        back.color = DeckLook.Panel;
        v.button = rt.GameObject.AddComponent<Button>();
        v.button.targetGraphic = back;
        rt.GameObject.AddComponent<ButtonScaleAnimator>();
        v.icon = UiFactory.Image(rt.Transform, "Icon", Color.White, new Vector2(size * 0.62f, size * 0.62f));
        v.icon.preserveAspect = true;
        v.icon.raycastTarget = false;
        var clock = UiFactory.Stretch(rt.Transform, "Clock");
        v.countingClock = clock.GameObject.AddComponent<Image>();
        v.countingClock.sprite = "ui_circle";
        v.countingClock.color = new Color(0f, 0f, 0f, 0.6f);
        v.countingClock.type = ImageType.Filled;
        v.countingClock.fillMethod = FillMethod.Radial360;
        v.countingClock.fillAmount = 0f;
        v.countingClock.raycastTarget = false;
        var keyRt = DeckLook.At(rt.Transform, "Key", new Vector2(0, 1), new Vector2(4, -2), new Vector2(20, 20));
        keyRt.pivot = new Vector2(0, 1);
        var key = UiFactory.Label(keyRt.Transform, "Text", (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 16, DeckLook.Title);
        key.bold = true;
        v.Unequip();
        return v;
    }

    public void Equip(AActiveSkill skill)
    {
        activeSkill = skill;
        button?.onClick.RemoveAllListeners();
        button?.onClick.AddListener(skill.Use);
        if (icon is not null) icon.sprite = skill.icon;
        UpdateClock();
        if (canvasGroup is not null)
        {
            canvasGroup.alpha = 1f;
            canvasGroup.interactable = true;
            canvasGroup.blocksRaycasts = true;
        }
        isEquiped = true;
    }

    public void Unequip()
    {
        button?.onClick.RemoveAllListeners();
        if (canvasGroup is not null)
        {
            canvasGroup.alpha = 0f;
            canvasGroup.interactable = false;
            canvasGroup.blocksRaycasts = false;
        }
        isEquiped = false;
        activeSkill = null;
    }

    /// <summary>What a click does: the skill's use, when a skill sits here.</summary>
    public void Fire()
    {
        if (isEquiped) button?.onClick.Invoke();
    }

    public void Process(float deltaTime)
    {
        if (!isEquiped || activeSkill is null || !activeSkill.onCoolDown) return;
        activeSkill.ProcessCooldown(deltaTime);
        UpdateClock();
    }

    private void UpdateClock()
    {
        if (countingClock is null || activeSkill is null) return;
        countingClock.fillAmount = activeSkill.cooldown > 0f ? Math.Clamp(activeSkill.currentCooldown / activeSkill.cooldown, 0f, 1f) : 0f;
    }
}
