namespace Dornak.Features.Enemies;

/// <summary>On an enemy whose spawner hands out quest items: the enemy wears the quest notice while it counts.</summary>
public struct QuestedMarker { }
