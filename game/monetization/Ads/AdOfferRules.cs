using Dornak.Features.Utils;
using Dornak.Features.Utils.Balance;
using Dornak.Platform;

namespace Dornak.Features.Ads;

/// <summary>What the HUD ad offer needs to know of the island to choose and size its reward.</summary>
public interface IAdOfferFacts
{
    bool SmithBuilt { get; }
    /// <summary>The first fishing game has been played.</summary>
    bool FishingPlayed { get; }
    bool ShipBuilt { get; }
    /// <summary>The ship's full stew yield.</summary>
    float MaxStew { get; }
    /// <summary>The daily estimator exists (its figures may still be 0).</summary>
    bool HasEstimates { get; }
    /// <summary>The highest daily estimate of the type, 0 when there is none.</summary>
    float DailyEstimate(ResourceType type);
    /// <summary>The wallet entry of the type was ever credited.</summary>
    bool WasToppedUp(ResourceType type);
    /// <summary>The player's cohort plays gold and wood offers on their own ad unit.</summary>
    bool SeparateUnits { get; }
    /// <summary>That separate unit has an ad ready.</summary>
    bool SeparateUnitReady { get; }
    int BuiltBridges { get; }
    /// <summary>The sushi an offer is worth by the hero's fishing tools.</summary>
    float SushiAmount { get; }
    /// <summary>The reward-choice amount of the type (5 % of its daily estimate; the wheel ticket 1 once the smith stands).</summary>
    float ChoiceAmount(ResourceType type);
}

/// <summary>The look and click of one HUD ad offer.</summary>
public enum AdOfferVariant
{
    /// <summary>No cohorts: a click only leaves a trace.</summary>
    None,
    Single,
    Double,
    Five,
    Wheel,
    Choice,
}

/// <summary>The cohorts that pick the HUD offer's variant.</summary>
public readonly record struct AdOfferCohorts(int AdsOffers, int MultiRewards, bool DoubleRewards);

/// <summary>
/// The HUD ad offer's rules: which resource types may be offered, how much of each, which variant a cohort
/// gets, and the shares of the two- and five-resource rewards.
/// </summary>
public static class AdOfferRules
{
    /// <summary>A type qualifies by the general rule once its daily estimate reaches this.</summary>
    public const float LeastDailyEstimate = 20f;
    public const float DailyShare = 0.05f;
    /// <summary>How often the weighted choice may land on an essence the player never had before it gives up.</summary>
    public const int MaxRedraws = 16;

    private static bool GeneralRule(ResourceType type, IAdOfferFacts facts) =>
        facts.HasEstimates && facts.DailyEstimate(type) >= LeastDailyEstimate;

    /// <summary>Whether the random choice may offer the type.</summary>
    public static bool Qualifies(ResourceType type, IAdOfferFacts facts) => type switch
    {
        ResourceType.Gold or ResourceType.Wood => !facts.SeparateUnits || facts.SeparateUnitReady,
        ResourceType.TimeCheck => true,
        ResourceType.MoonEssence or ResourceType.Rune => facts.WasToppedUp(type),
        ResourceType.SmithWheelTicket => facts.SmithBuilt || GeneralRule(type, facts),
        ResourceType.Sushi => facts.FishingPlayed,
        ResourceType.Stew => facts.ShipBuilt ? facts.MaxStew > 0f : GeneralRule(type, facts),
        _ => GeneralRule(type, facts),
    };

    /// <summary>The starting weight of a type in the weighted choice: 1 or 0.</summary>
    public static float StartingWeight(ResourceType type, IAdOfferFacts facts)
    {
        var weight = type switch
        {
            ResourceType.SmithWheelTicket when facts.SmithBuilt => 1f,
            ResourceType.TimeCheck => 1f,
            ResourceType.Sushi when facts.FishingPlayed => 1f,
            ResourceType.Stew when facts.ShipBuilt && facts.MaxStew > 0f => 1f,
            _ => GeneralRule(type, facts) ? 1f : 0f,
        };
        if (facts.SeparateUnits && type is ResourceType.Gold or ResourceType.Wood && !facts.SeparateUnitReady) weight = 0f;
        return weight;
    }

    /// <summary>The single reward's amount of a type.</summary>
    public static float Amount(ResourceType type, IAdOfferFacts facts) => type switch
    {
        ResourceType.MoonEssence => Nearest(1.5f * RewardedBalance.GetEssencesAmountByBridge(facts.BuiltBridges)),
        ResourceType.Rune => RewardedBalance.GetEssencesAmountByBridge(facts.BuiltBridges),
        ResourceType.SmithWheelTicket or ResourceType.TimeCheck => 1f,
        ResourceType.Sushi => facts.SushiAmount,
        ResourceType.Stew => 0.2f * facts.MaxStew,
        _ => Nearest(DailyShare * facts.DailyEstimate(type)),
    };

    public static float Nearest(float x) => MathF.Round(x, MidpointRounding.ToEven);

    /// <summary>
    /// The random choice: one of the qualifying types, each as likely; <see cref="ResourceType.Gold"/> when none qualifies.
    /// </summary>
    public static ResourceType RandomChoice(IReadOnlyList<ResourceType> possible, IAdOfferFacts facts, IRandomSource random)
    {
        // By index: a foreach over the list's interface boxes its enumerator, at every offer.
        var count = 0;
        for (var i = 0; i < possible.Count; i++) if (Qualifies(possible[i], facts)) count++;
        if (count == 0) return ResourceType.Gold;
        var pick = random.Range(0, count);
        for (var i = 0; i < possible.Count; i++)
        {
            if (!Qualifies(possible[i], facts)) continue;
            if (pick-- == 0) return possible[i];
        }
        return ResourceType.Gold;
    }

    /// <summary>An essence the player never had cannot be offered by the weighted choice.</summary>
    public static bool Rejected(ResourceType type, IAdOfferFacts facts) =>
        type is ResourceType.MoonEssence or ResourceType.Rune && !facts.WasToppedUp(type);

    /// <summary>
    /// The weighted choice: draws while it lands on an essence the player never had, at most
    /// <see cref="MaxRedraws"/> times more; then, or with nothing to draw, <see cref="ResourceType.Gold"/>.
    /// </summary>
    public static ResourceType WeightedChoice(IReadOnlyList<ResourceType> possible, IAdOfferFacts facts, Func<int> draw)
    {
        for (var attempt = 0; attempt <= MaxRedraws; attempt++)
        {
            var index = draw();
            if (index < 0 || index >= possible.Count) return ResourceType.Gold;
            var type = possible[index];
            if (!Rejected(type, facts)) return type;
        }
        return ResourceType.Gold;
    }

    /// <summary>A uniform integer 0..99, the draw that splits a cohort between variants.</summary>
    public static int Percent(IRandomSource random) => random.Range(0, 100);

    /// <summary>The variant of an offer, by the cohorts of the three offer tests, drawing where a cohort splits.</summary>
    public static AdOfferVariant Variant(AdOfferCohorts cohorts, IRandomSource random) => ByOffers(cohorts.AdsOffers, cohorts, random);

    private static AdOfferVariant ByOffers(int cohort, AdOfferCohorts cohorts, IRandomSource random)
    {
        switch (cohort)
        {
            case 0: return ByMulti(cohorts.MultiRewards, cohorts, random);
            case 1: return AdOfferVariant.Wheel;
            case 2: return AdOfferVariant.Choice;
            case 3: return Percent(random) < 50 ? AdOfferVariant.Double : ByMulti(cohorts.MultiRewards, cohorts, random);
            case 4: return ByOffers(Percent(random) / 25, cohorts, random);
            default: return AdOfferVariant.None;
        }
    }

    private static AdOfferVariant ByMulti(int cohort, AdOfferCohorts cohorts, IRandomSource random)
    {
        switch (cohort)
        {
            case 0: return ByDouble(cohorts.DoubleRewards, random);
            case 1: return Percent(random) < 50 ? AdOfferVariant.Double : ByDouble(cohorts.DoubleRewards, random);
            case 2: return AdOfferVariant.Double;
            case 3: return AdOfferVariant.Five;
            case 4:
                var r = Percent(random);
                return r < 50 ? AdOfferVariant.Double : r < 90 ? AdOfferVariant.Five : ByDouble(cohorts.DoubleRewards, random);
            default: return AdOfferVariant.None;
        }
    }

    private static AdOfferVariant ByDouble(bool cohort, IRandomSource random) =>
        cohort && Percent(random) < 50 ? AdOfferVariant.Double : AdOfferVariant.Single;

    /// <summary>
    /// The candidates of the two- and five-resource rewards, in list order: every type but the smith's wheel
    /// ticket whose reward-choice amount is above 0, with that amount.
    /// </summary>
    public static void Candidates(IReadOnlyList<ResourceType> possible, IAdOfferFacts facts, List<(ResourceType type, float amount)> into)
    {
        into.Clear();
        for (var i = 0; i < possible.Count; i++)
        {
            var type = possible[i];
            if (type == ResourceType.SmithWheelTicket) continue;
            var amount = facts.ChoiceAmount(type);
            if (amount > 0f) into.Add((type, amount));
        }
    }

    /// <summary>
    /// The two-resource reward: two different candidates drawn uniformly, each at half its amount rounded up.
    /// False (nothing written) with fewer than two candidates.
    /// </summary>
    public static bool DoubleReward(List<(ResourceType type, float amount)> candidates, IRandomSource random, Cost into)
    {
        into.resources.Clear();
        if (candidates.Count < 2) return false;
        var first = random.Range(0, candidates.Count);
        var second = random.Range(0, candidates.Count - 1);
        if (second >= first) second++;
        foreach (var index in (ReadOnlySpan<int>)[first, second])
            into.resources.Add(candidates[index].type, MathF.Ceiling(candidates[index].amount / 2f));
        return true;
    }

    /// <summary>The five-resource reward: every candidate at its amount divided by their count, rounded up.</summary>
    public static void FiveReward(List<(ResourceType type, float amount)> candidates, Cost into)
    {
        into.resources.Clear();
        foreach (var (type, amount) in candidates) into.resources.Add(type, MathF.Ceiling(amount / candidates.Count));
    }

    /// <summary>The first line of the five-resource list: its layout starts three candidates lower.</summary>
    public static int FirstListLine(int candidates) => candidates == 3 ? 2 : 0;

    /// <summary>The lines a five-resource list needs for a candidate count: none below three (the text shows them).</summary>
    public static int ListLinesNeeded(int candidates) => candidates > 2 ? FirstListLine(candidates) + candidates : 0;

    /// <summary>The lines the button needs for every candidate count its reward list can give.</summary>
    public static int ListLinesNeeded(IReadOnlyList<ResourceType> possible)
    {
        var most = 0;
        foreach (var type in possible) if (type != ResourceType.SmithWheelTicket) most++;
        var lines = 0;
        for (var k = 0; k <= most; k++) lines = Math.Max(lines, ListLinesNeeded(k));
        return lines;
    }
}
