using System.Numerics;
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
    public Image? icon;
    public GameObject? buttons;
    public Text? skillName, level, description, duplicates, selectButtonText, upgradeText;
    public Button? upgrade, select;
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
        var parent = (body ?? GetComponent<RectTransform>())!.Transform;
        icon = UiFactory.Image(parent, "Icon", Color.White, new Vector2(64, 64));
        var irt = icon.RectTransform;
        irt.anchorMin = irt.anchorMax = irt.pivot = new Vector2(0, 1);
        irt.anchoredPosition = new Vector2(20, -52);
        icon.preserveAspect = true;
        icon.raycastTarget = false;
        Text Line(string name, float y, float size, Color color, float height = 18)
        {
            var rt = DeckLook.At(parent, name, new Vector2(0, 1), new Vector2(96, y), new Vector2(220, height));
            rt.pivot = new Vector2(0, 1);
            return UiFactory.Label(rt.Transform, "Text", "", size, color);
        }
        skillName = Line("Name", -52, 14, DeckLook.Title);
        skillName.bold = true;
        level = Line("Level", -72, 10, DeckLook.Text);
        duplicates = Line("Duplicates", -88, 10, DeckLook.Muted);
        var descRt = DeckLook.At(parent, "Description", new Vector2(0, 1), new Vector2(20, -124), new Vector2(300, 50));
        descRt.pivot = new Vector2(0, 1);
        description = UiFactory.Label(descRt.Transform, "Text", "", 10, DeckLook.Text, TextAnchor.UpperLeft);
        var row = DeckLook.At(parent, "Buttons", new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(260, 26));
        row.pivot = new Vector2(0.5f, 0);
        buttons = row.GameObject;
        select = DeckLook.Button(row.Transform, "Select", new Vector2(120, 26), DeckLook.Accent, 11, out var st, DeckLook.AccentText);
        select.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(-66, 0);
        selectButtonText = st;
        upgrade = DeckLook.Button(row.Transform, "Upgrade", new Vector2(120, 26), DeckLook.Tab, 11, out var ut);
        upgrade.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(66, 0);
        upgradeText = ut;
        select.onClick.AddListener(Select);
        upgrade.onClick.AddListener(Upgrade);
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
