using System.Text;
using Dornak.Platform;

namespace Qor.Foundation.Scripts.Styles;

/// <summary>"&lt;name&gt;" placeholders, substituted in one pass from a flat list (name, value, name, value...).</summary>
public static class StringUtils
{
    // Shared by the substitutions of a thread (one game's main thread): one must finish before the next starts.
    [ThreadStatic] private static StringBuilder? _builder;
    private static StringBuilder Builder => _builder ??= new StringBuilder();

    /// <summary>
    /// What <see cref="Replace"/> gives for a text with variables, written into <paramref name="to"/>; false when it
    /// does not fit.
    /// </summary>
    public static bool TryReplace(ReadOnlySpan<char> text, IReadOnlyList<string> variables, Span<char> to, out int n)
    {
        n = 0;
        var p = 0;
        while (p < text.Length)
        {
            var lt = text[p..].IndexOf('<');
            if (lt < 0) break;
            lt += p;
            if (!SpanText.Append(to, ref n, text[p..lt])) return false;
            var matched = false;
            for (var i = 0; i + 1 < variables.Count; i += 2)
            {
                var name = variables[i];
                if (name is null) continue;
                var close = lt + name.Length + 1;
                if (close >= text.Length || text[close] != '>') continue;
                if (!text.Slice(lt + 1, name.Length).SequenceEqual(name)) continue;
                if (!SpanText.Append(to, ref n, variables[i + 1])) return false;
                p = close + 1;
                matched = true;
                break;
            }
            if (matched) continue;
            if (!SpanText.Append(to, ref n, "<")) return false;
            p = lt + 1;
        }
        return p >= text.Length || SpanText.Append(to, ref n, text[p..]);
    }

    public static string Replace(string? text, IReadOnlyList<string>? variables)
    {
        if (string.IsNullOrEmpty(text)) return "";
        if (variables is null || variables.Count == 0) return text;
        Builder.Clear();
        var p = 0;
        while (p < text.Length)
        {
            var lt = text.IndexOf('<', p);
            if (lt < 0) break;
            Builder.Append(text, p, lt - p);
            var matched = false;
            for (var i = 0; i + 1 < variables.Count; i += 2)
            {
                var name = variables[i];
                if (name is null) continue;
                var close = lt + name.Length + 1;
                if (close >= text.Length || text[close] != '>') continue;
                if (string.CompareOrdinal(text, lt + 1, name, 0, name.Length) != 0) continue;
                Builder.Append(variables[i + 1]);
                p = close + 1;
                matched = true;
                break;
            }
            if (matched) continue;
            Builder.Append('<');
            p = lt + 1;
        }
        if (p < text.Length) Builder.Append(text, p, text.Length - p);
        return Builder.ToString();
    }
}
