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
