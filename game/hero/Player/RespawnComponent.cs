using Dornak.Platform;

namespace Dornak.Features.Hero;

/// <summary>A respawn point; the hero respawns at the nearest one.</summary>
public struct RespawnComponent
{
    public Transform transform;
}
