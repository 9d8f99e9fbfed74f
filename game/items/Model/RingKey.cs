using Dornak.Platform;

namespace Dornak.Features.Equipment.Scripts;

/// <summary>A pet ring's kind: its pet class and whether it is a hero ring.</summary>
[ContentType]
public struct RingKey : IEquatable<RingKey>
{
    public PetClassType classType;
    public bool isHero;

    public RingKey(PetClassType classType, bool isHero)
    {
        this.classType = classType;
        this.isHero = isHero;
    }

    public bool Equals(RingKey other) => classType == other.classType && isHero == other.isHero;
    public override bool Equals(object? obj) => obj is RingKey k && Equals(k);
    public override int GetHashCode() => ((int)classType << 1) | (isHero ? 1 : 0);
}
