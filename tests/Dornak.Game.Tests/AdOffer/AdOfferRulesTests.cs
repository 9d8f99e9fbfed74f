/*
 * Checks the offer's rules one by one, with no HUD or simulated time: which types qualify, their
 * starting weights, the reward sizes, the random and weighted choices, the variant per cohort and
 * the shared rewards. Make turns a named island into a FakeOfferFacts, and Candidates builds the
 * list that the two-resource and five-resource rewards work on. Random results are scripted
 * through ScriptedRandom, which rejects a draw outside the asked range, throws when the script
 * runs out and counts the integer draws. The tests can therefore fix both the result and how many
 * draws it took.
 */
using Dornak.Features.Ads;
using Dornak.Features.Utils;

namespace Dornak.Game.Tests.AdOffer;

public class AdOfferRulesTests
{
    /// <summary>
    /// The order matters: expected strings follow it and the weighted draws index into it, with
    /// gold 0, wood 1, stone 2, moon essence 3 and rune 4.
    /// </summary>
    private static readonly ResourceType[] Defaults = FakeOfferFacts.DefaultRewards;

    /// <summary>
    /// Each value is one situation that changes which types are on offer. A new one needs a case in
    /// Make and a row in the theory below.
    /// </summary>
    public enum Island { New, Estimated, SmithBuilt, ShipBuiltEmpty, ShipBuiltYielding, Fished, ToppedUp, SeparateNoAd, SeparateReady, NoEstimator }

    private static FakeOfferFacts Make(Island island)
    {
        var f = new FakeOfferFacts();
        // New has no case and keeps the untouched facts: estimates are available, but each of them
        // is 0.
        switch (island)
        {
            case Island.Estimated:
                // Exactly 20, the lowest estimate that still counts.
                f.Estimates[ResourceType.Stone] = 20f;
                f.Estimates[ResourceType.SmithWheelTicket] = 25f;
                f.Estimates[ResourceType.Stew] = 40f;
                // Even a high estimate does not make sushi qualify while no fishing has been
                // played; it only lets sushi start weighted.
                f.Estimates[ResourceType.Sushi] = 100f;
                break;
            case Island.SmithBuilt: f.SmithBuilt = true; break;
            // With the ship built its yield decides whether stew qualifies. MaxStew is 0 here, so
            // the estimate of 40, enough without a ship, only gives the starting weight.
            case Island.ShipBuiltEmpty: f.ShipBuilt = true; f.Estimates[ResourceType.Stew] = 40f; break;
            case Island.ShipBuiltYielding: f.ShipBuilt = true; f.MaxStew = 37f; break;
            case Island.Fished: f.FishingPlayed = true; break;
            // Having been topped up makes the essences qualify, but does not give them a starting
            // weight of 1.
            case Island.ToppedUp: f.ToppedUp.Add(ResourceType.MoonEssence); f.ToppedUp.Add(ResourceType.Rune); break;
            // Separate units without a ready ad shut out the whole default list, even gold and
            // wood, which qualify on the other islands.
            case Island.SeparateNoAd: f.SeparateUnits = true; break;
            case Island.SeparateReady: f.SeparateUnits = true; f.SeparateUnitReady = true; break;
            // The estimate of 500 is there to be ignored: with HasEstimates false, stone must not
            // qualify.
            case Island.NoEstimator: f.HasEstimates = false; f.Estimates[ResourceType.Stone] = 500f; break;
        }
        return f;
    }

    // Which types the random choice may offer, and which start the weighting at 1, on each island.
    [Theory]
    [InlineData(Island.New, "Gold Wood", "")]
    [InlineData(Island.Estimated, "Gold Wood Stone SmithWheelTicket Stew", "Stone SmithWheelTicket Stew Sushi")]
    [InlineData(Island.SmithBuilt, "Gold Wood SmithWheelTicket", "SmithWheelTicket")]
    [InlineData(Island.ShipBuiltEmpty, "Gold Wood", "Stew")]
    [InlineData(Island.ShipBuiltYielding, "Gold Wood Stew", "Stew")]
    [InlineData(Island.Fished, "Gold Wood Sushi", "Sushi")]
    [InlineData(Island.ToppedUp, "Gold Wood MoonEssence Rune", "")]
    [InlineData(Island.SeparateNoAd, "", "")]
    [InlineData(Island.SeparateReady, "Gold Wood", "")]
    [InlineData(Island.NoEstimator, "Gold Wood", "")]
    public void Types_qualify_and_start_weighted_by_what_the_island_has(Island island, string qualifying, string weighted)
    {
        var f = Make(island);
        // Joined in the list's order, so the expected string checks the order as well as the set.
        var q = string.Join(' ', Defaults.Where(t => AdOfferRules.Qualifies(t, f)));
        Assert.Equal(qualifying, q);
        // Gold and wood start at 1 only with an estimate of 20 (the separate unit's gate comes on top).
        var w = string.Join(' ', Defaults.Where(t => t is not (ResourceType.Gold or ResourceType.Wood) && AdOfferRules.StartingWeight(t, f) == 1f));
        Assert.Equal(weighted, w);
        // A type outside the default list is bound by none of these conditions: it qualifies and
        // starts at 1 even where separate units have no ad.
        Assert.Equal(1f, AdOfferRules.StartingWeight(ResourceType.TimeCheck, f));
        Assert.True(AdOfferRules.Qualifies(ResourceType.TimeCheck, f));
    }

    [Theory]
    [InlineData(false, false, 1f)]
    [InlineData(true, false, 0f)]
    [InlineData(true, true, 1f)]
    public void Gold_starts_weighted_only_while_its_separate_unit_has_an_ad(bool separate, bool ready, float expected)
    {
        var f = new FakeOfferFacts { SeparateUnits = separate, SeparateUnitReady = ready };
        // Far above the threshold of 20, so only the separate unit's gate can bring the weight
        // down to 0.
        f.Estimates[ResourceType.Gold] = 400f;
        Assert.Equal(expected, AdOfferRules.StartingWeight(ResourceType.Gold, f));
    }

    [Theory]
    [InlineData(ResourceType.Gold, 250f, 0, 12f)] // 12.5 goes to the even neighbour
    [InlineData(ResourceType.Gold, 270f, 0, 14f)] // 13.5 goes to the even neighbour
    [InlineData(ResourceType.Stone, 100f, 0, 5f)]
    [InlineData(ResourceType.Stew, 0f, 0, 7.4f)] // a ship yield of 37
    [InlineData(ResourceType.SmithWheelTicket, 900f, 0, 1f)]
    [InlineData(ResourceType.TimeCheck, 900f, 0, 1f)]
    [InlineData(ResourceType.Sushi, 900f, 0, 3f)]
    [InlineData(ResourceType.Rune, 0f, 3, 3f)]
    [InlineData(ResourceType.MoonEssence, 0f, 3, 4f)] // 4.5 goes to the even neighbour
    [InlineData(ResourceType.MoonEssence, 0f, 4, 10f)] // 1.5 × 7 = 10.5
    [InlineData(ResourceType.Rune, 0f, 0, 1f)]
    public void The_single_reward_is_sized_by_its_type(ResourceType type, float estimate, int bridges, float expected)
    {
        // The ship yield, bridges and sushi amount are set for every row, but only the tested type
        // gets an estimate. Gold and stone take a twentieth of theirs (100 gives 5) and stew a
        // fifth of the yield (37 gives 7.4, unrounded). The ticket, the time check and sushi
        // ignore the 900. The essences go by bridges, moon essence at 1.5 times the rune's base.
        var f = new FakeOfferFacts { MaxStew = 37f, BuiltBridges = bridges, SushiAmount = 3f };
        f.Estimates[type] = estimate;
        Assert.Equal(expected, AdOfferRules.Amount(type, f), 4);
    }

    [Theory]
    [InlineData(0, ResourceType.Gold)]
    [InlineData(1, ResourceType.Wood)]
    [InlineData(2, ResourceType.Stone)]
    public void The_random_choice_draws_uniformly_among_qualifying_types(int draw, ResourceType expected)
    {
        var f = Make(Island.New);
        // An estimate of 30 makes stone the third qualifying type besides gold and wood, so the
        // draws 0, 1 and 2 cover the whole range.
        f.Estimates[ResourceType.Stone] = 30f;
        var random = new ScriptedRandom().Ints(draw);
        Assert.Equal(expected, AdOfferRules.RandomChoice(Defaults, f, random));
    }

    [Fact]
    public void The_random_choice_with_nothing_qualifying_offers_gold()
    {
        var f = Make(Island.SeparateNoAd);
        // Nothing is scripted, so any draw would throw; gold has to come without asking for one.
        var random = new ScriptedRandom();
        Assert.Equal(ResourceType.Gold, AdOfferRules.RandomChoice(Defaults, f, random));
        Assert.Equal(0, random.IntDraws);
    }

    [Fact]
    public void The_weighted_choice_redraws_past_an_essence_never_had_and_gives_up_on_gold()
    {
        var f = Make(Island.New);
        // Lands on the moon essence (3) and the rune (4), then on stone.
        var draws = new Queue<int>([3, 4, 2]);
        // Stone is accepted although it has no estimate on this island: the weighted choice turns
        // away never-had essences but does not apply the other qualifying conditions. A fourth
        // draw would throw on the empty queue.
        Assert.Equal(ResourceType.Stone, AdOfferRules.WeightedChoice(Defaults, f, draws.Dequeue));
        Assert.Empty(draws);

        // Only never-had essences can come up: the draw stops after a bounded number of tries (it used to spin forever).
        var calls = 0;
        Assert.Equal(ResourceType.Gold, AdOfferRules.WeightedChoice(Defaults, f, () => { calls++; return 3; }));
        // The one extra call is the first draw, which is not a redraw.
        Assert.Equal(AdOfferRules.MaxRedraws + 1, calls);

        // A topped-up essence is offered; an empty list's −1 gives gold.
        f.ToppedUp.Add(ResourceType.Rune);
        Assert.Equal(ResourceType.Rune, AdOfferRules.WeightedChoice(Defaults, f, () => 4));
        Assert.Equal(ResourceType.Gold, AdOfferRules.WeightedChoice([], f, () => -1));
    }

    // AdsOffers, AdsOffersMultiRewards and AdsOffersDoubleRewards cohorts, the draws of 0..99 they take, the variant.
    [Theory]
    [InlineData(0, 0, false, "", AdOfferVariant.Single)]
    [InlineData(0, 0, true, "49", AdOfferVariant.Double)]
    [InlineData(0, 0, true, "50", AdOfferVariant.Single)]
    [InlineData(0, 1, false, "49", AdOfferVariant.Double)]
    [InlineData(0, 1, true, "50 10", AdOfferVariant.Double)]
    [InlineData(0, 1, false, "50", AdOfferVariant.Single)]
    [InlineData(0, 2, false, "", AdOfferVariant.Double)]
    [InlineData(0, 3, false, "", AdOfferVariant.Five)]
    [InlineData(0, 4, false, "49", AdOfferVariant.Double)]
    [InlineData(0, 4, false, "50", AdOfferVariant.Five)]
    [InlineData(0, 4, false, "89", AdOfferVariant.Five)]
    [InlineData(0, 4, false, "90", AdOfferVariant.Single)]
    [InlineData(0, 4, true, "99 0", AdOfferVariant.Double)]
    [InlineData(0, -1, false, "", AdOfferVariant.None)]
    [InlineData(1, 3, false, "", AdOfferVariant.Wheel)]
    [InlineData(2, 3, false, "", AdOfferVariant.Choice)]
    [InlineData(3, 3, false, "49", AdOfferVariant.Double)]
    [InlineData(3, 3, false, "50", AdOfferVariant.Five)]
    [InlineData(4, 3, false, "0", AdOfferVariant.Five)]
    [InlineData(4, 3, false, "24", AdOfferVariant.Five)]
    [InlineData(4, 3, false, "25", AdOfferVariant.Wheel)]
    [InlineData(4, 3, false, "49", AdOfferVariant.Wheel)]
    [InlineData(4, 3, false, "50", AdOfferVariant.Choice)]
    [InlineData(4, 3, false, "74", AdOfferVariant.Choice)]
    [InlineData(4, 3, false, "75 10", AdOfferVariant.Double)] // the cohort-3 rule draws again
    [InlineData(4, 3, false, "75 60", AdOfferVariant.Five)]
    [InlineData(-1, 3, false, "", AdOfferVariant.None)]
    [InlineData(5, 3, false, "", AdOfferVariant.None)]
    public void The_cohorts_pick_the_variant(int offers, int multi, bool doubles, string draws, AdOfferVariant expected)
    {
        // The string becomes the scripted draws, and an empty one scripts none. Boundaries are
        // tested from both sides: in offers cohort 4, 0 to 24 gives five, 25 to 49 the wheel, 50
        // to 74 the choice, and from 75 a second draw splits double and five at 50.
        var random = new ScriptedRandom().Ints(draws.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToArray());
        Assert.Equal(expected, AdOfferRules.Variant(new AdOfferCohorts(offers, multi, doubles), random));
        // A leftover draw would not throw by itself, so the count is compared too. For "99 0" the
        // 99 ends on single and the doubles cohort then draws the 0, which makes it double.
        Assert.Equal(draws.Split(' ', StringSplitOptions.RemoveEmptyEntries).Length, random.IntDraws);
    }

    /// <summary>
    /// Pairs amounts with types by position, so the first is gold's and the second wood's. There
    /// are seven types, which makes seven amounts the limit; no amounts give an empty list.
    /// </summary>
    private static List<(ResourceType, float)> Candidates(params float[] amounts)
    {
        var types = new[] { ResourceType.Gold, ResourceType.Wood, ResourceType.Stone, ResourceType.MoonEssence, ResourceType.Rune, ResourceType.Stew, ResourceType.Sushi };
        return amounts.Select((a, i) => (types[i], a)).ToList();
    }

    [Fact]
    public void The_candidates_skip_the_wheel_ticket_and_types_worth_nothing()
    {
        var f = new FakeOfferFacts();
        f.Choice[ResourceType.Gold] = 12f;
        // The ticket gets an amount above 0, so it can only be left out because of its type. Wood
        // has no amount and drops out as worth nothing.
        f.Choice[ResourceType.SmithWheelTicket] = 1f;
        f.Choice[ResourceType.Stone] = 7f;
        var into = new List<(ResourceType, float)>();
        AdOfferRules.Candidates(Defaults, f, into);
        Assert.Equal([(ResourceType.Gold, 12f), (ResourceType.Stone, 7f)], into);
    }

    [Theory]
    [InlineData(0, 0, ResourceType.Gold, ResourceType.Wood)]
    [InlineData(1, 0, ResourceType.Wood, ResourceType.Gold)]
    public void The_two_resource_reward_halves_two_different_candidates_rounding_up(int first, int second, ResourceType a, ResourceType b)
    {
        var reward = new Cost();
        // The second draw is made from what remains after the first. With gold gone, index 0 is
        // wood; with wood gone, it is gold. Only one candidate is left then, so 0 is the only draw
        // in range. Halves round up: 12 gives 6, 7 gives 4.
        Assert.True(AdOfferRules.DoubleReward(Candidates(12f, 7f), new ScriptedRandom().Ints(first, second), reward));
        Assert.Equal(2, reward.Count);
        Assert.Equal(a == ResourceType.Gold ? 6f : 4f, reward[a]);
        Assert.Equal(b == ResourceType.Gold ? 6f : 4f, reward[b]);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_two_resource_reward_needs_two_candidates(int count)
    {
        // It used to draw a second candidate from an empty rest.
        var reward = new Cost(ResourceType.Crystal, 3f);
        // The script is empty, so the refusal must come before any draw.
        Assert.False(AdOfferRules.DoubleReward(Candidates(new float[count].Select(_ => 9f).ToArray()), new ScriptedRandom(), reward));
        // The 3 crystals put in beforehand must be gone: the reward is emptied even when the
        // method returns false, so a caller cannot pay out an earlier offer.
        Assert.Equal(0, reward.Count);
    }

    [Theory]
    [InlineData(new[] { 10f, 9f, 5f, 1f }, new[] { 3f, 3f, 2f, 1f }, 0)]
    [InlineData(new[] { 10f, 9f, 5f }, new[] { 4f, 3f, 2f }, 2)]
    [InlineData(new[] { 10f, 9f }, new[] { 5f, 5f }, 0)]
    [InlineData(new[] { 7f }, new[] { 7f }, 0)]
    public void The_five_resource_reward_shares_each_amount_by_the_candidate_count(float[] amounts, float[] expected, int firstLine)
    {
        var reward = new Cost();
        var candidates = Candidates(amounts);
        // Each amount is divided by the number of candidates and rounded up. With four, 10 gives
        // 2.5 and so 3, and 1 gives 0.25 and so 1, so no candidate ends up with nothing. A single
        // candidate keeps its full amount.
        AdOfferRules.FiveReward(candidates, reward);
        Assert.Equal(expected, candidates.Select(c => reward[c.Item1]).ToArray());
        Assert.Equal(firstLine, AdOfferRules.FirstListLine(amounts.Length));
    }

    [Theory]
    [InlineData(2, 0)]
    [InlineData(3, 5)]
    [InlineData(4, 5)]
    [InlineData(5, 5)]
    [InlineData(6, 6)]
    [InlineData(7, 7)] // the default list: seven candidates besides the wheel ticket
    public void The_list_needs_a_line_for_every_candidate_it_can_give(int candidates, int lines)
    {
        // The ticket is appended to show that it takes no line. Three candidates need five lines
        // because they start at index 2 and fill 2, 3 and 4. Four need five as well, since one may
        // be worth nothing and leave three. From five on, the count itself decides, and two need
        // none.
        var list = Defaults.Where(t => t != ResourceType.SmithWheelTicket).Take(candidates).Append(ResourceType.SmithWheelTicket).ToArray();
        Assert.Equal(lines, AdOfferRules.ListLinesNeeded(list));
    }
}
