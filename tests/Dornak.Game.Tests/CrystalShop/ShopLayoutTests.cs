/*
 * Checks the positions that the crystal shop computes by hand for its rows, its holder and a panel
 * placed under another. Each test builds rectangles under an 800 by 600 canvas, runs one frame so
 * that the components are live, calls the layout method directly and compares the coordinates. Y
 * grows upwards here, so a lower row has a more negative y.
 */
using System.Numerics;
using Dornak.Features.CrystalShop;
using Dornak.Game.Tests.Resources;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.CrystalShop;

/// <summary>The shop's hand layout: rows stacked below each other, hidden rows taking no room, the holder as tall as its rows.</summary>
public sealed class ShopLayoutTests : IDisposable
{
    private readonly WalletWorld _w = new();
    private readonly RectTransform _canvas;

    public ShopLayoutTests()
    {
        var canvas = new GameObject("Canvas");
        _canvas = canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        _canvas.sizeDelta = new Vector2(800, 600);
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Anchors and pivot share the top centre, so sizeDelta is the real size and anchoredPosition.Y
    /// is the top edge of the box. The expected values below rest on both.
    /// </summary>
    private RectTransform Box(string name, float height, Transform parent, bool active = true)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var r = go.AddComponent<RectTransform>();
        r.anchorMin = r.anchorMax = r.pivot = new Vector2(0.5f, 1f);
        r.sizeDelta = new Vector2(300, height);
        go.SetActive(active);
        return r;
    }

    /// <summary>
    /// In the first case the second row starts at -5 - 40 - 10 = -55 and the third at -55 - 60 - 10
    /// = -125. The holder adds the top frame and spacing (20 + 10), each shown row with its spacing
    /// (50, 70, 30) and a fixed 30, which makes 210.
    /// </summary>
    [Theory]
    // heights of the rows (negative: hidden), spacing, the rows' y in order (hidden rows keep theirs) and the holder's height
    [InlineData(new[] { 40f, 60f, 20f }, 10f, new[] { -5f, -55f, -125f }, 20f + 10f + 50f + 70f + 30f + 30f)]
    [InlineData(new[] { 40f, -60f, 20f }, 10f, new[] { -5f, -123f, -55f }, 20f + 10f + 50f + 30f + 30f)]
    [InlineData(new[] { 40f }, 0f, new[] { -5f }, 20f + 40f + 30f)]
    public void Shown_rows_stack_below_each_other_and_the_holder_fits_them(float[] heights, float spacing, float[] ys, float holderHeight)
    {
        var holderGo = new GameObject("Holder");
        holderGo.Transform.SetParent(_canvas.Transform, false);
        var holder = holderGo.AddComponent<RectTransform>();
        holder.sizeDelta = new Vector2(320, 10);
        var top = Box("Top", 20, _canvas.Transform);
        var rows = heights.Select((h, i) => Box("Row " + i, Math.Abs(h), holder.Transform, h > 0)).ToList();
        // The first row keeps its y of -5 as the start of the stack, while its x of 7 must become
        // 0.
        rows[0].anchoredPosition = new Vector2(7, -5);
        // The other rows start at an arbitrary -123, so a hidden row still found there was left
        // alone, and a shown one must have been moved.
        for (var i = 1; i < rows.Count; i++) rows[i].anchoredPosition = new Vector2(3, -123);
        var layout = holderGo.AddComponent<IAPShopHolderHeightController>();
        layout.topFrame = top;
        layout.spacing = spacing;
        layout.children.AddRange(rows);
        _w.T.Frame();

        layout.UpdateHeight();

        for (var i = 0; i < rows.Count; i++) Assert.Equal(ys[i], rows[i].anchoredPosition.Y, 3);
        Assert.All(rows.Where(r => r.GameObject.ActiveSelf), r => Assert.Equal(0f, r.anchoredPosition.X));
        Assert.Equal((320f, holderHeight), (holder.sizeDelta.X, holder.sizeDelta.Y));
        Assert.Equal(20f + spacing, layout.topPadding, 3);
    }

    [Fact]
    public void A_panel_sits_its_padding_below_the_panel_above()
    {
        var above = Box("Above", 48, _canvas.Transform);
        above.anchoredPosition = new Vector2(0, -30);
        var panel = Box("Panel", 20, _canvas.Transform);
        panel.anchoredPosition = new Vector2(12, 0);
        var place = panel.GameObject.AddComponent<AnchoredPositionController>();
        place.previousElement = above;
        place.padding = 6;
        _w.T.Frame();

        place.ChangePosition();

        // The new y is -30 - 48 - 6 = -84, and the panel's own x of 12 survives.
        Assert.Equal(new Vector2(12, -30 - 48 - 6), panel.anchoredPosition);
    }
}
