using System.Numerics;
using Dornak.Features.Enemies;
using Dornak.Features.Loot;
using Dornak.Features.Utils;
using Dornak.Features.WarMachines;
using Dornak.Game.Tests.Enemies;

namespace Dornak.Game.Tests.WarMachines;

/// <summary>
/// A stage makes its enemies' reward texts as it starts: the rewards are scaled to the stage, so the first kill of
/// each kind made its text mid-fight.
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
        var spawner = _w.AddSpawner(Vector3.Zero, gold: gold);
        var crowd = new List<Enemy>();
        for (var i = 0; i < enemies; i++) crowd.Add(_w.AddEnemy(spawner, new Vector3(2 + i, 0, 2)));
        _w.Seconds(0.5f);

        StageLootTexts.Prepare();

        var reward = crowd[^1].stats.loot.OfType<ResourcesLoot>().Single(l => l.resourceType == ResourceType.Gold);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var text = Enemy.LootText(reward);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        Assert.Equal("+" + reward.amount.Format() + " " + ResourceTypes.LocalizedName(ResourceType.Gold), text);
    }
}
