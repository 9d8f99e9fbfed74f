using System.Numerics;
using Dornak.Features.Skills.Source;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.UI.Scripts;

/// <summary>A HUD skill button: fires its skill and shows the cooldown left as a clock over the icon.</summary>
public sealed class SkillView : Behaviour
{
    // Written with the button's template (tools/scenes/make_skills.py).
    [Authored] public CanvasGroup? canvasGroup;
    [Authored] public Button? button;
    [Authored] public Image? icon;
    /// <summary>The radial fill of the cooldown left.</summary>
    [Authored] public Image? countingClock;
    public AActiveSkill? activeSkill;
    public bool isEquiped;

    /// <summary>
    /// A HUD button of <paramref name="button"/> (tools/scenes/make_skills.py): the socket <paramref name="index"/>'s,
    /// its bottom-right corner at <paramref name="position"/>, <paramref name="size"/> wide, its key the index's number.
    /// </summary>
    public static SkillView Create(Template button, RectTransform parent, int index, Vector2 position, float size)
    {
        var v = button.Instantiate<SkillView>(parent.Transform);
        v.GameObject.Name = "Skill Button " + (index + 1);
        var rt = v.GetComponent<RectTransform>()!;
        rt.anchoredPosition = position;
        rt.sizeDelta = new Vector2(size, size);
        if (v.icon is not null) v.icon.RectTransform.sizeDelta = new Vector2(size * 0.62f, size * 0.62f);
        if (v.Transform.Find("Key/Text")?.GameObject.GetComponent<Text>() is { } key)
            key.text = (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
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
