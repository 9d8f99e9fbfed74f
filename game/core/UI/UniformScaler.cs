/*
 * Sets the object's local scale from its direct parent's each time it is enabled, not every frame.
 */
using System.Numerics;
using Dornak.Platform;

namespace Dornak.Features.UI;

/// <summary>Keeps one world size whatever its parent's scale.</summary>
public class UniformScaler : Behaviour
{
    [Authored] public float fixeScale = 1f;
    public Transform? parent;

    protected override void OnEnable()
    {
        parent = Transform.Parent;
        if (parent is null) return;
        var p = parent.LocalScale;
        // With fixeScale 1, a parent axis of 2 gives 0.5, and 2 × 0.5 restores 1.
        Transform.LocalScale = new Vector3(fixeScale / p.X, fixeScale / p.Y, fixeScale / p.Z);
    }
}
