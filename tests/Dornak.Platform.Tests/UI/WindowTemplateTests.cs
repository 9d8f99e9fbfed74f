/*
 * Follows a window from template JSON to a working object. The test writes two templates,
 * instantiates the window under the canvas root and runs frames before it measures anything. It
 * then checks three things on the same instance: the places layout gave the parts, the title's
 * text before and after a variable changes, and a click on the close button. The expected numbers
 * derive from the sizes in the JSON, so changing one means changing the other.
 */
using System.Numerics;
using Dornak.Platform.UI;

namespace Dornak.Platform.Tests.UI;

/// <summary>A window authored as template data, the way the game's windows are: placed, styled, clickable.</summary>
public class WindowTemplateTests
{
    /// <summary>
    /// The row gives no size of its own: its height comes from preferredHeight and its width from
    /// the list that holds it. The label covers the whole row but does not take the pointer, which
    /// leaves presses to the button beneath.
    /// </summary>
    private const string ShopRow = """
        { "name": "ShopRow", "components": [
            { "type": "RectTransform", "sizeDelta": [0, 0] },
            { "type": "Image", "color": "#2b3a52" },
            { "type": "Button" },
            { "type": "LayoutElement", "preferredHeight": 90 } ],
          "children": [
            { "name": "Label", "components": [
                { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
                { "type": "Text", "text": "Sword <sprite name=\"gold\"> 120", "raycastTarget": false } ] } ] }
        """;

    /// <summary>
    /// Panel has a fixed size, and its children hang from its edges. Rows stretches across the
    /// panel less 60 units and starts with no height; the layout group stacks the rows and the
    /// fitter takes on their total. In the title, gold appears both as a variable and as a sprite
    /// name, which shows that substitution must tell the two apart.
    /// </summary>
    private const string ShopWindow = """
        { "name": "ShopWindow",
          "components": [
            { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
            { "type": "CanvasGroup" },
            { "type": "StyleContext", "initialStyle": "Default", "variables": [ { "name": "gold", "value": "0" } ] } ],
          "children": [
            { "name": "Dimmer", "components": [
                { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
                { "type": "Image", "color": "#00000099" } ] },
            { "name": "Panel", "components": [
                { "type": "RectTransform", "sizeDelta": [900, 640] },
                { "type": "Image", "sprite": "ui_panel", "imageType": "Sliced", "border": [24, 24, 24, 24], "color": "#1d2a3c" } ],
              "children": [
                { "name": "Title", "components": [
                    { "type": "RectTransform", "anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 1], "anchoredPosition": [0, -20], "sizeDelta": [-80, 60] },
                    { "type": "Text", "text": "Shop: <gold> <sprite name=\"gold\">", "fontSize": 40, "alignment": "MiddleCenter" },
                    { "type": "Styled", "styles": [ { "style": "Default" }, { "style": "Disabled", "color": "#8a94a6" } ] } ] },
                { "name": "Close", "components": [
                    { "type": "RectTransform", "anchorMin": [1, 1], "anchorMax": [1, 1], "pivot": [1, 1], "anchoredPosition": [-16, -16], "sizeDelta": [64, 64] },
                    { "type": "Image", "sprite": "button_close" },
                    { "type": "Button", "id": "close" } ] },
                { "name": "Rows", "components": [
                    { "type": "RectTransform", "anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 1], "anchoredPosition": [0, -100], "sizeDelta": [-60, 0] },
                    { "type": "VerticalLayoutGroup", "spacing": 8, "childControlWidth": true, "childControlHeight": true, "childForceExpandWidth": true },
                    { "type": "ContentSizeFitter", "verticalFit": "PreferredSize" } ],
                  "children": [ { "template": "ShopRow" }, { "template": "ShopRow" } ] }
              ] }
          ] }
        """;

    [Fact]
    public void A_window_template_lays_out_substitutes_its_variables_and_answers_clicks()
    {
        using var ui = new UiFixture(1920, 1080);
        // Both templates are written before the window is requested, because ShopWindow refers to
        // ShopRow by name for its two rows.
        ui.Test.WriteTemplate("ShopRow", ShopRow);
        ui.Test.WriteTemplate("ShopWindow", ShopWindow);
        var window = ContentDatabase.For(ui.Engine).GetTemplate("ShopWindow").Instantiate(ui.Root.Transform);
        // Rectangles are measured only after these frames, when the rows have been sized and the
        // list fitted around them.
        ui.Frames(2);

        var panel = window.Transform.Find("Panel")!.GameObject.GetComponent<RectTransform>()!;
        var close = window.Transform.Find("Panel/Close")!.GameObject.GetComponent<Button>()!;
        // The close button sits 16 units inside the panel's top-right corner.
        Assert.Equal(panel.ScreenRect.xMax - 16, close.RectTransform.ScreenRect.xMax, 2);
        Assert.Equal(panel.ScreenRect.yMax - 16, close.RectTransform.ScreenRect.yMax, 2);
        // Two rows of 90 with 8 between, the list as tall as them, as wide as the panel less 60.
        var rows = window.Transform.Find("Panel/Rows")!.GameObject.GetComponent<RectTransform>()!;
        Assert.Equal(188, rows.ScreenRect.height, 2);
        // 900 less 60 gives 840. ScreenRect can be compared with template units directly because
        // the screen has the canvas reference size, making the scale 1.
        Assert.Equal(840, rows.ScreenRect.width, 2);

        var ctx = window.GetComponent<StyleContext>()!;
        // Find takes a path of object names from the window's root, so renaming an object in the
        // JSON breaks these lookups.
        var title = window.Transform.Find("Panel/Title")!.GameObject.GetComponent<Text>()!;
        Assert.Equal("Shop: 0 <sprite name=\"gold\">", title.text);
        // Set on the window's root context and read from the title two levels down, with no frame
        // between: the new text must be there as soon as SetVariable returns. The sprite tag stays
        // as written.
        ctx.SetVariable("gold", "350");
        Assert.Equal("Shop: 350 <sprite name=\"gold\">", title.text);

        var closed = false;
        close.onClick.AddListener(() => closed = true);
        // The centre is taken once, so press and release land on the same point. Each runs its own
        // frame, and the listener is expected to have fired after the release.
        var at = close.RectTransform.ScreenRect.center;
        ui.Press(at);
        ui.Release(at);
        Assert.True(closed);
    }
}
