using System.Numerics;
using Dornak.Platform;

namespace Dornak.Features.Attack.Scripts;

/// <summary>
/// An attackable object (an enemy, a resource node, a destructible object): where it was last seen and how
/// far from the hero (squared, on the ground plane).
/// </summary>
public struct AttackTargetComponent
{
    public TargetType targetType;
    public GameObject sceneObject;
    /// <summary>A destroyed transform makes the target invisible to every search.</summary>
    public Transform transform;
    /// <summary>Receives the hero's attack effects; may be absent.</summary>
    public IBuffable? buffable;
    /// <summary>Receives the damage.</summary>
    public IDamagable? target;
    /// <summary>Last known world position; a hidden target keeps the one it had when hidden.</summary>
    public Vector3 position;
    /// <summary>Squared ground-plane distance to the hero.</summary>
    public float distanceToPlayer;
    /// <summary>The object is shown.</summary>
    public bool isActive;
    /// <summary>Never hidden by distance.</summary>
    public bool isIgnoringHide;
}
