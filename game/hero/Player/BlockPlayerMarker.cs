namespace Dornak.Features.Hero;

/// <summary>While the hero's entity carries it, the hero system leaves the hero alone (fishing, driving).</summary>
public struct BlockPlayerMarker { }
