/*
 * Gives each test its own engine, whose time moves only when the test runs frames, and a temporary
 * content folder to write scenes, templates and assets into. The constructor prepares the folders
 * before it creates the engine on them, and Dispose takes both down in the reverse order.
 */
using Dornak.Platform;

namespace Dornak.Platform.Tests;

/// <summary>A headless engine with a manual clock and a content folder of the test's own.</summary>
public sealed class TestEngine : IDisposable
{
    public Engine Engine { get; }
    public ManualClock Clock { get; } = new(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc));
    public string ContentRoot { get; }
    public string TempDir { get; }

    public TestEngine(int seed = 1, bool ownContent = true)
    {
        TypeRegistry.Register(typeof(TestEngine).Assembly);
        TempDir = Path.Combine(Path.GetTempPath(), "dornak-tests", Guid.NewGuid().ToString("N"));
        // With ownContent false the engine reads the resolved content folder; that folder lies
        // outside TempDir, so Dispose leaves it alone.
        ContentRoot = ownContent ? Path.Combine(TempDir, "content") : ContentPaths.Resolve(null);
        if (ownContent)
        {
            Directory.CreateDirectory(Path.Combine(ContentRoot, "scenes"));
            Directory.CreateDirectory(Path.Combine(ContentRoot, "templates"));
            Directory.CreateDirectory(Path.Combine(ContentRoot, "assets"));
        }
        Engine = new Engine(new EngineOptions { Seed = seed, Clock = Clock, ManualRealtime = true, ContentRoot = ContentRoot });
    }

    public void WriteScene(string name, string json) => File.WriteAllText(Path.Combine(ContentRoot, "scenes", name + ".scene.json"), json);
    public void WriteTemplate(string name, string json) => File.WriteAllText(Path.Combine(ContentRoot, "templates", name + ".template.json"), json);
    public void WriteAsset(string name, string json) => File.WriteAllText(Path.Combine(ContentRoot, "assets", name + ".asset.json"), json);

    public void Frames(int n, float dt = 1f / 60f) => Engine.RunFrames(n, dt);
    public void Frame(float dt = 1f / 60f) => Engine.Frame(dt);

    public void Dispose()
    {
        Engine.Dispose();
        // A folder that was never created, as with ownContent false, throws
        // DirectoryNotFoundException, which is an IOException and ends here, so cleanup doesn't
        // fail the test.
        try { Directory.Delete(TempDir, recursive: true); }
        catch (IOException) { }
    }
}
