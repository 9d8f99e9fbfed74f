using System.Numerics;
using Dornak.Platform;
using Dornak.Platform.UI;
using Qor.Foundation.Scripts.Styles;

namespace Dornak.Features.Skills.Source;

/// <summary>Colours and small builders the deck's code-built parts share with the window frames of the generators.</summary>
internal static class DeckLook
{
    public static readonly Color Panel = Color.FromBytes(0x1d, 0x2a, 0x3c);
    public static readonly Color PanelEdge = Color.FromBytes(0x0f, 0x17, 0x24);
    public static readonly Color Text = Color.FromBytes(0xe6, 0xec, 0xf5);
    public static readonly Color Title = Color.FromBytes(0xf4, 0xe9, 0xd0);
    public static readonly Color Accent = Color.FromBytes(0xe8, 0xa3, 0x3d);
    public static readonly Color AccentText = Color.FromBytes(0x2a, 0x1a, 0x05);
    public static readonly Color Muted = Color.FromBytes(0x8a, 0x94, 0xa6);
    public static readonly Color Tab = new(0.2f, 0.27f, 0.38f, 1f);
    public static readonly Color Slot = new(0.12f, 0.16f, 0.22f, 1f);
    public static readonly Color Grey = new(0.3f, 0.3f, 0.3f, 0.75f);

    public static string L(string key) => LocalizeTextStyle.GetLocalizedString(key);

    public static Image Plate(RectTransform rt, Color color, bool raycast = false)
    {
        var img = rt.GameObject.AddComponent<Image>();
        img.sprite = "ui_button";
        img.type = ImageType.Sliced;
        img.border = new Vector4(28, 28, 28, 28);
        img.pixelsPerUnitMultiplier = 8;
        img.color = color;
        img.raycastTarget = raycast;
        return img;
    }

    public static Button Button(Transform parent, string name, Vector2 size, Color color, float fontSize, out Text caption, Color? textColor = null)
    {
        var b = UiFactory.Button(parent, name, "", size, color, fontSize);
        var img = b.GetComponent<Image>()!;
        img.sprite = "ui_button";
        img.type = ImageType.Sliced;
        img.border = new Vector4(28, 28, 28, 28);
        img.pixelsPerUnitMultiplier = 8;
        caption = b.GetComponentInChildren<Text>(true)!;
        caption.color = textColor ?? Color.White;
        caption.bold = true;
        return b;
    }

    public static RectTransform At(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size) =>
        UiFactory.Element(parent, name, anchor, anchor, anchor, position, size);
}
