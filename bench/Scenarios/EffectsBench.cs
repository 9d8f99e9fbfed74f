/*
 * Measures the frame cost of animation with particles, and separately of audio mixing.
 * MeasureAnimation builds 100 figures sharing one controller and 20 particle systems, lets them
 * settle, and times a step that also changes animator parameters. MeasureMix plays 16 looping
 * sources and drains the mixed sound after each frame. Each part creates and disposes its own
 * engine, so the load of the first does not weigh on the second.
 */
using System.Numerics;
using Dornak.Platform;
using Dornak.Platform.Animation;
using Dornak.Platform.Particles;

namespace Dornak.Bench;

/// <summary>100 animated figures attacking on events and 2,000 live particles: the per-frame cost of the effects.</summary>
public sealed class EffectsBench : IBenchScenario
{
    public string Name => "effects";

    /// <summary>
    /// Receives the animation event: the Attack clip names "Hit" as its function, so nothing here
    /// calls the method directly and renaming it means changing the clip too.
    /// </summary>
    private sealed class Striker : Behaviour
    {
        public int hits;
        private void Hit() => hits++;
    }

    /// <summary>
    /// Clips, states, transitions and parameters are tied together by name, so a renamed one has to
    /// change everywhere. A trigger leads from any state to Attack, which returns to Idle once its
    /// clip has played through. Idle and Walk switch around a Speed of 0.5, and the benchmark sets
    /// 1 or 0 to land clearly on either side.
    /// </summary>
    private static AnimatorController Controller() => new()
    {
        parameters =
        {
            new AnimatorParameterDef { name = "Attack", type = AnimatorParameterType.Trigger },
            new AnimatorParameterDef { name = "Speed", type = AnimatorParameterType.Float },
        },
        clips =
        {
            new AnimationClipDef { name = "Idle", length = 1.6f, loop = true, pose = PoseKind.Idle },
            new AnimationClipDef { name = "Walk", length = 0.8f, loop = true, pose = PoseKind.Walk },
            new AnimationClipDef { name = "Attack", length = 0.9f, pose = PoseKind.Attack, events = { new() { time = 0.45f, function = "Hit" } } },
        },
        states =
        {
            new AnimatorStateDef { name = "Idle", clip = "Idle" },
            new AnimatorStateDef { name = "Walk", clip = "Walk" },
            new AnimatorStateDef { name = "Attack", clip = "Attack" },
        },
        transitions =
        {
            new AnimatorTransitionDef { from = "Any", to = "Attack", conditions = { new() { parameter = "Attack", mode = ConditionMode.If } }, duration = 0.1f },
            new AnimatorTransitionDef { from = "Attack", to = "Idle", hasExitTime = true, exitTime = 1f, duration = 0.2f },
            new AnimatorTransitionDef { from = "Idle", to = "Walk", conditions = { new() { parameter = "Speed", mode = ConditionMode.Greater, threshold = 0.5f } }, duration = 0.15f },
            new AnimatorTransitionDef { from = "Walk", to = "Idle", conditions = { new() { parameter = "Speed", mode = ConditionMode.Less, threshold = 0.5f } }, duration = 0.15f },
        },
    };

    public void Run(BenchReport report)
    {
        MeasureAnimation(report);
        MeasureMix(report);
    }

    private static void MeasureAnimation(BenchReport report)
    {
        using var engine = new Engine(new EngineOptions { ManualRealtime = true });
        var controller = Controller();
        var animators = new List<Animator>();
        for (var i = 0; i < 100; i++)
        {
            var go = new GameObject("Figure " + i);
            // Sets the figures out in a 10 by 10 grid, two units apart: figure 37 stands at x =
            // 14, z = 6.
            go.Transform.Position = new Vector3(i % 10 * 2, 0, i / 10 * 2);
            var body = new GameObject("Body");
            body.Transform.SetParent(go.Transform);
            foreach (var part in new[] { "Head", "ArmL", "ArmR", "LegL", "LegR" })
            {
                var p = new GameObject(part);
                p.Transform.SetParent(body.Transform);
                p.AddComponent<MeshRenderer>();
            }
            go.AddComponent<Striker>();
            var a = go.AddComponent<Animator>();
            a.RuntimeAnimatorController = controller;
            animators.Add(a);
        }
        for (var i = 0; i < 20; i++)
        {
            var go = new GameObject("Fx " + i);
            // Inactive while it is configured, so the system starts with its final settings.
            go.SetActive(false);
            var ps = go.AddComponent<ParticleSystem>();
            ps.maxParticles = 200;
            // At 100 particles a second living 1.0 to 1.2 seconds, a system holds about 110, below
            // its limit of 200; 20 systems give roughly 2,200.
            ps.rateOverTime = 100;
            ps.startLifetime = new MinMax(1.0f, 1.2f);
            // A fixed seed, different for each system, keeps the emission the same from run to
            // run.
            ps.useAutoRandomSeed = false;
            ps.randomSeed = (uint)(i + 1);
            ps.shape = i % 2 == 0 ? EmitShape.Cone : EmitShape.Sphere;
            ps.gravityModifier = 0.3f;
            ps.sizeOverLifetime = AnimationCurve.Linear(0, 1, 1, 0);
            ps.colorOverLifetime = Gradient.Of(Color.White, Color.Clear);
            go.SetActive(true);
        }
        var frame = 0;
        void Step()
        {
            frame++;
            // A few attack and walk changes every frame, like a busy fight.
            var a = animators[frame % animators.Count];
            // Frame 3 triggers an attack on figure 3, frame 4 sets Speed to 1 on figure 4, and
            // frame 5 sets it to 0 on figure 5. As 100 is not a multiple of 3, the attacks reach
            // every figure over 300 frames.
            if (frame % 3 == 0) a.SetTrigger("Attack");
            else a.SetFloat("Speed", frame % 2 == 0 ? 1f : 0f);
            engine.Frame(1f / 60f);
        }
        // Two seconds of game time, longer than the longest particle life of 1.2 seconds, so the
        // number of live particles has levelled off before it is read for the row's label.
        for (var i = 0; i < 120; i++) Step();
        var live = ParticleWorld.Of(engine).LiveParticles;
        const int frames = 600;
        var ns = Measure.NanosPer(frames, Step);
        report.Row($"frame: 100 animators, {live:N0} live particles", ns / 1e6, "ms", "< 1 ms");
        report.Row("allocated per frame", Measure.BytesPer(frames, Step), "bytes", "0");
        // Counts hits since the first step, warm-ups included; zero would mean that the events
        // never reached Striker.
        report.Row("animation events fired", animators.Sum(x => x.GetComponent<Striker>()!.hits), "events");
    }

    // The mix as the window runs it: 16 sources, some positional, drained like a device would.
    private static void MeasureMix(BenchReport report)
    {
        using var engine = new Engine(new EngineOptions { ManualRealtime = true });
        var audio = Dornak.Platform.Audio.AudioSystem.Of(engine);
        audio.OutputAttached = true;
        var clip = Dornak.Platform.Audio.Synth.Render("tone", Dornak.Platform.Audio.SfxPresets.Make(Dornak.Platform.Audio.SfxPresets.Family.PowerUp, 3));
        for (var i = 0; i < 16; i++)
        {
            var s = new GameObject("Speaker " + i).AddComponent<Dornak.Platform.Audio.AudioSource>();
            s.clip = clip;
            s.loop = true;
            // Pitches run from 0.8 to 1.55, so the sources step through the shared clip at
            // different speeds.
            s.pitch = 0.8f + i * 0.05f;
            // Odd sources are fully positional and even ones not at all, eight of each.
            s.spatialBlend = i % 2;
            s.Transform.Position = new Vector3(i, 0, 0);
            s.Play();
        }
        // Allocated once, so that draining adds nothing to the allocation figure. A frame of 1/60
        // s at 44.1 kHz stereo is 735 * 2 = 1,470 floats, which fits.
        var drain = new float[4096];
        void Step()
        {
            engine.Frame(1f / 60f);
            audio.ReadOutput(drain);
        }
        const int frames = 600;
        report.Row("frame: mixing 16 sources (44.1 kHz stereo)", Measure.NanosPer(frames, Step) / 1e6, "ms");
        report.Row("allocated per frame", Measure.BytesPer(frames, Step), "bytes", "0");
    }
}
