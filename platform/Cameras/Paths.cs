/*
 * Turns a list of waypoints into a curve that can be read by distance, and moves objects along it
 * at a set speed. The path samples its spline into a table of world points and running lengths,
 * which each distance query rebuilds first if it is stale. Queries then interpolate between
 * neighbouring samples, so equal distances give nearly equal steps however unevenly the waypoints
 * are spaced. The cart advances its distance each update, bounds it by the path's length, and asks
 * the path for a position and tangent.
 */
using System.Numerics;

namespace Dornak.Platform.Cameras;

/// <summary>A smooth path (Catmull-Rom) through waypoints in its object's space, measured in world units.</summary>
public sealed class SmoothPath : Behaviour
{
    [Authored] public List<Vector3> waypoints = new();
    [Authored] public bool looped;
    /// <summary>Samples per segment for the length table.</summary>
    [Authored] public int resolution = 16;

    private float[] _distances = [];
    private Vector3[] _samples = [];
    /// <summary>
    /// The transform version and waypoint count of the last build; a mismatch with either forces a
    /// rebuild, since the samples are in world space.
    /// </summary>
    private int _builtVersion = -1;
    private int _builtCount = -1;
    private bool _dirty = true;

    public float PathLength
    {
        get { EnsureCache(); return _distances.Length == 0 ? 0f : _distances[^1]; }
    }

    /// <summary>Call after changing <see cref="waypoints"/>.</summary>
    public void InvalidateDistanceCache() => _dirty = true;

    public void SetWaypoints(IReadOnlyList<Vector3> points)
    {
        waypoints.Clear();
        for (var i = 0; i < points.Count; i++) waypoints.Add(points[i]);
        _dirty = true;
    }

    /// <summary>
    /// A loop has one more segment than an open path, from the last waypoint back to the first.
    /// </summary>
    private int Segments => waypoints.Count < 2 ? 0 : looped ? waypoints.Count : waypoints.Count - 1;

    private Vector3 Point(int i)
    {
        var n = waypoints.Count;
        // The second modulo handles negatives: with 4 waypoints, -1 gives -1, then 3. An open path
        // repeats its end points as the missing neighbours.
        if (looped) i = ((i % n) + n) % n;
        else i = Math.Clamp(i, 0, n - 1);
        return waypoints[i];
    }

    /// <summary>Local point at a path unit (segment index plus fraction).</summary>
    private Vector3 LocalAt(float unit)
    {
        var seg = (int)MathF.Floor(unit);
        var t = unit - seg;
        // The last sample of an open path falls just past the final segment: with 4 waypoints,
        // unit 3 becomes segment 2 at t = 1, the last waypoint.
        if (!looped && seg >= Segments) { seg = Segments - 1; t = 1f; }
        return Spline.CatmullRom(Point(seg - 1), Point(seg), Point(seg + 1), Point(seg + 2), t);
    }

    private void EnsureCache()
    {
        var version = Transform.Version;
        if (!_dirty && _builtVersion == version && _builtCount == waypoints.Count) return;
        _dirty = false;
        _builtVersion = version;
        _builtCount = waypoints.Count;
        var segs = Segments;
        if (waypoints.Count == 1)
        {
            _samples = [Transform.TransformPoint(waypoints[0])];
            _distances = [0f];
            return;
        }
        if (segs == 0) { _samples = []; _distances = []; return; }
        var res = Math.Max(1, resolution);
        // The extra sample closes the final segment: 3 segments at 16 give 49 samples.
        var count = segs * res + 1;
        _samples = new Vector3[count];
        _distances = new float[count];
        for (var i = 0; i < count; i++)
        {
            _samples[i] = Transform.TransformPoint(LocalAt(i / (float)res));
            _distances[i] = i == 0 ? 0f : _distances[i - 1] + Vector3.Distance(_samples[i - 1], _samples[i]);
        }
    }

    /// <summary>World position at a distance along the path (clamped, or wrapped on a looped path).</summary>
    public Vector3 EvaluatePositionAtDistance(float distance)
    {
        EnsureCache();
        var n = _distances.Length;
        if (n == 0) return Transform.Position;
        if (n == 1) return _samples[0];
        var length = _distances[^1];
        distance = looped && length > 0 ? MathUtil.Repeat(distance, length) : Math.Clamp(distance, 0f, length);
        int lo = 0, hi = n - 1;
        // Halves the range until lo and hi are adjacent samples around the distance.
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (_distances[mid] <= distance) lo = mid; else hi = mid;
        }
        var span = _distances[hi] - _distances[lo];
        // Coinciding samples have no span, so the check avoids dividing by zero.
        return Vector3.Lerp(_samples[lo], _samples[hi], span > 0 ? (distance - _distances[lo]) / span : 0f);
    }

    /// <summary>
    /// Takes the direction between points 0.05 either side; at an open end one of them is clamped,
    /// and with no measurable direction the result is +Z.
    /// </summary>
    public Vector3 EvaluateTangentAtDistance(float distance)
    {
        var a = EvaluatePositionAtDistance(distance - 0.05f);
        var b = EvaluatePositionAtDistance(distance + 0.05f);
        var d = b - a;
        return d.LengthSquared() < 1e-10f ? Vector3.UnitZ : Vector3.Normalize(d);
    }
}

/// <summary>Moves its object along a path at a speed; <see cref="position"/> is the distance travelled.</summary>
public sealed class DollyCart : Behaviour
{
    [Authored] public SmoothPath? path;
    [Authored] public float speed;
    [Authored] public float position;
    /// <summary>Turn the cart along the path.</summary>
    [Authored] public bool orient = true;

    protected internal override void Update()
    {
        if (path is not { IsAlive: true } p) return;
        var length = p.PathLength;
        position += speed * Engine.Current.Time.DeltaTime;
        if (!p.looped) position = Math.Clamp(position, 0f, length);
        else if (length > 0) position = MathUtil.Repeat(position, length);
        Place(p);
    }

    /// <summary>
    /// Places the cart at its current distance without advancing it.
    /// </summary>
    public void Place(SmoothPath p)
    {
        var pos = p.EvaluatePositionAtDistance(position);
        if (orient) Transform.SetPositionAndRotation(pos, MathUtil.LookRotation(p.EvaluateTangentAtDistance(position)));
        else Transform.Position = pos;
    }
}
