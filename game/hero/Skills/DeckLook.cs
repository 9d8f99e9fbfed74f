/*
 * Holds the deck's fixed palette and a shortcut for localized text, with no state that changes
 * after loading.
 */
using Dornak.Platform;
using Qor.Foundation.Scripts.Styles;

namespace Dornak.Features.Skills.Source;

/// <summary>The deck's colours (those of tools/scenes/make_skills.py) for what the code colours at run time.</summary>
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
    /// <summary>
    /// With an alpha of 0.75, what lies behind a graphic in this colour shows through.
    /// </summary>
    public static readonly Color Grey = new(0.3f, 0.3f, 0.3f, 0.75f);

    /// <summary>
    /// Looks the key up on every call, so a label that keeps the result must be written again after
    /// a language change.
    /// </summary>
    public static string L(string key) => LocalizeTextStyle.GetLocalizedString(key);
}
