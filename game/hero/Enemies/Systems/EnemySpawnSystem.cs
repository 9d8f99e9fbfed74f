using System.Numerics;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Ecs;

namespace Dornak.Features.Enemies.Systems;

/// <summary>
/// Runs every spawner near the hero once a frame: its respawn timer, its countdown label, and at most one
/// new enemy. Spawners beyond the hero's reach are skipped before any saved value is read.
/// </summary>
public sealed class EnemySpawnSystem : IEcsInitSystem, IEcsUpdateSystem
{
    /// <summary>How far beyond its area the hero may be for a spawner to run.</summary>
    public const float Reach = 15f;

    private EcsFilter _spawners = null!;
    private EcsPool<EnemySpawnerComponent> _pool = null!;
    private Player? _player;
    private Engine _engine = null!;

    public void Init(EcsSystems systems)
    {
        _engine = systems.Engine;
        _spawners = systems.World.Filter<EnemySpawnerComponent>().End();
        _pool = systems.World.GetPool<EnemySpawnerComponent>();
        _player = Service<Player>.Get();
    }

    public void Update(EcsSystems systems) => Step(FloatExtension.UtcNowSeconds(), _engine.Time.FrameCount);

    public void Step(long now, int frame)
    {
        if (_player is null || !_player.IsAlive) _player = Service<Player>.Get();
        if (_player is not { IsAlive: true } hero) return;
        var heroAt = hero.Transform.Position;
        foreach (var id in _spawners.Ids)
        {
            var spawner = _pool.GetById(id).enemySpawner;
            if (spawner is null || !spawner.IsAlive || !spawner.GameObject.ActiveInHierarchy) continue;
            StepSpawner(spawner, heroAt, now, frame);
        }
    }

    /// <summary>True when the hero at <paramref name="heroAt"/> is within the spawner's reach.</summary>
    public static bool InReach(EnemySpawner spawner, Vector3 heroAt)
    {
        var r = MathF.Max(spawner.spawnerSize.X, spawner.spawnerSize.Z) + Reach;
        return Vector3.DistanceSquared(heroAt, spawner.Transform.Position) <= r * r;
    }

    /// <summary>One frame of one spawner.</summary>
    public static void StepSpawner(EnemySpawner spawner, Vector3 heroAt, long now, int frame)
    {
        if (!InReach(spawner, heroAt)) return;
        try
        {
            StepInReach(spawner, now, frame);
        }
        finally
        {
            if (spawner.respawnAllFrames > 0) spawner.respawnAllFrames--;
        }
    }

    private static void StepInReach(EnemySpawner spawner, long now, int frame)
    {
        var remaining = spawner.Remaining(now);
        var count = spawner.countEnemies;
        var never = remaining == EnemySpawner.NeverRespawns;
        // A group that never comes back has no countdown to show.
        spawner.SetStateTextTimer(count < 1 && !never, frame);
        if (count <= 0 && !never) spawner.UpdateTextTimer(remaining, frame);
        if (spawner.spawnByOne)
        {
            if (remaining <= 0 && count < spawner.amount) spawner.countEnemies = count + 1;
        }
        else if (remaining <= 0 && spawner.spawnedEnemies.Count == 0) spawner.countEnemies = spawner.amount;
        if (spawner.spawnNow)
        {
            spawner.countEnemies = spawner.amount;
            spawner.spawnNow = false;
        }
        if (spawner.spawnedEnemies.Count >= spawner.countEnemies) return;
        spawner.checkPointTime = SpawnTimer.Advance(spawner.checkPointTime, spawner.CurrentRespawnTime);
        if (spawner.spawnedEnemies.Count + 1 >= spawner.amount) spawner.checkPointTime = now;
        spawner.RaiseSpawned(SpawnUnit(spawner));
    }

    /// <summary>One enemy of the spawner at its next free point; nothing when the spawner is inactive.</summary>
    public static Enemy? SpawnUnit(EnemySpawner spawner)
    {
        if (!spawner.IsActive) return null;
        var at = GetFreePoint(spawner);
        var rotation = spawner.fixedRotation
            ? MathUtil.Euler(spawner.rotation.X, spawner.rotation.Y, spawner.rotation.Z)
            : MathUtil.Euler(0f, Engine.Current.Random.Range(0f, 360f), 0f);
        return spawner.SpawnUnit(at, rotation);
    }

    /// <summary>The group lines up along the world x axis, one slot per member, at a random depth within the area.</summary>
    public static Vector3 GetFreePoint(EnemySpawner spawner)
    {
        var k = spawner.spawnedEnemies.Count;
        var n = Math.Max(spawner.amount, 1);
        var s = spawner.spawnerSize;
        var p = spawner.Transform.Position;
        return new Vector3(p.X + s.X / 2f - (k + 0.5f) * s.X / n, p.Y, p.Z + Engine.Current.Random.Range(-s.Z / 2f, s.Z / 2f));
    }
}
