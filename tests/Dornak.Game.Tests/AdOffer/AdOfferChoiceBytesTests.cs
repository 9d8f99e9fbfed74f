using Dornak.Features.Ads;
using Dornak.Features.Utils;
using Dornak.Platform;

namespace Dornak.Game.Tests.AdOffer;

/// <summary>The offer's choices run at every appearance: over the entry's reward list they allocate nothing.</summary>
public class AdOfferChoiceBytesTests
{
    [Fact]
    public void The_random_choice_and_the_candidates_allocate_nothing()
    {
        var facts = new FakeOfferFacts();
        facts.Estimates[ResourceType.Gold] = 250f;
        facts.Estimates[ResourceType.Stone] = 30f;
        foreach (var type in FakeOfferFacts.DefaultRewards) facts.Choice[type] = 5f;
        // The entry's list is a List; through the interface a foreach would box its enumerator.
        IReadOnlyList<ResourceType> possible = FakeOfferFacts.DefaultRewards.ToList();
        var random = new RandomSource(3);
        var candidates = new List<(ResourceType type, float amount)>(16);
        var chosen = new HashSet<ResourceType>();

        var bytes = SteadyAllocation.Bytes(() =>
        {
            chosen.Add(AdOfferRules.RandomChoice(possible, facts, random));
            AdOfferRules.Candidates(possible, facts, candidates);
        }, times: 50);

        Assert.Equal(0, bytes);
        Assert.Subset(new HashSet<ResourceType> { ResourceType.Gold, ResourceType.Wood, ResourceType.Stone }, chosen);
        Assert.Equal(FakeOfferFacts.DefaultRewards.Where(t => t != ResourceType.SmithWheelTicket), candidates.Select(c => c.type));
    }
}
