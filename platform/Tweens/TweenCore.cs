/*
 * Runs one tween or sequence from its delay to its completion. Step spends frame time on the
 * delay, lets Begin read the start values on the first frame played, then hands the elapsed time
 * to Render, which turns it into a loop number and a fraction. A plain tween goes on to Apply,
 * which eases the fraction and writes the value; a sequence goes to MoveSequenceTo, which calls
 * Render on its children. Callbacks run in the middle of this and may kill the tween, so Active is
 * read again after them. Reset must run before a pooled core serves a new tween.
 */
using System.Numerics;
using System.Runtime.InteropServices;

namespace Dornak.Platform.Tweens;

public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,
    /// <summary>Every other loop runs backwards.</summary>
    Yoyo,
    /// <summary>Each loop continues from where the last one ended.</summary>
    Incremental,
}

public enum RotateMode
{
    /// <summary>To the end orientation by the shortest way (at most half a turn).</summary>
    Fast,
    /// <summary>From the current Euler angles to the given ones, turning past 360 degrees if they say so.</summary>
    FastBeyond360,
    /// <summary>Adds the given Euler angles about the object's own axes (endless spins).</summary>
    LocalAxisAdd,
    /// <summary>Adds the given Euler angles about the world axes.</summary>
    WorldAxisAdd,
}

/// <summary>
/// Value and Rotation go from a start to an end; Punch and Shake are offsets around the start that
/// return to it; Interval takes up time but writes nothing.
/// </summary>
internal enum TweenKind : byte { Value, Rotation, Punch, Shake, Jump, Interval, Sequence }

/// <summary>
/// A tween's place on the sequence's timeline. Length is the child's delay plus all its loops as
/// they were when it was inserted, so later changes to the child do not move what follows it.
/// </summary>
internal struct SequenceChild
{
    public TweenCore Core;
    public float Start;
    public float Length;
    /// <summary>
    /// Where the child was last put, from 0 to Length. Comparing it with the new position tells
    /// whether the child goes forward, goes back or needs no call at all.
    /// </summary>
    public float Local;
}

internal struct SequenceCallback
{
    public float Time;
    public Action Action;
    /// <summary>
    /// Set once the callback was reached in the current pass; a new pass clears it.
    /// </summary>
    public bool Fired;
}

/// <summary>The pooled state of one tween or sequence; game code holds a <see cref="Tween"/> or <see cref="Sequence"/> handle instead.</summary>
internal sealed class TweenCore
{
    /// <summary>
    /// Tolerance in seconds for summed frame times, so a delay, a loop end or a callback missed by
    /// a rounding error still counts as reached.
    /// </summary>
    private const float Epsilon = 1e-5f;

    /// <summary>
    /// Handles keep a copy of this number and answer only while it matches, so changing it makes
    /// the existing handles stale. Reset leaves it alone.
    /// </summary>
    public int Version = 1;
    public TweenRunner Runner = null!;
    public bool Active;
    public bool InList;
    public TweenKind Kind;
    /// <summary>
    /// The sequence that drives this tween, or null. While it is set, the handle's play, pause,
    /// kill and seek calls do nothing and finishing does not auto-kill.
    /// </summary>
    public TweenCore? Parent;

    public object? Target;
    public object? Id;
    public int IntId;
    public bool HasIntId;

    /// <summary>
    /// The animated value is reached either through Property with PropertyTarget or through one
    /// getter and setter pair; Read and Write take the first that is not null, Property before the
    /// delegates.
    /// </summary>
    public ITweenProperty? Property;
    public object? PropertyTarget;
    public Func<float>? GetFloat;
    public Action<float>? SetFloat;
    public Func<Vector2>? GetVector2;
    public Action<Vector2>? SetVector2;
    public Func<Vector3>? GetVector3;
    public Action<Vector3>? SetVector3;
    public Func<Color>? GetColor;
    public Action<Color>? SetColor;

    /// <summary>
    /// End holds the value as it was given (perhaps relative, perhaps Euler degrees) until Capture
    /// makes it absolute; Change is then End minus Start.
    /// </summary>
    public Vector4 Start, End, Change;
    public Vector3 EulerStart, EulerChange;
    public Quaternion StartQ, EndQ;
    public RotateMode Mode;
    /// <summary>
    /// Captured means the start and end are settled: Capture will not read the target again, and
    /// the handle ignores SetRelative, SetSpeedBased and From on such a value tween.
    /// </summary>
    public bool Relative, Captured, FromPending, EndIsQuaternion;
    public Vector4 FromValue;
    public bool FromRelative;

    public Vector3 Strength;
    public int Vibrato;
    public float Elasticity, Randomness, JumpPower;
    public int Jumps;
    public bool FadeOut;
    /// <summary>
    /// Picks the shake's directions. The same seed gives the same path, so every frame and every
    /// rewind sees one consistent shake.
    /// </summary>
    public uint Seed;

    /// <summary>
    /// Duration is one loop's length, or a speed while SpeedBased is set. Elapsed starts after the
    /// delay and, for endless tweens, is wound back by Rebase.
    /// </summary>
    public float Duration, Delay, DelayElapsed, Elapsed, TimeScale = 1;
    /// <summary>
    /// LoopBase counts the loops Rebase took off the clock; adding it to the current loop gives the
    /// absolute loop number.
    /// </summary>
    public int Loops = 1, CompletedLoops, LoopBase;
    public LoopType LoopType;
    public bool Unscaled, SpeedBased, Playing, Started, DelayDone, Completed, AutoKill = true;

    public Ease Ease;
    public float Overshoot = Eases.DefaultOvershoot, Amplitude = Eases.DefaultAmplitude, Period;
    public AnimationCurve? Curve;
    public Func<float, float>? EaseFunction;

    public Action? OnStart, OnUpdate, OnComplete, OnStepComplete, OnKill, OnPlay, OnPause, OnRewind;

    public readonly List<SequenceChild> Children = new();
    public readonly List<SequenceCallback> Callbacks = new();
    public float SequenceLength, LastAppendStart;
    private float _seqPos;
    private bool _seqForward = true;

    /// <summary>
    /// Puts every per-tween setting back to its default; a new field needs a line here, or its
    /// value carries over to the next tween that uses this pooled core. Runner must be set first,
    /// because the default ease is read from it. Version, Active and InList are not touched.
    /// </summary>
    public void Reset()
    {
        Kind = TweenKind.Value;
        Parent = null;
        Target = Id = PropertyTarget = null;
        IntId = 0;
        HasIntId = false;
        Property = null;
        GetFloat = null; SetFloat = null; GetVector2 = null; SetVector2 = null;
        GetVector3 = null; SetVector3 = null; GetColor = null; SetColor = null;
        Start = End = Change = FromValue = default;
        EulerStart = EulerChange = default;
        StartQ = EndQ = Quaternion.Identity;
        Mode = RotateMode.Fast;
        Relative = Captured = FromPending = FromRelative = EndIsQuaternion = false;
        Strength = default;
        Vibrato = 10;
        Elasticity = 1;
        Randomness = 90;
        JumpPower = 0;
        Jumps = 1;
        FadeOut = true;
        Seed = 0;
        Duration = Delay = DelayElapsed = Elapsed = 0;
        TimeScale = 1;
        Loops = 1;
        CompletedLoops = LoopBase = 0;
        LoopType = LoopType.Restart;
        Unscaled = SpeedBased = Started = DelayDone = Completed = false;
        Playing = true;
        AutoKill = true;
        Ease = Runner.DefaultEase;
        Overshoot = Eases.DefaultOvershoot;
        Amplitude = Eases.DefaultAmplitude;
        Period = 0;
        Curve = null;
        EaseFunction = null;
        OnStart = OnUpdate = OnComplete = OnStepComplete = OnKill = OnPlay = OnPause = OnRewind = null;
        Children.Clear();
        Callbacks.Clear();
        SequenceLength = LastAppendStart = 0;
        _seqPos = 0;
        _seqForward = true;
        _lastPass = -1;
    }

    public bool IsInfinite => Loops < 0;

    /// <summary>Length of all loops after the delay (infinite loops count once, as in a sequence).</summary>
    public float LoopsLength => (Kind == TweenKind.Sequence ? SequenceLength : Duration) * Math.Max(1, Loops);
    /// <summary>
    /// The span a child takes up in a sequence: a delay of 0.5 s and two loops of 1 s give 2.5 s.
    /// </summary>
    public float FullLength => Delay + LoopsLength;
    private float OneLoop => Kind == TweenKind.Sequence ? SequenceLength : Duration;

    // ---- values -------------------------------------------------------------------------------

    private Vector4 Read()
    {
        // Every value type travels as a Vector4 with unused components at zero, so the arithmetic
        // is the same for floats, vectors and colours.
        if (Property is not null) return Property.Get(PropertyTarget!);
        if (GetFloat is not null) return new Vector4(GetFloat(), 0, 0, 0);
        if (GetVector2 is not null) { var v = GetVector2(); return new Vector4(v.X, v.Y, 0, 0); }
        if (GetVector3 is not null) return new Vector4(GetVector3(), 0);
        if (GetColor is not null) { var c = GetColor(); return new Vector4(c.R, c.G, c.B, c.A); }
        return default;
    }

    private void Write(Vector4 v)
    {
        if (Property is not null) Property.Set(PropertyTarget!, v);
        else if (SetFloat is not null) SetFloat(v.X);
        else if (SetVector2 is not null) SetVector2(new Vector2(v.X, v.Y));
        else if (SetVector3 is not null) SetVector3(new Vector3(v.X, v.Y, v.Z));
        else if (SetColor is not null) SetColor(new Color(v.X, v.Y, v.Z, v.W));
    }

    /// <summary>
    /// Render asks this before each write and kills the tween when the answer is false. Tweens on
    /// delegates have no target to check and count as valid.
    /// </summary>
    public bool TargetValid => Property is null || PropertyTarget is null || Property.IsValid(PropertyTarget);

    /// <summary>Sets the target to the "from" value at once and tweens back to where it was.</summary>
    public void ApplyFrom(Vector4 from, bool relative)
    {
        // The current value is where the tween will end, so it must be read before the start value
        // is written over it.
        var current = Read();
        // Keeps Begin from capturing later, which would take the "from" value just written as the
        // start and lose the swapped ends.
        Captured = true;
        if (Kind == TweenKind.Rotation)
        {
            // from is Euler degrees
            EndQ = ToQ(current);
            var fromEuler = new Vector3(from.X, from.Y, from.Z);
            StartQ = relative ? Quaternion.Concatenate(MathUtil.Euler(fromEuler), EndQ) : MathUtil.Euler(fromEuler);
            Mode = RotateMode.Fast;
            Write(FromQ(StartQ));
        }
        else
        {
            Start = relative ? current + from : from;
            End = current;
            Change = End - Start;
            Write(Start);
        }
        if (SpeedBased) ApplySpeed();
    }

    /// <summary>
    /// Reads the start value when the tween first plays, not when it is made, so a delayed or
    /// sequenced tween starts from wherever the target is by then. Runs once; replays reuse the
    /// captured values.
    /// </summary>
    private void Capture()
    {
        if (Captured) return;
        Captured = true;
        switch (Kind)
        {
            case TweenKind.Value:
                Start = Read();
                // With a start of 3 and a relative end of 2, End becomes 5 and Change 2.
                if (Relative) End = Start + End;
                Change = End - Start;
                break;
            case TweenKind.Rotation:
                StartQ = ToQ(Read());
                var endEuler = new Vector3(End.X, End.Y, End.Z);
                switch (Mode)
                {
                    case RotateMode.Fast:
                        var target = EndIsQuaternion ? Quaternion.Normalize(ToQ(End)) : MathUtil.Euler(endEuler);
                        // Concatenate applies its first argument first, so a relative turn is made
                        // about the object's own axes.
                        EndQ = Relative ? Quaternion.Concatenate(target, StartQ) : target;
                        // A quaternion and its negative are the same orientation; taking the sign
                        // nearer to StartQ makes Slerp turn the short way.
                        if (Quaternion.Dot(StartQ, EndQ) < 0) EndQ = -EndQ;
                        break;
                    case RotateMode.FastBeyond360:
                        EulerStart = MathUtil.ToEuler(StartQ);
                        EulerChange = Relative ? endEuler : endEuler - EulerStart;
                        break;
                    // The axis-adding modes have no end orientation: the angles are the whole
                    // change, scaled by progress and combined with StartQ in Apply.
                    default:
                        EulerChange = endEuler;
                        break;
                }
                break;
            case TweenKind.Punch:
            case TweenKind.Shake:
            case TweenKind.Jump:
                Start = Read();
                if (Property?.ValueType == TweenValueType.Rotation) StartQ = ToQ(Start);
                if (Kind == TweenKind.Jump)
                {
                    if (Relative) End = Start + End;
                    Change = End - Start;
                }
                break;
        }
        if (SpeedBased) ApplySpeed();
    }

    private void ApplySpeed()
    {
        // Duration held the speed (units or degrees per second) until the distance is known.
        var speed = Duration;
        float distance = Kind switch
        {
            TweenKind.Rotation when Mode == RotateMode.Fast => MathUtil.Angle(StartQ, EndQ),
            TweenKind.Rotation => EulerChange.Length(),
            _ => Change.Length(),
        };
        // A distance of 10 at speed 5 gives 2 seconds. A speed of zero or less gives duration 0,
        // which Render treats as finished at once.
        Duration = speed > 0 ? distance / speed : 0;
        // Duration is in seconds from here on; with the flag still set, a second call would divide
        // by it as a speed.
        SpeedBased = false;
    }

    private float EaseOf(float x)
    {
        if (Curve is not null) return Curve.Evaluate(x);
        if (EaseFunction is not null) return EaseFunction(x);
        // Elastic eases read Amplitude and the others Overshoot, so both can keep their defaults
        // when the ease changes.
        var amount = Ease is Ease.InElastic or Ease.OutElastic or Ease.InOutElastic ? Amplitude : Overshoot;
        return Eases.Evaluate(Ease, x, amount, Period);
    }

    private void Apply(int loop, float fraction)
    {
        var back = LoopType == LoopType.Yoyo && (loop & 1) == 1;
        // Progress is reversed before easing, so the way back retraces the same curve: a quarter
        // into a backward loop is eased as 0.75.
        var x = back ? 1 - fraction : fraction;
        var e = EaseOf(x);
        // Whole loops are added to the eased progress: from 0 with a change of 10, halfway through
        // loop 2 (linear) gives 10 * 2.5 = 25.
        var incremental = LoopType == LoopType.Incremental ? loop : 0;
        switch (Kind)
        {
            case TweenKind.Value:
                Write(Start + Change * (e + incremental));
                break;
            case TweenKind.Rotation:
                Quaternion q;
                switch (Mode)
                {
                    case RotateMode.Fast:
                        q = Slerp(StartQ, EndQ, e); // a shortest-way turn has nothing to add up: every loop repeats it
                        break;
                    case RotateMode.FastBeyond360:
                        q = MathUtil.Euler(EulerStart + EulerChange * (e + incremental));
                        break;
                    case RotateMode.LocalAxisAdd:
                        q = Quaternion.Concatenate(MathUtil.Euler(EulerChange * (e + incremental)), StartQ);
                        break;
                    default:
                        q = Quaternion.Concatenate(StartQ, MathUtil.Euler(EulerChange * (e + incremental)));
                        break;
                }
                Write(FromQ(q));
                break;
            case TweenKind.Punch:
                WriteOffset(Strength * PunchWave(e));
                break;
            case TweenKind.Shake:
                WriteOffset(ShakeOffset(e));
                break;
            case TweenKind.Jump:
                var v = Start + Change * e;
                // The absolute sine makes one arch per jump: with two jumps the peaks are at e =
                // 0.25 and 0.75. Outside 0..1 nothing is added, so the landing is exactly the end
                // value.
                if (e > 0 && e < 1) v.Y += JumpPower * MathF.Abs(MathF.Sin(MathF.PI * Math.Max(1, Jumps) * e));
                Write(v);
                break;
        }
    }

    private void WriteOffset(Vector3 offset)
    {
        if (Property?.ValueType == TweenValueType.Rotation) Write(FromQ(Quaternion.Concatenate(MathUtil.Euler(offset), StartQ)));
        else Write(Start + new Vector4(offset, 0));
    }

    /// <summary>Out to the punch and back, <see cref="Vibrato"/> more swings, fading to rest; swings past the start are scaled by the elasticity.</summary>
    private float PunchWave(float t)
    {
        if (t <= 0 || t >= 1) return 0;
        // With a vibrato of 10 this is sin(11πt) shrinking by 1 - t, so the first and largest
        // swing peaks near t = 0.045 at about 0.95 of the strength.
        var w = MathF.Sin(MathF.PI * (Vibrato + 1) * t) * (1 - t);
        return w < 0 ? w * Math.Clamp(Elasticity, 0, 1) : w;
    }

    private Vector3 ShakeOffset(float t)
    {
        if (t <= 0 || t >= 1) return Vector3.Zero;
        // The vibrato counts swings per second: 10 over 0.5 s makes 5 segments. At least two are
        // needed, since both end points are zero and one segment would not move.
        var segments = Math.Max(2, (int)MathF.Round(Math.Max(1, Vibrato) * Math.Max(Duration, 0.1f)));
        var pos = t * segments;
        // Halfway through 5 segments pos is 2.5, so the offset is midway between points 2 and 3.
        // The cap keeps k + 1 within the last point.
        var k = Math.Min((int)pos, segments - 1);
        var a = ShakePoint(k, segments);
        var b = ShakePoint(k + 1, segments);
        return Vector3.Lerp(a, b, pos - k);
    }

    private Vector3 ShakePoint(int k, int segments)
    {
        if (k <= 0 || k >= segments) return Vector3.Zero;
        // Alternating swings along one direction of this tween, each turned by up to the randomness.
        var basis = Direction(Seed, 0);
        var jitter = Direction(Seed, k);
        var angle = Math.Clamp(Randomness, 0, 180) / 180f;
        // A randomness of 0 swings along one line, 180 is all jitter and 90 mixes them equally.
        // The tiny X term keeps the sum from being exactly zero when the two parts cancel, as
        // normalizing zero gives NaN.
        var dir = Vector3.Normalize(basis * ((k & 1) == 0 ? 1 : -1) * (1 - angle) + jitter * angle + new Vector3(1e-6f, 0, 0));
        // Point 2 of 5 keeps 0.6 of the strength.
        var fade = FadeOut ? 1 - k / (float)segments : 1;
        return dir * Strength * fade;
    }

    /// <summary>
    /// Makes a unit vector from the hash: the low 16 bits choose the height, the high 16 the angle
    /// around the Y axis, which spreads directions evenly over the sphere.
    /// </summary>
    private static Vector3 Direction(uint seed, int k)
    {
        var h = Hash(seed ^ (uint)(k * 0x9E3779B9));
        var u = (h & 0xffff) / 65535f * 2 - 1;
        var phi = ((h >> 16) & 0xffff) / 65535f * MathF.PI * 2;
        var r = MathF.Sqrt(MathF.Max(0, 1 - u * u));
        return new Vector3(r * MathF.Cos(phi), u, r * MathF.Sin(phi));
    }

    /// <summary>
    /// Mixes the bits so that neighbouring points get unrelated directions. It relies on unsigned
    /// multiplication wrapping around.
    /// </summary>
    private static uint Hash(uint x)
    {
        x ^= x >> 16; x *= 0x7feb352d; x ^= x >> 15; x *= 0x846ca68b; x ^= x >> 16;
        return x;
    }

    private static Quaternion ToQ(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
    private static Vector4 FromQ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    private static Quaternion Slerp(Quaternion a, Quaternion b, float t)
    {
        // Unclamped, so out-back and elastic eases overshoot the orientation as they do values.
        var dot = Math.Clamp(Quaternion.Dot(a, b), -1f, 1f);
        // Near-equal orientations make sin(theta) almost zero and the division below unstable; a
        // normalized lerp is indistinguishable there.
        if (dot > 0.9995f) return Quaternion.Normalize(Quaternion.Lerp(a, b, t));
        var theta = MathF.Acos(dot);
        var s = MathF.Sin(theta);
        var wa = MathF.Sin((1 - t) * theta) / s;
        var wb = MathF.Sin(t * theta) / s;
        return Quaternion.Normalize(new Quaternion(a.X * wa + b.X * wb, a.Y * wa + b.Y * wb, a.Z * wa + b.Z * wb, a.W * wa + b.W * wb));
    }

    // ---- time -------------------------------------------------------------------------------

    /// <summary>Advances a tween that runs on its own (not inside a sequence).</summary>
    public void Step(float dt)
    {
        if (!Playing || Completed) return;
        // The time scale applies to the delay too, as both run on this dt.
        dt *= TimeScale;
        if (!DelayDone)
        {
            DelayElapsed += dt;
            if (DelayElapsed < Delay - Epsilon) return;
            // Time beyond the delay is played in the same frame: with a delay of 0.5 s, going from
            // 0.48 by 0.05 leaves 0.03 s to play.
            dt = Math.Max(0, DelayElapsed - Delay);
            DelayDone = true;
        }
        if (!Started) Begin();
        if (!Active) return;
        Elapsed += dt;
        Render(Elapsed, fire: true);
        if (IsInfinite) Rebase();
    }

    private void Begin()
    {
        // Set before the callback, so an OnStart that seeks or completes this tween does not begin
        // it again. Rewind leaves it set, so OnStart runs once in a tween's life.
        Started = true;
        Capture();
        Invoke(OnStart, "OnStart");
    }

    private void Rebase()
    {
        // Endless loops keep their clock small so it never loses precision; two loops at a time keep the yoyo's direction.
        var two = OneLoop * 2;
        if (two <= 0 || Elapsed < two) return;
        // With 2-second loops and Elapsed at 5, one pair is removed: Elapsed becomes 1, LoopBase
        // grows by 2 and CompletedLoops drops by 2, so no loop is reported twice.
        var whole = (int)(Elapsed / two);
        Elapsed -= whole * two;
        LoopBase += whole * 2;
        CompletedLoops -= whole * 2;
    }

    /// <summary>Puts the tween at <paramref name="t"/> seconds after its delay; fires update, loop and completion callbacks when asked.</summary>
    public void Render(float t, bool fire)
    {
        var one = OneLoop;
        var finished = !IsInfinite && t >= one * Loops - Epsilon;
        int loop;
        float fraction;
        // A zero-length tween goes straight to the end of its last loop, which also avoids
        // dividing by zero below.
        if (one <= 0)
        {
            loop = IsInfinite ? 0 : Loops - 1;
            fraction = 1;
            finished = !IsInfinite;
        }
        else if (finished)
        {
            loop = Loops - 1;
            fraction = 1;
        }
        else
        {
            // A loop boundary a rounding error away counts as reached, so 60 frames of 1/60 s make one loop.
            loop = (int)((Math.Max(0, t) + Epsilon) / one);
            // The clamp matters when the tolerance has already moved to the next loop: t is then
            // slightly before its start and would give a negative fraction.
            fraction = Math.Clamp((t - loop * one) / one, 0, 1);
        }

        if (Kind == TweenKind.Sequence) RenderSequence(loop, fraction * one, fire);
        else if (Kind != TweenKind.Interval)
        {
            if (!TargetValid)
            {
                Runner.Kill(this, complete: false);
                return;
            }
            Apply(loop + LoopBase, fraction);
        }
        if (!Active) return;
        if (fire) Invoke(OnUpdate, "OnUpdate");
        if (!Active) return;

        // Jumping back silently lowers the count, so loops played again report again.
        if (!fire) CompletedLoops = Math.Min(CompletedLoops, loop);
        // A long frame may cross several loops, and each gets its callback. The last loop is
        // reported below: three loops jumped to the end give two calls here and one there.
        while (fire && CompletedLoops < loop && Active)
        {
            CompletedLoops++;
            Invoke(OnStepComplete, "OnStepComplete");
        }
        if (finished && !Completed && Active)
        {
            CompletedLoops = Loops;
            Completed = true;
            if (fire)
            {
                Invoke(OnStepComplete, "OnStepComplete");
                if (Active) Invoke(OnComplete, "OnComplete");
            }
            // A child stays alive for its sequence, which may play it again, and a silent jump to
            // the end does not kill either.
            if (fire && Active && AutoKill && Parent is null) Runner.Kill(this, complete: false);
        }
        else if (!finished && Completed) Completed = false;
    }

    private void RenderSequence(int loop, float pos, bool fire)
    {
        var forward = !(LoopType == LoopType.Yoyo && ((loop + LoopBase) & 1) == 1);
        // In a backward pass of a 4-second sequence, 1 second in means position 3.
        var p = forward ? pos : SequenceLength - pos;
        var passLoop = loop + LoopBase; // absolute, so an endless sequence's clock rebase is not a new pass
        if (passLoop != _lastPass || forward != _seqForward)
        {
            // A new pass: finish the previous pass's end, then restart the callbacks.
            if (_lastPass >= 0 && passLoop > _lastPass) FinishPass(fire);
            _lastPass = passLoop;
            _seqForward = forward;
            for (var i = 0; i < Callbacks.Count; i++)
            {
                var c = Callbacks[i];
                c.Fired = false;
                Callbacks[i] = c;
            }
            if (LoopType == LoopType.Restart || LoopType == LoopType.Incremental) _seqPos = 0;
            else _seqPos = forward ? 0 : SequenceLength;
        }
        MoveSequenceTo(p, fire);
    }

    /// <summary>
    /// The absolute number of the pass last rendered, or -1 when there is none to finish.
    /// </summary>
    private int _lastPass = -1;

    private void FinishPass(bool fire) => MoveSequenceTo(_seqForward ? SequenceLength : 0, fire);

    private void MoveSequenceTo(float p, bool fire)
    {
        _seqPos = p;
        // Children going back are set first, last one first, so an earlier child on the same value wins;
        // then children going forward, in order, so a later child wins.
        // Each child read once a loop: a crowd's damage numbers step three children apiece every frame.
        for (var i = Children.Count - 1; i >= 0 && Active; i--)
        {
            var child = Children[i];
            // The child's own time: starting at 1 with length 2, it is at 1.5 when the sequence is
            // at 2.5, and stays at 2 from 3 onwards.
            var local = Math.Clamp(p - child.Start, 0, child.Length);
            if (local < child.Local) MoveChild(i, local);
        }
        for (var i = 0; i < Children.Count && Active; i++)
        {
            var child = Children[i];
            var local = Math.Clamp(p - child.Start, 0, child.Length);
            if (local > child.Local) MoveChild(i, local);
        }
        for (var i = 0; i < Callbacks.Count && Active; i++)
        {
            var c = Callbacks[i];
            if (c.Fired) continue;
            var due = _seqForward ? p >= c.Time - Epsilon : p <= c.Time + Epsilon;
            if (!due) continue;
            // Marked and stored back (the list holds structs) before the call, so the callback
            // cannot run again if it moves the sequence. Silent moves mark it too.
            c.Fired = true;
            Callbacks[i] = c;
            if (fire) Invoke(c.Action, "sequence callback");
        }
    }

    private void MoveChild(int i, float local)
    {
        // Writes Local in the list's own storage instead of a copy. The reference must not be used
        // after child callbacks run, because adding a child could move that storage.
        ref var child = ref CollectionsMarshal.AsSpan(Children)[i];
        child.Local = local;
        var core = child.Core;
        if (!core.Active) return;
        var t = local - core.Delay;
        // Within its delay, a child that has not started is left alone, while one being moved back
        // is held at its start value.
        if (t < 0)
        {
            if (!core.Started) return;
            t = 0;
        }
        if (!core.Started) core.Begin();
        if (!core.Active) return;
        // The child's position comes from the sequence alone; its own Playing and TimeScale are
        // not consulted.
        core.Elapsed = t;
        core.Render(t, fire: true);
    }

    // ---- control -------------------------------------------------------------------------------

    public void Complete()
    {
        if (!Active || IsInfinite) return;
        // Ends the delay as though it had been waited out, so the start values can be captured
        // before jumping to the end.
        if (!DelayDone)
        {
            DelayDone = true;
            DelayElapsed = Delay;
        }
        if (!Started) Begin();
        if (!Active) return;
        Elapsed = LoopsLength;
        Render(Elapsed, fire: true);
    }

    public void Rewind()
    {
        if (!Active) return;
        Playing = false;
        DelayDone = Delay <= 0;
        DelayElapsed = 0;
        // A tween that never started has written nothing through Begin, so there is no start value
        // to go back to.
        if (Started)
        {
            Elapsed = 0;
            LoopBase = 0;
            CompletedLoops = 0;
            if (Kind == TweenKind.Sequence)
            {
                // Makes the next render a new pass: it clears the callbacks' Fired marks without
                // finishing the old pass first.
                _lastPass = -1;
                _seqForward = true;
                MoveSequenceTo(0, fire: false);
            }
            else Render(0, fire: false);
        }
        // Cleared after rendering, because a zero-length tween is marked complete by any render.
        Completed = false;
        Invoke(OnRewind, "OnRewind");
    }

    public void Goto(float t)
    {
        if (!Active) return;
        DelayDone = true;
        if (!Started) Begin();
        // An endless tween has no end to clamp to; others stop at the end of their last loop.
        Elapsed = Math.Clamp(t, 0, IsInfinite ? float.MaxValue : LoopsLength);
        Render(Elapsed, fire: false);
    }

    public void Invoke(Action? a, string what)
    {
        if (a is null) return;
        // An exception in a callback is logged and goes no further, so it cannot break off the
        // step or the other tweens of a sequence.
        try { a(); }
        catch (Exception e) { Log.Exception(e, "Tween " + what); }
    }
}
