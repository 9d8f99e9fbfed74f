using Dornak.Platform;

namespace Dornak.Desktop.Tests;

/// <summary>The window's start builds the app on a thread of its own while the window opens, then runs it on the main thread.</summary>
public sealed class AppBuildTests : IDisposable
{
    private readonly TempFolder _tmp = new();

    public void Dispose() => _tmp.Dispose();

    private GameOptions Options(string name) => GameOptions.Parse(["--headless", "--data-dir", _tmp[name]]);

    private AppBuild BuildOnly(string name)
    {
        var options = Options(name);
        return AppBuild.Start(() => new GameApp(options));
    }

    [Fact]
    public void The_taking_thread_runs_the_engine_and_its_posted_work()
    {
        using var build = BuildOnly("data");
        using var app = build.Take();
        var engine = app.Engine;
        Assert.Same(engine, Engine.Current);
        Assert.True(engine.MainThread.IsMainThread);
        Assert.Same(engine.MainThread, SynchronizationContext.Current);
        // Work handed over from another thread runs in a frame, on this thread.
        int? ranOn = null;
        var other = new Thread(() => engine.MainThread.Post(() => ranOn = Environment.CurrentManagedThreadId));
        other.Start();
        other.Join();
        engine.Frame(1f / 60);
        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
    }

    [Fact]
    public void A_failed_build_throws_at_take_what_the_constructor_throws()
    {
        // A second copy on the same data folder is refused by the folder's lock.
        using var first = new GameApp(Options("shared"));
        using var build = BuildOnly("shared");
        Assert.Throws<DataFileException>(() => build.Take());
    }

    [Fact]
    public void An_app_nobody_took_is_closed_with_its_data_folder()
    {
        using (BuildOnly("data")) { }
        // Its lock is gone: the folder opens again.
        using var again = new GameApp(Options("data"));
        Assert.True(Directory.Exists(_tmp["data"]));
    }

    [Fact]
    public void The_start_scene_booted_on_the_build_thread_goes_on_in_the_frames_of_the_taking_thread()
    {
        TypeRegistry.Register(Dornak.Features.GameAssembly.Assembly);
        // No outside address: the clock probe's answer would otherwise come at a wall-clock moment.
        Directory.CreateDirectory(_tmp["data"]);
        File.WriteAllText(Path.Combine(_tmp["data"], "settings.json"), """{ "timeProbeUrl": "" }""");
        using var build = AppBuild.Start(Options("data"));
        using var app = build.Take();
        Assert.Null(build.Booted!.Error);
        Assert.True(app.Engine.Scenes.GetSceneByName("Start")?.IsLoaded);
        // The start-up steps begun by the start scene run on, frame by frame, until they boot the home.
        Assert.True(app.Engine.RunUntil(() => app.Engine.Scenes.GetSceneByName("Home")?.IsLoaded == true, 600));
    }

    [Fact]
    public void A_boot_that_throws_closes_the_built_app_and_throws_at_take()
    {
        var options = Options("data");
        using (var build = AppBuild.Start(() => new GameApp(options), _ => throw new InvalidOperationException("boot")))
            Assert.Equal("boot", Assert.Throws<InvalidOperationException>(() => build.Take()).Message);
        using var again = new GameApp(options);
    }
}
