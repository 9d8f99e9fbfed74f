using Dornak.Features.Enemies;
using Dornak.Features.Loot;
using Dornak.Features.Utils;

namespace Dornak.Game.Tests.Enemies;

/// <summary>The floating text of a kill's reward: the same text as ever, made once for each reward an enemy kind pays.</summary>
public sealed class LootTextTests : IDisposable
{
    private readonly EnemyWorld _w = new();
    public void Dispose() => _w.Dispose();

    [Theory]
    [InlineData(ResourceType.Gold, 12f)]
    [InlineData(ResourceType.Gold, 1234.5f)]
    [InlineData(ResourceType.Wood, 3f)]
    [InlineData(ResourceType.MergeEssence, 0.5f)]
    public void A_reward_s_text_reads_as_before_and_is_made_once(ResourceType type, float amount)
    {
        var expected = "+" + amount.Format() + " " + ResourceTypes.LocalizedName(type);
        var first = Enemy.LootText(new ResourcesLoot(type, amount));
        Assert.Equal(expected, first);
        // The next kills' rewards: equal ones, their text not made again (the first look-up also warms the runtime's own).
        Assert.Same(first, Enemy.LootText(new ResourcesLoot(type, amount)));
        var next = new ResourcesLoot(type, amount);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var again = Enemy.LootText(next);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(first, again);
        // Another amount of the same resource is another text.
        Assert.Equal("+" + (amount * 2f).Format() + " " + ResourceTypes.LocalizedName(type), Enemy.LootText(new ResourcesLoot(type, amount * 2f)));
    }
}
