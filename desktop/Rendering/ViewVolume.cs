using System.Numerics;
using Dornak.Platform;

namespace Dornak.Desktop;

/// <summary>
/// The main camera's view volume in the world's own (left-handed) space, for skipping objects the
/// camera cannot see before they reach the GPU. Tests bounding spheres against the camera's
/// near, far and four side planes in view space (x right, y up, z forward).
/// </summary>
internal readonly struct ViewVolume
{
    private readonly Matrix4x4 _view;
    private readonly bool _ortho;
    private readonly float _near, _far;
    private readonly float _halfW, _halfH;          // orthographic half extents
    private readonly float _tanX, _tanY, _secX, _secY; // perspective side planes

    public ViewVolume(Camera cam, float aspect)
    {
        _view = cam.ViewMatrix;
        _ortho = cam.Orthographic;
        _near = cam.nearClipPlane;
        _far = cam.farClipPlane;
        _halfH = cam.orthographicSize;
        _halfW = cam.orthographicSize * aspect;
        _tanY = MathF.Tan(cam.fieldOfView * 0.5f * MathUtil.Deg2Rad);
        _tanX = _tanY * aspect;
        _secX = MathF.Sqrt(1 + _tanX * _tanX);
        _secY = MathF.Sqrt(1 + _tanY * _tanY);
    }

    /// <summary>Whether a sphere may be seen; <paramref name="depth"/> is its centre's distance in front of the camera.</summary>
    public bool Sees(Vector3 centre, float radius, out float depth)
    {
        var v = Vector3.Transform(centre, _view);
        depth = v.Z;
        if (v.Z + radius < _near || v.Z - radius > _far) return false;
        if (_ortho) return MathF.Abs(v.X) - radius <= _halfW && MathF.Abs(v.Y) - radius <= _halfH;
        // Distance of the centre outside a side plane through the eye: (|x| - z·tan) / sec.
        return MathF.Abs(v.X) - v.Z * _tanX <= radius * _secX && MathF.Abs(v.Y) - v.Z * _tanY <= radius * _secY;
    }

    /// <summary>A bounding sphere of a unit primitive (it fits the unit cube) under a placement.</summary>
    public static float UnitRadius(in Matrix4x4 w)
    {
        var sx = new Vector3(w.M11, w.M12, w.M13).LengthSquared();
        var sy = new Vector3(w.M21, w.M22, w.M23).LengthSquared();
        var sz = new Vector3(w.M31, w.M32, w.M33).LengthSquared();
        return 0.8660254f * MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
    }
}
