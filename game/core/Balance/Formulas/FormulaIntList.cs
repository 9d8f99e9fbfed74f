namespace TamberloGames.Qbx;

/// <summary>A formula table of 32-bit whole numbers, in whole-number arithmetic (n / 2 at index 3 is 1).</summary>
public sealed class FormulaIntList : FormulaBaseList<int, IntExpressionParser>
{
    public FormulaIntList() : base(IntExpressionParser.Instance) { }

    public FormulaIntList(params string[] texts) : this() => expressions.AddRange(texts);

    protected override int Cast(int index) => index;
}
