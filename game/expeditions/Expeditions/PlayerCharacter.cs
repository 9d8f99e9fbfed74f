using Dornak.Features.Services;
using Dornak.Platform;

namespace Dornak.Features.Expeditions;

/// <summary>
/// The expeditions-mode avatar. So far only what the island's services read: it registers itself when
/// created, so they can tell whether the player is inside the expeditions. Its walking and hitting come
/// with the expeditions themselves.
/// </summary>
public class PlayerCharacter : Behaviour
{
    /// <summary>Energy spent per hit on an obstacle.</summary>
    [Authored] public float energyPerHitAmount = 1f;

    protected override void Awake() => Service<PlayerCharacter>.Set(this);
}
