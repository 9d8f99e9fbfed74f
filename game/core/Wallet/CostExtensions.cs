using System.Text;
using Dornak.Platform;

namespace Dornak.Features.Utils;

/// <summary>Price texts with resource icons for buttons and windows.</summary>
public static class CostExtensions
{
    public const string Unaffordable = "#FF4444";
    public const string Affordable = "white";

    /// <summary>The rich-text sprite tag of a resource: &lt;sprite="Gold" index=0&gt;.</summary>
    public static string SpriteTag(ResourceType type) => Tags.GetOrAdd(ResourceTypes.GetName(type), static name => "<sprite=\"" + name + "\" index=0>");

    // By sprite name: the names are the engine's, and a price text is written again whenever the wallet changes.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> Tags = new(StringComparer.Ordinal);

    /// <summary>
    /// Per entry the sprite tag and the amount coloured white when the wallet holds enough of it, else red;
    /// with <paramref name="withMax"/> the amount part is what is held, "/", what is needed.
    /// </summary>
    public static string ToColoredCost(this Cost cost, ResourcesData resourcesData, bool withMax, bool withNewLine)
    {
        Span<char> chars = stackalloc char[1024];
        if (cost.TryWriteColoredCost(resourcesData, withMax, withNewLine, chars, out var n)) return new string(chars[..n]);
        for (var size = 4096; ; size *= 4)
        {
            var more = new char[size];
            if (cost.TryWriteColoredCost(resourcesData, withMax, withNewLine, more, out n)) return new string(more, 0, n);
        }
    }

    /// <summary>
    /// Writes <see cref="ToColoredCost"/>'s text into <paramref name="to"/> without making a string (a price on show is
    /// written again whenever the wallet changes); false when it does not fit.
    /// </summary>
    public static bool TryWriteColoredCost(this Cost cost, ResourcesData resourcesData, bool withMax, bool withNewLine, Span<char> to, out int written)
    {
        written = 0;
        var n = 0;
        foreach (var (type, amount) in cost.resources)
        {
            var held = resourcesData[type];
            if (!SpanText.Append(to, ref n, SpriteTag(type)) || !SpanText.Append(to, ref n, " <color=")
                || !SpanText.Append(to, ref n, amount <= held ? Affordable : Unaffordable) || !SpanText.Append(to, ref n, ">")) return false;
            if (withMax && (!AppendCompact(to, ref n, held) || !SpanText.Append(to, ref n, "/"))) return false;
            if (!AppendCompact(to, ref n, amount) || !SpanText.Append(to, ref n, "</color> ")) return false;
            if (withNewLine && !SpanText.Append(to, ref n, "\n")) return false;
        }
        written = n;
        return true;
    }

    private static bool AppendCompact(Span<char> to, ref int n, float value)
    {
        if (!FloatExtension.TryFormatCompact(value, to[n..], out var w)) return false;
        n += w;
        return true;
    }

    /// <summary>
    /// What the wallet lacks to pay the cost, for a refusal to name: per short entry the resource's name in the
    /// player's language, a blank, what is held, "/" and what is needed, entries joined by ", "; empty when nothing is short.
    /// </summary>
    public static string MissingText(this Cost cost, ResourcesData resourcesData)
    {
        var sb = new StringBuilder();
        foreach (var (type, amount) in cost.resources)
        {
            var held = resourcesData[type];
            if (amount <= held) continue;
            if (sb.Length > 0) sb.Append(", ");
            sb.Append(ResourceTypes.LocalizedName(type)).Append(' ').Append(held.Format()).Append('/').Append(amount.Format());
        }
        return sb.ToString();
    }

    /// <summary>The refusal of a price the wallet cannot pay, naming what is short ("Not enough: Moon essence 0/1").</summary>
    public static string NotEnoughText(this Cost cost, ResourcesData resourcesData)
    {
        var missing = cost.MissingText(resourcesData);
        return missing.Length == 0
            ? Qor.Foundation.Scripts.Styles.LocalizeTextStyle.GetLocalizedString("not_enough_resources")
            : Qor.Foundation.Scripts.Styles.LocalizeTextStyle.GetLocalizedString(NotEnoughKey).Replace("<missing>", missing);
    }

    public const string NotEnoughKey = "not_enough_named";

    /// <summary>Per entry the sprite tag, a blank, the amount and a blank, then a line break when asked.</summary>
    public static string ToStringCost(this Cost cost, bool withNewLine)
    {
        Span<char> chars = stackalloc char[1024];
        if (cost.TryWriteCost(withNewLine, chars, out var n)) return new string(chars[..n]);
        for (var size = 4096; ; size *= 4)
        {
            var more = new char[size];
            if (cost.TryWriteCost(withNewLine, more, out n)) return new string(more, 0, n);
        }
    }

    /// <summary>Writes <see cref="ToStringCost"/>'s text into <paramref name="to"/> without making a string; false when it does not fit.</summary>
    public static bool TryWriteCost(this Cost cost, bool withNewLine, Span<char> to, out int written)
    {
        written = 0;
        var n = 0;
        foreach (var (type, amount) in cost.resources)
            if (!AppendCostEntry(to, ref n, type, amount, withNewLine)) return false;
        written = n;
        return true;
    }

    /// <summary>One entry of <see cref="ToStringCost"/>'s text (a price of one resource needs no <see cref="Cost"/> made for it).</summary>
    public static bool AppendCostEntry(Span<char> to, ref int n, ResourceType type, float amount, bool withNewLine) =>
        SpanText.Append(to, ref n, SpriteTag(type)) && SpanText.Append(to, ref n, " ") && AppendCompact(to, ref n, amount)
        && SpanText.Append(to, ref n, " ") && (!withNewLine || SpanText.Append(to, ref n, "\n"));
}
