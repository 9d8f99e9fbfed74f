/*
 * Exercises the outlying zones on the shipped island: their reachability and spawner balance, the
 * cycle of filling, dying and respawning, and the shooters' hits. Each test boots through the
 * shared helper until the home is shown and then finds spawners by zone number. Respawning follows
 * the game's manual clock, which the test pushes forward, while spawning, labels and fights
 * advance by engine frames.
 */
using Dornak.Features.Buildings;
using System.Numerics;
using Dornak.Features.Enemies;
using Dornak.Features.Enemies.Systems;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.StateMachine.Scripts;
using Dornak.Platform;
using Dornak.Platform.Navigation;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Enemies;

/// <summary>The shipped game, booted headless: the hero walks out to the zones, whose spawners fill, respawn and shoot.</summary>
public sealed class IsletsRunTests : IDisposable
{
    private readonly BootedGame _game = new("islets", new BootOptions { Seed = 7, Named = false });
    private ManualClock Clock => _game.Clock;

    public void Dispose() => _game.Dispose();

    private Engine Boot()
    {
        _game.BootUntil(Dornak.Features.Locations.StartReadiness.HomeShown, 240);
        return _game.Engine;
    }

    /// <summary>
    /// Only spawners of the zone that also carry a provider component are returned, so others with
    /// the same zone number are ignored.
    /// </summary>
    private static List<EnemySpawner> ZoneSpawners(int zone) =>
        GameObject.FindObjectsOfType<EnemySpawner>().Where(s => s.zoneId == zone && s.GetComponent<EnemySpawnerProvider>() is not null).ToList();

    [Fact]
    public void Every_zone_is_on_one_walkable_chain_from_the_village_once_its_bridges_stand_with_balanced_spawners_a_respawn_point_and_scenery()
    {
        var engine = Boot();
        var hero = Service<Player>.Get()!;
        var from = hero.Transform.Position;
        // The zones open bridge by bridge (BridgesPlaythroughTests): with every bridge built, the chain is one walk.
        for (var zone = 1; zone <= IsletsDebugActions.Zones; zone++) ABuilding.Find("Bridge" + zone)!.BuildFree();
        // Gives the newly built bridges two frames to take effect before paths are calculated over
        // them.
        engine.RunFrames(2);
        for (var zone = 1; zone <= IsletsDebugActions.Zones; zone++)
        {
            var point = IsletsDebugActions.ZonePoint(zone);
            Assert.NotNull(point);
            // Walkable from the village: the path reaches the zone's respawn point.
            var path = new NavMeshPath();
            Assert.True(NavMesh.CalculatePath(from, point!.Position, path), $"zone {zone} cannot be reached");
            Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
            var spawners = ZoneSpawners(zone);
            Assert.InRange(spawners.Count, 4, 5);
            foreach (var s in spawners)
            {
                // Levels rise in bands of three that do not overlap: zone 1 allows 3 to 5, zone 2
                // allows 6 to 8.
                Assert.InRange(s.spawnerLevel, 3 * zone, 3 * zone + 2);
                // A spawner may lie at most half a unit away from walkable ground.
                Assert.True(NavMesh.SamplePosition(s.Transform.Position, out _, 0.5f), s.Name + " is off the walkable ground");
                Assert.NotNull(s.refreshObject);
            }
            // Every third zone has exactly one boss spawner: zone 3 has one, zones 1 and 2 have
            // none.
            Assert.Equal(zone % 3 == 0 ? 1 : 0, spawners.Count(s => s.isBoss));
            Assert.Contains(GameObject.FindObjectsOfType<Transform>(), t => t.GameObject.Name.StartsWith($"Zone{zone} Tree"));
            Assert.Contains(GameObject.FindObjectsOfType<Transform>(), t => t.GameObject.Name.StartsWith($"Zone{zone} Stone"));
        }
        Assert.True(GameObject.FindObjectsOfType<EnemySpawner>().Sum(s => s.amount) >= 150);
    }

    [Fact]
    public void A_zones_groups_fill_as_the_hero_arrives_show_their_countdown_when_killed_and_come_back_when_it_ends()
    {
        var engine = Boot();
        var hero = Service<Player>.Get()!;
        hero.immortality = true;
        var spawners = ZoneSpawners(1);
        // Groups stay empty while the hero is at home; arriving is what fills them.
        Assert.All(spawners, s => Assert.Empty(s.spawnedEnemies));
        Assert.True(DebugConsole.Of(engine).Run("Go to zone 1"));
        Assert.True(engine.RunUntil(() => spawners.All(s => s.spawnedEnemies.Count == s.amount), 120));

        var group = spawners[0];
        var label = group.refreshObject!;
        // A scale of zero is how the countdown label is hidden, and a scale of one how it is
        // shown.
        Assert.True(engine.RunUntil(() => label.Transform.LocalScale == Vector3.Zero, 120));
        // Iterates over a copy, because the spawner's list shrinks as its enemies die.
        foreach (var e in group.spawnedEnemies.ToList())
        {
            var enemy = e.Get<Dornak.Features.Attack.Scripts.EnemyComponent>().enemy;
            // Ten times the maximum health, so that one hit kills even if part of the damage is
            // absorbed.
            enemy.ApplyDamage(enemy.stats.maxHealth * 10f, Dornak.Features.Equipment.Scripts.DamageType.Normal, null);
        }
        Assert.True(engine.RunUntil(() => group.spawnedEnemies.Count == 0, 60 * 5));
        Assert.True(engine.RunUntil(() => label.Transform.LocalScale == Vector3.One, 120));
        Assert.Matches(@"^\d\d:\d\d:\d\d$", group.refreshText!.text);
        // The countdown must have time left, or the check before its end would mean nothing.
        Assert.NotEqual("00:00:00", group.refreshText.text);
        // Not before its time...
        Clock.UtcNow = Clock.UtcNow.AddSeconds(group.respawnTime / 2);
        // The clock jumped by half the respawn time, then jumps by a full one below. With 60
        // seconds, the group must still be empty at about 30 and whole at about 90.
        engine.RunFrames(30);
        Assert.Empty(group.spawnedEnemies);
        // ...and whole again when it ends, its countdown hidden.
        Clock.UtcNow = Clock.UtcNow.AddSeconds(group.respawnTime);
        Assert.True(engine.RunUntil(() => group.spawnedEnemies.Count == group.amount, 60));
        Assert.True(engine.RunUntil(() => label.Transform.LocalScale == Vector3.Zero, 120));
        Assert.Null(engine.ContentError);
    }

    [Fact]
    public void A_zones_shooters_fire_at_the_hero_and_their_shots_hit()
    {
        var engine = Boot();
        var hero = Service<Player>.Get()!;
        // Zone 3 holds spitting spiders: their shots fly from afar.
        Assert.True(DebugConsole.Of(engine).Run("Go to zone 3"));
        var shooters = ZoneSpawners(3).Where(s => s.enemyPrefab!.Name == "SpiderSpitter").ToList();
        Assert.NotEmpty(shooters);
        var spitter = shooters[0];
        // Wait for the whole group before moving the hero, so that the spitters are there to
        // shoot.
        Assert.True(engine.RunUntil(() => spitter.spawnedEnemies.Count == spitter.amount, 120));
        // The hero stands before the spitters' line, towards the middle of the islet, within their reach; kept
        // at full health so that the fight goes on, every hit is seen as a drop from full.
        var line = spitter.Transform.Position;
        var middle = ZoneSpawners(3).Single(s => s.isBoss).Transform.Position;
        // Puts the hero 4.5 units from the spawner on the line to the boss. With the spawner at
        // (0, 0, 0) and the boss at (10, 0, 0), that is (4.5, 0, 0).
        hero.navMeshAgent!.Warp(line + Vector3.Normalize(middle - line) * 4.5f);
        var full = hero.MaxHealth;
        var sawShot = false;
        var hitByShot = false;
        // The condition runs repeatedly and keeps state between calls. Health is compared before
        // it is restored, since the reverse order would erase each hit unseen.
        Assert.True(engine.RunUntil(() =>
        {
            var flying = GameObject.FindObjectsOfType<Projectile>().Length > 0;
            // Latched, because a projectile may already be gone in the frame where the health drop
            // shows; a drop before any shot was seen does not count.
            sawShot |= flying;
            hitByShot |= sawShot && hero.currentHealth.Value < full;
            hero.currentHealth.Value = full;
            return hitByShot;
        }, 60 * 20));
        Assert.Null(engine.ContentError);
    }
}
