/*
 * Fills one card from a companion's config and reports clicks on it through onOpen, to which the
 * collection window attaches the opening of the page. Init binds the config, the button and the
 * language listener, then Show writes the texts; Show runs again on each language change and
 * whenever the window refreshes.
 */
using Dornak.Features.Localization;
using Dornak.Platform;
using Dornak.Platform.UI;
using Qor.Foundation.Scripts.Styles;

namespace Dornak.Features.Mate.Scripts;

/// <summary>A card of the collection: the companion's picture, name and level; its button opens the companion's page.</summary>
public class PetView : Behaviour
{
    public const string LevelKey = "companion_level";
    public const string NotCollectedKey = "companion_not_collected";

    [Authored] public Image? icon;
    [Authored] public Text? level;
    [Authored] public Text? title;
    [Authored] public Button? open;
    public MateConfig? mateConfig;

    /// <summary>
    /// Starts with an empty handler so it can be raised without a null check.
    /// </summary>
    public event Action<MateConfig> onOpen = static _ => { };

    private Action<SystemLanguage>? _onLanguage;

    public void Init(MateConfig config)
    {
        mateConfig = config;
        if (icon is not null) icon.sprite = config.icon;
        if (open is not null)
        {
            // Without this a second Init would make one click raise onOpen twice.
            open.onClick.RemoveAllListeners();
            open.onClick.AddListener(() => { if (mateConfig is { } c) onOpen(c); });
        }
        // Subscribes once however often Init runs, matching the single removal in OnDestroy.
        if (_onLanguage is null)
        {
            _onLanguage = _ => Show();
            LocalizationDataTable.LanguageChanged += _onLanguage;
        }
        Show();
    }

    protected override void OnDestroy()
    {
        if (_onLanguage is not null) LocalizationDataTable.LanguageChanged -= _onLanguage;
    }

    /// <summary>The name and the level; an entry not collected yet (no level saved) reads "not collected".</summary>
    public void Show()
    {
        if (mateConfig is not { } c) return;
        if (title is not null) title.text = LocalizeTextStyle.GetLocalizedString(c.nameKey);
        if (level is not null) level.text = LevelText(c);
    }

    /// <summary>
    /// Also used by PetPage, so both show the same wording. Level 3 goes into the localized pattern
    /// as "3"; level 0 gives the "not collected" text.
    /// </summary>
    public static string LevelText(MateConfig c) => c.Level > 0
        ? string.Format(System.Globalization.CultureInfo.InvariantCulture, LocalizeTextStyle.GetLocalizedString(LevelKey), c.Level)
        : LocalizeTextStyle.GetLocalizedString(NotCollectedKey);
}
