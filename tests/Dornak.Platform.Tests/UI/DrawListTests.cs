/*
 * Checks when the UI system builds its drawing list and that a late build gives the same result as
 * a build in each frame. Scene sets up a button with an icon, a nested canvas with its own sorting
 * order and a world-space bar that follows a target. Step changes the scene and runs one frame;
 * Picture reads System.Items, and that read is what makes a pending list get built. The pointer is
 * a reader too, so the tests that count or put off builds switch MousePresent off before they
 * step.
 */
using System.Globalization;
using System.Numerics;
using Dornak.Platform.UI;

namespace Dornak.Platform.Tests.UI;

/// <summary>
/// The drawing list is put together when it is read after a layout pass, not by every pass: frames nobody
/// draws or points in build none, and what is read (drawn, or hit by the pointer) is what a list built every
/// frame holds.
/// </summary>
public sealed class DrawListTests
{
    private sealed class Scene : IDisposable
    {
        public readonly UiFixture Ui = new(1280, 720);
        public readonly GameObject Target = new("Target");
        public readonly RectTransform Button;
        public UiSystem System => UiSystem.Of(Ui.Engine);

        public Scene()
        {
            new GameObject("Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
            Button = Ui.Box(null, "Button", new(-200, 100), new(160, 60));
            Ui.Box(Button.Transform, "Icon", new(-40, 0), new(40, 40), raycast: false);
            var popup = Ui.Box(null, "Popup", new(300, -100), new(200, 120));
            var own = popup.GameObject.AddComponent<Canvas>();
            own.overrideSorting = true;
            own.sortingOrder = 4;
            Target.Transform.Position = new Vector3(0, 0, 8);
            var bar = new GameObject("Bar");
            bar.AddComponent<RectTransform>().sizeDelta = new Vector2(100, 16);
            var world = bar.AddComponent<Canvas>();
            world.renderMode = RenderMode.WorldSpace;
            world.follow = Target.Transform;
            Ui.Box(bar.Transform, "Fill", Vector2.Zero, new(90, 12));
        }

        public void Step(int frame)
        {
            // The target moves in each step and the button only in even ones, so some frames
            // change the bar alone. Over frames 0 to 5 the button moves three times, 9 units in
            // all.
            Target.Transform.Position += new Vector3(0.1f, 0.02f, 0);
            if (frame % 2 == 0) Button.anchoredPosition += new Vector2(3, 0);
            Ui.Frame();
        }

        /// <summary>
        /// Text keeps the values of one moment, so a picture can be compared after later frames
        /// have run. The order of the items counts in the comparison as well.
        /// </summary>
        public List<string> Picture() => System.Items.Select(i => string.Create(CultureInfo.InvariantCulture,
            $"{i.Graphic.GameObject.Name} {i.ToScreen} {i.Bounds} {i.Color.A} {i.Raycast}")).ToList();

        public void Dispose() => Ui.Dispose();
    }

    [Fact]
    public void Frames_nobody_reads_build_no_list_and_a_read_builds_it_once()
    {
        using var s = new Scene();
        // No pointer over the screen (a headless game): only a reader asks for the list.
        s.Ui.Input.MousePresent = false;
        s.Step(0);
        _ = s.System.Items;
        // Counted after one step and one read, so the build of the first list is not part of the
        // difference.
        var builds = s.System.DrawListBuilds;
        for (var f = 1; f <= 5; f++) s.Step(f);
        Assert.Equal(builds, s.System.DrawListBuilds);
        _ = s.System.Items;
        _ = s.System.Items.Count;
        Assert.Equal(builds + 1, s.System.DrawListBuilds);
    }

    [Fact]
    public void The_list_read_after_frames_nobody_read_is_the_list_read_every_frame()
    {
        using var everyFrame = new Scene();
        using var atTheEnd = new Scene();
        atTheEnd.Ui.Input.MousePresent = false;
        var read = new List<string>();
        for (var f = 0; f < 6; f++)
        {
            // Both scenes take the same steps in the same order and differ only in being read.
            // Only the picture of the last step is kept for the comparison.
            everyFrame.Step(f);
            read = everyFrame.Picture();
            atTheEnd.Step(f);
        }
        Assert.Equal(read, atTheEnd.Picture());
        // Two empty lists would be equal too, so the world-space bar and the nested canvas must
        // both be seen in the picture.
        Assert.Contains(read, l => l.StartsWith("Fill", StringComparison.Ordinal));
        Assert.Contains(read, l => l.StartsWith("Popup", StringComparison.Ordinal));
    }

    [Fact]
    public void The_pointer_hits_what_the_last_pass_placed_though_nobody_read_the_list()
    {
        using var s = new Scene();
        for (var f = 0; f < 4; f++) s.Step(f);
        // The icon reaches from 60 to 20 units left of the button's centre and takes no raycasts,
        // so the button's own image is the expected hit.
        var centre = s.Button.ScreenRect.center;
        Assert.Same(s.Button.GetComponent<Image>(), s.System.Raycast(centre));
        Assert.Null(s.System.Raycast(new Vector2(-50, -50)));
    }
}
