using System.Globalization;
using System.Numerics;
using Dornak.Features.Analytics;
using Dornak.Features.Loot;
using Dornak.Features.Utils;
using Dornak.Features.WarMachines;
using Dornak.Game.Tests.Enemies;

namespace Dornak.Game.Tests.WarMachines;

/// <summary>
/// A stage makes, as it starts, the texts the wallet reports its enemies' rewards with: each scaled amount's text was
/// otherwise made at the first kill that paid it, mid-fight.
/// </summary>
public sealed class StageWalletTextsTests : IDisposable
{
    private readonly EnemyWorld _w = new();
    public void Dispose() => _w.Dispose();

    [Theory]
    // each row's gold is an amount no other test pays, so its text is new here
    [InlineData(5297.75f, 1)]
    [InlineData(6113.125f, 3)]
    public void After_the_start_the_first_credit_s_report_text_is_made_already_and_reads_as_before(float gold, int enemies)
    {
        var spawner = _w.AddSpawner(Vector3.Zero, gold: gold);
        var crowd = new List<Dornak.Features.Enemies.Enemy>();
        for (var i = 0; i < enemies; i++) crowd.Add(_w.AddEnemy(spawner, new Vector3(2 + i, 0, 2)));
        _w.Seconds(0.5f);

        StageLootTexts.Prepare();

        var reward = crowd[^1].stats.loot.OfType<ResourcesLoot>().Single(l => l.resourceType == ResourceType.Gold);
        var credited = reward.CreditedAmount;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var text = WalletAnalyticsReporter.DeltaTextOf(credited);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        Assert.Equal(credited.ToString(CultureInfo.InvariantCulture), text);
    }
}
