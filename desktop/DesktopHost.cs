using Dornak.Platform;
using Raylib_cs;

namespace Dornak.Desktop;

/// <summary>The window host: a Raylib window that runs one engine frame per drawn frame.</summary>
public sealed class DesktopHost : IGameHost
{
    public int Run(GameApp app)
    {
        var o = app.Options;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(o.Width, o.Height, "Dornak");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);
        var modules = Installers.DesktopModules().OrderBy(m => m.Order).ToList();
        try
        {
            if (app.Boot() is { } error)
            {
                Console.Error.WriteLine(error.Message);
                return 2;
            }
            foreach (var m in modules) m.Start(app);
            var frame = 0;
            var targetFps = 60;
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
                Screen.Width = Raylib.GetScreenWidth();
                Screen.Height = Raylib.GetScreenHeight();
                foreach (var m in modules) m.BeforeFrame(app);
                app.Engine.Frame(Raylib.GetFrameTime());
                if (app.Engine.ContentError is { } ce)
                {
                    Console.Error.WriteLine(ce.Message);
                    return 2;
                }
                Raylib.BeginDrawing();
                var cam = Camera.Main;
                Raylib.ClearBackground(cam is null ? Raylib_cs.Color.Black : RayConvert.ToRay(cam.backgroundColor));
                if (cam is not null)
                {
                    Raylib.BeginMode3D(RayConvert.ToRay(cam));
                    foreach (var m in modules) m.Draw3D(app);
                    Raylib.EndMode3D();
                }
                foreach (var m in modules) m.Draw2D(app);
                var last = o.Frames > 0 && frame + 1 >= o.Frames;
                if (last && o.Screenshot is not null) SaveScreenshot(o.Screenshot);
                Raylib.EndDrawing();
                foreach (var m in modules) m.AfterFrame(app);
                DebugDraw.Of(app.Engine).Clear();
                frame++;
                if (last) break;
            }
            if (!app.Engine.QuitRequested) app.Engine.Quit();
            return app.Engine.ExitCode;
        }
        finally
        {
            foreach (var m in modules) m.Dispose();
            Raylib.CloseWindow();
        }
    }

    private static void SaveScreenshot(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir is not null) Directory.CreateDirectory(dir);
        // Read the back buffer before it is swapped, so the picture is the frame just drawn.
        var img = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(img, path);
        Raylib.UnloadImage(img);
        Log.Info("Screenshot saved to " + path);
    }
}
