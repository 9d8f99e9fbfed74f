/*
 * Guards the daily estimate against allocating memory when it is repeated on an unchanged island.
 * The test builds a hero, one enemy group and one tree, calculates once to get reference figures,
 * and then measures the bytes of repeated calls. Figures and bytes are checked together, since a
 * calculation that did nothing would also allocate nothing.
 */
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Bot.Scripts;
using Dornak.Features.Enemies;
using Dornak.Features.Hero;
using Dornak.Features.Utils;
using Dornak.Game.Tests.Resources;
using Dornak.Platform;
using Node = Dornak.Features.Resources.Source.Resource;

namespace Dornak.Game.Tests.DailyEstimate;

/// <summary>The estimate is asked again at every HUD ad offer: asked on an island that has not changed, it allocates nothing.</summary>
public sealed class DailyEstimateBytesTests : IDisposable
{
    private readonly WalletWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Asking_again_on_an_unchanged_island_keeps_the_figures_and_allocates_nothing()
    {
        var hero = _w.AddHero();
        var stats = new PlayerStats();
        foreach (var type in (ReadOnlySpan<StatType>)[StatType.Attack, StatType.AttackSpeed, StatType.Health, StatType.Speed, StatType.GoldDrop])
            stats.stats[type] = new Stat(type.ToString(), type, type == StatType.Attack ? 12f : 100f, true);
        hero.playerStats = stats;
        var group = new GameObject("Group").AddComponent<EnemySpawner>();
        group.enemyStats.maxHealth = 100f;
        group.enemyStats.damage = 1f;
        group.enemyStats.attackSpeed = 1f;
        group.respawnTime = 60;
        group.amount = 1;
        group.lootResources[ResourceType.Gold] = 44f;
        var tree = new GameObject("Tree");
        tree.SetActive(false);
        var node = tree.AddComponent<Node>();
        node.type = ResourceType.Wood;
        node.baseAmount = 24f;
        node.respawnTime = 100f;
        tree.SetActive(true);
        var bot = new GameObject("Estimate").AddComponent<BotGPM>();
        // The island has no stone, so the 50 expected at the end can come from this minimum alone.
        bot.leastResourcePerDay[ResourceType.Stone] = 50f;
        bot.Initialize();
        bot.player = hero;
        // The first calculation fills the figures and stays outside the measurement; its gold is
        // the reference value.
        bot.CalcGPD();
        var gold = bot.currentResourcePerDay[ResourceType.Gold].Value;

        // The warm-up calls let one-time costs, such as growing collections, settle before the 20
        // measured calls.
        var bytes = SteadyAllocation.Bytes(bot.CalcGPD, times: 20, warmUp: 20);

        Assert.Equal(0, bytes);
        Assert.True(gold > 0f);
        // Compared without a tolerance: the same input must give the very same float.
        Assert.Equal(gold, bot.currentResourcePerDay[ResourceType.Gold].Value);
        Assert.Equal(50f, bot.currentResourcePerDay[ResourceType.Stone].Value);
    }
}
