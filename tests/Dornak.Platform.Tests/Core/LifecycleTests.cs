/*
 * Exercises the engine's frame loop through a TestEngine: when behaviours wake, start, update, go
 * quiet and are destroyed, and how time, hooks, logging and object lookup behave around that.
 * Lifecycle tests attach Recorder components, step frames by hand with Frame or Frames, and
 * compare the shared static Journal with an expected order; the fixed-step test reads a
 * FixedCounter instead. xUnit builds a new LifecycleTests for each test, so the constructor gives
 * each one an empty Journal and Dispose ends its engine. Clearing the Journal midway limits the
 * next assertion to the callbacks that came after.
 */
using Dornak.Platform;

namespace Dornak.Platform.Tests.Core;

/// <summary>Records every callback, in order, into a shared journal.</summary>
public sealed class Recorder : Behaviour
{
    /// <summary>
    /// Static, so the entries of several recorders interleave in one list and their relative order
    /// can be asserted. By default xUnit runs the tests of one class one after another; a class
    /// running in parallel that also used Recorder would write into the same list.
    /// </summary>
    public static List<string> Journal = new();
    public Action<Recorder>? onStart;
    public Action<Recorder>? onUpdate;

    private void Note(string what) => Journal.Add(Name + "." + what);
    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    /// <summary>
    /// The entry is written before the callback runs, so whatever the callback creates is
    /// journalled after it, and a callback that throws still leaves its entry.
    /// </summary>
    protected internal override void Start() { Note("Start"); onStart?.Invoke(this); }
    protected internal override void Update() { Note("Update"); onUpdate?.Invoke(this); }
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
    protected internal override void OnApplicationPause(bool paused) => Note("Pause:" + paused);
    protected internal override void OnApplicationFocus(bool focus) => Note("Focus:" + focus);
    protected internal override void OnApplicationQuit() => Note("Quit");
}

public sealed class FixedCounter : Behaviour
{
    public int fixedCalls;
    protected internal override void FixedUpdate() => fixedCalls++;
}

public class LifecycleTests : IDisposable
{
    private readonly TestEngine _t = new();

    public LifecycleTests() => Recorder.Journal = new List<string>();
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// When go is given, label is not used and the journal prefix comes from that object's name. On
    /// an active object AddComponent runs Awake and OnEnable before it returns, so both entries are
    /// already there when Make returns.
    /// </summary>
    private static Recorder Make(string label, GameObject? go = null)
    {
        go ??= new GameObject(label);
        return go.AddComponent<Recorder>();
    }

    [Fact]
    public void A_component_wakes_at_once_and_starts_before_its_first_update()
    {
        Make("a");
        Assert.Equal(["a.Awake", "a.OnEnable"], Recorder.Journal);
        Recorder.Journal.Clear();
        _t.Frame();
        _t.Frame();
        // Two frames ran but Start appears once: the second frame adds only Update and LateUpdate.
        Assert.Equal(["a.Start", "a.Update", "a.LateUpdate", "a.Update", "a.LateUpdate"], Recorder.Journal);
    }

    [Fact]
    public void Objects_created_during_update_start_next_frame_before_their_first_update()
    {
        var spawner = Make("s");
        Recorder? child = null;
        spawner.onUpdate = r =>
        {
            // The null check keeps this to one child; without it the second frame would spawn
            // another and break the second expected list.
            if (child is null) child = Make("c");
        };
        _t.Frame();
        // The child wakes in the middle of s.Update, yet gets no Start, Update or LateUpdate in
        // this frame.
        Assert.Equal(["s.Awake", "s.OnEnable", "s.Start", "s.Update", "c.Awake", "c.OnEnable", "s.LateUpdate"],
            Recorder.Journal);
        Recorder.Journal.Clear();
        _t.Frame();
        // c.Start comes ahead of s.Update although s is older, because waiting starts are run
        // before the frame's updates.
        Assert.Equal(["c.Start", "s.Update", "c.Update", "s.LateUpdate", "c.LateUpdate"], Recorder.Journal);
    }

    [Fact]
    public void Objects_created_in_start_start_in_the_same_frame()
    {
        var first = Make("a");
        // Unlike an object made during Update, one made during Start still joins the same frame:
        // it is started after its creator and then updated.
        first.onStart = _ => Make("b");
        _t.Frame();
        var starts = Recorder.Journal.Where(s => s.EndsWith(".Start")).ToList();
        Assert.Equal(["a.Start", "b.Start"], starts);
        Assert.Contains("b.Update", Recorder.Journal);
    }

    [Fact]
    public void A_behaviour_disabled_at_creation_wakes_but_starts_only_once_enabled()
    {
        var go = new GameObject("d");
        // Must come before the component is added, or AddComponent would wake it at once.
        go.SetActive(false);
        var r = Make("d", go);
        Assert.Empty(Recorder.Journal); // inactive object: nothing wakes yet
        // Disabling the component while its object is inactive separates the two conditions:
        // activating the object then gives Awake alone, while OnEnable and Start wait for Enabled.
        r.Enabled = false;
        go.SetActive(true);
        Assert.Equal(["d.Awake"], Recorder.Journal);
        _t.Frames(2);
        Assert.Equal(["d.Awake"], Recorder.Journal);
        r.Enabled = true;
        _t.Frame();
        Assert.Equal(["d.Awake", "d.OnEnable", "d.Start", "d.Update", "d.LateUpdate"], Recorder.Journal);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_runs_disable_then_destroy_children_too()
    {
        var parent = Make("p");
        var child = Make("c");
        // Only the parent is destroyed below; the child has to go with it through this link.
        child.Transform.SetParent(parent.Transform);
        _t.Frame();
        Recorder.Journal.Clear();
        parent.onUpdate = r => EngineObject.Destroy(r.GameObject);
        _t.Frame();
        Assert.True(Recorder.Journal.IndexOf("c.Update") >= 0, "destroyed objects still finish the frame");
        Assert.False(parent.IsAlive);
        Assert.False(child.GameObject.IsAlive);
        Assert.False(EngineObject.Alive(child));
        var tail = Recorder.Journal.SkipWhile(s => !s.EndsWith("OnDisable")).ToList();
        Assert.Contains("p.OnDisable", tail);
        Assert.Contains("c.OnDestroy", tail);
        // IndexOf gives -1 for a missing entry, which would satisfy this comparison for
        // p.OnDisable, so the Contains check on it above is needed as well.
        Assert.True(tail.IndexOf("p.OnDisable") < tail.IndexOf("p.OnDestroy"));
        Recorder.Journal.Clear();
        _t.Frame();
        Assert.Empty(Recorder.Journal);
        Assert.Null(GameObject.Find("p"));
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_restores_them()
    {
        var parent = new GameObject("p");
        var c = Make("c", new GameObject("c"));
        c.Transform.SetParent(parent.Transform);
        _t.Frame();
        Recorder.Journal.Clear();
        parent.SetActive(false);
        // The component's own Enabled and its object's own active flag were not touched; the
        // inactive parent alone makes this false.
        Assert.False(c.IsActiveAndEnabled);
        _t.Frame();
        Assert.Equal(["c.OnDisable"], Recorder.Journal);
        Recorder.Journal.Clear();
        parent.SetActive(true);
        _t.Frame();
        // Neither Awake nor Start comes back: they run once for a component, while OnEnable runs
        // on each return to activity.
        Assert.Equal(["c.OnEnable", "c.Update", "c.LateUpdate"], Recorder.Journal);
    }

    [Fact]
    public void Switching_a_pooled_object_on_and_off_allocates_nothing()
    {
        var go = new GameObject("pooled");
        // A Recorder would not do here, since its Note builds a string at each callback and would
        // itself allocate.
        go.AddComponent<FixedCounter>();
        new GameObject("child").Transform.SetParent(go.Transform);
        // Warm-up rounds, so one-time costs such as JIT compilation or a list growing to its size
        // are paid before the measurement. The counter read next covers this thread only, so work
        // on other threads does not disturb it.
        for (var i = 0; i < 10; i++) { go.SetActive(false); go.SetActive(true); }
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) { go.SetActive(false); go.SetActive(true); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_host_on_manual_time_does_not_measure_its_frames_by_the_machine_clock()
    {
        var e = _t.Engine;
        var slow = false;
        // A loaded machine: one step takes longer than the long-frame limit in wall time.
        e.AddHook(FramePhase.Update, () => { if (slow) Thread.Sleep(TimeSpan.FromSeconds(e.Options.LongFrameSeconds * 1.5)); }, name: "Busy");
        using var capture = new CaptureLogSink();
        _t.Frames(12);
        slow = true;
        _t.Frames(1);
        // The step really slept for 1.5 times the limit, yet the frame measures exactly 0 ms, so
        // no wall time entered the measurement and no long-frame warning follows.
        Assert.Equal(0.0, e.LastFrame.TotalMs);
        Assert.Empty(capture.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_long_frame_names_its_slowest_step_once_in_a_while()
    {
        long now = 0;
        var e = _t.Engine;
        // The engine now reads time from this variable. At 1000 ticks per second one tick is 1 ms,
        // so a hook spends time simply by adding to now, and the figures below are exact.
        e.Ticks = () => now;
        e.TicksPerSecond = 1000;
        var slow = false;
        e.AddHook(FramePhase.Update, () => { if (slow) now += 250; }, name: "Pathfinding");
        e.AddHook(FramePhase.Render, () => now += 2, name: "Drawing");
        using var capture = new CaptureLogSink();
        _t.Frames(20);
        Assert.Equal(("Drawing", 2.0), (e.LastFrame.SlowestName, e.LastFrame.SlowestMs));
        Assert.Empty(capture.Messages(LogLevel.Warning));
        slow = true;
        // Each slow frame lasts 250 + 2 = 252 ms, so these three cover 756 ms and still give a
        // single warning: repeats are held back for a while. The 30 frames further down cover
        // about 7.5 s and let just one more through.
        _t.Frames(3);
        Assert.Equal(("Pathfinding", 250.0), (e.LastFrame.SlowestName, e.LastFrame.SlowestMs));
        var warning = Assert.Single(capture.Messages(LogLevel.Warning));
        Assert.Contains("slowest step 'Pathfinding' 250.0 ms", warning);
        _t.Frames(30); // 7.5 s of slow frames later: one more line
        Assert.Equal(2, capture.Messages(LogLevel.Warning).Count());
    }

    [Fact]
    public void Execution_order_sorts_callbacks_within_a_phase()
    {
        var late = Make("late");
        var early = Make("early");
        // Both recorders share one type and so one order value, which makes this a tie: creation
        // order decides, whatever the labels say. The expected list also shows that the updates
        // finish before the first LateUpdate.
        _t.Engine.SetExecutionOrder(typeof(Recorder), 0);
        _t.Frame();
        Recorder.Journal.Clear();
        _t.Frame();
        Assert.Equal(["late.Update", "early.Update", "late.LateUpdate", "early.LateUpdate"], Recorder.Journal);
    }

    [Fact]
    public void A_throwing_component_is_logged_and_the_others_still_run()
    {
        using var capture = new CaptureLogSink();
        var bad = Make("bad");
        Make("good");
        // The throwing component was created first, so good.Update can run only if the exception
        // is caught around each callback and not around the whole phase. Two logged exceptions in
        // two frames show that a failing component keeps being called.
        bad.onUpdate = _ => throw new InvalidOperationException("boom");
        _t.Frames(2);
        Assert.Equal(2, Recorder.Journal.Count(s => s == "good.Update"));
        Assert.Equal(2, capture.Entries.Count(e => e.Level == LogLevel.Exception && e.Message.Contains("boom")));
    }

    [Fact]
    public void Pause_focus_and_quit_reach_enabled_behaviours()
    {
        Make("a");
        var off = Make("off");
        // No frame is run in this test, so the three notifications reach "a" before its Start;
        // being enabled is enough. Quit only records the request and the exit code here, and the
        // test goes on running.
        off.Enabled = false;
        Recorder.Journal.Clear();
        _t.Engine.SetPaused(true);
        _t.Engine.SetFocus(false);
        _t.Engine.Quit(3);
        Assert.Equal(["a.Pause:True", "a.Focus:False", "a.Quit"], Recorder.Journal);
        Assert.True(_t.Engine.QuitRequested);
        Assert.Equal(3, _t.Engine.ExitCode);
    }

    [Fact]
    public void Fixed_steps_follow_scaled_time_and_catch_up_is_capped()
    {
        var f = new GameObject("f").AddComponent<FixedCounter>();
        _t.Engine.Time.FixedDeltaTime = 0.02f;
        _t.Frame(0f); // fixed callbacks begin once the component has started
        _t.Frame(0.1f);
        // 0.1 s of game time divided by steps of 0.02 s gives 5 calls.
        Assert.Equal(5, f.fixedCalls);
        f.fixedCalls = 0;
        _t.Frame(5f); // a long stall: capped at MaximumDeltaTime (1/3 s) worth of steps
        // 1/3 s holds 16 whole steps of 0.02 s, and a remainder carried over from earlier frames
        // can add one more, hence 17. Uncapped, 5 s would give 250.
        Assert.InRange(f.fixedCalls, 1, 17);
        f.fixedCalls = 0;
        _t.Frame(1f / 60f);
        Assert.InRange(f.fixedCalls, 0, 1); // no snowball after the stall
        // At scale 0 no game time passes, so ten frames build up no fixed step.
        _t.Engine.Time.TimeScale = 0;
        f.fixedCalls = 0;
        _t.Frames(10);
        Assert.Equal(0, f.fixedCalls);
    }

    [Fact]
    public void Time_scale_scales_delta_but_not_unscaled_time()
    {
        _t.Engine.Time.TimeScale = 0.5f;
        _t.Frame(0.1f);
        // 0.1 s at scale 0.5 gives 0.05 s. The last argument is the number of decimal places
        // compared, which absorbs float rounding.
        Assert.Equal(0.05f, _t.Engine.Time.DeltaTime, 5);
        Assert.Equal(0.1f, _t.Engine.Time.UnscaledDeltaTime, 5);
        Assert.Equal(0.05f, _t.Engine.Time.GameTime, 5);
        Assert.Equal(0.1f, _t.Engine.Time.UnscaledTime, 5);
        Assert.Equal(1, _t.Engine.Time.FrameCount);
        // Zero is a legal scale, as the fixed-step test uses it to freeze time; a negative one is
        // refused with an exception.
        Assert.Throws<ArgumentOutOfRangeException>(() => _t.Engine.Time.TimeScale = -1);
    }

    [Fact]
    public void Find_by_type_includes_inactive_only_when_asked_and_by_tag()
    {
        var go = new GameObject("hidden") { Tag = "Chest" };
        go.AddComponent<FixedCounter>();
        go.SetActive(false);
        var shown = new GameObject("shown") { Tag = "Chest" };
        Assert.Null(GameObject.FindObjectOfType<FixedCounter>());
        Assert.NotNull(GameObject.FindObjectOfType<FixedCounter>(includeInactive: true));
        // The hidden object has the same tag and was created first, so getting "shown" proves that
        // inactive objects are passed over. Tag lookup is not asked for inactive ones here, unlike
        // the lookup by type above.
        Assert.Same(shown, GameObject.FindWithTag("Chest"));
        Assert.Single(GameObject.FindGameObjectsWithTag("Chest"));
    }

    [Fact]
    public void Objects_kept_across_loads_live_in_the_persistent_scene()
    {
        var keep = new GameObject("keep");
        GameObject.DontDestroyOnLoad(keep);
        Assert.Same(_t.Engine.Scenes.PersistentScene, keep.Scene);
    }
}
