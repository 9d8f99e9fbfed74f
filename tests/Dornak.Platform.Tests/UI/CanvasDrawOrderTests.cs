using System.Numerics;
using Dornak.Platform.UI;

namespace Dornak.Platform.Tests.UI;

/// <summary>
/// The drawing list puts canvases by sorting order, then by when they were switched on, a nested canvas with its own
/// order among them; each canvas has the scale of its own settings, whatever the canvases around it use.
/// </summary>
public class CanvasDrawOrderTests
{
    // A canvas: its name, its sorting order, the canvas it sits in with an order of its own (null: a root), and
    // whether it scales with the screen (false: a constant half scale).
    public sealed record CanvasCase(string Name, int Order, string? Inside = null, bool Scales = true);

    public static TheoryData<string, CanvasCase[], string[]> Cases => new()
    {
        { "one order: as switched on", [new("A", 0), new("B", 0), new("C", 0)], ["A", "B", "C"] },
        { "orders falling", [new("A", 3), new("B", 2), new("C", 1)], ["C", "B", "A"] },
        { "orders mixed", [new("A", 1), new("B", -2), new("C", 1), new("D", 0)], ["B", "D", "A", "C"] },
        { "a nested canvas above a later root", [new("A", 0), new("Popup", 5, Inside: "A"), new("B", 3)], ["A", "B", "Popup"] },
        { "a nested canvas below its parent", [new("A", 2), new("Under", -1, Inside: "A"), new("B", 0)], ["Under", "B", "A"] },
        { "scales mixed", [new("A", 0), new("Half", 0, Scales: false), new("B", 0), new("Half too", 0, Scales: false)], ["A", "Half", "B", "Half too"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Canvases_draw_by_their_order_and_scale_by_their_own_settings(string name, CanvasCase[] cases, string[] expected)
    {
        _ = name;
        using var ui = new UiFixture(1280, 720);
        ui.Canvas.GetComponent<RectTransform>()!.GameObject.SetActive(false);
        var canvases = new Dictionary<string, Canvas>();
        foreach (var s in cases)
        {
            var go = new GameObject(s.Name);
            if (s.Inside is { } parent) go.Transform.SetParent(canvases[parent].Transform, false);
            var rt = go.AddComponent<RectTransform>();
            rt.sizeDelta = new Vector2(100, 100);
            go.AddComponent<Image>();
            var c = go.AddComponent<Canvas>();
            c.sortingOrder = s.Order;
            c.overrideSorting = s.Inside is not null;
            c.scaleWithScreen = s.Scales;
            c.constantScale = 0.5f;
            canvases[s.Name] = c;
        }

        // Twice: the first frame lays every canvas out, the second keeps what nothing changed on.
        for (var frame = 0; frame < 2; frame++)
        {
            ui.Frame();
            var system = UiSystem.Of(ui.Engine);
            Assert.Equal(expected, system.Items.Select(i => i.Graphic.GameObject.Name).ToArray());
            foreach (var s in cases.Where(s => s.Inside is null))
            {
                var c = canvases[s.Name];
                Assert.Equal(c.ScaleForScreen(Screen.Width, Screen.Height), c.ScaleFactor);
                Assert.Equal(s.Scales ? Canvas.ScaleFor(ScreenMatchMode.Expand, c.referenceResolution, 0.5f, 1280, 720) : 0.5f, c.ScaleFactor);
            }
        }
    }
}
