using System.Numerics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Enemies;
using Dornak.Features.Enemies.Systems;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Physics;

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
