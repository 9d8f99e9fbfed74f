/*
 * Drives the processing systems frame by frame: per-frame and wall-clock work, hiding of far
 * targets, labels that turn with the camera, and canvases that wait for the UI camera. Each test
 * installs just the systems it needs, then adds entities to the default world, directly or through
 * provider components, and runs frames on the test engine. What counts is the state of components
 * and scene objects after those frames.
 */
using System.Numerics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Processing;
using Dornak.Features.Utils;
using Dornak.Game.Tests.Resources;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Processing;

public sealed class ProcessingSystemsTests : IDisposable
{
    private readonly WalletWorld _w = new();
    private EcsWorld World => EcsModule.For(_w.T.Engine).DefaultWorld;

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Each call makes and starts its own group of systems, so a test may install several one after
    /// another.
    /// </summary>
    private T Install<T>(T system) where T : IEcsSystem
    {
        EcsModule.For(_w.T.Engine).CreateSystems().Add(system).Start();
        return system;
    }

    private sealed class Counter : Behaviour, IProcessable
    {
        public readonly List<float> Calls = new();
        public void Process(float deltaTime) => Calls.Add(deltaTime);
    }

    private sealed class Clocked : IDiffProcessable
    {
        public readonly List<long> Calls = new();
        public void Process(long totalSeconds) => Calls.Add(totalSeconds);
    }

    [Fact]
    public void Processables_get_the_frame_time_and_empty_slots_are_skipped()
    {
        Install(new ProcessSystem());
        var go = new GameObject("Turret");
        var counter = go.AddComponent<Counter>();
        go.AddComponent<ProcessableProvider>();
        World.Post(new ProcessableComponent()); // nothing bound: skipped, no error

        _w.T.Engine.Frame(0.05f);
        _w.T.Engine.Frame(0.02f);

        Assert.Equal([0.05f, 0.02f], counter.Calls);

        GameObject.DestroyImmediate(go);
        _w.T.Engine.Frame(0.05f);
        // Still two calls: destroying the object also ended its enrolment.
        Assert.Equal(2, counter.Calls.Count);
    }

    [Fact]
    public void Wall_clock_work_gets_whole_utc_seconds_read_once_a_frame_and_follows_the_clock()
    {
        Install(new DiffProcessSystem());
        // One millisecond short of the next second, so rounding instead of cutting off would give
        // a value one too high.
        _w.T.Clock.UtcNow = new DateTime(2026, 3, 1, 8, 0, 0, DateTimeKind.Utc).AddMilliseconds(999);
        var a = new Clocked();
        var b = new Clocked();
        World.NewEntity().Add(new DiffProcessableComponent { diffProcessable = a });
        World.NewEntity().Add(new DiffProcessableComponent { diffProcessable = b });

        _w.T.Frame();
        var start = new DateTimeOffset(2026, 3, 1, 8, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds();
        Assert.Equal([start], a.Calls);
        Assert.Equal(a.Calls, b.Calls);

        // The game closed for a day and a half: the next frame sees the whole span.
        _w.T.Clock.AdvanceSeconds(36 * 3600);
        _w.T.Frame();
        // The value passed is the time itself, not the time since the last frame, so one frame is
        // enough to catch up on 36 hours.
        Assert.Equal(start + 36 * 3600, a.Calls[^1]);
    }

    /// <summary>
    /// Keeps plain fields instead of a list of calls, because a growing list would allocate and
    /// spoil the count below.
    /// </summary>
    private sealed class Cheap : IProcessable, IDiffProcessable
    {
        public float Sum;
        public long Last;
        public void Process(float deltaTime) => Sum += deltaTime;
        public void Process(long totalSeconds) => Last = totalSeconds;
    }

    [Fact]
    public void Processing_walks_allocate_nothing_in_a_steady_frame()
    {
        Install(new ProcessSystem());
        Install(new DiffProcessSystem());
        for (var i = 0; i < 200; i++)
        {
            var p = new Cheap();
            World.NewEntity().Add(new ProcessableComponent { processable = p });
            World.NewEntity().Add(new DiffProcessableComponent { diffProcessable = p });
        }
        // Lets one-time allocations happen before the counting starts.
        _w.T.Frames(20);
        var before = GC.GetAllocatedBytesForCurrentThread();
        _w.T.Frames(50);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Position and active flag are copied into the component, so they start in agreement with the
    /// scene object. A test that moves the object later can tell the two apart.
    /// </summary>
    private Entity Target(Vector3 at, bool active = true, bool ignoreHide = false)
    {
        var go = new GameObject("Target");
        go.Transform.Position = at;
        go.SetActive(active);
        var e = World.NewEntity();
        e.Add(new AttackTargetComponent
        {
            sceneObject = go, transform = go.Transform, position = at, isActive = active, isIgnoringHide = ignoreHide,
        });
        return e;
    }

    /// <summary>
    /// At exactly 10 m neither test holds, so a target keeps the state it had: shown stays shown
    /// and hidden stays hidden.
    /// </summary>
    [Theory]
    // distanceToHide 100 is a 10 m radius; the hide test is strictly greater, the show test strictly less.
    [InlineData(9.9f, true, true)]
    [InlineData(10f, true, true)]
    [InlineData(10.1f, true, false)]
    [InlineData(9.9f, false, true)]
    [InlineData(10f, false, false)]
    [InlineData(10.1f, false, false)]
    public void Far_targets_hide_and_near_ones_show_with_strict_tests(float metres, bool startsShown, bool shownAfter)
    {
        _w.AddHero(new Vector3(0, 0, 0));
        Install(new SynchronizeTransformPositionSystem { distanceToHide = 100f });
        // The height of 5 is there to be ignored. Counted in, it would turn 9.9 m into 98.01 + 25
        // = 123.01, past the limit of 100.
        var e = Target(new Vector3(0, 5, metres), active: startsShown);

        // Ten frames are sure to include one on which visibility is tested.
        _w.T.Frames(10);

        ref var t = ref e.Get<AttackTargetComponent>();
        Assert.Equal(shownAfter, t.isActive);
        Assert.Equal(shownAfter, t.sceneObject.ActiveSelf);
        // Despite its name distanceToPlayer holds the square of the distance, such as 98.01 for
        // 9.9 m, and so compares directly with distanceToHide.
        Assert.Equal(metres * metres, t.distanceToPlayer, 3);
    }

    [Fact]
    public void Visibility_changes_only_on_every_tenth_frame_and_a_hidden_target_returns_where_it_was_hidden()
    {
        var hero = _w.AddHero();
        Install(new SynchronizeTransformPositionSystem { distanceToHide = 100f });
        var e = Target(new Vector3(20, 0, 0));
        var go = e.Get<AttackTargetComponent>().sceneObject;

        var frames = 0;
        while (go.ActiveSelf && frames++ < 30) _w.T.Frame();
        Assert.False(go.ActiveSelf);
        Assert.Equal(0, _w.T.Engine.Time.FrameCount % 10);

        // The hidden object wandered off; the hero walks to where it was hidden, not where it is now.
        go.Transform.Position = new Vector3(200, 0, 0);
        // From x = 15 the stored place at 20 is 5 m away, within the radius, while the object
        // itself at 200 is 185 m away and would stay hidden.
        hero.Transform.Position = new Vector3(15, 0, 0);
        frames = 0;
        while (!go.ActiveSelf && frames++ < 30) _w.T.Frame();
        Assert.True(go.ActiveSelf);
        // The counter stops once the object is active, so it equals the frames run: at most ten
        // until the next test of visibility.
        Assert.InRange(frames, 1, 10);
        Assert.Equal(0, _w.T.Engine.Time.FrameCount % 10);
    }

    [Fact]
    public void Ignoring_hide_never_hides_but_still_shows_and_pooled_targets_are_left_alone()
    {
        _w.AddHero();
        Install(new SynchronizeTransformPositionSystem { distanceToHide = 100f });
        var ignoring = Target(new Vector3(50, 0, 0), ignoreHide: true);
        // Only 5 m away and hidden, it has to come back, as the flag blocks hiding but not
        // showing.
        var hiddenBefore = Target(new Vector3(5, 0, 0), active: false, ignoreHide: true);
        var pooled = Target(new Vector3(50, 0, 0));
        pooled.Add(new InPoolMarker());

        _w.T.Frames(20);

        Assert.True(ignoring.Get<AttackTargetComponent>().isActive);
        Assert.True(hiddenBefore.Get<AttackTargetComponent>().sceneObject.ActiveSelf);
        ref var p = ref pooled.Get<AttackTargetComponent>();
        Assert.True(p.isActive);
        // Still the default 0 and not 2500, so the marker keeps the system from even measuring the
        // distance.
        Assert.Equal(0f, p.distanceToPlayer);
    }

    [Fact]
    public void Labels_turn_with_the_camera_and_canvases_get_the_ui_camera_once_even_when_it_comes_late()
    {
        var main = new GameObject("Main Camera") { Tag = "MainCamera" };
        main.AddComponent<Camera>();
        main.Transform.Rotation = MathUtil.Euler(new Vector3(48, 10, 0));
        // Installed before a UI camera exists, so the system has to cope with its absence in the
        // frames that follow.
        Install(new RotateTowardsCameraSystem()); // no UI camera yet: must not fail

        var label = new GameObject("Label");
        label.AddComponent<RotateTowardsCameraProvider>();
        var canvasObject = new GameObject("Bar");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        canvasObject.AddComponent<WorldCanvasProvider>();
        _w.T.Frames(2);

        // The dot product of two equal unit quaternions is 1; the margin allows for rounding.
        Assert.True(Quaternion.Dot(main.Transform.Rotation, label.Transform.Rotation) > 0.9999f);
        Assert.Null(canvas.worldCamera);
        // The marker is the canvas's open request. It stays until a camera can be handed over, and
        // its removal below is what makes the handover happen once.
        Assert.True(canvasObject.GetEntity().Has<SetWorldCameraMarker>());

        var uiCameraObject = new GameObject("UI Camera");
        var uiCamera = uiCameraObject.AddComponent<Camera>();
        uiCameraObject.AddComponent<UICameraProvider>();
        _w.T.Frame();
        Assert.Same(uiCamera, canvas.worldCamera);
        Assert.False(canvasObject.GetEntity().Has<SetWorldCameraMarker>());

        // Handed once: a canvas whose camera is changed afterwards keeps the change.
        canvas.worldCamera = null;
        _w.T.Frame();
        Assert.Null(canvas.worldCamera);

        // This canvas arrives after the camera and is served within a single frame.
        var late = new GameObject("Late bar");
        var lateCanvas = late.AddComponent<Canvas>();
        late.AddComponent<WorldCanvasProvider>();
        _w.T.Frame();
        Assert.Same(uiCamera, lateCanvas.worldCamera);
    }
}
