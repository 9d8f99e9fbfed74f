/*
 * Plays one ten-frame scenario twice, first with the system held to the full layout way and then
 * with placing from records allowed, and compares the two runs as text, frame by frame. Crowd
 * builds the scene and writes its state out, Steps holds the scenarios by name, and Play drives a
 * run and checks colours and draw order as it goes. Equal pictures would not show that records
 * were used at all, so two further tests count the quick placings and the bytes a frame allocates.
 */
using System.Globalization;
using System.Numerics;
using Dornak.Platform.UI;

namespace Dornak.Platform.Tests.UI;

/// <summary>
/// A world-space canvas nothing but its place changed on is placed by the pass from what its layout kept, without
/// reading the canvas or its tree: every frame it draws what the full way draws, whatever else changes around it.
/// </summary>
public class QuickPlacingTests
{
    /// <summary>Bars over walking targets and rising, fading numbers, with a screen canvas under them.</summary>
    private sealed class Crowd : IDisposable
    {
        public readonly UiFixture Ui = new(1280, 720);
        public readonly Camera Camera, Second;
        public readonly List<GameObject> Targets = new();
        public readonly List<Canvas> Bars = new();
        public readonly List<Canvas> Numbers = new();
        public readonly List<Image> Fills = new();
        public readonly List<Text> Labels = new();
        /// <summary>
        /// Filled while the scene is built and not touched afterwards, so Picture lists the same
        /// elements in the same order in both runs, even when one is reparented or switched off.
        /// </summary>
        public readonly List<RectTransform> Elements = new();
        public readonly GameObject Loose = new("Loose");

        public UiSystem System => UiSystem.Of(Ui.Engine);

        public Crowd(bool fullWayOnly)
        {
            // Set before a canvas or frame exists, so the two warm-up frames at the end of the
            // constructor go the chosen way too.
            System.FullWayOnly = fullWayOnly;
            Camera = new GameObject("Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
            Second = new GameObject("Second camera").AddComponent<Camera>();
            // Stands away from the main camera, so a bar handed over to it lands at a different
            // place on screen.
            Second.Transform.Position = new Vector3(2f, 1f, -3f);
            Ui.Box(null, "Hud button", new Vector2(100, 50), new Vector2(80, 40));
            for (var i = 0; i < 4; i++)
            {
                var target = new GameObject("Target " + i);
                // The targets spread out in x, y and z: target 0 starts at (-3, 0, 9) and target 3
                // at (3, 0.6, 12).
                target.Transform.Position = new Vector3(-3f + 2f * i, 0.2f * i, 9f + i);
                Targets.Add(target);
                var holder = new GameObject("Holder " + i);
                // The holder sits between target and bar, so a scenario can move an ancestor of
                // the canvas while the canvas keeps its own parent.
                holder.Transform.SetParent(target.Transform, false);
                var bar = World("Bar " + i, new Vector2(180, 26), holder.Transform);
                bar.Transform.LocalPosition = new Vector3(0, 2.2f, 0);
                bar.worldScale = 0.013f;
                bar.sortingOrder = 2;
                var back = Ui.Element(bar.Transform, "Back " + i, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
                back.GameObject.AddComponent<Image>().color = new Color(0.1f, 0.1f, 0.1f, 0.9f);
                // Stretched anchors with a size of -6 leave the fill 6 units smaller than its bar
                // on each axis: 174 by 20 inside 180 by 26.
                var fill = Ui.Element(bar.Transform, "Fill " + i, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-6, -6));
                var image = fill.GameObject.AddComponent<Image>();
                image.color = new Color(0.4f, 0.8f, 0.4f, 1f);
                Fills.Add(image);
                Elements.AddRange([back, fill]);
                Bars.Add(bar);
            }
            for (var i = 0; i < 3; i++)
            {
                var number = World("Number " + i, new Vector2(300, 80), null);
                number.Transform.Position = new Vector3(1f - i, 1f, 8f);
                number.sortingOrder = 5;
                var label = number.GameObject.AddComponent<Text>();
                // Gives "7.5", "15" and "22.5"; the invariant culture keeps the decimal point the
                // same on every machine.
                label.text = (7.5f * (i + 1)).ToString(CultureInfo.InvariantCulture);
                Labels.Add(label);
                Numbers.Add(number);
            }
            // Canvases have been placed before a scenario starts. The counting test depends on
            // this, as it expects every moving canvas to be placed from its record from its first
            // measured frame on.
            Ui.Frames(2);
        }

        private Canvas World(string name, Vector2 size, Transform? parent)
        {
            var go = new GameObject(name);
            // With false the local values are kept, so the bar's offset set afterwards is measured
            // from its holder.
            if (parent is not null) go.Transform.SetParent(parent, false);
            var rt = go.AddComponent<RectTransform>();
            rt.sizeDelta = size;
            Elements.Add(rt);
            var canvas = go.AddComponent<Canvas>();
            canvas.renderMode = RenderMode.WorldSpace;
            return canvas;
        }

        /// <summary>What is drawn, where every element was placed, and how often each canvas was laid out.</summary>
        public string Picture()
        {
            // The matrix numbers print in their shortest round-trip form, so two pictures match
            // only when those floats are equal; there is no tolerance.
            var drawn = System.Items.Select(i =>
            {
                var m = i.ToScreen;
                return string.Create(CultureInfo.InvariantCulture,
                    $"{i.Graphic.GameObject.Name} [{m.M11} {m.M12} {m.M21} {m.M22} {m.M31} {m.M32}] {i.Local} {i.Bounds} {i.Color}");
            });
            var placed = Elements.Select(e =>
            {
                var m = e.LocalToScreen;
                return string.Create(CultureInfo.InvariantCulture, $"{e.GameObject.Name} [{m.M11} {m.M12} {m.M21} {m.M22} {m.M31} {m.M32}] {e.ScreenRect}");
            });
            // Pass counts are part of the picture, so a canvas placed from its record must count a
            // layout pass just as the full way does.
            var passes = Bars.Concat(Numbers).Select(c => string.Create(CultureInfo.InvariantCulture,
                $"{c.GameObject.Name} {c.LayoutPasses} {c.IsVisible} {c.ScaleFactor}"));
            // The system's totals are compared as well. QuickPlacings is left out because it is
            // the one figure meant to differ between the two ways.
            return string.Join("\n", drawn.Concat(placed).Concat(passes)
                .Append(string.Create(CultureInfo.InvariantCulture, $"layouts {System.CanvasLayouts} measures {System.CanvasMeasures}")));
        }

        public void Dispose() => Ui.Dispose();
    }

    /// <summary>
    /// Built from the dictionary's keys, so a scenario added to Steps becomes a test case without
    /// being listed anywhere else.
    /// </summary>
    public static TheoryData<string> Cases => new(Steps.Keys);

    // What happens before frame f, besides the targets walking and the numbers rising and fading.
    private static readonly Dictionary<string, Action<Crowd, int>> Steps = new()
    {
        ["they only move"] = (c, f) => { },
        ["the camera pans and turns"] = (c, f) =>
        {
            // The position adds up over the frames, while the rotation is set afresh from the
            // frame number: nothing at frame 0, Euler(2.7, -1.8, 0) at frame 9.
            c.Camera.Transform.Position += new Vector3(-0.023f, 0.011f, 0.005f);
            c.Camera.Transform.Rotation = MathUtil.Euler(0.3f * f, -0.2f * f, 0);
        },
        ["the camera's view widens"] = (c, f) => { if (f >= 3) c.Camera.fieldOfView = 60f + f; },
        ["a bar's offset and scale change"] = (c, f) =>
        {
            if (f == 3) c.Bars[1].worldOffset = new Vector3(0, 0.5f, 0);
            if (f == 6) c.Bars[1].worldScale = 0.02f;
        },
        ["a bar follows another target, then itself again"] = (c, f) =>
        {
            // The bar follows target 0 for frames 3 to 6, then goes back to its own transform,
            // which has kept walking with target 2 meanwhile.
            if (f == 3) c.Bars[2].follow = c.Targets[0].Transform;
            if (f == 7) c.Bars[2].follow = null;
        },
        ["a bar is placed by the second camera"] = (c, f) => { if (f == 4) c.Bars[0].worldCamera = c.Second; },
        ["a bar's own scale pops"] = (c, f) => c.Bars[3].Transform.LocalScale = new Vector3(1f + 0.1f * (f % 3), 1f, 1f),
        ["a bar turns into a screen canvas and back"] = (c, f) =>
        {
            // An overlay for frames 3 to 5 only, so the change is met in both directions, with
            // world-space frames before and after it.
            if (f == 3) c.Bars[1].renderMode = RenderMode.ScreenSpaceOverlay;
            if (f == 6) c.Bars[1].renderMode = RenderMode.WorldSpace;
        },
        ["a number goes above the bars and back"] = (c, f) =>
        {
            // Order 1 is below the bars' 2, so for frames 3 to 6 this number comes before the bars
            // in the draw list instead of after them.
            if (f == 3) c.Numbers[1].sortingOrder = 1;
            if (f == 7) c.Numbers[1].sortingOrder = 5;
        },
        ["a bar is switched off and on, a number made"] = (c, f) =>
        {
            // One call does both: at frame 3 it passes false and at frame 6 true.
            if (f == 3 || f == 6) c.Bars[2].GameObject.SetActive(f == 6);
            if (f == 5)
            {
                // Made while bar 2 is off. It joins neither Numbers nor Elements, so it stands
                // still and shows in the picture only through the drawn items and the totals.
                var go = new GameObject("Late number");
                go.Transform.Position = new Vector3(0.5f, 0.5f, 7f);
                go.AddComponent<RectTransform>().sizeDelta = new Vector2(200, 50);
                var canvas = go.AddComponent<Canvas>();
                canvas.renderMode = RenderMode.WorldSpace;
                go.AddComponent<Text>().text = "12";
            }
        },
        ["a number goes under a bar and back out"] = (c, f) =>
        {
            // Going in, the local position is kept and now counts from the bar, so the number
            // jumps and becomes a canvas nested in another. Coming out, the world position is kept
            // and it stays where it was.
            if (f == 3) c.Numbers[0].Transform.SetParent(c.Bars[0].Transform, false);
            if (f == 7) c.Numbers[0].Transform.SetParent(null, true);
        },
        ["a bar's holder goes under another bar and back out"] = (c, f) =>
        {
            // The bar's direct parent stays the same throughout; only the holder's parent changes,
            // so the move must be noticed from further up the tree.
            var holder = c.Bars[3].Transform.Parent!;
            if (f == 3) holder.SetParent(c.Bars[0].Transform, false);
            if (f == 7) holder.SetParent(c.Targets[3].Transform, false);
        },
        ["a bar's fill goes to another bar"] = (c, f) => { if (f == 4) c.Fills[1].Transform.SetParent(c.Bars[0].Transform, false); },
        ["objects elsewhere are moved between parents"] = (c, f) => c.Loose.Transform.SetParent(f % 2 == 0 ? c.Targets[3].Transform : null, true),
        ["a bar goes behind the camera and back"] = (c, f) =>
        {
            // Target 1 starts at z 10, so this puts it near -30 for frames 3 to 6. Adding the same
            // 40 back, rather than setting a position, keeps the steps it walked meanwhile.
            if (f == 3) c.Targets[1].Transform.Position -= new Vector3(0, 0, 40);
            if (f == 7) c.Targets[1].Transform.Position += new Vector3(0, 0, 40);
        },
        ["the camera is switched off and on"] = (c, f) => { if (f == 3 || f == 5) c.Camera.GameObject.SetActive(f == 5); },
        ["the window is resized"] = (c, f) => { if (f == 4) Screen.Width = 1000; },
        ["a number's text and a fill's tint change"] = (c, f) =>
        {
            if (f == 3) c.Labels[2].text = "123.5";
            // The drawn colour is colour times tint, so this fill goes from (0.4, 0.8, 0.4) to
            // (0.4, 0.4, 0.2) while its own colour stays unchanged.
            if (f == 5) c.Fills[0].Tint = new Color(1f, 0.5f, 0.5f, 1f);
            if (f == 6) c.Fills[3].color = new Color(0.9f, 0.1f, 0.1f, 1f);
        },
    };

    /// <summary>
    /// Must stay above the last frame number a scenario waits for, which is 7; ten leaves frames 8
    /// and 9 to show the state after that change.
    /// </summary>
    private const int Frames = 10;

    private static List<string> Play(string name, bool fullWayOnly)
    {
        using var c = new Crowd(fullWayOnly);
        c.Ui.Input.MousePresent = false;
        var step = Steps[name];
        var pictures = new List<string>();
        for (var f = 0; f < Frames; f++)
        {
            // Each target climbs at its own rate, 0.007 times its index, so target 0 stays level
            // and the bars do not move as one.
            for (var i = 0; i < c.Targets.Count; i++) c.Targets[i].Transform.Position += new Vector3(0.031f, 0.007f * i, 0.013f);
            for (var i = 0; i < c.Numbers.Count; i++)
            {
                c.Numbers[i].Transform.LocalPosition += new Vector3(0, 0.05f, 0);
                // Alpha is set from the frame number, not multiplied down: 1 at frame 0 and 0.37
                // at frame 9.
                c.Labels[i].color = c.Labels[i].color.WithAlpha(1f - 0.07f * f);
            }
            // Runs after the walking and before the frame, so a scenario's change and the ordinary
            // movement reach the same pass.
            step(c, f);
            c.Ui.Frame();
            // Both ways draw each graphic in the colour it had at the pass (no group fades these).
            foreach (var item in c.System.Items) Assert.Equal(item.Graphic.color * item.Graphic.Tint, item.Color);
            // And in canvas order: by sorting order, then by when each was switched on.
            var order = c.System.Items.Select(i => (i.Canvas.sortingOrder, i.Canvas.Sequence)).ToList();
            // Comparing with a sorted copy shows the list was ascending already. Equal neighbours
            // pass, as when several graphics share one canvas.
            Assert.Equal(order.Order().ToList(), order);
            pictures.Add(c.Picture());
        }
        return pictures;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Canvases_placed_from_their_records_draw_what_the_full_way_draws(string name) =>
        Assert.Equal(Play(name, fullWayOnly: true), Play(name, fullWayOnly: false));

    [Fact]
    public void Moving_canvases_are_placed_from_their_records_and_a_changed_one_the_full_way()
    {
        using var c = new Crowd(fullWayOnly: false);
        // Four bars and three numbers make seven; the screen canvas with the button is not among
        // them.
        var moving = c.Bars.Count + c.Numbers.Count;
        var quick = c.System.QuickPlacings;
        var layouts = c.System.CanvasLayouts;
        for (var f = 0; f < 5; f++)
        {
            foreach (var t in c.Targets) t.Transform.Position += new Vector3(0.05f, 0f, 0f);
            foreach (var n in c.Numbers) n.Transform.LocalPosition += new Vector3(0, 0.05f, 0);
            c.Ui.Frame();
        }
        // Both counters run on from the warm-up, so differences are taken: 5 frames of 7 canvases
        // give 35. The layout total grows by the same 35, so the unchanged screen canvas adds
        // nothing to it.
        Assert.Equal(5 * moving, c.System.QuickPlacings - quick);
        Assert.Equal(5 * moving, c.System.CanvasLayouts - layouts);

        // A new offset is read the full way once; then the bar is placed from its record again.
        quick = c.System.QuickPlacings;
        c.Bars[0].worldOffset = new Vector3(0, 1f, 0);
        c.Ui.Frame();
        Assert.Equal(moving - 1, c.System.QuickPlacings - quick);
        c.Ui.Frame();
        // The start value is not read again, so this covers both frames: 6 in the first and 7 in
        // the second make 13.
        Assert.Equal(2 * moving - 1, c.System.QuickPlacings - quick);
    }

    [Fact]
    public void Placing_from_records_allocates_nothing()
    {
        using var c = new Crowd(fullWayOnly: false);
        void Step()
        {
            foreach (var t in c.Targets) t.Transform.Position += new Vector3(0.05f, 0f, 0f);
            foreach (var l in c.Labels) l.color = l.color.WithAlpha(l.color.A * 0.9f);
            c.Ui.Frame();
        }
        // Two unmeasured steps let one-time work, such as compiling methods and growing lists,
        // happen before the bytes are read.
        Step();
        Step();
        var quick = c.System.QuickPlacings;
        var before = GC.GetAllocatedBytesForCurrentThread();
        Step();
        // Taken before the asserts, whose own allocations would otherwise be counted.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Shows that the measured frame placed all seven canvases from records, so the zero above
        // is about that way and not the full one.
        Assert.Equal(c.Bars.Count + c.Numbers.Count, c.System.QuickPlacings - quick);
    }
}
