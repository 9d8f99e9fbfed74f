using Dornak.Features.Localization;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;
using Qor.Foundation.Scripts.Styles;

namespace Dornak.Game.Tests.Playtest2;

/// <summary>
/// Reads the texts a player sees, as laid out with the shipped fonts' metrics: where each one's lines reach
/// against its box, whether a line cut a word, and which ones print over another.
/// </summary>
public static class ShownTexts
{
    /// <summary>How far a line may pass its box (canvas units) before it counts: rounding, not a fault.</summary>
    public const float Slack = 0.5f;

    /// <summary>One visible text: where it is, its box and its lines' extent in screen pixels.</summary>
    public sealed record Shown(Text Text, string Window, Rect Box, Rect Ink, string Problem);

    /// <summary>Every visible, non-empty text (under <paramref name="under"/> when given; the debug console never).</summary>
    public static List<Shown> Read(Func<Transform, bool>? under = null)
    {
        UiSystem.Current.ForceLayout();
        var list = new List<Shown>();
        foreach (var text in GameObject.FindObjectsOfType<Text>())
        {
            if (!text.IsActiveAndEnabled || string.IsNullOrWhiteSpace(RichText.StripTags(text.text)) || text.color.A <= 0.01f) continue;
            if (!Visible(text.Transform) || Under(text.Transform, "DebugConsole")) continue;
            if (under is not null && !under(text.Transform)) continue;
            var rt = text.GetComponent<RectTransform>()!;
            var box = rt.rect;
            if (box.width <= 0 || box.height <= 0) continue;
            var glyphs = text.GetGlyphs(box);
            float left = float.MaxValue, right = float.MinValue, top = float.MinValue, bottom = float.MaxValue;
            var metrics = UiSystem.Current.FontMetrics;
            foreach (var g in glyphs)
            {
                if (g.Sprite is null && g.Codepoint <= ' ') continue;
                left = MathF.Min(left, g.X);
                right = MathF.Max(right, g.X + g.Advance);
                top = MathF.Max(top, g.Y);
                bottom = MathF.Min(bottom, g.Y - metrics.LineHeight(text.font, g.Size) * text.lineSpacing);
            }
            if (left > right) continue;
            var problems = new List<string>();
            if (left < box.xMin - Slack) problems.Add($"{box.xMin - left:0.#} past the left edge");
            if (right > box.xMax + Slack) problems.Add($"{right - box.xMax:0.#} past the right edge");
            if (top > box.yMax + Slack) problems.Add($"{top - box.yMax:0.#} above the top");
            if (bottom < box.yMin - Slack) problems.Add($"{box.yMin - bottom:0.#} below the bottom");
            if (text.BrokeWord) problems.Add("a word cut across lines");
            var screen = rt.ScreenRect;
            var ink = Rect.MinMax(
                screen.xMin + (left - box.xMin) / box.width * screen.width, screen.yMin + (bottom - box.yMin) / box.height * screen.height,
                screen.xMin + (right - box.xMin) / box.width * screen.width, screen.yMin + (top - box.yMin) / box.height * screen.height);
            // What a mask clips away is not seen: a panel's content past its view prints over nothing.
            if (MaskClip(text.Transform) is { } clip)
            {
                var seen = ink.Intersect(clip);
                if (seen.width <= 0 || seen.height <= 0) continue;
                ink = seen;
            }
            list.Add(new Shown(text, WindowOf(text.Transform), box, ink, string.Join(", ", problems)));
        }
        return list;
    }

    /// <summary>A line per text outside its box, and per two texts of one window printed over each other.</summary>
    public static IEnumerable<string> Faults(List<Shown> shown, string language)
    {
        foreach (var s in shown.Where(s => s.Problem.Length > 0))
            yield return $"{s.Window} [{language}] {Key(s.Text)}: {s.Problem} (box {s.Box.width:0.#}x{s.Box.height:0.#}, size {s.Text.ResolvedSize:0.#} of {s.Text.fontSize:0.#})";
        for (var i = 0; i < shown.Count; i++)
            for (var j = i + 1; j < shown.Count; j++)
            {
                var (a, b) = (shown[i], shown[j]);
                if (a.Window != b.Window || !Overlap(a.Ink, b.Ink)) continue;
                yield return $"{a.Window} [{language}] {Key(a.Text)} and {Key(b.Text)} print over each other";
            }
    }

    private static bool Overlap(Rect a, Rect b) =>
        a.xMin < b.xMax - 1 && b.xMin < a.xMax - 1 && a.yMin < b.yMax - 1 && b.yMin < a.yMax - 1;

    /// <summary>The text's key in the localization table when it shows one, else what it shows, quoted; with its object's name.</summary>
    public static string Key(Text text)
    {
        var shown = text.text;
        var table = LocalizeTextStyle.DataTable;
        var language = LocalizationDataTable.CurrentLanguage;
        var key = table?.items.Where(r => r.GetLocalizedText(language) == shown).Select(r => r.key).FirstOrDefault();
        return (key ?? "'" + RichText.StripTags(shown).Replace('\n', ' ') + "'") + " (" + text.GameObject.Name + ")";
    }

    /// <summary>The window the text is in, else the object at the top of its tree (the HUD, a pop-up's canvas).</summary>
    public static string WindowOf(Transform t)
    {
        var top = t;
        for (var p = t; p is not null; p = p.Parent)
        {
            if (p.GameObject.GetComponent<AWindow>() is { } w) return w.GetType().Name;
            top = p;
        }
        return top.GameObject.Name;
    }

    /// <summary>The screen rectangle of the nearest mask above the text, if one clips it.</summary>
    private static Rect? MaskClip(Transform t)
    {
        for (var p = t.Parent; p is not null; p = p.Parent)
            if (p.GameObject.GetComponent<RectMask>() is { IsActiveAndEnabled: true } mask) return mask.GetComponent<RectTransform>()!.ScreenRect;
        return null;
    }

    public static bool Visible(Transform t)
    {
        for (var p = t; p is not null; p = p.Parent)
            if (p.GameObject.GetComponent<CanvasGroup>() is { } g && g.IsActiveAndEnabled && g.alpha <= 0.01f) return false;
        return true;
    }

    public static bool Under(Transform t, string name)
    {
        for (var p = t; p is not null; p = p.Parent)
            if (p.GameObject.Name == name) return true;
        return false;
    }
}
