using Dornak.Platform;
using System.Diagnostics;
using System.Runtime.ExceptionServices;
using System.Globalization;
using Raylib_cs;

namespace Dornak.Desktop;

/// <summary>What booting the app gave: the start scene's content error, or null when it loaded.</summary>
internal sealed record BootOutcome(ContentException? Error);

/// <summary>The window host: a Raylib window that runs one engine frame per drawn frame.</summary>
public sealed class DesktopHost : IGameHost
{
    private bool _windowOpen;

    /// <summary>The window's fonts, made while the window opened (null: made when the drawing starts).</summary>
    internal FontsAhead? Fonts { get; init; }

    /// <summary>
    /// Opens the window (it needs nothing of the app, so the app can be built meanwhile); null when it is open,
    /// else the exit code of a start that has no display to open it on.
    /// </summary>
    public int? OpenWindow(GameOptions o)
    {
        if (_windowOpen) return null;
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            // The window library crashes rather than failing when there is no display at all.
            Console.Error.WriteLine("No display to open a window on. Run with --headless to play without one.");
            return 3;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(o.Width, o.Height, "Dornak");
        if (!Raylib.IsWindowReady())
        {
            // Without a display there is no window to open: say so instead of crashing in the driver.
            Console.Error.WriteLine("Could not open a window (no display?). Run with --headless to play without one.");
            return 3;
        }
        _windowOpen = true;
        return null;
    }

    private List<IDesktopModule>? _modules;
    private ExceptionDispatchInfo? _openFault;

    /// <summary>
    /// Makes the desktop modules and lets them make what needs only the window (<see cref="IDesktopModule.Open"/>), while
    /// the app may still be building: the main thread waited for the build idle, and made these after it. A fault is
    /// thrown where the modules start, after the start scene's outcome, as when they were made there.
    /// </summary>
    internal void OpenModules()
    {
        if (_modules is not null) return;
        _modules = Modules(Fonts).OrderBy(m => m.Order).ToList();
        try
        {
            foreach (var m in _modules) m.Open();
        }
        catch (Exception e) { _openFault = ExceptionDispatchInfo.Capture(e); }
    }

    /// <summary>The desktop modules the window runs with (see <see cref="Installers.DesktopModules"/>).</summary>
    internal Func<FontsAhead?, List<IDesktopModule>> Modules { get; init; } = Installers.DesktopModules;

    private void DisposeModules()
    {
        if (_modules is not { } modules) return;
        _modules = null;
        foreach (var m in modules) m.Dispose();
    }

    /// <summary>Closes a window opened for an app that then could not be built.</summary>
    public void CloseWindow()
    {
        DisposeModules();
        if (!_windowOpen) return;
        _windowOpen = false;
        Raylib.CloseWindow();
    }

    public int Run(GameApp app) => Run(app, null);

    /// <summary>Boots the app for a window: the start scene loads, the home to be built ahead (see BuildAhead). Returns the
    /// start scene's error, if any. Needs nothing of the window, so it may run while the window opens.</summary>
    internal static ContentException? Boot(GameApp app)
    {
        // The home is built on the frames the start-up steps wait through. Headless runs build it after them, and
        // so does a window on fixed steps: its frames, and so its pictures, stay the ones they always were.
        if (!app.Options.FixedStep) Dornak.Features.Locations.BuildAhead.Enable(app.Engine);
        return app.Boot();
    }

    /// <summary>Runs the app in the window; <paramref name="booted"/> holds the outcome of a <see cref="Boot"/> done
    /// already (null: boot it here).</summary>
    internal int Run(GameApp app, BootOutcome? booted)
    {
        var o = app.Options;
        if (OpenWindow(o) is { } noWindow) return noWindow;
        Raylib.SetExitKey(KeyboardKey.Null);
        // The host paces frames itself (see FramePacer), so the time of a frame's work can be told from its wait.
        Raylib.SetTargetFPS(0);
        OpenModules();
        var modules = _modules!;
        var stats = DesktopStats.Instance;
        var pacer = new FramePacer(TargetFps);
        try
        {
            if ((booted is { } b ? b.Error : Boot(app)) is { } error)
            {
                Console.Error.WriteLine(error.Message);
                return 2;
            }
            _openFault?.Throw();
            foreach (var m in modules) m.Start(app);
            var frame = 0;
            var targetFps = 60;
            var focused = true;
            var minimised = false;
            var summary = new FrameSummary();
            var afterHome = new FrameTimes();
            // The parts of those frames: the engine's frame, handing the world over, the 2D, the rest (the swap, where software GL paints).
            var afterHomeUpdate = new FrameTimes();
            var afterHomeScene = new FrameTimes();
            var afterHome2D = new FrameTimes();
            var afterHomeSwap = new FrameTimes();
            var reportPath = Environment.GetEnvironmentVariable(DrawReport.EnvironmentVariable) is { Length: > 0 } rp ? rp : null;
            var homeAt = -1;
            var drawnAt = pacer.Mark;
            while (!app.Engine.QuitRequested)
            {
                if (app.Engine.TargetFrameRate != targetFps)
                {
                    targetFps = app.Engine.TargetFrameRate;
                    Raylib.SetTargetFPS(Math.Max(0, targetFps));
                }
                if (Raylib.WindowShouldClose())
                {
                    app.Engine.Quit();
                    break;
                }
                var dt = pacer.BeginFrame();
                if (o.FixedStep) dt = o.FixedDelta;
                if (Raylib.IsWindowFocused() != focused)
                {
                    focused = !focused;
                    Log.Info(focused ? "Window focused" : "Window lost focus");
                    app.Engine.SetFocus(focused);
                }
                if (Raylib.IsWindowMinimized() != minimised)
                {
                    minimised = !minimised;
                    Log.Info(minimised ? "Window minimised: paused" : "Window restored: resumed");
                    app.Engine.SetPaused(minimised);
                }
                if (minimised)
                {
                    // Nothing to see: keep the window's events flowing and the engine still.
                    Raylib.BeginDrawing();
                    Raylib.EndDrawing();
                    pacer.EndFrame(1.0 / 10);
                    continue;
                }
                Screen.Width = Raylib.GetScreenWidth();
                Screen.Height = Raylib.GetScreenHeight();
                foreach (var m in modules) m.BeforeFrame(app);
                app.Engine.Frame(dt);
                stats.UpdateMs = pacer.ElapsedMs;
                stats.Objects = app.Engine.AllObjects.Count;
                if (app.Engine.ContentError is { } ce)
                {
                    Console.Error.WriteLine(ce.Message);
                    return 2;
                }
                // Asked once a frame until it holds: the search is not free.
                if (homeAt < 0 && HomeOnScreen()) homeAt = frame;
                StartCollections.ResumeWhenDue(homeAt >= 0);
                // Ready is the first frame a player can play: the home's components have had their first Start. The
                // frame the home wakes in draws it before them (they run at the next frame's beginning).
                var ready = o.ExitWhenReady && homeAt >= 0 && (frame > homeAt || app.Engine.StartsWaiting == 0);
                var last = (o.Frames > 0 && frame + 1 >= o.Frames) || ready
                    || (o.FramesAfterHome > 0 && homeAt >= 0 && frame - homeAt + 1 >= o.FramesAfterHome);
                if (last && reportPath is not null) stats.Report = NewReport();
                if (!StartFrames.Draws(homeAt >= 0, last, frame, pacer.SecondsSince(drawnAt)))
                {
                    // Not shown (see StartFrames): the window's events are still read, and the frame goes on.
                    Raylib.PollInputEvents();
                    foreach (var m in modules) m.AfterFrame(app);
                    DebugDraw.Of(app.Engine).Clear();
                    frame++;
                    pacer.EndFrame(0);
                    continue;
                }
                drawnAt = pacer.Mark;
                Raylib.BeginDrawing();
                var cam = Camera.Main;
                Raylib.ClearBackground(cam is null ? Raylib_cs.Color.Black : RayConvert.ToRay(cam.backgroundColor));
                if (cam is not null)
                {
                    Rlgl.SetClipPlanes(Math.Max(cam.nearClipPlane, 0.001f), Math.Max(cam.farClipPlane, cam.nearClipPlane + 0.01f));
                    Raylib.BeginMode3D(RayConvert.ToRay(cam));
                    foreach (var m in modules) m.Draw3D(app);
                    stats.SceneMs = pacer.ElapsedMs - stats.UpdateMs;
                    Raylib.EndMode3D();
                }
                var before2D = pacer.ElapsedMs;
                foreach (var m in modules) m.Draw2D(app);
                stats.OverlayMs = pacer.ElapsedMs - before2D;
                if (last && o.Screenshot is not null) SaveScreenshot(o.Screenshot);
                Raylib.EndDrawing();
                if (ready) Console.WriteLine(ReadyLine("home and HUD shown", frame + 1));
                stats.WorkMs = pacer.ElapsedMs;
                stats.DrawMs = stats.WorkMs - stats.UpdateMs;
                // The first frames load shaders and meshes; the summary counts the settled ones.
                if (frame >= 10 && !last) summary.Add(stats);
                // The frames a player sees the home in, past the first few of its fade-in.
                if (homeAt >= 0 && frame >= homeAt + SettleFrames && !last)
                {
                    afterHome.Add(stats.WorkMs);
                    afterHomeUpdate.Add(stats.UpdateMs);
                    afterHomeScene.Add(stats.SceneMs);
                    afterHome2D.Add(stats.OverlayMs);
                    afterHomeSwap.Add(stats.WorkMs - stats.UpdateMs - stats.SceneMs - stats.OverlayMs);
                }
                foreach (var m in modules) m.AfterFrame(app);
                DebugDraw.Of(app.Engine).Clear();
                frame++;
                // Until the home shows, a frame is not held to its 60th of a second: the start-up steps and the
                // loading screen go on by frames (a stand-in answers in the next one) and by measured time, so
                // sleeping out the slot only delays the first playable frame.
                pacer.EndFrame(homeAt < 0 ? 0 : 1.0 / TargetFps);
                stats.Fps = pacer.Fps;
                if (last) break;
            }
            if (summary.Frames > 0) Log.Info(summary.ToString());
            if (afterHome.Count > 0)
                Log.Info(string.Create(CultureInfo.InvariantCulture, $"Frames since the home location showed: {afterHome.Count}, median {afterHome.Median:0.00} ms (medians of the parts: update {afterHomeUpdate.Median:0.00}, 3d {afterHomeScene.Median:0.00}, 2d {afterHome2D.Median:0.00}, swap {afterHomeSwap.Median:0.00} ms)"));
            if (stats.Report is { } report && reportPath is not null)
            {
                report.EnemiesOnScreen = EnemiesOnScreen();
                report.Write(reportPath, afterHome);
                stats.Report = null;
            }
            if (!app.Engine.QuitRequested) app.Engine.Quit();
            return app.Engine.ExitCode;
        }
        finally
        {
            DisposeModules();
            CloseWindow();
        }
    }

    public const int TargetFps = 60;
    /// <summary>Frames after the home showed that the frame times leave out: the windows and HUD settle in them.</summary>
    public const int SettleFrames = 30;

    /// <summary>The home location is up and the loading screen gone: what a player sees from now on is the game.</summary>
    private static bool HomeOnScreen() =>
        Dornak.Features.Locations.StartReadiness.HomeShown()
        && Dornak.Features.Services.Service<Dornak.Features.Locations.LoadLevelWindow>.Get() is not { IsActiveAndEnabled: true };

    private static DrawReport NewReport()
    {
        var r = new DrawReport { Width = Raylib.GetScreenWidth(), Height = Raylib.GetScreenHeight() };
        if (Camera.Main is { } cam)
        {
            var c = RayConvert.ToRay(cam);
            (r.CameraPosition, r.CameraTarget, r.CameraUp, r.FovY, r.Orthographic) = (c.Position, c.Target, c.Up, c.FovY, c.Projection == CameraProjection.Orthographic);
            (r.Near, r.Far) = (Math.Max(cam.nearClipPlane, 0.001f), Math.Max(cam.farClipPlane, cam.nearClipPlane + 0.01f));
            var bg = cam.backgroundColor;
            r.Background = new System.Numerics.Vector4(bg.R, bg.G, bg.B, bg.A);
        }
        return r;
    }

    /// <summary>Enemies standing where the main camera shows them.</summary>
    private static int EnemiesOnScreen()
    {
        if (Camera.Main is not { } cam) return 0;
        var n = 0;
        foreach (var e in GameObject.FindObjectsOfType<Dornak.Features.Enemies.Enemy>())
        {
            if (!e.IsActiveAndEnabled) continue;
            var p = cam.WorldToScreenPoint(e.Transform.Position);
            if (p.Z > 0 && p.X >= 0 && p.X <= Screen.Width && p.Y >= 0 && p.Y <= Screen.Height) n++;
        }
        return n;
    }

    /// <summary>The line start-up measurements read: what is on screen, after how many frames and how long since the process started.</summary>
    internal static string ReadyLine(string what, int frames) => string.Create(CultureInfo.InvariantCulture,
        $"ready: {what} after {frames} frame(s), {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:0} ms since process start, {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)} collections");

    /// <summary>
    /// The baseline of the start-up bench: an empty window with one frame drawn, as fast as the window library
    /// allows, then closed. Returns the exit code.
    /// </summary>
    public static int RunBareWindow(int width, int height)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("No display to open a window on.");
            return 3;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "Dornak");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Could not open a window (no display?).");
            return 3;
        }
        try
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib.EndDrawing();
            Console.WriteLine(ReadyLine("bare window", 1));
            return 0;
        }
        finally { Raylib.CloseWindow(); }
    }

    private static void SaveScreenshot(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir is not null) Directory.CreateDirectory(dir);
        // Read the back buffer before it is swapped, so the picture is the frame just drawn; flush
        // Raylib's pending 2D batch first, or the picture would lack the text and UI.
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(img, path);
        Raylib.UnloadImage(img);
        Log.Info("Screenshot saved to " + path);
    }
}

/// <summary>
/// Frame pacing: measures each frame's work and sleeps out the rest of its slot, so the frame time
/// the overlay shows is the work alone, not the wait for the next 60th of a second.
/// </summary>
internal sealed class FramePacer(int fps)
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private long _frameStart;
    private long _lastStart;
    private double _fps = fps;

    public double Fps => _fps;

    /// <summary>Starts a frame; returns the seconds since the last one started (the frame's delta).</summary>
    public float BeginFrame()
    {
        var now = _clock.ElapsedTicks;
        var dt = _lastStart == 0 ? 1.0 / fps : (now - _lastStart) / (double)Stopwatch.Frequency;
        _lastStart = now;
        _frameStart = now;
        if (dt > 0) _fps += (1.0 / dt - _fps) * 0.1;
        return (float)Math.Min(dt, 0.25);
    }

    public double ElapsedMs => (_clock.ElapsedTicks - _frameStart) * 1000.0 / Stopwatch.Frequency;

    /// <summary>A moment of the pacer's clock, to measure from with <see cref="SecondsSince"/>.</summary>
    public long Mark => _clock.ElapsedTicks;

    public double SecondsSince(long mark) => (_clock.ElapsedTicks - mark) / (double)Stopwatch.Frequency;

    public void EndFrame(double slotSeconds)
    {
        var remaining = slotSeconds - (_clock.ElapsedTicks - _frameStart) / (double)Stopwatch.Frequency;
        if (remaining > 0.0005) Thread.Sleep(TimeSpan.FromSeconds(remaining));
    }
}

/// <summary>Mean and worst frame costs of a run, logged at its end.</summary>
internal sealed class FrameSummary
{
    public int Frames;
    private double _work, _update, _draw, _worst;
    private int _calls, _renderers;

    private long _allocatedAtStart;

    public void Add(DesktopStats s)
    {
        if (Frames == 0) _allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
        Frames++;
        _work += s.WorkMs;
        _update += s.UpdateMs;
        _draw += s.DrawMs;
        _worst = Math.Max(_worst, s.WorkMs);
        _calls = s.DrawCalls;
        _renderers = s.Renderers;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"Frames drawn: {Frames}, mean {_work / Frames:0.00} ms (update {_update / Frames:0.00} ms, draw {_draw / Frames:0.00} ms), worst {_worst:0.00} ms; {_renderers} renderers in {_calls} draw calls; {(GC.GetAllocatedBytesForCurrentThread() - _allocatedAtStart) / Math.Max(1, Frames - 1)} bytes allocated a frame");
}
