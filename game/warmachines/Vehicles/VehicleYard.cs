using System.Numerics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Enemies;
using Dornak.Features.Enemies.Systems;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Physics;
using Dornak.Platform.UI;

namespace Dornak.Features.WarMachines;

/// <summary>
/// The machine yard: the three war machines side by side, the one picked with keys 1, 2 and 3 driven by the
/// stick and the keys (the others wait where they stand), enemies from the yard's spawners coming at it, and
/// the camera following it. Every machine gets the yard's splash, so that its hits throw enemies back.
/// </summary>
public class VehicleYard : Behaviour
{
    [Authored] public List<TankController?> machines = new();
    [Authored] public List<EnemySpawner?> spawners = new();
    /// <summary>Percent of a hit's damage dealt around it.</summary>
    [Authored] public float splash = 50f;
    /// <summary>The layer of the machines' bodies, and the layers those bodies pass through (enemies, props).</summary>
    [Authored] public int machineLayer = 9;
    [Authored] public List<int> passThroughLayers = [0];
    [Authored] public Transform? cameraRig;
    [Authored] public Vector3 cameraOffset = new(0f, 20f, -17f);
    [Authored] public float cameraFollow = 5f;
    [Authored] public int startMachine;

    public const string DebugGroup = "War machines";
    /// <summary>The console's ring: enough to watch the turret spread and splash, tough enough to last a while.</summary>
    public const int RingCount = 30;
    public const float RingHealth = 3000f;

    public int Current { get; private set; } = -1;
    public TankController? Driven => Current >= 0 && Current < machines.Count ? machines[Current] : null;

    protected override void Awake()
    {
        // Enemies are moved by their agents and props are triggers: the machines' bodies roll through them,
        // and the machines' trigger (on a layer that meets them) throws the enemies aside and breaks the props.
        foreach (var layer in passThroughLayers) Physics.IgnoreLayerCollision(machineLayer, layer);
    }

    protected override void Start()
    {
        foreach (var m in machines)
            m?.stats[StatType.Splash].AddModifier(new StatModifier(StatType.Splash, splash, StatModType.Flat, this));
        Select(startMachine);
        DebugConsole.Current.AddAction("Enemies round the machine", () => FillRing(RingCount, 3f, 7f, RingHealth), DebugGroup);
        if (cameraRig is not null && Driven is { } d) cameraRig.Position = d.Transform.Position + cameraOffset;
    }

    /// <summary>Gets out of the driven machine and into machine <paramref name="index"/>, which enemies then target.</summary>
    public void Select(int index)
    {
        if (index < 0 || index >= machines.Count || machines[index] is not { } next || index == Current) return;
        Driven?.Deactivate();
        Current = index;
        next.Activate();
        Service<TankController>.Set(next);
        Service<IPlayer>.Set(next);
    }

    /// <summary>
    /// Fills the driven machine's surroundings with <paramref name="count"/> enemies of the first spawner, spread
    /// evenly over the ring between <paramref name="inner"/> and <paramref name="outer"/> and at home there, each
    /// with <paramref name="health"/> (a load for measuring the machine at work). Returns how many came.
    /// </summary>
    public int FillRing(int count, float inner, float outer, float health)
    {
        if (Driven is not { } driven || spawners.Count == 0 || spawners[0] is not { IsAlive: true } spawner) return 0;
        var at = driven.Transform.Position with { Y = 0f };
        spawner.Transform.Position = at;
        spawner.amount = Math.Max(spawner.amount, spawner.spawnedEnemies.Count + count);
        spawner.enemyStats.maxHealth = spawner.enemyStats.currentHealth = health;
        var made = 0;
        for (var i = 0; i < count; i++)
        {
            if (EnemySpawnSystem.SpawnUnit(spawner) is not { } enemy) break;
            // A sunflower spread: even over the ring's area, no two on one spot.
            var angle = i * 2.39996323f;
            var r = MathF.Sqrt(inner * inner + (outer * outer - inner * inner) * (i + 0.5f) / count);
            var p = at + new Vector3(MathF.Cos(angle) * r, 0f, MathF.Sin(angle) * r);
            if (enemy.navMeshAgent is { } agent) agent.Warp(p);
            else enemy.Transform.Position = p;
            enemy.chillingPosition = p;
            made++;
        }
        return made;
    }

    protected override void Update()
    {
        for (var i = 0; i < machines.Count && i < 9; i++)
            if (Input.GetKeyDown(Key.Alpha1 + i)) Select(i);
        // The yard's spawners fill around the driven machine, as the island's fill around the hero.
        if (Driven is not { } driven) return;
        var at = driven.Transform.Position;
        var now = FloatExtension.UtcNowSeconds();
        var frame = Time.FrameCount;
        foreach (var s in spawners)
            if (s is { IsAlive: true } && s.GameObject.ActiveInHierarchy) EnemySpawnSystem.StepSpawner(s, at, now, frame);
    }

    protected override void LateUpdate()
    {
        if (cameraRig is null || Driven is not { } d) return;
        cameraRig.Position = Vector3.Lerp(cameraRig.Position, d.Transform.Position + cameraOffset, MathUtil.Clamp01(cameraFollow * Time.DeltaTime));
    }
}
