namespace TamberloGames.Qbx;

/// <summary>A formula text that cannot be compiled (bad syntax, an unknown name, a number out of range).</summary>
public sealed class FormulaException : Exception
{
    public FormulaException(string message, Exception? inner = null) : base(message, inner) { }
}
