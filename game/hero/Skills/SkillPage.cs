using Dornak.Features.Services;
using Dornak.Features.UI.Scripts;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;
using Qor.Foundation.Scripts.Styles;

namespace Dornak.Features.Skills.Source;

/// <summary>
/// The skill's page over the deck: icon, name, level, duplicates and what it does; learnt skills get the
/// equip (or unequip) button and the upgrade button.
/// </summary>
public sealed class SkillPage : AWindow
{
    [Authored] public RectTransform? body;
    // Written with the page's template (tools/scenes/make_skills.py).
    [Authored] public Image? icon;
    [Authored] public GameObject? buttons;
    [Authored] public Text? skillName, level, description, duplicates, selectButtonText, upgradeText;
    [Authored] public Button? upgrade, select;
    public SkillCardView? currentSkillCardView;
    public event Action<SkillCardView> onSelect = static _ => { };

    private Action<Localization.SystemLanguage>? _onLanguage;

    public override void OnCreate()
    {
        base.OnCreate();
        Service<SkillPage>.Set(this);
        Build();
        _onLanguage = _ => Show();
        Localization.LocalizationDataTable.LanguageChanged += _onLanguage;
    }

    protected override void OnDestroy()
    {
        if (_onLanguage is not null) Localization.LocalizationDataTable.LanguageChanged -= _onLanguage;
        if (ReferenceEquals(Service<SkillPage>.Get(), this)) Service<SkillPage>.Set(null);
    }

    private void Build()
    {
        select?.onClick.AddListener(Select);
        upgrade?.onClick.AddListener(Upgrade);
    }

    public void Open(SkillCardView card)
    {
        currentSkillCardView = card;
        Show();
        base.Open();
    }

    /// <summary>Writes what the page shows for the remembered card, in the chosen language.</summary>
    public void Show()
    {
        var skill = currentSkillCardView?.activeSkill;
        if (skill is null || !skill.IsInited) return;
        buttons?.SetActive(skill.level.Value > 0);
        if (icon is not null) icon.sprite = skill.icon;
        if (skillName is not null) skillName.text = skill.Title;
        if (level is not null) level.text = StringUtils.Replace(DeckLook.L("deck_level"), ["level", skill.level.Value.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        if (duplicates is not null)
        {
            duplicates.text = skill.level.Value > 0
                ? StringUtils.Replace(DeckLook.L("deck_duplicates"), ["have", skill.duplicates.Value.ToString(System.Globalization.CultureInfo.InvariantCulture), "need", skill.requiredOnLevelUp.ToString(System.Globalization.CultureInfo.InvariantCulture)])
                : DeckLook.L("deck_not_learnt");
        }
        if (description is not null) description.text = skill.Description;
        if (selectButtonText is not null) selectButtonText.text = DeckLook.L(skill.isEquiped.Value ? "skill_unequip" : "skill_equip");
        if (upgradeText is not null) upgradeText.text = DeckLook.L("skill_upgrade");
        if (upgrade is not null) upgrade.interactable = skill.CanLevelUp();
    }

    public void Select()
    {
        var card = currentSkillCardView;
        Close();
        if (card is not null) onSelect(card);
    }

    /// <summary>Levels the skill up when it has the duplicates; the page then shows the new level.</summary>
    public void Upgrade()
    {
        currentSkillCardView?.activeSkill?.TryUpgrade();
        Show();
    }
}
