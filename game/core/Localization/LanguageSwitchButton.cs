using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Localization;

/// <summary>The language setting as a button: each click moves to the next language the table has texts for, and keeps the choice.</summary>
public sealed class LanguageSwitchButton : Behaviour
{
    public static readonly SystemLanguage[] Languages =
    [
        SystemLanguage.English, SystemLanguage.Russian, SystemLanguage.German, SystemLanguage.French,
        SystemLanguage.Japanese, SystemLanguage.Korean, SystemLanguage.Spanish,
    ];

    [Authored] public Button button = null!;

    private readonly Action _next;

    public LanguageSwitchButton() => _next = Next;

    protected override void OnEnable() => button.onClick.AddListener(_next);
    protected override void OnDisable() => button.onClick.RemoveListener(_next);

    public static SystemLanguage After(SystemLanguage current)
    {
        var i = Array.IndexOf(Languages, current);
        return Languages[(i + 1) % Languages.Length];
    }

    public void Next() => LocalizationDataTable.SetLanguage(After(LocalizationDataTable.CurrentLanguage));
}
