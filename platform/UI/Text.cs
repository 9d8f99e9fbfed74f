using System.Globalization;
using System.Numerics;

namespace Dornak.Platform.UI;

/// <summary>How wide glyphs are and how tall lines are; the desktop installs the metrics of its fonts.</summary>
public interface IFontMetrics
{
    /// <summary>Advance of a codepoint at a pixel size (canvas units).</summary>
    float Advance(string? font, int codepoint, float size, bool bold);
    float LineHeight(string? font, float size);
    /// <summary>Increases when glyphs became available, so texts lay out again.</summary>
    int Version { get; }
}

/// <summary>Headless metrics: fixed widths by script, close enough for layout tests and the bench.</summary>
public sealed class ApproximateFontMetrics : IFontMetrics
{
    public static readonly ApproximateFontMetrics Instance = new();
    public float Advance(string? font, int codepoint, float size, bool bold) =>
        size * (IsWide(codepoint) ? 1f : codepoint == ' ' ? 0.3f : 0.55f) * (bold ? 1.05f : 1f);
    public float LineHeight(string? font, float size) => size * 1.2f;
    public int Version => 0;

    /// <summary>CJK and Hangul take a full em.</summary>
    public static bool IsWide(int cp) => cp >= 0x1100 && (cp <= 0x115F || (cp >= 0x2E80 && cp <= 0xA4CF) || (cp >= 0xAC00 && cp <= 0xD7A3) || (cp >= 0xF900 && cp <= 0xFAFF) || (cp >= 0xFF00 && cp <= 0xFF60));
}

public interface ISpriteInfo
{
    bool TryGetSize(string name, out Vector2 size);
}

public sealed class NoSpriteInfo : ISpriteInfo
{
    public static readonly NoSpriteInfo Instance = new();
    public bool TryGetSize(string name, out Vector2 size)
    {
        size = default;
        return false;
    }
}

/// <summary>A run of text with one look, or one inline sprite.</summary>
public struct TextSpan
{
    public int Start;
    public int Length;
    public Color Color;
    /// <summary>Size in canvas units.</summary>
    public float Size;
    public bool Bold;
    public bool Italic;
    /// <summary>Set for an inline sprite (then Start and Length are unused).</summary>
    public string? Sprite;
    /// <summary>Whether the sprite takes the text colour.</summary>
    public bool Tint;
}

/// <summary>
/// Rich text: &lt;color=#rrggbb(aa)&gt; or a colour name, &lt;size=N&gt; or &lt;size=N%&gt;, &lt;b&gt;, &lt;i&gt;, and
/// inline sprites &lt;sprite name="gold"&gt;, &lt;sprite="atlas" name="gold"&gt; or &lt;sprite=3&gt;, and
/// &lt;noparse&gt;...&lt;/noparse&gt; for literal text (see <see cref="Escape"/>). A tag that is not
/// one of these stays in the text as written; an unclosed tag lasts to the end.
/// </summary>
public static class RichText
{
    private struct State
    {
        public Color Color;
        public float Size;
        public bool Bold;
        public bool Italic;
    }

    [ThreadStatic] private static List<Color>? _colors;
    [ThreadStatic] private static List<float>? _sizes;

    /// <summary>Maps a numbered sprite tag to a sprite name (defaults to the number itself).</summary>
    public static Func<int, string>? SpriteByIndex;

    /// <summary>
    /// Maps the atlas of a tag without a sprite name (<c>&lt;sprite="gold" index=0&gt;</c>, the atlas being the icon)
    /// to a sprite name; without it, or when it answers nothing, the atlas name itself is the sprite.
    /// </summary>
    public static Func<string, string?>? SpriteByAtlas;

    public static void Parse(ReadOnlySpan<char> text, Color baseColor, float baseSize, bool baseBold, bool rich, List<TextSpan> spans)
    {
        spans.Clear();
        var colors = _colors ??= new List<Color>();
        var sizes = _sizes ??= new List<float>();
        colors.Clear();
        sizes.Clear();
        var st = new State { Color = baseColor, Size = baseSize, Bold = baseBold };
        var bold = 0;
        var italic = 0;
        var runStart = 0;
        var i = 0;
        while (i < text.Length)
        {
            if (rich && text[i] == '<')
            {
                var close = IndexOf(text, '>', i + 1);
                if (close > i && text.Slice(i + 1, close - i - 1).SequenceEqual("noparse"))
                {
                    // Everything up to </noparse> is literal text (names typed by players).
                    Flush(spans, runStart, i, st);
                    var endTag = IndexOf(text, "</noparse>", close + 1);
                    var literalEnd = endTag < 0 ? text.Length : endTag;
                    Flush(spans, close + 1, literalEnd, st);
                    i = endTag < 0 ? text.Length : endTag + "</noparse>".Length;
                    runStart = i;
                    continue;
                }
                var before = st;
                if (close > i && TryTag(text.Slice(i + 1, close - i - 1), ref st, colors, sizes, ref bold, ref italic, baseColor, baseSize, baseBold, out var sprite, out var tint))
                {
                    Flush(spans, runStart, i, before);
                    if (sprite is not null)
                        spans.Add(new TextSpan { Sprite = sprite, Size = st.Size, Color = st.Color, Tint = tint });
                    i = close + 1;
                    runStart = i;
                    continue;
                }
            }
            i++;
        }
        Flush(spans, runStart, text.Length, st);
    }

    /// <summary>Where <paramref name="what"/> is found at or after <paramref name="from"/>, or -1.</summary>
    private static int IndexOf(ReadOnlySpan<char> text, ReadOnlySpan<char> what, int from)
    {
        var at = text[from..].IndexOf(what);
        return at < 0 ? -1 : from + at;
    }

    private static int IndexOf(ReadOnlySpan<char> text, char what, int from)
    {
        var at = text[from..].IndexOf(what);
        return at < 0 ? -1 : from + at;
    }

    private static void Flush(List<TextSpan> list, int from, int to, State look)
    {
        if (to <= from) return;
        list.Add(new TextSpan { Start = from, Length = to - from, Color = look.Color, Size = look.Size, Bold = look.Bold, Italic = look.Italic });
    }

    private static bool TryTag(ReadOnlySpan<char> tag, ref State st, List<Color> colors, List<float> sizes, ref int bold, ref int italic,
        Color baseColor, float baseSize, bool baseBold, out string? sprite, out bool tint)
    {
        sprite = null;
        tint = false;
        tag = tag.Trim();
        if (tag.Length == 0) return false;
        if (tag.SequenceEqual("b")) { bold++; st.Bold = true; return true; }
        if (tag.SequenceEqual("/b")) { if (bold > 0) bold--; st.Bold = bold > 0 || baseBold; return true; }
        if (tag.SequenceEqual("i")) { italic++; st.Italic = true; return true; }
        if (tag.SequenceEqual("/i")) { if (italic > 0) italic--; st.Italic = italic > 0; return true; }
        if (tag.SequenceEqual("/color"))
        {
            if (colors.Count > 0) colors.RemoveAt(colors.Count - 1);
            st.Color = colors.Count > 0 ? colors[^1] : baseColor;
            return true;
        }
        if (tag.SequenceEqual("/size"))
        {
            if (sizes.Count > 0) sizes.RemoveAt(sizes.Count - 1);
            st.Size = sizes.Count > 0 ? sizes[^1] : baseSize;
            return true;
        }
        if (tag.StartsWith("color="))
        {
            if (!TryColor(Unquote(tag[6..]), out var c)) return false;
            colors.Add(c);
            st.Color = c;
            return true;
        }
        if (tag.StartsWith("size="))
        {
            var v = Unquote(tag[5..]);
            float s;
            if (v.EndsWith("%"))
            {
                if (!float.TryParse(v[..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out var pct)) return false;
                s = baseSize * pct / 100f;
            }
            else
            {
                if (v.EndsWith("px")) v = v[..^2];
                if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out s)) return false;
            }
            if (s <= 0) return false;
            sizes.Add(s);
            st.Size = s;
            return true;
        }
        if (tag.StartsWith("sprite"))
        {
            var rest = tag[6..];
            string? name = null;
            // <sprite=3>, <sprite="atlas" name="x">, <sprite name="x">
            if (rest.StartsWith("="))
            {
                var end = rest.IndexOf(' ');
                var first = Unquote(end < 0 ? rest[1..] : rest[1..end]);
                if (int.TryParse(first, NumberStyles.Integer, CultureInfo.InvariantCulture, out var index))
                    name = SpriteByIndex?.Invoke(index) ?? index.ToString(CultureInfo.InvariantCulture);
                else if (!first.IsEmpty && Attribute(end < 0 ? ReadOnlySpan<char>.Empty : rest[end..], "name=").IsEmpty)
                {
                    var atlas = Name(first);
                    name = SpriteByAtlas?.Invoke(atlas) ?? atlas;
                }
                rest = end < 0 ? ReadOnlySpan<char>.Empty : rest[end..];
            }
            var attr = Attribute(rest, "name=");
            if (!attr.IsEmpty) name = Name(attr);
            var tintAttr = Attribute(rest, "tint=");
            tint = tintAttr.SequenceEqual("1") || tintAttr.SequenceEqual("true");
            if (name is null) return false;
            sprite = name;
            return true;
        }
        return false;
    }

    /// <summary>The value after <paramref name="key"/> (its name and "="), unquoted; empty when it is not there.</summary>
    private static ReadOnlySpan<char> Attribute(ReadOnlySpan<char> s, string key)
    {
        var at = s.IndexOf(key, StringComparison.Ordinal);
        if (at < 0) return ReadOnlySpan<char>.Empty;
        var v = s[(at + key.Length)..];
        if (v.Length > 0 && v[0] == '"')
        {
            var end = v[1..].IndexOf('"');
            return end < 0 ? v[1..] : v.Slice(1, end);
        }
        var sp = v.IndexOf(' ');
        return sp < 0 ? v : v[..sp];
    }

    // Sprite names as texts, made once each: a price text names its resources' sprites at every change of its amounts.
    [ThreadStatic] private static Dictionary<string, string>? t_names;

    private static string Name(ReadOnlySpan<char> s)
    {
        var names = t_names ??= new Dictionary<string, string>(StringComparer.Ordinal);
        var lookup = names.GetAlternateLookup<ReadOnlySpan<char>>();
        if (lookup.TryGetValue(s, out var name)) return name;
        name = s.ToString();
        // A text that names a new sprite at every change (made-up names) must not keep them all.
        if (names.Count >= 512) names.Clear();
        names[name] = name;
        return name;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> s)
    {
        s = s.Trim();
        if (s.Length >= 2 && (s[0] == '"' || s[0] == '\'') && s[^1] == s[0]) return s[1..^1];
        return s;
    }

    public static bool TryColor(ReadOnlySpan<char> s, out Color c)
    {
        if (s.Length > 0 && s[0] == '#') return Color.TryParseHex(s, out c);
        c = s switch
        {
            "white" => Color.White,
            "black" => Color.Black,
            "red" => Color.Red,
            "green" => Color.Green,
            "blue" => Color.Blue,
            "yellow" => Color.Yellow,
            "grey" or "gray" => Color.Gray,
            "orange" => new Color(1f, 0.5f, 0f),
            "purple" => new Color(0.63f, 0.13f, 0.94f),
            _ => Color.Clear,
        };
        return c != Color.Clear;
    }

    /// <summary>Wraps outside text (a player's name) so no tag inside it is read as rich text.</summary>
    public static string Escape(string? text) =>
        string.IsNullOrEmpty(text) ? "" : "<noparse>" + text.Replace("</noparse>", "</ noparse>", StringComparison.Ordinal) + "</noparse>";

    /// <summary>The text with every recognised tag removed (what a reader sees).</summary>
    public static string StripTags(string text)
    {
        var spans = new List<TextSpan>();
        Parse(text, Color.White, 10, false, true, spans);
        var sb = new System.Text.StringBuilder();
        foreach (var s in spans) if (s.Sprite is null) sb.Append(text, s.Start, s.Length);
        return sb.ToString();
    }
}

/// <summary>One placed glyph or inline sprite, in the text element's local units (x right, y up; Y is the glyph box's top).</summary>
public struct TextGlyph
{
    public int Codepoint;
    public float X, Y;
    public float Size;
    public float Advance;
    public Color Color;
    public bool Bold;
    public string? Sprite;
}

/// <summary>A label: font, size, colour, alignment, wrapping, best fit and rich text.</summary>
public sealed class Text : Graphic, ILayoutSource, ICopiedByFields
{
    [Authored("text")] private string _text = "";
    public string text
    {
        get
        {
            // Written from characters: the string is made only when someone asks for it.
            if (CharsShown) _text = new string(_chars!, 0, _charCount);
            _charsOver = null;
            return _text;
        }
        set
        {
            if (CharsShown ? Shown.SequenceEqual(value) : _text == value) return;
            _text = value;
            _charsOver = null;
            Changed();
        }
    }

    // Characters written by SetText(span), shown instead of _text while _text is still the string they were written over
    // (content or a copy that sets the field itself puts its own string there, and that string is shown).
    private char[]? _chars;
    private int _charCount;
    private string? _charsOver;
    private int _textVersion;

    private bool CharsShown => _charsOver is not null && ReferenceEquals(_charsOver, _text);

    /// <summary>What the label shows, with no string made for it.</summary>
    public ReadOnlySpan<char> Shown => CharsShown ? _chars.AsSpan(0, _charCount) : _text.AsSpan();

    /// <summary>
    /// Shows these characters without making a string: a figure that changes every frame (a health, a countdown) is
    /// written into a caller's span and handed in. Nothing changes when the label already shows them.
    /// </summary>
    public void SetText(ReadOnlySpan<char> chars)
    {
        if (Shown.SequenceEqual(chars)) return;
        if (_chars is null || _chars.Length < chars.Length) _chars = new char[Math.Max(16, chars.Length * 2)];
        chars.CopyTo(_chars);
        _charCount = chars.Length;
        _text ??= "";
        _charsOver = _text;
        Changed();
    }

    /// <summary>
    /// Gives <see cref="SetText(ReadOnlySpan{char})"/> room for <paramref name="characters"/> characters now: a label that
    /// shows changing figures (a health bar made with its enemy) then writes its first figure without a buffer of its own.
    /// </summary>
    public void ReserveChars(int characters)
    {
        if (_chars is null || _chars.Length < characters) _chars = new char[Math.Max(16, characters)];
    }

    void ICopiedByFields.BeforeCopy() => _ = text;

    private void Changed()
    {
        _textVersion++;
        UiChanges.Touch(this);
    }
    /// <summary>A font under content/fonts by file name without extension; null is the default UI font.</summary>
    [Authored("font")] private string? _font;
    public string? font { get => _font; set { if (_font == value) return; _font = value; UiChanges.Touch(this); } }
    [Authored("fontSize")] private float _fontSize = 32;
    public float fontSize { get => _fontSize; set { if (_fontSize == value) return; _fontSize = value; UiChanges.Touch(this); } }
    [Authored("alignment")] private TextAnchor _alignment = TextAnchor.UpperLeft;
    public TextAnchor alignment { get => _alignment; set { if (_alignment == value) return; _alignment = value; UiChanges.Touch(this); } }
    [Authored("wrap")] private bool _wrap = true;
    public bool wrap { get => _wrap; set { if (_wrap == value) return; _wrap = value; UiChanges.Touch(this); } }
    [Authored("bold")] private bool _bold;
    public bool bold { get => _bold; set { if (_bold == value) return; _bold = value; UiChanges.Touch(this); } }
    [Authored("richText")] private bool _richText = true;
    public bool richText { get => _richText; set { if (_richText == value) return; _richText = value; UiChanges.Touch(this); } }
    [Authored("lineSpacing")] private float _lineSpacing = 1f;
    public float lineSpacing { get => _lineSpacing; set { if (_lineSpacing == value) return; _lineSpacing = value; UiChanges.Touch(this); } }
    [Authored("bestFit")] private bool _bestFit;
    public bool bestFit { get => _bestFit; set { if (_bestFit == value) return; _bestFit = value; UiChanges.Touch(this); } }
    [Authored("minSize")] private float _minSize = 10;
    public float minSize { get => _minSize; set { if (_minSize == value) return; _minSize = value; UiChanges.Touch(this); } }
    [Authored("maxSize")] private float _maxSize = 40;
    public float maxSize { get => _maxSize; set { if (_maxSize == value) return; _maxSize = value; UiChanges.Touch(this); } }
    /// <summary>Shrink (down to half the size) when the text does not fit its box at its size; off for a text that may run over.</summary>
    [Authored("shrinkToFit")] private bool _shrinkToFit = true;
    public bool shrinkToFit { get => _shrinkToFit; set { if (_shrinkToFit == value) return; _shrinkToFit = value; UiChanges.Touch(this); } }

    private readonly List<TextSpan> _spans = new();
    private readonly List<TextGlyph> _glyphs = new();
    // The span each glyph was laid out from, for a new colour without a new layout.
    private readonly List<int> _glyphSpans = new();
    private int _laidTextVersion = -1;
    private float _laidW, _laidH, _laidSize, _laidSpacing;
    private int _laidMetrics = -1;
    private TextAnchor _laidAlign;
    private bool _laidWrap, _laidBold, _laidRich, _laidBest, _laidShrink;
    private float _laidMin, _laidMax;
    private Color _laidColor;
    private string? _laidFont;

    /// <summary>The size used by the last layout (best fit may have shrunk it).</summary>
    public float ResolvedSize { get; private set; }
    /// <summary>Increases whenever the glyphs were placed anew: what the glyphs were built from changed.</summary>
    public int LayoutVersion { get; private set; }
    /// <summary>Where the last layout's glyphs can reach, in local units, with room for ascenders and descenders (may lie outside the rectangle).</summary>
    public Rect GlyphBounds { get; private set; }
    public float PreferredWidth { get; private set; }
    /// <summary>Whether the last layout still left the box or broke a word (the text could not shrink enough).</summary>
    public bool Overflows { get; private set; }
    /// <summary>Whether the last layout broke a line inside a word (no space or ideograph to break at).</summary>
    public bool BrokeWord { get; private set; }
    public float PreferredHeight { get; private set; }

    /// <summary>
    /// Gives the layout room for a text of <paramref name="characters"/> characters now, so that laying out such a text
    /// grows no list: for pooled labels made ready ahead of the moment they first show.
    /// </summary>
    public void ReserveGlyphs(int characters)
    {
        _glyphs.EnsureCapacity(characters);
        _glyphSpans.EnsureCapacity(characters);
        _spans.EnsureCapacity(4);
    }

    /// <summary>The glyphs placed inside <paramref name="rect"/>; laid out again only when something changed.</summary>
    public IReadOnlyList<TextGlyph> GetGlyphs(Rect rect)
    {
        EnsureLayout(rect);
        return _glyphs;
    }

    public IReadOnlyList<TextSpan> Spans => _spans;

    private void EnsureLayout(Rect rect)
    {
        var metrics = UiSystem.Current.FontMetrics;
        if (_laidTextVersion == _textVersion && _laidW == rect.width && _laidH == rect.height && _laidSize == fontSize && _laidMetrics == metrics.Version
            && _laidAlign == alignment && _laidWrap == wrap && _laidBold == bold && _laidRich == richText && _laidBest == bestFit
            && _laidSpacing == lineSpacing && _laidFont == font && _laidShrink == shrinkToFit
            && _laidMin == minSize && _laidMax == maxSize)
        {
            if (_laidColor != color) Recolor();
            return;
        }
        _laidTextVersion = _textVersion;
        _laidW = rect.width;
        _laidH = rect.height;
        _laidSize = fontSize;
        _laidMetrics = metrics.Version;
        _laidAlign = alignment;
        _laidWrap = wrap;
        _laidBold = bold;
        _laidRich = richText;
        _laidBest = bestFit;
        _laidSpacing = lineSpacing;
        _laidColor = color;
        _laidFont = font;
        _laidShrink = shrinkToFit;
        _laidMin = minSize;
        _laidMax = maxSize;

        // A text never leaves its box nor breaks inside a word: when it does not fit at its size it shrinks,
        // a best-fit text from its largest size down to its smallest, any other down to half its size.
        var size = bestFit ? maxSize : fontSize;
        var floor = bestFit ? minSize : shrinkToFit ? fontSize * 0.5f : fontSize;
        if (size > floor && (bestFit || rect.width > 0 && rect.height > 0))
        {
            while (size > floor)
            {
                LayoutAt(size, rect, metrics, out var w, out var h, place: false);
                if (Fits(w, h, rect)) break;
                size -= 1f;
            }
            size = MathF.Max(size, floor);
        }
        LayoutAt(size, rect, metrics, out var pw, out var ph);
        ResolvedSize = size;
        Overflows = !Fits(pw, ph, rect);
        // The preferred size is the text's at its own size, not shrunk: a box sized to it must not keep a shrunk text small.
        var natural = bestFit ? size : fontSize;
        if (natural != size) LayoutAt(natural, rect, metrics, out pw, out ph, place: false);
        PreferredHeight = ph;
        // The preferred width is the unwrapped width.
        if (wrap) LayoutAt(natural, new Rect(0, 0, float.MaxValue, rect.height), metrics, out pw, out _, place: false);
        PreferredWidth = pw;
        LayoutAt(size, rect, metrics, out _, out _);
        LayoutVersion++;
        GlyphBounds = MeasureGlyphs();
    }

    // The colour places nothing: a fading text (every floating number, every frame of its life) takes its new
    // colour glyph by glyph instead of being laid out again. The drawn quads hold the colours, so the layout's
    // version moves as for a new layout.
    private void Recolor()
    {
        _laidColor = color;
        for (var i = 0; i < _glyphs.Count; i++)
        {
            var g = _glyphs[i];
            g.Color = GlyphColor(_spans[_glyphSpans[i]]);
            _glyphs[i] = g;
        }
        LayoutVersion++;
    }

    private Color GlyphColor(in TextSpan sp)
    {
        var spanColor = sp.Color == Color.White ? color : sp.Color.WithAlpha(sp.Color.A * color.A);
        return sp.Sprite is not null && !sp.Tint ? Color.White.WithAlpha(color.A) : spanColor;
    }

    private Rect MeasureGlyphs()
    {
        if (_glyphs.Count == 0) return default;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (var i = 0; i < _glyphs.Count; i++)
        {
            var g = _glyphs[i];
            // A glyph's box is its advance wide and a line high below its top; half a size more on each
            // side covers outlines, accents and the drawn quad's padding.
            var m = g.Size * 0.5f;
            x0 = MathF.Min(x0, g.X - m);
            x1 = MathF.Max(x1, g.X + MathF.Max(g.Advance, g.Size) + m);
            y1 = MathF.Max(y1, g.Y + m);
            y0 = MathF.Min(y0, g.Y - g.Size * 1.3f * MathF.Max(lineSpacing, 1f) - m);
        }
        return Rect.MinMax(x0, y0, x1, y1);
    }

    /// <summary>Whether lines of this extent, laid out last, stay inside <paramref name="rect"/> with every word whole.</summary>
    private bool Fits(float width, float height, Rect rect) =>
        height <= rect.height + 0.01f && width <= rect.width + 0.01f && !BrokeWord;

    private void LayoutAt(float size, Rect rect, IFontMetrics metrics, out float maxWidth, out float height, bool place = true)
    {
        BrokeWord = false;
        var t = Shown;
        var baseSize = fontSize > 0 ? fontSize : size;
        RichText.Parse(t, Color.White, baseSize, bold, richText, _spans);
        _glyphs.Clear();
        _glyphSpans.Clear();
        var limit = wrap ? rect.width : float.MaxValue;
        // Best fit scales every run (also <size> runs) with the base size.
        var scale = size / baseSize;
        var st = new LineState { Size = size, Rect = rect, Place = place };
        var x = 0f;
        for (var si = 0; si < _spans.Count; si++)
        {
            var sp = _spans[si];
            var spanSize = sp.Size * scale;
            var glyphColor = GlyphColor(sp);
            if (sp.Sprite is not null)
            {
                var adv = spanSize * 1.1f;
                if (x + adv > limit && x > 0) Wrap(ref st, ref x);
                _glyphs.Add(new TextGlyph { X = x, Size = spanSize, Advance = adv, Color = glyphColor, Sprite = sp.Sprite });
                _glyphSpans.Add(si);
                x += adv;
                continue;
            }
            var end = sp.Start + sp.Length;
            for (var i = sp.Start; i < end; i++)
            {
                int cp = t[i];
                if (char.IsHighSurrogate(t[i]) && i + 1 < end && char.IsLowSurrogate(t[i + 1]))
                {
                    cp = char.ConvertToUtf32(t[i], t[i + 1]);
                    i++;
                }
                if (cp == '\r') continue;
                if (cp == '\n')
                {
                    EndLine(ref st, _glyphs.Count, x);
                    x = 0;
                    continue;
                }
                // Spaces that a wrap moved to the start of a line are dropped.
                if (cp == ' ' && x == 0 && st.Wrapped) continue;
                var adv = metrics.Advance(font, cp, spanSize, sp.Bold);
                // Ideographs and Hangul may start a line wherever they stand, as after a space.
                var wide = ApproximateFontMetrics.IsWide(cp);
                if (wide && x > 0) st.LastBreak = _glyphs.Count;
                if (cp != ' ' && x + adv > limit && x > 0) Wrap(ref st, ref x);
                _glyphs.Add(new TextGlyph { Codepoint = cp, X = x, Size = spanSize, Advance = adv, Color = glyphColor, Bold = sp.Bold });
                _glyphSpans.Add(si);
                x += adv;
                st.Wrapped = false;
                if (cp == ' ' || wide) st.LastBreak = _glyphs.Count;
            }
        }
        EndLine(ref st, _glyphs.Count, x);
        maxWidth = st.MaxWidth;
        height = -st.Top;
        if (!place) return;
        // Lines were stacked downward from 0: move the block into the rectangle.
        var offsetY = ((int)alignment / 3) switch
        {
            0 => rect.yMax,
            1 => rect.yMax - (rect.height - height) * 0.5f,
            _ => rect.yMin + height,
        };
        for (var k = 0; k < _glyphs.Count; k++)
        {
            var g = _glyphs[k];
            g.Y += offsetY;
            _glyphs[k] = g;
        }
    }

    private struct LineState
    {
        public int LineStart;
        public int LastBreak;
        public float Top;
        public float MaxWidth;
        public float Size;
        public Rect Rect;
        public bool Place;
        public bool Wrapped;
    }

    private void Wrap(ref LineState st, ref float x)
    {
        if (st.LastBreak > st.LineStart && st.LastBreak < _glyphs.Count)
        {
            // Carry the word after the last space to the next line.
            var carry = st.LastBreak;
            var shift = _glyphs[carry].X;
            EndLine(ref st, carry, shift);
            for (var k = carry; k < _glyphs.Count; k++)
            {
                var g = _glyphs[k];
                g.X -= shift;
                _glyphs[k] = g;
            }
            st.LineStart = carry;
            x -= shift;
        }
        else
        {
            // No place to break on this line: unless it ends at a break, the word in it is cut.
            if (st.LastBreak != _glyphs.Count) BrokeWord = true;
            EndLine(ref st, _glyphs.Count, x);
            x = 0;
        }
        st.Wrapped = true;
    }

    /// <summary>Closes the line of glyphs from the line start to <paramref name="lineEnd"/>: aligns it and moves the top down.</summary>
    private void EndLine(ref LineState st, int lineEnd, float width)
    {
        var metrics = UiSystem.Current.FontMetrics;
        var w = width;
        // Trailing spaces do not count for alignment.
        for (var k = lineEnd - 1; k >= st.LineStart && _glyphs[k].Codepoint == ' '; k--) w = _glyphs[k].X;
        var lineSize = 0f;
        for (var k = st.LineStart; k < lineEnd; k++) lineSize = MathF.Max(lineSize, _glyphs[k].Size);
        if (lineSize == 0) lineSize = st.Size;
        st.MaxWidth = MathF.Max(st.MaxWidth, w);
        var lh = metrics.LineHeight(font, lineSize) * lineSpacing;
        var dx = st.Place ? st.Rect.xMin + (st.Rect.width - w) * ((int)alignment % 3 * 0.5f) : 0;
        for (var k = st.LineStart; k < lineEnd; k++)
        {
            var g = _glyphs[k];
            g.X += dx;
            // Smaller runs sit on the line's baseline.
            g.Y = st.Top - (lh - metrics.LineHeight(font, g.Size) * lineSpacing) * 0.8f;
            _glyphs[k] = g;
        }
        st.Top -= lh;
        st.LineStart = lineEnd;
        st.LastBreak = lineEnd;
    }

    public void GetPreferredSize(RectTransform rt, out float minWidth, out float minHeight, out float preferredWidth, out float preferredHeight)
    {
        EnsureLayout(rt.rect.width > 0 ? rt.rect : new Rect(0, 0, wrap ? rt.sizeDelta.X : 100000, 100000));
        minWidth = 0;
        minHeight = 0;
        preferredWidth = PreferredWidth;
        preferredHeight = PreferredHeight;
    }
}
