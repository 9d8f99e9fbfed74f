using Dornak.Features.Localization;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Qor.Foundation.Scripts.Styles;

/// <summary>Hands the table to the localization style when its scene starts, and rebuilds shown texts when the language changes.</summary>
public sealed class LocalizationInitializer : Behaviour
{
    [Authored] public LocalizationDataTable localizationDataTable = null!;

    private static readonly Action<SystemLanguage> Refresh = _ => RefreshAll();

    protected override void Awake()
    {
        TextStyles.Register(LocalizeTextStyle.StyleName, LocalizeTextStyle.Instance);
        TextStyles.Register("Time", new TimeTextStyle());
        LocalizeTextStyle.DataTable = localizationDataTable;
        // The outside services' dialogs (ads, purchases, sign-in...) read the same table.
        Dornak.Platform.Services.DialogTexts.Lookup = DialogLookup;
        LocalizationDataTable.LanguageChanged -= Refresh;
        LocalizationDataTable.LanguageChanged += Refresh;
    }

    protected override void Start() => RefreshAll();

    protected override void OnDestroy()
    {
        LocalizationDataTable.LanguageChanged -= Refresh;
        if (Dornak.Platform.Services.DialogTexts.Lookup == DialogLookup) Dornak.Platform.Services.DialogTexts.Lookup = null;
    }

    private static readonly Func<string, string?> DialogLookup = keyOrEnglish =>
        LocalizeTextStyle.DataTable is { } table && LocalizeTextStyle.TryFind(table, keyOrEnglish, out var row)
            ? row.GetLocalizedText(LocalizationDataTable.CurrentLanguage)
            : null;

    /// <summary>Applies the current style of every style context again, so localized texts show the current language.</summary>
    public static void RefreshAll()
    {
        foreach (var ctx in GameObject.FindObjectsOfType<StyleContext>(includeInactive: true))
            ctx.Refresh();
    }
}
