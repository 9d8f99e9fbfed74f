using System.Numerics;
using Dornak.Platform;

namespace Dornak.Features.Attack.Scripts;

/// <summary>Who may attack a target. The hero's search skips every target above <see cref="OnlyPlayer"/>.</summary>
public enum TargetType
{
    Default = 0,
    OnlyPlayer = 1,
    OnlySquad = 2,
}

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

/// <summary>On pooled, inactive targets: nothing walks them until they leave the pool.</summary>
public struct InPoolMarker { }

/// <summary>An enemy that is currently after the hero.</summary>
public struct HasTargetMarker { }

/// <summary>Marks an enemy's entity.</summary>
public struct EnemyComponent
{
    public Enemies.Enemy enemy;
}

/// <summary>Marks a resource node's entity.</summary>
public struct ResourceComponent
{
    public Resources.Source.Resource resource;
}
