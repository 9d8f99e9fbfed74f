/*
 * Builds one canvas of six windows and measures it from several sides on the same engine. Forced
 * layout passes and direct raycasts are timed alone, then whole frames are timed with the pointer
 * at rest. Allocation is measured last, first with the pointer still and then with it jumping
 * between points. The order matters: the moving-pointer run changes the mouse position that the
 * still-frame figures depend on.
 */
using System.Numerics;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Bench;

/// <summary>
/// A screen of 2,000 UI elements (300 of them texts) in nested panels, grids and lists: the cost
/// of a layout pass and of hit-testing the pointer each frame, and what a still frame allocates.
/// </summary>
public sealed class UiBench : IBenchScenario
{
    public string Name => "ui";

    public void Run(BenchReport report)
    {
        using var engine = new Engine(new EngineOptions { ManualRealtime = true });
        // Set before the canvas is built; the random pointer positions below use the same 1920 by
        // 1080 range.
        Screen.Width = 1920;
        Screen.Height = 1080;
        var (elements, texts) = Build();
        var ui = UiSystem.Of(engine);
        var input = InputState.Of(engine);
        input.SetMouseRaw(new Vector2(700, 400));
        // Let the runtime finish optimising the hot paths before timing them.
        engine.RunFrames(400);

        const int passes = 300;
        var layout = Measure.NanosPer(passes, ui.ForceLayout);
        var points = new Vector2[64];
        // The fixed seed gives the same 64 points on each run, so hit-test figures can be compared
        // between runs.
        var rnd = new Random(7);
        for (var i = 0; i < points.Length; i++) points[i] = new Vector2(rnd.Next(1920), rnd.Next(1080));
        var k = 0;
        // The mask wraps the index without a division: 63 is followed by 0. It works because the
        // array length, 64, is a power of two.
        var hit = Measure.NanosPer(passes * 10, () => ui.Raycast(points[k++ & 63]));
        var frame = Measure.NanosPer(passes, () => engine.Frame(1f / 60f));
        report.Row($"elements / texts", elements, "count", "2000 / 300");
        _ = texts;
        report.Row("layout pass (all canvases)", layout / 1e6, "ms", "< 1 ms");
        report.Row("pointer hit test", hit / 1e3, "us");
        report.Row("whole frame with UI, pointer still", frame / 1e6, "ms", "< 1 ms");
        report.Row("allocated per still frame", Measure.BytesPer(passes, () => engine.Frame(1f / 60f)), "bytes", "0");
        // The pointer moving over buttons (hover changes) should not allocate either.
        var m = 0;
        report.Row("allocated per frame, pointer moving", Measure.BytesPer(passes, () =>
        {
            input.SetMouseRaw(points[m++ & 63]);
            engine.Frame(1f / 60f);
        }), "bytes", "0");
    }

    private static (int elements, int texts) Build()
    {
        // Both totals are kept by hand, so code that adds an element here must also raise the
        // count, or the cell loop fills to the wrong size.
        var count = 0;
        var textCount = 0;
        var root = new GameObject("Canvas");
        var rt = root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>();
        root.AddComponent<GraphicRaycaster>();
        count++;
        // 6 windows, each a vertical list of rows (image + text + icon) and a grid of cells.
        for (var w = 0; w < 6; w++)
        {
            // Windows are 300 wide and 310 apart, so they never overlap: the last starts at 20 + 5
            // * 310 = 1570 and ends at 1870, inside the 1920 screen.
            var win = UiFactory.Element(rt.Transform, "Window" + w, new(0, 1), new(0, 1), new(0, 1), new(20 + w * 310, -20), new(300, 1000));
            win.GameObject.AddComponent<Image>().color = new Color(0.1f, 0.12f, 0.16f);
            var v = win.GameObject.AddComponent<VerticalLayoutGroup>();
            v.childControlWidth = true;
            v.childForceExpandWidth = true;
            v.spacing = 4;
            count++;
            for (var r = 0; r < 50; r++)
            {
                var row = UiFactory.Element(win.Transform, "Row", Vector2.Zero, Vector2.Zero, new(0.5f, 0.5f), Vector2.Zero, new(0, 14));
                row.GameObject.AddComponent<Image>();
                row.GameObject.AddComponent<Button>();
                var label = UiFactory.Label(row.Transform, "Label", "Row " + r + " <b>gold</b> 120", 12, Color.White);
                label.RectTransform.Stretch(16, 0, 0, 0);
                var icon = UiFactory.Image(row.Transform, "Icon", Color.White, new Vector2(12, 12), "gold");
                icon.raycastTarget = false;
                count += 3;
                textCount++;
            }
            var grid = UiFactory.Element(win.Transform, "Grid", Vector2.Zero, Vector2.Zero, new(0.5f, 0.5f), Vector2.Zero, new(0, 280));
            var g = grid.GameObject.AddComponent<GridLayoutGroup>();
            g.cellSize = new Vector2(20, 20);
            g.spacing = new Vector2(2, 2);
            count++;
            // Cells top the running total up to an even share per window: 333, 666, 1000, 1333,
            // 1666, 2000. The first window reaches its grid at 153 (canvas, window, 150 row parts,
            // grid), leaving 180 for cells and their labels.
            while (count < (w + 1) * 2000 / 6 && count < 2000)
            {
                var cell = UiFactory.Image(grid.Transform, "Cell", Color.Gray, new Vector2(20, 20));
                count++;
                // A label goes on the cell that brings the total to a multiple of seven, until 300
                // texts exist; it counts towards the window's share too.
                if (textCount < 300 && count % 7 == 0)
                {
                    var t = UiFactory.Label(cell.Transform, "N", "x9", 10, Color.White, TextAnchor.LowerRight);
                    count++;
                    textCount++;
                    _ = t;
                }
            }
        }
        return (count, textCount);
    }
}
