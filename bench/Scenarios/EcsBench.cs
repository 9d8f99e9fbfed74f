using Dornak.Platform;
using Dornak.Platform.Ecs;

namespace Dornak.Bench;

/// <summary>The entity world: walking a big filter, churning a tag, and a frame of systems.</summary>
public sealed class EcsBench : IBenchScenario
{
    public string Name => "ecs";

    private struct Position { public float X, Y; }
    private struct Velocity { public float X, Y; }
    private struct Marked { }

    private sealed class MoveSystem : IEcsInitSystem, IEcsUpdateSystem
    {
        private EcsFilter _moving = null!;
        private EcsPool<Position> _positions = null!;
        private EcsPool<Velocity> _velocities = null!;

        public void Init(EcsSystems systems)
        {
            _moving = systems.World.Filter<Position>().With<Velocity>().End();
            _positions = systems.World.GetPool<Position>();
            _velocities = systems.World.GetPool<Velocity>();
        }

        public void Update(EcsSystems systems) => Walk();

        public void WalkIds()
        {
            foreach (var id in _moving.Ids)
            {
                ref var p = ref _positions.GetById(id);
                ref readonly var v = ref _velocities.GetById(id);
                p.X += v.X;
                p.Y += v.Y;
            }
        }

        public void Walk()
        {
            foreach (var e in _moving)
            {
                ref var p = ref _positions.Get(e);
                ref readonly var v = ref _velocities.Get(e);
                p.X += v.X;
                p.Y += v.Y;
            }
        }
    }

    private sealed class TagChurnSystem : IEcsInitSystem, IEcsUpdateSystem
    {
        public Entity[] Targets = [];
        private EcsPool<Marked> _marks = null!;

        public void Init(EcsSystems systems) => _marks = systems.World.GetPool<Marked>();

        public void Update(EcsSystems systems) => Churn();

        public void Churn()
        {
            var marks = _marks;
            foreach (var e in Targets) marks.Add(e);
            foreach (var e in Targets) marks.Remove(e);
        }
    }

    /// <summary>Runs <paramref name="action"/> for half a second of wall time.</summary>
    private static void Settle(Action action)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds < 500) action();
    }

    public void Run(BenchReport report)
    {
        using var engine = new Engine(new EngineOptions { ManualRealtime = true });
        var module = EcsModule.For(engine);
        var world = module.DefaultWorld;
        const int count = 100_000;
        var tagged = new Entity[10_000];
        for (var i = 0; i < count; i++)
        {
            var e = world.NewEntity();
            e.Add(new Position { X = i });
            e.Add(new Velocity { X = 1, Y = 0.5f });
            if (i % 10 == 0) tagged[i / 10] = e;
        }
        // Filters that watch the tag, as systems of a real scene would have.
        world.Filter<Position>().With<Marked>().End();
        world.Filter<Position>().Without<Marked>().End();

        var move = new MoveSystem();
        var churn = new TagChurnSystem { Targets = tagged };
        module.CreateSystems().Add(move).Add(churn).Start();

        const int rounds = 200;
        // The tiered JIT starts counting calls only after start-up has been quiet for a while, so 50 warm-up rounds
        // of a millisecond would time the first-tier (instrumented) code. A frame of a running game has long left it.
        Settle(() => { move.Walk(); move.WalkIds(); churn.Churn(); });
        var xs = new Position[count];
        var vs = new Velocity[count];
        var ids = new int[count];
        for (var i = 0; i < count; i++) ids[i] = i;
        report.Row("reference: the same through plain arrays", Measure.NanosPer(rounds, () =>
        {
            for (var i = 0; i < ids.Length; i++)
            {
                var id = ids[i];
                xs[id].X += vs[id].X;
                xs[id].Y += vs[id].Y;
            }
        }) / 1e6, "ms");
        // The same entities in a world whose pools were filled in another order than the ids (as after churn), so
        // every read goes through the sparse table: the cost when the in-order shortcut does not apply.
        var mixed = module.GetWorld("Mixed");
        var order = Enumerable.Range(0, count).ToArray();
        new Random(7).Shuffle(order);
        var made = new Entity[count];
        for (var i = 0; i < count; i++) made[i] = mixed.NewEntity();
        foreach (var i in order) made[i].Add(new Position { X = i });
        foreach (var i in order) made[i].Add(new Velocity { X = 1, Y = 0.5f });
        var mixedMove = new MoveSystem();
        mixedMove.Init(module.CreateSystems("Mixed"));
        Settle(mixedMove.WalkIds);

        var walkNs = Measure.NanosPer(rounds, move.Walk);
        report.Row("walk 100,000 entities with two components", walkNs / 1e6, "ms", "< 0.3 ms");
        report.Row("walk them by id", Measure.NanosPer(rounds, move.WalkIds) / 1e6, "ms", "< 0.3 ms");
        report.Row("walk by id, pools out of id order", Measure.NanosPer(rounds, mixedMove.WalkIds) / 1e6, "ms");
        var churnNs = Measure.NanosPer(rounds, churn.Churn);
        report.Row("add and remove a tag on 10,000 entities", churnNs / 1e6, "ms", "< 0.5 ms");

        engine.RunFrames(10);
        report.Row("frame with both systems", Measure.NanosPer(rounds, () => engine.Frame(1f / 60f)) / 1e6, "ms");
        report.Row("allocated per frame", Measure.BytesPer(rounds, () => engine.Frame(1f / 60f)), "bytes", "0");
    }
}
