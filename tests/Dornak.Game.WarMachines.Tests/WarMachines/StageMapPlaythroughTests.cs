using System.Numerics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Enemies;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Features.WarMachines;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.WarMachines;

/// <summary>
/// The shipped home island played headless on a stage map: the console drives the machine onto it, the machine
/// takes a start pickup and a regular one by driving over them (the regular one comes back 20 s later at a free
/// point, each effect shows on the machine and ends on time), and the spawners of stages 0, 2 and 5 are placed and
/// raised a level with their enemies swapped in place.
/// </summary>
public sealed class StageMapPlaythroughTests : IDisposable
{
    private readonly ConsoleBoots _boots = new("stagemap");

    public void Dispose() => _boots.Dispose();

    private BootedGame Boot() => _boots.Boot();

    private static Vector3 Flat(Vector3 v) => v with { Y = 0f };

    private static readonly (Vector2 Dir, Key[] Keys)[] Sticks =
    [
        (new(0, 1), [Key.W]), (new(1, 1), [Key.W, Key.D]), (new(1, 0), [Key.D]), (new(1, -1), [Key.S, Key.D]),
        (new(0, -1), [Key.S]), (new(-1, -1), [Key.S, Key.A]), (new(-1, 0), [Key.A]), (new(-1, 1), [Key.W, Key.A]),
    ];

    /// <summary>Steers with the keys toward <paramref name="target"/> frame by frame until <paramref name="done"/>.</summary>
    private static bool DriveTo(BootedGame game, TankController machine, Func<Vector3> target, Func<bool> done, int maxFrames = 1800)
    {
        var input = InputState.Of(game.Engine);
        Key[] held = [];
        var reached = false;
        for (var f = 0; f < maxFrames && !(reached = done()); f++)
        {
            var d = Flat(target() - machine.vehicleView!.Transform.Position);
            var best = Sticks[0];
            var bestDot = float.MinValue;
            foreach (var s in Sticks)
            {
                var dot = Vector2.Dot(Vector2.Normalize(s.Dir), Vector2.Normalize(new Vector2(d.X, d.Z)));
                if (dot > bestDot) (best, bestDot) = (s, dot);
            }
            foreach (var k in held) input.SetKeyRaw(k, false);
            foreach (var k in best.Keys) input.SetKeyRaw(k, true);
            held = best.Keys;
            game.RunFrames(1);
        }
        foreach (var k in held) input.SetKeyRaw(k, false);
        game.RunFrames(10);
        return reached;
    }

    private static string State(IBonusApplier a, TankController m) => a switch
    {
        ShootSourceBonus => $"{m.shootSources.Count} guns",
        BulletReboundBonus => $"{m.reboundCount} rebounds",
        ModifierBonus mb => $"{m.stats.Value(mb.modifier.statType):0.##} {mb.modifier.statType}",
        _ => "",
    };

    /// <summary>Takes the nearest pickup of <paramref name="among"/> by driving over it; checks its effect shows and, if timed, ends on time.</summary>
    private static (WMBonus Pickup, string Before) TakeNearest(BootedGame game, WMBonusesController bonuses, TankController machine,
        IReadOnlyList<WMBonus> among, Func<WMBonus, bool>? which = null)
    {
        var at = machine.vehicleView!.Transform.Position;
        var pickup = among.Where(b => b.IsAlive && !b.Taken && (which is null || which(b))).OrderBy(b => Vector3.DistanceSquared(Flat(b.Transform.Position), Flat(at))).First();
        var applier = pickup.applier!;
        var before = State(applier, machine);
        var gold = ResourcesData.Current![ResourceType.Gold];
        var effects = bonuses.activeBonusEffects.Count;
        var where = pickup.Transform.Position;
        Assert.True(DriveTo(game, machine, () => where, () => pickup.Taken), $"the machine never took the {pickup.name} at {where}");
        Assert.Equal(effects + 1, bonuses.activeBonusEffects.Count);
        if (applier is CurrenciesBonus) Assert.True(ResourcesData.Current![ResourceType.Gold] > gold, "the gold pickup paid nothing");
        else if (applier is not HealBonus) Assert.NotEqual(before, State(applier, machine));
        return (pickup, before);
    }

    [Fact]
    public void On_a_stage_map_the_machine_takes_pickups_whose_effects_end_on_time_and_the_spawners_are_placed_and_raised()
    {
        using var game = Boot();
        var console = DebugConsole.Of(game.Engine);
        var maps = GameObject.FindObjectOfType<StageMapDebugActions>()!;
        // A map whose regular pickups come back (a collecting map has only its start pickups).
        ((DebugEnumeration)console.Find(StageMapDebugActions.MapVariable)!).Set(1);
        var village = Service<Dornak.Features.Hero.Player>.Get()!.Transform.Position;

        game.Console("Go to stage map", 60);
        var map = maps.Current!;
        Assert.Equal("Quarry", map.mapKey);
        Assert.True(map.GameObject.ActiveInHierarchy);
        Assert.All(maps.maps.Where(m => m != map), m => Assert.False(m!.GameObject.ActiveInHierarchy));
        Assert.True(map.Transform.Position.X >= 600f);
        var machine = Service<PlayerReplacer>.Get()!.Machine!;
        Assert.True(machine.IsActive);
        Assert.True(Vector3.Distance(Flat(machine.vehicleView!.Transform.Position), Flat(map.StartPosition)) < 2f);

        game.Console("Bonuses on", 2);
        var bonuses = map.controller!;
        Assert.True(bonuses.IsActive);
        Assert.Equal(3, bonuses.currentStartBonuses.Count);
        Assert.Equal(bonuses.bonusesAtMoment, bonuses.currentBonuses.Count);

        // A start pickup, then a regular one.
        TakeNearest(game, bonuses, machine, bonuses.currentStartBonuses);
        Assert.Equal(2, bonuses.currentStartBonuses.Count(b => b.IsAlive && !b.Taken));
        var regularPoints = bonuses.spawnPoints!.Get().Select(t => Flat(t!.Position)).ToList();
        var lying = bonuses.currentBonuses.Select(b => Flat(b.Transform.Position)).ToList();
        var (taken, before) = TakeNearest(game, bonuses, machine, bonuses.currentBonuses, b => b.effectDuration < WMBonus.UntilReset);
        var takenFrame = game.Engine.Time.FrameCount;
        var takenAt = Flat(taken.Transform.Position);
        Assert.Equal(bonuses.bonusesAtMoment - 1, bonuses.currentBonuses.Count);
        var effect = bonuses.activeBonusEffects[^1];
        var during = State(taken.applier!, machine);
        game.RunFrames((int)(taken.effectDuration * 60f) - 30);
        Assert.Equal(during, State(taken.applier!, machine));
        Assert.Contains(effect, bonuses.activeBonusEffects);
        game.RunFrames(31);
        Assert.Equal(before, State(taken.applier!, machine));
        Assert.DoesNotContain(effect, bonuses.activeBonusEffects);

        // Each timed effect ends on time; the regular pickup comes back 20 s after it was taken, at a free point.
        Assert.True(game.RunUntil(() => bonuses.currentBonuses.Count == bonuses.bonusesAtMoment, 21 * 60 + 30), "the taken pickup never came back");
        var waited = (game.Engine.Time.FrameCount - takenFrame) / 60f;
        Assert.InRange(waited, 19f, 20.5f);   // counted from the end of the drive, a few frames after the take
        var back = Flat(bonuses.currentBonuses[^1].Transform.Position);
        Assert.Contains(regularPoints, p => Vector3.Distance(p, back) < 0.01f);
        Assert.DoesNotContain(lying, p => Vector3.Distance(p, back) < 0.01f);
        Assert.NotEqual(takenAt, back);

        // The spawners of stages 0, 2 and 5.
        var stage = (DebugNumber)console.Find(StageMapDebugActions.StageVariable)!;
        foreach (var (n, count, active, enemies, global) in new[] { (0, 1, false, 0, false), (2, 1, true, 3, false), (5, 2, true, 6, true) })
        {
            stage.Set(n);
            game.Console("Place spawners for stage N", 2);
            Assert.Equal(count, map.Spawners.Count);
            Assert.All(map.Spawners, s => Assert.Equal(active, s.IsActive));
            Assert.All(map.Spawners, s => Assert.Equal(-1, s.zoneId));
            Assert.Equal(enemies, map.EnemiesCount);
            Assert.Equal(global, map.globalSpawner!.IsActive);
            Assert.Equal(global ? map.globalSpawner.amount : 0, map.globalSpawner.spawnedEnemies.Count);
            var soldiers = map.Spawners.SelectMany(s => s.spawnedEnemies).Select(e => e.Get<EnemyComponent>().enemy);
            Assert.All(soldiers, e => Assert.StartsWith("Soldier", e.Name, StringComparison.Ordinal));
        }

        // One level up: the same places, the next template, each living soldier replaced where it stood.
        var places = map.Spawners.Select(s => Flat(s.Transform.Position)).ToList();
        var standing = map.Spawners.SelectMany(s => s.spawnedEnemies).Select(e => Flat(e.Get<EnemyComponent>().enemy.Transform.Position)).ToList();
        var old = map.Spawners.SelectMany(s => s.spawnedEnemies).ToList();
        game.Console("Raise spawner level", 1);
        Assert.Equal(places, map.Spawners.Select(s => Flat(s.Transform.Position)));
        Assert.All(map.Spawners, s => Assert.Equal("Spawner Level 2", s.Name));
        Assert.All(map.Spawners, s => Assert.Equal(4, s.spawnedEnemies.Count));
        Assert.DoesNotContain(map.Spawners.SelectMany(s => s.spawnedEnemies), old.Contains);
        var now = map.Spawners.SelectMany(s => s.spawnedEnemies).Select(e => Flat(e.Get<EnemyComponent>().enemy.Transform.Position)).ToList();
        Assert.All(standing, p => Assert.Contains(now, q => Vector3.Distance(p, q) < 1f));

        // Getting out takes the hero home, off the map.
        game.Console("Get out");
        Assert.True(Vector3.Distance(Flat(Service<Dornak.Features.Hero.Player>.Get()!.Transform.Position), Flat(village)) < 1f);
    }

    [Fact]
    public void A_game_closed_on_a_stage_map_starts_again_with_the_hero_back_home()
    {
        Vector3 village;
        using (var game = Boot())
        {
            village = Service<Dornak.Features.Hero.Player>.Get()!.Transform.Position;
            game.Console("Go to stage map", 60);
            Assert.True(Service<Dornak.Features.Hero.Player>.Get()!.Transform.Position.X > 500f);
            game.RunFrames(300);
        }
        using var again = Boot();
        var hero = Service<Dornak.Features.Hero.Player>.Get()!;
        Assert.True(Vector3.Distance(Flat(hero.Transform.Position), Flat(village)) < 1f, $"the hero started at {hero.Transform.Position}");
        Assert.True(again.Walk([Key.D], () => hero.Transform.Position.X > village.X + 2f, 300), "the hero could not walk");
    }
}
