using System.Globalization;
using Dornak.Features.Data;
using Dornak.Platform;
using Dornak.Features.Savables;

namespace Dornak.Features.Localization;

/// <summary>
/// The localization table: rows read from a CSV file under content/ (columns key, english, russian,
/// dutch, french, japanese, korean, spanish). The language of lookups is the device's, unless the
/// language setting forces one.
/// </summary>
public sealed class LocalizationDataTable : DirtyDataTable<LocalizationDefComponent>
{
    /// <summary>The persisted text the in-game language switch writes ("" follows the device); on this device only.</summary>
    public const string LanguagePreference = "language";
    /// <summary>The settings key that forces a language ("" follows the device).</summary>
    public const string LanguageSetting = "language";

    /// <summary>The CSV file, relative to the content folder.</summary>
    [Authored] public string file = "tables/Localization.csv";

    public static SystemLanguage cacheLanguage { get => Statics.CacheLanguage; set => Statics.CacheLanguage = value; }
    public static SystemLanguage EditorLanguage { get => Statics.EditorLanguage; set => Statics.EditorLanguage = value; }

    /// <summary>Where the device language comes from (the current UI culture); tests replace it.</summary>
    public static Func<CultureInfo> DeviceCulture { get => Statics.DeviceCulture; set => Statics.DeviceCulture = value; }

    /// <summary>Where a forced language comes from: the preference, then the settings; null follows the device.</summary>
    public static Func<string?> ForcedLanguage { get => Statics.ForcedLanguage; set => Statics.ForcedLanguage = value; }

    /// <summary>Raised when the language changes while the game runs, so shown texts can be rebuilt.</summary>
    public static event Action<SystemLanguage>? LanguageChanged
    {
        add => Statics.LanguageChanged += value;
        remove => Statics.LanguageChanged -= value;
    }

    /// <summary>The language of one engine's game and where it comes from.</summary>
    private sealed class RunStatics
    {
        public SystemLanguage CacheLanguage = SystemLanguage.Unknown;
        public SystemLanguage EditorLanguage = SystemLanguage.English;
        public Func<CultureInfo> DeviceCulture = () => CultureInfo.CurrentUICulture;
        public Func<string?> ForcedLanguage = ReadForcedLanguage;
        public Action<SystemLanguage>? LanguageChanged;
        private SavableString? _language;

        public SavableString Language => _language ??= new SavableString(LanguagePreference, "") { LocalOnly = true };
    }

    private static RunStatics Statics => EngineState<RunStatics>.Current;

    public override string SelectKey(LocalizationDefComponent item) => item.key;

    /// <summary>The language of lookups, determined at the first lookup and kept for the engine.</summary>
    public static SystemLanguage CurrentLanguage
    {
        get
        {
            if (cacheLanguage != SystemLanguage.Unknown) return cacheLanguage;
            cacheLanguage = ResolveLanguage();
            return cacheLanguage;
        }
    }

    /// <summary>Forces a language at run time (Unknown goes back to the device's) and keeps the choice.</summary>
    public static void SetLanguage(SystemLanguage language)
    {
        if (SavableStore.IsAvailable) Statics.Language.Value = language == SystemLanguage.Unknown ? "" : language.ToString();
        cacheLanguage = language == SystemLanguage.Unknown ? ResolveLanguage() : language;
        Statics.LanguageChanged?.Invoke(cacheLanguage);
    }

    private static SystemLanguage ResolveLanguage()
    {
        var forced = ForcedLanguage();
        if (!string.IsNullOrWhiteSpace(forced))
        {
            if (Enum.TryParse<SystemLanguage>(forced.Trim(), ignoreCase: true, out var l) && l != SystemLanguage.Unknown) return l;
            try
            {
                var byCulture = SystemLanguages.FromCulture(CultureInfo.GetCultureInfo(forced.Trim()));
                if (byCulture != SystemLanguage.Unknown) return byCulture;
            }
            catch (CultureNotFoundException) { }
            Log.Warning($"Unknown language '{forced}'; following the device");
        }
        var device = SystemLanguages.FromCulture(DeviceCulture());
        return device == SystemLanguage.Unknown ? SystemLanguage.English : device;
    }

    private static string? ReadForcedLanguage()
    {
        if (!Engine.HasCurrent) return null;
        if (SavableStore.IsAvailable && Statics.Language.Value is { Length: > 0 } p) return p;
        return Engine.Current.GetModule<Dornak.Platform.Services.OutsideServices>()?.Settings.GetString(LanguageSetting, "");
    }

    protected override void OnLoaded()
    {
        base.OnLoaded();
        if (string.IsNullOrEmpty(file)) return;
        var root = ContentDatabase.Current.Root;
        var path = Path.Combine(root, file);
        if (!File.Exists(path)) throw new ContentException(SourceFile, Name, "file", $"table file '{file}' does not exist");
        // The form check reads every cell (and names a fault's line); the rows it read are the table.
        var rows = CsvTable.Check(path, ContentDatabase.Current.Relative(path), Columns);
        items = FromRows(rows);
    }

    /// <summary>The table's columns, in order.</summary>
    public static readonly string[] Columns = ["key", "english", "russian", "dutch", "french", "japanese", "korean", "spanish"];

    /// <summary>
    /// Reads rows from CSV text with a header line. Cells are found by the header's names (the first column of a
    /// name), so columns may come in any order; a missing column or cell reads as an empty text, an unknown column
    /// is ignored. A form fault (a quote left open or in the middle of a cell) is a <see cref="ContentException"/>.
    /// </summary>
    public static List<LocalizationDefComponent> Read(TextReader reader) => FromRows(CsvTable.Read(reader.ReadToEnd(), "localization table"));

    private static List<LocalizationDefComponent> FromRows(List<(int Line, List<string> Cells)> rows)
    {
        var items = new List<LocalizationDefComponent>(Math.Max(0, rows.Count - 1));
        if (rows.Count == 0) return items;
        var header = rows[0].Cells;
        var at = new int[Columns.Length];
        for (var c = 0; c < Columns.Length; c++) at[c] = header.IndexOf(Columns[c]);
        for (var r = 1; r < rows.Count; r++)
        {
            var cells = rows[r].Cells;
            string Cell(int column) => at[column] >= 0 && at[column] < cells.Count ? cells[at[column]] : "";
            items.Add(new LocalizationDefComponent
            {
                key = Cell(0),
                english = Cell(1),
                russian = Cell(2),
                dutch = Cell(3),
                french = Cell(4),
                japanese = Cell(5),
                korean = Cell(6),
                spanish = Cell(7),
            });
        }
        return items;
    }
}
