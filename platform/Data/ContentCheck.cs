using Newtonsoft.Json.Linq;

namespace Dornak.Platform;

/// <summary>
/// Checks the content folder before the game plays it, so a fault is found at start (or in CI) with
/// its file, row or object and field, never later in play. <see cref="CheckFiles"/> reads every file
/// and checks its form (run at every start); <see cref="CheckAll"/> also builds every scene, template
/// and sound (the <c>--check-content</c> run).
/// </summary>
public static class ContentCheck
{
    /// <summary>Checks of file kinds the engine does not know (the game adds its own).</summary>
    public static readonly List<Func<Engine, IEnumerable<ContentException>>> ExtraChecks = new();

    /// <summary>
    /// What every start checks: the project file, the settings, the remote configuration, the store
    /// catalogue, the sounds' forms and every table (quick reads of small files). Scenes, templates and
    /// assets are not read ahead: the start reads the ones it plays, each with the same errors, and
    /// <see cref="CheckFiles"/> (CI, <c>--check-content</c>) reads every one.
    /// </summary>
    public static List<ContentException> CheckAtStart(Engine engine) => Check(engine, full: false);

    /// <summary>Every file's form, and every asset loaded.</summary>
    public static List<ContentException> CheckFiles(Engine engine) => Check(engine, full: true);

    private static List<ContentException> Check(Engine engine, bool full)
    {
        var db = ContentDatabase.For(engine);
        var errors = new List<ContentException>();
        void Try(Action a)
        {
            try { a(); }
            catch (ContentException e) { errors.Add(e); }
        }
        var root = db.Root;
        if (!Directory.Exists(root))
        {
            errors.Add(new ContentException(root, null, null, "the content folder does not exist"));
            return errors;
        }
        Try(() =>
        {
            var file = Path.Combine(root, "project.json");
            // Without a project file only a run given its scene can start; that run says so itself.
            if (!File.Exists(file)) return;
            var project = ContentDatabase.ReadJson(file, db.Relative(file));
            if (project["startScene"] is not JValue { Type: JTokenType.String } start || string.IsNullOrEmpty((string?)start))
                throw new ContentException(db.Relative(file), null, "startScene", "needs the name of the start scene");
            if (!db.SceneExists((string)start!))
                throw new ContentException(db.Relative(file), null, "startScene", $"no scene named '{start}' in scenes/");
        });
        var tables = Path.Combine(root, "tables");
        void CheckTables()
        {
            if (Directory.Exists(tables))
                foreach (var file in Directory.GetFiles(tables, "*.csv").Order(StringComparer.Ordinal)) Try(() => CsvTable.Check(file, db.Relative(file)));
        }
        if (full)
        {
            foreach (var (folder, suffix) in new[] { ("scenes", ".scene.json"), ("templates", ".template.json"), ("assets", ".asset.json") })
                foreach (var file in JsonFiles(root, folder, suffix)) Try(() => ContentDatabase.ReadJson(file, db.Relative(file)));
            foreach (var name in AssetNames(root)) Try(() => db.GetAsset<Asset>(name));
        }
        // The tables come where the assets reading them would have found their faults: first at a start.
        else CheckTables();
        Try(() => CheckSettings(Path.Combine(root, "settings.json"), db.Relative(Path.Combine(root, "settings.json"))));
        Try(() => CheckRemoteConfig(Path.Combine(root, "remote-config.json"), db.Relative(Path.Combine(root, "remote-config.json"))));
        Try(() =>
        {
            var catalogue = Path.Combine(root, "store-catalogue.json");
            if (File.Exists(catalogue)) Services.LocalStore.ReadCatalogue(catalogue, db.Relative(catalogue));
        });
        foreach (var file in JsonFiles(root, "sounds", ".sound.json")) Try(() => Audio.SoundLibrary.ReadInfo(file, db.Relative(file)));
        if (full) CheckTables();
        foreach (var check in ExtraChecks)
        {
            try { errors.AddRange(check(engine)); }
            catch (ContentException e) { errors.Add(e); }
        }
        // A table an asset reads is checked twice (as a table, and as the asset loads): one report each.
        return errors.DistinctBy(e => e.Message, StringComparer.Ordinal).ToList();
    }

    /// <summary>Every file's form, then every scene, template and sound built.</summary>
    public static List<ContentException> CheckAll(Engine engine)
    {
        var errors = CheckFiles(engine);
        var known = new HashSet<string>(errors.Select(e => e.Message), StringComparer.Ordinal);
        foreach (var e in ContentDatabase.For(engine).Validate().Concat(Audio.SoundLibrary.Of(engine).Validate()))
            if (known.Add(e.Message)) errors.Add(e);
        return errors;
    }

    private static IEnumerable<string> JsonFiles(string root, string folder, string suffix)
    {
        var dir = Path.Combine(root, folder);
        return Directory.Exists(dir) ? Directory.GetFiles(dir, "*" + suffix).Order(StringComparer.Ordinal) : [];
    }

    private static IEnumerable<string> AssetNames(string root) =>
        JsonFiles(root, "assets", ".asset.json").Select(f => Path.GetFileName(f)[..^".asset.json".Length]);

    private static void CheckSettings(string file, string rel)
    {
        if (File.Exists(file)) ContentDatabase.ReadJson(file, rel);
    }

    /// <summary>Remote configuration: an object of whole numbers (what the service answers).</summary>
    public static void CheckRemoteConfig(string file, string rel)
    {
        if (Directory.Exists(file)) throw new ContentException(rel, null, null, "is a folder, not a file");
        if (!File.Exists(file)) return;
        string text;
        try { text = File.ReadAllText(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(rel, null, null, "could not be read: " + e.Message, 0, e);
        }
        Services.RemoteConfigText.Check(text, rel);
    }
}

/// <summary>
/// The form of a CSV table: a header of distinct, non-empty column names, then rows of exactly that
/// many cells, a first column of distinct keys, and every quote closed. Errors name the line.
/// </summary>
public static class CsvTable
{
    /// <summary>Reads the rows (the header first), each with the line it starts on.</summary>
    public static List<(int Line, List<string> Cells)> Read(string text, string rel)
    {
        var rows = new List<(int, List<string>)>();
        var cells = new List<string>();
        var cell = new System.Text.StringBuilder();
        var line = 1;
        var rowLine = 1;
        var quoteLine = 0;
        var inQuotes = false;
        var closed = false;
        var any = false;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (inQuotes)
            {
                if (c == '"')
                {
                    if (i + 1 < text.Length && text[i + 1] == '"') { cell.Append('"'); i++; }
                    else { inQuotes = false; closed = true; }
                }
                else
                {
                    if (c == '\n') line++;
                    cell.Append(c);
                }
                continue;
            }
            // Only a comma or a line end may follow a quoted cell (the table readers refuse the rest).
            if (closed && c is not (',' or '\r' or '\n'))
                throw new ContentException(rel, $"line {line}", null, "text after a quoted cell's closing quote (quote the whole cell, and double the quotes inside)", line);
            closed = false;
            switch (c)
            {
                case '"':
                    if (cell.Length > 0) throw new ContentException(rel, $"line {line}", null, "a quote in the middle of a cell (quote the whole cell, and double the quotes inside)", line);
                    inQuotes = true;
                    quoteLine = line;
                    any = true;
                    break;
                case ',':
                    cells.Add(cell.ToString());
                    cell.Clear();
                    any = true;
                    break;
                case '\r' when i + 1 < text.Length && text[i + 1] == '\n':
                    break;
                // A lone carriage return ends a line too (old Mac files), as the table readers have always taken it.
                case '\r':
                case '\n':
                    if (any || cell.Length > 0 || cells.Count > 0)
                    {
                        cells.Add(cell.ToString());
                        rows.Add((rowLine, cells));
                    }
                    cells = new List<string>();
                    cell.Clear();
                    any = false;
                    line++;
                    rowLine = line;
                    break;
                default:
                    cell.Append(c);
                    any = true;
                    break;
            }
        }
        if (inQuotes) throw new ContentException(rel, $"line {quoteLine}", null, "a quote opened here is never closed", quoteLine);
        if (any || cell.Length > 0 || cells.Count > 0)
        {
            cells.Add(cell.ToString());
            rows.Add((rowLine, cells));
        }
        return rows;
    }

    /// <summary>Checks the table's form; <paramref name="expectedHeader"/>, when given, must be its header exactly.</summary>
    public static List<(int Line, List<string> Cells)> Check(string file, string rel, IReadOnlyList<string>? expectedHeader = null)
    {
        string text;
        try { text = File.ReadAllText(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(rel, null, null, "could not be read: " + e.Message, 0, e);
        }
        var rows = Read(text, rel);
        if (rows.Count == 0) throw new ContentException(rel, null, null, "the table is empty: it needs a header line");
        var header = rows[0].Cells;
        for (var i = 0; i < header.Count; i++)
        {
            if (string.IsNullOrWhiteSpace(header[i])) throw new ContentException(rel, "header", $"column {i + 1}", "a column without a name", 1);
            if (header.IndexOf(header[i]) != i) throw new ContentException(rel, "header", header[i], "the column is named twice", 1);
        }
        if (expectedHeader is not null)
        {
            for (var i = 0; i < Math.Max(expectedHeader.Count, header.Count); i++)
            {
                var want = i < expectedHeader.Count ? expectedHeader[i] : null;
                var got = i < header.Count ? header[i] : null;
                if (!string.Equals(want, got, StringComparison.Ordinal))
                    throw new ContentException(rel, "header", $"column {i + 1}",
                        want is null ? $"'{got}' is not a column of this table ({string.Join(",", expectedHeader)})"
                        : got is null ? $"the column '{want}' is missing ({string.Join(",", expectedHeader)})"
                        : $"'{got}' should be '{want}' ({string.Join(",", expectedHeader)})", 1);
            }
        }
        var keys = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var (line, cells) in rows.Skip(1))
        {
            var key = cells[0];
            if (cells.Count != header.Count)
                throw new ContentException(rel, $"row '{key}'", null, $"{cells.Count} cells where the header has {header.Count}", line);
            if (string.IsNullOrWhiteSpace(key)) throw new ContentException(rel, $"line {line}", header[0], "a row without a key", line);
            if (keys.TryGetValue(key, out var first)) throw new ContentException(rel, $"row '{key}'", header[0], $"the key is already used in line {first}", line);
            keys[key] = line;
        }
        return rows;
    }
}
