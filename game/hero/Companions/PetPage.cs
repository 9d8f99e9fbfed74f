/*
 * Shows one companion at a time in a window. The page registers itself in Service on creation,
 * which is how the collection window finds it, and each card click leads to Open(config), which
 * stores the companion, fills the widgets and then opens the window. A language change refills the
 * same widgets from the stored companion.
 */
using Dornak.Features.Localization;
using Dornak.Features.Services;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;
using Qor.Foundation.Scripts.Styles;

namespace Dornak.Features.Mate.Scripts;

/// <summary>The page of one companion: its picture, name, level, and whether it fights beside the hero.</summary>
public class PetPage : AWindow
{
    public const string CollectedKey = "companion_collected";
    public const string MissingKey = "companion_missing";

    [Authored] public Image? icon;
    [Authored] public Text? title;
    [Authored] public Text? level;
    [Authored] public Text? status;
    public MateConfig? shown;
    private Action<SystemLanguage>? _onLanguage;

    public override void OnCreate()
    {
        base.OnCreate();
        Service<PetPage>.Set(this);
    }

    protected override void Start()
    {
        // Kept in a field because unsubscribing needs this same delegate; a new lambda would not
        // match it.
        _onLanguage = _ => RefreshView();
        LocalizationDataTable.LanguageChanged += _onLanguage;
    }

    protected override void OnDestroy()
    {
        if (_onLanguage is not null) LocalizationDataTable.LanguageChanged -= _onLanguage;
        // Clears the registration only while it is still this page's, so a page registered later
        // stays reachable.
        if (ReferenceEquals(Service<PetPage>.Get(), this)) Service<PetPage>.Set(null);
    }

    /// <summary>Opens the page for <paramref name="config"/>, over the collection.</summary>
    public void Open(MateConfig config)
    {
        shown = config;
        config.Init();
        RefreshView();
        Open();
    }

    public override void RefreshView()
    {
        // A language change can arrive before any companion was chosen.
        if (shown is not { } c) return;
        if (icon is not null) icon.sprite = c.icon;
        if (title is not null) title.text = LocalizeTextStyle.GetLocalizedString(c.nameKey);
        if (level is not null) level.text = PetView.LevelText(c);
        if (status is not null) status.text = LocalizeTextStyle.GetLocalizedString(c.IsOpened ? CollectedKey : MissingKey);
    }
}
