/*
 * Checks that the UI system repeats a canvas layout when an input changed and otherwise keeps the
 * last one. Scene builds one window that uses many kinds of layout parts and runs frames until the
 * CanvasLayouts counter stands still. Each entry of Change alters one input; the theory lets the
 * change work through a few frames, takes a Picture, then forces a full layout and expects the
 * same Picture. The two facts cover the opposite: idle frames, and setters given the value they
 * already hold, must leave the counter where it was.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Dornak.Platform.UI;

namespace Dornak.Platform.Tests.UI;

/// <summary>
/// The layout pass lays a canvas out again only when something it reads changed: every kind of input moves
/// the picture as a full layout would, and a frame in which nothing changed keeps the last layout.
/// </summary>
public class LayoutOnChangeTests
{
    private sealed class Sprites : ISpriteInfo
    {
        public bool TryGetSize(string name, out Vector2 size)
        {
            // An unknown name gets the default size (0, 0), which the next line reports as not
            // found; "square" gives 64 by 64 and true.
            size = name switch { "square" => new(64, 64), "wide" => new(200, 50), _ => default };
            return size != default;
        }
    }

    /// <summary>Widths by font: the "wide" font is twice as wide, and the whole set can be swapped for a wider one.</summary>
    private sealed class Metrics(float factor) : IFontMetrics
    {
        /// <summary>
        /// Can be changed on a live object, so the same metrics can start to give other widths.
        /// Whoever changes it raises Version too, as the "glyphs came" case does.
        /// </summary>
        public float Factor = factor;
        /// <summary>
        /// The codepoint is not used, so a line's width depends only on its length. A regular
        /// letter at size 30 is 15 wide; a bold one in the "wide" font at size 24 is 24 * 0.5 * 2 *
        /// 1.1 = 26.4.
        /// </summary>
        public float Advance(string? font, int codepoint, float size, bool bold) =>
            size * 0.5f * Factor * (font == "wide" ? 2f : 1f) * (bold ? 1.1f : 1f);
        public float LineHeight(string? font, float size) => size * 1.2f;
        public int Version { get; set; }
    }

    /// <summary>A window of every kind of layout part, a nested canvas drawn by its own order, and a world-space bar.</summary>
    private sealed class Scene : IDisposable
    {
        public readonly UiFixture Ui = new(1920, 1080);
        public readonly CanvasGroup Group;
        public readonly RectTransform Panel;
        public readonly Image PanelImage;
        public readonly HorizontalLayoutGroup Row;
        public readonly Text Label;
        public readonly LayoutElement LabelElement;
        public readonly Image Icon;
        public readonly CanvasGroup BoxGroup;
        public readonly ContentSizeFitter Fitter;
        public readonly Text FitText;
        public readonly GridLayoutGroup Grid;
        public readonly RectMask Mask;
        public readonly RectTransform Masked;
        public readonly Canvas Nested;
        public readonly RectTransform Column;
        public readonly GameObject Target;
        public readonly Camera Camera;
        public readonly RectTransform Bar;

        public UiSystem System => UiSystem.Of(Ui.Engine);

        public Scene()
        {
            // Sprite sizes and font metrics are set before the first element exists, so the first
            // layout already measures with these fixed numbers.
            System.Sprites = new Sprites();
            System.FontMetrics = new Metrics(1f);
            Panel = Ui.Box(null, "Panel", new(0, 50), new(1000, 700));
            PanelImage = Panel.GetComponent<Image>()!;
            Group = Panel.GameObject.AddComponent<CanvasGroup>();
            // Below 1 on purpose of the cases: switching the group off, or letting the box ignore
            // the groups above it, changes the drawn alpha from 0.8 and so shows in the picture.
            // At 1 both would leave it as it was.
            Group.alpha = 0.8f;

            var row = Ui.Element(Panel.Transform, "Row", new(0, 1), new(1, 1), new(0.5f, 1), new(0, -20), new(-40, 120));
            Row = row.GameObject.AddComponent<HorizontalLayoutGroup>();
            // The group sets widths only. Heights stay those of the children until a case turns on
            // the height control.
            Row.childControlWidth = true;
            Row.spacing = 10;
            var label = Ui.Element(row.Transform, "Label", new(0, 1), new(0, 1), new(0.5f, 0.5f), Vector2.Zero, new(100, 60));
            Label = label.GameObject.AddComponent<Text>();
            Label.text = "Label";
            Label.fontSize = 30;
            // Left without values here; the cases set its minimum, preferred and flexible widths
            // one at a time.
            LabelElement = label.GameObject.AddComponent<LayoutElement>();
            Icon = Ui.Box(row.Transform, "Icon", Vector2.Zero, new(64, 64)).GetComponent<Image>()!;
            Icon.sprite = "square";
            var box = Ui.Box(row.Transform, "Box", Vector2.Zero, new(100, 80));
            BoxGroup = box.GameObject.AddComponent<CanvasGroup>();
            // The box starts at 10 by 10 and is sized by its text: twelve letters of 12 units make
            // it 144 wide. A case that changes the font or the text is therefore visible in the
            // rectangle as well as in the glyphs.
            var fit = Ui.Element(Panel.Transform, "Fit", new(0, 0), new(0, 0), new(0, 0), new(20, 20), new(10, 10));
            Fitter = fit.GameObject.AddComponent<ContentSizeFitter>();
            Fitter.horizontalFit = FitMode.PreferredSize;
            Fitter.verticalFit = FitMode.PreferredSize;
            FitText = fit.GameObject.AddComponent<Text>();
            FitText.text = "Fits its box";
            FitText.fontSize = 24;

            var grid = Ui.Element(Panel.Transform, "Grid", new(1, 0), new(1, 0), new(1, 0), new(-20, 20), new(300, 200));
            Grid = grid.GameObject.AddComponent<GridLayoutGroup>();
            Grid.cellSize = new(60, 40);
            Grid.spacing = new(5, 5);
            // Four cells in three columns make rows of three and one. A count of 2 gives two rows
            // of two, and so does a fixed row count of 3, so both grid cases move cells.
            Grid.constraint = GridConstraint.FixedColumnCount;
            Grid.constraintCount = 3;
            for (var i = 0; i < 4; i++) Ui.Box(grid.Transform, "Cell" + i, Vector2.Zero, new(10, 10));

            var mask = Ui.Element(Panel.Transform, "Mask", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, -100), new(200, 100));
            Mask = mask.GameObject.AddComponent<RectMask>();
            // Shifted by 80 in a mask of the same width, the box spans -20 to 180 against the
            // mask's -100 to 100. It sticks out by 80, and resizing it by its anchors or switching
            // the mask off alters what is drawn.
            Masked = Ui.Box(mask.Transform, "Masked", new(80, 0), new(200, 60));

            // A wrapped text whose height follows its width, which the column gives it: sizes are measured from
            // the last rectangles, so a new width takes a second pass to reach the height.
            Column = Ui.Element(Panel.Transform, "Column", new(1, 1), new(1, 1), new(1, 1), new(-20, -160), new(300, 400));
            var column = Column.GameObject.AddComponent<VerticalLayoutGroup>();
            column.childControlWidth = column.childControlHeight = true;
            var note = Ui.Element(Column.Transform, "Note", Vector2.Zero, Vector2.Zero, new(0.5f, 0.5f), Vector2.Zero, new(100, 100));
            note.GameObject.AddComponent<Text>().text = "A note of many words that wraps to the width it is given";
            Ui.Box(Column.Transform, "Under the note", Vector2.Zero, new(50, 50));

            // The same with the width from stretched anchors: nothing but the rectangle says the width moved.
            var caption = Ui.Element(Panel.Transform, "Caption", new(0, 1), new(1, 1), new(0.5f, 1), new(0, -150), new(-40, 10));
            caption.GameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
            caption.GameObject.AddComponent<Text>().text = "A caption as wide as the panel, in words enough to wrap when the panel is narrow";

            var popup = Ui.Box(null, "Popup", new(300, -300), new(300, 200));
            Nested = popup.GameObject.AddComponent<Canvas>();
            // With its own sorting the popup takes its place by number, so changing the order to
            // -5 or turning the override off can move it in the drawing list.
            Nested.overrideSorting = true;
            Nested.sortingOrder = 5;
            Ui.Box(popup.Transform, "Popup button", Vector2.Zero, new(100, 50));

            var cam = new GameObject("Camera") { Tag = "MainCamera" };
            Camera = cam.AddComponent<Camera>();
            Target = new GameObject("Target");
            // Ten units along z from a camera left at its starting place. The bar follows this
            // object, so moving either the target or the camera moves the bar on the screen.
            Target.Transform.Position = new Vector3(0, 0, 10);
            var bar = new GameObject("Bar");
            Bar = bar.AddComponent<RectTransform>();
            Bar.sizeDelta = new Vector2(100, 20);
            var world = bar.AddComponent<Canvas>();
            world.renderMode = RenderMode.WorldSpace;
            world.follow = Target.Transform;
            var fill = Ui.Box(bar.Transform, "Bar fill", new(40, 0), new(80, 10));
            // The bar has no graphic of its own, so its size shows only through the fill. Anchored
            // to the left edge, the fill moves when the bar grows from 100 to 300; anchored to the
            // centre it would stay where it is.
            fill.anchorMin = fill.anchorMax = new Vector2(0, 0.5f);
            // The constructor returns a scene at rest, so a test may take its layout count right
            // away.
            Settle();
        }

        /// <summary>Frames until a frame lays nothing out (a pass that moved a rectangle is followed by another).</summary>
        public void Settle()
        {
            // The limit of ten frames turns a layout that keeps changing into a failed test
            // instead of an endless loop.
            for (var i = 0; i < 10; i++)
            {
                // The counter is compared across one frame: if it did not move, that frame laid
                // nothing out and the scene is at rest.
                var before = System.CanvasLayouts;
                Ui.Frame();
                if (System.CanvasLayouts == before) return;
            }
            Assert.Fail("the layout does not settle");
        }

        /// <summary>The drawing list as text: what is drawn, where, in what colour, clipped how, taking the pointer or not.</summary>
        public List<string> Picture() => System.Items.Select(i =>
        {
            // Numbers are written unrounded and in the invariant culture, so two pictures are
            // equal only when the values agree exactly, whatever the machine's regional settings.
            var m = i.ToScreen;
            return string.Create(CultureInfo.InvariantCulture,
                $"{i.Graphic.GameObject.Name} [{m.M11} {m.M12} {m.M21} {m.M22} {m.M31} {m.M32}] {i.Local} {i.Color.R} {i.Color.G} {i.Color.B} {i.Color.A} clip {i.HasClip} {i.Clip} ray {i.Raycast} use {i.Interactable}");
        }).ToList();

        public void Dispose() => Ui.Dispose();
    }

    /// <summary>
    /// Evaluated when it is read, after the static fields are set, so it may stand above the
    /// dictionary it uses. The theory gets plain names, which make readable test cases, and looks
    /// the actions up itself.
    /// </summary>
    public static TheoryData<string> Changes => new(Change.Keys);

    /// <summary>
    /// Prepare brings the scene into a state where the change can be seen, and is null where the
    /// built scene already is. Forcing the height, for example, needs the height control on first,
    /// and the fitter is switched off while its text changes, so that switching it on has something
    /// to correct. The match mode cases narrow the screen to 1000 first, so that width and height
    /// ask for different scales. A new entry has to alter the picture, or the theory fails on it.
    /// </summary>
    private static readonly Dictionary<string, (Action<Scene>? Prepare, Action<Scene> Change)> Change = new()
    {
        ["anchored position"] = (null, s => s.Panel.anchoredPosition += new Vector2(50, 0)),
        ["size delta"] = (null, s => s.Panel.sizeDelta = new Vector2(900, 500)),
        ["minimum anchor"] = (null, s => s.Masked.anchorMin = new Vector2(0.2f, 0.2f)),
        ["maximum anchor"] = (null, s => s.Masked.anchorMax = new Vector2(0.9f, 0.9f)),
        ["pivot"] = (null, s => s.Panel.pivot = Vector2.Zero),
        ["scale"] = (null, s => s.Icon.Transform.LocalScale = new Vector3(2, 2, 1)),
        ["rotation"] = (null, s => s.Panel.Transform.LocalRotation = MathUtil.Euler(0, 0, 10)),
        ["colour"] = (null, s => s.PanelImage.color = Color.Red),
        ["tint"] = (null, s => s.Icon.Tint = Color.Gray),
        ["raycast target"] = (null, s => s.Icon.raycastTarget = false),
        ["sprite"] = (null, s => s.Icon.sprite = "wide"),
        ["width of a wrapped text"] = (null, s => s.Column.sizeDelta = new Vector2(150, 400)),
        ["width of a stretched wrapped text"] = (null, s => s.Panel.sizeDelta = new Vector2(500, 700)),
        ["text"] = (null, s => s.Label.text = "A much longer label"),
        ["font size"] = (null, s => s.FitText.fontSize = 40),
        ["font"] = (null, s => s.FitText.font = "wide"),
        ["bold"] = (null, s => s.FitText.bold = true),
        ["line spacing"] = (null, s => s.FitText.lineSpacing = 2f),
        ["wrap"] = (s => { s.Fitter.horizontalFit = FitMode.Unconstrained; s.FitText.text = "Fits its box, now in more words than its box"; }, s => s.FitText.wrap = false),
        ["group alpha"] = (null, s => s.Group.alpha = 0.5f),
        ["group closed"] = (null, s => { s.Group.alpha = 0f; s.Group.blocksRaycasts = false; }),
        ["group interactable"] = (null, s => s.Group.interactable = false),
        ["group blocks raycasts"] = (null, s => s.Group.blocksRaycasts = false),
        ["group ignores the groups above"] = (null, s => s.BoxGroup.ignoreParentGroups = true),
        ["minimum width"] = (null, s => s.LabelElement.minWidth = 500),
        ["preferred width"] = (null, s => s.LabelElement.preferredWidth = 300),
        ["flexible width"] = (null, s => s.LabelElement.flexibleWidth = 2),
        ["ignore layout"] = (null, s => s.LabelElement.ignoreLayout = true),
        ["fit mode"] = (s => { s.Fitter.verticalFit = FitMode.Unconstrained; s.FitText.fontSize = 40; }, s => s.Fitter.verticalFit = FitMode.PreferredSize),
        ["padding"] = (null, s => s.Row.padding = new Padding(30, 0, 10, 0)),
        ["spacing"] = (null, s => s.Row.spacing = 40),
        ["child alignment"] = (null, s => s.Row.childAlignment = TextAnchor.MiddleRight),
        ["child width control"] = (s => { s.Row.childControlWidth = false; s.Label.GetComponent<RectTransform>()!.sizeDelta = new Vector2(200, 60); }, s => s.Row.childControlWidth = true),
        ["child height control"] = (null, s => s.Row.childControlHeight = true),
        ["forced width"] = (null, s => s.Row.childForceExpandWidth = true),
        ["forced height"] = (s => s.Row.childControlHeight = true, s => s.Row.childForceExpandHeight = true),
        ["reverse order"] = (null, s => s.Row.reverseArrangement = true),
        ["cell size"] = (null, s => s.Grid.cellSize = new Vector2(80, 30)),
        ["grid spacing"] = (null, s => s.Grid.spacing = new Vector2(20, 0)),
        ["grid constraint"] = (null, s => s.Grid.constraint = GridConstraint.FixedRowCount),
        ["grid count"] = (null, s => s.Grid.constraintCount = 2),
        ["graphic off"] = (null, s => s.PanelImage.Enabled = false),
        ["group off"] = (null, s => s.Group.Enabled = false),
        ["layout group on"] = (s => { s.Row.Enabled = false; s.Icon.GetComponent<RectTransform>()!.sizeDelta = new Vector2(150, 150); }, s => s.Row.Enabled = true),
        ["layout element off"] = (s => s.LabelElement.preferredWidth = 300, s => s.LabelElement.Enabled = false),
        ["fitter on"] = (s => { s.Fitter.Enabled = false; s.FitText.text = "A text the box did not follow"; }, s => s.Fitter.Enabled = true),
        ["mask off"] = (null, s => s.Mask.Enabled = false),
        ["raycaster off"] = (null, s => s.Ui.Canvas.GetComponent<GraphicRaycaster>()!.Enabled = false),
        ["object off"] = (null, s => s.Icon.GameObject.SetActive(false)),
        ["object on"] = (s => s.Icon.GameObject.SetActive(false), s => s.Icon.GameObject.SetActive(true)),
        ["sibling order"] = (null, s => s.Icon.Transform.SetAsFirstSibling()),
        ["new parent"] = (null, s => s.Icon.Transform.SetParent(s.Masked.Transform, false)),
        ["destroyed"] = (null, s => EngineObject.Destroy(s.Icon.GameObject)),
        ["new element"] = (null, s => s.Ui.Box(s.Row.Transform, "Added", Vector2.Zero, new(50, 50))),
        ["text changed while switched off"] = (s => s.Label.GameObject.SetActive(false), s => { s.Label.text = "Back with more words"; s.Label.GameObject.SetActive(true); }),
        ["screen size"] = (null, s => { Screen.Width = 1280; Screen.Height = 720; }),
        ["font metrics"] = (null, s => s.System.FontMetrics = new Metrics(1.5f) { Version = 7 }),
        ["glyphs came"] = (null, s => { var m = (Metrics)s.System.FontMetrics; m.Factor = 1.3f; m.Version++; }),
        ["screen match mode"] = (s => Screen.Width = 1000, s => s.Ui.Canvas.screenMatchMode = ScreenMatchMode.Shrink),
        ["canvas match"] = (s => { Screen.Width = 1000; s.Ui.Canvas.screenMatchMode = ScreenMatchMode.MatchWidthOrHeight; }, s => s.Ui.Canvas.matchWidthOrHeight = 1f),
        ["reference resolution"] = (null, s => s.Ui.Canvas.referenceResolution = new Vector2(1280, 720)),
        ["constant scale"] = (null, s => { s.Ui.Canvas.scaleWithScreen = false; s.Ui.Canvas.constantScale = 0.5f; }),
        ["nested canvas order"] = (null, s => s.Nested.sortingOrder = -5),
        ["nested canvas sorting off"] = (null, s => s.Nested.overrideSorting = false),
        ["nested canvas off"] = (null, s => s.Nested.Enabled = false),
        ["world target moved"] = (null, s => s.Target.Transform.Position = new Vector3(2, 1, 10)),
        ["camera moved"] = (null, s => s.Camera.Transform.Position = new Vector3(-1, 0, 0)),
        ["world offset"] = (null, s => s.Bar.GetComponent<Canvas>()!.worldOffset = new Vector3(0, 1, 0)),
        ["world scale"] = (null, s => s.Bar.GetComponent<Canvas>()!.worldScale = 2f),
        ["world bar size"] = (null, s => s.Bar.sizeDelta = new Vector2(300, 20)),
    };

    /// <summary>
    /// Each name runs as a test of its own with a new Scene, so changes don't pile up.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_lays_the_canvas_out_again_and_the_picture_follows_as_a_full_layout_draws_it(string change)
    {
        using var s = new Scene();
        var (prepare, act) = Change[change];
        if (prepare is not null)
        {
            prepare(s);
            // The preparation causes layouts of its own. They must be over before the picture and
            // the count are taken, or they would be mistaken for the effect of the change.
            s.Settle();
        }
        var before = s.Picture();
        var layouts = s.System.CanvasLayouts;

        act(s);
        // One frame can be too few: a new column width changes the wrapped note's height only in
        // the following pass. Three frames leave room for that.
        s.Ui.Frames(3);
        // Read before the full layout is asked for, so it holds what the change alone brought
        // about.
        var after = s.Picture();
        s.System.LayOutEverythingNext();
        s.Ui.Frame();
        var full = s.Picture();

        Assert.True(s.System.CanvasLayouts > layouts);
        // Guards the comparison below: a change that leaves the picture alone would match the full
        // layout without showing anything.
        Assert.NotEqual(before, after);
        Assert.Equal(full, after);
    }

    [Fact]
    public void Frames_in_which_nothing_changes_lay_nothing_out_and_keep_the_picture()
    {
        using var s = new Scene();
        var picture = s.Picture();
        var layouts = s.System.CanvasLayouts;
        // No Settle is needed before these frames, as the constructor has already run the scene to
        // rest.
        s.Ui.Frames(5);
        Assert.Equal(layouts, s.System.CanvasLayouts);
        Assert.Equal(picture, s.Picture());
    }

    [Fact]
    public void Setting_every_layout_input_to_the_value_it_has_lays_nothing_out()
    {
        using var s = new Scene();
        var layouts = s.System.CanvasLayouts;
        var written = new List<string>();
        // Walks the objects of the whole scene, the camera and the target included, since the
        // world-space bar depends on them too.
        foreach (var go in GameObject.FindObjectsOfType<Transform>().Select(t => t.GameObject))
        {
            foreach (var c in go.GetComponents<Component>())
            {
                // The properties are found through the authored keys of each class, so a newly
                // authored property is covered without a change here.
                foreach (var key in AuthoredFields.Of(c.GetType()).Keys)
                {
                    // The property of an authored key has the key's name, or the class's own name for it.
                    var p = c.GetType().GetProperty(key == "imageType" ? "type" : key, BindingFlags.Public | BindingFlags.Instance);
                    // Keys without a public property that can be both read and written are passed
                    // over. The asserts on the written names make sure that this doesn't skip the
                    // essential ones.
                    if (p is not { CanRead: true, CanWrite: true }) continue;
                    // The setter really runs, with the value just read. It has to notice that
                    // nothing differs, or the frame below lays a canvas out again.
                    p.SetValue(c, p.GetValue(c));
                    written.Add(c.GetType().Name + "." + p.Name);
                }
                // Tint and Enabled are written directly, whether or not an authored key leads to
                // them.
                if (c is Graphic g) g.Tint = g.Tint;
                if (c is Behaviour b) b.Enabled = b.Enabled;
            }
            // Scale, rotation, active state and sibling order belong to the object and its
            // transform, and the cases above show that changing them causes a layout, so they are
            // written back as well.
            go.Transform.LocalScale = go.Transform.LocalScale;
            go.Transform.LocalRotation = go.Transform.LocalRotation;
            go.SetActive(go.ActiveSelf);
            go.Transform.SetSiblingIndex(go.Transform.GetSiblingIndex());
        }
        // One frame after all the writes is enough: a setter that reported a change would raise
        // the layout count here.
        s.Ui.Frame();

        // Had the reflection loop matched nothing, the count would stand still as well. One
        // property each of a rectangle, a text, a canvas group and a grid proves that the setters
        // were reached.
        Assert.Contains("RectTransform.anchoredPosition", written);
        Assert.Contains("Text.text", written);
        Assert.Contains("CanvasGroup.alpha", written);
        Assert.Contains("GridLayoutGroup.cellSize", written);
        Assert.Equal(layouts, s.System.CanvasLayouts);
    }
}
