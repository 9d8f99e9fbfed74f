using System.Text;
using Dornak.Features.Localization;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Qor.Foundation.Scripts.Styles;

/// <summary>"&lt;name&gt;" placeholders, substituted in one pass from a flat list (name, value, name, value...).</summary>
public static class StringUtils
{
    // Shared by the substitutions of a thread (one game's main thread): one must finish before the next starts.
    [ThreadStatic] private static StringBuilder? _builder;
    private static StringBuilder Builder => _builder ??= new StringBuilder();

    public static string Replace(string? text, IReadOnlyList<string>? variables)
    {
        if (string.IsNullOrEmpty(text)) return "";
        if (variables is null || variables.Count == 0) return text;
        Builder.Clear();
        var p = 0;
        while (p < text.Length)
        {
            var lt = text.IndexOf('<', p);
            if (lt < 0) break;
            Builder.Append(text, p, lt - p);
            var matched = false;
            for (var i = 0; i + 1 < variables.Count; i += 2)
            {
                var name = variables[i];
                if (name is null) continue;
                var close = lt + name.Length + 1;
                if (close >= text.Length || text[close] != '>') continue;
                if (string.CompareOrdinal(text, lt + 1, name, 0, name.Length) != 0) continue;
                Builder.Append(variables[i + 1]);
                p = close + 1;
                matched = true;
                break;
            }
            if (matched) continue;
            Builder.Append('<');
            p = lt + 1;
        }
        if (p < text.Length) Builder.Append(text, p, text.Length - p);
        return Builder.ToString();
    }
}

public static class StyleContextExtensions
{
    /// <summary>Sets every pair in the map's order (a name the context does not declare is reported), then refreshes once.</summary>
    public static void SetVariables(StyleContext context, IReadOnlyDictionary<string, string> variables) =>
        context.SetVariables(variables);

    /// <summary>The flat variable list a text style substitutes: the context's own variables.</summary>
    internal static IReadOnlyList<string>? VariablesOf(StyleContext? context) =>
        context is null ? null : context.Variables;
}

/// <summary>Shows a key's text in the current language; registered with the UI's text styles as "Localize".</summary>
public sealed class LocalizeTextStyle : ITextStyle
{
    public const string StyleName = "Localize";

    /// <summary>The table every localization style reads; set by <see cref="LocalizationInitializer"/>.</summary>
    public static LocalizationDataTable? DataTable { get => Statics.DataTable; set => Statics.DataTable = value; }

    /// <summary>The table and its index by English text, one per engine.</summary>
    private sealed class RunStatics
    {
        public LocalizationDataTable? DataTable;
        public LocalizationDataTable? Indexed;
        public readonly Dictionary<string, LocalizationDefComponent> ByEnglish = new(StringComparer.Ordinal);
    }

    private static RunStatics Statics => EngineState<RunStatics>.Current;

    public static readonly LocalizeTextStyle Instance = new();

    public void Apply(Text text, string value, StyleContext? context)
    {
        if (DataTable is null)
        {
            Log.Warning($"LocalizationDataTable is null ({text.GameObject.Name})");
            text.text = value;
            return;
        }
        var variables = StyleContextExtensions.VariablesOf(context);
        var hasVariables = variables is { Count: > 0 };
        var key = hasVariables ? StringUtils.Replace(value, variables) : value;
        // A text whose key comes from a variable not set yet (an unopened notice) shows nothing.
        if (key.Length == 0)
        {
            text.text = "";
            return;
        }
        if (TryFind(DataTable, key, out var row))
        {
            var shown = row.GetLocalizedText(LocalizationDataTable.CurrentLanguage);
            text.text = hasVariables ? StringUtils.Replace(shown, variables) : shown;
            return;
        }
        Log.Warning($"Localization key '{key}' not exists ({text.GameObject.Name})");
        text.text = key;
    }

    /// <summary>The text of a key for code that builds texts itself; the key when the table or the row is missing.</summary>
    public static string GetLocalizedString(string key)
    {
        if (DataTable is null) return key;
        return TryFind(DataTable, key, out var row) ? row.GetLocalizedText(LocalizationDataTable.CurrentLanguage) : key;
    }

    // Rows by their English text, for callers that pass the English text itself ("Already learning").

    /// <summary>The row of a key, else the row whose English text is <paramref name="keyOrEnglish"/>.</summary>
    public static bool TryFind(LocalizationDataTable table, string keyOrEnglish, out LocalizationDefComponent row)
    {
        if (table.SelfApi.TryGetValue(keyOrEnglish, out row!)) return true;
        var statics = Statics;
        var byEnglish = statics.ByEnglish;
        if (!ReferenceEquals(statics.Indexed, table))
        {
            byEnglish.Clear();
            foreach (var r in table.items) byEnglish.TryAdd(r.english, r);
            statics.Indexed = table;
        }
        return byEnglish.TryGetValue(keyOrEnglish, out row!);
    }
}

/// <summary>Formats a duration held in style variables ("2D 5H", "5H 3M", "3M 9S", "42S") and substitutes it into the text.</summary>
public sealed class TimeTextStyle : ITextStyle
{
    public string variableDays = "days";
    public string variableHour = "hours";
    public string variableMinutes = "minutes";
    public string variableSeconds = "seconds";
    public string resultVariableName = "time";

    private readonly List<string> timeVariables = new(8) { "d", "", "h", "", "m", "", "s", "" };
    private readonly List<string> resultVariables = new(2) { "time", "" };

    public static string FormatDaysHours = "<d>D <h>H";
    public static string FormatHoursMinutes = "<h>H <m>M";
    public static string FormatMinutesSeconds = "<m>M <s>S";
    public static string FormatSeconds = "<s>S";

    public void Apply(Text text, string value, StyleContext? context)
    {
        var variables = StyleContextExtensions.VariablesOf(context);
        if (variables is null || variables.Count == 0)
        {
            text.text = value;
            return;
        }
        text.text = Format(value, variables);
    }

    /// <summary>The styled text for a flat variable list.</summary>
    public string Format(string value, IReadOnlyList<string> variables)
    {
        var days = Find(variables, variableDays);
        var hours = Find(variables, variableHour);
        var minutes = Find(variables, variableMinutes);
        var seconds = Find(variables, variableSeconds);
        timeVariables[1] = days;
        timeVariables[3] = hours;
        timeVariables[5] = minutes;
        timeVariables[7] = seconds;
        string format;
        if (!string.IsNullOrWhiteSpace(days) && days != "0") format = FormatDaysHours;
        else if (!string.IsNullOrWhiteSpace(hours) && hours != "0") format = FormatHoursMinutes;
        else if (!string.IsNullOrEmpty(minutes) && minutes != "0") format = FormatMinutesSeconds;
        else format = FormatSeconds;
        resultVariables[0] = resultVariableName;
        resultVariables[1] = StringUtils.Replace(format, timeVariables);
        var withTime = StringUtils.Replace(value, resultVariables);
        return StringUtils.Replace(withTime, variables);
    }

    private static string Find(IReadOnlyList<string> variables, string name)
    {
        for (var i = 0; i + 1 < variables.Count; i += 2)
            if (variables[i] == name) return variables[i + 1] ?? "";
        return "";
    }
}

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
