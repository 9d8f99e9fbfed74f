namespace Dornak.Features.Enemies;

/// <summary>The kind of an enemy reported with every kill.</summary>
public enum UnitType
{
    Default = 0,
    BossMinions = 1,
    BossSkeleton = 2,
    BossSpider = 3,
    BossWolf = 4,
    BossWorld = 5,
}
