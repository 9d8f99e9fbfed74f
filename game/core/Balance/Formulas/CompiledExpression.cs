namespace TamberloGames.Qbx;

/// <summary>A formula compiled to a tree of delegates; evaluating it allocates nothing.</summary>
public sealed class CompiledExpression<T> where T : struct
{
    private readonly Func<T> _eval;

    internal CompiledExpression(string text, Func<T> eval)
    {
        Text = text;
        _eval = eval;
    }

    public string Text { get; }

    public T Evaluate() => _eval();
}
