using System.Numerics;
using Dornak.Features.Skills.Source;
using Dornak.Platform;
using Dornak.Platform.Tweens;
using Dornak.Platform.UI;
using Qor.Foundation.Scripts.Styles;

namespace Dornak.Features.UI.Scripts;

/// <summary>A skill's card in the deck: its icon, name and level, grey until learnt; a click opens its page, or in swap mode offers its socket.</summary>
public sealed class SkillCardView : Behaviour
{
    public static readonly Vector2 Size = new(76, 90);
    public const string GrayscaleAmount = "_GrayscaleAmount";

    public AActiveSkill? activeSkill;
    // Written with the card's template (tools/scenes/make_skills.py).
    [Authored] public RectTransform rectTransform = null!;
    [Authored] public Image? icon, background;
    [Authored] public Text? title, levelText;
    [Authored] public Button? openButton;
    public event Action<SkillCardView> onOpenSkill = static _ => { };
    public event Action<AActiveSkill, SkillCardView> onSwap = static (_, _) => { };
    public event Action<SkillCardView> onUnlock = static _ => { };
    public bool isSwap;

    private Action<int>? _onLevel;

    /// <summary>A card of <paramref name="card"/> (tools/scenes/make_skills.py) under <paramref name="parent"/>.</summary>
    public static SkillCardView Create(Template card, RectTransform parent) => card.Instantiate<SkillCardView>(parent.Transform);

    public void Init(AActiveSkill skill)
    {
        activeSkill = skill;
        if (icon is not null) icon.sprite = skill.icon;
        openButton?.onClick.RemoveAllListeners();
        openButton?.onClick.AddListener(Clicked);
        _onLevel = LevelOnOnValueChanged;
        skill.level.ValueChanged += _onLevel;
        SetViewActive(skill.level.Value > 0);
        Relabel();
    }

    protected override void OnDestroy()
    {
        // The skill asset outlives the scene: a card of a gone deck must stop listening.
        if (activeSkill is not null && _onLevel is not null) activeSkill.level.ValueChanged -= _onLevel;
    }

    public void Clicked()
    {
        if (activeSkill is null) return;
        if (isSwap) onSwap(activeSkill, this);
        else onOpenSkill(this);
    }

    public void Relabel()
    {
        if (activeSkill is null) return;
        if (title is not null) title.text = activeSkill.Title;
        if (levelText is not null)
            levelText.text = activeSkill.level.Value > 0
                ? StringUtils.Replace(DeckLook.L("deck_level"), ["level", activeSkill.level.Value.ToString(System.Globalization.CultureInfo.InvariantCulture)])
                : "";
    }

    /// <summary>A learnt card in its own colours; one not learnt in grey.</summary>
    public void SetViewActive(bool learnt)
    {
        if (icon is not null) icon.color = learnt ? Color.White : DeckLook.Grey;
        if (background is not null) background.color = learnt ? DeckLook.Tab : DeckLook.Slot;
    }

    public bool IsGrey => icon is not null && icon.color == DeckLook.Grey;

    public void SetSwap(bool on)
    {
        rectTransform.Transform.DORewind();
        if (on) rectTransform.Transform.DOPunchScale(new Vector3(0.1f, 0.1f, 0.1f), 0.5f, 1, 1f).SetLoops(-1);
        isSwap = on;
    }

    public void LevelOnOnValueChanged(int level)
    {
        if (level == 1) onUnlock(this);
        SetViewActive(level > 0);
        Relabel();
    }

    /// <summary>Moves the card under <paramref name="parent"/>: centred in a socket, or laid out in a container.</summary>
    public void PlaceIn(RectTransform parent, bool layout = false)
    {
        Transform.SetParent(parent.Transform, false);
        rectTransform.anchorMin = rectTransform.anchorMax = rectTransform.pivot = new Vector2(0.5f, 0.5f);
        rectTransform.anchoredPosition = Vector2.Zero;
        rectTransform.sizeDelta = Size;
        if (layout) LayoutRebuilder.ForceRebuildLayoutImmediate(parent);
    }
}
