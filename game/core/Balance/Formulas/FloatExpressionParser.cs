/*
 * Supplies the float operations that compiled formulas call. FormulaCompiler uses Parse and
 * UnaryFunction while it builds a formula and puts the operators into the delegates that run
 * later. Truth travels as a number: comparisons return 1 or 0, and IsTrue reads it back. There is
 * no changing state, so one instance can be shared.
 */
using System.Globalization;

namespace TamberloGames.Qbx;

/// <summary>Single-precision arithmetic for float formula tables, with the usual rounding and transcendental functions.</summary>
public sealed class FloatExpressionParser : IExpressionParser<float>
{
    public static readonly FloatExpressionParser Instance = new();

    /// <summary>
    /// Lookup ignores case. Round takes halves to the even neighbour, so 2.5 gives 2 and 3.5 gives
    /// 4; Log and Ln are both the natural logarithm.
    /// </summary>
    private static readonly Dictionary<string, Func<float, float>> Functions = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Sqrt"] = x => (float)Math.Sqrt(x),
        ["Round"] = x => MathF.Round(x, MidpointRounding.ToEven),
        ["Floor"] = MathF.Floor,
        ["Ceiling"] = MathF.Ceiling,
        ["Truncate"] = MathF.Truncate,
        ["Log"] = x => (float)Math.Log(x),
        ["Ln"] = x => (float)Math.Log(x),
        ["Log10"] = x => (float)Math.Log10(x),
        ["Exp"] = x => (float)Math.Exp(x),
        ["Sign"] = x => MathF.Sign(x),
    };

    private FloatExpressionParser() { }

    public float Parse(string literal)
    {
        float value;
        try { value = float.Parse(literal, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture); }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            throw new FormulaException($"'{literal}' is not a number", e);
        }
        // float.Parse can return infinity for a literal that is too large, such as 1e39, instead
        // of throwing, so the range needs its own check.
        if (!float.IsFinite(value)) throw new FormulaException($"'{literal}' is out of the range of a float");
        return value;
    }

    public float Negate(float v) => -v;
    public float Add(float a, float b) => a + b;
    public float Sub(float a, float b) => a - b;
    public float Mul(float a, float b) => a * b;
    /// <summary>
    /// Division by zero raises nothing: 1 / 0 is infinity and 0 / 0 is NaN.
    /// </summary>
    public float Div(float a, float b) => a / b;
    public float Mod(float a, float b) => a % b;
    public float Pow(float a, float b) => (float)Math.Pow(a, b);
    public float Equal(float a, float b) => a == b ? 1f : 0f;
    public float NotEqual(float a, float b) => a != b ? 1f : 0f;
    public float LessThan(float a, float b) => a < b ? 1f : 0f;
    public float LessThanOrEqual(float a, float b) => a <= b ? 1f : 0f;
    public float GreaterThan(float a, float b) => a > b ? 1f : 0f;
    public float GreaterThanOrEqual(float a, float b) => a >= b ? 1f : 0f;
    public bool IsTrue(float v) => v != 0f;
    public float False => 0f;
    public float True => 1f;
    /// <summary>
    /// Null for an unknown name, which the compiler turns into a FormulaException.
    /// </summary>
    public Func<float, float>? UnaryFunction(string name) => Functions.GetValueOrDefault(name);
}
