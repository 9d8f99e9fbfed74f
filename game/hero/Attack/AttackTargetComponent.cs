using System.Numerics;
using Dornak.Platform;

namespace Dornak.Features.Attack.Scripts;

/// <summary>An attackable object: where it was last seen and how far from the hero (squared, on the ground plane).</summary>
public struct AttackTargetComponent
{
    public GameObject sceneObject;
    public Transform transform;
    /// <summary>Last known world position; a hidden target keeps the one it had when hidden.</summary>
    public Vector3 position;
    /// <summary>Squared ground-plane distance to the hero.</summary>
    public float distanceToPlayer;
    /// <summary>The object is shown.</summary>
    public bool isActive;
    /// <summary>Never hidden by distance.</summary>
    public bool isIgnoringHide;
}

/// <summary>On pooled, inactive targets: nothing walks them until they leave the pool.</summary>
public struct InPoolMarker { }
