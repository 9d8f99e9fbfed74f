using Dornak.Platform;

namespace Dornak.Desktop.Tests;

/// <summary>The window's start builds the app on a thread of its own while the window opens, then runs it on the main thread.</summary>
public sealed class AppBuildTests : IDisposable
{
    private readonly TempFolder _tmp = new();

    public void Dispose() => _tmp.Dispose();

    private GameOptions Options(string name) => GameOptions.Parse(["--headless", "--data-dir", _tmp[name]]);

    [Fact]
    public void The_taking_thread_runs_the_engine_and_its_posted_work()
    {
        using var build = AppBuild.Start(Options("data"));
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
        using var build = AppBuild.Start(Options("shared"));
        Assert.Throws<DataFileException>(() => build.Take());
    }

    [Fact]
    public void An_app_nobody_took_is_closed_with_its_data_folder()
    {
        using (AppBuild.Start(Options("data"))) { }
        // Its lock is gone: the folder opens again.
        using var again = new GameApp(Options("data"));
        Assert.True(Directory.Exists(_tmp["data"]));
    }
}
