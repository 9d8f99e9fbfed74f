using System.Globalization;
using System.Numerics;
using Dornak.Features.Analytics;
using Dornak.Features.Enemies;
using Dornak.Features.Loot;
using Dornak.Features.Utils;
using Dornak.Features.WarMachines;
using Dornak.Game.Tests.Enemies;

namespace Dornak.Game.Tests.WarMachines;

/// <summary>
/// A stage makes its enemies' reward texts, and the texts the wallet reports those rewards with, as it starts: the
/// rewards are scaled to the stage, so the first kill paying each amount made both texts mid-fight.
/// </summary>
public sealed class StageLootTextsTests : IDisposable
{
    private readonly EnemyWorld _w = new();
    public void Dispose() => _w.Dispose();

    [Theory]
    // each row's gold is an amount no other test pays, so its text is new here
    [InlineData(4183.25f, 1)]
    [InlineData(7391.5f, 3)]
    public void After_the_start_the_first_kill_s_reward_text_is_made_already_and_reads_as_before(float gold, int enemies)
    {
        var reward = PreparedGoldReward(gold, enemies);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var text = Enemy.LootText(reward);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        Assert.Equal("+" + reward.amount.Format() + " " + ResourceTypes.LocalizedName(ResourceType.Gold), text);
    }

    [Theory]
    [InlineData(5297.75f, 1)]
    [InlineData(6113.125f, 3)]
    public void After_the_start_the_first_credit_s_report_text_is_made_already_and_reads_as_before(float gold, int enemies)
    {
        var credited = PreparedGoldReward(gold, enemies).CreditedAmount;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var text = WalletAnalyticsReporter.DeltaTextOf(credited);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        Assert.Equal(credited.ToString(CultureInfo.InvariantCulture), text);
    }

    /// <summary>A spawner's crowd paying <paramref name="gold"/> each, the stage's texts made: the last one's gold reward.</summary>
    private ResourcesLoot PreparedGoldReward(float gold, int enemies)
    {
        var spawner = _w.AddSpawner(Vector3.Zero, gold: gold);
        var crowd = new List<Enemy>();
        for (var i = 0; i < enemies; i++) crowd.Add(_w.AddEnemy(spawner, new Vector3(2 + i, 0, 2)));
        _w.Seconds(0.5f);
        StageLootTexts.Prepare();
        return crowd[^1].stats.loot.OfType<ResourcesLoot>().Single(l => l.resourceType == ResourceType.Gold);
    }
}
