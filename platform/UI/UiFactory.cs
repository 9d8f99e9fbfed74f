/*
 * Builds UI elements as game objects under a given parent and returns a component of the new
 * object for further setup. Stretch and Image place their objects through Element, the one place
 * where an object is created and parented; Label builds on Stretch, Button on Image and Label, and
 * ScrollList on Stretch and Element. The class keeps no state.
 */
using System.Numerics;

namespace Dornak.Platform.UI;

/// <summary>Builds common elements from code (tools and overlays; windows are authored as scene or template data).</summary>
public static class UiFactory
{
    public static RectTransform Element(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    public static RectTransform Stretch(Transform parent, string name, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        // Anchors on opposite corners tie the rectangle to the parent's size, and zero size adds
        // nothing to it; the margins are applied afterwards.
        var rt = Element(parent, name, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        rt.Stretch(left, bottom, right, top);
        return rt;
    }

    public static Image Image(Transform parent, string name, Color color, Vector2 size, string? sprite = null)
    {
        var rt = Element(parent, name, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, size);
        var img = rt.GameObject.AddComponent<Image>();
        img.color = color;
        img.sprite = sprite;
        return img;
    }

    public static Text Label(Transform parent, string name, string text, float size, Color color, TextAnchor align = TextAnchor.MiddleLeft)
    {
        var rt = Stretch(parent, name);
        var t = rt.GameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = align;
        // The text is no raycast target, so a button's caption does not take the pointer from the
        // plate under it.
        t.raycastTarget = false;
        return t;
    }

    /// <summary>A button with a background and a centred caption; the layout element gives it a preferred size.</summary>
    public static Button Button(Transform parent, string name, string caption, Vector2 size, Color color, float fontSize = 26)
    {
        var img = Image(parent, name, color, size);
        var b = img.GameObject.AddComponent<Button>();
        var le = img.GameObject.AddComponent<LayoutElement>();
        // The size given to the rectangle is repeated here for a parent that sizes its children by
        // their preferred size.
        le.preferredWidth = size.X;
        le.preferredHeight = size.Y;
        // The caption keeps clear of the plate's edges; a long translation shrinks inside that.
        var label = Label(img.Transform, "Label", caption, fontSize, Color.White, TextAnchor.MiddleCenter);
        // Replaces the zero margins Label set: a 200 by 50 plate leaves the caption 192 by 48. The
        // component is there because Element adds it.
        label.GetComponent<RectTransform>()!.Stretch(4, 1, 4, 1);
        return b;
    }

    /// <summary>A vertical, clipped, scrolling list; add rows to the returned content.</summary>
    public static RectTransform ScrollList(Transform parent, string name, float spacing, out ScrollRect scroll)
    {
        var view = Stretch(parent, name);
        view.GameObject.AddComponent<Image>().color = new Color(0, 0, 0, 0.25f);
        view.GameObject.AddComponent<RectMask>();
        scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        // Anchored along the view's top edge with its pivot there, the content spans the view's
        // width and grows downwards from zero height.
        var content = Element(view.Transform, "Content", new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, Vector2.Zero);
        var v = content.GameObject.AddComponent<VerticalLayoutGroup>();
        v.spacing = spacing;
        v.padding = new Padding(8, 8, 8, 8);
        v.childControlWidth = true;
        v.childForceExpandWidth = true;
        v.childControlHeight = true;
        // The height follows the rows: three rows of 40 with spacing 10 give 8 + 120 + 20 + 8 =
        // 156.
        content.GameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        scroll.content = content;
        return content;
    }
}
