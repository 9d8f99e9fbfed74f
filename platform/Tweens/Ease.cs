/*
 * Maps a tween's linear progress to eased progress, running from 0 to 1 along a path chosen by
 * Ease. Evaluate is the single entry point and keeps no state: it fills in the standard overshoot
 * or amplitude, then computes simple curves in place and passes the elastic and bounce families to
 * their helpers. Progress is not clamped in general, so the polynomial curves extrapolate outside
 * 0..1. The back and elastic curves leave the 0..1 range on purpose, so callers must accept such
 * results.
 */
namespace Dornak.Platform.Tweens;

/// <summary>How a tween's progress maps to its value: the standard easing curves.</summary>
public enum Ease
{
    /// <summary>
    /// The enum's default value, which Evaluate treats as Linear.
    /// </summary>
    Unset = 0,
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InElastic, OutElastic, InOutElastic,
    InBack, OutBack, InOutBack,
    InBounce, OutBounce, InOutBounce,
}

/// <summary>The easing functions over progress 0..1.</summary>
public static class Eases
{
    /// <summary>The standard overshoot of the back eases (about 10 % past the end for out-back).</summary>
    public const float DefaultOvershoot = 1.70158f;
    public const float DefaultAmplitude = 1f;

    /// <summary>Eased progress. <paramref name="overshoot"/> is the back eases' overshoot or the elastic eases' amplitude
    /// (NaN: the standard one of the ease); <paramref name="period"/> the elastic period (0: the standard 0.3, 0.45 for in-out).</summary>
    public static float Evaluate(Ease ease, float t, float overshoot = float.NaN, float period = 0)
    {
        // NaN marks "not given" because 0 is a meaningful overshoot: it reduces InBack to a plain
        // t * t * t.
        if (float.IsNaN(overshoot)) overshoot = ease is Ease.InElastic or Ease.OutElastic or Ease.InOutElastic ? DefaultAmplitude : DefaultOvershoot;
        const float Pi = MathF.PI;
        switch (ease)
        {
            case Ease.Unset:
            case Ease.Linear: return t;
            case Ease.InSine: return 1 - MathF.Cos(t * Pi / 2);
            case Ease.OutSine: return MathF.Sin(t * Pi / 2);
            case Ease.InOutSine: return -(MathF.Cos(Pi * t) - 1) / 2;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1 - (1 - t) * (1 - t);
            // In-out curves join two half-size curves at t = 0.5, where both formulas give 0.5: 2
            // * 0.25 on the left, 1 - 1 / 2 on the right.
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : 1 - Sq(-2 * t + 2) / 2;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1 - Pow(1 - t, 3);
            case Ease.InOutCubic: return t < 0.5f ? 4 * t * t * t : 1 - Pow(-2 * t + 2, 3) / 2;
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: return 1 - Pow(1 - t, 4);
            case Ease.InOutQuart: return t < 0.5f ? 8 * Pow(t, 4) : 1 - Pow(-2 * t + 2, 4) / 2;
            case Ease.InQuint: return Pow(t, 5);
            case Ease.OutQuint: return 1 - Pow(1 - t, 5);
            case Ease.InOutQuint: return t < 0.5f ? 16 * Pow(t, 5) : 1 - Pow(-2 * t + 2, 5) / 2;
            // The power alone gives 2^-10, about 0.001, at t = 0; the guard makes the start exact.
            // OutExpo does the same for its end.
            case Ease.InExpo: return t <= 0 ? 0 : MathF.Pow(2, 10 * t - 10);
            case Ease.OutExpo: return t >= 1 ? 1 : 1 - MathF.Pow(2, -10 * t);
            case Ease.InOutExpo:
                if (t <= 0) return 0;
                if (t >= 1) return 1;
                return t < 0.5f ? MathF.Pow(2, 20 * t - 10) / 2 : (2 - MathF.Pow(2, -20 * t + 10)) / 2;
            // Max keeps the root's argument from going negative when t strays past 1, which would
            // yield NaN.
            case Ease.InCirc: return 1 - MathF.Sqrt(MathF.Max(0, 1 - t * t));
            case Ease.OutCirc: return MathF.Sqrt(MathF.Max(0, 1 - Sq(t - 1)));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1 - MathF.Sqrt(MathF.Max(0, 1 - Sq(2 * t)))) / 2
                    : (MathF.Sqrt(MathF.Max(0, 1 - Sq(-2 * t + 2))) + 1) / 2;
            case Ease.InBack:
            {
                var s = overshoot;
                return (s + 1) * t * t * t - s * t * t;
            }
            case Ease.OutBack:
            {
                var s = overshoot;
                var u = t - 1;
                return 1 + (s + 1) * u * u * u + s * u * u;
            }
            case Ease.InOutBack:
            {
                // Each half is drawn at half height, so the overshoot is enlarged to stay visible:
                // the default becomes about 2.595 and the curve dips to about -0.1 at t = 0.25.
                var s = overshoot * 1.525f;
                return t < 0.5f
                    ? Sq(2 * t) * ((s + 1) * 2 * t - s) / 2
                    : (Sq(2 * t - 2) * ((s + 1) * (t * 2 - 2) + s) + 2) / 2;
            }
            case Ease.InElastic:
            case Ease.OutElastic:
            case Ease.InOutElastic:
                return Elastic(ease, t, overshoot, period);
            case Ease.InBounce: return 1 - OutBounce(1 - t);
            case Ease.OutBounce: return OutBounce(t);
            // Both halves reuse OutBounce, the first one mirrored. At t = 0.25, OutBounce(0.5) is
            // 0.765625, so the result is about 0.117.
            case Ease.InOutBounce: return t < 0.5f ? (1 - OutBounce(1 - 2 * t)) / 2 : (1 + OutBounce(2 * t - 1)) / 2;
            default: return t;
        }
    }

    private static float Elastic(Ease ease, float t, float amplitude, float period)
    {
        // The decaying power never reaches zero, so without these guards the ends would miss 0 and
        // 1 slightly.
        if (t <= 0) return 0;
        if (t >= 1) return 1;
        var p = period > 0 ? period : ease == Ease.InOutElastic ? 0.45f : 0.3f;
        var a = amplitude;
        // Phase shift that makes a * sin(-s * w) equal -1, so the wave meets the curve's ends. An
        // amplitude below 1 has no such shift (Asin would give NaN), so it is raised to 1, where
        // the shift is a quarter period.
        float s;
        if (a < 1)
        {
            a = 1;
            s = p / 4;
        }
        else s = p / (2 * MathF.PI) * MathF.Asin(1 / a);
        var w = 2 * MathF.PI / p;
        switch (ease)
        {
            case Ease.InElastic:
                return -(a * MathF.Pow(2, 10 * (t - 1)) * MathF.Sin((t - 1 - s) * w));
            case Ease.OutElastic:
                return a * MathF.Pow(2, -10 * t) * MathF.Sin((t - s) * w) + 1;
            default:
                var u = 2 * t - 1;
                return u < 0
                    ? -0.5f * a * MathF.Pow(2, 10 * u) * MathF.Sin((u - s) * w)
                    : a * MathF.Pow(2, -10 * u) * MathF.Sin((u - s) * w) * 0.5f + 1;
        }
    }

    /// <summary>
    /// Four parabolas with the same steepness, each shifted to its own lowest point. Neighbours
    /// meet at 1: at t = 1 / 2.75 the first gives 1, and the second gives 0.25 + 0.75. Changing one
    /// constant alone breaks these joints.
    /// </summary>
    private static float OutBounce(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1 / d) return n * t * t;
        if (t < 2 / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    private static float Sq(float x) => x * x;
    /// <summary>
    /// Repeated multiplication for small whole exponents; n must be at least 1, and callers here
    /// pass 3 to 5.
    /// </summary>
    private static float Pow(float x, int n)
    {
        var r = x;
        for (var i = 1; i < n; i++) r *= x;
        return r;
    }
}
