using System.Globalization;
using CsvHelper.Configuration.Attributes;
using Dornak.Features.ABTests;

namespace Dornak.Features.Localization;

/// <summary>The languages a device can report (the ones the table has columns for, and others that show English).</summary>
public enum SystemLanguage
{
    Unknown = 0,
    English,
    Russian,
    Dutch,
    French,
    German,
    Japanese,
    Korean,
    Spanish,
    Italian,
    Portuguese,
    Chinese,
    Polish,
    Turkish,
    Ukrainian,
    Arabic,
}

public static class SystemLanguages
{
    /// <summary>The language of a culture ("de-AT" is German); Unknown for languages the game does not name.</summary>
    public static SystemLanguage FromCulture(CultureInfo culture) => culture.TwoLetterISOLanguageName switch
    {
        "en" => SystemLanguage.English,
        "ru" => SystemLanguage.Russian,
        "nl" => SystemLanguage.Dutch,
        "fr" => SystemLanguage.French,
        "de" => SystemLanguage.German,
        "ja" => SystemLanguage.Japanese,
        "ko" => SystemLanguage.Korean,
        "es" => SystemLanguage.Spanish,
        "it" => SystemLanguage.Italian,
        "pt" => SystemLanguage.Portuguese,
        "zh" => SystemLanguage.Chinese,
        "pl" => SystemLanguage.Polish,
        "tr" => SystemLanguage.Turkish,
        "uk" => SystemLanguage.Ukrainian,
        "ar" => SystemLanguage.Arabic,
        _ => SystemLanguage.Unknown,
    };
}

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
