namespace Dornak.Features.Talents;

/// <summary>The branch a talent node belongs to, which gives it its colours; saved as its number.</summary>
public enum TypeNode
{
    Attack = 0,
    Health = 1,
    Regen = 2,
    Speed = 3,
    Defense = 4,
}
