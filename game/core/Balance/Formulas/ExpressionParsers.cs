using System.Globalization;

namespace TamberloGames.Qbx;

/// <summary>A formula text that cannot be compiled (bad syntax, an unknown name, a number out of range).</summary>
public sealed class FormulaException : Exception
{
    public FormulaException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>The arithmetic a formula table computes in. Comparisons give <see cref="True"/> or <see cref="False"/>.</summary>
public interface IExpressionParser<T> where T : struct
{
    /// <summary>A number literal of the text, in the invariant culture; a <see cref="FormulaException"/> when it does not fit.</summary>
    T Parse(string literal);
    T Negate(T v);
    T Add(T a, T b);
    T Sub(T a, T b);
    T Mul(T a, T b);
    T Div(T a, T b);
    T Mod(T a, T b);
    T Pow(T a, T b);
    T Equal(T a, T b);
    T NotEqual(T a, T b);
    T LessThan(T a, T b);
    T LessThanOrEqual(T a, T b);
    T GreaterThan(T a, T b);
    T GreaterThanOrEqual(T a, T b);
    bool IsTrue(T v);
    T False { get; }
    T True { get; }

    /// <summary>A one-argument function of this arithmetic beyond the common ones (Abs, Min, Max, Pow, if), or null.</summary>
    Func<T, T>? UnaryFunction(string name);
}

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

/// <summary>Single-precision arithmetic for float formula tables, with the usual rounding and transcendental functions.</summary>
public sealed class FloatExpressionParser : IExpressionParser<float>
{
    public static readonly FloatExpressionParser Instance = new();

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
        if (!float.IsFinite(value)) throw new FormulaException($"'{literal}' is out of the range of a float");
        return value;
    }

    public float Negate(float v) => -v;
    public float Add(float a, float b) => a + b;
    public float Sub(float a, float b) => a - b;
    public float Mul(float a, float b) => a * b;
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
    public Func<float, float>? UnaryFunction(string name) => Functions.GetValueOrDefault(name);
}
