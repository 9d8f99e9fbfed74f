using Dornak.Platform;

namespace Dornak.Bench;

/// <summary>
/// The shipped game booted headless for a bench row, on a manual clock at a fixed date and seed, in a data folder of
/// its own that goes with it.
/// </summary>
internal sealed class BenchGame : IDisposable
{
    private readonly string _dir;

    public ManualClock Clock { get; }
    public GameApp App { get; }
    public Engine Engine => App.Engine;

    public BenchGame(string name, string? scene = null)
    {
        _dir = Path.Combine(Path.GetTempPath(), name, Guid.NewGuid().ToString("N"));
        TypeRegistry.Register(Dornak.Features.GameAssembly.Assembly);
        Clock = new ManualClock(new DateTime(2026, 6, 1, 8, 0, 0, DateTimeKind.Utc));
        App = new GameApp(new GameOptions { Headless = true, DataDir = _dir, Seed = 1, Scene = scene }, Clock);
        if (App.Boot() is { } error)
        {
            Dispose();
            throw error;
        }
    }

    /// <summary><paramref name="frames"/> frames of <paramref name="step"/> seconds, the clock moving with them.</summary>
    public static void Advance(Engine engine, ManualClock clock, float step, int frames)
    {
        for (var f = 0; f < frames; f++)
        {
            clock.AdvanceSeconds(step);
            engine.Frame(step);
        }
    }

    public void Dispose()
    {
        App.Dispose();
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }
}
