/*
 * Maps a culture to a game language by its two-letter ISO code alone, so region and script make no
 * difference: "zh-Hans" and "zh-Hant" both give Chinese.
 */
using System.Globalization;

namespace Dornak.Features.Localization;

/// <summary>
/// Holds no state; a code without its own arm, such as the invariant culture's "iv", falls through
/// to Unknown instead of throwing.
/// </summary>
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
