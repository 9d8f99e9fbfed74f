using Raylib_cs;

namespace Dornak.Desktop.Tests;

/// <summary>
/// The picture of the home island as a new player first sees it (the nickname window over the village, the HUD),
/// drawn in a virtual display and compared with the reference picture kept beside the tests. Speed work on the
/// drawing (leaving out what cannot be seen, batching) must leave every pixel where it was; a texture point off,
/// a plate, letter or shade left out, or one drawn in the wrong order, moves whole patches.
/// The reference was drawn by the renderer as it was before that work, with the same command line:
/// <c>Dornak.Desktop --frames-after-home 120 --fixed-step --screenshot home-island.png</c> on an empty data folder
/// (the window steps 1/60 s a frame, so the picture repeats run after run).
/// </summary>
public sealed class HomeScreenshotTests : IDisposable
{
    private readonly TempFolder _tmp = new();

    public void Dispose() => _tmp.Dispose();

    /// <summary>Side of the square patches compared, in pixels.</summary>
    private const int Patch = 16;
    /// <summary>Mean difference of a patch (per channel, 0 to 255) above which it counts as changed: edges that another GL rounds differently stay well below.</summary>
    private const double PatchTolerance = 8;

    private static string Reference => Path.Combine(AppContext.BaseDirectory, "Reference", "home-island.png");

    [Fact]
    public void The_home_island_looks_as_the_reference_picture()
    {
        var shot = _tmp["home.png"];
        using (var display = VirtualDisplay.Start())
        {
            var run = GameProcess.Run(["--data-dir", _tmp["data"], "--size", "1280x720", "--frames-after-home", "120", "--fixed-step", "--screenshot", shot],
                environment: new Dictionary<string, string> { ["DISPLAY"] = display.Name });
            Assert.True(run.ExitCode == 0, run.ToString());
        }
        var changed = ChangedPatches(Reference, shot);
        Assert.True(changed.Count == 0,
            $"{changed.Count} patches of {Patch}x{Patch} pixels differ from the reference (x, y from the top left, mean difference): "
            + string.Join(", ", changed.Take(12).Select(c => $"({c.X}, {c.Y}) {c.Mean:0.0}")) + $"; the fresh picture is {shot}");
    }

    [Fact]
    public void The_comparison_finds_a_label_left_out()
    {
        // A word of the HUD's height painted over with the colour around it: one patch is enough to tell.
        var copy = _tmp["copy.png"];
        var img = Raylib.LoadImage(Reference);
        try
        {
            var background = Raylib.GetImageColor(img, 60, 690);
            Raylib.ImageDrawRectangle(ref img, 40, 672, 60, 16, background);
            Raylib.ExportImage(img, copy);
        }
        finally { Raylib.UnloadImage(img); }
        Assert.NotEmpty(ChangedPatches(Reference, copy));
        Assert.Empty(ChangedPatches(Reference, Reference));
    }

    /// <summary>The patches whose mean difference per channel is above the tolerance (also every patch when the sizes differ).</summary>
    private static unsafe List<(int X, int Y, double Mean)> ChangedPatches(string expectedPath, string actualPath)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var a = Raylib.LoadImage(expectedPath);
        var b = Raylib.LoadImage(actualPath);
        try
        {
            Assert.True(a.Width > 0 && b.Width > 0, "a picture could not be read");
            if (a.Width != b.Width || a.Height != b.Height) return [(0, 0, 255)];
            Raylib.ImageFormat(ref a, PixelFormat.UncompressedR8G8B8A8);
            Raylib.ImageFormat(ref b, PixelFormat.UncompressedR8G8B8A8);
            var pa = (byte*)a.Data;
            var pb = (byte*)b.Data;
            var changed = new List<(int, int, double)>();
            for (var py = 0; py < a.Height; py += Patch)
            for (var px = 0; px < a.Width; px += Patch)
            {
                long sum = 0;
                var n = 0;
                for (var y = py; y < Math.Min(py + Patch, a.Height); y++)
                for (var x = px; x < Math.Min(px + Patch, a.Width); x++)
                {
                    var i = (y * a.Width + x) * 4;
                    sum += Math.Abs(pa[i] - pb[i]) + Math.Abs(pa[i + 1] - pb[i + 1]) + Math.Abs(pa[i + 2] - pb[i + 2]);
                    n += 3;
                }
                var mean = sum / (double)n;
                if (mean > PatchTolerance) changed.Add((px, py, mean));
            }
            return changed;
        }
        finally
        {
            Raylib.UnloadImage(a);
            Raylib.UnloadImage(b);
        }
    }
}
