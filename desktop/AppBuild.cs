using System.Runtime.ExceptionServices;
using Dornak.Platform;

namespace Dornak.Desktop;

/// <summary>
/// Builds the app (engine, log, preference store, outside services) and boots it (the start scene) on a thread of
/// its own while the main thread opens the window: the two take about as long as each other and neither needs the other. <see cref="Take"/> waits
/// for it and hands the engine to the calling thread, which is the one that runs its frames from then on.
/// </summary>
internal sealed class AppBuild : IDisposable
{
    private readonly Thread _thread;
    private GameApp? _app;
    private ExceptionDispatchInfo? _error;
    private bool _taken;

    private BootOutcome? _booted;

    // The main thread's room (the start scene's objects and files are read on this thread now): a pool thread's default
    // is far smaller.
    private const int MainThreadStack = 8 << 20;

    private AppBuild(Func<GameApp> build, Func<GameApp, ContentException?>? boot)
    {
        _thread = new Thread(() =>
        {
            try
            {
                _app = build();
                if (boot is not null) _booted = new BootOutcome(boot(_app));
            }
            catch (Exception e) { _error = ExceptionDispatchInfo.Capture(e); }
            finally
            {
                // The engine made itself current for this thread; the main thread takes it over.
                SynchronizationContext.SetSynchronizationContext(null);
            }
        }, MainThreadStack) { Name = "App build", IsBackground = true };
        _thread.Start();
    }

    /// <summary>Builds the app and boots it for the window (its start scene loads meanwhile too).</summary>
    public static AppBuild Start(GameOptions options) => Start(() => new GameApp(options), DesktopHost.Boot);

    internal static AppBuild Start(Func<GameApp> build, Func<GameApp, ContentException?>? boot = null) => new(build, boot);

    /// <summary>What the boot gave, once <see cref="Take"/> returned; null when the app was built without booting.</summary>
    public BootOutcome? Booted => _booted;

    /// <summary>The built app, its engine now run by the calling thread; what failed the build is thrown here, as the
    /// constructor would have thrown it.</summary>
    public GameApp Take()
    {
        _thread.Join();
        _taken = true;
        if (_error is not null)
        {
            // Built but not booted: closed here, as a failed start leaves no lock or log file open.
            Close();
            _error.Throw();
        }
        var app = _app!;
        app.Engine.MainThread.Rebind(Environment.CurrentManagedThreadId);
        app.Engine.MakeCurrent();
        return app;
    }

    /// <summary>Waits for the build; an app nobody took (the window failed to open) is closed.</summary>
    public void Dispose()
    {
        _thread.Join();
        if (_taken) return;
        _taken = true;
        Close();
    }

    private void Close()
    {
        if (_app is null) return;
        _app.Engine.MainThread.Rebind(Environment.CurrentManagedThreadId);
        _app.Engine.MakeCurrent();
        _app.Dispose();
        _app = null;
    }
}
