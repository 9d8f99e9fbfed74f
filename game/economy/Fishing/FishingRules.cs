using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Utils;
using Dornak.Platform;

namespace Dornak.Features.Fishing;

/// <summary>The fishing rules that need no scene: which bait is used, which fish bites, how the line's colour runs.</summary>
public static class FishingRules
{
    /// <summary>Seconds an empty lake waits, after its last game, before it holds <see cref="RefilledTries"/> again.</summary>
    public const long RefillSeconds = 57600;
    public const int FirstTries = 2;
    public const int RefilledTries = 4;
    /// <summary>Track units per second for one unit of configured speed.</summary>
    public const float SpeedScale = 500f;
    /// <summary>What the reel speed (before scaling) gains every 60 frames, so a long fight ends.</summary>
    public const float WinHelper = 0.0008f;

    public static readonly Color Green = new(0f, 1f, 0f, 1f);
    public static readonly Color Yellow = new(1f, 235f / 255f, 4f / 255f, 1f);
    public static readonly Color Red = new(1f, 0f, 0f, 1f);

    /// <summary>The tier of the first equipped bait of the tool list; 1 without one, and a tier of 0 counts as 1.</summary>
    public static int BaitTier(IReadOnlyList<Tool>? tools)
    {
        if (tools is null) return 1;
        foreach (var t in tools)
            if (t.configType == ItemConfigType.FishingBait && t.isEquiped) return Math.Max(1, t.tier);
        return 1;
    }

    /// <summary>Whether a rod and a bait are both equipped: the lake lets the hero fish only then.</summary>
    public static bool HasRodAndBait(IReadOnlyList<Tool>? tools)
    {
        if (tools is null) return false;
        bool rod = false, bait = false;
        foreach (var t in tools)
        {
            if (!t.isEquiped) continue;
            rod |= t.itemType == ItemType.FishingRod;
            bait |= t.itemType == ItemType.FishingBait;
        }
        return rod && bait;
    }

    /// <summary>The sum of the table's weights.</summary>
    public static float Total(Probabilities weights)
    {
        var total = 0f;
        foreach (var w in weights.Values) total += w;
        return total;
    }

    /// <summary>
    /// The first fish, in the table's order, whose running sum of weights reaches <paramref name="r"/> (drawn between 0
    /// and the total, both ends possible); the common fish when none does.
    /// </summary>
    public static ResourceType Pick(Probabilities? weights, float r)
    {
        if (weights is null) return ResourceType.FishCommon;
        var sum = 0f;
        foreach (var (fish, w) in weights)
        {
            sum += w;
            if (sum >= r) return fish;
        }
        return ResourceType.FishCommon;
    }

    /// <summary>
    /// The line's colour at tension v: green to yellow over v − 0.2 up to 0.7, then yellow to red over v itself (the
    /// jump at 0.7 is how the bar has always warned).
    /// </summary>
    public static Color TensionColor(float v) =>
        v <= 0.7f ? Color.Lerp(Green, Yellow, Math.Clamp(v - 0.2f, 0f, 1f)) : Color.Lerp(Yellow, Red, Math.Clamp(v, 0f, 1f));

    /// <summary>"hh:mm:ss" of whole seconds, as the countdowns show them.</summary>
    public static string Countdown(long s)
    {
        if (s < 0) s = 0;
        var hours = s / 3600;
        var minutes = s / 60 - hours * 60;
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:d2}:{1:d2}:{2:d2}", hours, minutes, s % 60);
    }
}
