/*
 * Plays small hand-built controllers on an animator and checks the states, parameters,
 * transitions, clip events, clip overrides and part poses that come out; a second class evaluates
 * curves at chosen times. Controller builds the shared set of states, and Make puts it on a new
 * object beside a Listener that records event calls. A test then sets parameters, moves time and
 * reads the state or the recorded calls. Advance moves the time of an animator on manual update;
 * with that off, the engine's Frame moves it.
 */
using System.Numerics;
using Dornak.Platform.Animation;

namespace Dornak.Platform.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no test sees objects left in the
    /// engine by another.
    /// </summary>
    private readonly TestEngine _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// A new animator starts in Idle, the first state. Idle loops in 1 s and ticks at 0.25 s and
    /// 0.75 s; Attack strikes at 0.2 s and goes back to Idle at exit time 1, the end of its 0.5 s.
    /// crossFade sets only the fade into Attack; the other transitions have duration 0. Other test
    /// classes rely on these event times too.
    /// </summary>
    internal static AnimatorController Controller(float crossFade = 0.2f, bool loopIdle = true) => new()
    {
        parameters =
        {
            new AnimatorParameterDef { name = "Attack", type = AnimatorParameterType.Trigger },
            new AnimatorParameterDef { name = "State", type = AnimatorParameterType.Int },
            new AnimatorParameterDef { name = "Speed", type = AnimatorParameterType.Float },
            new AnimatorParameterDef { name = "Dead", type = AnimatorParameterType.Bool },
        },
        clips =
        {
            new AnimationClipDef { name = "Idle", length = 1f, loop = loopIdle, events = { new() { time = 0.25f, function = "Tick", intParameter = 1 }, new() { time = 0.75f, function = "Tick", intParameter = 2 } } },
            new AnimationClipDef { name = "Attack", length = 0.5f, events = { new() { time = 0.2f, function = "Strike", stringParameter = "blade" } } },
            new AnimationClipDef { name = "Run", length = 0.6f, loop = true },
            new AnimationClipDef { name = "Death", length = 1f },
        },
        states =
        {
            new AnimatorStateDef { name = "Idle", clip = "Idle" },
            new AnimatorStateDef { name = "Attack", clip = "Attack" },
            new AnimatorStateDef { name = "Run", clip = "Run" },
            new AnimatorStateDef { name = "Death", clip = "Death" },
        },
        transitions =
        {
            new AnimatorTransitionDef { from = "Any", to = "Death", conditions = { new() { parameter = "Dead", mode = ConditionMode.If } }, duration = 0 },
            new AnimatorTransitionDef { from = "Any", to = "Attack", conditions = { new() { parameter = "Attack", mode = ConditionMode.If } }, duration = crossFade },
            new AnimatorTransitionDef { from = "Attack", to = "Idle", hasExitTime = true, exitTime = 1f, duration = 0 },
            new AnimatorTransitionDef { from = "Idle", to = "Run", conditions = { new() { parameter = "State", mode = ConditionMode.Equals, threshold = 1 } }, duration = 0 },
            new AnimatorTransitionDef { from = "Run", to = "Idle", conditions = { new() { parameter = "State", mode = ConditionMode.NotEqual, threshold = 1 } }, duration = 0 },
        },
    };

    /// <summary>
    /// Tick is private and Strike public: both are found by the function name in the event and get
    /// its int or its string as argument.
    /// </summary>
    private sealed class Listener : Behaviour
    {
        public readonly List<string> Calls = new();
        private void Tick(int which) => Calls.Add("Tick" + which);
        public void Strike(string what) => Calls.Add("Strike:" + what);
    }

    /// <summary>
    /// Takes events through the interface, with no method named after the event's function.
    /// </summary>
    private sealed class Relay : Behaviour, IAnimationEventReceiver
    {
        public readonly List<(string, float)> Events = new();
        public void OnAnimationEvent(in AnimationEvent e) => Events.Add((e.FunctionName, e.Time));
    }

    /// <summary>
    /// The Listener is added last, when the animator already has its controller, so event tests
    /// also cover a handler that arrives late.
    /// </summary>
    private (Animator Animator, Listener Listener) Make(AnimatorController? c = null, bool manual = true)
    {
        var go = new GameObject("Fighter");
        var a = go.AddComponent<Animator>();
        a.manualUpdate = manual;
        a.RuntimeAnimatorController = c ?? Controller();
        return (a, go.AddComponent<Listener>());
    }

    [Fact]
    public void Triggers_start_transitions_and_are_consumed_once()
    {
        // Without a cross-fade Attack is the current state after a single step; with one, Idle
        // would still be current.
        var (a, _) = Make(Controller(crossFade: 0));
        a.SetTrigger("Attack");
        a.Advance(0.01f);
        Assert.True(a.GetCurrentAnimatorStateInfo().IsName("Attack"));
        // A trigger can be read as a bool, and it reads false once a transition has used it.
        Assert.False(a.GetBool("Attack"));
        // The clip ends and its exit-time transition returns to idle; the used trigger does not fire again.
        a.Advance(0.6f);
        Assert.True(a.GetCurrentAnimatorStateInfo().IsName("Idle"));
        a.Advance(0.1f);
        Assert.True(a.GetCurrentAnimatorStateInfo().IsName("Idle"));

        // A trigger reset before the animator runs has no effect.
        a.SetTrigger("Attack");
        // The reset comes before any Advance, so no transition has had the chance to see the
        // trigger.
        a.ResetTrigger("Attack");
        a.Advance(0.1f);
        Assert.True(a.GetCurrentAnimatorStateInfo().IsName("Idle"));
    }

    [Fact]
    public void Conditions_on_parameters_by_name_and_by_hashed_id_choose_states()
    {
        var (a, _) = Make();
        // Written by hash and read back by name, so both must lead to the same parameter.
        a.SetInteger(Animator.StringToHash("State"), 1);
        Assert.Equal(1, a.GetInteger("State"));
        a.Advance(0.01f);
        Assert.True(a.GetCurrentAnimatorStateInfo().IsName("Run"));
        a.SetInteger("State", 0);
        a.Advance(0.01f);
        Assert.True(a.GetCurrentAnimatorStateInfo().IsName("Idle"));

        // Any-state transitions win, and do not re-enter the state they lead to.
        a.SetBool("Dead", true);
        a.Advance(0.01f);
        Assert.True(a.GetCurrentAnimatorStateInfo().IsName("Death"));
        a.Advance(0.3f);
        // Dead stays true here. Death lasts 1 s, so 0.3 s more gives a normalized time near 0.3,
        // and the range leaves room for the 0.01 s step before it.
        Assert.InRange(a.GetCurrentAnimatorStateInfo().NormalizedTime, 0.29f, 0.31f);
    }

    [Fact]
    public void Unknown_parameters_are_ignored_without_throwing()
    {
        var (a, _) = Make();
        a.SetFloat("Nope", 1f);
        a.SetTrigger(Animator.StringToHash("Nope"));
        Assert.Equal(0f, a.GetFloat("Nope"));
        // A parameter of another type is not written through the wrong setter.
        a.SetFloat("State", 3f);
        // State is an Int, so the float setter leaves it at 0 and does not store 3.
        Assert.Equal(0, a.GetInteger("State"));
    }

    /// <summary>
    /// From many short steps in a loop, through 0.3 and 0.999, which do not divide the 1 s loop
    /// evenly, to one step that covers three loops.
    /// </summary>
    public static TheoryData<float> FrameSteps => new() { 1f / 60f, 0.1f, 0.3f, 0.999f, 3f };

    [Theory]
    [MemberData(nameof(FrameSteps))]
    public void Loop_events_fire_once_per_loop_at_their_times_whatever_the_frame_length(float step)
    {
        var (a, l) = Make();
        // The last step is cut so the sum is 3 s: steps of 0.999 reach 2.997 and a step of 0.003
        // follows. The 1e-4 margin keeps float rounding from adding a tiny extra step.
        for (var done = 0f; done < 3f - 1e-4f; done += step) a.Advance(MathF.Min(step, 3f - done));
        Assert.Equal(["Tick1", "Tick2", "Tick1", "Tick2", "Tick1", "Tick2"], l.Calls);
    }

    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.3f)]
    [InlineData(5f)]
    public void A_one_shot_clip_fires_its_event_once_even_when_a_frame_jumps_past_its_end(float step)
    {
        var (a, l) = Make(Controller(crossFade: 0));
        a.SetTrigger("Attack");
        // A step of no time lets the trigger be taken first, so the steps that follow are spent on
        // the clip.
        a.Advance(0f);
        for (var i = 0; i < 12; i++) a.Advance(step);
        // Twelve steps of 0.05 s make 0.6 s, past the clip's 0.5 s, and one of 5 s leaps over both
        // strike and end. Idle runs again afterwards and may tick, so only strikes are counted.
        Assert.Equal(1, l.Calls.Count(c => c == "Strike:blade"));
    }

    [Fact]
    public void Events_reach_named_methods_and_receivers_on_the_same_object_only()
    {
        var (a, l) = Make();
        var relay = a.GameObject.AddComponent<Relay>();
        var other = new GameObject("Other").AddComponent<Listener>();
        var seen = new List<string>();
        a.EventFired += e => seen.Add(e.Clip + "/" + e.FunctionName);
        a.Advance(0.5f);
        // Half a second passes the tick at 0.25 s but not the one at 0.75 s, so each way of
        // listening gets one event.
        Assert.Equal(["Tick1"], l.Calls);
        Assert.Equal([("Tick", 0.25f)], relay.Events);
        Assert.Empty(other.Calls);
        Assert.Equal(["Idle/Tick"], seen);
    }

    [Fact]
    public void A_cross_fade_lasts_its_duration_then_the_target_state_is_current()
    {
        var (a, _) = Make(Controller(crossFade: 0.3f), manual: false);
        a.SetTrigger("Attack");
        _t.Frame(0.1f);
        Assert.True(a.IsInTransition);
        Assert.True(a.GetNextAnimatorStateInfo().IsName("Attack"));
        // During the fade the state being left stays current and the target is the next one.
        Assert.True(a.GetCurrentAnimatorStateInfo().IsName("Idle"));
        _t.Frame(0.15f);
        // The frame that starts the fade adds nothing to its progress: only the 0.15 s after it
        // count, and 0.15 / 0.3 is 0.5. The next frame brings 0.29 s, still fading, and the last
        // 0.31 s, past the end.
        Assert.InRange(a.TransitionProgress, 0.49f, 0.51f);
        _t.Frame(0.14f);
        Assert.True(a.IsInTransition);
        _t.Frame(0.02f);
        Assert.False(a.IsInTransition);
        Assert.True(a.GetCurrentAnimatorStateInfo().IsName("Attack"));
        // Attack's own time ran during the fade: 0.31 s of a 0.5 s clip is 0.62.
        Assert.InRange(a.GetCurrentAnimatorStateInfo().NormalizedTime, 0.3f / 0.5f - 0.01f, 0.31f / 0.5f + 0.01f);
    }

    [Fact]
    public void Speed_scales_time_and_a_state_jump_skips_events()
    {
        var (a, l) = Make();
        a.speed = 2f;
        a.Advance(0.25f);
        // At speed 2, 0.25 s count as 0.5 s of a 1 s clip, which passes only the first tick.
        Assert.InRange(a.GetCurrentAnimatorStateInfo().NormalizedTime, 0.499f, 0.501f);
        Assert.Equal(["Tick1"], l.Calls);
        // The jump to 0.9 leaps over the tick at 0.75, and the next step ends at 0.92, so neither
        // fires a second one.
        a.Play("Idle", 0.9f);
        a.Advance(0.01f);
        Assert.Equal(["Tick1"], l.Calls);
        a.Play(Animator.StringToHash("Run"));
        // Play changes the state at once, with no Advance between.
        Assert.True(a.GetCurrentAnimatorStateInfo().IsName("Run"));
    }

    [Theory]
    [InlineData(false, "Idle", 0)]
    [InlineData(true, "Run", 1)]
    public void Disabling_resets_state_and_parameters_unless_told_to_keep_them(bool keep, string stateAfter, int paramAfter)
    {
        var (a, _) = Make();
        a.keepStateOnDisable = keep;
        a.SetInteger("State", 1);
        a.Advance(0.01f);
        a.Enabled = false;
        a.Enabled = true;
        // Read before any further step, so this is what disabling and enabling left: Idle and 0
        // after a reset, Run and 1 when kept.
        Assert.True(a.GetCurrentAnimatorStateInfo().IsName(stateAfter));
        Assert.Equal(paramAfter, a.GetInteger("State"));
    }

    [Fact]
    public void An_override_replaces_clips_and_keeps_the_running_state()
    {
        var baseController = Controller(crossFade: 0);
        var over = new AnimatorOverrideController
        {
            controller = baseController,
            overrides = { ["Attack"] = new AnimationClipDef { length = 2f, events = { new() { time = 1.5f, function = "Strike", stringParameter = "axe" } } } },
        };
        var (a, l) = Make(baseController);
        a.SetInteger("State", 1);
        a.Advance(0.2f);
        a.RuntimeAnimatorController = over;
        // Run is not overridden, and the swap neither restarts the animator nor clears its
        // parameters.
        Assert.True(a.GetCurrentAnimatorStateInfo().IsName("Run"));
        Assert.Equal(1, a.GetInteger("State"));
        Assert.Equal(2f, over.GetClip("Attack")!.length);
        a.SetInteger("State", 0);
        a.SetTrigger("Attack");
        a.Advance(0.01f);
        a.Advance(1.6f);
        // The two steps reach about 1.6 s: past the strike at 1.5 s but short of the new 2 s end,
        // so Idle does not return to add ticks. With the base clip the word would be blade.
        Assert.Equal(["Strike:axe"], l.Calls);
    }

    [Fact]
    public void A_controller_file_with_a_broken_transition_is_a_content_error()
    {
        _t.WriteAsset("Bad", """
            { "type": "AnimatorController", "clips": [ { "name": "A" } ], "states": [ { "name": "A", "clip": "A" } ],
              "transitions": [ { "from": "A", "to": "Missing" } ] }
            """);
        // The fault shows when the asset is loaded, before any animator uses it, and the message
        // names the missing state.
        var e = Assert.Throws<ContentException>(() => ContentDatabase.For(_t.Engine).GetAsset<AnimatorController>("Bad"));
        Assert.Contains("Missing", e.Message);
    }

    [Fact]
    public void The_pose_moves_named_parts_and_returns_them_to_rest()
    {
        var c = new AnimatorController
        {
            clips = { new AnimationClipDef { name = "Walk", length = 1f, loop = true, pose = PoseKind.Walk } },
            states = { new AnimatorStateDef { name = "Walk", clip = "Walk" } },
        };
        var go = new GameObject("Figure");
        var leg = new GameObject("LegL");
        leg.Transform.SetParent(go.Transform);
        var a = go.AddComponent<Animator>();
        a.manualUpdate = true;
        a.RuntimeAnimatorController = c;
        a.Advance(0.25f);
        // A quarter of the 1 s walk swings the leg well away from its rest, which is identity here
        // because the leg was never turned.
        Assert.True(MathUtil.Angle(leg.Transform.LocalRotation, Quaternion.Identity) > 20f);
        a.RestorePose();
        Assert.True(MathUtil.Angle(leg.Transform.LocalRotation, Quaternion.Identity) < 0.01f);
    }
}

public sealed class AnimationCurveTests
{
    /// <summary>
    /// Times before the first key give its value and times after the last key give that one's: -1
    /// gives 0 and 2 gives 10.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 5f)]
    [InlineData(1f, 10f)]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 10f)]
    public void A_linear_curve_interpolates_and_clamps(float time, float expected) =>
        Assert.Equal(expected, AnimationCurve.Linear(0, 0, 1, 10).Evaluate(time), 3);

    [Fact]
    public void Ease_in_out_is_slow_at_the_ends_and_wraps_when_looping()
    {
        var c = AnimationCurve.EaseInOut(0, 0, 1, 1);
        Assert.Equal(0.5f, c.Evaluate(0.5f), 3);
        Assert.True(c.Evaluate(0.1f) < 0.1f);
        Assert.True(c.Evaluate(0.9f) > 0.9f);
        c.postWrap = CurveWrap.Loop;
        // 1.25 is read as 0.25 when looping and, below, as 0.75 when going back and forth. The
        // ease has different values there, so the two wraps cannot be mixed up.
        Assert.Equal(c.Evaluate(0.25f), c.Evaluate(1.25f), 4);
        c.postWrap = CurveWrap.PingPong;
        Assert.Equal(c.Evaluate(0.75f), c.Evaluate(1.25f), 4);
    }

    [Fact]
    public void Keys_added_out_of_order_are_sorted()
    {
        var c = new AnimationCurve(new Keyframe(1, 1, 1, 1), new Keyframe(0, 0, 1, 1));
        // Once sorted the keys run straight from (0, 0) to (1, 1), so the middle is 0.5. A curve
        // without keys evaluates to 0.
        Assert.Equal(0.5f, c.Evaluate(0.5f), 3);
        Assert.Equal(0f, new AnimationCurve().Evaluate(3f));
    }
}
