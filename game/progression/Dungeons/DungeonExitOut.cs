using Dornak.Platform;

namespace Dornak.Features.Dungeon.Scripts;

/// <summary>Where the hero lands outside, on the island, on leaving the dungeon of the same id.</summary>
public class DungeonExitOut : Behaviour
{
    [Authored] public int ID;
}
