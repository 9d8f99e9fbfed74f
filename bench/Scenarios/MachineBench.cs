using System.Diagnostics;
using Dornak.Features.Enemies;
using Dornak.Features.WarMachines;
using Dornak.Platform;

namespace Dornak.Bench;

/// <summary>
/// The machine yard headless: the driven machine circles slowly amid 200 enemies put in its ring (they chase it and
/// strike it) while its turret fires at them (splash on, so every volley splashes and knocks back): the game time
/// of a whole frame (median and 99th percentile) and the bytes a frame allocates on the main thread, and apart
/// from the frame the turret's target search among the 200.
/// </summary>
public sealed class MachineBench : IBenchScenario
{
    public string Name => "machine";

    private const int Warmup = 600;
    private const int Frames = 900;

    public void Run(BenchReport report)
    {
        using var game = new BenchGame("dornak-bench-machine", "Vehicles");
        var clock = game.Clock;
        var engine = game.Engine;
        BenchGame.Advance(engine, clock, 1f / 60f, 30);
        var yard = GameObject.FindObjectOfType<VehicleYard>()!;
        var machine = yard.Driven!;
        var placed = yard.FillRing(200, 2.5f, machine.stats.Value(Dornak.Features.Attack.Scripts.StatType.AttackRadius) - 0.5f, 1e9f);
        for (var f = 0; f < Warmup; f++)
        {
            Mend(machine);
            Steer(InputState.Of(engine), f);
            clock.AdvanceSeconds(1f / 60f);
            engine.Frame(1f / 60f);
        }
        var frame = Warmup;
        report.Row("warm-up: methods compiled in its last round", CompilerWarmup.Run(() =>
        {
            for (var f = 0; f < 50; f++, frame++)
            {
                Mend(machine);
                Steer(InputState.Of(engine), frame);
                clock.AdvanceSeconds(1f / 60f);
                engine.Frame(1f / 60f);
            }
        }), "methods", "few");
        var inRing = GameObject.FindObjectsOfType<Enemy>().Count(e => e.GameObject.ActiveInHierarchy && !e.IsDead);
        report.Row("enemies placed in the ring", placed, "", "200");
        var fired = 0L;
        var gun = machine.vehicleView!.weapon!;
        var times = new double[Frames];
        long bytes = 0;
        var stick = InputState.Of(engine);
        for (var f = 0; f < Frames; f++)
        {
            Mend(machine);
            Steer(stick, f);
            clock.AdvanceSeconds(1f / 60f);
            var before = GC.GetAllocatedBytesForCurrentThread();
            var t = Stopwatch.GetTimestamp();
            engine.Frame(1f / 60f);
            times[f] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            fired += gun.bulletsPool?.activeObjects.Count ?? 0;
            if (engine.ContentError is { } e) throw e;
        }
        Array.Sort(times);
        report.Row("enemies alive around the machine", inRing, "", "200");
        report.Row("bullets in flight, frame average", fired / (double)Frames, "", "> 0");
        report.Row("1/60 s frame: game time, median", times[Frames / 2], "ms", "<= 0.2");
        report.Row("1/60 s frame: game time, 99th percentile", times[(int)(Frames * 0.99)], "ms");
        report.Row("1/60 s frame: bytes allocated", bytes / (double)Frames, "B", "0");
        // The turret's search alone (it runs twice a volley: to lock a target, and to spread the volley).
        var found = new List<Dornak.Platform.Ecs.Entity>();
        var radius = machine.stats.Value(Dornak.Features.Attack.Scripts.StatType.AttackRadius);
        report.Row("target search among 200 (priority order)", Measure.NanosPer(2000, () => EnemiesFindUtil.GetTargetsPrioritySortedList(machine.Transform.Position, radius, found)) / 1e6, "ms", "");
        stick.SetVirtualAxis("Horizontal", 0f);
        stick.SetVirtualAxis("Vertical", 0f);
    }

    // The ring's strikes would wreck the machine within the run, and a wreck neither drives nor fires: it is
    // mended before each frame, so every measured frame is one of the fight.
    private static void Mend(TankController machine) =>
        machine.currentHealth = machine.stats.Value(Dornak.Features.Attack.Scripts.StatType.Health);

    // A slow circle: about 8 seconds a turn, at 0.6 of the stick.
    internal static void Steer(InputState stick, int frame)
    {
        var a = frame * (MathF.PI * 2f / 480f);
        stick.SetVirtualAxis("Horizontal", MathF.Cos(a) * 0.6f);
        stick.SetVirtualAxis("Vertical", MathF.Sin(a) * 0.6f);
    }
}
