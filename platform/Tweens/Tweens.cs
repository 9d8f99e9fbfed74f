using System.Numerics;

namespace Dornak.Platform.Tweens;

/// <summary>
/// The tween library's entry points on the current engine: generic value tweens, sequences,
/// delayed calls, and control by target or id. Transform tweens are extension methods
/// (<see cref="TransformTweens"/>); other targets plug in through a property
/// (<see cref="FloatProperty{T}"/> and the like) and <c>Tweens.To(target, property, end, duration)</c>.
/// </summary>
public static class Tweens
{
    private static TweenRunner Runner => TweenRunner.Current;

    /// <summary>Sets the library up with its defaults and warms the pool (the game does this once at start).</summary>
    public static void Init(int tweenCapacity = 200, int sequenceCapacity = 50)
    {
        var r = Runner;
        r.DefaultEase = Ease.OutQuad;
        r.DefaultAutoKill = true;
        r.DefaultUnscaled = false;
        r.SetCapacity(tweenCapacity, sequenceCapacity);
    }

    public static void SetCapacity(int tweens, int sequences = 0) => Runner.SetCapacity(tweens, sequences);

    public static Ease DefaultEase
    {
        get => Runner.DefaultEase;
        set => Runner.DefaultEase = value;
    }

    // ---- generic values -------------------------------------------------------------------------------

    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float duration)
    {
        var c = Value(duration);
        c.GetFloat = getter;
        c.SetFloat = setter;
        c.End = new Vector4(endValue, 0, 0, 0);
        return new Tween(c);
    }

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration)
    {
        var c = Value(duration);
        c.GetVector2 = getter;
        c.SetVector2 = setter;
        c.End = new Vector4(endValue.X, endValue.Y, 0, 0);
        return new Tween(c);
    }

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
    {
        var c = Value(duration);
        c.GetVector3 = getter;
        c.SetVector3 = setter;
        c.End = new Vector4(endValue, 0);
        return new Tween(c);
    }

    public static Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration)
    {
        var c = Value(duration);
        c.GetColor = getter;
        c.SetColor = setter;
        c.End = new Vector4(endValue.R, endValue.G, endValue.B, endValue.A);
        return new Tween(c);
    }

    /// <summary>A value tween from <paramref name="from"/> to <paramref name="to"/> that hands each value to <paramref name="onValue"/>.</summary>
    public static Tween Float(float from, float to, float duration, Action<float> onValue)
    {
        var c = Value(duration);
        c.SetFloat = onValue;
        c.Start = new Vector4(from, 0, 0, 0);
        c.End = new Vector4(to, 0, 0, 0);
        c.Change = c.End - c.Start;
        c.Captured = true;
        return new Tween(c);
    }

    // ---- properties of targets -------------------------------------------------------------------------------

    public static Tween To<T>(T target, FloatProperty<T> property, float endValue, float duration) where T : class =>
        On(target, property, new Vector4(endValue, 0, 0, 0), duration);

    public static Tween To<T>(T target, Vector2Property<T> property, Vector2 endValue, float duration) where T : class =>
        On(target, property, new Vector4(endValue.X, endValue.Y, 0, 0), duration);

    public static Tween To<T>(T target, Vector3Property<T> property, Vector3 endValue, float duration) where T : class =>
        On(target, property, new Vector4(endValue, 0), duration);

    public static Tween To<T>(T target, ColorProperty<T> property, Color endValue, float duration) where T : class =>
        On(target, property, new Vector4(endValue.R, endValue.G, endValue.B, endValue.A), duration);

    /// <summary>Turns a rotation property to Euler angles (degrees) in the given mode.</summary>
    public static Tween Rotate<T>(T target, RotationProperty<T> property, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) where T : class
    {
        var c = Rent(TweenKind.Rotation, duration, target, property);
        c.End = new Vector4(endEuler, 0);
        c.Mode = mode;
        return new Tween(c);
    }

    public static Tween Rotate<T>(T target, RotationProperty<T> property, Quaternion end, float duration) where T : class
    {
        var c = Rent(TweenKind.Rotation, duration, target, property);
        c.End = new Vector4(end.X, end.Y, end.Z, end.W);
        c.EndIsQuaternion = true;
        c.Mode = RotateMode.Fast;
        return new Tween(c);
    }

    /// <summary>Punches a vector (or, for a rotation property, Euler degrees) out and lets it swing back to rest.
    /// <paramref name="vibrato"/>: swings after the first; <paramref name="elasticity"/> 0..1: how far the swings go past the start.</summary>
    public static Tween Punch<T>(T target, TweenProperty<T> property, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1) where T : class
    {
        CheckVector(property);
        var c = Rent(TweenKind.Punch, duration, target, property);
        c.Strength = punch;
        c.Vibrato = Math.Max(0, vibrato);
        c.Elasticity = elasticity;
        c.Ease = Ease.Linear;
        return new Tween(c);
    }

    /// <summary>Shakes a vector (or rotation, in Euler degrees) about its start by up to <paramref name="strength"/> per axis and returns it there.
    /// <paramref name="randomness"/> 0..180 degrees: how far each swing's direction may stray.</summary>
    public static Tween Shake<T>(T target, TweenProperty<T> property, Vector3 strength, float duration, int vibrato = 10, float randomness = 90, bool fadeOut = true) where T : class
    {
        CheckVector(property);
        var c = Rent(TweenKind.Shake, duration, target, property);
        c.Strength = strength;
        c.Vibrato = Math.Max(1, vibrato);
        c.Randomness = randomness;
        c.FadeOut = fadeOut;
        c.Seed = (uint)Engine.Current.Random.Range(int.MinValue, int.MaxValue);
        c.Ease = Ease.Linear;
        return new Tween(c);
    }

    /// <summary>Moves a position to <paramref name="end"/> in <paramref name="jumps"/> hops of <paramref name="power"/> height.</summary>
    public static Tween Jump<T>(T target, Vector3Property<T> property, Vector3 end, float power, int jumps, float duration) where T : class
    {
        var c = Rent(TweenKind.Jump, duration, target, property);
        c.End = new Vector4(end, 0);
        c.JumpPower = power;
        c.Jumps = Math.Max(1, jumps);
        c.Ease = Ease.Linear;
        return new Tween(c);
    }

    private static void CheckVector(ITweenProperty p)
    {
        if (p.ValueType is not (TweenValueType.Vector3 or TweenValueType.Rotation))
            throw new ArgumentException("Punch and shake drive vector or rotation properties");
    }

    private static Tween On(object target, ITweenProperty property, Vector4 end, float duration)
    {
        var c = Rent(TweenKind.Value, duration, target, property);
        c.End = end;
        return new Tween(c);
    }

    private static TweenCore Rent(TweenKind kind, float duration, object target, ITweenProperty property)
    {
        var c = Runner.Rent(kind);
        c.Duration = Math.Max(0, duration);
        c.Property = property;
        c.PropertyTarget = target;
        c.Target = target;
        return c;
    }

    private static TweenCore Value(float duration)
    {
        var c = Runner.Rent(TweenKind.Value);
        c.Duration = Math.Max(0, duration);
        return c;
    }

    // ---- sequences and delayed calls -------------------------------------------------------------------------------

    public static Sequence Sequence()
    {
        var c = Runner.Rent(TweenKind.Sequence);
        c.Ease = Ease.Linear;
        return new Sequence(c);
    }

    /// <summary>Calls <paramref name="callback"/> after <paramref name="delay"/> seconds, by default of unscaled time.
    /// With <c>SetLoops</c> it repeats (the callback runs at the end of every loop); kill it to stop.</summary>
    public static Tween DelayedCall(float delay, Action callback, bool ignoreTimeScale = true)
    {
        var c = Runner.Rent(TweenKind.Interval);
        c.Duration = Math.Max(0, delay);
        c.Unscaled = ignoreTimeScale;
        c.Ease = Ease.Linear;
        c.OnStepComplete = callback;
        return new Tween(c);
    }

    // ---- control -------------------------------------------------------------------------------

    /// <summary>Kills every tween whose target or id is <paramref name="targetOrId"/>; returns how many.</summary>
    public static int Kill(object targetOrId, bool complete = false) =>
        targetOrId is int id ? Runner.ForEachId(id, kill: true, complete) : Runner.KillTarget(targetOrId, complete);

    public static int Kill(int id, bool complete = false) => Runner.ForEachId(id, kill: true, complete);

    public static int KillAll(bool complete = false) => Runner.KillAll(complete);

    /// <summary>True while a tween with this target or id runs (started or waiting for its delay, not finished).</summary>
    public static bool IsTweening(object targetOrId) => targetOrId is int id ? Runner.IsTweening(id) : Runner.IsTweening(targetOrId);

    public static bool IsTweening(int id) => Runner.IsTweening(id);

    public static int Complete(object targetOrId) => Runner.ForEach(targetOrId, static c => c.Complete());
    public static int Rewind(object targetOrId) => Runner.ForEach(targetOrId, static c => c.Rewind());
    public static int Pause(object targetOrId) => Runner.ForEach(targetOrId, static c => c.Playing = false);
    public static int Play(object targetOrId) => Runner.ForEach(targetOrId, static c => c.Playing = true);
    public static int Restart(object targetOrId) => Runner.ForEach(targetOrId, static c => { c.Rewind(); c.Playing = true; });

    public static int ActiveCount => Runner.ActiveCount;
}
