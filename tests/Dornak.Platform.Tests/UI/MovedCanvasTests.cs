/*
 * Checks that the cheap way of refreshing a world-space canvas gives the same output as a full
 * layout. Most tests play one script twice on a fresh Bar, once calling LayOutEverythingNext
 * before each frame and once leaving UiSystem to decide, then compare the text dumps that Picture
 * makes of the drawn items. The measure counter and the allocation counter are read around the
 * frames of interest, so the setup frames stay out of the result. Scripts must depend only on the
 * frame number, or the two runs would differ for reasons unrelated to layout.
 */
using System.Globalization;
using System.Numerics;
using Dornak.Platform.UI;

namespace Dornak.Platform.Tests.UI;

/// <summary>
/// A world-space canvas that only moves (its target walks, the camera pans, it is scaled as a whole) or only takes
/// new colours (a damage number fading) is placed again without being measured, and draws exactly what a full layout of every frame draws.
/// </summary>
public class MovedCanvasTests
{
    /// <summary>A bar over a target: a frame, a fill under a half-faded group, and a label.</summary>
    private sealed class Bar : IDisposable
    {
        /// <summary>
        /// A field initialiser runs before the constructor body, so the fixture exists before the
        /// first GameObject is made.
        /// </summary>
        public readonly UiFixture Ui = new(1920, 1080);
        public readonly Camera Camera;
        public readonly GameObject Target;
        public readonly Canvas Canvas;
        public readonly RectTransform Fill;
        public readonly Image FillImage;
        public readonly Text Label;

        public UiSystem System => UiSystem.Of(Ui.Engine);

        public Bar()
        {
            var cam = new GameObject("Camera") { Tag = "MainCamera" };
            Camera = cam.AddComponent<Camera>();
            Target = new GameObject("Target");
            Target.Transform.Position = new Vector3(0.3f, 0.1f, 10);
            var bar = new GameObject("Bar");
            var rt = bar.AddComponent<RectTransform>();
            rt.sizeDelta = new Vector2(100, 20);
            bar.AddComponent<Image>();
            Canvas = bar.AddComponent<Canvas>();
            Canvas.renderMode = RenderMode.WorldSpace;
            Canvas.follow = Target.Transform;
            Canvas.worldOffset = new Vector3(0, 1.7f, 0);
            Canvas.worldScale = 0.7f;
            var group = Ui.Element(bar.Transform, "Group", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
            group.GameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
            Fill = Ui.Box(group.Transform, "Fill", new(-7.3f, 0), new(73, 11));
            // Moving both anchors to the left middle makes the -7.3 offset count from the bar's
            // left edge. The odd offset and the turn about Z give the matrix uneven values and
            // non-zero M12 and M21, so an error in any part of it shows up in Picture.
            Fill.anchorMin = Fill.anchorMax = new Vector2(0, 0.5f);
            Fill.Transform.LocalRotation = MathUtil.Euler(0, 0, 3);
            FillImage = Fill.GetComponent<Image>()!;
            var label = Ui.Element(bar.Transform, "Label", new(0, 1), new(1, 1), new(0.5f, 0), new(0, 2), new(0, 30));
            Label = label.GameObject.AddComponent<Text>();
            Label.text = "1234";
            Label.fontSize = 24;
            // Lets the first layouts happen here, so a test starts from a settled canvas.
            Ui.Frames(3);
        }

        /// <summary>
        /// Writes one line per item in the order of System.Items, so a change in draw order alters
        /// the text as well. Numbers go in unrounded and the comparison has no tolerance: the two
        /// ways of placing must agree to the last bit. The invariant culture keeps the text the
        /// same on every machine.
        /// </summary>
        public string Picture() => string.Join("\n", System.Items.Select(i =>
        {
            var m = i.ToScreen;
            return string.Create(CultureInfo.InvariantCulture,
                $"{i.Graphic.GameObject.Name} [{m.M11} {m.M12} {m.M21} {m.M22} {m.M31} {m.M32}] {i.Local} {i.Bounds} {i.Color.R} {i.Color.G} {i.Color.B} {i.Color.A} ray {i.Raycast}")
                + string.Create(CultureInfo.InvariantCulture, $" rect {i.Graphic.RectTransform.ScreenRect} {i.Graphic.RectTransform.LocalToScreen}");
        }));

        public void Dispose() => Ui.Dispose();
    }

    /// <summary>
    /// Built on each access, so it can stand above Steps; a static field initialised here would run
    /// first and find Steps still null. A new entry in Steps becomes a test case by itself.
    /// </summary>
    public static TheoryData<string> Cases => new(Steps.Keys);

    // What happens before frame f of the run.
    private static readonly Dictionary<string, Action<Bar, int>> Steps = new()
    {
        ["the target walks"] = (b, f) => b.Target.Transform.Position += new Vector3(0.031f, 0.007f, 0.013f),
        ["the camera pans"] = (b, f) => b.Camera.Transform.Position += new Vector3(-0.023f, 0.011f, 0f),
        ["it pops in (its own scale)"] = (b, f) => b.Canvas.Transform.LocalScale = Vector3.One * (0.4f + f * 0.07f),
        ["the label fades"] = (b, f) => b.Label.color = b.Label.color.WithAlpha(1f - f * 0.07f),
        ["the fill is tinted"] = (b, f) => b.FillImage.Tint = new Color(1f, 1f - f * 0.05f, 0.5f, 1f),
        ["it walks and fades"] = (b, f) =>
        {
            b.Target.Transform.Position += new Vector3(0.017f, 0f, -0.019f);
            b.FillImage.color = b.FillImage.color.WithAlpha(1f - f * 0.06f);
        },
    };

    /// <summary>
    /// The steps compute from f, which ends at 11: the label's alpha falls to 1 - 11 * 0.07 = 0.23.
    /// From 16 frames on, f = 15 would give -0.05, so check the formulas before raising this.
    /// </summary>
    private const int Frames = 12;

    private static List<string> Run(string name, bool layOutEverything, out int measures)
    {
        using var b = new Bar();
        var step = Steps[name];
        var pictures = new List<string>();
        // Read after the constructor's frames, so only measures caused by the steps are counted.
        var before = b.System.CanvasMeasures;
        for (var f = 0; f < Frames; f++)
        {
            step(b, f);
            // Requested again before each frame, as the reference run needs a full layout in all
            // of them.
            if (layOutEverything) b.System.LayOutEverythingNext();
            b.Ui.Frame();
            pictures.Add(b.Picture());
        }
        measures = b.System.CanvasMeasures - before;
        return pictures;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_canvas_that_only_moved_or_took_new_colours_is_placed_again_unmeasured_as_a_full_layout_draws_it(string name)
    {
        var full = Run(name, layOutEverything: true, out _);
        var moved = Run(name, layOutEverything: false, out var measures);

        Assert.Equal(full, moved);
        Assert.Equal(0, measures);
        // Guards against an empty pass: a step that changed nothing would also give equal runs and
        // zero measures.
        Assert.NotEqual(moved[0], moved[^1]);
    }

    [Fact]
    public void A_bar_that_moved_and_then_changed_size_is_measured_and_follows_a_full_layout()
    {
        // Frames 0 to 3 only move, frame 4 narrows the fill from 73 to 41, frame 5 shortens the
        // label, and frames 6 and 7 only move again. The run thus crosses from moving to resizing
        // and back.
        static List<string> Play(bool layOutEverything)
        {
            using var b = new Bar();
            var pictures = new List<string>();
            for (var f = 0; f < 8; f++)
            {
                b.Target.Transform.Position += new Vector3(0.05f, 0f, 0f);
                if (f == 4) b.Fill.sizeDelta = new Vector2(41, 11);
                if (f == 5) b.Label.text = "12";
                if (layOutEverything) b.System.LayOutEverythingNext();
                b.Ui.Frame();
                pictures.Add(b.Picture());
            }
            return pictures;
        }

        Assert.Equal(Play(layOutEverything: true), Play(layOutEverything: false));
    }

    [Fact]
    public void A_bar_that_shows_one_more_element_lays_it_out_without_allocating()
    {
        using var b = new Bar();
        var spare = b.Ui.Element(b.Canvas.Transform, "Spare", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var marker = b.Ui.Element(spare.Transform, "Spare marker", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // Hidden during the settling frames, so the frame measured below is the first to show it
        // after them.
        spare.GameObject.SetActive(false);
        b.Ui.Frames(3);
        spare.GameObject.SetActive(true);
        b.Target.Transform.Position += new Vector3(0.1f, 0f, 0f);

        // Counts this thread's allocations only, and the window holds nothing but the one frame in
        // which Spare appears while the bar moves.
        var before = GC.GetAllocatedBytesForCurrentThread();
        b.Ui.Frame();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        b.Target.Transform.Position += new Vector3(0.1f, 0f, 0f);
        b.Ui.Frame();

        Assert.Equal(0, allocated);
        Assert.NotEqual(default, marker.ScreenRect);
        // The marker fills its parent with the same pivot and no offset, so its matrix must equal
        // the parent's. The check reads the transforms directly instead of going through Picture.
        Assert.Equal(spare.LocalToScreen, marker.LocalToScreen);
    }

    [Fact]
    public void A_fill_handed_to_another_bar_is_placed_with_that_bar_while_both_walk()
    {
        // The fill spends frames 0 to 2 under the first bar and 3 to 7 under the second. The
        // canvases move by different amounts, so a fill still placed with its old canvas would
        // land elsewhere and break the match.
        static List<string> Play(bool layOutEverything)
        {
            using var b = new Bar();
            var other = new GameObject("Other bar");
            other.AddComponent<RectTransform>().sizeDelta = new Vector2(60, 12);
            var canvas = other.AddComponent<Canvas>();
            canvas.renderMode = RenderMode.WorldSpace;
            canvas.follow = b.Camera.Transform;
            canvas.worldOffset = new Vector3(1f, 0.5f, 8f);
            b.Ui.Frames(2);
            var pictures = new List<string>();
            for (var f = 0; f < 8; f++)
            {
                b.Target.Transform.Position += new Vector3(0.04f, 0f, 0.01f);
                canvas.worldOffset += new Vector3(-0.03f, 0f, 0f);
                if (f == 3) b.Fill.Transform.SetParent(other.Transform, false);
                if (layOutEverything) b.System.LayOutEverythingNext();
                b.Ui.Frame();
                pictures.Add(b.Picture());
            }
            return pictures;
        }

        Assert.Equal(Play(layOutEverything: true), Play(layOutEverything: false));
    }
}
