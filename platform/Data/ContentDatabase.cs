using System.Collections.Concurrent;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Dornak.Platform;

/// <summary>Base of configuration assets: read-only data loaded once from <c>content/assets/NAME.asset.json</c>.</summary>
public abstract class Asset
{
    public string Name { get; internal set; } = "";
    /// <summary>The content file it was read from, relative to the content root's parent (empty for assets made in code); for error messages.</summary>
    public string SourceFile { get; internal set; } = "";
    /// <summary>Called once after the fields were filled.</summary>
    protected internal virtual void OnLoaded() { }
}

/// <summary>Where content lives and the loaded documents, templates and assets of one engine.</summary>
public sealed class ContentDatabase
{
    private readonly Engine _engine;
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Asset> _assets = new(StringComparer.Ordinal);
    private readonly HashSet<string> _loadingAssets = new(StringComparer.Ordinal);
    /// <summary>Documents read ahead on the thread pool ("s:" scenes, "t:" templates), each taken once by the load
    /// that needs it; a value is null when its read failed (the load then reads the file itself and reports it).</summary>
    private readonly ConcurrentDictionary<string, AheadRead> _ahead = new(StringComparer.Ordinal);
    /// <summary>Reads ahead waiting for room in <see cref="ReadAheadBudgetBytes"/>. The templates a document names
    /// wait ahead of those found before it: the load builds a template's own templates as soon as it builds it, so
    /// they are wanted next, before the rest of the scene's.</summary>
    private readonly List<(string Key, AheadRead Read)> _aheadWaiting = new();
    private readonly object _aheadLock = new();
    private long _aheadHeld;
    /// <summary>Names of the templates built, for the reads ahead (which run off the main thread) to skip.</summary>
    private readonly ConcurrentDictionary<string, byte> _built = new(StringComparer.Ordinal);
    /// <summary>Names of the assets loaded (or being loaded), likewise.</summary>
    private readonly ConcurrentDictionary<string, byte> _assetsLoaded = new(StringComparer.Ordinal);

    private ContentDatabase(Engine engine, string root)
    {
        _engine = engine;
        Root = root;
    }

    public string Root { get; }

    public static ContentDatabase For(Engine engine) =>
        engine.GetOrAddModule(e => new ContentDatabase(e, ContentPaths.Resolve(e.Options.ContentRoot)));

    public static ContentDatabase Current => For(Engine.Current);

    public string ScenePath(string name) => Path.Combine(Root, "scenes", name + ".scene.json");
    public string TemplatePath(string name) => Path.Combine(Root, "templates", name + ".template.json");
    public string AssetPath(string name) => Path.Combine(Root, "assets", name + ".asset.json");

    /// <summary>The path of a content file relative to the content root, for messages.</summary>
    public string Relative(string path) => Path.GetRelativePath(Path.GetDirectoryName(Root) ?? Root, path).Replace('\\', '/');

    public bool SceneExists(string name) => File.Exists(ScenePath(name));

    internal SceneDocument LoadSceneDocument(string name)
    {
        CheckName(name, "scene");
        if (TakeAhead("s:" + name) is SceneDocument ahead) return ahead;
        return ParseScene(name);
    }

    private SceneDocument ParseScene(string name)
    {
        var rel = Relative(ScenePath(name));
        return DocumentParser.ParseScene(ReadJson(ScenePath(name), rel), rel);
    }

    private ObjectNode ParseTemplate(string name)
    {
        var rel = Relative(TemplatePath(name));
        return DocumentParser.ParseObject(ReadJson(TemplatePath(name), rel), rel, name, new HashSet<string>());
    }

    public Template GetTemplate(string name)
    {
        if (_templates.TryGetValue(name, out var t)) return t;
        CheckName(name, "template");
        var rel = Relative(TemplatePath(name));
        // Marked before the read ahead is taken: a read queued meanwhile sees the mark and lets itself go (see Queue).
        _built[name] = 0;
        var node = TakeAhead("t:" + name) as ObjectNode ?? ParseTemplate(name);
        t = new Template(name, rel, node, _engine);
        _templates[name] = t;
        return t;
    }

    public bool HasTemplate(string name) => _templates.ContainsKey(name) || ReadAheadHolds("t:" + name) || File.Exists(TemplatePath(name));

    /// <summary>Whether a read ahead of <paramref name="key"/> read its file: then the file is known to be there
    /// without asking the disk again, and the load about to take the read would wait for it anyway. A read that
    /// failed says nothing, and the disk is asked as before.</summary>
    internal bool ReadAheadHolds(string key) => _ahead.TryGetValue(key, out var entry) && entry.Document.Value is not null;

    public T GetAsset<T>(string name) where T : Asset => (T)GetAsset(name, typeof(T), Relative(AssetPath(name)), null);

    internal Asset GetAsset(string name, Type expected, string fromFile, string? fromField)
    {
        if (_assets.TryGetValue(name, out var a))
        {
            if (!expected.IsInstanceOfType(a))
                throw new ContentException(fromFile, null, fromField, $"asset '{name}' is a {a.GetType().Name}, not a {expected.Name}");
            return a;
        }
        CheckName(name, "asset");
        var path = AssetPath(name);
        var rel = Relative(path);
        if (!ReadAheadHolds("a:" + name) && !File.Exists(path)) throw new ContentException(fromFile, null, fromField, $"asset '{name}' does not exist ({rel})");
        if (!_loadingAssets.Add(name)) throw new ContentException(rel, name, null, "asset refers to itself");
        try
        {
            // Marked before the read ahead is taken, as templates are (see GetTemplate).
            _assetsLoaded[name] = 0;
            var json = TakeAhead("a:" + name) as JObject ?? ReadJson(path, rel);
            if (json["type"] is not JValue { Type: JTokenType.String } typeToken)
                throw new ContentException(rel, name, "type", "an asset file needs a \"type\"");
            var type = TypeRegistry.Find((string)typeToken!, out var problem);
            if (type is null || !typeof(Asset).IsAssignableFrom(type) || type.IsAbstract)
                throw new ContentException(rel, name, "type", problem ?? $"'{typeToken}' is not an asset type", DocumentParser.LineOf(typeToken));
            if (!expected.IsAssignableFrom(type))
                throw new ContentException(fromFile, null, fromField, $"asset '{name}' is a {type.Name}, not a {expected.Name}");
            var asset = (Asset)Activator.CreateInstance(type, nonPublic: true)!;
            asset.Name = name;
            asset.SourceFile = rel;
            var binder = new FieldBinder(this, rel, ids: null);
            binder.Fill(asset, json, name, skip: "type");
            _assets[name] = asset;
            try { asset.OnLoaded(); }
            catch
            {
                // A half-loaded asset must not be handed out by a later lookup.
                _assets.Remove(name);
                throw;
            }
            return asset;
        }
        finally { _loadingAssets.Remove(name); }
    }

    /// <summary>
    /// Starts reading the scene and every template it places or refers to (and those they name, in turn) on the
    /// thread pool, so that a load of it soon after finds them parsed and only builds. Reading is all that moves:
    /// the objects are still built, filled and woken by the load on the main thread, in the same order. A document
    /// whose read fails is read again by its load, which reports the fault as it would have; each one read ahead is
    /// used once, and a later load reads the file again. A name that is not valid is left to the load to refuse.
    /// </summary>
    public void ReadAhead(string sceneName)
    {
        if (!IsValidName(sceneName)) return;
        var key = "s:" + sceneName;
        var entry = Ahead(key, ScenePath(sceneName), () =>
        {
            var doc = ParseScene(sceneName);
            QueueTemplatesOf(doc.Objects);
            return doc;
        });
        if (entry is null) return;
        lock (_aheadLock)
        {
            _aheadWaiting.Add((key, entry));
            StartWaitingReads();
        }
    }

    private void QueueTemplate(string name, List<(string Key, AheadRead Read)> found)
    {
        if (!IsValidName(name) || _built.ContainsKey(name)) return;
        var key = "t:" + name;
        var entry = Ahead(key, TemplatePath(name), () =>
        {
            var node = ParseTemplate(name);
            QueueTemplatesOf([node]);
            return node;
        });
        if (entry is not null) found.Add((key, entry));
    }

    /// <summary>An asset a field names, read ahead like a template; the fields of the asset are searched in turn.</summary>
    private void QueueAsset(string name, List<(string Key, AheadRead Read)> found)
    {
        if (!IsValidName(name) || _assetsLoaded.ContainsKey(name)) return;
        var key = "a:" + name;
        var path = AssetPath(name);
        var entry = Ahead(key, path, () =>
        {
            var json = ReadJson(path, Relative(path));
            var type = json["type"] is JValue { Type: JTokenType.String } t ? TypeRegistry.Find((string)t!, out _) : null;
            var more = new List<(string Key, AheadRead Read)>();
            foreach (var p in json.Properties())
                if (p.Name != "type") FindTemplateRefs(p.Value, FieldType(type, p.Name), more);
            Wait(more);
            return json;
        });
        if (entry is not null) found.Add((key, entry));
    }

    /// <summary>
    /// How much content, in bytes of its files, may be read ahead and not yet taken by its load. A parsed document
    /// holds about ten times its file in memory until its load takes it, and a scene names most templates of the
    /// game: read all at once they held more than the whole running game does. Reads beyond it wait, in order,
    /// for a load to take one; a document larger than the whole budget is read alone.
    /// </summary>
    internal long ReadAheadBudgetBytes { get; set; } = 1 << 20;

    /// <summary>Called with each read ahead's key as it starts (for tests of the order).</summary>
    internal Action<string>? ReadAheadStarting { get; set; }

    /// <summary>The most bytes of files read ahead and held at once so far.</summary>
    internal long ReadAheadPeakBytes { get; private set; }

    /// <summary>The bytes of files read ahead and not yet taken.</summary>
    internal long ReadAheadHeldBytes
    {
        get { lock (_aheadLock) return _aheadHeld; }
    }

    private sealed class AheadRead(Lazy<object?> document, long bytes)
    {
        public readonly Lazy<object?> Document = document;
        public readonly long Bytes = bytes;
        /// <summary>Counted in the held bytes: started on the thread pool and not yet taken.</summary>
        public bool Held;
    }

    /// <summary>The read ahead of <paramref name="key"/>, made and registered for its load to take; null when one
    /// is already there or the template was built meanwhile. The caller puts it in the waiting list.</summary>
    private AheadRead? Ahead(string key, string path, Func<object> read)
    {
        var entry = new AheadRead(new Lazy<object?>(() =>
        {
            try { return read(); }
            catch (Exception) { return null; }
        }, LazyThreadSafetyMode.ExecutionAndPublication), FileBytes(path));
        if (!_ahead.TryAdd(key, entry)) return null;
        // A template built between the check that queued it and the line above never takes its read: drop it,
        // or it would hold its share of the budget for the rest of the run.
        if (key.StartsWith("t:", StringComparison.Ordinal) && _built.ContainsKey(key[2..])
            || key.StartsWith("a:", StringComparison.Ordinal) && _assetsLoaded.ContainsKey(key[2..]))
        {
            _ahead.TryRemove(new KeyValuePair<string, AheadRead>(key, entry));
            return null;
        }
        return entry;
    }

    private static long FileBytes(string path)
    {
        try { return new FileInfo(path).Length; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
    }

    /// <summary>Starts the waiting reads that fit in the budget, in order; the first waiting one always starts
    /// when nothing is held. Those a load took before their turn are passed over. Called under the lock.</summary>
    private void StartWaitingReads()
    {
        while (_aheadWaiting.Count > 0)
        {
            var next = _aheadWaiting[0];
            if (!_ahead.TryGetValue(next.Key, out var current) || !ReferenceEquals(current, next.Read))
            {
                _aheadWaiting.RemoveAt(0);
                continue;
            }
            if (_aheadHeld > 0 && _aheadHeld + next.Read.Bytes > ReadAheadBudgetBytes) return;
            _aheadWaiting.RemoveAt(0);
            ReadAheadStarting?.Invoke(next.Key);
            next.Read.Held = true;
            _aheadHeld += next.Read.Bytes;
            ReadAheadPeakBytes = Math.Max(ReadAheadPeakBytes, _aheadHeld);
            ThreadPool.UnsafeQueueUserWorkItem(static e => _ = e.Value, next.Read.Document, preferLocal: false);
        }
    }

    /// <summary>The document read ahead under <paramref name="key"/>, waiting for its read if it is under way
    /// (or reading it here if it has not started); null when none was asked for or its read failed.</summary>
    private object? TakeAhead(string key)
    {
        if (!_ahead.TryRemove(key, out var entry)) return null;
        var document = entry.Document.Value;
        lock (_aheadLock)
        {
            if (entry.Held)
            {
                entry.Held = false;
                _aheadHeld -= entry.Bytes;
            }
            StartWaitingReads();
        }
        return document;
    }

    /// <summary>Queues the templates a document's objects name, in the order its load needs them, ahead of the
    /// reads still waiting (see <see cref="_aheadWaiting"/>).</summary>
    private void QueueTemplatesOf(List<ObjectNode> nodes)
    {
        var found = new List<(string Key, AheadRead Read)>();
        foreach (var node in nodes) FindTemplatesOf(node, found);
        Wait(found);
    }

    /// <summary>Puts reads found in one document ahead of those still waiting, in their order.</summary>
    private void Wait(List<(string Key, AheadRead Read)> found)
    {
        if (found.Count == 0) return;
        lock (_aheadLock)
        {
            _aheadWaiting.InsertRange(0, found);
            StartWaitingReads();
        }
    }

    /// <summary>Templates an object names: its own, every {"template": "Name"} among its fields and sets, and the
    /// names written as plain text in fields that hold templates.</summary>
    private void FindTemplatesOf(ObjectNode node, List<(string Key, AheadRead Read)> found)
    {
        if (node.Template is { } t) QueueTemplate(t, found);
        if (node.TemplateSets is { } sets)
        {
            foreach (var p in sets.Properties())
            {
                var component = TypeRegistry.Find(p.Name, out _);
                if (p.Value is JObject fields)
                    foreach (var f in fields.Properties()) FindTemplateRefs(f.Value, FieldType(component, f.Name), found);
            }
        }
        foreach (var c in node.Components)
            foreach (var f in c.Fields) FindTemplateRefs(f.Value, FieldType(c.Type, f.Name), found);
        foreach (var child in node.Children) FindTemplatesOf(child, found);
    }

    private static Type? FieldType(Type? owner, string key) =>
        owner is not null && AuthoredFields.PlanOf(owner).FieldsByKey.TryGetValue(key, out var f) ? f.FieldType : null;

    /// <summary>Follows the declared types where they are known (null where not), as binding will: a text where a
    /// template is expected names one.</summary>
    private void FindTemplateRefs(JToken token, Type? type, List<(string Key, AheadRead Read)> found)
    {
        if (type is not null && Nullable.GetUnderlyingType(type) is { } inner) type = inner;
        switch (token)
        {
            case JValue { Type: JTokenType.String } text when type is not null && typeof(Template).IsAssignableFrom(type):
                QueueTemplate((string)text!, found);
                break;
            case JValue { Type: JTokenType.String } text when type is not null && typeof(Asset).IsAssignableFrom(type):
                QueueAsset((string)text!, found);
                break;
            case JObject o:
                if (o.Count == 1 && o["template"] is JValue { Type: JTokenType.String } v)
                {
                    QueueTemplate((string)v!, found);
                    break;
                }
                if (o.Count == 1 && type is not null && typeof(Asset).IsAssignableFrom(type) && o["asset"] is JValue { Type: JTokenType.String } av)
                {
                    QueueAsset((string)av!, found);
                    break;
                }
                var values = type is { IsGenericType: true } && type.GetGenericTypeDefinition() == typeof(Dictionary<,>) ? type.GetGenericArguments()[1] : null;
                var plain = type is not null && values is null && !type.IsAbstract && !type.IsInterface && !type.IsPrimitive && type != typeof(string)
                    && !typeof(Asset).IsAssignableFrom(type) && !typeof(EngineObject).IsAssignableFrom(type) && !typeof(JToken).IsAssignableFrom(type);
                foreach (var p in o.Properties()) FindTemplateRefs(p.Value, values ?? (plain ? FieldType(type, p.Name) : null), found);
                break;
            case JArray a:
                var element = type is null ? null
                    : type.IsArray ? type.GetElementType()
                    : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0]
                    : null;
                foreach (var item in a) FindTemplateRefs(item, element, found);
                break;
        }
    }

    private static bool IsValidName(string name) =>
        !string.IsNullOrWhiteSpace(name) && name.IndexOfAny(['/', '\\', ':']) < 0 && !name.Contains("..");

    /// <summary>Registers an asset made in code (tests, tools), as if it had been loaded.</summary>
    public void AddAsset(Asset asset)
    {
        _assetsLoaded[asset.Name] = 0;
        _assets[asset.Name] = asset;
    }

    /// <summary>Raised by <see cref="Validate"/> for each scene file, so modules can check their sections (without running anything).</summary>
    public event Action<SceneSections>? ValidatingSections;

    /// <summary>Reads every scene, template and asset under the root; returns each error found (content lint).</summary>
    public IReadOnlyList<ContentException> Validate()
    {
        var errors = new List<ContentException>();
        void Try(Action a)
        {
            try { a(); }
            catch (ContentException e) { errors.Add(e); }
        }
        foreach (var f in Files("templates", ".template.json")) Try(() => GetTemplate(f).GetPrefab());
        foreach (var f in Files("assets", ".asset.json")) Try(() => GetAsset<Asset>(f));
        foreach (var f in Files("scenes", ".scene.json"))
        {
            Try(() =>
            {
                var doc = LoadSceneDocument(f);
                var scene = new Scene(f, doc.File, -1);
                var builder = new SceneBuilder(_engine, doc.File, scene, prefab: true);
                builder.BuildSome(doc.Objects, int.MaxValue);
                builder.BindFields();
                try { ValidatingSections?.Invoke(new SceneSections(scene, doc, builder)); }
                finally { builder.Discard(); }
            });
        }
        return errors;
    }

    private IEnumerable<string> Files(string folder, string suffix)
    {
        var dir = Path.Combine(Root, folder);
        if (!Directory.Exists(dir)) return [];
        return Directory.GetFiles(dir, "*" + suffix, SearchOption.TopDirectoryOnly)
            .Select(p => Path.GetFileName(p)[..^suffix.Length]).OrderBy(n => n, StringComparer.Ordinal);
    }

    internal static void CheckName(string name, string what)
    {
        if (!IsValidName(name)) throw new ArgumentException($"'{name}' is not a valid {what} name");
    }

    internal static JObject ReadJson(string path, string rel)
    {
        if (!File.Exists(path)) throw new ContentException(rel, null, null, "file does not exist");
        try
        {
            using var reader = new JsonTextReader(new StreamReader(path));
            var token = JToken.ReadFrom(reader, new JsonLoadSettings
            {
                LineInfoHandling = LineInfoHandling.Load,
                DuplicatePropertyNameHandling = DuplicatePropertyNameHandling.Error,
                CommentHandling = CommentHandling.Ignore,
            });
            return token as JObject ?? throw new ContentException(rel, null, null, "the file must hold a JSON object");
        }
        catch (JsonException e)
        {
            throw new ContentException(rel, null, null, "not valid JSON: " + e.Message, 0, e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A file that cannot be read is bad content like any other: reported once, never thrown every frame.
            throw new ContentException(rel, null, null, "could not be read: " + e.Message, 0, e);
        }
    }
}

public static class ContentPaths
{
    /// <summary>The content folder: the given one, DORNAK_CONTENT, next to the program, or the nearest <c>content/</c> above it.</summary>
    public static string Resolve(string? explicitRoot)
    {
        if (!string.IsNullOrEmpty(explicitRoot)) return Path.GetFullPath(explicitRoot);
        var env = Environment.GetEnvironmentVariable("DORNAK_CONTENT");
        if (!string.IsNullOrEmpty(env)) return Path.GetFullPath(env);
        var here = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(Path.Combine(here, "scenes"))) return here;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "scenes"))) return candidate;
        }
        return here;
    }
}
