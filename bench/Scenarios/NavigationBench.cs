/*
 * Times engine frames in which agents keep re-planning towards a moving target across a square
 * with obstacles. Run builds the ground, obstacles and agents from one seeded random sequence, and
 * its local Frame moves the target before running the engine's frame. The average, the slowest
 * frame and the allocation figure all go through that Frame, so the scene carries on from one
 * measure to the next. One long path is timed apart, between frames.
 */
using System.Numerics;
using Dornak.Platform;
using Dornak.Platform.Navigation;

namespace Dornak.Bench;

/// <summary>200 agents on a 100 m square with 60 obstacles chase a target that circles the map, each re-planning once a second.</summary>
public sealed class NavigationBench : IBenchScenario
{
    public string Name => "navigation";

    private sealed class Chaser : Behaviour
    {
        public Transform? target;
        public float nextPlan;
        public NavMeshAgent? agent;

        protected internal override void Update()
        {
            if (Time.GameTime < nextPlan || agent is null || target is null) return;
            // Adding a second to the old time, not to the current one, keeps each agent's own
            // offset: one starting at 0.3 plans at about 0.3, 1.3 and 2.3.
            nextPlan += 1f;
            agent.SetDestination(target.Position);
        }
    }

    public void Run(BenchReport report)
    {
        using var engine = new Engine(new EngineOptions { ManualRealtime = true });
        // The fixed seed repeats the same layout on every run; a draw added or moved changes all
        // the values drawn after it.
        var rng = new System.Random(3);
        float R(float a, float b) => a + (float)rng.NextDouble() * (b - a);
        var ground = new GameObject("ground").AddComponent<NavMeshSurface>();
        // Disabled while its cell size, agent radius and area are set, then enabled with all of
        // them in place.
        ground.Enabled = false;
        ground.cellSize = 0.5f;
        ground.agentRadius = 0.4f;
        ground.areas.Add(new NavArea { points = [new(-50, 0, -50), new(50, 0, -50), new(50, 0, 50), new(-50, 0, 50)] });
        ground.Enabled = true;
        for (var i = 0; i < 60; i++)
        {
            var go = new GameObject("rock" + i);
            go.Transform.Position = new Vector3(R(-45, 45), 0, R(-45, 45));
            go.Transform.Rotation = MathUtil.Euler(0, R(0, 90), 0);
            var o = go.AddComponent<NavMeshObstacle>();
            o.shape = i % 2 == 0 ? NavMeshObstacleShape.Box : NavMeshObstacleShape.Capsule;
            o.size = new Vector3(R(1, 6), 1, R(1, 3));
            o.radius = R(0.5f, 2f);
        }
        var target = new GameObject("target").Transform;
        for (var i = 0; i < 200; i++)
        {
            var go = new GameObject("agent" + i);
            go.Transform.Position = new Vector3(R(-48, 48), 0, R(-48, 48));
            var agent = go.AddComponent<NavMeshAgent>();
            agent.radius = 0.4f;
            agent.speed = R(2.5f, 4f);
            var chaser = go.AddComponent<Chaser>();
            chaser.agent = agent;
            chaser.target = target;
            // Spreads the first plans over a second, so about 200 / 60, or 3 to 4, agents plan in
            // a frame instead of all at once.
            chaser.nextPlan = R(0, 1);
        }
        var t = 0f;
        void Frame()
        {
            t += 1f / 60f;
            // A 35 m circle at 0.2 radians a second moves the target at 7 m/s, faster than any
            // agent's 2.5 to 4, so they cannot keep pace along it.
            target.Position = new Vector3(MathF.Cos(t * 0.2f), 0, MathF.Sin(t * 0.2f)) * 35f;
            engine.Frame(1f / 60f);
        }
        var world = NavMeshWorld.Of(engine);
        for (var i = 0; i < 1200; i++) Frame();
        const int frames = 1200;
        var ns = Measure.NanosPer(frames, Frame, warmup: 120);
        var worst = 0.0;
        for (var i = 0; i < 300; i++)
        {
            var sw = System.Diagnostics.Stopwatch.StartNew();
            Frame();
            // The maximum shows a single slow frame that the average above would hide.
            worst = Math.Max(worst, sw.Elapsed.TotalMilliseconds);
        }
        report.Row("frame, 200 agents chasing, replan 1/s", ns / 1e6, "ms", "< 1 ms");
        report.Row("slowest of 300 frames", worst, "ms");
        var pathTest = new NavMeshPath();
        var pathNs = Measure.NanosPer(200, () => world.CalculatePath(new Vector3(-45, 0, -45), new Vector3(45, 0, 45), pathTest));
        report.Row("one path corner to corner (100 m)", pathNs / 1e3, "us");
        report.Row("cells expanded for it", world.Grid!.FindPath(new Vector3(-45, 0, -45), new Vector3(45, 0, 45), pathTest), "cells");
        report.Row("allocated per frame", Measure.BytesPer(600, Frame), "bytes", "0");
    }
}
