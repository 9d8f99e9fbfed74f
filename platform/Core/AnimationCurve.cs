/*
 * Turns a time into a float, a colour or a point by blending between neighbouring keys or points.
 * AnimationCurve sorts its keys lazily: Evaluate calls EnsureSorted, maps an out-of-range time
 * through Wrap, then blends the two keys around it. Gradient sorts only in SetKeys, and its
 * Evaluate walks colour and alpha keys separately before joining them. Spline keeps no state and
 * works on the four points passed in.
 */
using System.Numerics;

namespace Dornak.Platform;

/// <summary>One key of a curve: a value at a time, with the slopes on either side.</summary>
public struct Keyframe
{
    public float time;
    public float value;
    /// <summary>
    /// Slopes are in value per unit of time. A segment uses the left key's outTangent and the right
    /// key's inTangent; if either is infinite, the segment holds the left value.
    /// </summary>
    public float inTangent;
    public float outTangent;

    public Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }
}

public enum CurveWrap { Clamp, Loop, PingPong }

/// <summary>
/// A value over time through keyframes, cubic (Hermite) between keys. Content writes keys as
/// <c>{"time": 0, "value": 1, "inTangent": 0, "outTangent": 0}</c>; keys are sorted by time on first use.
/// </summary>
[ContentType]
public sealed class AnimationCurve
{
    public List<Keyframe> keys = new();
    public CurveWrap preWrap = CurveWrap.Clamp;
    public CurveWrap postWrap = CurveWrap.Clamp;
    /// <summary>
    /// Key count at the last sort, or -1 to force one. A count that differs shows that keys were
    /// added to or removed from the public list directly.
    /// </summary>
    private int _sortedCount = -1;

    public AnimationCurve() { }

    public AnimationCurve(params Keyframe[] keys) => this.keys.AddRange(keys);

    public int Length => keys.Count;

    public void AddKey(float time, float value)
    {
        keys.Add(new Keyframe(time, value));
        // The reset matters when a key was removed directly before this add: the count would match
        // the old one and the sort would be skipped.
        _sortedCount = -1;
    }

    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        // Equal times get slope 0 instead of a division by zero. From (0, 0) to (2, 4) the slope
        // is 2, and the cubic becomes a straight line: time 0.5 gives 1.
        var slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    /// <summary>
    /// Zero slopes at both ends flatten the start and finish: from (0, 0) to (1, 1), time 0.25
    /// gives 0.15625.
    /// </summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    public static AnimationCurve Constant(float t0, float t1, float value) =>
        new(new Keyframe(t0, value), new Keyframe(t1, value));

    private void EnsureSorted()
    {
        if (_sortedCount == keys.Count) return;
        keys.Sort(static (a, b) => a.time.CompareTo(b.time));
        _sortedCount = keys.Count;
    }

    /// <summary>The curve's value at <paramref name="time"/>; 0 for a curve without keys.</summary>
    public float Evaluate(float time)
    {
        var n = keys.Count;
        if (n == 0) return 0f;
        EnsureSorted();
        if (n == 1) return keys[0].value;
        var first = keys[0].time;
        var last = keys[n - 1].time;
        var span = last - first;
        if (span > 0f)
        {
            if (time < first) time = Wrap(time, first, span, preWrap);
            else if (time > last) time = Wrap(time, first, span, postWrap);
        }
        if (time <= first) return keys[0].value;
        if (time >= last) return keys[n - 1].value;
        // Binary search for the segment.
        int lo = 0, hi = n - 1;
        // Keeps keys[lo].time <= time < keys[hi].time. With keys at 0, 1, 2, 3 and time 1.5, lo
        // becomes 1, then hi becomes 2.
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (keys[mid].time <= time) lo = mid; else hi = mid;
        }
        var a = keys[lo];
        var b = keys[hi];
        var dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        var t = (time - a.time) / dt;
        var t2 = t * t;
        var t3 = t2 * t;
        var h00 = 2 * t3 - 3 * t2 + 1;
        var h10 = t3 - 2 * t2 + t;
        var h01 = -2 * t3 + 3 * t2;
        var h11 = t3 - t2;
        // Must return before the sum below, where an infinite slope times a zero weight would give
        // NaN.
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value; // stepped key
        // Slopes are scaled by dt because t runs from 0 to 1 across the segment, whatever its
        // length.
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }

    /// <summary>
    /// Clamp leaves time outside the range, so Evaluate's end checks pick the first or last key.
    /// </summary>
    private static float Wrap(float time, float first, float span, CurveWrap wrap) => wrap switch
    {
        CurveWrap.Loop => first + MathUtil.Repeat(time - first, span),
        CurveWrap.PingPong => first + MathUtil.PingPong(time - first, span),
        _ => time,
    };
}

/// <summary>A colour over a 0..1 span, from colour keys and alpha keys (linear between keys).</summary>
[ContentType]
public sealed class Gradient
{
    public struct ColorKey
    {
        public Color color;
        public float time;
        public ColorKey(Color color, float time) { this.color = color; this.time = time; }
    }

    public struct AlphaKey
    {
        public float alpha;
        public float time;
        public AlphaKey(float alpha, float time) { this.alpha = alpha; this.time = time; }
    }

    public List<ColorKey> colorKeys = new();
    public List<AlphaKey> alphaKeys = new();

    public Gradient() { }

    public static Gradient Of(Color from, Color to)
    {
        var g = new Gradient();
        g.SetKeys([new ColorKey(from, 0), new ColorKey(to, 1)], [new AlphaKey(from.A, 0), new AlphaKey(to.A, 1)]);
        return g;
    }

    public void SetKeys(ColorKey[] colors, AlphaKey[] alphas)
    {
        // OrderBy is stable, so keys sharing a time keep their given order. That makes a hard
        // edge: the first applies up to that time, the last just after it.
        colorKeys = colors.OrderBy(k => k.time).ToList();
        alphaKeys = alphas.OrderBy(k => k.time).ToList();
    }

    /// <summary>
    /// Expects both lists in time order, so keys put in them directly must already be sorted.
    /// </summary>
    public Color Evaluate(float t)
    {
        Color rgb;
        var n = colorKeys.Count;
        if (n == 0) rgb = Color.White;
        else if (t <= colorKeys[0].time) rgb = colorKeys[0].color;
        else if (t >= colorKeys[n - 1].time) rgb = colorKeys[n - 1].color;
        else
        {
            // The scan stops in bounds because t is below the last key's time here.
            var i = 1;
            while (colorKeys[i].time < t) i++;
            var a = colorKeys[i - 1];
            var b = colorKeys[i];
            rgb = Color.Lerp(a.color, b.color, b.time > a.time ? (t - a.time) / (b.time - a.time) : 1f);
        }
        float alpha;
        var m = alphaKeys.Count;
        // Without alpha keys, the colour keys' own alpha is used; with alpha keys, it is ignored.
        if (m == 0) alpha = n == 0 ? 1f : rgb.A;
        else if (t <= alphaKeys[0].time) alpha = alphaKeys[0].alpha;
        else if (t >= alphaKeys[m - 1].time) alpha = alphaKeys[m - 1].alpha;
        else
        {
            var i = 1;
            while (alphaKeys[i].time < t) i++;
            var a = alphaKeys[i - 1];
            var b = alphaKeys[i];
            alpha = MathUtil.Lerp(a.alpha, b.alpha, b.time > a.time ? (t - a.time) / (b.time - a.time) : 1f);
        }
        return new Color(rgb.R, rgb.G, rgb.B, alpha);
    }
}

/// <summary>A Catmull-Rom spline through points, shared by camera paths and timeline transform tracks.</summary>
public static class Spline
{
    public static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        var t2 = t * t;
        var t3 = t2 * t;
        // Gives p1 at t = 0 and p2 at t = 1, with slopes (p2 - p0) / 2 and (p3 - p1) / 2, so
        // segments that advance one point at a time join smoothly.
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }
}
