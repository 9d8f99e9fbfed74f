/*
 * Gives UI tests an engine without a window, a canvas to build under and a pointer to drive. The
 * constructor sets the static screen size and builds the canvas object; tests then hang elements
 * below Root and run frames. The pointer helpers write raw input first and run a frame after it,
 * so the UI has seen the new state when they return. Dispose must run at the end of each test,
 * because the screen size outlives the fixture.
 */
using System.Numerics;
using Dornak.Platform.UI;

namespace Dornak.Platform.Tests.UI;

/// <summary>A headless engine with one screen canvas (reference 1920x1080) and helpers to build elements and drive the pointer.</summary>
public sealed class UiFixture : IDisposable
{
    public TestEngine Test { get; } = new();
    public Engine Engine => Test.Engine;
    public Canvas Canvas { get; }
    public RectTransform Root { get; }
    public InputState Input => InputState.Of(Engine);

    public UiFixture(int width = 1920, int height = 1080, float match = 0.5f)
    {
        Screen.Width = width;
        Screen.Height = height;
        var go = new GameObject("Canvas");
        Root = go.AddComponent<RectTransform>();
        Canvas = go.AddComponent<Canvas>();
        Canvas.matchWidthOrHeight = match;
        go.AddComponent<GraphicRaycaster>();
        // Parks the pointer far off the screen, so no element lies under it until a test moves it.
        Input.SetMouseRaw(new Vector2(-1000, -1000));
    }

    /// <summary>
    /// A null parent means the canvas root. With equal anchors size is the element's own size; with
    /// stretched anchors it is added to the parent's, so zero fills the parent.
    /// </summary>
    public RectTransform Element(Transform? parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent ?? Root.Transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot;
        rt.anchoredPosition = pos;
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>A centred element of the given size with an image that takes the pointer.</summary>
    public RectTransform Box(Transform? parent, string name, Vector2 pos, Vector2 size, bool raycast = true)
    {
        var rt = Element(parent, name, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), pos, size);
        rt.GameObject.AddComponent<Image>().raycastTarget = raycast;
        return rt;
    }

    public void Frame() => Test.Frame();
    public void Frames(int n) => Test.Frames(n);

    /// <summary>Screen pixels of a canvas point measured from the screen centre (reference units).</summary>
    public Vector2 Center(Vector2 offsetUnits) => new Vector2(Screen.Width, Screen.Height) * 0.5f + offsetUnits * Canvas.ScaleFactor;

    public void MoveTo(Vector2 screen)
    {
        Input.SetMouseRaw(screen);
        Frame();
    }

    /// <summary>
    /// Leaves the button held down; a click needs Release afterwards, at a point on the same
    /// element.
    /// </summary>
    public void Press(Vector2 screen)
    {
        Input.SetMouseRaw(screen);
        Input.SetMouseButtonRaw(MouseButton.Left, true);
        Frame();
    }

    public void Release(Vector2 screen)
    {
        Input.SetMouseRaw(screen);
        Input.SetMouseButtonRaw(MouseButton.Left, false);
        Frame();
    }

    public void Dispose()
    {
        Test.Dispose();
        // Puts back a fixed 1280x720, whatever size was set before the fixture was made.
        Screen.Width = 1280;
        Screen.Height = 720;
    }
}
