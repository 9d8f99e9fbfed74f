/*
 * Checks easing curves, single tweens and sequences against positions and callback counts worked
 * out by hand. The ease tests call the curve functions directly, while the others start tweens on
 * fresh transforms, advance the engine by a fixed number of frames and compare. With a step of
 * 1/60 s, 15 frames are a quarter of a second, and Linear easing turns that time straight into a
 * distance. Where an end must have been reached, a test runs some frames beyond it, so that
 * rounding in the summed steps can't decide the result.
 */
using System.Numerics;

namespace Dornak.Platform.Tests.Tweens;

// Inside the namespace, so that "Tweens" names the class rather than the namespace Dornak.Platform.Tweens.
using Dornak.Platform.Tweens;

public sealed class EaseTests
{
    /// <summary>
    /// The values follow from the curve formulas: InOutCubic at 0.25 is 4 × 0.25³ = 0.0625, OutExpo
    /// at 0.1 is 1 − 2^−1 = 0.5, and OutElastic at 0.15 is 1 + 2^−1.5 = 1.353553. InBounce mirrors
    /// OutBounce, hence 1 − 0.765625 = 0.234375 at one half.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutSine, 1f / 3f, 0.5f)]
    [InlineData(Ease.OutExpo, 0.1f, 0.5f)]
    [InlineData(Ease.InExpo, 0f, 0f)]
    [InlineData(Ease.InOutCirc, 0.5f, 0.5f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutBounce, 1f / 2.75f, 1f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.OutElastic, 0.075f, 1f)]
    [InlineData(Ease.OutElastic, 0.15f, 1.353553f)]
    [InlineData(Ease.InElastic, 1f, 1f)]
    [InlineData(Ease.OutBack, 0f, 0f)]
    [InlineData(Ease.InBack, 1f, 1f)]
    public void Eases_hit_their_known_values(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Eases.Evaluate(ease, t), 4);

    [Fact]
    public void Out_back_overshoots_by_the_standard_ten_percent_and_in_back_dips_below_zero()
    {
        // The extremes lie inside the range and not at its ends, so 1001 samples search for them.
        // InBack is OutBack mirrored, which makes its dip as deep as the other's overshoot.
        var max = 0f;
        var min = 0f;
        for (var i = 0; i <= 1000; i++)
        {
            max = MathF.Max(max, Eases.Evaluate(Ease.OutBack, i / 1000f));
            min = MathF.Min(min, Eases.Evaluate(Ease.InBack, i / 1000f));
        }
        Assert.Equal(1.0998f, max, 3);
        Assert.Equal(-0.0998f, min, 3);
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_and_ends_at_one(Ease ease)
    {
        Assert.Equal(0f, Eases.Evaluate(ease, 0), 4);
        Assert.Equal(1f, Eases.Evaluate(ease, 1), 4);
    }

    /// <summary>
    /// Reads the enum itself, so a newly added ease is tested without a change here and has to run
    /// from 0 to 1 as well.
    /// </summary>
    public static IEnumerable<object[]> AllEases() => Enum.GetValues<Ease>().Select(e => new object[] { e });

    [Fact]
    public void A_curve_interpolates_between_keys_and_holds_outside_them()
    {
        var c = new AnimationCurve(new Keyframe(1, 10), new Keyframe(0, 0)); // unsorted on purpose
        Assert.Equal(0f, c.Evaluate(-1));
        Assert.Equal(5f, c.Evaluate(0.5f), 4); // flat tangents: symmetric S
        Assert.Equal(10f, c.Evaluate(2));
        // The line climbs 4 over 2 seconds, so at 0.5 it stands at 1.
        var line = AnimationCurve.Linear(0, 0, 2, 4);
        Assert.Equal(1f, line.Evaluate(0.5f), 4);
    }
}

public sealed class TweenTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly TestEngine _t = new();

    /// <summary>
    /// The field initialiser has already built the engine when this body runs.
    /// </summary>
    public TweenTests() => Tweens.Init();

    public void Dispose() => _t.Dispose();

    private static Transform NewTransform() => new GameObject("t").Transform;

    [Fact]
    public void A_move_reaches_its_end_on_time_with_callbacks_in_order()
    {
        var tr = NewTransform();
        var log = new List<string>();
        var tween = tr.DOMove(new Vector3(6, 0, 0), 0.5f).SetEase(Ease.Linear)
            .OnStart(() => log.Add("start")).OnComplete(() => log.Add("complete"));
        _t.Frames(15, Dt);
        Assert.Equal(3f, tr.Position.X, 3);
        // Only the start has been logged at 0.25 s of 0.5 s; the position is half of 6.
        Assert.Equal(["start"], log);
        _t.Frames(15, Dt);
        Assert.Equal(6f, tr.Position.X, 4);
        Assert.Equal(["start", "complete"], log);
        Assert.False(tween.IsActive); // finished and killed: the handle is stale
        // A stale handle must ignore this call; otherwise the completion would be logged a second
        // time.
        tween.Kill(complete: true);
        Assert.Equal(["start", "complete"], log);
    }

    [Fact]
    public void Killing_without_completing_runs_no_completion_and_stops_where_it_was()
    {
        var tr = NewTransform();
        var completed = 0;
        var killed = 0;
        var tween = tr.DOScale(3, 1).SetEase(Ease.Linear).OnComplete(() => completed++).OnKill(() => killed++);
        _t.Frames(30, Dt);
        tween.Kill();
        // Another full second would carry a living tween to 3, so the scale of 2, halfway from 1
        // to 3, shows that the kill held.
        _t.Frames(60, Dt);
        Assert.Equal(0, completed);
        Assert.Equal(1, killed);
        Assert.Equal(2f, tr.LocalScale.X, 2);

        var second = tr.DOScale(1, 1).OnComplete(() => completed++);
        // No frame has run since this tween was made: completing it must set the end value and
        // call OnComplete at once, within Kill.
        second.Kill(complete: true);
        Assert.Equal(1, completed);
        Assert.Equal(1f, tr.LocalScale.X, 4);
    }

    [Fact]
    public void A_stale_handle_never_touches_the_tween_that_reused_its_slot()
    {
        var a = NewTransform();
        var b = NewTransform();
        var old = a.DOMoveX(5, 1);
        old.Kill();
        _t.Frame(Dt); // the pool takes the core back
        var fresh = b.DOMoveX(5, 1).SetEase(Ease.Linear);
        // The old handle must see that its tween is gone, even if the core now serves the new one.
        // If either call got through, the new tween would be dead or loop three times.
        old.Kill();
        old.SetLoops(3);
        _t.Frames(30, Dt);
        Assert.True(fresh.IsActive);
        Assert.Equal(2.5f, b.Position.X, 2);
    }

    [Fact]
    public void Unscaled_tweens_and_delayed_calls_run_while_the_time_scale_is_zero()
    {
        var tr = NewTransform();
        var scaledTr = NewTransform();
        _t.Engine.Time.TimeScale = 0;
        // SetUpdate(true) puts the tween on unscaled time; the one below stays on scaled time and
        // must not move.
        tr.DOMoveX(1, 0.5f).SetUpdate(true);
        scaledTr.DOMoveX(1, 0.5f);
        var called = 0;
        Tweens.DelayedCall(0.25f, () => called++);
        // Adding 10 instead of 1 tells the calls apart: a total of 1 means that only the unscaled
        // call ran, 11 that both did. Leaving ignoreTimeScale out, as above, gives the unscaled
        // behaviour.
        Tweens.DelayedCall(0.25f, () => called += 10, ignoreTimeScale: false);
        _t.Frames(40, Dt);
        Assert.Equal(1f, tr.Position.X, 4);
        Assert.Equal(0f, scaledTr.Position.X);
        Assert.Equal(1, called);
    }

    [Fact]
    public void A_repeating_delayed_call_runs_each_period_until_killed()
    {
        var calls = 0;
        var call = Tweens.DelayedCall(0.5f, () => calls++).SetLoops(-1);
        // The calls fall at 0.5, 1.0 and 1.5 s; the 91st frame makes sure the third isn't missed
        // through rounding.
        _t.Frames(91, Dt); // just over 1.5 s
        Assert.Equal(3, calls);
        call.Kill();
        _t.Frames(120, Dt);
        Assert.Equal(3, calls);
    }

    [Fact]
    public void A_sequence_appends_joins_inserts_and_calls_back_at_its_times()
    {
        var a = NewTransform();
        var b = NewTransform();
        var log = new List<string>();
        // The X move fills 0 to 0.5 s and the joined move starts with it. The interval ends at
        // 0.75 s, where the callback sits, and the Y move runs to 1.25 s. InsertCallback takes an
        // absolute time and doesn't lengthen the sequence.
        var seq = Tweens.Sequence()
            .Append(a.DOMoveX(1, 0.5f).SetEase(Ease.Linear))
            .Join(b.DOMoveX(2, 0.25f).SetEase(Ease.Linear))
            .AppendInterval(0.25f)
            .AppendCallback(() => log.Add("after interval"))
            .Append(a.DOMoveY(1, 0.5f).SetEase(Ease.Linear).OnComplete(() => log.Add("y done")))
            .InsertCallback(0.1f, () => log.Add("at 0.1"))
            .OnComplete(() => log.Add("sequence done"));
        Assert.Equal(1.25f, seq.Duration(), 4);

        _t.Frames(15, Dt); // 0.25 s
        Assert.Equal(0.5f, a.Position.X, 2);
        Assert.Equal(2f, b.Position.X, 3);
        Assert.Equal(["at 0.1"], log);
        _t.Frames(30, Dt); // 0.75 s: the interval has passed
        Assert.Equal(["at 0.1", "after interval"], log);
        Assert.Equal(1f, a.Position.X, 4);
        Assert.Equal(0f, a.Position.Y, 3);
        _t.Frames(31, Dt);
        Assert.Equal(1f, a.Position.Y, 4);
        // The last child's completion comes before that of the sequence, although both fall at
        // 1.25 s.
        Assert.Equal(["at 0.1", "after interval", "y done", "sequence done"], log);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void A_sequence_of_two_moves_on_one_value_restarts_cleanly_each_loop()
    {
        var a = NewTransform();
        var loops = 0;
        // The second move starts where the first ends, so a loop goes 0 to 1 to 3 in one second,
        // and each new loop has to begin from 0 again.
        var seq = Tweens.Sequence()
            .Append(a.DOMoveX(1, 0.5f).SetEase(Ease.Linear))
            .Append(a.DOMoveX(3, 0.5f).SetEase(Ease.Linear))
            .SetLoops(-1)
            .OnStepComplete(() => loops++);
        _t.Frames(60, Dt); // exactly one loop
        Assert.Equal(1, loops);
        _t.Frames(15, Dt); // a quarter into the second loop: back on the first move
        Assert.Equal(0.5f, a.Position.X, 2);
        _t.Frames(30, Dt);
        // Now 0.75 s into the second loop, halfway through the move from 1 to 3.
        Assert.Equal(2f, a.Position.X, 2);
        seq.Kill();
        // No frame runs after the kill, so the count must drop at once and not when the pool is
        // tidied.
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Yoyo_loops_go_back_and_forth()
    {
        var tr = NewTransform();
        var done = false;
        tr.DOMoveX(2, 0.5f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo).OnComplete(() => done = true);
        // After 0.75 s the way out is done and half of the way back, so X is 1. The next 16 frames
        // pass the end at 1 s.
        _t.Frames(45, Dt);
        Assert.Equal(1f, tr.Position.X, 2);
        _t.Frames(16, Dt);
        Assert.Equal(0f, tr.Position.X, 3);
        Assert.True(done);
    }

    [Fact]
    public void Incremental_loops_add_up()
    {
        var tr = NewTransform();
        // Each loop starts from the end of the one before, so three loops of 1 unit end at 3 after
        // 0.75 s.
        tr.DOMoveX(1, 0.25f).SetEase(Ease.Linear).SetLoops(3, LoopType.Incremental);
        _t.Frames(50, Dt);
        Assert.Equal(3f, tr.Position.X, 3);
    }

    [Fact]
    public void Kill_by_target_and_id_and_the_tweening_test()
    {
        var tr = NewTransform();
        tr.DOMoveX(1, 1);
        tr.DOScale(2, 1);
        // Ids may be numbers or strings, and a sequence without a target can be found by its id
        // alone.
        Tweens.Sequence().AppendInterval(1).SetId(1);
        var named = Tweens.DelayedCall(1, () => { }).SetId("panel");
        Assert.True(Tweens.IsTweening(1));
        Assert.True(Tweens.IsTweening("panel"));
        Assert.True(Tweens.IsTweening(tr));
        // The result counts the tweens killed, here the move and the scale on this transform; the
        // two with ids are left running.
        Assert.Equal(2, tr.DOKill());
        Assert.False(Tweens.IsTweening(tr));
        Assert.Equal(1, Tweens.Kill(1));
        Assert.False(Tweens.IsTweening(1));
        Assert.True(named.IsActive);
        // Past its one second the delayed call ends by itself, and its id stops matching.
        _t.Frames(70, Dt);
        Assert.False(Tweens.IsTweening("panel"));
    }

    [Fact]
    public void Rewind_restores_the_start_and_restart_plays_again()
    {
        var tr = NewTransform();
        tr.LocalScale = Vector3.One;
        // Without this the tween would be killed on finishing, and the handle would be stale by
        // the time of Rewind and Restart.
        var tween = tr.DOScale(2, 0.5f).SetEase(Ease.Linear).SetAutoKill(false);
        _t.Frames(40, Dt);
        Assert.Equal(2f, tr.LocalScale.X, 4);
        Assert.True(tween.IsComplete);
        tween.Rewind();
        Assert.Equal(1f, tr.LocalScale.X, 4);
        _t.Frames(10, Dt);
        Assert.Equal(1f, tr.LocalScale.X, 4); // a rewound tween waits
        tween.Restart();
        _t.Frames(15, Dt);
        Assert.Equal(1.5f, tr.LocalScale.X, 2);
    }

    [Fact]
    public void From_jumps_to_the_given_value_and_tweens_back()
    {
        var tr = NewTransform();
        tr.LocalScale = Vector3.One;
        // From swaps the ends: 1.2 becomes the start and the current 1 the goal. The jump happens
        // in the call itself, before a frame runs.
        tr.DOScale(1.2f, 0.3f).From();
        Assert.Equal(1.2f, tr.LocalScale.X, 4);
        _t.Frames(20, Dt);
        Assert.Equal(1f, tr.LocalScale.X, 4);
    }

    [Fact]
    public void Rotations_take_the_shortest_way_spin_endlessly_or_add_relative_turns()
    {
        var fast = NewTransform();
        fast.Rotation = MathUtil.Euler(0, 170, 0);
        // The short way is 20 degrees, from 170 up to 190, which is the same as -170; half of it
        // is 180.
        fast.DORotate(new Vector3(0, -170, 0), 1).SetEase(Ease.Linear);
        _t.Frames(30, Dt);
        Assert.Equal(180f, MathUtil.Wrap360(MathUtil.ToEuler(fast.Rotation).Y), 1); // through 180, not through 0

        var spinner = NewTransform();
        // As a target, 360 degrees would equal the start rotation and nothing would turn.
        // LocalAxisAdd turns through the angle instead, and a quarter of a second gives 90.
        spinner.DOLocalRotate(new Vector3(0, 360, 0), 1, RotateMode.LocalAxisAdd).SetEase(Ease.Linear).SetLoops(-1);
        _t.Frames(15, Dt);
        Assert.Equal(90f, MathUtil.Wrap360(spinner.LocalEulerAngles.Y), 1);
        _t.Frames(60 * 20, Dt); // twenty turns later it keeps the same pace
        Assert.Equal(90f, MathUtil.Wrap360(spinner.LocalEulerAngles.Y), 1);

        var relative = NewTransform();
        relative.DOLocalRotate(new Vector3(0, 30, 0), 0.1f).SetRelative();
        // This one starts at 0.2 s, after the first has ended at 0.1 s, and must add its 30
        // degrees to the rotation found then. Measured from the rotation at creation it would end
        // at 30, not 60.
        relative.DOLocalRotate(new Vector3(0, 30, 0), 0.1f).SetRelative().SetDelay(0.2f);
        _t.Frames(30, Dt);
        Assert.Equal(60f, MathUtil.Wrap360(relative.LocalEulerAngles.Y), 1);
    }

    [Fact]
    public void Punch_and_shake_return_to_rest_and_jump_lands_on_its_end()
    {
        var tr = NewTransform();
        tr.LocalScale = Vector3.One;
        var peak = 0f;
        // Punch and shake end where they began, so the end state alone can't show that they moved.
        // OnUpdate records the extremes on the way.
        tr.DOPunchScale(new Vector3(0.5f), 0.5f, 10, 1).OnUpdate(() => peak = MathF.Max(peak, tr.LocalScale.X));
        var shaker = NewTransform();
        var moved = false;
        shaker.DOShakePosition(0.5f, 1).OnUpdate(() => moved |= shaker.LocalPosition.Length() > 0.1f);
        var jumper = NewTransform();
        var top = 0f;
        jumper.DOJump(new Vector3(4, 0, 0), 2, 1, 0.5f).OnUpdate(() => top = MathF.Max(top, jumper.Position.Y));
        _t.Frames(40, Dt);
        Assert.True(peak > 1.2f);
        // Compared without a tolerance: a small remainder would add up over repeated punches, so
        // the end must be the exact rest value.
        Assert.Equal(Vector3.One, tr.LocalScale);
        Assert.True(moved);
        Assert.Equal(Vector3.Zero, shaker.LocalPosition);
        Assert.Equal(new Vector3(4, 0, 0), jumper.Position);
        Assert.Equal(2f, top, 1);
    }

    [Fact]
    public void Speed_based_tweens_take_as_long_as_the_distance_needs()
    {
        var tr = NewTransform();
        // With SetSpeedBased the second argument is a speed and not a duration: 10 units at 5 a
        // second take 2 s, which Duration reports below.
        var tween = tr.DOMoveX(10, 5).SetSpeedBased().SetEase(Ease.Linear); // 5 units a second
        _t.Frames(60, Dt);
        Assert.Equal(5f, tr.Position.X, 2);
        Assert.Equal(2f, tween.Duration(), 3);
    }

    [Fact]
    public void Generic_getter_setter_tweens_and_curve_eases()
    {
        var value = 0f;
        var curve = new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.5f, 1), new Keyframe(1, 0));
        Tweens.To(() => value, v => value = v, 10, 1).SetEase(curve);
        _t.Frames(30, Dt);
        Assert.Equal(10f, value, 2); // the curve peaks at half time
        _t.Frames(31, Dt);
        // The curve ends at 0, so the finished tween stands at its start value and not at 10.
        Assert.Equal(0f, value, 3);

        var color = Color.Black;
        Tweens.To(() => color, c => color = c, Color.White, 0.5f).SetEase(Ease.Linear);
        _t.Frames(15, Dt);
        Assert.Equal(0.5f, color.G, 2);
    }

    [Fact]
    public void A_tween_on_a_destroyed_object_stops_without_completing()
    {
        var go = new GameObject("doomed");
        var completed = false;
        go.Transform.DOMoveX(5, 1).OnComplete(() => completed = true);
        _t.Frames(10, Dt);
        EngineObject.Destroy(go);
        // These frames pass the tween's one second, so a tween that outlived its object would
        // complete here.
        _t.Frames(70, Dt);
        Assert.False(completed);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Starting_and_finishing_tweens_reuses_the_pool()
    {
        var tr = NewTransform();
        // Three rounds fill the pool: 50 tweens of 0.1 s finish within 10 frames and go back. A
        // fourth round of the same size must then create none.
        for (var round = 0; round < 3; round++)
        {
            for (var i = 0; i < 50; i++) tr.DOMoveX(i, 0.1f);
            _t.Frames(10, Dt);
        }
        var made = TweenRunner.For(_t.Engine).CreatedCount;
        for (var i = 0; i < 50; i++) tr.DOMoveX(i, 0.1f);
        _t.Frames(10, Dt);
        Assert.Equal(made, TweenRunner.For(_t.Engine).CreatedCount);
    }
}

public sealed class SequenceLoopTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly TestEngine _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void An_endless_sequence_fires_each_callback_once_per_loop_however_long_it_runs()
    {
        var calls = 0;
        var loops = 0;
        // A loop lasts 0.5 s with the callback in its middle, so ten seconds hold 20 of each, and
        // the next callback would only come at 10.25 s.
        Tweens.Sequence().AppendInterval(0.25f).AppendCallback(() => calls++).AppendInterval(0.25f)
            .SetLoops(-1).OnStepComplete(() => loops++);
        _t.Frames(60 * 10 + 1, Dt); // ten seconds: twenty loops
        Assert.Equal(20, loops);
        Assert.Equal(20, calls);
    }

    [Fact]
    public void A_yoyo_sequence_plays_back_and_ends_where_it_began()
    {
        var tr = new GameObject("y").Transform;
        var seq = Tweens.Sequence()
            .Append(tr.DOMoveX(1, 0.5f).SetEase(Ease.Linear))
            .Append(tr.DOMoveZ(1, 0.5f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo);
        // The way back plays the children in reverse order, so Z falls first while X still holds
        // its end value of 1.
        _t.Frames(75, Dt); // a quarter into the way back: Z going down
        Assert.Equal(1f, tr.Position.X, 3);
        Assert.Equal(0.5f, tr.Position.Z, 2);
        _t.Frames(50, Dt);
        Assert.Equal(Vector3.Zero, tr.Position);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Killing_a_sequence_stales_its_children_and_runs_none_of_their_completions()
    {
        var tr = new GameObject("k").Transform;
        var done = 0;
        // Both completions share one counter, so a zero at the end rules out the child's as well
        // as the sequence's.
        var child = tr.DOMoveX(1, 0.5f).OnComplete(() => done++);
        var seq = Tweens.Sequence().Append(child).OnComplete(() => done++);
        _t.Frames(10, Dt);
        seq.Kill();
        // Checked before another frame runs, because the child's handle must go stale together
        // with the sequence.
        Assert.False(child.IsActive);
        _t.Frames(60, Dt);
        Assert.Equal(0, done);
    }

    [Fact]
    public void A_scene_authored_tween_animation_rewinds_and_replays()
    {
        var go = new GameObject("gate");
        var anim = go.AddComponent<TweenAnimation>();
        // The fields are set after AddComponent but before the first frame, and the animation
        // still picks them up. It then plays without a call to Play.
        anim.kind = TweenAnimationKind.LocalMove;
        anim.endValue = new Vector3(0, 2, 0);
        anim.duration = 0.5f;
        anim.ease = Ease.Linear;
        _t.Frames(40, Dt);
        Assert.Equal(2f, go.Transform.LocalPosition.Y, 4);
        anim.Rewind();
        Assert.Equal(0f, go.Transform.LocalPosition.Y, 4);
        _t.Frames(10, Dt);
        Assert.Equal(0f, go.Transform.LocalPosition.Y, 4);
        // Play has to start a rewound animation again; 15 frames are half of its 0.5 s, hence a
        // height of 1 out of 2.
        anim.Play();
        _t.Frames(15, Dt);
        Assert.Equal(1f, go.Transform.LocalPosition.Y, 2);
        EngineObject.Destroy(go);
        // The animation's tween must be gone within one frame of its object being destroyed, long
        // before its own end.
        _t.Frame(Dt);
        Assert.False(anim.Tween.IsActive);
    }
}
