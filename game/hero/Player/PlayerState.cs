namespace Dornak.Features.Hero;

/// <summary>What the hero is doing as far as the rest of the game asks: it only ever holds <see cref="Idle"/> or <see cref="Death"/>.</summary>
public enum PlayerState
{
    Idle = 0,
    Attack = 1,
    Run = 2,
    Death = 3,
}
