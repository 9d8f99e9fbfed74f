using System.Numerics;

namespace Dornak.Platform;

/// <summary>
/// What <see cref="Camera.WorldToScreenPoint"/> reads of its camera and the screen, taken once to place many points
/// (a pass putting a crowd's bars and numbers on screen asks the camera's placement and its angle once, not once a
/// point). The same steps in the same order as the camera's own, so every point lands on the same bits.
/// </summary>
public readonly struct ScreenProjector
{
    private readonly Matrix4x4 _view;
    private readonly bool _orthographic;
    private readonly float _size, _tan, _aspect;
    private readonly int _width, _height;

    public ScreenProjector(Camera camera)
    {
        _view = camera.ViewMatrix;
        _orthographic = camera.Orthographic;
        _size = camera.orthographicSize;
        _tan = _orthographic ? 0f : MathF.Tan(camera.fieldOfView * 0.5f * MathUtil.Deg2Rad);
        _aspect = Screen.Aspect;
        _width = Screen.Width;
        _height = Screen.Height;
    }

    /// <summary>A world point to screen pixels (bottom-left origin); z is the distance in front of the camera.</summary>
    public Vector3 Project(Vector3 world)
    {
        var v = Vector3.Transform(world, _view);
        float nx, ny;
        if (_orthographic)
        {
            nx = v.X / (_size * _aspect);
            ny = v.Y / _size;
        }
        else
        {
            var z = MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z;
            nx = v.X / (z * _tan * _aspect);
            ny = v.Y / (z * _tan);
        }
        return new Vector3((nx + 1f) * 0.5f * _width, (ny + 1f) * 0.5f * _height, v.Z);
    }
}
