using System.Text;

namespace Dornak.Platform.UI;

/// <summary>
/// Turns a styled value into a text component's text. The plain style substitutes variables; the
/// game registers others (localisation, durations) by name with <see cref="TextStyles.Register"/>.
/// </summary>
public interface ITextStyle
{
    /// <summary>Writes the text for <paramref name="value"/> (a key or a template) into <paramref name="text"/>.</summary>
    void Apply(Text text, string value, StyleContext? context);
}

/// <summary>The text styles by name.</summary>
public static class TextStyles
{
    private static readonly Dictionary<string, ITextStyle> Styles = new(StringComparer.Ordinal) { ["Plain"] = PlainTextStyle.Instance };

    public static void Register(string name, ITextStyle style) => Styles[name] = style;
    public static ITextStyle? Find(string? name) => name is not null && Styles.TryGetValue(name, out var s) ? s : null;
}

/// <summary>Substitutes the context's variables, then the global text variables.</summary>
public sealed class PlainTextStyle : ITextStyle
{
    public static readonly PlainTextStyle Instance = new();

    public void Apply(Text text, string value, StyleContext? context)
    {
        // Written as characters: a styled figure (the hero's level in the island panel) is styled anew at each change.
        Span<char> one = stackalloc char[StyleText.StackChars], two = stackalloc char[StyleText.StackChars];
        if (StyleText.TrySubstitute(value, context, one, two, out var shown, out var replaced))
        {
            if (replaced) text.SetText(shown);
            else text.text = value;
        }
        else text.text = StyleText.Substitute(value, context);
    }
}

/// <summary>"&lt;name&gt;" placeholders.</summary>
public static class StyleText
{
    /// <summary>
    /// One pass over <paramref name="text"/>: every "&lt;name&gt;" whose name is in the flat list
    /// (name, value, name, value...) becomes its value; other tags stay (rich-text tags such as
    /// &lt;b&gt; pass through). Values are not searched again. A null or empty text gives "".
    /// </summary>
    public static string Replace(string? text, IReadOnlyList<string>? variables)
    {
        if (string.IsNullOrEmpty(text)) return "";
        if (variables is null || variables.Count < 2 || text.IndexOf('<') < 0) return text;
        StringBuilder? sb = null;
        var copied = 0;
        var i = 0;
        while (i < text.Length)
        {
            var open = text.IndexOf('<', i);
            if (open < 0) break;
            var close = text.IndexOf('>', open + 1);
            if (close < 0) break;
            var name = text.AsSpan(open + 1, close - open - 1);
            var found = -1;
            for (var k = 0; k + 1 < variables.Count; k += 2)
            {
                if (name.SequenceEqual(variables[k])) { found = k; break; }
            }
            if (found < 0)
            {
                i = open + 1;
                continue;
            }
            sb ??= new StringBuilder(text.Length + 16);
            sb.Append(text, copied, open - copied);
            sb.Append(variables[found + 1]);
            copied = close + 1;
            i = close + 1;
        }
        if (sb is null) return text;
        sb.Append(text, copied, text.Length - copied);
        return sb.ToString();
    }

    /// <summary>Room on the stack for a styled text; a longer one takes the string road.</summary>
    internal const int StackChars = 256;

    /// <summary>
    /// What <see cref="Substitute"/> gives, written into <paramref name="one"/> or <paramref name="two"/> (each pass into
    /// the one the text is not in); <paramref name="replaced"/> is false when no variable was found and the text is
    /// the one given. False when a pass does not fit.
    /// </summary>
    internal static bool TrySubstitute(ReadOnlySpan<char> text, StyleContext? context, Span<char> one, Span<char> two,
        out ReadOnlySpan<char> result, out bool replaced)
    {
        result = text;
        replaced = false;
        var intoOne = true;
        for (var c = context; c is not null; c = c.Parent)
            if (!Pass(ref result, c.Variables, one, two, ref intoOne, ref replaced)) return false;
        return Pass(ref result, TextVariables.Flat, one, two, ref intoOne, ref replaced);
    }

    private static bool Pass(ref ReadOnlySpan<char> text, IReadOnlyList<string>? variables, Span<char> one, Span<char> two, ref bool intoOne, ref bool replaced)
    {
        var to = intoOne ? one : two;
        if (!TryReplace(text, variables, to, out var n, out var found)) return false;
        if (!found) return true;
        text = to[..n];
        intoOne = !intoOne;
        replaced = true;
        return true;
    }

    /// <summary><see cref="Replace"/> into <paramref name="to"/>; <paramref name="found"/> false leaves the text as it is (nothing written).</summary>
    private static bool TryReplace(ReadOnlySpan<char> text, IReadOnlyList<string>? variables, Span<char> to, out int n, out bool found)
    {
        n = 0;
        found = false;
        if (text.IsEmpty || variables is null || variables.Count < 2 || text.IndexOf('<') < 0) return true;
        var copied = 0;
        var i = 0;
        while (i < text.Length)
        {
            var open = text[i..].IndexOf('<');
            if (open < 0) break;
            open += i;
            var close = text[(open + 1)..].IndexOf('>');
            if (close < 0) break;
            close += open + 1;
            var name = text.Slice(open + 1, close - open - 1);
            var at = -1;
            for (var k = 0; k + 1 < variables.Count; k += 2)
            {
                if (name.SequenceEqual(variables[k])) { at = k; break; }
            }
            if (at < 0)
            {
                i = open + 1;
                continue;
            }
            if (!SpanText.Append(to, ref n, text[copied..open]) || !SpanText.Append(to, ref n, variables[at + 1])) return false;
            found = true;
            copied = close + 1;
            i = close + 1;
        }
        if (!found) return true;
        return SpanText.Append(to, ref n, text[copied..]);
    }

    /// <summary>The context's variables (nearest first, then enclosing contexts), then the global text variables.</summary>
    public static string Substitute(string? text, StyleContext? context)
    {
        var t = text ?? "";
        for (var c = context; c is not null; c = c.Parent) t = Replace(t, c.Variables);
        return Replace(t, TextVariables.Flat);
    }
}

/// <summary>Text variables every styled text sees (the player's name, the currency's name).</summary>
public static class TextVariables
{
    private static readonly List<string> FlatList = new();

    public static IReadOnlyList<string> Flat => FlatList;

    public static void Set(string name, string value)
    {
        for (var i = 0; i < FlatList.Count; i += 2)
        {
            if (FlatList[i] != name) continue;
            FlatList[i + 1] = value;
            return;
        }
        FlatList.Add(name);
        FlatList.Add(value);
    }

    public static string? Get(string name)
    {
        for (var i = 0; i < FlatList.Count; i += 2) if (FlatList[i] == name) return FlatList[i + 1];
        return null;
    }

    public static void Clear() => FlatList.Clear();
}

[ContentType]
public sealed class StyleVariable
{
    public string name = "";
    public string value = "";
}

/// <summary>
/// A styled subtree (a window, a view): the variables its texts substitute, and the named style
/// ("Default", "Normal", "Disabled"...) applied to every <see cref="Styled"/> element inside it.
/// </summary>
public sealed class StyleContext : Behaviour
{
    /// <summary>The variables this context declares, with their first values.</summary>
    [Authored] public List<StyleVariable> variables = new();
    /// <summary>The style applied when the context wakes; none when empty.</summary>
    [Authored] public string initialStyle = "Default";

    private readonly List<string> _flat = new();
    private bool _built;

    /// <summary>The current style's name (null before the first apply).</summary>
    public string? CurrentStyle { get; private set; }

    /// <summary>Name, value, name, value...</summary>
    public IReadOnlyList<string> Variables
    {
        get
        {
            Build();
            return _flat;
        }
    }

    /// <summary>The enclosing context, if any.</summary>
    public StyleContext? Parent => Transform.Parent?.GameObject.GetComponentInParent<StyleContext>(includeInactive: true);

    private void Build()
    {
        if (_built) return;
        _built = true;
        foreach (var v in variables)
        {
            _flat.Add(v.name);
            _flat.Add(v.value);
        }
    }

    protected internal override void Awake()
    {
        Build();
        if (!string.IsNullOrEmpty(initialStyle)) ApplyStyle(initialStyle);
    }

    public bool HasVariable(string name)
    {
        Build();
        for (var i = 0; i < _flat.Count; i += 2) if (_flat[i] == name) return true;
        return false;
    }

    public string? GetVariable(string name)
    {
        Build();
        for (var i = 0; i < _flat.Count; i += 2) if (_flat[i] == name) return _flat[i + 1];
        return null;
    }

    /// <summary>Sets a declared variable and refreshes the texts; a name the context does not declare is reported and ignored.</summary>
    public bool SetVariable(string name, string value)
    {
        if (!SetQuietly(name, value)) return false;
        Refresh();
        return true;
    }

    /// <summary>Sets every pair in order, then refreshes once.</summary>
    public void SetVariables(IEnumerable<KeyValuePair<string, string>> pairs)
    {
        foreach (var (k, v) in pairs) SetQuietly(k, v);
        Refresh();
    }

    /// <summary>Adds a variable at run time (for contexts built in code).</summary>
    public void DeclareVariable(string name, string value = "")
    {
        Build();
        if (HasVariable(name)) SetQuietly(name, value);
        else
        {
            _flat.Add(name);
            _flat.Add(value);
        }
    }

    private bool SetQuietly(string name, string value)
    {
        Build();
        for (var i = 0; i < _flat.Count; i += 2)
        {
            if (_flat[i] != name) continue;
            _flat[i + 1] = value ?? "";
            return true;
        }
        Log.Warning($"Style context '{GameObject.Name}' does not declare the variable '{name}'");
        return false;
    }

    /// <summary>Applies the named style to every styled element of this context's subtree (inactive ones too).</summary>
    public void ApplyStyle(string style)
    {
        CurrentStyle = style;
        Walk(Transform, style);
    }

    /// <summary>Applies the current style again (after variables changed).</summary>
    public void Refresh()
    {
        if (CurrentStyle is not null) Walk(Transform, CurrentStyle);
    }

    private void Walk(Transform t, string style)
    {
        var comps = t.GameObject.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Styled s && s.IsAlive) s.Apply(style, this);
        foreach (var child in t.ChildList)
        {
            // A nested context styles its own subtree.
            if (child.GameObject.GetComponent<StyleContext>() is not null) continue;
            Walk(child, style);
        }
    }
}

/// <summary>What one named style sets on one element; unset fields are left alone.</summary>
[ContentType]
public sealed class StyleEntry
{
    public string style = "Default";
    /// <summary>For a text: the value (a template with &lt;variables&gt;, or a key for a registered text style); null keeps the authored text as the template.</summary>
    public string? text;
    /// <summary>A registered text style's name ("Plain" when null).</summary>
    public string? textStyle;
    public Color? color;
    public float? fontSize;
    public string? sprite;
    public bool? active;
    public bool? interactable;
}

/// <summary>An element's looks per named style: text, text style, colour, size, sprite, shown, interactable.</summary>
public sealed class Styled : Behaviour
{
    [Authored] public List<StyleEntry> styles = new();

    private string? _template;

    /// <summary>The context this element belongs to.</summary>
    public StyleContext? Context => GetComponentInParent<StyleContext>(includeInactive: true);

    public StyleEntry? EntryFor(string style)
    {
        StyleEntry? fallback = null;
        foreach (var e in styles)
        {
            if (e.style == style) return e;
            if (e.style == "Default") fallback = e;
        }
        return fallback;
    }

    /// <summary>Applies the entry for <paramref name="style"/> (or "Default").</summary>
    public void Apply(string style, StyleContext? context = null)
    {
        context ??= Context;
        var text = GetComponent<Text>();
        _template ??= text?.text ?? "";
        var e = EntryFor(style);
        if (e is not null)
        {
            if (e.active is { } a) GameObject.SetActive(a);
            if (e.color is { } c && GetComponent<Graphic>() is { } g) g.color = c;
            if (e.sprite is not null && GetComponent<Image>() is { } img) img.sprite = e.sprite;
            if (e.interactable is { } it && GetComponent<Selectable>() is { } sel) sel.interactable = it;
            if (e.fontSize is { } fs && text is not null) text.fontSize = fs;
        }
        if (text is null) return;
        var value = e?.text ?? _template;
        var ts = TextStyles.Find(e?.textStyle) ?? PlainTextStyle.Instance;
        if (e?.textStyle is not null && TextStyles.Find(e.textStyle) is null)
            Log.Warning($"Text style '{e.textStyle}' is not registered (on '{GameObject.Name}')");
        ts.Apply(text, value, context);
    }
}
