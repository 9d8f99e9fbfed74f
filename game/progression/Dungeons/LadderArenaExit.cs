using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.Physics;

namespace Dornak.Features.Dungeon.Scripts;

/// <summary>The ladder arena's way out on foot: stepping on it abandons the fight and takes the hero back to the entrance.</summary>
public class LadderArenaExit : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(DungeonEnterIn.PlayerTag)) return;
        Service<DungeonController>.Get()?.Leave();
    }
}
