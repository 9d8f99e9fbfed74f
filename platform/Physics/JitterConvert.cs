/*
 * Converts vectors and rotations to and from the dynamics library's types by component; rotations
 * coming back are normalized to unit length.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace Dornak.Platform.Physics;

internal static class JitterConvert
{
    public static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 ToVector(JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion ToJ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion ToQuaternion(JQuaternion q) => Quaternion.Normalize(new Quaternion(q.X, q.Y, q.Z, q.W));
}
