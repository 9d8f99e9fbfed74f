using System.Numerics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Enemies;
using Dornak.Features.StateMachine.Scripts;
using Dornak.Platform;

namespace Dornak.Game.Tests.Enemies;

/// <summary>
/// An enemy's first death makes nothing of its own (only the spawner's saved count is written): a crowd spawned ahead of a fight dies for the first time mid-fight,
/// and each death that built the enemy's loot call then allocated in that frame. The loot still comes half a second later.
/// </summary>
public sealed class FirstDeathAllocationTests : IDisposable
{
    private readonly EnemyWorld _w = new();
    public void Dispose() => _w.Dispose();

    [Theory]
    // enemies killed before the measured one (the deaths' shared first costs), enemies standing by
    [InlineData(1, 0)]
    [InlineData(2, 3)]
    [InlineData(4, 8)]
    public void The_first_death_of_an_enemy_allocates_nothing_and_its_loot_still_drops(int killedBefore, int standing)
    {
        // No hero on foot, as in a war machine's fight: the kill pays no experience (whose saving is its own matter).
        var spawner = _w.AddSpawner(Vector3.Zero);
        for (var i = 0; i < killedBefore; i++)
        {
            var early = _w.AddEnemy(spawner, new Vector3(2 + i, 0, 2));
            early.stats.currentHealth = 0f;
            early.enemyStateController!.ChangeState(StateType.Death);
        }
        for (var i = 0; i < standing; i++) _w.AddEnemy(spawner, new Vector3(-2 - i, 0, 4));
        var enemy = _w.AddEnemy(spawner, new Vector3(6, 0, 6));
        Dornak.Platform.Tweens.TweenRunner.For(_w.Engine).Reserve(16);
        _w.Seconds(1f);
        var told = new List<float>();
        Action<float> heard = told.Add;
        enemy.stats.currentHealth = 0f;
        var before = GC.GetAllocatedBytesForCurrentThread();
        enemy.enemyStateController!.ChangeState(StateType.Death);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(StateType.Death, enemy.enemyStateController.CurrentState);
        // The death writes the spawner's saved count once: what that write costs is the store's own matter.
        var count = spawner.countEnemies;
        before = GC.GetAllocatedBytesForCurrentThread();
        spawner.countEnemies = count + 1;
        var write = GC.GetAllocatedBytesForCurrentThread() - before;
        spawner.countEnemies = count;
        Assert.Equal(write, bytes);
        Enemy.OnGoldCollected += heard;
        try { _w.Seconds(DeathState.LootDelay + 0.1f); }
        finally { Enemy.OnGoldCollected -= heard; }
        Assert.Single(told);
    }
}
