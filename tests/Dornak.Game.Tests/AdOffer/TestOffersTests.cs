/*
 * Drives TestOffers, which keeps a weight and a count for each of eight reward types and draws the
 * next offer from them. The usual path is Make to pick a variant, UpdateWeights to load or seed
 * the lists, a draw or a hand-set idxOffer, then ProcessOffer with whether the offer was taken.
 * UpdateWeights has to come first, since feedback on empty lists changes nothing. Results are
 * mostly read back through the storage keys, which the component and the tests share, so tests
 * also plant lists there before the refresh.
 */
using Dornak.Features.ABTests;
using Dornak.Features.Ads;
using Dornak.Features.Savables;
using Dornak.Features.Utils;
using Dornak.Game.Tests.Rewards;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.AdOffer;

public class TestOffersTests : IDisposable
{
    private static readonly ResourceType[] Defaults = FakeOfferFacts.DefaultRewards;

    private readonly RewardWorld _w = new();
    private readonly ABTestingSystem _hub;
    private readonly FakeOfferFacts _facts = new();

    public TestOffersTests()
    {
        _hub = new GameObject("Hub").AddComponent<ABTestingSystem>();
        // Only these three types get an estimate here, which is why a fresh weight list starts as
        // three ones followed by five zeros.
        foreach (var t in (ReadOnlySpan<ResourceType>)[ResourceType.Gold, ResourceType.Wood, ResourceType.Stone]) _facts.Estimates[t] = 400f;
    }

    public void Dispose() => _w.Dispose();

    private TestOffers Make(int variant = 0)
    {
        // The cohort is set before the component exists, so the variant is in place whenever the
        // component reads it.
        _hub.adsRewardRecalcKoefVariations.CurrentCohort = variant;
        return new GameObject("Weighting").AddComponent<TestOffers>();
    }

    /// <summary>
    /// A new savable is built from the key on each call, so the tests see what was stored and not
    /// the component's own field.
    /// </summary>
    private static List<float> StoredWeights() => new SavableList<float>(TestOffers.WeightsKey).Value;
    private static List<int> StoredCounts() => new SavableList<int>(TestOffers.CountsKey).Value;

    /// <summary>
    /// The cohort works as two switches: 2 and 3 raise the gain for a taken offer from 1 to 20,
    /// while 1 and 3 let a skipped entry keep a fifth of its weight instead of nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 1f, 0f)]
    [InlineData(1, 1f, 0.2f)]
    [InlineData(2, 20f, 0f)]
    [InlineData(3, 20f, 0.2f)]
    public void The_coefficients_follow_the_variant_cohort(int cohort, float weightUp, float afterFailed)
    {
        var offers = Make(cohort);
        offers.UpdateWeights(Defaults, _facts);
        Assert.Equal(weightUp, offers.coefWeightUp);
        Assert.Equal(afterFailed, offers.coefAfterFailed);
    }

    /// <summary>
    /// Count 0 marks a skipped entry and gives coefAfterFailed, 0.2 in variant 1. From 1 upwards
    /// the result is 1 + 0.1 × (count - 1), so 15 gives 2.4; a negative count reads as 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0.2f)]
    [InlineData(1, 1f)]
    [InlineData(-3, 1f)]
    [InlineData(2, 1.1f)]
    [InlineData(3, 1.2f)]
    [InlineData(15, 2.4f)]
    public void The_count_coefficient_damps_a_skip_and_grows_without_limit(int count, float expected)
    {
        var offers = Make(1);
        offers.UpdateWeights(Defaults, _facts);
        Assert.Equal(expected, offers.GetCoefCountLastOffer(count), 5);
    }

    // Weights, the drawn share of the total (0 the low end, 1 the high end), the index.
    [Theory]
    [InlineData("1 1 1", 0f, 0)]
    [InlineData("1 1 1", 0.2f, 0)]
    [InlineData("1 1 1", 0.5f, 1)]
    [InlineData("1 1 1", 1f, 2)]
    [InlineData("1 0 1", 0.5f, 0)] // r on the shared bound: the first interval holding it
    [InlineData("0 1", 0f, 0)] // a weight of 0 is drawn only on its bound
    [InlineData("0 0 0", 0.7f, 0)]
    [InlineData("", 0.5f, -1)]
    public void The_draw_takes_the_first_interval_that_holds_r(string weights, float share, int expected)
    {
        // The share scales the sum of the weights: for "1 1 1" a share of 0.5 gives r = 1.5,
        // inside the second interval, so index 1. An empty string leaves no weights at all, and
        // the draw answers -1.
        var w = weights.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(float.Parse).ToArray();
        var random = new ScriptedRandom().Floats(share);
        Assert.Equal(expected, TestOffers.GetRandomInIntervals(w, random));
    }

    [Fact]
    public void A_skip_lowers_the_weight_and_damps_the_entry_until_the_next_feedback()
    {
        var offers = Make(0);
        offers.UpdateWeights(Defaults, _facts);
        Assert.Equal([1f, 1f, 1f, 0f, 0f, 0f, 0f, 0f], StoredWeights());
        Assert.Equal([1, 1, 1, 1, 1, 1, 1, 1], StoredCounts());

        // The index is set by hand instead of drawn, so the test knows which entry the feedback
        // will hit.
        offers.idxOffer = 1;
        offers.ProcessOffer(false);
        Assert.Equal(0.9f, StoredWeights()[1], 5);
        // The skipped entry falls to 0 while the count of every other entry goes up by one.
        Assert.Equal([2, 0, 2, 2, 2, 2, 2, 2], StoredCounts());
        var text = ((DebugText)DebugConsole.Current.Find(TestOffers.EffectiveVariable)!).Value;
        // The effective weight is the stored weight times the count coefficient. Gold has 1 × 1.1
        // at count 2; Wood has 0.9 × 0, because variant 0 gives a skipped entry a coefficient of
        // 0.
        Assert.StartsWith("Gold:1.1  Wood:0  Stone:1.1  MoonEssence:0  ", text);
        Assert.StartsWith("Gold:1  Wood:0.9  ", ((DebugText)DebugConsole.Current.Find(TestOffers.WeightsVariable)!).Value);
    }

    /// <summary>
    /// A taken offer adds coefWeightUp, so variant 3 turns 1 into 21 and variant 0 turns it into 2.
    /// A skip gives weight^0.9 × 0.9, so 4 becomes about 3.482 × 0.9 = 3.134, and the result does
    /// not fall below 0.5. The entry's old count of 5 plays no part: it becomes 1 when taken and 0
    /// when skipped.
    /// </summary>
    [Theory]
    [InlineData(3, true, 1f, 21f, 1)]
    [InlineData(0, true, 1f, 2f, 1)]
    [InlineData(0, false, 0.52f, 0.5f, 0)] // 0.52^0.9 × 0.9 ≈ 0.497, raised to the floor
    [InlineData(0, false, 4f, 3.134f, 0)]
    public void Feedback_changes_the_drawn_weight(int variant, bool taken, float weight, float expected, int count)
    {
        new SavableList<float>(TestOffers.WeightsKey).Value = [weight, 1f, 1f, 1f, 1f, 1f, 1f, 1f];
        new SavableList<int>(TestOffers.CountsKey).Value = [5, 1, 1, 1, 1, 1, 1, 1];
        var offers = Make(variant);
        offers.UpdateWeights(Defaults, _facts);
        offers.idxOffer = 0;
        offers.ProcessOffer(taken);
        Assert.Equal(expected, StoredWeights()[0], 3);
        Assert.Equal(count, StoredCounts()[0]);
        Assert.Equal(2, StoredCounts()[1]);
    }

    [Fact]
    public void Lists_of_another_length_are_rebuilt_and_zero_weights_seeded_again()
    {
        // Two entries do not match the eight reward types, so neither the 5 nor the 3 survives;
        // both lists start afresh.
        new SavableList<float>(TestOffers.WeightsKey).Value = [5f, 3f];
        new SavableList<int>(TestOffers.CountsKey).Value = [0, 4];
        var offers = Make();
        offers.UpdateWeights(Defaults, _facts);
        Assert.Equal([1f, 1f, 1f, 0f, 0f, 0f, 0f, 0f], StoredWeights());
        Assert.Equal(Enumerable.Repeat(1, 8), StoredCounts());

        // The rune's estimate came up: its 0 is evaluated again; a weight already earned stays.
        offers.weights.Value = [7f, 1f, 1f, 0.5f, 0.004f, 0f, 0f, 0f];
        _facts.Estimates[ResourceType.Rune] = 30f;
        offers.UpdateWeights(Defaults, _facts);
        // The 0.004 counts as zero too and is seeded back to 1, while 0.5 is large enough to be
        // kept.
        Assert.Equal([7f, 1f, 1f, 0.5f, 1f, 0f, 0f, 0f], StoredWeights());
    }

    [Fact]
    public void A_count_list_cut_short_is_made_whole_so_feedback_has_a_count_for_every_entry()
    {
        // Here the weights already have the right length and only the counts are short. Both
        // stored threes are dropped: the counts restart at 1, and the feedback then lifts all but
        // the last to 2.
        new SavableList<float>(TestOffers.WeightsKey).Value = [1f, 1f, 1f, 1f, 1f, 1f, 1f, 1f];
        new SavableList<int>(TestOffers.CountsKey).Value = [3, 3];
        var offers = Make();
        offers.UpdateWeights(Defaults, _facts);
        offers.idxOffer = 7;
        offers.ProcessOffer(true);
        Assert.Equal([2, 2, 2, 2, 2, 2, 2, 1], StoredCounts());
        Assert.Equal(2f, StoredWeights()[7]);
    }

    [Fact]
    public void Feedback_before_the_first_refresh_is_ignored_and_the_lists_live_on()
    {
        var offers = Make();
        // No refresh has run, so there is no entry to update; the call must neither throw nor
        // store anything.
        offers.ProcessOffer(true);
        Assert.Empty(StoredWeights());

        offers.UpdateWeights(Defaults, _facts);
        offers.idxOffer = 2;
        offers.ProcessOffer(true);
        // A later run reads what this one left.
        var later = new GameObject("Later").AddComponent<TestOffers>();
        // The second component must keep the stored 2 for the third entry, since seeding touches
        // only weights that are near zero.
        later.UpdateWeights(Defaults, _facts);
        Assert.Equal(2f, later.weights.Value[2]);
        Assert.Equal(1, later.countLastOffer.Value[2]);
        Assert.Equal(2, later.countLastOffer.Value[0]);
    }

    [Fact]
    public void The_draw_follows_the_effective_weights_and_remembers_its_index()
    {
        var offers = Make();
        new SavableList<float>(TestOffers.WeightsKey).Value = [0f, 0f, 1f, 0f, 0f, 0f, 0f, 0f];
        new SavableList<int>(TestOffers.CountsKey).Value = [1, 1, 1, 1, 1, 1, 1, 1];
        // Without estimates the zeros are not seeded again, which leaves the third entry as the
        // only one with any weight.
        _facts.Estimates.Clear();
        offers.UpdateWeights(Defaults, _facts);
        for (var i = 0; i < 20; i++)
        {
            var index = offers.GetRandomOffer();
            Assert.Equal(2, index);
            Assert.Equal(2, offers.idxOffer);
        }
    }
}
