/*
 * Drives the UI with a simulated pointer and checks who receives it, in what order, and what the
 * controls do with it. Tests that point at something first build a small scene in a UiFixture and
 * run a frame, because hit tests work on placed items; they then turn canvas offsets into screen
 * points with Center and press, move or release there. The scroll tests share one list scene of
 * known size, from which their expected positions follow. The last test covers draw order and hit
 * order across several canvases.
 */
using System.Numerics;
using Dornak.Platform.UI;

namespace Dornak.Platform.Tests.UI;

public class PointerTests
{
    /// <summary>
    /// Logs each call as a word in order of arrival, so a whole gesture can be compared as one
    /// joined string.
    /// </summary>
    private sealed class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler,
        IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
    {
        public readonly List<string> Events = new();
        public void OnPointerDown(PointerEventData e) => Events.Add("down");
        public void OnPointerUp(PointerEventData e) => Events.Add("up");
        public void OnPointerClick(PointerEventData e) => Events.Add("click");
        public void OnPointerEnter(PointerEventData e) => Events.Add("enter");
        public void OnPointerExit(PointerEventData e) => Events.Add("exit");
        public void OnBeginDrag(PointerEventData e) => Events.Add("begin");
        public void OnDrag(PointerEventData e) => Events.Add("drag");
        public void OnEndDrag(PointerEventData e) => Events.Add("end");
        public void OnScroll(PointerEventData e) => Events.Add("scroll " + e.scrollDelta.Y);
    }

    /// <summary>
    /// The threshold is set to 10, so moves of 0 and 6 stay clicks while 12 becomes a drag. A drag
    /// replaces the click, and its "up" comes before its "end". The box is 200 wide, so the pointer
    /// stays inside and no "exit" is logged.
    /// </summary>
    [Theory]
    [InlineData(0f, "enter,down,up,click")]
    [InlineData(6f, "enter,down,up,click")]
    [InlineData(12f, "enter,down,begin,drag,up,end")]
    public void A_press_is_a_click_until_the_pointer_moves_past_the_drag_threshold(float move, string expected)
    {
        using var ui = new UiFixture(1920, 1080);
        var box = ui.Box(null, "box", Vector2.Zero, new(200, 200));
        var rec = box.GameObject.AddComponent<Recorder>();
        UiSystem.Of(ui.Engine).DragThreshold = 10;
        ui.Frame();
        var at = ui.Center(Vector2.Zero);
        ui.Press(at);
        ui.MoveTo(at + new Vector2(move, 0));
        // Released where the last move ended, so the release adds no further movement to the
        // gesture.
        ui.Release(at + new Vector2(move, 0));
        Assert.Equal(expected, string.Join(",", rec.Events));
    }

    [Fact]
    public void Events_bubble_from_a_child_graphic_to_the_handler_above_and_enter_exit_follow_the_pointer()
    {
        using var ui = new UiFixture(1920, 1080);
        var button = ui.Box(null, "button", Vector2.Zero, new(200, 100));
        var b = button.GameObject.AddComponent<Button>();
        var clicks = 0;
        b.onClick.AddListener(() => clicks++);
        // The label covers the button and takes the pointer; the button still gets the click.
        var label = ui.Element(button.Transform, "label", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        label.GameObject.AddComponent<Text>().text = "OK";
        ui.Frame();
        var at = ui.Center(Vector2.Zero);
        ui.Press(at);
        ui.Release(at);
        Assert.Equal(1, clicks);
        // The pointer still rests on the button after the release, so the state is Highlighted and
        // not yet Normal.
        Assert.Equal(SelectionState.Highlighted, b.State);

        // 500 units from the centre is well outside the button, which reaches only 100 to each
        // side.
        ui.MoveTo(ui.Center(new Vector2(500, 0)));
        Assert.Equal(SelectionState.Normal, b.State);

        // Released elsewhere: no click.
        ui.Press(at);
        ui.Release(ui.Center(new Vector2(500, 0)));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Listeners_are_added_removed_and_replaced()
    {
        // Calls Click directly, so no frame or pointer is needed.
        using var ui = new UiFixture();
        var b = ui.Box(null, "b", Vector2.Zero, new(100, 100)).GameObject.AddComponent<Button>();
        var log = new List<string>();
        // Kept in a variable because RemoveListener must be given an equal delegate; writing the
        // lambda a second time would make a different one.
        Action first = () => log.Add("first");
        b.onClick.AddListener(first);
        b.onClick.AddListener(() => log.Add("second"));
        b.Click();
        b.onClick.RemoveListener(first);
        b.Click();
        b.onClick.RemoveAllListeners();
        b.onClick.AddListener(() => log.Add("third"));
        b.Click();
        Assert.Equal(["first", "second", "second", "third"], log);
    }

    /// <summary>
    /// With both flags on, the front button is clicked. A group that does not block lets the
    /// pointer through to the back button. A group that blocks but is not interactable gives
    /// "none": the front button still takes the pointer without acting, and the back button never
    /// gets it.
    /// </summary>
    [Theory]
    [InlineData(true, true, "front")]
    [InlineData(false, true, "back")]
    [InlineData(true, false, "none")]
    public void Canvas_groups_block_or_pass_raycasts_and_gate_interaction(bool blocks, bool interactable, string clicked)
    {
        using var ui = new UiFixture(1920, 1080);
        var back = ui.Box(null, "back", Vector2.Zero, new(300, 300)).GameObject.AddComponent<Button>();
        var group = ui.Element(null, "group", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var g = group.GameObject.AddComponent<CanvasGroup>();
        g.blocksRaycasts = blocks;
        g.interactable = interactable;
        g.alpha = 0.5f;
        var front = ui.Box(group.Transform, "front", Vector2.Zero, new(100, 100)).GameObject.AddComponent<Button>();
        var log = new List<string>();
        back.onClick.AddListener(() => log.Add("back"));
        front.onClick.AddListener(() => log.Add("front"));
        ui.Frame();
        var at = ui.Center(Vector2.Zero);
        ui.Press(at);
        ui.Release(at);
        Assert.Equal(clicked, log.Count == 0 ? "none" : string.Join(",", log));
        // Depends on the interactable flag alone: in the second case the front button counts as
        // interactable although the pointer passes through it.
        Assert.Equal(interactable, front.IsInteractable());
        // Alpha multiplies down the tree (with the control's own tint).
        var image = front.GetComponent<Image>()!;
        var item = UiSystem.Of(ui.Engine).Items.First(i => i.Graphic == image);
        Assert.Equal(0.5f * image.Tint.A, item.Color.A, 3);
    }

    [Fact]
    public void A_disabled_raycaster_sends_the_pointer_to_the_world()
    {
        using var ui = new UiFixture();
        ui.Box(null, "box", Vector2.Zero, new(300, 300));
        ui.Frame();
        var sys = UiSystem.Of(ui.Engine);
        // The first press is the control: with the raycaster on, the same point belongs to the UI
        // and the world is not held. It is released before the raycaster goes off, so the second
        // press starts a new gesture.
        ui.Press(ui.Center(Vector2.Zero));
        Assert.False(sys.World.Held);
        ui.Release(ui.Center(Vector2.Zero));
        ui.Canvas.GetComponent<GraphicRaycaster>()!.Enabled = false;
        ui.Frame();
        ui.Press(ui.Center(Vector2.Zero));
        Assert.True(sys.World.Held);
        Assert.False(sys.IsPointerOverUI);
    }

    /// <summary>
    /// Builds a vertical list whose numbers the scroll tests rely on: ten rows of 100 make a
    /// content 1000 high in a view of 200, leaving a scroll range of 800. Changing the row count,
    /// the row height or the view changes their expected values.
    /// </summary>
    private static (ScrollRect scroll, RectTransform content, List<Button> rows) List(UiFixture ui)
    {
        var view = ui.Box(null, "view", Vector2.Zero, new(300, 200));
        view.GameObject.AddComponent<RectMask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        // Without inertia the content stays where a drag leaves it, so positions can be compared
        // right after the release.
        scroll.inertia = false;
        // Anchored and pivoted at the top, so anchoredPosition.Y is 0 at the start of the list and
        // grows as later rows come into view.
        var content = ui.Element(view.Transform, "content", new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 0));
        var v = content.GameObject.AddComponent<VerticalLayoutGroup>();
        v.childControlWidth = true;
        v.childForceExpandWidth = true;
        // The content is created with height 0 and takes its height from the rows, so the scroll
        // range exists only once layout has run.
        content.GameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        scroll.content = content;
        var rows = new List<Button>();
        for (var i = 0; i < 10; i++) rows.Add(ui.Box(content.Transform, "row" + i, Vector2.Zero, new(0, 100)).GameObject.AddComponent<Button>());
        ui.Frames(2);
        return (scroll, content, rows);
    }

    [Fact]
    public void Scroll_clipping_hides_rows_from_the_pointer_and_the_wheel_and_drag_move_the_content()
    {
        using var ui = new UiFixture(1920, 1080);
        var (scroll, content, rows) = List(ui);
        var sys = UiSystem.Of(ui.Engine);
        // 1 is the top of the list and 0 the bottom.
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);
        // Row 2 lies below the 200-unit view: clipped, so the pointer meets nothing there.
        var row2 = rows[2].RectTransform.ScreenRect.center;
        Assert.Null(sys.Raycast(row2));
        // The view's top edge is 100 above its centre, so a point 50 above the centre falls in the
        // middle of row 0.
        Assert.Same(rows[0].GetComponent<Image>(), sys.Raycast(ui.Center(new Vector2(0, 50))));

        // Dragging up by 150 units shows rows further down; a drag is no click.
        var clicked = false;
        rows[0].onClick.AddListener(() => clicked = true);
        var start = ui.Center(new Vector2(0, 50));
        ui.Press(start);
        // Pointer positions are screen pixels while content moves in canvas units, hence the scale
        // factor. The content must end up moved by the full 150, with nothing lost to the drag
        // threshold.
        ui.MoveTo(start + new Vector2(0, 75 * ui.Canvas.ScaleFactor));
        ui.MoveTo(start + new Vector2(0, 150 * ui.Canvas.ScaleFactor));
        ui.Release(start + new Vector2(0, 150 * ui.Canvas.ScaleFactor));
        Assert.False(clicked);
        Assert.Equal(150, content.anchoredPosition.Y, 1);
        // 150 of the 800 units are scrolled, which gives 1 - 0.1875 = 0.8125.
        Assert.Equal(1 - 150f / 800f, scroll.verticalNormalizedPosition, 3);

        // Clamped at the ends.
        scroll.verticalNormalizedPosition = -1;
        Assert.Equal(800, content.anchoredPosition.Y, 1);
        ui.Frame();
        // Queued before MoveTo, so the wheel is handled with the pointer over the view. A positive
        // step goes back towards the top, the one direction still open from the bottom.
        ui.Input.AddWheelRaw(new Vector2(0, 1));
        ui.MoveTo(ui.Center(Vector2.Zero));
        Assert.Equal(800 - scroll.scrollSensitivity, content.anchoredPosition.Y, 1);
    }

    [Fact]
    public void Normalised_position_raises_value_changed_and_snap_glides_to_a_child()
    {
        using var ui = new UiFixture(1920, 1080);
        var (scroll, content, rows) = List(ui);
        var seen = new List<float>();
        scroll.onValueChanged.AddListener(v => seen.Add(v.Y));
        scroll.verticalNormalizedPosition = 0.5f;
        Assert.Equal(400, content.anchoredPosition.Y, 1);
        // Checked before SnapTo, so changes raised during the glide cannot enter the list; setting
        // the position raises exactly one event.
        Assert.Equal([0.5f], seen);

        scroll.SnapTo(rows[3].RectTransform);
        // SnapTo moves over time, so the frames let it arrive. Row 3 has three rows of 100 above
        // it, hence 300.
        ui.Frames(120);
        Assert.Equal(300, content.anchoredPosition.Y, 1);
    }
}

public class CanvasOrderTests
{
    /// <summary>
    /// Three centred buttons of 400, 300 and 200 units overlap in the middle, so draw order alone
    /// decides which one the pointer meets there.
    /// </summary>
    [Fact]
    public void A_nested_canvas_with_its_own_order_draws_among_root_canvases_and_its_raycaster_gates_it()
    {
        using var ui = new UiFixture(1920, 1080);
        // Root canvas (order 0): a background button; a window canvas inside it at order 10.
        var background = ui.Box(null, "background", Vector2.Zero, new(400, 400)).GameObject.AddComponent<Button>();
        var windowRt = ui.Element(null, "window", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var window = windowRt.GameObject.AddComponent<Canvas>();
        // Lets the nested canvas sort by its own order instead of drawing along with its parent.
        window.overrideSorting = true;
        window.sortingOrder = 10;
        var windowRaycaster = windowRt.GameObject.AddComponent<GraphicRaycaster>();
        var ok = ui.Box(windowRt.Transform, "ok", Vector2.Zero, new(200, 200)).GameObject.AddComponent<Button>();
        // Another root canvas (order 5): a HUD element under the window, over the background.
        var hudGo = new GameObject("hud");
        var hudRt = hudGo.AddComponent<RectTransform>();
        var hud = hudGo.AddComponent<Canvas>();
        hud.sortingOrder = 5;
        hudGo.AddComponent<GraphicRaycaster>();
        var hudButton = ui.Box(hudRt.Transform, "hudButton", Vector2.Zero, new(300, 300)).GameObject.AddComponent<Button>();
        ui.Frame();

        var sys = UiSystem.Of(ui.Engine);
        var order = sys.Items.Select(i => i.Graphic.GameObject.Name).ToList();
        // Orders 0, 5 and 10. The HUD comes between two elements of the same root canvas, so the
        // window must be sorted apart from the canvas that contains it.
        Assert.Equal(["background", "hudButton", "ok"], order);
        var centre = ui.Center(Vector2.Zero);
        Assert.Same(ok.GetComponent<Image>(), sys.Raycast(centre));

        // The window's raycaster off: the window is deaf, the HUD under it takes the pointer.
        windowRaycaster.Enabled = false;
        ui.Frame();
        Assert.Same(hudButton.GetComponent<Image>(), sys.Raycast(centre));
        _ = background;
    }
}
