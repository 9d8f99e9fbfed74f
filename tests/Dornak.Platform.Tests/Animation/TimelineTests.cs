/*
 * Exercises the timeline director and the constraints on small hand-built scenes. The timeline
 * tests add tracks to a PlayableDirector, start it with Play and step the engine in frames of 1/60
 * s, so each frame count stands for a moment before, inside or after a clip. The constraint tests
 * mostly call Solve directly, which makes the result plain arithmetic on positions and weights.
 * Each test class owns one engine, and the objects a test creates live in it until Dispose.
 */
using System.Numerics;
using Dornak.Platform.Animation;

namespace Dornak.Platform.Tests.Animation;

public sealed class TimelineTests : IDisposable
{
    private readonly TestEngine _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Records the signals that reach it, in order. Ping is private and takes nothing, while Say is
    /// public and takes the clip's parameter, so a timeline that delivers both has found methods of
    /// either kind by name.
    /// </summary>
    private sealed class SignalTarget : Behaviour
    {
        public readonly List<string> Got = new();
        public void Say(string what) => Got.Add(what);
        private void Ping() => Got.Add("ping");
    }

    /// <summary>
    /// Builds a timeline with three tracks: the prop is switched on from 0.5 to 1.5 s, signals go
    /// out at 0 and 1 s, and the prop moves from X 0 to 4 over 2 s. The prop starts inactive, so
    /// finding it active later is the track's doing. A duration below 2 s cuts the movement short.
    /// </summary>
    private (PlayableDirector Director, GameObject Prop, SignalTarget Target) Make(float duration = 2f)
    {
        var prop = new GameObject("Prop");
        prop.SetActive(false);
        var target = new GameObject("Receiver").AddComponent<SignalTarget>();
        var d = new GameObject("Cut").AddComponent<PlayableDirector>();
        d.duration = duration;
        d.tracks.Add(new TimelineTrack { kind = TrackKind.Activation, target = prop, clips = { new TimelineClip { start = 0.5f, end = 1.5f } }, activeAfter = false });
        d.tracks.Add(new TimelineTrack
        {
            kind = TrackKind.Signal, target = target.GameObject,
            clips = { new TimelineClip { start = 0f, method = "Ping" }, new TimelineClip { start = 1f, method = "Say", parameter = "one" } },
        });
        d.tracks.Add(new TimelineTrack
        {
            kind = TrackKind.Transform, target = prop,
            keys = { new TransformKey { time = 0, position = Vector3.Zero }, new TransformKey { time = 2, position = new Vector3(4, 0, 0) } },
        });
        return (d, prop, target);
    }

    [Fact]
    public void Play_runs_the_tracks_and_raises_stopped_once_at_the_end()
    {
        var (d, prop, target) = Make();
        var stopped = 0;
        d.Stopped += _ => stopped++;
        _t.Frame();
        d.Play();
        Assert.Equal(DirectorState.Playing, d.State);
        // The signal at time 0 goes out inside Play itself; no frame has run since.
        Assert.Equal(["ping"], target.Got);
        _t.Frames(36); // 0.6 s
        // At 0.6 s the prop is inside its clip. Straight interpolation would put X at 4 * 0.6 / 2
        // = 1.2, the upper bound checked below.
        Assert.True(prop.ActiveSelf);
        // Keys are joined by a smooth curve: slower than linear near the ends.
        Assert.InRange(prop.Transform.LocalPosition.X, 0.9f, 1.2f);
        _t.Frames(30); // 1.1 s
        Assert.Equal(["ping", "one"], target.Got);
        _t.Frames(30); // 1.6 s
        Assert.False(prop.ActiveSelf);
        // The activation clip is over at 1.6 s, but the timeline runs to 2 s, so the event must
        // not have been raised yet.
        Assert.Equal(0, stopped);
        // This brings the total to 126 frames, or 2.1 s. The time must rest at the 2 s end and not
        // at the 2.1 s that passed.
        _t.Frames(30);
        Assert.Equal(DirectorState.Stopped, d.State);
        Assert.Equal(1, stopped);
        Assert.Equal(2.0, d.Time, 3);
        _t.Frames(30);
        Assert.Equal(1, stopped);
        Assert.Equal(["ping", "one"], target.Got);
    }

    [Fact]
    public void Stop_and_setting_the_time_to_the_end_both_end_playback_with_one_stopped_event()
    {
        var (d, prop, _) = Make();
        var stopped = 0;
        d.Stopped += _ => stopped++;
        d.Play();
        _t.Frames(40);
        Assert.True(prop.ActiveSelf);
        // Setting the time to the end stops the director at once: the state and the event are
        // checked without another frame.
        d.Time = d.Duration;
        Assert.Equal(DirectorState.Stopped, d.State);
        Assert.Equal(1, stopped);
        // After playback the activation track leaves its object as authored.
        Assert.False(prop.ActiveSelf);

        // The second run adds one event, from the first Stop. Stopping a director that is already
        // stopped raises nothing, so the count is 2 and not 3.
        d.Play();
        _t.Frames(10);
        d.Stop();
        d.Stop();
        Assert.Equal(2, stopped);
        Assert.Equal(DirectorState.Stopped, d.State);
    }

    [Fact]
    public void Duration_defaults_to_the_last_clip_and_an_animator_track_starts_states()
    {
        var go = new GameObject("Fighter");
        var a = go.AddComponent<Animator>();
        a.RuntimeAnimatorController = AnimatorTests.Controller();
        var d = new GameObject("Cut").AddComponent<PlayableDirector>();
        d.tracks.Add(new TimelineTrack { kind = TrackKind.Animator, target = go, clips = { new TimelineClip { start = 0.2f, state = "Death" } } });
        d.tracks.Add(new TimelineTrack { kind = TrackKind.Activation, target = new GameObject("X"), clips = { new TimelineClip { start = 0f, end = 0.75f } } });
        // No duration was set, so it comes from the latest clip end, 0.75. The animator clip gives
        // a start and no end.
        Assert.Equal(0.75, d.Duration, 3);
        d.Play();
        // Six frames are 0.1 s, before the clip's start at 0.2 s; eight more make about 0.23 s,
        // just after it.
        _t.Frames(6);
        Assert.False(a.GetCurrentAnimatorStateInfo().IsName("Death"));
        _t.Frames(8);
        Assert.True(a.GetCurrentAnimatorStateInfo().IsName("Death"));
    }

    [Fact]
    public void A_camera_track_takes_the_camera_for_its_shot_and_gives_it_back()
    {
        var main = new GameObject("Main Camera") { Tag = "MainCamera" };
        main.AddComponent<Camera>();
        var brain = main.AddComponent<Dornak.Platform.Cameras.CameraBrain>();
        // A cut of zero length lets the active camera be compared right after a change, with no
        // blend in between.
        brain.defaultBlend = new Dornak.Platform.Cameras.CameraBlendDefinition(Dornak.Platform.Cameras.BlendStyle.Cut, 0);
        var game = new GameObject("Game").AddComponent<Dornak.Platform.Cameras.VirtualCamera>();
        var shotGo = new GameObject("Shot");
        shotGo.Transform.Position = new Vector3(0, 0, 9);
        var shot = shotGo.AddComponent<Dornak.Platform.Cameras.VirtualCamera>();
        // With the lower priority the shot does not win by itself, so its turn as the active
        // camera comes from the track.
        shot.priority = -5;
        var d = new GameObject("Cut").AddComponent<PlayableDirector>();
        d.tracks.Add(new TimelineTrack { kind = TrackKind.Camera, clips = { new TimelineClip { start = 0.5f, end = 1f, camera = shot } } });
        d.duration = 1.5f;
        d.Play();
        // The checkpoints fall at 0.25 s before the shot, about 0.58 s inside it, 1.08 s after it
        // and 1.58 s, past the 1.5 s duration.
        _t.Frames(15);
        Assert.Same(game, brain.ActiveVirtualCamera);
        _t.Frames(20);
        Assert.Same(shot, brain.ActiveVirtualCamera);
        Assert.Equal(9f, main.Transform.Position.Z, 3);
        _t.Frames(30);
        Assert.Same(game, brain.ActiveVirtualCamera);
        _t.Frames(30);
        Assert.Equal(DirectorState.Stopped, d.State);
        // The second run is stopped in the middle of the shot, so Stop has to release the camera
        // without the clip's end being reached. The brain gets one frame to choose again.
        d.Play();
        _t.Frames(35);
        Assert.Same(shot, brain.ActiveVirtualCamera);
        d.Stop();
        _t.Frame();
        Assert.Same(game, brain.ActiveVirtualCamera);
    }

    [Fact]
    public void A_looping_timeline_fires_its_signals_every_loop()
    {
        var (d, _, target) = Make(duration: 1.2f);
        d.wrapMode = DirectorWrap.Loop;
        d.Play();
        _t.Frames(150); // 2.5 s: loops start at 0, 1.2 and 2.4
        // Pings fall at 0, 1.2 and 2.4 s. The other signal comes 1 s into each loop, at 1.0 and
        // 2.2 s; its third turn would be at 3.4 s, after the run.
        Assert.Equal(3, target.Got.Count(g => g == "ping"));
        Assert.Equal(2, target.Got.Count(g => g == "one"));
        Assert.Equal(DirectorState.Playing, d.State);
    }
}

public sealed class ConstraintTests : IDisposable
{
    private readonly TestEngine _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The goal is the weighted mean of the sources at X 0 and 4, and the constraint's own weight
    /// moves the object from its start at 0 toward it. Weights 1 and 3 give 4 * 3 / 4 = 3; equal
    /// weights give 2, and a constraint weight of 0.5 halves that to 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 2f)]
    [InlineData(1f, 1f, 3f, 3f)]
    [InlineData(0.5f, 1f, 1f, 1f)]
    [InlineData(0f, 1f, 1f, 0f)]
    public void A_position_constraint_goes_to_the_weighted_sources_by_its_weight(float weight, float wa, float wb, float expectedX)
    {
        var a = new GameObject("A"); a.Transform.Position = new Vector3(0, 0, 0);
        var b = new GameObject("B"); b.Transform.Position = new Vector3(4, 0, 0);
        var c = new GameObject("C").AddComponent<PositionConstraint>();
        c.AddSource(new ConstraintSource(a.Transform, wa));
        c.AddSource(new ConstraintSource(b.Transform, wb));
        c.weight = weight;
        c.Solve();
        Assert.Equal(expectedX, c.Transform.Position.X, 3);
    }

    /// <summary>
    /// A null source and a destroyed one both carry full weight, yet neither may count. If they
    /// did, the object would be pulled away from (1, 2, 3). DestroyImmediate makes sure the target
    /// is gone before the frames run.
    /// </summary>
    [Fact]
    public void A_constraint_without_a_live_source_leaves_its_object_alone()
    {
        var c = new GameObject("C").AddComponent<PositionConstraint>();
        c.Transform.Position = new Vector3(1, 2, 3);
        c.AddSource(new ConstraintSource(null, 1f));
        var gone = new GameObject("Gone");
        c.AddSource(new ConstraintSource(gone.Transform, 1f));
        EngineObject.DestroyImmediate(gone);
        _t.Frames(2);
        Assert.Equal(new Vector3(1, 2, 3), c.Transform.Position);
    }

    [Fact]
    public void A_multi_aim_turns_toward_the_target_within_its_limit_and_weight()
    {
        var target = new GameObject("T");
        target.Transform.Position = new Vector3(10, 0, 0); // 90 degrees to the right
        var body = new GameObject("Body");
        var c = body.AddComponent<MultiAimConstraint>();
        c.AddSource(new ConstraintSource(target.Transform, 1f));
        c.maxLimit = 30f;
        c.minLimit = -30f;
        c.Solve();
        Assert.Equal(30f, MathUtil.Angle(Vector3.UnitZ, body.Transform.Forward), 1);
        // The first solve left the body turned by 30 degrees, so it is set back to face +Z. With
        // the limit out of the way, half the weight then gives half of 90 degrees.
        body.Transform.Rotation = Quaternion.Identity;
        c.maxLimit = 180f;
        c.weight = 0.5f;
        c.Solve();
        Assert.Equal(45f, MathUtil.Angle(Vector3.UnitZ, body.Transform.Forward), 1);
    }
}
