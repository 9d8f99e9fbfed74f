using Dornak.Platform;

namespace Qor.Foundation.Scripts.Styles;

/// <summary>"&lt;name&gt;" placeholders, substituted in one pass from a flat list (name, value, name, value...).</summary>
public static class StringUtils
{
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
        // The characters' replacement into a buffer that grows until the text fits: one way of replacing for both.
        for (var room = text.Length + 64; ; room *= 2)
        {
            var buffer = System.Buffers.ArrayPool<char>.Shared.Rent(room);
            try
            {
                if (TryReplace(text, variables, buffer, out var n)) return new string(buffer, 0, n);
            }
            finally
            {
                System.Buffers.ArrayPool<char>.Shared.Return(buffer);
            }
        }
    }
}
