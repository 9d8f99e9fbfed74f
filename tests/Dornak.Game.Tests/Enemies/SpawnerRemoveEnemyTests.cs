using Dornak.Features.Enemies;
using Dornak.Game.Tests.CoreSupport;
using Dornak.Platform;
using Dornak.Platform.Ecs;

namespace Dornak.Game.Tests.Enemies;

/// <summary>A dead enemy leaves its spawner's list, the others keep their order, and one fewer is to be kept alive.</summary>
public sealed class SpawnerRemoveEnemyTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(-1)] // a handle the list never held (an enemy of another spawner)
    [InlineData(-2)] // a stale handle: same id, older generation
    public void Only_that_enemy_leaves_the_list_and_the_count_goes_down(int which)
    {
        using var t = new CoreTestEngine();
        var world = new EcsWorld("enemies");
        var spawner = new GameObject("Spawner").AddComponent<EnemySpawner>();
        var stale = world.NewEntity();
        stale.Destroy();
        var enemies = Enumerable.Range(0, 5).Select(_ => world.NewEntity()).ToList();
        foreach (var e in enemies) spawner.AddEnemy(e);
        spawner.countEnemies = 5;
        var dead = which switch { >= 0 => enemies[which], -1 => world.NewEntity(), _ => stale };
        Assert.True(which != -2 || dead.Id == enemies[0].Id, "the stale handle shares a living enemy's id");

        spawner.RemoveEnemy(dead);

        Assert.Equal(enemies.Where(e => e != dead), spawner.spawnedEnemies);
        Assert.Equal(4, spawner.countEnemies);
    }
}
