/*
 * Checks where the vertical, horizontal and grid groups and the content size fitter put their
 * children, against positions worked out by hand. Each test builds a container of known size, adds
 * children through Child, runs a frame and compares rectangles. Cell turns screen rectangles into
 * positions counted from the parent's top-left corner, so the expected numbers read like the
 * group's own padding and spacing. The last test replaces the second frame with a forced rebuild.
 */
using System.Numerics;
using Dornak.Platform.UI;

namespace Dornak.Platform.Tests.UI;

public class LayoutGroupTests
{
    /// <summary>An element's rectangle in its parent's space measured from the parent's top-left, y down: (left, top, width, height).</summary>
    private static Vector4 Cell(RectTransform child)
    {
        // The child must have a RectTransform as parent; for a root element there is nothing to
        // measure from.
        var parent = child.ParentRectTransform!;
        var p = parent.ScreenRect;
        var c = child.ScreenRect;
        // Screen y grows upwards, so the distance from the top is the parent's yMax minus the
        // child's: 790 - 760 = 30 for the first child of the vertical test. Rounding to two
        // decimals removes float noise before the exact comparison.
        return new Vector4(MathF.Round(c.xMin - p.xMin, 2), MathF.Round(p.yMax - c.yMax, 2), MathF.Round(c.width, 2), MathF.Round(c.height, 2));
    }

    /// <summary>
    /// Children start at the centre of their parent, so a position along an edge shows that the
    /// group moved them.
    /// </summary>
    private static RectTransform Child(UiFixture ui, RectTransform parent, string name, float w, float h)
    {
        var c = ui.Box(parent.Transform, name, Vector2.Zero, new(w, h));
        return c;
    }

    [Fact]
    public void A_vertical_group_stacks_children_with_padding_spacing_and_alignment()
    {
        using var ui = new UiFixture(1920, 1080);
        var box = ui.Element(null, "box", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(400, 500));
        var g = box.GameObject.AddComponent<VerticalLayoutGroup>();
        // The values stand for left, right, top and bottom: 400 - 10 - 20 leaves an inner width of
        // 370, and the first child starts 30 from the top.
        g.padding = new Padding(10, 20, 30, 0);
        g.spacing = 5;
        g.childAlignment = TextAnchor.UpperCenter;
        var a = Child(ui, box, "a", 100, 40);
        var b = Child(ui, box, "b", 200, 60);
        var ignored = Child(ui, box, "ignored", 50, 50);
        ignored.GameObject.AddComponent<LayoutElement>().ignoreLayout = true;
        var c = Child(ui, box, "c", 100, 40);
        var off = Child(ui, box, "off", 100, 40);
        off.GameObject.SetActive(false);
        ui.Frame();
        // Inner width 370, centred: a at 10 + (370 - 100) / 2.
        Assert.Equal(new Vector4(145, 30, 100, 40), Cell(a));
        // Left is 10 + (370 - 200) / 2 = 95 and top is 30 + 40 + 5 = 75. The next child starts at
        // 75 + 60 + 5 = 140, so the ignored child between them takes neither height nor spacing.
        Assert.Equal(new Vector4(95, 75, 200, 60), Cell(b));
        Assert.Equal(new Vector4(145, 140, 100, 40), Cell(c));
        // Not placed by the group: still centred where it was.
        Assert.Equal(new Vector4(175, 225, 50, 50), Cell(ignored));
    }

    [Fact]
    public void A_horizontal_group_controlling_sizes_shares_the_free_room_by_flexible_width()
    {
        using var ui = new UiFixture(1920, 1080);
        var row = ui.Element(null, "row", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(600, 100));
        var g = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        // The children are created with zero size, so their widths can only come from the layout
        // elements and their height of 100 only from the group.
        g.childControlWidth = true;
        g.childControlHeight = true;
        g.childForceExpandHeight = true;
        g.spacing = 10;
        var a = Child(ui, row, "a", 0, 0);
        var ea = a.GameObject.AddComponent<LayoutElement>();
        ea.preferredWidth = 100;
        var b = Child(ui, row, "b", 0, 0);
        var eb = b.GameObject.AddComponent<LayoutElement>();
        eb.preferredWidth = 100;
        eb.flexibleWidth = 1;
        var c = Child(ui, row, "c", 0, 0);
        var ec = c.GameObject.AddComponent<LayoutElement>();
        ec.preferredWidth = 50;
        ec.flexibleWidth = 3;
        ui.Frame();
        // Free room 600 - 250 - 20 = 330: b gets a quarter, c three quarters.
        Assert.Equal(new Vector4(0, 0, 100, 100), Cell(a));
        // A quarter of 330 is 82.5, so b is 182.5 wide and starts at 100 + 10. Then c starts at
        // 110 + 182.5 + 10 = 302.5 and, with 50 + 247.5, ends exactly at the row's 600.
        Assert.Equal(new Vector4(110, 0, 182.5f, 100), Cell(b));
        Assert.Equal(new Vector4(302.5f, 0, 297.5f, 100), Cell(c));
    }

    /// <summary>
    /// Seven children in three columns need three rows, and two fixed rows need four columns. The
    /// flexible grid has 445 units beside its left padding: four cells take 4 * 100 + 3 * 10 = 430
    /// and a fifth would need 540, so it gets four columns too.
    /// </summary>
    [Theory]
    [InlineData(GridConstraint.FixedColumnCount, 3, 7, 3, 3)]
    [InlineData(GridConstraint.FixedRowCount, 2, 7, 4, 2)]
    [InlineData(GridConstraint.Flexible, 0, 7, 4, 2)]
    public void A_grid_places_cells_row_by_row(GridConstraint constraint, int count, int children, int columns, int rows)
    {
        using var ui = new UiFixture(1920, 1080);
        var box = ui.Element(null, "grid", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(450, 300));
        var g = box.GameObject.AddComponent<GridLayoutGroup>();
        g.cellSize = new Vector2(100, 50);
        g.spacing = new Vector2(10, 20);
        g.constraint = constraint;
        g.constraintCount = count;
        g.padding = new Padding(5, 0, 7, 0);
        var kids = new List<RectTransform>();
        // The children are 1 by 1, so the 100 by 50 expected below must come from the cell size.
        for (var i = 0; i < children; i++) kids.Add(Child(ui, box, "c" + i, 1, 1));
        var fit = box.GameObject.AddComponent<ContentSizeFitter>();
        fit.verticalFit = FitMode.PreferredSize;
        ui.Frame();
        // A step is cell plus spacing, 110 across and 70 down. With three columns, child 4 is in
        // column 1 of row 1, at (5 + 110, 7 + 70) = (115, 77), and three rows make the grid 7 +
        // 150 + 40 = 197 tall.
        for (var i = 0; i < children; i++)
            Assert.Equal(new Vector4(5 + i % columns * 110, 7 + i / columns * 70, 100, 50), Cell(kids[i]));
        // The fitter makes the grid as tall as its rows.
        Assert.Equal(7 + rows * 50 + (rows - 1) * 20, box.ScreenRect.height, 2);
    }

    [Fact]
    public void A_content_size_fitter_follows_the_children_and_a_text()
    {
        using var ui = new UiFixture(1920, 1080);
        var list = ui.Element(null, "list", new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), Vector2.Zero, new(300, 0));
        var g = list.GameObject.AddComponent<VerticalLayoutGroup>();
        g.spacing = 4;
        g.padding = new Padding(0, 0, 6, 6);
        list.GameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        for (var i = 0; i < 5; i++) Child(ui, list, "row" + i, 300, 50);
        ui.Frame();
        // Top and bottom padding, five rows and four gaps give 12 + 250 + 16 = 278. Adding a sixth
        // row and running a frame is enough to reach 12 + 300 + 20 = 332.
        Assert.Equal(12 + 5 * 50 + 4 * 4, list.ScreenRect.height, 2);
        Child(ui, list, "row5", 300, 50);
        ui.Frame();
        Assert.Equal(12 + 6 * 50 + 5 * 4, list.ScreenRect.height, 2);

        var label = ui.Element(null, "label", new(0, 0), new(0, 0), new(0, 0), Vector2.Zero, new(10, 10));
        var t = label.GameObject.AddComponent<Text>();
        t.text = "Hello";
        t.fontSize = 20;
        // Without wrapping, the preferred width is that of the whole line and does not depend on
        // the 10 units the label starts with. Five letters of 11 give 55, and one line gives 24.
        t.wrap = false;
        var f = label.GameObject.AddComponent<ContentSizeFitter>();
        f.horizontalFit = FitMode.PreferredSize;
        f.verticalFit = FitMode.PreferredSize;
        ui.Frames(2);
        // Headless metrics: 0.55 em a letter, 1.2 em a line.
        Assert.Equal(5 * 0.55f * 20, label.ScreenRect.width, 2);
        Assert.Equal(1.2f * 20, label.ScreenRect.height, 2);
    }

    [Fact]
    public void Forced_rebuild_lays_out_at_once()
    {
        using var ui = new UiFixture(1920, 1080);
        var row = ui.Element(null, "row", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(400, 100));
        row.GameObject.AddComponent<HorizontalLayoutGroup>().spacing = 10;
        var a = Child(ui, row, "a", 100, 100);
        ui.Frame();
        var b = Child(ui, row, "b", 100, 100);
        // No frame runs between adding b and the asserts, so its place at 100 + 10 can only come
        // from this call.
        LayoutRebuilder.ForceRebuildLayoutImmediate(row);
        Assert.Equal(new Vector4(110, 0, 100, 100), Cell(b));
        Assert.Equal(new Vector4(0, 0, 100, 100), Cell(a));
    }
}
