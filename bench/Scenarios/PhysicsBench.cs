/*
 * Measures a physics step and a batch of queries among static and moving colliders, first without
 * and then with one dynamic body. Each pass builds its own engine from the same seed, and the
 * dynamic body and its ground draw no random numbers, so both passes get the same colliders, paths
 * and rays. StepOnly moves the kinematic bodies, pushes the dynamic one if present and steps the
 * world; Casts runs the queries. The two are timed separately, then run together for the
 * allocation figure.
 */
using System.Numerics;
using Dornak.Platform;
using Dornak.Platform.Physics;

namespace Dornak.Bench;

/// <summary>500 colliders on a 100 m island, 200 of them moving on kinematic bodies, triggers among them, and 100 casts a frame.</summary>
public sealed class PhysicsBench : IBenchScenario
{
    public string Name => "physics";

    public void Run(BenchReport report)
    {
        Run(report, withVehicle: false);
        Run(report, withVehicle: true);
    }

    private static void Run(BenchReport report, bool withVehicle)
    {
        using var engine = new Engine(new EngineOptions { ManualRealtime = true });
        engine.Time.FixedDeltaTime = 1f / 60f;
        var rng = new System.Random(7);
        float R(float a, float b) => a + (float)rng.NextDouble() * (b - a);
        for (var i = 0; i < 300; i++)
        {
            var go = new GameObject("s" + i);
            go.Transform.Position = new Vector3(R(-50, 50), 0, R(-50, 50));
            go.Transform.Rotation = MathUtil.Euler(0, R(0, 360), 0);
            Collider c = (i % 3) switch
            {
                0 => go.AddComponent<BoxCollider>(),
                1 => go.AddComponent<SphereCollider>(),
                _ => go.AddComponent<CapsuleCollider>(),
            };
            // One in five static colliders is a zone (building entrances, pickups).
            c.isTrigger = i % 5 == 0;
            // Both conditions hold at i = 10, 25, 40 and so on, which makes 20 wide sphere zones
            // among the 300.
            if (c.isTrigger && c is SphereCollider s) s.radius = 2f;
        }
        var movers = new Transform[200];
        var phase = new float[200];
        var centre = new Vector3[200];
        for (var i = 0; i < movers.Length; i++)
        {
            var go = new GameObject("m" + i);
            centre[i] = new Vector3(R(-45, 45), 0, R(-45, 45));
            phase[i] = R(0, MathF.Tau);
            go.Transform.Position = centre[i];
            var c = go.AddComponent<CapsuleCollider>();
            c.radius = 0.4f;
            c.isTrigger = i % 4 == 0;
            go.AddComponent<Rigidbody>().isKinematic = true;
        }
        var world = PhysicsWorld.Of(engine);
        Rigidbody? vehicle = null;
        if (withVehicle)
        {
            var car = new GameObject("vehicle");
            car.Transform.Position = new Vector3(0, 0.5f, 0);
            car.AddComponent<SphereCollider>();
            vehicle = car.AddComponent<Rigidbody>();
            var ground = new GameObject("ground");
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().size = new Vector3(100, 1, 100);
        }
        // The result arrays are created once and reused by every batch, so the queries need no new
        // array per call.
        var hits = new RaycastHit[8];
        var found = new Collider[16];
        var dirs = new Vector3[100];
        var origins = new Vector3[100];
        for (var i = 0; i < 100; i++)
        {
            var a = R(0, MathF.Tau);
            // Cosine and sine give a direction of length 1, level with the ground.
            dirs[i] = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            origins[i] = new Vector3(R(-50, 50), 0.5f, R(-50, 50));
        }
        var time = 0f;
        void Move()
        {
            time += 1f / 60f;
            for (var i = 0; i < movers.Length; i++)
            {
                var a = phase[i] + time;
                // Each mover circles its own centre at 4 m, starting at its own phase. Centres lie
                // within 45 m on each axis, so movers stay within 49, and a turn takes about 377
                // steps.
                movers[i].Position = centre[i] + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 4f;
            }
        }
        // The array holds only nulls until here, so this must run before the first Move. Objects
        // are found by name, which must match the "m" + i given at creation.
        for (var i = 0; i < movers.Length; i++) movers[i] = GameObject.Find("m" + i)!.Transform;
        void Casts()
        {
            for (var i = 0; i < 100; i++)
            {
                // Splits the batch evenly: 25 queries of each of the four kinds.
                switch (i % 4)
                {
                    case 0: world.Raycast(origins[i], dirs[i], out _, 30f); break;
                    case 1: world.RaycastAll(origins[i], dirs[i], hits, 30f); break;
                    case 2: world.SphereCast(origins[i], 0.5f, dirs[i], out _, 20f); break;
                    default: world.OverlapSphere(origins[i], 3f, found); break;
                }
            }
        }
        void StepOnly()
        {
            Move();
            // The push turns with time, so over a full turn it does not drive the body steadily
            // one way.
            vehicle?.AddForce(new Vector3(MathF.Cos(time), 0, MathF.Sin(time)) * 5f);
            // Stepping the world directly keeps the rest of the engine's frame out of the timing.
            // Move runs first, so the step works on the new positions.
            world.StepOnce();
        }
        engine.RunFrames(5);
        const int n = 600;
        var stepNs = Measure.NanosPer(n, StepOnly, warmup: 1500);
        var castNs = Measure.NanosPer(n, Casts, warmup: 1500);
        var tag = withVehicle ? ", 1 dynamic" : "";
        report.Row((withVehicle ? "step, 500 colliders, 200 moving, 1 dynamic" : "step, 500 colliders, 200 moving"), stepNs / 1e6, "ms", "< 0.5 ms");
        // Read after the timed steps, this is the count left by the last one, not an average.
        report.Row("contacts held" + tag, world.ContactCount, "pairs");
        report.Row("100 casts and overlaps" + tag, castNs / 1e6, "ms");
        // A sum of two averages measured apart, not a timing of both in one run.
        report.Row("step and casts" + tag, (stepNs + castNs) / 1e6, "ms", "< 0.5 ms");
        report.Row("allocated per step" + tag, Measure.BytesPer(3000, () => { StepOnly(); Casts(); }, warmup: 3000), "bytes", "0");
    }
}
