using System.Globalization;
using Dornak.Platform;

namespace Dornak.Game.Tests.CoreSupport;

/// <summary>A headless engine with a manual clock, an in-memory preference store and, when asked, a content folder of its own.</summary>
public sealed class CoreTestEngine : IDisposable
{
    public Engine Engine { get; }
    public ManualClock Clock { get; } = new(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc));
    public RecordingPreferenceStore Store { get; } = new();
    public string ContentRoot { get; }
    private readonly string _tempDir;

    public CoreTestEngine(bool ownContent = false)
    {
        _tempDir = Path.Combine(Path.GetTempPath(), "dornak-game-tests", Guid.NewGuid().ToString("N"));
        ContentRoot = ownContent ? Path.Combine(_tempDir, "content") : ContentPaths.Resolve(null);
        if (ownContent)
        {
            Directory.CreateDirectory(Path.Combine(ContentRoot, "scenes"));
            Directory.CreateDirectory(Path.Combine(ContentRoot, "templates"));
            Directory.CreateDirectory(Path.Combine(ContentRoot, "assets"));
        }
        TypeRegistry.Register(Dornak.Features.GameAssembly.Assembly);
        TypeRegistry.Register(typeof(CoreTestEngine).Assembly);
        // Components that tests declare for their own scenes live in the test assemblies.
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
            if (assembly.GetName().Name is { } name && name.StartsWith("Dornak.Game.", StringComparison.Ordinal) && name.EndsWith(".Tests", StringComparison.Ordinal))
                TypeRegistry.Register(assembly);
        Engine = new Engine(new EngineOptions { Clock = Clock, ManualRealtime = true, ContentRoot = ContentRoot });
        Engine.SetModule<IPreferenceStore>(Store);
        // A player who already named the hero: the nickname window does not open over the island.
        // Tests of that window delete the key.
        Store.SetString("HasNickname", "Tester");
        Store.TextWrites.Clear();
        Dornak.Features.Savables.SavableGlobalVariables.Install(Engine);
    }

    public void WriteScene(string name, string json) => File.WriteAllText(Path.Combine(ContentRoot, "scenes", name + ".scene.json"), json);

    public void Frame() => Engine.Frame(1f / 60f);
    public void Frames(int n) => Engine.RunFrames(n);

    public void Dispose()
    {
        Engine.Dispose();
        try { if (Directory.Exists(_tempDir)) Directory.Delete(_tempDir, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>A memory store that counts text writes per key.</summary>
public sealed class RecordingPreferenceStore : MemoryPreferenceStore
{
    public readonly Dictionary<string, int> TextWrites = new(StringComparer.Ordinal);
    public readonly Dictionary<string, int> IntWrites = new(StringComparer.Ordinal);

    public override void SetString(string key, string value)
    {
        TextWrites[key] = TextWrites.GetValueOrDefault(key) + 1;
        base.SetString(key, value);
    }

    // A text written as characters is a text write too.
    public override void SetText(string key, ReadOnlySpan<char> value)
    {
        TextWrites[key] = TextWrites.GetValueOrDefault(key) + 1;
        base.SetText(key, value);
    }

    public override void SetInt(string key, int value)
    {
        IntWrites[key] = IntWrites.GetValueOrDefault(key) + 1;
        base.SetInt(key, value);
    }

    /// <summary>Every key and value held, for copying a store into the next run.</summary>
    public IReadOnlyDictionary<string, object> All => Snapshot();

    public bool HoldsInt(string key) => ValueOf(key) is int;
    public bool HoldsText(string key) => ValueOf(key) is string;
}
