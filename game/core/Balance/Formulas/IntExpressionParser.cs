using System.Globalization;

namespace TamberloGames.Qbx;

/// <summary>
/// Whole-number arithmetic for integer formula tables: wraps on overflow and never fails, so a table
/// cannot throw at play time (division by 0 gives 0, the remainder by 0 the dividend).
/// </summary>
public sealed class IntExpressionParser : IExpressionParser<int>
{
    public static readonly IntExpressionParser Instance = new();

    private IntExpressionParser() { }

    public int Parse(string literal)
    {
        try { return int.Parse(literal, NumberStyles.Any, CultureInfo.InvariantCulture); }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            throw new FormulaException($"'{literal}' is not a 32-bit whole number", e);
        }
    }

    public int Negate(int v) => unchecked(-v);
    public int Add(int a, int b) => unchecked(a + b);
    public int Sub(int a, int b) => unchecked(a - b);
    public int Mul(int a, int b) => unchecked(a * b);
    public int Div(int a, int b) => b == 0 ? 0 : b == -1 ? unchecked(-a) : a / b;
    public int Mod(int a, int b) => b == 0 ? a : b == -1 ? 0 : a % b;

    /// <summary>The power in double precision, saturating at the 32-bit limits, fractions cut toward zero; an infinite power gives int.MinValue.</summary>
    public int Pow(int a, int b)
    {
        var r = Math.Pow(a, b);
        if (double.IsPositiveInfinity(r)) return int.MinValue;
        if (double.IsNaN(r)) return 0;
        if (r >= int.MaxValue) return int.MaxValue;
        if (r <= int.MinValue) return int.MinValue;
        return (int)r;
    }

    public int Equal(int a, int b) => a == b ? 1 : 0;
    public int NotEqual(int a, int b) => a != b ? 1 : 0;
    public int LessThan(int a, int b) => a < b ? 1 : 0;
    public int LessThanOrEqual(int a, int b) => a <= b ? 1 : 0;
    public int GreaterThan(int a, int b) => a > b ? 1 : 0;
    public int GreaterThanOrEqual(int a, int b) => a >= b ? 1 : 0;
    public bool IsTrue(int v) => v != 0;
    public int False => 0;
    public int True => 1;
    public Func<int, int>? UnaryFunction(string name) => null;
}
