using CsvHelper.Configuration.Attributes;
using Dornak.Features.ABTests;

namespace Dornak.Features.Localization;

/// <summary>
/// One row of the localization table. The column named <see cref="dutch"/> holds the German texts:
/// German devices show it, Dutch devices show English; saved tables rely on that layout.
/// </summary>
public struct LocalizationDefComponent
{
    [Name("key")] public string key;
    [Name("english")] public string english;
    [Name("russian")] public string russian;
    [Name("dutch")] public string dutch;
    [Name("french")] public string french;
    [Name("japanese")] public string japanese;
    [Name("korean")] public string korean;
    [Name("spanish")] public string spanish;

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
