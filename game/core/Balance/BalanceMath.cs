using Dornak.Features.Attack.Scripts;

namespace Dornak.Features.Utils.Balance;

/// <summary>
/// Single-precision maths the way the balance was tuned: the functions evaluate in double and round the
/// result to float once, and whole-number rounding takes halves to the even neighbour.
/// </summary>
internal static class BalanceMath
{
    public static float Pow(float x, float y) => (float)Math.Pow(x, y);
    public static float Sqrt(float x) => (float)Math.Sqrt(x);
    public static float Log(float x) => (float)Math.Log(x);
    public static float Round(float x) => MathF.Round(x, MidpointRounding.ToEven);
    public static float Ceil(float x) => MathF.Ceiling(x);
    public static float Circle(float x) => FloatExtension.CircleNumber(x);

    public static ArgumentOutOfRangeException BadStat(StatType statType) => new("statType", statType, null);
}
