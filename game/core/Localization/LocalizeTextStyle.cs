using Dornak.Features.Localization;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Qor.Foundation.Scripts.Styles;

/// <summary>Shows a key's text in the current language; registered with the UI's text styles as "Localize".</summary>
public sealed class LocalizeTextStyle : ITextStyle
{
    public const string StyleName = "Localize";

    /// <summary>The table every localization style reads; set by <see cref="LocalizationInitializer"/>.</summary>
    public static LocalizationDataTable? DataTable { get => Statics.DataTable; set => Statics.DataTable = value; }

    /// <summary>The table and its indexes by key and by English text, one per engine.</summary>
    private sealed class RunStatics
    {
        public LocalizationDataTable? DataTable;
        public LocalizationDataTable? Indexed;
        // The row list and its length when indexed: rows added or a list put in its place are indexed anew.
        public List<LocalizationDefComponent>? IndexedRows;
        public int IndexedCount;
        public readonly Dictionary<string, LocalizationDefComponent> ByKey = new(StringComparer.Ordinal);
        public readonly Dictionary<string, LocalizationDefComponent> ByEnglish = new(StringComparer.Ordinal);
    }

    private static RunStatics Statics => EngineState<RunStatics>.Current;

    public static readonly LocalizeTextStyle Instance = new();

    // Room on the stack for a localized text with its figures; a longer one takes the string road.
    private const int StackChars = 256;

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
        // A key without a placeholder is itself: the replacement would only copy it.
        var key = hasVariables && value.Contains('<') ? StringUtils.Replace(value, variables) : value;
        // A text whose key comes from a variable not set yet (an unopened notice) shows nothing.
        if (key.Length == 0)
        {
            text.text = "";
            return;
        }
        if (TryFind(DataTable, key, out var row))
        {
            var shown = row.GetLocalizedText(LocalizationDataTable.CurrentLanguage);
            if (!hasVariables)
            {
                text.text = shown;
                return;
            }
            // Written as characters: a figure shown through a localized style (the hero's level) is styled anew at each change.
            Span<char> chars = stackalloc char[StackChars];
            if (!string.IsNullOrEmpty(shown) && StringUtils.TryReplace(shown, variables!, chars, out var n)) text.SetText(chars[..n]);
            else text.text = StringUtils.Replace(shown, variables);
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
    /// <remarks>Every shown text asks, many of them each time a window is styled: a walk over the rows for each was
    /// most of the styling of the home. The first row of a key (or of an English text) is the one found, as the walk
    /// found it.</remarks>
    public static bool TryFind(LocalizationDataTable table, string keyOrEnglish, out LocalizationDefComponent row)
    {
        var statics = Statics;
        var rows = table.items;
        if (!ReferenceEquals(statics.Indexed, table) || !ReferenceEquals(statics.IndexedRows, rows) || statics.IndexedCount != rows.Count)
        {
            var byKey = statics.ByKey;
            var byEnglish = statics.ByEnglish;
            byKey.Clear();
            byEnglish.Clear();
            foreach (var r in rows)
            {
                var key = table.SelectKey(r);
                if (key is not null) byKey.TryAdd(key, r);
                if (r.english is not null) byEnglish.TryAdd(r.english, r);
            }
            statics.Indexed = table;
            statics.IndexedRows = rows;
            statics.IndexedCount = rows.Count;
        }
        return statics.ByKey.TryGetValue(keyOrEnglish, out row!) || statics.ByEnglish.TryGetValue(keyOrEnglish, out row!);
    }
}
