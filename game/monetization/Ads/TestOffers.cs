using System.Globalization;
using System.Text;
using Dornak.Features.ABTests;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Ads;

/// <summary>
/// The adaptive weighting of the HUD ad offer's resource types. A taken offer gains weight, one that ran out
/// loses weight down to a floor, and a per-entry count of feedbacks since the entry was last drawn lifts the
/// entries that have not come up for a while and damps the one just skipped. Weights and counts persist,
/// one entry per type of the offer's reward list, in its order.
/// </summary>
public class TestOffers : Behaviour, IAdOfferWeighting
{
    public const string WeightsKey = "weights";
    public const string CountsKey = "countLastOffer";
    public const string WeightsVariable = "weights";
    public const string EffectiveVariable = "weightsRecalc";
    /// <summary>A skipped entry's weight never falls below this.</summary>
    public const float WeightFloor = 0.5f;

    public SavableList<float> weights = null!;
    public SavableList<int> countLastOffer = null!;
    public int idxOffer;
    public readonly List<ResourceType> possibleRewards = new();
    public float coefWeightUp;
    public float coefAfterFailed;
    public bool weightsInitialized;

    private float[] _effective = [];
    private readonly StringBuilder _text = new();

    protected override void Awake()
    {
        weights = new SavableList<float>(WeightsKey);
        countLastOffer = new SavableList<int>(CountsKey);
        Service<TestOffers>.Set(this);
        Service<IAdOfferWeighting>.Set(this);
    }

    /// <summary>The feedback coefficients (weight gained when taken, draw coefficient of a just-skipped entry) of a variant.</summary>
    public static (float weightUp, float afterFailed) Coefficients(int variant) => variant switch
    {
        1 => (1f, 0.2f),
        2 => (20f, 0f),
        3 => (20f, 0.2f),
        _ => (1f, 0f),
    };

    /// <summary>The starting weight of entry <paramref name="i"/>.</summary>
    public static float RecalcWeight(IReadOnlyList<ResourceType> possible, IAdOfferFacts facts, int i) =>
        AdOfferRules.StartingWeight(possible[i], facts);

    /// <summary>Refreshes the lists before a draw: rebuilt when the reward list's length changed, zero weights seeded again.</summary>
    public void UpdateWeights(IReadOnlyList<ResourceType> possible, IAdOfferFacts facts)
    {
        possibleRewards.Clear();
        possibleRewards.AddRange(possible);
        weightsInitialized = true;
        var w = weights.Value;
        if (w.Count == 0 || w.Count != possible.Count)
        {
            var newWeights = new List<float>(possible.Count);
            var newCounts = new List<int>(possible.Count);
            for (var i = 0; i < possible.Count; i++)
            {
                newWeights.Add(RecalcWeight(possible, facts, i));
                newCounts.Add(1);
            }
            weights.Value = newWeights;
            countLastOffer.Value = newCounts;
        }
        else
        {
            for (var i = 0; i < w.Count; i++)
            {
                if (MathF.Abs(w[i]) >= 0.01f) continue;
                w[i] = RecalcWeight(possible, facts, i);
                weights.Value = w;
            }
            // A count list cut short elsewhere is made whole, so every entry has a count to read.
            if (countLastOffer.Value.Count != w.Count)
            {
                var counts = new List<int>(w.Count);
                for (var i = 0; i < w.Count; i++) counts.Add(1);
                countLastOffer.Value = counts;
            }
        }
        (coefWeightUp, coefAfterFailed) = Coefficients(ABTestingSystem.GetAAdsRewardRecalcKoefVariation());
        Publish();
    }

    /// <summary>The draw coefficient of a feedback count.</summary>
    public float GetCoefCountLastOffer(int x) => x switch
    {
        0 => coefAfterFailed,
        < 2 => 1f,
        _ => 0.9f + 0.1f * x,
    };

    /// <summary>Draws an index into the reward list (−1 when it is empty) and remembers it for the feedback.</summary>
    public int GetRandomOffer()
    {
        Effective();
        idxOffer = GetRandomInIntervals(_effective, Engine.Current.Random);
        return idxOffer;
    }

    /// <summary>
    /// The cumulative-interval draw: r uniform in [0, total], the first index whose interval holds r; −1 for
    /// no weights, 0 when every weight is 0.
    /// </summary>
    public static int GetRandomInIntervals(ReadOnlySpan<float> intervals, IRandomSource random)
    {
        if (intervals.Length == 0) return -1;
        var total = 0f;
        foreach (var w in intervals) total += w;
        var r = random.Range(0f, total);
        var bound = 0f;
        for (var k = 0; k < intervals.Length; k++)
        {
            var next = bound + intervals[k];
            if (bound <= r && r <= next) return k;
            bound = next;
        }
        // Rounding can leave r a hair above the last bound.
        return intervals.Length - 1;
    }

    /// <summary>Feedback for the last drawn entry: taken (its reward was granted) or skipped (its time ran out).</summary>
    public void ProcessOffer(bool offerResult)
    {
        if (!weightsInitialized) return;
        var w = weights.Value;
        var c = countLastOffer.Value;
        if (idxOffer < 0 || idxOffer >= w.Count || c.Count != w.Count) return;
        for (var i = 0; i < c.Count; i++) c[i]++;
        c[idxOffer] = offerResult ? 1 : 0;
        w[idxOffer] = offerResult ? w[idxOffer] + coefWeightUp : MathF.Max(MathF.Pow(w[idxOffer], 0.9f) * 0.9f, WeightFloor);
        weights.Value = w;
        countLastOffer.Value = c;
        Publish();
    }

    private void Effective()
    {
        var w = weights.Value;
        var c = countLastOffer.Value;
        if (_effective.Length != w.Count) _effective = new float[w.Count];
        for (var i = 0; i < w.Count; i++) _effective[i] = w[i] * GetCoefCountLastOffer(i < c.Count ? c[i] : 1);
    }

    /// <summary>Shows the weights and the effective weights in the debug console.</summary>
    private void Publish()
    {
        Effective();
        var console = DebugConsole.Current;
        SetText(console, WeightsVariable, Describe(weights.Value));
        SetText(console, EffectiveVariable, Describe(_effective));
    }

    private static void SetText(DebugConsole console, string name, string value)
    {
        if (console.Find(name) is DebugText text) text.Set(value);
        else console.AddText(name, value);
    }

    private string Describe(IReadOnlyList<float> values)
    {
        _text.Clear();
        for (var i = 0; i < values.Count; i++)
        {
            var name = i < possibleRewards.Count ? ResourceTypes.GetName(possibleRewards[i]) : i.ToString(CultureInfo.InvariantCulture);
            _text.Append(name).Append(':').Append(values[i].ToString(CultureInfo.InvariantCulture)).Append("  ");
        }
        return _text.ToString();
    }
}
