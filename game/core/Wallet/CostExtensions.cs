using System.Text;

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

    // The price texts are built on the main thread, one after another: one builder serves them all.
    [ThreadStatic] private static StringBuilder? _builder;

    private static StringBuilder Builder()
    {
        var sb = _builder ??= new StringBuilder(256);
        sb.Clear();
        return sb;
    }

    /// <summary>
    /// Per entry the sprite tag and the amount coloured white when the wallet holds enough of it, else red;
    /// with <paramref name="withMax"/> the amount part is what is held, "/", what is needed.
    /// </summary>
    public static string ToColoredCost(this Cost cost, ResourcesData resourcesData, bool withMax, bool withNewLine)
    {
        var sb = Builder();
        foreach (var (type, amount) in cost.resources)
        {
            var held = resourcesData[type];
            sb.Append(SpriteTag(type)).Append(" <color=").Append(amount <= held ? Affordable : Unaffordable).Append('>');
            if (withMax) sb.Append(held.Format()).Append('/');
            sb.Append(amount.Format()).Append("</color> ");
            if (withNewLine) sb.Append('\n');
        }
        return sb.ToString();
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
        var sb = new StringBuilder();
        foreach (var (type, amount) in cost.resources)
        {
            sb.Append(SpriteTag(type)).Append(' ').Append(amount.Format()).Append(' ');
            if (withNewLine) sb.Append('\n');
        }
        return sb.ToString();
    }
}
