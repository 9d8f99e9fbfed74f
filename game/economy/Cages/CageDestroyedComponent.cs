using Dornak.Platform;

namespace Dornak.Features.Buildings;

/// <summary>Posted when a cage node is exhausted: the cage system frees its units at <see cref="transform"/>, handing out <see cref="amount"/>.</summary>
public struct CageDestroyedComponent
{
    public Transform transform;
    public float amount;
}
