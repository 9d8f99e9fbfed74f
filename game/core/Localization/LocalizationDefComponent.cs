using Dornak.Features.ABTests;

namespace Dornak.Features.Localization;

/// <summary>
/// One row of the localization table. The column named <see cref="dutch"/> holds the German texts:
/// German devices show it, Dutch devices show English; saved tables rely on that layout.
/// </summary>
public struct LocalizationDefComponent
{
    public string key;
    public string english;
    public string russian;
    public string dutch;
    public string french;
    public string japanese;
    public string korean;
    public string spanish;

    /// <summary>The column shown for a language.</summary>
    public readonly string GetText(SystemLanguage language) => language switch
    {
        SystemLanguage.French => french,
        SystemLanguage.German => dutch,
        SystemLanguage.Japanese => japanese,
        SystemLanguage.Korean => korean,
        SystemLanguage.Russian => russian,
        SystemLanguage.Spanish => spanish,
        _ => english,
    };

    /// <summary>The text shown: English for the no-localization cohort, and wherever the language's column is empty.</summary>
    public readonly string GetLocalizedText(SystemLanguage language)
    {
        if (ABTestingSystem.GetNoLocalizationCohort()) language = SystemLanguage.English;
        var text = GetText(language);
        return string.IsNullOrEmpty(text) ? english ?? "" : text;
    }
}
