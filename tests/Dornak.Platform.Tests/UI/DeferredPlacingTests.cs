/*
 * Compares world-space canvases read rarely with the same scene read after every frame. Bar builds
 * two canvases that follow moving things, and its Picture and Placements turn what is drawn and
 * where elements lie into text. Run replays one entry of Steps over a fixed number of frames and
 * collects that text at chosen frames, so equal strings mean equal placing. Reading is itself what
 * triggers a deferred placing, so when and in what order a test reads matters. The last tests
 * count placings and allocations directly.
 */
using System.Globalization;
using System.Numerics;
using Dornak.Platform.UI;

namespace Dornak.Platform.Tests.UI;

/// <summary>
/// A world-space canvas that only moved or took new colours is placed when something first reads it (the drawing
/// list, an element's screen placement, a layout about to write one of its elements, a colour about to change), not
/// by the pass: whenever it is read, it reads what placing it at every pass gives.
/// </summary>
public class DeferredPlacingTests
{
    /// <summary>A health bar over a walking target: a back, a trail and a fill, three labels (one nested, turned).</summary>
    private sealed class Bar : IDisposable
    {
        public readonly UiFixture Ui = new(1920, 1080);
        public readonly Camera Camera;
        public readonly GameObject Target = new("Target");
        public readonly Canvas Canvas, Other;
        public readonly RectTransform Fill, Level;
        public readonly Text Hp;
        /// <summary>Every element of both bars, read one by one.</summary>
        public readonly List<RectTransform> Elements = new();

        public UiSystem System => UiSystem.Of(Ui.Engine);

        public Bar()
        {
            Camera = new GameObject("Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
            // Ten units in front of the camera, so that the bar starts in view.
            Target.Transform.Position = new Vector3(0.3f, 0.1f, 10);
            Canvas = Follower("Bar", new Vector2(180, 26), Target.Transform, new Vector3(0, 2.2f, 0));
            Canvas.worldScale = 0.013f;
            var bar = Canvas.GameObject;
            var back = Stretched(bar.Transform, "Back", 0);
            back.GameObject.AddComponent<Image>().color = new Color(0.1f, 0.1f, 0.1f, 0.9f);
            var trail = Stretched(bar.Transform, "Trail", 3);
            trail.GameObject.AddComponent<Image>();
            Fill = Stretched(bar.Transform, "Fill", 3);
            Fill.GameObject.AddComponent<Image>().color = new Color(0.4f, 0.8f, 0.4f, 1f);
            var hp = Stretched(bar.Transform, "Hp", 0);
            Hp = hp.GameObject.AddComponent<Text>();
            Hp.text = "1.2K";
            Level = Ui.Element(bar.Transform, "Level", new(0, 0.5f), new(0, 0.5f), new(1, 0.5f), new(-6, 0), new(40, 26));
            Level.GameObject.AddComponent<Text>().text = "7";
            var cost = Ui.Element(Level.Transform, "Cost", new(0.5f, 1), new(0.5f, 1), new(0.5f, 0), new(0, 4), new(240, 24));
            // The turn gives the matrix terms off the diagonal, so a placing that lost rotation
            // would show in the text.
            cost.Transform.LocalRotation = MathUtil.Euler(0, 0, 5);
            cost.GameObject.AddComponent<Text>().text = "+12";
            Elements.AddRange([back, trail, Fill, hp, Level, cost]);

            Other = Follower("Other bar", new Vector2(60, 12), Camera.Transform, new Vector3(1f, 0.5f, 8f));
            // Laid out before the bar: what it takes from the bar it lays out first.
            Other.sortingOrder = -1;
            // Settles the first layout, so that later frames only move or recolour the canvases
            // unless a step does more.
            Ui.Frames(3);
        }

        /// <summary>A world-space canvas of that size over what it follows.</summary>
        private Canvas Follower(string name, Vector2 size, Transform follow, Vector3 offset)
        {
            var go = new GameObject(name);
            var rt = go.AddComponent<RectTransform>();
            rt.sizeDelta = size;
            Elements.Add(rt);
            var canvas = go.AddComponent<Canvas>();
            canvas.renderMode = RenderMode.WorldSpace;
            canvas.follow = follow;
            canvas.worldOffset = offset;
            return canvas;
        }

        private RectTransform Stretched(Transform parent, string name, float margin)
        {
            // With stretched anchors the size is relative to the parent: a margin of 3 gives -6,
            // so in the 180 by 26 bar the element is 174 by 20.
            var e = Ui.Element(parent, name, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-2 * margin, -2 * margin));
            return e;
        }

        /// <summary>What is drawn, then where every element (shown or not) was placed.</summary>
        public string Picture()
        {
            // The Items getter runs here, before Placements is called below, so in this method it
            // is the drawing list that triggers a pending placing. The entries are only formatted
            // when the strings are joined.
            var drawn = System.Items.Select(i =>
            {
                var m = i.ToScreen;
                return string.Create(CultureInfo.InvariantCulture,
                    $"{i.Graphic.GameObject.Name} [{m.M11} {m.M12} {m.M21} {m.M22} {m.M31} {m.M32}] {i.Local} {i.Bounds} {i.Color.A}");
            });
            return string.Join("\n", drawn.Append(Placements()));
        }

        /// <summary>Where every element was placed, read from the elements alone.</summary>
        public string Placements() => string.Join("\n", Elements.Select(e =>
        {
            // Reading the matrix is enough to place a waiting canvas, so this path works without
            // touching the drawing list.
            var m = e.LocalToScreen;
            return string.Create(CultureInfo.InvariantCulture, $"{e.GameObject.Name} [{m.M11} {m.M12} {m.M21} {m.M22} {m.M31} {m.M32}] {e.ScreenRect}");
        }));

        public void Dispose() => Ui.Dispose();
    }

    /// <summary>
    /// A property and not a field: Steps is declared further down, and a static field initialised
    /// here would still find it null.
    /// </summary>
    public static TheoryData<string> Cases => new(Steps.Keys);

    // What happens before frame f, besides the target walking and the other bar drifting.
    private static readonly Dictionary<string, Action<Bar, int>> Steps = new()
    {
        ["it only walks"] = (b, f) => { },
        ["the camera pans too"] = (b, f) => b.Camera.Transform.Position += new Vector3(-0.023f, 0.011f, 0f),
        ["its fill goes to the other bar"] = (b, f) => { if (f == 4) b.Fill.Transform.SetParent(b.Other.Transform, false); },
        ["the other bar takes its level and hands it back"] = (b, f) =>
        {
            // The level goes to a canvas laid out before its own, with its nested cost label, and
            // returns at frame 7. Both canvases are moving, so a placing still owed by the old
            // parent must not be lost or applied late.
            if (f == 3) b.Level.Transform.SetParent(b.Other.Transform, false);
            if (f == 7) b.Level.Transform.SetParent(b.Canvas.Transform, false);
        },
        ["its figure hides, then shows"] = (b, f) => { if (f == 4 || f == 8) b.Hp.GameObject.SetActive(f == 8); },
        ["it is switched off, then on"] = (b, f) => { if (f == 5 || f == 9) b.Canvas.GameObject.SetActive(f == 9); },
        ["its fill fades"] = (b, f) => { if (f >= 6) b.Fill.GetComponent<Image>()!.color = new Color(0.4f, 0.8f, 0.4f, 1f - f * 0.05f); },
        ["its fill fades every other frame, its trail is tinted"] = (b, f) =>
        {
            // Fades on odd frames only, so frames that change a colour alternate with frames that
            // only move. At frame 1 alpha is 0.95, at frame 11 it is 0.45.
            if (f % 2 == 1) b.Fill.GetComponent<Image>()!.color = new Color(0.4f, 0.8f, 0.4f, 1f - f * 0.05f);
            if (f == 7) b.Elements[2].GetComponent<Image>()!.Tint = new Color(1f, 0.5f, 0.5f, 1f);
        },
        ["its fill shrinks"] = (b, f) => { if (f == 5) b.Fill.sizeDelta = new Vector2(-90, -6); },
        ["it goes behind the camera and back"] = (b, f) =>
        {
            // Takes the target from a depth of about 10 to about -20, and frame 8 brings it back
            // by the same amount.
            if (f == 4) b.Target.Transform.Position -= new Vector3(0, 0, 30);
            if (f == 8) b.Target.Transform.Position += new Vector3(0, 0, 30);
        },
    };

    /// <summary>
    /// A multiple of 3 and 4, so each reading pattern used below ends with a read at the last
    /// frame, after the steps have made their last switch at frame 9.
    /// </summary>
    private const int Frames = 12;

    /// <summary>The pictures at the frames read; <paramref name="readEvery"/> 1 reads every frame (placed at every pass).</summary>
    private static List<string> Run(string name, int readEvery, bool elementsFirst)
    {
        using var b = new Bar();
        // A pointer on the screen would ask for the drawing list during frames and so place the
        // canvases early, hiding what is tested.
        b.Ui.Input.MousePresent = false;
        var step = Steps[name];
        var pictures = new List<string>();
        for (var f = 0; f < Frames; f++)
        {
            // Both bars move before each frame, so there is a new placing to defer even when the
            // step does nothing.
            b.Target.Transform.Position += new Vector3(0.031f, 0.007f, 0.013f);
            b.Other.worldOffset += new Vector3(-0.03f, 0f, 0f);
            step(b, f);
            b.Ui.Frame();
            if (readEvery == 1) pictures.Add(b.Picture());
            else if (f % readEvery == readEvery - 1)
                pictures.Add(elementsFirst ? b.Placements() + "\n--\n" + b.Picture() : b.Picture());
        }
        return pictures;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_bar_read_only_now_and_then_reads_what_placing_it_every_frame_gives(string name)
    {
        // The reference run reads after each of the 12 frames, which leaves no placing waiting
        // from one frame to the next.
        var every = Run(name, readEvery: 1, elementsFirst: false);

        foreach (var (readEvery, elementsFirst) in new[] { (3, false), (4, true), (Frames, false) })
        {
            var some = Run(name, readEvery, elementsFirst);
            // Keeps the reference pictures of the frames the sparse run read: for readEvery 3
            // these are frames 2, 5, 8 and 11, for 12 only frame 11.
            var expected = every.Where((_, f) => f % readEvery == readEvery - 1).ToList();
            if (elementsFirst)
            {
                // The elements read before the drawing list: each picture holds the placements twice.
                expected = expected.Select(p => p[(p.IndexOf("\nBar [", StringComparison.Ordinal) + 1)..] + "\n--\n" + p).ToList();
            }
            Assert.Equal(expected, some);
        }
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void A_colour_set_after_the_pass_is_drawn_from_the_next_pass_on(bool fading, bool switchedOffFirst)
    {
        (string AfterPass, string Next) Play(bool readAtPass)
        {
            using var b = new Bar();
            b.Ui.Input.MousePresent = false;
            var fill = b.Fill.GetComponent<Image>()!;
            // The move leaves a placing pending after the pass; otherwise the late read would have
            // nothing to catch up on.
            b.Target.Transform.Position += new Vector3(0.05f, 0f, 0f);
            if (fading) fill.color = fill.color.WithAlpha(0.8f);
            b.Ui.Frame();
            var atPass = readAtPass ? b.Picture() : "";
            if (switchedOffFirst) fill.GameObject.SetActive(false);
            // Set after the pass but possibly before the first read. The pending placing has to be
            // done with the old colour, 1 or 0.8 when fading, before 0.3 takes over.
            fill.color = fill.color.WithAlpha(0.3f);
            var afterPass = b.Picture();
            b.Ui.Frame();
            // One run returns the picture taken before the colour was set, the other the one taken
            // after it. Their being equal shows that the late read still gives the colours of the
            // pass, and the second picture shows that both agree after the next one.
            return (readAtPass ? atPass : afterPass, b.Picture());
        }

        Assert.Equal(Play(readAtPass: true), Play(readAtPass: false));
    }

    [Fact]
    public void A_walking_bar_nobody_reads_is_placed_by_its_root_alone_until_it_is_read()
    {
        using var b = new Bar();
        // No pointer over the screen (a headless game): only a reader asks for the list.
        b.Ui.Input.MousePresent = false;
        var passes = b.Canvas.LayoutPasses;
        var placings = b.Canvas.DeferredPlacings;
        var measures = b.System.CanvasMeasures;
        for (var f = 0; f < 10; f++)
        {
            b.Target.Transform.Position += new Vector3(0.05f, 0f, 0f);
            b.Ui.Frame();
        }

        // The pass still visits the canvas in each of the 10 frames, but places none of its
        // elements and measures nothing.
        Assert.Equal(10, b.Canvas.LayoutPasses - passes);
        Assert.Equal(0, b.Canvas.DeferredPlacings - placings);
        Assert.Equal(0, b.System.CanvasMeasures - measures);

        var fill = b.Fill.LocalToScreen;
        var again = b.Fill.ScreenRect;
        _ = b.System.Items;
        // Ten moves are caught up by a single placing, done at the first read; the rectangle and
        // the drawing list then reuse it.
        Assert.Equal(1, b.Canvas.DeferredPlacings - placings);
        Assert.Equal(fill, b.Fill.LocalToScreen);
        Assert.Equal(again, b.Fill.ScreenRect);
    }

    [Fact]
    public void Placing_a_bar_when_it_is_read_allocates_nothing()
    {
        using var b = new Bar();
        // These rounds run the same code first, so that one-time costs such as growing lists fall
        // outside the measured part.
        for (var f = 0; f < 3; f++)
        {
            b.Target.Transform.Position += new Vector3(0.05f, 0f, 0f);
            b.Ui.Frame();
            _ = b.System.Items;
        }
        b.Target.Transform.Position += new Vector3(0.05f, 0f, 0f);
        // Leaves one placing pending, so that the reads below do the work being measured.
        b.Ui.Frame();

        var before = GC.GetAllocatedBytesForCurrentThread();
        var m = b.Level.LocalToScreen;
        var items = b.System.Items.Count;
        // Taken before the assertions, which may allocate on this thread themselves.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Guards against a zero that comes from doing nothing: the level must have been placed,
        // and the list must hold at least the bar's three images and three labels.
        Assert.NotEqual(Matrix3x2.Identity, m);
        Assert.True(items >= 6);
    }
}
