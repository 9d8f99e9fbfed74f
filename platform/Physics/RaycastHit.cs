/*
 * Pairs a collider with a point, normal and distance.
 */
using System.Numerics;

namespace Dornak.Platform.Physics;

public struct RaycastHit
{
    public Collider Collider;
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    /// <summary>
    /// Read through Collider at each access, so a default value throws.
    /// </summary>
    public readonly Transform Transform => Collider.Transform;
    public readonly Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
