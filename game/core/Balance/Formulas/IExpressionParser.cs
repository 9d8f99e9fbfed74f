namespace TamberloGames.Qbx;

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
