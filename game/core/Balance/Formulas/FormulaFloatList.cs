/*
 * Supplies the generic table base with float arithmetic and an int-to-float index conversion.
 */
namespace TamberloGames.Qbx;

/// <summary>A formula table of 32-bit floats.</summary>
public sealed class FormulaFloatList : FormulaBaseList<float, FloatExpressionParser>
{
    public FormulaFloatList() : base(FloatExpressionParser.Instance) { }

    public FormulaFloatList(params string[] texts) : this() => expressions.AddRange(texts);

    /// <summary>
    /// Exact up to 16,777,216; beyond that, neighbouring indexes can round to the same float.
    /// </summary>
    protected override float Cast(int index) => index;
}
