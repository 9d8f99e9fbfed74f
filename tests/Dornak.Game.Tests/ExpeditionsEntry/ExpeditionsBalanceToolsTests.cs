using Dornak.Features.Expeditions;
using Dornak.Platform;

namespace Dornak.Game.Tests.ExpeditionsEntry;

/// <summary>The weighted pick: a real number over the whole of the chances, a boundary going to the lower interval.</summary>
public sealed class ExpeditionsBalanceToolsTests
{
    private static readonly Dictionary<int, float> Chances = new() { [0] = 40f, [1] = 30f, [2] = 20f, [3] = 10f };
    private static readonly Dictionary<int, float> Rewards = new() { [0] = 15f, [1] = 30f, [2] = 50f, [3] = 100f };

    /// <summary>Draws the given number, and remembers the range it was asked for.</summary>
    private sealed class Drawn(float value) : IRandomSource
    {
        public (float Min, float Max) Asked;
        public int Seed => 0;
        public int Range(int minInclusive, int maxExclusive) => throw new InvalidOperationException("the pick draws a real number");
        public float Range(float minInclusive, float maxInclusive) { Asked = (minInclusive, maxInclusive); return value; }
        public float Value => throw new InvalidOperationException("the pick draws over the chances' total");
        public double NextDouble() => 0d;
        public int Next() => 0;
        public void NextBytes(Span<byte> buffer) { }
    }

    [Theory]
    [InlineData(0f, 15f)]
    [InlineData(40f, 15f)]
    [InlineData(40.01f, 30f)]
    [InlineData(70f, 30f)]
    [InlineData(89.99f, 50f)]
    [InlineData(90f, 50f)]
    [InlineData(100f, 100f)]
    [InlineData(100.5f, 15f)]   // past every interval: the reward under the key 0
    public void The_drawn_number_picks_the_interval_it_falls_in(float x, float reward)
    {
        var random = new Drawn(x);
        Assert.Equal(reward, ExpeditionsBalanceTools.GetRewardByChances(Chances, Rewards, random));
        Assert.Equal((0f, 100f), random.Asked);
    }

    [Fact]
    public void Thresholds_are_zero_and_the_running_sums_in_the_chances_order()
    {
        Assert.Equal(new[] { 0f, 40f, 70f, 90f, 100f }, ExpeditionsBalanceTools.GetThresholds(Chances));
        var reordered = new Dictionary<int, float> { [5] = 10f, [0] = 30f };
        Assert.Equal(new[] { 0f, 10f, 40f }, ExpeditionsBalanceTools.GetThresholds(reordered));
        // The second interval gives the reward under the key 1, whatever key its chance stands under.
        Assert.Equal(30f, ExpeditionsBalanceTools.RewardAt(20f, reordered, Rewards));
    }

    [Fact]
    public void No_chances_or_no_rewards_give_the_first_reward_or_nothing_and_never_throw()
    {
        Assert.Equal(15f, ExpeditionsBalanceTools.GetRewardByChances(new Dictionary<int, float>(), Rewards, new Drawn(0f)));
        Assert.Equal(0f, ExpeditionsBalanceTools.GetRewardByChances(Chances, new Dictionary<int, float>(), new Drawn(50f)));
        Assert.Equal(15f, ExpeditionsBalanceTools.RewardAt(95f, Chances, new Dictionary<int, float> { [0] = 15f }));
    }
}
