using Dornak.Features.Attack.Scripts;

namespace Dornak.Features.Equipment.Scripts;

/// <summary>The tier tables of the shovels and crowbars.</summary>
public static class ToolBalance
{
    public const int MaxTier = 15;

    private static readonly float[] A = { 10, 20, 40, 75, 120, 180, 240, 300, 400, 500, 600, 750, 1000, 1250, 1600 };
    private static readonly float[] B = { 4, 6, 10, 15, 25, 35, 50, 75, 110, 230, 300, 430, 580, 750, 900 };

    private static readonly (StatType type, float value)[] ShovelGoal6 =
    {
        (StatType.Attack, 2), (StatType.Speed, 30), (StatType.Regen, 2), (StatType.Attack, 5), (StatType.Crit, 2),
        (StatType.Evasion, 10), (StatType.Speed, 30), (StatType.Crit, 2), (StatType.Attack, 10), (StatType.GoldDrop, 20),
        (StatType.RangeResistance, 10), (StatType.Attack, 12), (StatType.Regen, 10), (StatType.WoodPerHit, 200), (StatType.Attack, 50),
    };

    private static readonly (StatType type, float value)[] CrowbarGoal6 =
    {
        (StatType.Health, 15), (StatType.AttackSpeed, 15), (StatType.Splash, 5), (StatType.Health, 50), (StatType.CritMult, 20),
        (StatType.LifeSteal, 20), (StatType.AttackSpeed, 15), (StatType.CritMult, 20), (StatType.Health, 100), (StatType.Defense, 25),
        (StatType.MeleeResistance, 10), (StatType.Health, 120), (StatType.Evasion, 10), (StatType.StonePerHit, 200), (StatType.Health, 500),
    };

    private static int Index(int tier) =>
        tier is >= 1 and <= MaxTier ? tier - 1 : throw new ArgumentOutOfRangeException(nameof(tier), tier, "tools have tiers 1 to 15");

    /// <summary>The mined amount of one goal unit: A × B of the tier.</summary>
    public static float GoalUnit(int tier) => A[Index(tier)] * B[Index(tier)];

    /// <summary>The bonus of goals 1 to 4: A × 0.2 of the tier, rounded half to even.</summary>
    public static float StepValue(int tier) => MathF.Round(A[Index(tier)] * 0.2f, MidpointRounding.ToEven);

    /// <summary>The drop bonus of goal 5, in percent.</summary>
    public static float Goal5Percent(int tier)
    {
        Index(tier);
        return (tier - 1) / 5 * 5 + 5;
    }

    /// <summary>The bonus of goal 6 for a shovel or a crowbar of the tier.</summary>
    public static (StatType type, float value) Goal6(ItemConfigType kind, int tier) =>
        kind == ItemConfigType.Crowbar ? CrowbarGoal6[Index(tier)] : ShovelGoal6[Index(tier)];
}
