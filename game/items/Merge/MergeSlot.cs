using Dornak.Platform;

namespace Dornak.Features.Equipment.Scripts;

/// <summary>One of the three input places of a merge; a selected cell sits under <see cref="transform"/>.</summary>
public sealed class MergeSlot
{
    public bool isUsed;
    public Transform? transform;
}
