/*
 * Checks particle systems, then line and trail renderers, by stepping a test engine and reading
 * their state back; nothing is drawn. Particle tests build their system through Make, which
 * applies fixed defaults, lets the test override them and only then activates the object. Expected
 * counts and ages follow from about 60 frames a second wherever a test passes no frame length of
 * its own.
 */
using System.Numerics;
using Dornak.Platform.Particles;

namespace Dornak.Platform.Tests.Particles;

public sealed class ParticleTests : IDisposable
{
    private readonly TestEngine _t = new();

    public void Dispose() => _t.Dispose();

    private static ParticleSystem Make(Action<ParticleSystem> setup)
    {
        var go = new GameObject("Fx");
        // Inactive until setup has run, so the system does not start playing with half its
        // settings. The defaults come before setup, which may replace them, as the seed test does.
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.useAutoRandomSeed = false;
        ps.randomSeed = 42;
        // Ten seconds outlast the tests that keep this default, so a particle count there equals
        // the number emitted.
        ps.startLifetime = new MinMax(10f);
        setup(ps);
        go.SetActive(true);
        return ps;
    }

    [Theory]
    [InlineData(30, 1, 0f, 30)]
    [InlineData(10, 3, 0.1f, 30)]
    [InlineData(500, 1, 0f, 200)] // capped by maxParticles
    public void Bursts_emit_their_counts(int count, int cycles, float interval, int expected)
    {
        var ps = Make(p =>
        {
            p.rateOverTime = 0;
            p.looping = false;
            p.maxParticles = 200;
            p.bursts.Add(new Burst(0f, count, cycles, interval));
        });
        // Half a second is enough for repeated bursts: three cycles 0.1 s apart fire at 0, 0.1 and
        // 0.2 s and give 3 × 10 = 30.
        _t.Frames(30);
        Assert.Equal(expected, ps.particleCount);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.1f)]
    [InlineData(0.25f)]
    public void A_rate_emits_the_same_count_whatever_the_frame_length(float dt)
    {
        var ps = Make(p => { p.rateOverTime = 20; p.duration = 5; p.looping = true; });
        // The small margin keeps rounding in the summed time from adding a frame. Two seconds at
        // 20 a second make 40, of which the last may still be due.
        for (var t = 0f; t < 2f - 1e-4f; t += dt) _t.Frame(dt);
        Assert.InRange(ps.particleCount, 39, 40);
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles_and_another_seed_others()
    {
        ParticleSystem Run(uint seed)
        {
            var ps = Make(p => { p.randomSeed = seed; p.shape = EmitShape.Sphere; p.rateOverTime = 0; p.bursts.Add(new Burst(0, 20)); p.startSpeed = new MinMax(1, 5); });
            _t.Frames(3);
            return ps;
        }
        // The copy is taken right after the run's three frames. Later runs step the same engine,
        // and with it this system, so reading it afterwards would compare particles of different
        // ages.
        var a = Run(7).Particles.ToArray();
        var b = Run(7).Particles.ToArray();
        var c = Run(8).Particles.ToArray();
        Assert.Equal(a.Select(p => p.position), b.Select(p => p.position));
        Assert.NotEqual(a.Select(p => p.position), c.Select(p => p.position));
    }

    [Fact]
    public void Stopping_lets_particles_die_then_raises_stopped_once()
    {
        var ps = Make(p => { p.rateOverTime = 50; p.startLifetime = new MinMax(0.5f); });
        var stopped = 0;
        ps.Stopped += _ => stopped++;
        _t.Frames(30);
        Assert.True(ps.isPlaying);
        var particles = new Particle[ps.particleCount];
        Assert.Equal(particles.Length, ps.GetParticles(particles));
        Assert.All(particles, p => Assert.InRange(p.remainingLifetime, 0f, 0.5f));
        ps.Stop();
        Assert.False(ps.isEmitting);
        // Stop ends emission only; the system counts as stopped once its last particle has died.
        Assert.False(ps.isStopped);
        var n = ps.particleCount;
        _t.Frames(10);
        // Ten frames are a third of the 0.5 s lifetime, so some particles are gone and some
        // remain.
        Assert.InRange(ps.particleCount, 1, n - 1);
        Assert.Equal(0, stopped);
        _t.Frames(30);
        Assert.True(ps.isStopped);
        Assert.Equal(1, stopped);
        _t.Frames(10);
        Assert.Equal(1, stopped);
    }

    [Fact]
    public void A_one_shot_system_stops_by_itself_and_its_stop_action_runs()
    {
        var ps = Make(p => { p.looping = false; p.duration = 0.2f; p.rateOverTime = 0; p.bursts.Add(new Burst(0, 5)); p.startLifetime = new MinMax(0.3f); p.stopAction = StopAction.Disable; });
        _t.Frames(15);
        // At 0.25 s the 0.2 s duration is over but the 0.3 s lifetime is not: the system no longer
        // plays, yet all five particles live.
        Assert.False(ps.isPlaying);
        Assert.Equal(5, ps.particleCount);
        _t.Frames(30);
        Assert.True(ps.isStopped);
        // The stop action switches off the whole object, and not before the last particle is gone.
        Assert.False(ps.GameObject.ActiveSelf);
    }

    [Fact]
    public void Clear_and_stop_with_clear_empty_the_system_and_world_space_keeps_particles_behind()
    {
        // Zero speed and an empty box put every particle exactly at the emitter, so an X of 0
        // after the move shows that they stayed behind.
        var ps = Make(p => { p.rateOverTime = 100; p.simulationSpace = SimulationSpace.World; p.startSpeed = new MinMax(0); p.shape = EmitShape.Box; p.boxSize = Vector3.Zero; });
        _t.Frames(10);
        ps.Transform.Position = new Vector3(100, 0, 0);
        Assert.All(ps.Particles.ToArray(), p => Assert.Equal(0f, ps.WorldPosition(p).X, 3));
        ps.Clear();
        Assert.Equal(0, ps.particleCount);
        // Clear removes the particles without ending emission, so new ones appear; stopping with
        // clear ends both at once.
        _t.Frames(5);
        Assert.True(ps.particleCount > 0);
        ps.Stop(true, StopBehavior.StopEmittingAndClear);
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void Mesh_surface_emission_starts_on_the_renderers_surface()
    {
        var mesh = new GameObject("Mesh");
        mesh.Transform.Position = new Vector3(5, 0, 0);
        mesh.Transform.LocalScale = new Vector3(2, 2, 2);
        var r = mesh.AddComponent<MeshRenderer>();
        r.mesh = PrimitiveMesh.Sphere;
        var ps = Make(p => { p.shape = EmitShape.MeshSurface; p.meshRenderer = r; p.rateOverTime = 0; p.bursts.Add(new Burst(0, 50)); p.startSpeed = new MinMax(0); p.simulationSpace = SimulationSpace.World; });
        _t.Frame();
        Assert.Equal(50, ps.particleCount);
        // The mesh is scaled by 2 and the expected distance is 1, so emission has to apply the
        // renderer's scale as well as its position. World space makes the particle positions
        // comparable with the mesh's.
        Assert.All(ps.Particles.ToArray(), p => Assert.Equal(1f, Vector3.Distance(p.position, mesh.Transform.Position), 2));
    }

    [Fact]
    public void Size_and_colour_follow_their_curves_over_lifetime()
    {
        var ps = Make(p =>
        {
            p.rateOverTime = 0;
            p.bursts.Add(new Burst(0, 1));
            p.startLifetime = new MinMax(1f);
            p.startSize = new MinMax(2f);
            p.sizeOverLifetime = AnimationCurve.Linear(0, 1, 1, 0);
            p.colorOverLifetime = Gradient.Of(Color.White, Color.Clear);
        });
        _t.Frames(31);
        var part = ps.Particles[0];
        Assert.InRange(part.Age01, 0.49f, 0.52f);
        // Half way through its life the curve gives 0.5, and 0.5 × the start size of 2 is 1. The
        // bounds match the allowed ages: 0.52 gives 0.96 and 0.49 gives 1.02.
        Assert.InRange(ps.SizeOf(part), 0.96f, 1.02f);
        Assert.InRange(ps.ColorOf(part).A, 0.48f, 0.51f);
    }
}

public sealed class LineTests : IDisposable
{
    private readonly TestEngine _t = new();

    public void Dispose() => _t.Dispose();

    [Theory]
    [InlineData(0.0f, 0f, true)]
    [InlineData(0.4f, 0f, true)]
    [InlineData(0.6f, 0f, false)]
    [InlineData(0.6f, 0.5f, true)]
    [InlineData(1.2f, 0f, true)]
    public void A_dashed_line_is_drawn_in_the_first_half_of_each_texture_repeat(float distance, float offset, bool drawn)
    {
        var line = new GameObject("Ring").AddComponent<LineRenderer>();
        line.texture = "dash";
        line.textureMode = LineTextureMode.Tile;
        line.textureOffset = new Vector2(offset, 0);
        // What counts is the fraction of the texture coordinate: 0.6 falls in the gap, 0.6 + 0.5 =
        // 1.1 is 0.1 into the next repeat and is drawn. Without a texture there are no gaps.
        Assert.Equal(drawn, line.IsDrawnAt(distance * line.textureScale.X + line.textureOffset.X));
        line.texture = null;
        Assert.True(line.IsDrawnAt(distance));
    }

    [Fact]
    public void A_circle_line_has_its_points_on_the_radius()
    {
        var line = new GameObject("Ring").AddComponent<LineRenderer>();
        line.Transform.Position = new Vector3(3, 0, 0);
        line.MakeCircle(2f, 32);
        Assert.Equal(32, line.positionCount);
        Assert.True(line.loop);
        // The points are measured from the line's own position, so the circle has to follow its
        // transform. The loop flag closes it without repeating the first point.
        for (var i = 0; i < line.positionCount; i++) Assert.Equal(2f, Vector3.Distance(line.WorldPoint(i), new Vector3(3, 0, 0)), 3);
    }

    [Fact]
    public void A_trail_records_movement_forgets_old_points_and_clears()
    {
        var trail = new GameObject("Blade").AddComponent<TrailRenderer>();
        trail.time = 0.5f;
        trail.minVertexDistance = 0.1f;
        for (var i = 0; i < 20; i++)
        {
            trail.Transform.Position = new Vector3(i * 0.5f, 0, 0);
            _t.Frame();
        }
        // Each step of 0.5 exceeds the minimum distance of 0.1, so every frame adds a point, and
        // 20 frames are shorter than the 0.5 s after which points expire.
        Assert.Equal(20, trail.positionCount);
        Assert.Equal(9.5f, trail.GetPoint(trail.positionCount - 1).Position.X, 3);
        // Standing still: the old points fade out.
        _t.Frames(40);
        Assert.InRange(trail.positionCount, 1, 2);
        // Emission goes off before the clear; otherwise the following frames could record a new
        // point at the resting place.
        trail.emitting = false;
        trail.Clear();
        _t.Frames(3);
        Assert.Equal(0, trail.positionCount);
    }
}
